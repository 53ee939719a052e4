/*
 * Checks which collider pairs send trigger stay and exit reports, how often, and to whom. Most
 * tests place a coach, whose solid "Body" and trigger "Marker" are separate colliders, against
 * trigger boxes, with ContactProbe recording what each side hears. Reports are counted per pair
 * and per physics step, so the expected totals are pairs times steps. Tests that start from
 * CoachInZone have already run a frame, so they compare against counts taken beforehand or look
 * only at exits.
 */
using static Coachline.Engine.Tests.Physics.PhysicsFixture;

namespace Coachline.Engine.Tests.Physics;

public class TriggerReportTests
{
    /// <summary>
    /// Puts the coach at the centre of a 10 x 5 x 10 zone, so that both its colliders are inside
    /// and make two pairs. The coach's probe sits on the body's object and hears for both child
    /// colliders. The game is returned running, and the caller has to dispose it.
    /// </summary>
    private static (TestGame game, ContactProbe coach, ContactProbe zone, SceneObject coachObj, SceneObject zoneObj) CoachInZone(bool frozen)
    {
        SceneObject coachObj = null, zoneObj = null;
        var game = new TestGame(s =>
        {
            s.Physics.Gravity = Vector3.Zero;
            zoneObj = Box(s, "Zone", Vector3.Zero, new Vector3(10, 5, 10), trigger: true, tag: "Fuel");
            zoneObj.Attach<ContactProbe>();
            coachObj = Coach(s, new Vector3(0, 0, 0), frozen);
            coachObj.Attach<ContactProbe>();
        });
        game.Host.Step();
        return (game, coachObj.Get<ContactProbe>(), zoneObj.Get<ContactProbe>(), coachObj, zoneObj);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_collider_of_a_body_inside_a_trigger_reports_once_per_step_to_both_sides(bool frozen)
    {
        var (game, coach, zone, coachObj, _) = CoachInZone(frozen);
        using var _ = game;
        int before = coach.Stays, zoneBefore = zone.Stays;
        var start = coachObj.Transform.Position;

        Steps(game, 10);

        // Two coach colliders in the zone over 10 steps give 20 reports on each side.
        Assert.Equal(20, coach.Stays - before);
        Assert.Equal(20, zone.Stays - zoneBefore);
        Assert.All(coach.StayNames, n => Assert.Equal("Zone", n));
        // Each stay adds one name, so the earlier count is also the index where the new names
        // begin.
        Assert.Equal(10, zone.StayNames.Skip(zoneBefore).Count(n => n == "Marker"));
        Assert.Equal(10, zone.StayNames.Skip(zoneBefore).Count(n => n == "Body"));
        Assert.Equal(0, coach.Exits);
        if (frozen) Assert.Equal(start, coachObj.Transform.Position);
    }

    /// <summary>
    /// Moving apart ends both pairs, Body and Marker, hence 2 exits. Switching off an object or
    /// collider ends them silently, with no exit.
    /// </summary>
    [Theory]
    [InlineData("move away", 2)]
    [InlineData("deactivate zone", 0)]
    [InlineData("disable zone collider", 0)]
    [InlineData("deactivate coach", 0)]
    public void A_pair_ends_with_an_exit_only_when_the_colliders_move_apart(string how, int exits)
    {
        var (game, coach, zone, coachObj, zoneObj) = CoachInZone(frozen: true);
        using var _ = game;
        Steps(game, 2);
        switch (how)
        {
            case "move away": coachObj.Transform.Position = new Vector3(100, 0, 0); break;
            case "deactivate zone": zoneObj.IsActive = false; break;
            case "disable zone collider": zoneObj.Get<BoxVolume>().Enabled = false; break;
            case "deactivate coach": coachObj.IsActive = false; break;
        }
        // Read after the change, so a single stay in the next five steps would fail the test.
        int stays = coach.Stays;
        Steps(game, 5);

        Assert.Equal(exits, coach.Exits);
        Assert.Equal(stays, coach.Stays);
        if (how == "move away") Assert.Equal(2, zone.Exits);
    }

    [Fact]
    public void Zones_that_have_stood_still_for_a_while_still_report_a_coach_moved_into_them()
    {
        var (game, coach, zone, coachObj, _) = CoachInZone(frozen: true);
        using var _ = game;
        Steps(game, 2);
        coachObj.Transform.Position = new Vector3(100, 0, 0);
        game.Host.RunSeconds(3);
        int stays = coach.Stays;
        coachObj.Transform.Position = Vector3.Zero;
        Steps(game, 2);
        // Two pairs over two steps give 4 stays, although the zone had been left alone for three
        // seconds.
        Assert.Equal(4, coach.Stays - stays);
        // Both exits come from the move away; coming back adds none.
        Assert.Equal(2, zone.Exits);
    }

    [Fact]
    public void A_reactivated_zone_reports_again_without_an_exit_in_between()
    {
        var (game, coach, _, _, zoneObj) = CoachInZone(frozen: true);
        using var _ = game;
        zoneObj.IsActive = false;
        Steps(game, 2);
        zoneObj.IsActive = true;
        int stays = coach.Stays;
        Steps(game, 3);
        Assert.Equal(6, coach.Stays - stays);
        Assert.Equal(0, coach.Exits);
    }

    [Fact]
    public void A_stay_report_that_deactivates_the_zone_silences_the_rest_of_its_pairs()
    {
        var (game, coach, _, coachObj, zoneObj) = CoachInZone(frozen: true);
        using var _ = game;
        var closer = coachObj.Attach<ZoneCloser>();
        Steps(game, 3);
        // Body and Marker both overlap the zone, so without the silencing this would be 2: the
        // first report switches the zone off before the second pair of the same step is delivered.
        Assert.Equal(1, closer.Reports);
        Assert.False(zoneObj.IsActive);
        Assert.Equal(0, coach.Exits);
    }

    /// <summary>
    /// Switches off the object it is told about from inside the callback, which changes the scene
    /// while the step's reports are still being handed out.
    /// </summary>
    private sealed class ZoneCloser : Behaviour
    {
        public int Reports;
        public override void OnTriggerStay(Collider other)
        {
            Reports++;
            other.Object.IsActive = false;
        }
    }

    [Fact]
    public void Static_colliders_pair_only_with_colliders_of_a_body_and_are_tracked_where_they_are_moved()
    {
        SceneObject walker = null, seats = null, bystander = null;
        using var game = new TestGame(s =>
        {
            s.Physics.Gravity = Vector3.Zero;
            var coach = Coach(s, new Vector3(0, 0, 0), frozen: true);
            // Lies inside the coach's own Body box, so the exact stay count below also shows that
            // colliders of one body do not report each other.
            seats = Box(s, "Seats", new Vector3(0, 0, -1), new Vector3(1, 1, 1), trigger: true, parent: coach);
            seats.Attach<ContactProbe>();
            walker = Box(s, "Walker", new Vector3(20, 0, 0), new Vector3(0.5f, 1.8f, 0.5f), tag: "Pessanger");
            walker.Attach<ContactProbe>();
            // Two static colliders overlapping each other never report.
            bystander = Box(s, "Bystander", new Vector3(20, 0, 0), new Vector3(3, 3, 3), trigger: true);
            bystander.Attach<ContactProbe>();
        });
        Steps(game, 3);
        Assert.Equal(0, walker.Get<ContactProbe>().Stays);
        Assert.Equal(0, bystander.Get<ContactProbe>().Stays);

        walker.Transform.Position = new Vector3(0, 0, -1);
        Steps(game, 2);

        var seatProbe = seats.Get<ContactProbe>();
        Assert.Equal(2, seatProbe.Stays);
        Assert.All(seatProbe.StayNames, n => Assert.Equal("Walker", n));
        // Counts by name, since the walker now stands inside the coach's solid box as well as the
        // seats.
        Assert.Equal(2, walker.Get<ContactProbe>().StayNames.Count(n => n == "Seats"));
    }
    // Two frozen coaches nose to tail, the first one's marker (a trigger) inside the second one's
    // body, and a third far away made before, between or after them: the pair reports every step
    // to both bodies, whatever the order the bodies were made in, and the far one hears nothing.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_trigger_on_one_body_reports_the_collider_of_another_it_overlaps(int farAt)
    {
        SceneObject front = null, back = null, far = null;
        using var game = new TestGame(s =>
        {
            s.Physics.Gravity = Vector3.Zero;
            for (int k = 0; k < 3; k++)
            {
                // farAt is the far coach's place in the order of creation: 0 gives far, front,
                // back; 1 gives front, far, back; 2 gives front, back, far.
                if (k == farAt) far = Coach(s, new Vector3(40, 0, 0), frozen: true);
                else if (front == null) front = Coach(s, Vector3.Zero, frozen: true);
                else back = Coach(s, new Vector3(0, 0, 3), frozen: true);
            }
            foreach (var c in new[] { front, back, far }) c.Attach<ContactProbe>();
        });
        game.Host.Step();
        Steps(game, 5);
        var (f, b, x) = (front.Get<ContactProbe>(), back.Get<ContactProbe>(), far.Get<ContactProbe>());
        // Front's marker spans z 1.35 to 1.65 and back's body z 1 to 5, the only trigger overlap,
        // so there is one report per step. The sixth may come from the frame run before the five
        // counted steps.
        Assert.InRange(f.Stays, 5, 6);
        Assert.All(f.StayNames, n => Assert.Equal("Body", n));
        Assert.Equal(f.Stays, b.Stays);
        Assert.All(b.StayNames, n => Assert.Equal("Marker", n));
        Assert.Equal(0, x.Stays);
    }

    // The zones round a body are gathered once and kept while it drives on: zones that appear,
    // move in from afar, move away or go are reported exactly while they overlap it.
    [Fact]
    public void A_driving_body_meets_exactly_the_zones_over_it_as_they_come_move_and_go()
    {
        var zones = new List<SceneObject>();
        SceneObject coachObj = null;
        using var game = new TestGame(s =>
        {
            s.Physics.Gravity = Vector3.Zero;
            for (int k = 0; k < 12; k++) zones.Add(Box(s, "Zone" + k, new Vector3(3 * k + 0.25f, 0, 0), Vector3.One, trigger: true));
            zones.Add(Box(s, "Far", new Vector3(-100, 0, 0), Vector3.One, trigger: true));
            coachObj = Coach(s, Vector3.Zero, frozen: true);
            coachObj.Attach<ContactProbe>();
        });
        Steps(game, 1);
        var probe = coachObj.Get<ContactProbe>();

        // The coach's solid box is 2 m wide and 4 m long; the zones are 1 m cubes, off the half-metre grid it drives on.
        bool Over(SceneObject z)
        {
            // Limits are the summed half sizes: 1 + 0.5 across and up, 2 + 0.5 along. The zones'
            // quarter-metre offset makes X distances such as 1.25 or 1.75, never exactly 1.5, so
            // no result hangs on faces that just touch.
            var d = z.Transform.Position - coachObj.Transform.Position;
            return MathF.Abs(d.X) < 1.5f && MathF.Abs(d.Y) < 1.5f && MathF.Abs(d.Z) < 2.5f;
        }
        void DriveOn(int steps)
        {
            for (int n = 0; n < steps; n++)
            {
                coachObj.Transform.Position += new Vector3(0.5f, 0, 0);
                probe.StayNames.Clear();
                Steps(game, 1);
                // IsDestroyed is tested first, so the transform of a destroyed zone is not read.
                var expected = zones.Where(z => !z.IsDestroyed && Over(z)).Select(z => z.Name).OrderBy(x => x);
                // Distinct is needed because Body and Marker can both report the same zone in one
                // step. Marker lies within Body's box, so it adds no zones of its own.
                Assert.Equal(expected, probe.StayNames.Distinct().OrderBy(x => x));
            }
        }

        DriveOn(8);
        // The coach is at x = 4 and the zone at 6.25, so it is first met on the second step, at x
        // = 5 (distance 1.25).
        zones.Add(Box(game.Scene, "New", coachObj.Transform.Position + new Vector3(2.25f, 0, 0), Vector3.One, trigger: true));
        DriveOn(4);
        // Stood at x = 15.25, where the last drive, from x = 10 to 15, would have met it.
        zones[5].Transform.Position = new Vector3(-50, 0, 0); // the one just ahead is taken away
        DriveOn(4);
        zones[12].Transform.Position = coachObj.Transform.Position + new Vector3(1.25f, 0, 1f); // "Far" comes in under it
        DriveOn(4);
        // At x = 10 this picks "Zone3" at 9.25; the name test keeps "Far", now at the same X, out
        // of the choice.
        var gone = zones.First(z => Over(z) && z.Name.StartsWith("Zone"));
        game.Scene.Destroy(gone);
        Steps(game, 1); // destroyed at the end of the frame after this step
        DriveOn(10);
        Assert.True(probe.Stays > 0);
    }
}
