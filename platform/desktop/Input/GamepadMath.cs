using System.Numerics;

namespace Coachline.Desktop.Input;

/// <summary>Raw gamepad axes to the input model's ranges.</summary>
internal static class GamepadMath
{
    public const float StickDeadZone = 0.15f;
    public const float TriggerDeadZone = 0.05f;

    /// <summary>Left stick with a radial dead zone, rescaled so it still reaches 1; Y forward positive.</summary>
    public static Vector2 Stick(float rawX, float rawY)
    {
        var v = new Vector2(rawX, -rawY);
        float len = v.Length();
        if (len < StickDeadZone || float.IsNaN(len)) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v / len * scaled;
    }

    /// <summary>A trigger reported −1 (released) to 1 (pressed) as 0..1.</summary>
    public static float Trigger(float raw)
    {
        if (float.IsNaN(raw)) return 0f;
        float t = Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
        return t < TriggerDeadZone ? 0f : t;
    }
}
