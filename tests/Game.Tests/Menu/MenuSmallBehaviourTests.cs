/*
 * Tests two small menu components in scenes of their own, without the menu controller: the
 * turntable that rotates a coach and the player of the click sound. Both run through GameTestHost
 * and are judged by their results, a final pose and the audio event history.
 */
namespace Coachline.Game.Tests.Menu;

[Collection(RunStateCollection.Name)]
public class MenuSmallBehaviourTests
{
    [Fact]
    public void The_turntable_turns_its_coach_about_its_own_up_axis_every_physics_step()
    {
        BusRotation rotation = null;
        using var game = GameTestHost.Start(s =>
        {
            var coach = s.Create("GarageCoach0");
            // Tilted, so that turning about the world's up axis would give a different pose.
            coach.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
            rotation = coach.Attach<BusRotation>();
        }, frameTime: Clock.FixedStep);
        // With the frame time equal to the fixed step, one frame makes one physics step, so 50
        // frames give the 50 steps checked below.
        var rt = game.Runtime;
        var host = game.Host;
        host.Step();
        var start = rotation.Transform.Rotation;
        long stepsBefore = rt.Clock.PhysicsStepCount;

        host.RunFrames(50);

        long steps = rt.Clock.PhysicsStepCount - stepsBefore;
        Assert.Equal(50, steps);
        // 50 steps of 10 × 0.017453292 degrees each: 8.726646 degrees in all.
        var expected = start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 8.726646f * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows a difference of about 0.16 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rotation.Transform.Rotation)) > 0.999999f);
        // Turning about its own up axis leaves that axis in place; a turn about the world's axis
        // would swing the tilted one round.
        Assert.True(Vector3.Distance(start.Up(), rotation.Transform.Up) < 1e-4f);
    }

    [Fact]
    public void The_click_sound_plays_overlapping_one_shots_on_the_source_of_its_own_object()
    {
        var click = new SoundClip("click", new float[2205]);
        MyMusicMannager player = null;
        SoundSource own = null;
        using var game = GameTestHost.Start(s =>
        {
            var o = s.Create("MyMusicMannager");
            own = o.Attach<SoundSource>();
            player = o.Attach<MyMusicMannager>();
            // Wired to a source on another object on purpose: after the first step the player must
            // have replaced it with its own.
            player.MyAudioSource = s.Create("Elsewhere").Attach<SoundSource>();
            player.MyClickSound = click;
        });
        var rt = game.Runtime;
        game.Step();

        player.OnClickSoundBtnFunction();
        player.OnClickSoundBtnFunction();

        Assert.Same(own, player.MyAudioSource);
        var shots = rt.Audio.History.Where(e => e.Kind == AudioEventKind.OneShot).ToList();
        Assert.Equal(2, shots.Count);
        Assert.All(shots, e => Assert.True(e.Source == own && e.Clip == click));
        // A second click must not cut off the first, so no stop may appear in the history.
        Assert.DoesNotContain(rt.Audio.History, e => e.Kind == AudioEventKind.Stop);
    }
}

/// <summary>
/// Gives a stored rotation its up axis, so that a pose saved earlier can be compared with the live
/// Transform.Up.
/// </summary>
internal static class QuaternionAxes
{
    public static Vector3 Up(this Quaternion q) => Vector3.Transform(Vector3.UnitY, q);
}
