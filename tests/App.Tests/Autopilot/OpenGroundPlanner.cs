namespace Coachline.App.Tests.Autopilot;

/// <summary>
/// Plans on open ground without roads (a test track): straight towards a point well before the
/// target, in line with the way it is to be approached.
/// </summary>
public sealed class OpenGroundPlanner : IRoutePlanner
{
    public float Speed { get; set; } = 14f;

    /// <summary>How far before the target the straight run-in begins, metres.</summary>
    public float RunIn { get; set; } = 70f;

    public List<Vector3> Plan(Vector3 from, Vector3 forward, Vector3 to, Vector3 arrival, float laneOffset)
    {
        var a = Vector3.Normalize(new Vector3(arrival.X, 0, arrival.Z));
        return new List<Vector3> { from, to - a * RunIn, to - a * (RunIn * 0.6f) };
    }

    public float Distance(Vector3 from, Vector3 forward, Vector3 to, Vector3 arrival) => Vector3.Distance(from, to);

    public float SpeedLimit(Vector3 at) => Speed;
}
