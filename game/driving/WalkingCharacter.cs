using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Driving;

/// <summary>
/// The body of a walker that moves its own transform (<see cref="PlayerMove"/> does): after each
/// frame's move it keeps the walker out of solid things and on the ground. The step is swept from
/// where the walker stood with rays at knee, waist and head height and slides along what it meets;
/// the feet then go down on the ground below, up a kerb or a step of at most
/// <see cref="StepHeight"/>, or fall off an edge. Triggers are walked through. Frame step, main
/// thread; it must run after the walker's own move (attach it after the walker).
/// </summary>
public sealed class WalkingCharacter : Behaviour
{
    public const float Gravity = 9.81f;

    /// <summary>How far the body keeps from walls (metres).</summary>
    public float Radius = 0.3f;

    /// <summary>Standing height (metres).</summary>
    public float Height = 1.8f;

    /// <summary>The highest step walked up without a stop (metres).</summary>
    public float StepHeight = 0.4f;

    /// <summary>Whether the feet stood on something after the last frame.</summary>
    public bool Grounded { get; private set; }

    /// <summary>Metres fallen below the last ground stood on after which the walker is put back on it.</summary>
    public const float FallLimit = 60f;

    private Vector3 _last, _lastGround;
    private bool _placed;
    private float _fallSpeed;

    /// <summary>Puts the walker at a place at once, not swept from where it was, with its feet on the ground below.</summary>
    public void PlaceAt(Vector3 position)
    {
        _fallSpeed = 0f;
        _placed = true;
        var physics = Object.Scene.Physics;
        float y = position.Y;
        Grounded = physics != null && Ground(physics, position, out y, StepHeight + 2f);
        var p = new Vector3(position.X, y, position.Z);
        Transform.Position = p;
        _last = p;
        _lastGround = p;
    }

    public override void OnFrame()
    {
        var physics = Object.Scene.Physics;
        var now = Transform.Position;
        if (!_placed || physics == null || !IsFinite(now))
        {
            if (!IsFinite(now)) now = _last;
            Transform.Position = now;
            _last = now;
            _placed = true;
            return;
        }
        var move = now - _last;
        var p = Sweep(physics, _last, new Vector3(move.X, 0f, move.Z));
        p = Fall(physics, p, Math.Max(1e-4f, GameTime.FrameSeconds));
        if (Grounded) _lastGround = p;
        // Walked off the edge of the world: back to the last ground stood on.
        else if (p.Y < _lastGround.Y - FallLimit) { p = _lastGround; _fallSpeed = 0f; }
        Transform.Position = p;
        _last = p;
    }

    // Up to two tries: straight on, then along the wall that stopped it.
    private Vector3 Sweep(PhysicsWorld physics, Vector3 from, Vector3 move)
    {
        var p = from;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            float length = move.Length();
            if (length < 1e-5f) break;
            var dir = move / length;
            if (!Blocked(physics, p, dir, length + Radius, out var hit))
            {
                p += move;
                break;
            }
            float free = Math.Max(0f, hit.Distance - Radius);
            p += dir * free;
            var normal = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
            if (normal.LengthSquared() < 1e-6f) break;
            normal = Vector3.Normalize(normal);
            var rest = move - dir * free;
            move = rest - normal * Vector3.Dot(rest, normal);
        }
        return p;
    }

    // The nearest solid thing ahead at knee, waist and head height, and at the waist's two sides.
    private bool Blocked(PhysicsWorld physics, Vector3 feet, Vector3 dir, float reach, out RayHit nearest)
    {
        nearest = default;
        bool any = false;
        var side = new Vector3(-dir.Z, 0f, dir.X) * (Radius * 0.9f);
        float waist = Height * 0.5f;
        for (int i = 0; i < 5; i++)
        {
            var origin = i switch
            {
                0 => feet + new Vector3(0f, StepHeight + 0.05f, 0f),
                1 => feet + new Vector3(0f, waist, 0f),
                2 => feet + new Vector3(0f, Height - 0.1f, 0f),
                3 => feet + new Vector3(0f, waist, 0f) + side,
                _ => feet + new Vector3(0f, waist, 0f) - side,
            };
            if (!physics.CastRay(origin, dir, reach, out var hit)) continue;
            if (!any || hit.Distance < nearest.Distance) nearest = hit;
            any = true;
        }
        return any;
    }

    private Vector3 Fall(PhysicsWorld physics, Vector3 p, float dt)
    {
        // Standing, the feet follow the ground down a kerb; in the air they drop as far as the fall has come.
        float drop = Grounded ? 0.3f : Math.Max(0.05f, (_fallSpeed + Gravity * dt) * dt);
        if (Ground(physics, p, out float y, StepHeight + drop))
        {
            _fallSpeed = 0f;
            Grounded = true;
            return new Vector3(p.X, y, p.Z);
        }
        Grounded = false;
        _fallSpeed = Math.Min(_fallSpeed + Gravity * dt, 50f);
        return new Vector3(p.X, p.Y - _fallSpeed * dt, p.Z);
    }

    // The ground under the feet, looked for from a step above them down to `reach` below that.
    private bool Ground(PhysicsWorld physics, Vector3 feet, out float y, float reach)
    {
        y = feet.Y;
        if (!physics.CastRay(feet + new Vector3(0f, StepHeight, 0f), -Vector3.UnitY, reach, out var hit)) return false;
        y = hit.Point.Y;
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
