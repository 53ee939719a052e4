using Coachline.Engine;
using Coachline.Game.State;
using System.Numerics;

namespace Coachline.Game.Traffic;

/// <summary>
/// Keeps the driving record of the job in progress (while the job's countdown runs), on each
/// physics step: a red light is run when the coach's front crosses the stop line of an approach
/// whose light is red, counted once per crossing; the limit is the town's or the country's at the
/// coach; braking or turning harder than about 0.4 g counts once per manoeuvre; a walker or a
/// building touched counts once per touch. When the
/// completion panel opens it shows the record and keeps the best rating per route under keys of
/// our own. Main thread.
/// </summary>
public sealed class DrivingRecord : Behaviour
{
    /// <summary>Deceleration and sideways acceleration that count as harsh, m/s².</summary>
    public const float HarshBrakingLimit = 4f, HarshTurnLimit = 4f;

    /// <summary>Allowance over the limit before the seconds count, m/s (about 5 km/h).</summary>
    public const float SpeedAllowance = 5f / 3.6f;

    public TrafficSystem Traffic;
    public SceneObject CompletionPanel;
    public UiText Text;

    private bool _running;
    private int _from;
    private bool _shown;
    private bool _braking, _turning;
    private Vector3 _lastFront;
    private Vector3 _lastVelocity;
    private Vector3 _smoothVelocity;
    private bool _haveLast;
    private double _time;
    private double _lastWorldContact = double.NegativeInfinity;

    /// <summary>Contacts with the static world this close together, seconds, are one touch (a scrape along a wall, a bounce off it).</summary>
    public const float TouchSeconds = 1f;

    public DrivingScore Score { get; } = new();

    /// <summary>
    /// When set, told of every touch the record counts, and every red light run, one line each: what was hit
    /// and where, where on the coach, its speed and whether it was turning. For finding where a drive goes wrong; null in play.
    /// </summary>
    public static Action<string> IncidentLog;

    private Vector3 _lastForward;
    private float _turnRate;

    /// <summary>The best rating kept for a route (0 when none): a key of our own, beside the game's stored keys.</summary>
    public static string BestKey(int from, int to) => $"coachline.bestStars.{from}.{to}";

    public override void OnPhysicsStep()
    {
        _time += Clock.FixedStep;
        bool running = MyStaticMannager.Timmer;
        if (running && !_running)
        {
            _from = Prefs.GetInt(PrefKeys.City);
            Score.Clear();
            _haveLast = false;
            _shown = false;
        }
        _running = running;
        if (!running || Traffic?.Simulation == null) return;
        var coach = Traffic.Coach;
        if (!coach.Present) { _haveLast = false; return; }
        float dt = Clock.FixedStep;
        var front = coach.Centre + coach.Forward * coach.HalfLength;
        // Smoothed over about a quarter of a second: the body's bounce on its springs is not driving.
        var raw = _haveLast ? (front - _lastFront) / dt : Vector3.Zero;
        var velocity = _haveLast ? Vector3.Lerp(_smoothVelocity, raw, dt / 0.25f) : Vector3.Zero;
        _smoothVelocity = velocity;
        if (_haveLast)
        {
            int red = RedLightsCrossed(Traffic.Simulation.Network, _lastFront, front, coach.Forward);
            Score.RedLights += red;
            if (red > 0 && IncidentLog != null) Report("red light", front);
            float speed = velocity.Length();
            var net = Traffic.Simulation.Network;
            if (speed > TrafficNetwork.LimitAt(net.Layout, front) + SpeedAllowance) Score.SecondsSpeeding += dt;
            var accel = (velocity - _lastVelocity) / dt;
            float along = Vector3.Dot(accel, coach.Forward);
            float across = MathF.Abs(Vector3.Dot(accel, new Vector3(-coach.Forward.Z, 0, coach.Forward.X)));
            // Each manoeuvre counts once, from when it passes the limit until it eases well below it.
            bool braking = along < -HarshBrakingLimit ? true : along > -HarshBrakingLimit * 0.5f ? false : _braking;
            bool turning = across > HarshTurnLimit ? true : across < HarshTurnLimit * 0.5f ? false : _turning;
            if (braking && !_braking) Score.HarshBraking++;
            if (turning && !_turning) Score.HarshCornering++;
            _braking = braking;
            _turning = turning;
        }
        _lastVelocity = _haveLast ? velocity : Vector3.Zero;
        // Heading change towards the coach's right, radians per second (negative: turning left).
        _turnRate = _haveLast ? Vector3.Dot(coach.Forward - _lastForward, new Vector3(-coach.Forward.Z, 0, coach.Forward.X)) / dt : 0f;
        _lastForward = coach.Forward;
        _lastFront = front;
        _haveLast = true;
    }

    public override void OnFrame()
    {
        if (CompletionPanel == null || !CompletionPanel.IsActiveInTree)
        {
            return;
        }
        if (_shown) return;
        _shown = true;
        if (Text != null) Text.Text = Score.Summary();
        int from = _from, to = Prefs.GetInt(PrefKeys.DestneyCity);
        string key = BestKey(from, to);
        if (Score.Stars > Prefs.GetInt(key)) Prefs.SetInt(key, Score.Stars);
    }

    /// <summary>The coach hit a vehicle of the traffic.</summary>
    public void OnVehicleHit(Vector3 at = default, VehicleKind kind = default)
    {
        if (!_running) return;
        Score.VehicleCollisions++;
        if (IncidentLog != null) Report("vehicle " + kind, at);
    }

    /// <summary>The coach touched a walker (the walkers' simulation counts each touch once).</summary>
    public void OnPedestrianHit(Vector3 at = default)
    {
        if (!_running) return;
        Score.PedestrianCollisions++;
        if (IncidentLog != null) Report("walker", at);
    }

    /// <summary>
    /// A collision report of the coach (collision reports, main thread): a touch of the static
    /// world (a collider without a body that is neither the ground nor a vehicle of the traffic)
    /// counts once, however many contacts it makes before it ends.
    /// </summary>
    public void OnCoachContact(Collision collision)
    {
        var other = collision?.Other;
        if (other == null || other.IsTrigger || other.OwningBody != null || other.Object == null) return;
        if (other.Object.Name == GroundName || other.Object.Get<TrafficVehicleContact>() != null) return;
        bool sameTouch = _time - _lastWorldContact <= TouchSeconds;
        _lastWorldContact = _time;
        if (!_running || sameTouch) return;
        Score.BuildingCollisions++;
        if (IncidentLog != null) Report("building " + other.Object.Name, collision.Point);
    }

    // One line for the incident log: the thing hit, where, where that is on the coach (metres ahead of
    // its centre and to its right), the coach's speed and what it was doing.
    private void Report(string what, Vector3 at)
    {
        var coach = Traffic?.Coach ?? CoachProbe.None;
        var f = coach.Forward;
        var d = at - coach.Centre;
        float along = d.X * f.X + d.Z * f.Z, across = d.X * -f.Z + d.Z * f.X;
        string phase = _turnRate > TurningRate ? "turning right" : _turnRate < -TurningRate ? "turning left" : "straight";
        IncidentLog?.Invoke(System.FormattableString.Invariant(
            $"{what} at ({at.X:0.0}, {at.Z:0.0}), on the coach {along:0.0} m ahead {across:0.0} m right, speed {_smoothVelocity.Length():0.0} m/s, {phase}"));
    }

    // Heading change that counts as a turn, radians per second (about 3°/s).
    private const float TurningRate = 0.05f;

    // The one static collider the coach stands on rather than runs into.
    private const string GroundName = "Ground";

    /// <summary>How many stop lines showing red a front moving from one point to the next (facing forward) crossed.</summary>
    public static int RedLightsCrossed(TrafficNetwork net, Vector3 from, Vector3 to, Vector3 forward)
    {
        int count = 0;
        var lanes = net.Lanes;
        var junctions = net.Junctions;
        for (int j = 0; j < junctions.Count; j++)
        {
            var jn = junctions[j];
            if (!jn.Signalled || Vector3.DistanceSquared(jn.Position, to) > 40f * 40f) continue;
            foreach (int a in jn.Approaches)
            {
                var lane = lanes[a];
                var line = lane.Points[^1];
                var dir = lane.Directions[^1];
                if (Vector3.Dot(forward, dir) < 0.6f) continue;
                float before = Vector3.Dot(from - line, dir), after = Vector3.Dot(to - line, dir);
                if (before >= 0f || after < 0f) continue;
                var side = to - line;
                if (MathF.Abs(side.X * dir.Z - side.Z * dir.X) > HalfLaneReach) continue;
                if (jn.LightFor(lane.Axis) == SignalLight.Red) count++;
            }
        }
        return count;
    }

    // How far across its lane a crossing still counts, metres.
    private const float HalfLaneReach = 3f;
}
