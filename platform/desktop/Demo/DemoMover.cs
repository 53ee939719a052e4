using System.Numerics;
using Coachline.Engine;

namespace Coachline.Desktop.Demo;

/// <summary>Drives its object round a circle on the ground, facing along the way; a hum follows the speed.</summary>
public sealed class DemoMover : Behaviour
{
    public Vector3 Centre { get; set; }
    public float Radius { get; set; } = 60f;
    /// <summary>Metres per second along the circle.</summary>
    public float Speed { get; set; } = 12f;
    public float Height { get; set; }
    public AudioSource Hum { get; set; }

    private float _angle;

    public override void OnFrame()
    {
        float dt = GameTime.DeltaTime;
        float speed = Speed * (0.75f + 0.25f * MathF.Sin((float)GameTime.Time * 0.4f));
        _angle += speed / Math.Max(1f, Radius) * dt;
        var p = Centre + new Vector3(MathF.Cos(_angle) * Radius, Height, MathF.Sin(_angle) * Radius);
        var tangent = new Vector3(-MathF.Sin(_angle), 0, MathF.Cos(_angle));
        Transform.Position = p;
        Transform.Rotation = MathUtil.LookRotation(tangent, Vector3.UnitY);
        if (Hum != null) Hum.Pitch = 0.8f + 0.5f * speed / Math.Max(1f, Speed);
    }
}
