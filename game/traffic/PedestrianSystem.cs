using Coachline.Engine;
using Coachline.Game.Art;
using System.Numerics;

namespace Coachline.Game.Traffic;

/// <summary>
/// The walkers in the driving scene: steps their simulation on each physics step around the
/// coach the traffic sees, and shows each live walker through one pooled object whose mesh steps
/// (while the scene is drawn) through its outfit's walk poses (shared by every walker and passenger in that outfit). Walkers
/// have no body and no collider: the simulation tells when the coach touches one, and the
/// driving record counts it. An unused figure keeps its object active and only stops
/// drawing, since switching an object on or off allocates. Main thread.
/// </summary>
public sealed class PedestrianSystem : Behaviour
{
    public const string ObjectName = "Pedestrians";

    public PedestrianSimulation Simulation;
    public SceneObject[] Bodies;
    public MeshVisual[] Visuals;
    /// <summary>The walk poses of each outfit.</summary>
    public Mesh[][] WalkMeshes;
    /// <summary>Whose density and coach the walkers follow.</summary>
    public TrafficSystem Traffic;

    private int[] _shown = Array.Empty<int>();
    private TrafficDensity _density = TrafficDensity.Normal;

    /// <summary>The scene's walkers, or null when it has none.</summary>
    public static PedestrianSystem Of(Scene scene) => scene?.Find(ObjectName)?.Get<PedestrianSystem>();

    /// <summary>Walkers on the pavements now.</summary>
    public int LiveCount => Simulation?.AliveCount ?? 0;

    public TrafficDensity Density
    {
        get => _density;
        set
        {
            _density = value;
            if (Simulation != null) Simulation.Target = Math.Min(Simulation.Capacity, TrafficSettings.WalkersFor(value));
        }
    }

    public override void OnCreate()
    {
        _shown = new int[Simulation?.Capacity ?? 0];
        Density = Traffic?.Density ?? _density;
    }

    public override void OnPhysicsStep()
    {
        if (Simulation == null) return;
        if (Traffic != null && Traffic.Density != _density) Density = Traffic.Density;
        var probe = Traffic?.Coach ?? CoachProbe.None;
        int touches = Simulation.CoachTouches;
        Simulation.Step(Clock.FixedStep, probe);
        for (int n = Simulation.CoachTouches - touches; n > 0; n--) Traffic?.Record?.OnPedestrianHit(Simulation.LastTouchAt);
        var walkers = Simulation.Walkers;
        for (int i = 0; i < walkers.Length; i++)
        {
            ref var w = ref walkers[i];
            var body = Bodies[i];
            if (!w.Alive)
            {
                if (Visuals[i].Enabled) Visuals[i].Enabled = false;
                continue;
            }
            if (_shown[i] != w.Generation)
            {
                _shown[i] = w.Generation;
                body.Transform.Position = w.Position;
                Visuals[i].Enabled = true;
            }
        }
    }

    public override void OnFrame()
    {
        // The figures carry no collider: with nothing drawn, nobody sees where they stand or how they step.
        if (Simulation == null || !Object.Scene.Runtime.IsDrawn) return;
        // Between two physics steps the walkers are drawn where they would be by now.
        float alpha = Runtime.Current?.Clock.PhysicsAlpha ?? 1f;
        var walkers = Simulation.Walkers;
        for (int i = 0; i < walkers.Length; i++)
        {
            ref var w = ref walkers[i];
            if (!w.Alive || _shown[i] != w.Generation) continue;
            var t = Bodies[i].Transform;
            t.Position = Vector3.Lerp(w.PreviousPosition, w.Position, alpha);
            var heading = MathUtil.Yaw(MathUtil.HeadingDegrees(w.Forward));
            // Knocked by the coach: a lean back that rocks and settles as the walker finds its feet.
            t.Rotation = w.Stagger > 0f ? heading * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Lean(w.Stagger)) : heading;
            var poses = WalkMeshes[w.Outfit % WalkMeshes.Length];
            Visuals[i].Mesh = poses[Math.Clamp((int)(w.Phase * PassengerFigure.WalkFrames), 0, PassengerFigure.WalkFrames - 1)];
        }
    }

    // Radians of lean with `left` seconds of the stagger to go: strongest at the knock, gone at the end.
    private static float Lean(float left)
    {
        float f = Math.Clamp(left / PedestrianSimulation.StaggerSeconds, 0f, 1f);
        return -0.35f * f * MathF.Cos((1f - f) * 9f);
    }
}
