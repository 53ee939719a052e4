/*
 * Checks how touches by the coach are counted, at two levels. One test steps a
 * PedestrianSimulation by hand, sliding a coach probe along a line through a walker, and reads
 * CoachTouches. The other loads a small scene through GameTestHost, drives a physics body into a
 * wall by setting its velocity, and reads the DrivingRecord's score. Both go through touching,
 * clearing and touching again in that order, so the distances and pauses decide the expected
 * counts. The scene test sets process-wide run state, which is why the class joins the collection.
 */
namespace Coachline.Game.Tests.Traffic;

// The driving record's count of the coach's touches of walkers and of the static world.
[Collection(RunStateCollection.Name)]
public class CollisionRecordTests
{
    private const float Dt = 0.02f;

    [Fact]
    public void A_walker_the_coach_runs_into_counts_once_per_touch_staggers_and_is_never_inside_the_body()
    {
        var layout = WorldLayout.Create();
        var paths = new PedestrianPaths(layout);
        var sim = new PedestrianSimulation(paths, 2, seed: 1);
        // A walker who hardly moves, so that the coach's passes meet it.
        int w = sim.Spawn(0, 10f, 0.01f);
        sim.Step(Dt, CoachProbe.None);
        var at = sim.Walkers[w].Position;
        var forward = sim.Walkers[w].Forward;
        var across = new Vector3(-forward.Z, 0, forward.X);
        // The coach creeps across the walker's line, over it and on, twice; then stands clear.
        bool staggered = false;
        CoachProbe CoachAt(float x) => new(true, at + across * x, across, 6f, 1.3f);
        void Pass(float from, float to, float seconds)
        {
            // The first pass has 600 steps over 30 m, so the coach moves 5 cm a step and cannot
            // jump over the walker.
            for (int k = 0, n = (int)(seconds / Dt); k < n; k++)
            {
                var coach = CoachAt(from + (to - from) * k / n);
                sim.Step(Dt, coach);
                var d = sim.Walkers[w].Position - coach.Centre;
                // The limits are the probe's 6 and 1.3 half extents plus 0.2 m; being within both
                // at once means inside.
                Assert.False(MathF.Abs(Vector3.Dot(d, across)) < 6.2f && MathF.Abs(Vector3.Dot(d, forward)) < 1.5f, $"walker inside the coach at {d}");
                staggered |= sim.Walkers[w].Stagger > 0f;
            }
        }
        Pass(-15f, 15f, 12f);
        Assert.Equal(1, sim.CoachTouches);
        Assert.True(staggered);
        // Starts at 15, already clear of the walker, and moves off, so only the return pass adds a
        // touch.
        Pass(15f, 40f, 4f);
        Pass(40f, -15f, 16f);
        Assert.Equal(2, sim.CoachTouches);
    }

    /// <summary>
    /// Counts raw contact callbacks, to compare with the touches the record makes of them.
    /// </summary>
    private sealed class Bumps : Behaviour
    {
        public int Count;
        public override void OnCollision(Collision collision) => Count++;
    }

    [Theory]
    [InlineData("building", 1, 2)]
    [InlineData("ground", 0, 0)]
    [InlineData("vehicle", 0, 0)]
    public void A_touch_of_the_static_world_counts_once_however_it_bounces_and_never_changes_coins(string what, int firstTouch, int afterSecond)
    {
        SceneObject coach = null;
        DrivingRecord record = null;
        // Start loads the scene before it returns, so coach and record are assigned by the time
        // they are used below.
        using var game = GameTestHost.Start(s =>
        {
            s.Physics.Gravity = Vector3.Zero;
            coach = s.Create("Coach");
            coach.Transform.Position = new Vector3(0, 1, 0);
            var rb = coach.Attach<PhysicsBody>();
            rb.Mass = 1000;
            var hull = s.Create("Hull", coach);
            hull.Attach<BoxVolume>().Size = new Vector3(2.5f, 2, 10);
            record = s.Create("Record").Attach<DrivingRecord>();
            coach.Attach<CoachWorldContact>().Record = record;
            coach.Attach<Bumps>();
            var colliders = s.Create("WorldColliders");
            var wall = s.Create(what == "ground" ? "Ground" : what == "vehicle" ? "TrafficVehicleSolid0" : "Solid", colliders);
            // The wall's near face is at z = -11.5 and the hull's front at -5, leaving 6.5 m to
            // close.
            wall.Transform.Position = new Vector3(0, 1, -12);
            wall.Attach<BoxVolume>().Size = new Vector3(20, 4, 1);
            if (what == "vehicle") wall.Attach<TrafficVehicleContact>();
        }, before: prefs => prefs.SetInt(PrefKeys.TotalCoins, 250));
        var body = coach.Get<PhysicsBody>();
        game.RunSeconds(0.5);
        MyStaticMannager.Timmer = true;
        game.RunSeconds(0.1);
        // Into the wall, a quick bounce back and in again: one touch.
        body.Velocity = new Vector3(0, 0, -6);
        Assert.True(game.RunUntil(() => coach.Get<Bumps>().Count > 0, 600));
        // Each bounce backs off at most about 0.48 m, then has 0.8 m of travel to meet the wall
        // again.
        for (int bounce = 0; bounce < 2; bounce++)
        {
            body.Velocity = new Vector3(0, 0, 4);
            game.RunSeconds(0.12);
            body.Velocity = new Vector3(0, 0, -4);
            game.RunSeconds(0.2);
        }
        // Without a repeated contact, the single count below would prove nothing about bounces.
        Assert.True(coach.Get<Bumps>().Count >= 2, $"{coach.Get<Bumps>().Count} contacts");
        Assert.Equal(firstTouch, record.Score.BuildingCollisions);
        // Away, a pause, and in again: a second touch.
        body.Velocity = new Vector3(0, 0, 4);
        game.RunSeconds(1);
        body.Velocity = Vector3.Zero;
        game.RunSeconds(1.5);
        body.Velocity = new Vector3(0, 0, -6);
        game.RunSeconds(2);
        Assert.Equal(afterSecond, record.Score.BuildingCollisions);
        Assert.Equal(0, record.Score.VehicleCollisions + record.Score.PedestrianCollisions);
        Assert.Equal(250, game.Prefs.GetInt(PrefKeys.TotalCoins));
    }
}
