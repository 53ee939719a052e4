using System.Numerics;

namespace Coachline.Game.Autopilot;

/// <summary>
/// Finds the way between two places as a line in the lane a coach drives in: from near
/// <c>from</c>, setting off along <c>forward</c>, to beside <c>to</c>, arriving along
/// <c>arrival</c>, keeping <c>laneOffset</c> metres from the middle of the road on straights.
/// Metres on the ground; main thread.
/// </summary>
public interface IRoutePlanner
{
    List<Vector3> Plan(Vector3 from, Vector3 forward, Vector3 to, Vector3 arrival, float laneOffset);

    /// <summary>Length of the way in metres (for choosing the nearest of several places).</summary>
    float Distance(Vector3 from, Vector3 forward, Vector3 to, Vector3 arrival);

    /// <summary>The highest speed the coach should drive at a place (m/s).</summary>
    float SpeedLimit(Vector3 at);
}
