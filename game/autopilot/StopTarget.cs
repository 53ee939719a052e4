using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.Autopilot;

/// <summary>
/// A zone the autopilot parks in: its trigger box (the zone object's BoxVolume, or the first
/// one below it), the box's centre on the ground and the direction a coach faces when it stands
/// there. Positions in metres; read on the main thread while the scene runs.
/// </summary>
public sealed class StopTarget
{
    private StopTarget(SceneObject zone, BoxVolume box, Vector3 forward)
    {
        Zone = zone;
        Box = box;
        Forward = forward;
    }

    public SceneObject Zone { get; }
    public BoxVolume Box { get; }
    public string Name => Zone.Name;

    /// <summary>The direction of travel into the bay (unit, on the ground).</summary>
    public Vector3 Forward { get; }

    /// <summary>The centre of the box on the ground.</summary>
    public Vector3 Centre
    {
        get
        {
            var c = Box.Object.Transform.TransformPoint(Box.Center);
            return new Vector3(c.X, 0, c.Z);
        }
    }

    /// <summary>Ground height at the zone: the bottom of its box, metres.</summary>
    public float GroundHeight => Box.Object.Transform.TransformPoint(Box.Center - new Vector3(0, Box.Size.Y / 2, 0)).Y;

    /// <summary>Whether the zone still takes part (it switches itself off when it completes).</summary>
    public bool IsActive => Zone.IsActiveInTree && !Zone.IsDestroyed;

    /// <summary>
    /// The zone of that name with its box. The bay direction comes from <paramref name="forwardHint"/>
    /// when given, else from the box's longer side, pointing the way the box's object faces.
    /// </summary>
    public static StopTarget Find(Runtime runtime, string zoneName, Vector3? forwardHint, out string problem)
    {
        problem = null;
        var zone = runtime.Find(zoneName) ?? runtime.FindIncludingInactive(zoneName);
        if (zone == null)
        {
            problem = $"no zone named {zoneName}";
            return null;
        }
        var box = zone.Get<BoxVolume>() ?? zone.FindInTree<BoxVolume>(includeInactive: true);
        if (box == null)
        {
            problem = $"{zoneName} has no box to park in";
            return null;
        }
        Vector3 forward;
        if (forwardHint is { } hint && hint.LengthSquared() > 1e-6f) forward = Flat(hint);
        else
        {
            var t = box.Object.Transform;
            var size = box.Size * t.LossyScale;
            var axis = MathF.Abs(size.X) > MathF.Abs(size.Z) ? t.Right : t.Forward;
            forward = Flat(axis);
        }
        return new StopTarget(zone, box, forward);
    }

    /// <summary>Whether a world point lies inside the box, in the box's own frame, kept <paramref name="margin"/> metres from its sides (height ignored).</summary>
    public bool Contains(Vector3 worldPoint, float margin = 0f)
    {
        var t = Box.Object.Transform;
        var local = t.InverseTransformPoint(worldPoint) - Box.Center;
        var scale = t.LossyScale;
        float hx = Box.Size.X / 2 - margin / Math.Max(1e-3f, MathF.Abs(scale.X));
        float hz = Box.Size.Z / 2 - margin / Math.Max(1e-3f, MathF.Abs(scale.Z));
        return MathF.Abs(local.X) <= hx && MathF.Abs(local.Z) <= hz;
    }

    /// <summary>Signed distance from the centre along the bay's direction, metres.</summary>
    public float Along(Vector3 p) => Vector3.Dot(Flat0(p) - Centre, Forward);

    /// <summary>Signed distance from the bay's axis, positive to the right of its direction, metres.</summary>
    public float Across(Vector3 p) => Vector3.Dot(Flat0(p) - Centre, new Vector3(-Forward.Z, 0, Forward.X));

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : -Vector3.UnitZ;
    }

    private static Vector3 Flat0(Vector3 p) => new(p.X, 0, p.Z);
}
