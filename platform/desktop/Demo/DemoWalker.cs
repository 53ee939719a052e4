using System.Numerics;
using Coachline.Engine;

namespace Coachline.Desktop.Demo;

/// <summary>Walks its object to and fro along a line, like a passenger pacing at a stop.</summary>
public sealed class DemoWalker : Behaviour
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    /// <summary>Metres per second.</summary>
    public float Speed { get; set; } = 1.3f;

    private float _t;
    private int _dir = 1;

    public override void OnFrame()
    {
        float length = Math.Max(0.1f, Vector3.Distance(From, To));
        _t += _dir * Speed * GameTime.DeltaTime / length;
        if (_t > 1f) { _t = 1f; _dir = -1; }
        if (_t < 0f) { _t = 0f; _dir = 1; }
        Transform.Position = Vector3.Lerp(From, To, _t);
        var heading = (To - From) * _dir;
        if (heading.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(heading), Vector3.UnitY);
    }
}
