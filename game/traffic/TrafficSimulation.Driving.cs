using System.Numerics;

namespace Coachline.Game.Traffic;

// How each vehicle drives: its turn at junctions, what it follows, and the car-following law.
public sealed partial class TrafficSimulation
{
    private void LookAtJunctions(in CoachProbe coach, float dt)
    {
        var junctions = _net.Junctions;
        for (int j = 0; j < junctions.Count; j++)
        {
            var jn = junctions[j];
            jn.InBox = 0;
            jn.BoxLane = -1;
            jn.BoxAxisMask = 0;
            jn.Candidate = -1;
            jn.MinorInBox = 0;
            jn.MajorWaiting = false;
            // Walkers waiting at a kerb ask for their green as a waiting vehicle does.
            jn.WaitingAxes = jn.WalkersWaiting;
            jn.CoachInside = false;
        }
        // Only a junction within the coach's holding reach can be held by it.
        var nearCoach = coach.Present ? JunctionsNearCoach(coach) : ReadOnlySpan<int>.Empty;
        foreach (int j in nearCoach) junctions[j].CoachInside = CoachHoldsBox(junctions[j], coach);
        if (coach.Present) LetQueuesAheadOfCoachGo(in coach, nearCoach);
        var lanes = _net.Lanes;
        for (int i = 0; i < _v.Length; i++)
        {
            ref var v = ref _v[i];
            if (!v.Alive) continue;
            var lane = lanes[v.Lane];
            // Given the way but with someone ahead in its own lane who was not (one that appeared in
            // front of it): it waits its turn again, or it would hold the box shut for everyone.
            if (v.Granted && !lane.IsConnector && lane.EndJunction >= 0)
            {
                int ahead = FirstAhead(v.Lane, v.S, i);
                if (ahead >= 0 && !_v[ahead].Granted) v.Granted = false;
            }
            if (v.Granted)
            {
                int j = lane.IsConnector ? lane.ConnectorOf : lane.EndJunction;
                if (j < 0) continue;
                var approach = lane.IsConnector ? lanes[lane.From] : lane;
                var jn = junctions[j];
                jn.InBox++;
                jn.BoxLane = approach.Index;
                jn.BoxAxisMask |= 1 << approach.Axis;
                if (!approach.Major) jn.MinorInBox++;
                continue;
            }
            if (lane.IsConnector || lane.EndJunction < 0) continue;
            if (lane.Length - v.S > WaitRange) { v.WaitingSince = -1; continue; }
            if (v.WaitingSince < 0) v.WaitingSince = _time;
            if (lane.Major) junctions[lane.EndJunction].MajorWaiting = true;
            junctions[lane.EndJunction].WaitingAxes |= 1 << lane.Axis;
        }
        if (coach.Present) CoachAtLights(coach);
        foreach (var jn in _signalled)
        {
            int green = jn.GreenAxis;
            jn.StepLights(dt, (jn.WaitingAxes & (1 << green)) != 0, (jn.WaitingAxes & (1 << (green ^ 1))) != 0);
        }
        if (coach.Present) CoachHoldsBoxAfterLights(coach, nearCoach);
        // Side-road vehicles that could go now take turns, first come first served.
        for (int i = 0; i < _v.Length; i++)
        {
            ref var v = ref _v[i];
            if (!v.Alive || v.Granted || v.WaitingSince < 0) continue;
            var lane = lanes[v.Lane];
            var at = junctions[lane.EndJunction];
            if (at.Signalled || lane.Major || !Ready(i, lane, at)) continue;
            int c = at.Candidate;
            if (c < 0 || v.WaitingSince < _v[c].WaitingSince || (v.WaitingSince == _v[c].WaitingSince && i < c)) at.Candidate = i;
        }
        for (int i = 0; i < _v.Length; i++)
        {
            ref var v = ref _v[i];
            if (!v.Alive || v.Granted || v.WaitingSince < 0) continue;
            var lane = lanes[v.Lane];
            var jn = junctions[lane.EndJunction];
            float remaining = lane.Length - v.S;
            bool go;
            if (jn.Signalled)
            {
                var light = jn.LightFor(lane.Axis);
                bool otherAxisInBox = (jn.BoxAxisMask & ~(1 << lane.Axis)) != 0;
                go = light switch
                {
                    SignalLight.Green => !otherAxisInBox,
                    // On amber, only a vehicle too close to stop in comfort goes on.
                    SignalLight.Amber => remaining < v.Speed * v.Speed / (2f * 3.5f) && !otherAxisInBox,
                    _ => false,
                };
            }
            else if (lane.Major)
            {
                // The through road goes unless a side-road vehicle is already crossing.
                go = jn.MinorInBox == 0;
            }
            else
            {
                // A side road waits for the through road, then for the box to clear; exactly one goes.
                go = jn.Candidate == i && !jn.MajorWaiting && (jn.InBox == 0 || (jn.BoxLane == lane.Index && jn.InBox < 3));
            }
            // Whether it may go by the lights and the box comes first: most who wait face a red.
            if (!go || !Ready(i, lane, jn) || MustGiveWay(i, jn)) continue;
            v.Granted = true;
            jn.InBox++;
            jn.BoxLane = lane.Index;
            jn.BoxAxisMask |= 1 << lane.Axis;
            if (!lane.Major && !jn.Signalled) jn.MinorInBox++;
            if (jn.Candidate == i) jn.Candidate = -1;
        }
    }

    // The coach in the box, or coming up to it with the way (it cannot give way as deftly as a
    // car): nobody else is let in until it is through. Coming up fast it holds the box from
    // further off: a driver does not pull out in front of a coach a few seconds away, whom it
    // would still be crossing when the coach got there (a bus setting off from the line takes
    // some seven seconds to clear the box).
    private static bool CoachHoldsBox(TrafficJunction jn, in CoachProbe coach)
    {
        var to = jn.Position - coach.Centre;
        float ahead = HoldAhead(coach);
        // Most junctions are far off: a metre's margin over the reach below passes them by
        // without the square root, and leaves the measure itself to those near it.
        float far = jn.Radius + coach.HalfLength + ahead + 1f;
        if (to.LengthSquared() > far * far) return false;
        float d = to.Length();
        float keep = jn.Radius + coach.HalfLength * 0.5f;
        if (d < keep) return true;
        if (d > jn.Radius + coach.HalfLength + ahead || Vector3.Dot(to, coach.Forward) < 0.5f * d) return false;
        if (!jn.Signalled) return true;
        int axis = MathF.Abs(coach.Forward.X) > MathF.Abs(coach.Forward.Z) ? 1 : 0;
        return jn.LightFor(axis) == SignalLight.Green;
    }

    /// <summary>How far before a junction's box the coach holds it at least, metres, and for how many seconds of its pace when that is further.</summary>
    private const float CoachHoldReach = 25f, CoachHoldSeconds = 7f;

    private static float HoldAhead(in CoachProbe coach) => MathF.Max(CoachHoldReach, coach.Speed * CoachHoldSeconds);

    // The junctions that may lie within the coach's holding reach: every one nearer than the
    // widest box's reach. Any other is further off than CoachHoldsBox's first look lets through.
    private ReadOnlySpan<int> JunctionsNearCoach(in CoachProbe coach)
    {
        // A coach of no length (none is) is looked at against every junction.
        float reach = coach.HalfLength >= 0f ? _widestBox + coach.HalfLength + HoldAhead(coach) + 1f : float.PositiveInfinity;
        return _boxesNearCoach.Within(coach.Centre, reach);
    }

    // A coach coming up to a junction behind a vehicle in its own lane waits its turn after that
    // vehicle: holding the box for the coach then would keep the one in front waiting for the
    // coach, and the coach waiting for it, for ever.
    private void LetQueuesAheadOfCoachGo(in CoachProbe coach, ReadOnlySpan<int> nearCoach)
    {
        var junctions = _net.Junctions;
        foreach (int j in nearCoach)
        {
            var jn = junctions[j];
            if (!jn.CoachInside) continue;
            var to = jn.Position - coach.Centre;
            if (to.Length() < jn.Radius + coach.HalfLength * 0.5f) continue;
            if (CoachBehindVehicle(jn, coach)) jn.CoachInside = false;
        }
    }

    // Whether a vehicle stands between the coach's front and a junction it is coming up to: ahead
    // of it along its heading, or ahead of it in the lane it is in or pulling into at an angle
    // (out of a fuel station or a bay), where its heading passes the vehicles of that lane by.
    private bool CoachBehindVehicle(TrafficJunction jn, in CoachProbe coach)
    {
        var front = coach.Centre + coach.Forward * coach.HalfLength;
        return VehicleBetween(front, coach.Forward, jn.Position) || VehicleAheadInLane(jn, front, coach.Forward);
    }

    /// <summary>How far to the side of an approach the coach's front may be and still be taken to be in or pulling into it, metres.</summary>
    private const float JoiningReach = 5f;

    // Whether a vehicle is ahead of the coach's front in an approach of the junction that the
    // coach is in or pulling into, not yet given the way: its front nearer the stop line than the
    // coach's front is.
    private bool VehicleAheadInLane(TrafficJunction jn, Vector3 front, Vector3 forward)
    {
        var lanes = _net.Lanes;
        foreach (int a in jn.Approaches)
        {
            if (_laneHead[a] < 0) continue;
            var lane = lanes[a];
            if (!NearestOnLaneEnd(lane, front, jn.Radius + 60f, out float s, out float across, out var dir)) continue;
            if (across > JoiningReach || Vector3.Dot(dir, forward) < 0.5f) continue;
            for (int j = _laneHead[a]; j >= 0; j = _laneNext[j])
                if (_v[j].S > s && !_v[j].Granted) return true;
        }
        return false;
    }

    // The point of a lane's last `reach` metres nearest a point on the ground: how far along the
    // lane, how far from it and the lane's direction there. False for a point above or below the
    // lane (a bridge) or a lane with nothing within reach of its end.
    private static bool NearestOnLaneEnd(TrafficLane lane, Vector3 p, float reach, out float s, out float across, out Vector3 dir)
    {
        s = 0f;
        across = float.PositiveInfinity;
        dir = Vector3.Zero;
        var pts = lane.Points;
        var along = lane.Along;
        for (int k = pts.Length - 2; k >= 0 && lane.Length - along[k + 1] < reach; k--)
        {
            var a = pts[k];
            float len = along[k + 1] - along[k];
            if (len < 1e-4f) continue;
            var d = (pts[k + 1] - a) / len;
            float t = Math.Clamp((p.X - a.X) * d.X + (p.Z - a.Z) * d.Z, 0f, len);
            float dx = p.X - (a.X + d.X * t), dz = p.Z - (a.Z + d.Z * t);
            float off = MathF.Sqrt(dx * dx + dz * dz);
            if (off < across)
            {
                across = off;
                s = along[k] + t;
                dir = d;
            }
        }
        return float.IsFinite(across) && MathF.Abs(p.Y - pts[^1].Y) < 3f;
    }

    // Whether a vehicle going the same way, not yet given the way, stands in the coach's lane between its front and a junction.
    private bool VehicleBetween(Vector3 front, Vector3 forward, Vector3 junction)
    {
        float reach = Vector3.Dot(junction - front, forward);
        if (reach <= 0f) return false;
        var right = new Vector3(-forward.Z, 0, forward.X);
        for (int i = 0; i < _v.Length; i++)
        {
            ref var v = ref _v[i];
            // One already given the way goes on whatever the coach does: the box need not be
            // opened to others for it.
            if (!v.Alive || v.Granted || Vector3.Dot(v.Forward, forward) < 0.7f) continue;
            var p = v.Position - front;
            float along = Vector3.Dot(p, forward);
            if (along < -1f || along > reach) continue;
            if (MathF.Abs(Vector3.Dot(p, right)) < 2.5f) return true;
        }
        return false;
    }

    // The coach coming up to a stop line counts as someone waiting there.
    private void CoachAtLights(in CoachProbe coach)
    {
        var front = coach.Centre + coach.Forward * coach.HalfLength;
        var lanes = _net.Lanes;
        var junctions = _net.Junctions;
        foreach (int j in _lightsNearFront.Within(front, 70f))
        {
            var jn = junctions[j];
            if (Vector3.DistanceSquared(jn.Position, front) > 70f * 70f) continue;
            foreach (int a in jn.Approaches)
            {
                var lane = lanes[a];
                var line = lane.Points[^1];
                var dir = lane.Directions[^1];
                var to = line - front;
                float ahead = Vector3.Dot(to, dir);
                float across = MathF.Abs(to.X * dir.Z - to.Z * dir.X);
                if (ahead > -2f && ahead < 45f && across < 3f && Vector3.Dot(coach.Forward, dir) > 0.7f) jn.WaitingAxes |= 1 << lane.Axis;
            }
        }
    }

    // Close enough to the line to ask for the turn, first in its lane, the coach not in the box, room beyond it and nobody on the zebras on its way.
    private bool Ready(int i, TrafficLane lane, TrafficJunction jn)
    {
        ref var v = ref _v[i];
        float remaining = lane.Length - v.S;
        if (remaining > MathF.Max(6f, v.Speed * v.Speed / (2f * TrafficNetwork.ComfortBraking) + 6f)) return false;
        // Only the first in its lane: a vehicle further back must not hold the box for a queue ahead of it.
        if (FirstAhead(v.Lane, v.S, i) >= 0) return false;
        return !jn.CoachInside && RoomAfter(i) && !CrossingTaken(i);
    }

    // Whether the lane beyond the junction has room for the vehicle, so that it never stops in the box.
    private bool RoomAfter(int i)
    {
        ref var v = ref _v[i];
        if (v.NextLane < 0) return false;
        var connector = _net.Lanes[v.NextLane];
        if (connector.Next.Length == 0) return true;
        int beyond = connector.Next[0];
        int tail = FirstAhead(beyond, float.NegativeInfinity, -1);
        return tail < 0 || _v[tail].S - _v[tail].Length > v.Length + StandstillGap;
    }

    private void Plan(int i, float dt, in CoachProbe coach, in CoachProbe walker)
    {
        ref var v = ref _v[i];
        var lanes = _net.Lanes;
        var lane = lanes[v.Lane];
        float remaining = lane.Length - v.S;
        float gap = float.PositiveInfinity, leadSpeed = 0f;
        float reported = float.NaN;

        int ahead = FirstAhead(v.Lane, v.S, i);
        if (ahead >= 0)
        {
            gap = _v[ahead].S - _v[ahead].Length - v.S;
            leadSpeed = _v[ahead].Speed;
        }
        else if (!lane.IsConnector && lane.EndJunction >= 0 && !v.Granted)
        {
            gap = remaining - 0.3f;
            // The one that went before it may still stand with its tail back over the line (a
            // lorry waiting just into the box): stop short of that tail, not of the line.
            foreach (int o in lane.Next)
            {
                int k = FirstAhead(o, float.NegativeInfinity, -1);
                if (k < 0) continue;
                float g = remaining + _v[k].S - _v[k].Length;
                if (g < gap)
                {
                    gap = g;
                    leadSpeed = _v[k].Speed;
                    reported = MathF.Max(0f, g);
                }
            }
        }
        else if (v.NextLane >= 0)
        {
            // The turns out of a lane all start at its end: whoever has just gone into any of them is ahead.
            int n = -1;
            float nearest = float.PositiveInfinity;
            var outs = lane.Next;
            foreach (int o in outs)
            {
                int k = FirstAhead(o, float.NegativeInfinity, -1);
                if (k >= 0 && _v[k].S - _v[k].Length < nearest) { nearest = _v[k].S - _v[k].Length; n = k; }
            }
            var next = lanes[v.NextLane];
            if (n >= 0)
            {
                gap = remaining + nearest;
                leadSpeed = _v[n].Speed;
                // A vehicle that joined from another turn still has its rear on that turn: measured to
                // the join, the room ahead is never negative even while this one waits for it to clear.
                reported = remaining + MathF.Max(0f, nearest);
            }
            if (next.IsConnector && next.Next.Length > 0 && (n < 0 || _v[n].Lane != v.NextLane))
            {
                int m = FirstAhead(next.Next[0], float.NegativeInfinity, -1);
                if (m >= 0)
                {
                    float g = remaining + next.Length + _v[m].S - _v[m].Length;
                    if (g < gap) { gap = g; leadSpeed = _v[m].Speed; }
                }
            }
        }

        // What it follows; the yields below (a turn joining its lane, the coach) only hold it back.
        float followGap = float.IsNaN(reported) ? gap : reported;

        // Two turns that join one lane: the vehicle nearer the join goes first.
        if (lane.IsConnector && lane.Next.Length > 0)
        {
            foreach (int sibling in _feeders[lane.Next[0]])
            {
                if (sibling == v.Lane) continue;
                var other = lanes[sibling];
                for (int j = _laneHead[sibling]; j >= 0; j = _laneNext[j])
                {
                    float theirs = other.Length - _v[j].S;
                    if (theirs > remaining || (theirs == remaining && j > i)) continue;
                    float g = remaining - theirs - _v[j].Length;
                    if (g < gap) { gap = g; leadSpeed = _v[j].Speed; }
                }
            }
        }

        // Someone on a zebra ahead in the junction: stop short of it.
        float zebra = CrossingGap(i);
        if (zebra < gap)
        {
            gap = zebra;
            leadSpeed = 0f;
        }

        bool coachAhead = false, walkerAhead = false;
        if (coach.Present)
        {
            float g = CoachGap(in v, in coach);
            if (g < gap)
            {
                gap = g;
                leadSpeed = 0f;
                coachAhead = true;
            }
        }

        // The player on foot in the lane ahead: stop short, as for someone on a zebra, and wait
        // (and lose patience) as behind the coach.
        if (walker.Present)
        {
            float g = WalkerGap(in v, in walker);
            if (g < gap)
            {
                gap = g;
                leadSpeed = 0f;
                walkerAhead = true;
            }
        }

        // The speed the driver wants: the road's limit, the bend's, and slow enough for the next lane's start.
        float wanted = MathF.Min(v.Keenness * lane.PostedLimit, lane.LimitAt(v.S, v.Segment));
        if (v.Kind is VehicleKind.Lorry or VehicleKind.Bus) wanted = MathF.Min(wanted, 80f / 3.6f);
        if (v.NextLane >= 0)
        {
            float entry = lanes[v.NextLane].SpeedLimits[0];
            wanted = MathF.Min(wanted, MathF.Sqrt(entry * entry + 2f * TrafficNetwork.ComfortBraking * MathF.Max(0f, remaining)));
        }
        wanted = MathF.Max(wanted, 0.5f);

        float speed = v.Speed;
        float a = v.MaxAcceleration;
        float accel = a * (1f - Pow4(speed / wanted));
        if (float.IsFinite(gap))
        {
            float desired = StandstillGap + MathF.Max(0f, speed * Headway + speed * (speed - leadSpeed) / (2f * MathF.Sqrt(a * Braking)));
            float ratio = desired / MathF.Max(gap, 0.1f);
            accel -= a * ratio * ratio;
        }
        accel = Math.Clamp(accel, -9f, a);
        float newSpeed = MathF.Max(0f, speed + accel * dt);
        float move;
        if (v.HitHold > 0f)
        {
            // Hit by the coach: the driver stops and backs off a little, then drives on.
            newSpeed = 0f;
            move = BackOff(i, dt);
        }
        else move = newSpeed * dt;
        if (move > 0f && float.IsFinite(gap) && move > gap - HardGap)
        {
            move = MathF.Max(0f, gap - HardGap);
            newSpeed = move / dt;
        }
        _move[i] = move;
        _newSpeed[i] = newSpeed;
        v.Gap = float.IsFinite(followGap) ? MathF.Max(followGap - move, float.IsNaN(reported) ? float.NegativeInfinity : 0f) : float.PositiveInfinity;

        v.WaitsForCoach = coachAhead && accel < 0f;
        if ((coachAhead || walkerAhead) && newSpeed < 0.3f)
        {
            v.BlockedByCoach += dt;
            if (v.BlockedByCoach > HornAfter && v.HornCooldown <= 0f)
            {
                v.Honking = true;
                v.HornCooldown = HornEvery;
            }
        }
        else v.BlockedByCoach = 0f;
        if (v.HornCooldown > 0f) v.HornCooldown -= dt;
        if (v.HitHold > 0f) v.HitHold -= dt;
    }

    /// <summary>Room to the side a driver wants from an oncoming coach near it, beyond the two half widths, metres.</summary>
    private const float OncomingCoachRoom = 0.3f;

    /// <summary>Extra distance drivers keep from the coach, metres.</summary>
    private const float CoachRoom = 3f;

    // A step backwards along the lane while there is room behind (negative: metres back).
    private float BackOff(int i, float dt)
    {
        ref var v = ref _v[i];
        float step = 0.6f * dt;
        if (v.S - v.Length - step < 0.5f) return 0f;
        for (int j = _laneHead[v.Lane]; j >= 0; j = _laneNext[j])
            if (j != i && _v[j].S < v.S && _v[j].S > v.S - v.Length - step - 2f) return 0f;
        return -step;
    }

    private static float Pow4(float x)
    {
        float x2 = x * x;
        return x2 * x2;
    }

    // Distance from the vehicle's front to the coach when the coach stands in its path, else infinity.
    private static float CoachGap(in TrafficVehicle v, in CoachProbe coach)
    {
        // Looking where its front goes: round a turn the body still points back across it.
        var front = v.Position + v.Forward * (v.Length / 2);
        var ahead = v.Heading;
        var right = new Vector3(-ahead.Z, 0, ahead.X);
        float step = coach.HalfLength * 0.8f;
        float reach = MathF.Max(coach.HalfWidth, step * 0.5f) + 0.3f;
        bool oncoming = Vector3.Dot(coach.Forward, ahead) < -0.5f;
        // A coach swings wide in turns: drivers leave it more room than they leave a car. One
        // coming the other way in its own lane is passed as any vehicle is: with that room a
        // lorry or a bus would stop for it across the centre line.
        float lateral = coach.HalfWidth + v.Width / 2 + (oncoming ? OncomingCoachRoom : 1.2f);
        // Once given the way through a junction a driver carries on unless the coach is right in front;
        // the coach waits for vehicles crossing its way.
        float seeAhead = v.Granted ? 6f : SeeAhead;
        // The three points below lie within `step` of the coach's centre: with that centre
        // further ahead, behind or to the side than any of them may be (and a margin for
        // rounding), none of them is in the way.
        var q = coach.Centre - front;
        float reach0 = Vector3.Dot(q, ahead), side0 = MathF.Abs(Vector3.Dot(q, right));
        if (reach0 > seeAhead + step + 0.5f || reach0 < -1f - step - 0.5f || side0 > lateral + step + 0.5f) return float.PositiveInfinity;
        float best = float.PositiveInfinity;
        for (int k = -1; k <= 1; k++)
        {
            var p = coach.Centre + coach.Forward * (k * step) - front;
            float along = Vector3.Dot(p, ahead);
            if (along < -1f || along > seeAhead) continue;
            // An oncoming coach further off keeps to its own lane as far as this driver can tell.
            if (oncoming && along > 8f) continue;
            if (MathF.Abs(Vector3.Dot(p, right)) > lateral) continue;
            best = MathF.Min(best, along - reach - CoachRoom);
        }
        return best;
    }

    /// <summary>Extra distance drivers keep from the player on foot, metres.</summary>
    private const float WalkerRoom = 2f;

    /// <summary>How far to the side of a vehicle's path the player on foot still counts as in its way, beyond the two half widths, metres.</summary>
    private const float WalkerSideRoom = 0.5f;

    // Distance from the vehicle's front to the player on foot when they stand in its path, else infinity.
    // One already beside the vehicle (walked into its side) is not braked for.
    private static float WalkerGap(in TrafficVehicle v, in CoachProbe walker)
    {
        var p = walker.Centre - (v.Position + v.Forward * (v.Length / 2));
        // Someone on a bridge above or a road below is not in this lane.
        if (MathF.Abs(p.Y) > 3f) return float.PositiveInfinity;
        var ahead = v.Heading;
        float along = p.X * ahead.X + p.Z * ahead.Z;
        if (along < -walker.HalfLength || along > SeeAhead) return float.PositiveInfinity;
        float across = p.Z * ahead.X - p.X * ahead.Z;
        if (MathF.Abs(across) > v.Width / 2 + walker.HalfWidth + WalkerSideRoom) return float.PositiveInfinity;
        return along - walker.HalfLength - WalkerRoom;
    }

    private void Advance(int i, float dt)
    {
        ref var v = ref _v[i];
        var lanes = _net.Lanes;
        v.Speed = _newSpeed[i];
        v.S += _move[i];
        if (_move[i] == 0f && _settled[i] && v.S == _settledAt[i])
        {
            // Standing where the last step left it, heading settled: placing it again gives the
            // same pose, so only the step's before-and-after is brought up to date.
            v.PreviousPosition = v.Position;
            v.PreviousForward = v.Forward;
            return;
        }
        while (v.S > lanes[v.Lane].Length)
        {
            if (v.NextLane < 0)
            {
                Remove(i);
                return;
            }
            v.S -= lanes[v.Lane].Length;
            v.PreviousLane = v.Lane;
            v.Lane = v.NextLane;
            v.Segment = 0;
            var now = lanes[v.Lane];
            if (!now.IsConnector)
            {
                v.Granted = false;
                v.WaitingSince = -1;
            }
            v.NextLane = Choose(now);
        }
        Place(i, snap: false);
    }
}
