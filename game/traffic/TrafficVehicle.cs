using System.Numerics;

namespace Coachline.Game.Traffic;

/// <summary>
/// One vehicle of the traffic simulation, as plain data: where it is on which lane, how fast it
/// goes and what it waits for. Positions are of its front bumper along the lane, metres.
/// </summary>
public struct TrafficVehicle
{
    public bool Alive;
    /// <summary>Counts up each time the slot is given a new vehicle, so that views can tell.</summary>
    public int Generation;
    public VehicleKind Kind;
    /// <summary>Which paint the vehicle wears (an index into the view's colours).</summary>
    public int Paint;
    public float Length;
    public float Width;
    public int Lane;
    /// <summary>Distance of the front bumper along the lane, metres.</summary>
    public float S;
    public int Segment;
    /// <summary>The lane it came off (-1 when it appeared on this one): its rear may still be on it.</summary>
    public int PreviousLane;
    /// <summary>The segment of the lane its rear is on, a hint kept up to date.</summary>
    public int RearSegment;
    public float Speed;
    /// <summary>Fraction of the speed limit this driver likes to go at.</summary>
    public float Keenness;
    public float MaxAcceleration;
    /// <summary>The lane chosen for the end of this one.</summary>
    public int NextLane;
    /// <summary>Given the way through the junction at the end of its lane (or of the connector it is on).</summary>
    public bool Granted;
    /// <summary>When it began to wait for its turn at the junction ahead (negative while not waiting).</summary>
    public double WaitingSince;
    /// <summary>Seconds it stays stopped after being hit.</summary>
    public float HitHold;
    /// <summary>Seconds it has stood behind the coach.</summary>
    public float BlockedByCoach;
    public float HornCooldown;
    /// <summary>The coach stands in its way and holds it up (so the coach need not wait for it).</summary>
    public bool WaitsForCoach;
    /// <summary>Set when the driver sounds the horn; the view plays it and clears it.</summary>
    public bool Honking;
    /// <summary>Gap to what it follows after the last step, metres (infinite when the road ahead is clear).</summary>
    public float Gap;
    /// <summary>Centre of the vehicle on the ground and its heading, after the last step.</summary>
    public Vector3 Position;
    public Vector3 Forward;
    /// <summary>Which way its front is going: along its lane at its front (round a turn the body lags behind it).</summary>
    public Vector3 Heading;
    public Vector3 PreviousPosition;
    public Vector3 PreviousForward;
}
