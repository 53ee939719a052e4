using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.Autopilot;

/// <summary>
/// The control law: pure pursuit for the steering (the rear axle aims at a point on the path a
/// speed-dependent distance ahead, and the wheel angle that makes that arc is turned into the
/// steering input the coach needs at its speed), and a PI speed controller on throttle and
/// brake towards the speed the path allows. One <see cref="Update"/> per frame (main thread).
/// </summary>
public sealed class PathFollower
{
    private float _integral;

    public PathFollower(LanePath path) => Path = path;

    public LanePath Path { get; }

    /// <summary>Distance along the path of the coach's rear axle after the last update, metres.</summary>
    public float Progress { get; private set; }

    /// <summary>Distance along the path of the coach's centre after the last update, metres.</summary>
    public float CentreProgress { get; private set; }

    /// <summary>How far the centre is from the path after the last update (positive right), metres.</summary>
    public float CrossTrack { get; private set; }

    /// <summary>The speed aimed at in the last update (m/s).</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>Distance left to the stop point, metres (negative once past it).</summary>
    public float Remaining => Path.StopDistance - CentreProgress;

    /// <summary>Below this aimed-at speed (m/s) the coach is meant to stand, and the brake holds it.</summary>
    public const float HoldSpeed = 0.3f;

    /// <summary>The fastest the traffic ahead lets the coach go (m/s); infinity on a clear road. Set before each update.</summary>
    public float SpeedCap { get; set; } = float.PositiveInfinity;

    /// <summary>Metres within which the traffic ahead has the coach stop (infinity when nothing does). Set before each update.</summary>
    public float StopWithin { get; set; } = float.PositiveInfinity;

    /// <summary>Deceleration (m/s²) the full brake pedal gives, about: what the brake is worked out from when a stop is near.</summary>
    public const float FullBrakeDeceleration = 7.5f;

    /// <summary>Sets where along the path to start looking for the coach.</summary>
    public void Reset(float progress)
    {
        Progress = progress;
        CentreProgress = progress;
        _integral = 0f;
    }

    /// <summary>Works out and applies the controls for this frame; dt in seconds of game time.</summary>
    public void Update(DrivenCoach coach, float dt)
    {
        var rear = coach.RearAxle;
        var centre = coach.Centre;
        var forward = coach.Forward;
        float v = coach.ForwardSpeed;

        Progress = Path.Project(rear, Progress);
        CentreProgress = Path.Project(centre, Math.Max(CentreProgress, Progress));
        CrossTrack = Path.Offset(centre, CentreProgress);

        float steer = SteerFor(coach, rear, forward, v);

        TargetSpeed = MathF.Min(Path.SpeedAt(CentreProgress), SpeedCap);
        // Heading well off the line (after a bump or a recovery), take it slowly.
        if (MathF.Abs(CrossTrack) > 3f) TargetSpeed = MathF.Min(TargetSpeed, 4f);
        float throttle = 0f, brake = 0f;
        float error = TargetSpeed - v;
        if (TargetSpeed < HoldSpeed)
        {
            // Told to stand (a red light, a queue): the brake holds the coach where it is. The
            // dead band below would otherwise leave the built-up throttle on, and the coach would
            // creep over the line it stopped at.
            _integral = 0f;
            brake = v > 1f ? Math.Clamp(0.3f * (v - 0.4f) + 0.05f, 0.3f, 1f) : 0.6f;
        }
        else if (error > -0.4f)
        {
            _integral = Math.Clamp(_integral + 0.12f * error * dt, 0f, 0.6f);
            throttle = Math.Clamp(0.35f * error + _integral, 0f, 1f);
        }
        else
        {
            _integral = Math.Max(0f, _integral - 0.5f * dt);
            brake = Math.Clamp(0.3f * (-error - 0.4f) + 0.05f, 0f, 1f);
        }
        if (float.IsFinite(StopWithin) && v > 0.5f)
        {
            // Stopping short of a vehicle or a stop line: brake for the deceleration that stop takes,
            // with some to spare, rather than waiting for the speed to fall behind the plan.
            float needed = v * v / (2f * MathF.Max(0.5f, StopWithin));
            if (needed > 0.6f)
            {
                throttle = 0f;
                _integral = 0f;
                brake = MathF.Max(brake, Math.Clamp(1.25f * needed / FullBrakeDeceleration, 0f, 1f));
            }
        }
        coach.Drive(steer, throttle, brake, false);
    }

    private float SteerFor(DrivenCoach coach, Vector3 rear, Vector3 forward, float v)
    {
        float lookahead = Math.Clamp(2.5f + 0.65f * MathF.Abs(v), 4.5f, 20f);
        var aim = Path.PointAt(Progress + lookahead);
        var to = aim - rear;
        float dist = to.Length();
        if (dist < 0.5f) return 0f;
        to /= dist;
        // Right positive: forward x to has a negative y when the aim lies to the right.
        float sinAlpha = -Vector3.Cross(forward, to).Y;
        float cosAlpha = Vector3.Dot(forward, to);
        if (cosAlpha < 0f) sinAlpha = MathF.Sign(sinAlpha == 0 ? 1f : sinAlpha);
        float curvature = 2f * sinAlpha / dist;
        float wheelDegrees = MathF.Atan(coach.Wheelbase * curvature) * MathUtil.Rad2Deg;
        var setup = coach.Vehicle.Setup;
        float fade = Math.Clamp(coach.Vehicle.SpeedKmh / Math.Max(1f, setup.SteerFadeSpeedKmh), 0f, 1f);
        float lockNow = setup.MaxSteerDegrees * MathUtil.Lerp(1f, setup.HighSpeedSteerShare, fade);
        return lockNow > 0.1f ? Math.Clamp(wheelDegrees / lockNow, -1f, 1f) : 0f;
    }
}
