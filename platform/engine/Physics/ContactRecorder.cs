/*
 * Buffers the contacts that begin while a physics step runs and turns them into collision reports
 * afterwards. BeginStep empties the buffer, the OnBeginCollide delegate appends an entry for each
 * new shape pair, and Dispatch reports each entry to both sides, then clears the list. Entries
 * carry the colliders' generations, so that Dispatch can drop those that went stale in between.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Coachline.Engine;

/// <summary>
/// Collects the contacts that began during a step from Jitter2's collide events and delivers them
/// as OnCollision reports to both sides (and to the objects holding their rigid bodies).
/// </summary>
internal sealed class ContactRecorder
{
    private struct Began
    {
        public Collider A, B;
        public int GenerationA, GenerationB;
        public Vector3 Point, Normal;
        public float Speed;
    }

    private readonly PhysicsWorld _world;
    private readonly List<Began> _began = new();
    private readonly HashSet<(ulong, ulong)> _seen = new();

    public ContactRecorder(PhysicsWorld world)
    {
        _world = world;
        OnBeginCollide = Record;
    }

    /// <summary>Handler hooked on every moving body (one delegate, so nothing is allocated per event).</summary>
    public Action<Arbiter> OnBeginCollide { get; }

    public void BeginStep()
    {
        _began.Clear();
        _seen.Clear();
    }

    private void Record(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        // A pair that is reported again before the next BeginStep is dropped here, so it yields at
        // most one entry.
        if (!_seen.Add(key)) return;
        if (!_world.TryGetShape(key.Key1, out var s1) || !_world.TryGetShape(key.Key2, out var s2)) return;
        var b1 = s1.RigidBody;
        var b2 = s2.RigidBody;
        var p1 = b1.Position.ToNumerics();
        var p2 = b2.Position.ToNumerics();
        Vector3 point, normal;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            normal = data.Contact0.Normal.ToNumerics();
            point = arbiter.Body1.Position.ToNumerics() + data.Contact0.RelativePosition1.ToNumerics();
        }
        else
        {
            // Without contact 0, the body positions stand in: x = 0 and x = 4 give a point at x =
            // 2 and a normal of +4, which the steps below turn into -1, from B towards A.
            point = (p1 + p2) * 0.5f;
            normal = p2 - p1;
        }
        // Normalizing a zero vector would give NaN, for instance when both bodies share a
        // position.
        if (normal.LengthSquared() < 1e-12f) normal = Vector3.UnitY;
        normal = Vector3.Normalize(normal);
        // Normal from B towards A, whatever order Jitter2 keeps them in.
        if (Vector3.Dot(normal, p1 - p2) < 0) normal = -normal;
        // Linear velocities only, so spin adds nothing: 3 and -2 m/s along the normal give 5.
        float speed = MathF.Abs(Vector3.Dot(b1.Velocity.ToNumerics() - b2.Velocity.ToNumerics(), normal));
        _began.Add(new Began
        {
            A = s1.Collider,
            B = s2.Collider,
            GenerationA = s1.Collider.Generation,
            GenerationB = s2.Collider.Generation,
            Point = point,
            Normal = normal,
            Speed = speed,
        });
    }

    public void Dispatch()
    {
        var scene = _world.Scene;
        for (int i = 0; i < _began.Count; i++)
        {
            var e = _began[i];
            // Checked per entry because handlers run for earlier entries may have disabled or
            // removed a collider.
            if (!Alive(e.A, e.GenerationA) || !Alive(e.B, e.GenerationB)) continue;
            var toA = new Collision { Collider = e.A, Other = e.B, Point = e.Point, Normal = e.Normal, Speed = e.Speed };
            var toB = new Collision { Collider = e.B, Other = e.A, Point = e.Point, Normal = -e.Normal, Speed = e.Speed };
            Deliver(scene, e.A, toA);
            Deliver(scene, e.B, toB);
        }
        _began.Clear();
    }

    private static void Deliver(Scene scene, Collider self, Collision report)
    {
        scene.SendCollision(self.Object, report);
        var body = self.Owner;
        // A body on the collider's own object was reached by the first send and must not hear
        // twice.
        if (body != null && body.Object != self.Object) scene.SendCollision(body.Object, report);
    }

    /// <summary>
    /// Disabling raises Generation, so a collider switched off and on again since recording still
    /// fails.
    /// </summary>
    private bool Alive(Collider c, int generation) =>
        c.World == _world && c.Generation == generation && c.IsLive;
}
