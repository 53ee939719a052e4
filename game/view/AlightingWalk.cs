using Coachline.Engine;
using Coachline.Game.Driving;
using System.Numerics;

namespace Coachline.Game.View;

/// <summary>
/// How an alighting passenger looks on screen. The passenger itself steps out at the point inside
/// the door and heads for its waiting place back at the starting stop, which may lie anywhere,
/// even through the coach. Its figure (a child object that carries only the drawing) instead
/// steps out through the door to the kerb and walks away along the coach towards its rear. The
/// passenger's object, walker and collider are left exactly as the boarding and alighting
/// behaviours move them; at any other time the figure stands where the passenger is. Frame step.
/// </summary>
public sealed class AlightingWalk : Behaviour
{
    public HumanMove Walker;

    /// <summary>The passenger's waiting place: the walker heads there only while alighting.</summary>
    public Transform Home;

    public SceneObject Figure;

    /// <summary>Every coach's point inside its door (turned like its coach): the passenger steps out at one of them.</summary>
    public Transform[] DoorPoints = Array.Empty<Transform>();

    /// <summary>Metres from the point inside the door out to the kerb, and the walking speed (m/s).</summary>
    public float StepOut = 2.4f;
    public float Speed = 1.3f;

    /// <summary>How far the figure walks along the kerb before it stops (metres).</summary>
    public float WalkAway = 40f;

    private bool _out;
    private float _walked;
    private Vector3 _start, _outwards, _rearwards;

    /// <summary>Whether the figure is walking its own way out this frame.</summary>
    public bool Stepping => _out;

    public override void OnFrame()
    {
        bool alighting = Walker.Enabled && Walker.EndPosition == Home && Transform.Parent == null;
        if (!alighting)
        {
            if (_out) Reset();
            return;
        }
        if (!_out)
        {
            // The walker was just put at a coach's point inside the door (and has turned towards its
            // far waiting place since); that point's left is the door side.
            var door = NearestDoor(Transform.Position);
            if (door == null) return;
            _out = true;
            _walked = 0f;
            _start = door.Position;
            _outwards = Flat(Vector3.Transform(-Vector3.UnitX, door.Rotation));
            _rearwards = Flat(Vector3.Transform(Vector3.UnitZ, door.Rotation));
        }
        _walked = Math.Min(_walked + Speed * GameTime.FrameSeconds, StepOut + WalkAway);
        Vector3 at, facing;
        if (_walked <= StepOut)
        {
            at = _start + _outwards * _walked;
            facing = _outwards;
        }
        else
        {
            at = _start + _outwards * StepOut + _rearwards * (_walked - StepOut);
            facing = _rearwards;
        }
        Figure.Transform.Position = at;
        Figure.Transform.Rotation = MathUtil.LookRotation(facing, Vector3.UnitY);
    }

    private Transform NearestDoor(Vector3 p)
    {
        Transform best = null;
        float bestDistance = 4f;
        foreach (var d in DoorPoints)
        {
            // The point itself is switched off once the coach is full; its coach must be the one driven.
            if (d == null || d.Parent == null || !d.Parent.Object.IsActiveInTree) continue;
            float dist = Vector3.Distance(d.Position, p);
            if (dist < bestDistance) { bestDistance = dist; best = d; }
        }
        return best;
    }

    private void Reset()
    {
        _out = false;
        Figure.Transform.LocalPosition = Vector3.Zero;
        Figure.Transform.LocalRotation = Quaternion.Identity;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0, v.Z);
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitX;
    }
}
