using Coachline.Game.Autopilot;

namespace Coachline.Game.Tests.Traffic;

public class NearbyPlacesTests
{
    // Every place within reach (flat) of the centre is answered, once, in ascending order.
    private static void AssertCovers(IReadOnlyList<Vector3> places, ReadOnlySpan<int> answer, Vector3 centre, float reach, string where)
    {
        for (int k = 1; k < answer.Length; k++) Assert.True(answer[k - 1] < answer[k], $"{where}: not ascending at {k}");
        var set = new HashSet<int>(answer.ToArray());
        for (int i = 0; i < places.Count; i++)
        {
            float dx = places[i].X - centre.X, dz = places[i].Z - centre.Z;
            if (dx * dx + dz * dz <= reach * reach) Assert.True(set.Contains(i), $"{where}: place {i} at {MathF.Sqrt(dx * dx + dz * dz)} m of reach {reach} left out");
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2700f, -1900f)]
    public void A_look_answers_every_place_within_reach_however_the_centre_wanders(float x0, float z0)
    {
        var origin = new Vector3(x0, 0f, z0);
        var rng = new Random(7);
        var places = new List<Vector3>();
        for (int i = 0; i < 400; i++) places.Add(origin + new Vector3(rng.NextSingle() * 600f - 300f, rng.NextSingle() * 20f, rng.NextSingle() * 600f - 300f));
        var near = new NearbyPlaces(places);
        float[] reaches = { 0f, 12f, 60f, 70f, 141.5f, 30f };
        var at = origin;
        float heading = 0f;
        for (int look = 0; look < 3000; look++)
        {
            heading += rng.NextSingle() * 0.6f - 0.3f;
            at += new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * (rng.NextSingle() * 6f);
            // Now and then a jump, as when the coach is put at another start.
            if (look % 500 == 499) at = origin + new Vector3(rng.NextSingle() * 400f - 200f, 0f, rng.NextSingle() * 400f - 200f);
            float reach = reaches[look % reaches.Length];
            AssertCovers(places, near.Within(at, reach), at, reach, $"look {look}");
        }
        // The kept answer is what saves the work: far fewer gatherings than looks.
        Assert.True(near.Gathers < 600, $"{near.Gathers} gatherings");

        // On a line of places a metre apart, looks marching along it find the places exactly at
        // their reach, through every gathering.
        var line = new List<Vector3>();
        for (int i = 0; i <= 400; i++) line.Add(origin + new Vector3(i, 0f, 0f));
        var alongLine = new NearbyPlaces(line);
        for (int k = 0; k <= 300; k++)
        {
            var c = origin + new Vector3(k, 0f, 0f);
            var answer = alongLine.Within(c, 20f);
            AssertCovers(line, answer, c, 20f, $"line look {k}");
            Assert.Contains(Math.Min(400, k + 20), answer.ToArray());
        }

        // A centre or reach that is no number, or a reach below zero, answers everything, and
        // the next ordinary look is answered afresh.
        foreach (var (c, r) in new[] { (new Vector3(float.NaN, 0, 0), 10f), (origin, float.NaN), (origin, float.PositiveInfinity), (origin, -5f) })
            Assert.Equal(places.Count, near.Within(c, r).Length);
        AssertCovers(places, near.Within(origin, 25f), origin, 25f, "after a look at everything");
    }

    [Fact]
    public void Only_the_places_kept_are_answered()
    {
        var places = new List<Vector3> { Vector3.Zero, new(5, 0, 0), new(10, 0, 0), new(500, 0, 0) };
        var near = new NearbyPlaces(places, i => i != 1);
        Assert.Equal(new[] { 0, 2 }, near.Within(Vector3.Zero, 20f).ToArray());
        Assert.Equal(new[] { 0, 2, 3 }, near.Within(Vector3.Zero, float.NaN).ToArray());
    }

    // The traffic looks only at the junctions and zebras near the coach; the same simulation made
    // to look at every one of them steps exactly alike: same vehicles, same lights, same boxes
    // held for the coach, and the same clear road ahead of it, step after step. The coach drives
    // a town's lanes fast and slow (the box it holds reaches further at speed) while walkers come
    // and go on the zebras, in traffic and alone. With each look gathering only what lies within its own reach, a reach
    // too short for what the look is for shows at once.
    [Theory]
    [InlineData(false, 44)]
    [InlineData(true, 44)]
    // Alone on the roads the coach is what changes the lights, and a red is what stops it.
    [InlineData(true, 0)]
    public void The_traffic_steps_the_same_looking_near_the_coach_as_looking_everywhere(bool tight, int vehicles)
    {
        var near = new TrafficSimulation(new TrafficNetwork(WorldLayout.Create()), vehicles, seed: 3) { LooksTight = tight };
        var everywhere = new TrafficSimulation(new TrafficNetwork(WorldLayout.Create()), vehicles, seed: 3) { LooksEverywhere = true };
        var net = near.Network;
        // The coach's way: along the lanes from one that ends at a town's lights, straight on where it can.
        int lane = net.Lanes.First(l => !l.IsConnector && l.EndJunction >= 0 && net.Junctions[l.EndJunction].Signalled && l.Length > 60f).Index;
        float s = 0f;
        int segment = 0;
        var rng = new Random(11);
        var points = new Vector3[16];
        var directions = new Vector3[16];
        int held = 0, reachedFar = 0;
        float lastClear = float.PositiveInfinity;
        const float dt = 0.02f;
        for (int step = 0; step < 6000; step++)
        {
            // Fast and slow in turn, standing where the road ahead is not clear (a red light, a zebra, a queue).
            float speed = lastClear < 10f ? 0f : step / 500 % 2 == 0 ? 22f : 8f;
            s += speed * dt;
            while (s > net.Lanes[lane].Length)
            {
                s -= net.Lanes[lane].Length;
                var next = net.Lanes[lane].Next;
                lane = next.Length == 0 ? lane : next[next.Length / 2];
                segment = 0;
            }
            var centre = net.Lanes[lane].PointAt(s, ref segment, out var forward);
            var coach = new CoachProbe(true, centre, forward, 6f, 1.3f, speed);
            if (step % 50 == 0)
                for (int z = 0; z < net.Crossings.Count; z++)
                {
                    int on = rng.Next(10) == 0 ? 1 : 0;
                    net.Crossings[z].WalkersOn = on;
                    everywhere.Network.Crossings[z].WalkersOn = on;
                }
            double time = near.Time + dt;
            near.Step(dt, time, coach);
            everywhere.Step(dt, time, coach);

            for (int i = 0; i < near.Capacity; i++)
                Assert.True(near.Vehicles[i].Equals(everywhere.Vehicles[i]), $"step {step}: vehicle {i} differs");
            for (int j = 0; j < net.Junctions.Count; j++)
            {
                TrafficJunction a = net.Junctions[j], b = everywhere.Network.Junctions[j];
                Assert.True(a.CoachInside == b.CoachInside && a.WaitingAxes == b.WaitingAxes && a.InBox == b.InBox
                    && a.LightFor(0) == b.LightFor(0) && a.LightFor(1) == b.LightFor(1), $"step {step}: junction {j} differs");
                if (a.CoachInside)
                {
                    held++;
                    if (Vector3.Distance(a.Position, centre) > a.Radius + 6f + 25f) reachedFar++;
                }
            }

            // The clear road ahead along the coach's way, as the autopilot asks for it.
            int sampleLane = lane, sampleSegment = 0;
            float along = s + 5f;
            for (int k = 0; k < points.Length; k++, along += 3f)
            {
                while (along > net.Lanes[sampleLane].Length && net.Lanes[sampleLane].Next.Length > 0)
                {
                    along -= net.Lanes[sampleLane].Length;
                    var next = net.Lanes[sampleLane].Next;
                    sampleLane = next[next.Length / 2];
                    sampleSegment = 0;
                }
                points[k] = net.Lanes[sampleLane].PointAt(along, ref sampleSegment, out directions[k]);
            }
            float clearNear = near.ClearDistance(points, directions, 3f, 1.3f, speed, out int blockerNear);
            float clearAll = everywhere.ClearDistance(points, directions, 3f, 1.3f, speed, out int blockerAll);
            lastClear = clearAll;
            Assert.True(clearNear.Equals(clearAll) && blockerNear == blockerAll, $"step {step}: clear road {clearNear}/{blockerNear} against {clearAll}/{blockerAll}");
            Assert.Equal(CoachAutopilot.AnyInBox(everywhere, points.AsSpan(0, 5)), CoachAutopilot.AnyInBox(near, points.AsSpan(0, 5)));
        }
        // The run went through boxes held for the coach, some from beyond the slow reach.
        Assert.True(held > 100 && reachedFar > 0, $"held {held}, from far {reachedFar}");
    }

    // Walkers appear only at places near the coach; looking at every place gives the same walkers
    // in the same slots at the same spots, as the coach crosses every town and jumps between them.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walkers_appear_the_same_looking_near_the_coach_as_looking_everywhere(bool tight)
    {
        var layout = WorldLayout.Create();
        PedestrianSimulation Make() => new(new PedestrianPaths(layout, new TrafficNetwork(layout)), 20, seed: 5);
        var near = Make();
        near.LooksTight = tight;
        var everywhere = Make();
        everywhere.LooksEverywhere = true;
        var towns = layout.Cities.Select(c => c.Centre).ToArray();
        int step = 0;
        foreach (var town in towns)
            for (int k = 0; k < 1500; k++, step++)
            {
                var coach = new CoachProbe(true, town + new Vector3(-150f + k * 0.2f, 0f, 50f), Vector3.UnitX, 6f, 1.3f, 10f);
                near.Step(0.02f, coach);
                everywhere.Step(0.02f, coach);
                for (int i = 0; i < near.Capacity; i++)
                    Assert.True(near.Walkers[i].Equals(everywhere.Walkers[i]), $"step {step}: walker {i} differs");
            }
        Assert.Equal(everywhere.Spawned, near.Spawned);
        Assert.True(near.Spawned > 60, $"{near.Spawned} appeared");
    }

    // Whether a line of points ahead touches a junction's box: the autopilot looks only at the
    // junctions near the first point; lines that end just inside or just outside each box give the
    // answer a look at every junction gives (nothing is gathered beyond the look's reach, so a
    // reach too short shows).
    [Fact]
    public void A_line_ahead_is_in_a_box_exactly_when_a_look_at_every_junction_says_so()
    {
        var sim = new TrafficSimulation(new TrafficNetwork(WorldLayout.Create()), 4, seed: 1) { AutoSpawn = false, LooksTight = true };
        var junctions = sim.Network.Junctions;
        var points = new Vector3[5];
        int inside = 0;
        foreach (var jn in junctions)
            for (int d = 0; d < 8; d++)
                foreach (float end in new[] { jn.Radius - 0.01f, jn.Radius + 0.01f })
                {
                    var dir = new Vector3(MathF.Sin(d * MathF.PI / 4), 0f, MathF.Cos(d * MathF.PI / 4));
                    // Coming in towards the middle: the first point furthest off, the last at `end`.
                    for (int k = 0; k < points.Length; k++) points[k] = jn.Position + dir * (end + (points.Length - 1 - k) * 3f);
                    bool every = false;
                    foreach (var other in junctions)
                        foreach (var p in points)
                            every |= (p.X - other.Position.X) * (p.X - other.Position.X) + (p.Z - other.Position.Z) * (p.Z - other.Position.Z) < other.Radius * other.Radius;
                    Assert.Equal(every, CoachAutopilot.AnyInBox(sim, points));
                    if (every) inside++;
                }
        Assert.True(inside >= junctions.Count * 8, $"{inside} lines inside a box");
    }
}
