using System.Numerics;
using Coachline.Engine;
using Raylib_cs;

namespace Coachline.Desktop.Input;

/// <summary>
/// Copies keyboard, mouse, touch and gamepad 0 into the input model before each frame, with the
/// pointer in canvas reference pixels, and applies the model's cursor visibility. A hidden
/// cursor is held in the window, so the mouse can turn a view all the way round (it stops at no
/// window edge); while it is held the pointer stays where it was and presses nothing it cannot
/// show. Main thread.
/// </summary>
internal sealed class InputPoller
{
    private readonly Key[] _keys;
    private readonly KeyboardKey[] _raylibKeys;
    private bool? _cursorShown;

    public InputPoller()
    {
        var all = Enum.GetValues<Key>();
        var keys = new List<Key>();
        var rl = new List<KeyboardKey>();
        foreach (var k in all)
        {
            var r = KeyMap.ToRaylib(k);
            if (k == Key.None || r == KeyboardKey.Null) continue;
            keys.Add(k);
            rl.Add(r);
        }
        _keys = keys.ToArray();
        _raylibKeys = rl.ToArray();
    }

    public void Poll(InputState input, int width, int height)
    {
        for (int i = 0; i < _keys.Length; i++) input.SetKey(_keys[i], Raylib.IsKeyDown(_raylibKeys[i]));

        Vector2 pointer;
        bool held;
        bool touched = Raylib.GetTouchPointCount() > 0;
        if (touched)
        {
            pointer = Raylib.GetTouchPosition(0);
            held = true;
        }
        else
        {
            pointer = Raylib.GetMousePosition();
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        // A finger on a touch screen always presses what it touches.
        bool captured = _cursorShown == false && !touched;
        if (!captured && width > 0 && height > 0) input.PointerPosition = UiLayout.WindowToCanvas(pointer, width, height);
        input.PointerHeld = held && !captured;
        input.MouseDelta = MouseMath.Delta(Raylib.GetMouseDelta());
        input.WheelDelta = Raylib.GetMouseWheelMove();

        if (Raylib.IsGamepadAvailable(0))
        {
            input.GamepadStick = GamepadMath.Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            input.GamepadThrottle = GamepadMath.Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
            input.GamepadBrake = GamepadMath.Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
        }
        else
        {
            input.GamepadStick = Vector2.Zero;
            input.GamepadThrottle = 0;
            input.GamepadBrake = 0;
        }

        if (_cursorShown != input.CursorVisible)
        {
            _cursorShown = input.CursorVisible;
            if (input.CursorVisible) Raylib.EnableCursor();
            else Raylib.DisableCursor();
        }
    }
}
