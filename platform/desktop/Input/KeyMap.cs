/*
 * Pairs engine keys with raylib key codes in one stateless switch. InputPoller runs every Key
 * value through it once, in its constructor, and keeps the pairs that do not come back as
 * KeyboardKey.Null. Each frame it polls just those pairs, so a key with no arm here is never
 * reported to the input model.
 */
using Coachline.Engine;
using Raylib_cs;

namespace Coachline.Desktop.Input;

/// <summary>The raylib key behind each engine key.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Key.None and any unlisted value reach the default arm and give Null instead of throwing,
    /// which the poller's loop over the whole enum depends on. Digit names differ between the two
    /// enums: Digit0 pairs with Zero.
    /// </summary>
    public static KeyboardKey ToRaylib(Key k) => k switch
    {
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.W => KeyboardKey.W,
        Key.A => KeyboardKey.A,
        Key.S => KeyboardKey.S,
        Key.D => KeyboardKey.D,
        Key.Q => KeyboardKey.Q,
        Key.E => KeyboardKey.E,
        Key.R => KeyboardKey.R,
        Key.F => KeyboardKey.F,
        Key.C => KeyboardKey.C,
        Key.H => KeyboardKey.H,
        Key.M => KeyboardKey.M,
        Key.P => KeyboardKey.P,
        Key.V => KeyboardKey.V,
        Key.Z => KeyboardKey.Z,
        Key.X => KeyboardKey.X,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.F1 => KeyboardKey.F1,
        Key.F2 => KeyboardKey.F2,
        Key.F3 => KeyboardKey.F3,
        Key.F4 => KeyboardKey.F4,
        Key.F5 => KeyboardKey.F5,
        Key.F11 => KeyboardKey.F11,
        Key.F12 => KeyboardKey.F12,
        Key.Digit0 => KeyboardKey.Zero,
        Key.Digit1 => KeyboardKey.One,
        Key.Digit2 => KeyboardKey.Two,
        Key.Digit3 => KeyboardKey.Three,
        Key.Digit4 => KeyboardKey.Four,
        Key.Digit5 => KeyboardKey.Five,
        Key.PageUp => KeyboardKey.PageUp,
        Key.PageDown => KeyboardKey.PageDown,
        _ => KeyboardKey.Null,
    };
}
