/*
 * Passes static calls from game code to the running game's InputState, which holds the key and
 * axis state.
 */
namespace Coachline.Engine;

/// <summary>Input of the running game for game code (main thread).</summary>
public static class Input
{
    /// <summary>
    /// Looked up on every access, so calls follow whichever runtime Runtime.Running returns then.
    /// </summary>
    private static InputState S => Runtime.Running.Input;
    public static bool IsHeld(Key k) => S.IsHeld(k);
    public static bool WentDown(Key k) => S.WentDown(k);
    public static bool WentUp(Key k) => S.WentUp(k);
    public static float Axis(string name) => S.Axis(name);
    public static float AxisUnsmoothed(string name) => S.AxisUnsmoothed(name);
    public static bool CursorVisible { get => S.CursorVisible; set => S.CursorVisible = value; }
}
