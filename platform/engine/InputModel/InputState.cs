using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Input of one frame: keys held, pressed and released this frame, the pointer, and named axes.
/// Hosts write the raw state before the frame; game code reads it during the frame. Pointer
/// positions are in UI reference pixels (1280×720).
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 64;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _prev = new bool[KeyCount];
    private readonly bool[] _injected = new bool[KeyCount];
    private float _horizontal, _vertical;

    /// <summary>Units per second the smoothed axes move towards their keys.</summary>
    public const float AxisSensitivity = 3f;

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    private bool _pointerPrev;

    /// <summary>
    /// Mouse movement this frame in pixels, x to the right and y upwards (the raw axes "Mouse X"
    /// and "Mouse Y": moving the mouse up gives a positive "Mouse Y"). Hosts whose window counts
    /// y downwards turn it over.
    /// </summary>
    public Vector2 MouseDelta { get; set; }

    private Vector2 _injectedMouse;

    /// <summary>Scripts and tests: mouse movement in pixels (x right, y up) added to the next frame's, whatever the mouse does.</summary>
    public void InjectMouse(Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y)) _injectedMouse += delta;
    }

    /// <summary>Mouse wheel notches turned this frame, positive away from the player; cleared after the frame.</summary>
    public float WheelDelta { get; set; }

    /// <summary>Gamepad stick and triggers, −1..1 / 0..1; added to the key axes.</summary>
    public Vector2 GamepadStick { get; set; }
    public float GamepadThrottle { get; set; }
    public float GamepadBrake { get; set; }

    public bool CursorVisible { get; set; } = true;

    /// <summary>Host: sets a key's physical state for the coming frame.</summary>
    public void SetKey(Key k, bool down) => _held[(int)k] = down;

    /// <summary>Scripts and tests: holds a key until released, independent of the keyboard.</summary>
    public void Inject(Key k, bool down) => _injected[(int)k] = down;

    public bool IsHeld(Key k) => _held[(int)k] || _injected[(int)k];
    public bool WentDown(Key k) => IsHeld(k) && !_prev[(int)k];
    public bool WentUp(Key k) => !IsHeld(k) && _prev[(int)k];

    /// <summary>"Horizontal" and "Vertical" are smoothed; "Mouse X" and "Mouse Y" are raw.</summary>
    public float Axis(string name) => name switch
    {
        "Horizontal" => Math.Clamp(_horizontal + GamepadStick.X, -1f, 1f),
        "Vertical" => Math.Clamp(_vertical + GamepadStick.Y, -1f, 1f),
        "Mouse X" => MouseDelta.X * 0.1f,
        "Mouse Y" => MouseDelta.Y * 0.1f,
        _ => 0f,
    };

    public float AxisUnsmoothed(string name) => name switch
    {
        "Horizontal" => Math.Clamp(RawHorizontal() + GamepadStick.X, -1f, 1f),
        "Vertical" => Math.Clamp(RawVertical() + GamepadStick.Y, -1f, 1f),
        _ => Axis(name),
    };

    private float RawHorizontal() => (IsHeld(Key.Right) || IsHeld(Key.D) ? 1f : 0f) - (IsHeld(Key.Left) || IsHeld(Key.A) ? 1f : 0f);
    private float RawVertical() => (IsHeld(Key.Up) || IsHeld(Key.W) ? 1f : 0f) - (IsHeld(Key.Down) || IsHeld(Key.S) ? 1f : 0f);

    internal void BeginFrame(float dt)
    {
        float step = AxisSensitivity * dt;
        _horizontal = Smooth(_horizontal, RawHorizontal(), step);
        _vertical = Smooth(_vertical, RawVertical(), step);
        MouseDelta += _injectedMouse;
        _injectedMouse = Vector2.Zero;
        PointerPressedThisFrame = PointerHeld && !_pointerPrev;
        PointerReleasedThisFrame = !PointerHeld && _pointerPrev;
    }

    // Snap to zero when the key reverses, as players expect of a keyboard axis.
    private static float Smooth(float v, float target, float step)
    {
        if (target != 0 && MathF.Sign(target) != MathF.Sign(v) && v != 0) v = 0;
        return MathUtil.MoveTowards(v, target, step);
    }

    internal void EndFrame()
    {
        for (int i = 0; i < KeyCount; i++) _prev[i] = _held[i] || _injected[i];
        _pointerPrev = PointerHeld;
        MouseDelta = Vector2.Zero;
        WheelDelta = 0f;
    }
}
