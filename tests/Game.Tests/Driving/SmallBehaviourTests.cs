/*
 * Tests small behaviours of the driving scene one at a time: a follower, a pressable control, a
 * walking player, the bus collision sound and a walking passenger. Start builds a scene around a
 * single object with the behaviour attached, and each test then steps the game and compares
 * positions, inputs or sounds with values worked out from speed and frame time. The constructor
 * resets the static run state, which the passenger test changes by hand.
 */
namespace Coachline.Game.Tests.Driving;

[Collection(RunStateCollection.Name)]
public sealed class SmallBehaviourTests : IDisposable
{
    private GameTestHost _game;

    public SmallBehaviourTests() => MyStaticMannager.ResetRunState();

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// The callback runs while the scene is being built, when _game is not assigned yet, so set-up
    /// code must use the scene it is given. It can add further objects and fill fields before the
    /// first frame.
    /// </summary>
    private T Start<T>(Action<Scene, T> setUp = null, string name = "Thing") where T : Behaviour, new()
    {
        T behaviour = null;
        _game = GameTestHost.Start(s =>
        {
            behaviour = s.Create(name).Attach<T>();
            setUp?.Invoke(s, behaviour);
        });
        return behaviour;
    }

    [Fact]
    public void DestroyByDistance_travels_at_its_speed_and_stops_once_closer_than_its_distance()
    {
        var mover = Start<DestroyByDistance>((s, d) =>
        {
            d.target = s.Create("Target").Transform;
            d.target.Position = new Vector3(10, 0, 0);
            d.distanceToDestroy = 2;
        });
        _game.RunSeconds(1);
        Assert.Equal(1f, mover.Transform.Position.X, 3);
        // The distance is measured before the frame's move.
        Assert.Equal(10f - mover.Transform.Position.X + 1f / 60f, mover.distance, 4);

        // The way to the stopping distance is 8 units at 1 unit a second, so 11 s in total are
        // more than enough.
        _game.RunSeconds(10);
        float x = mover.Transform.Position.X;
        // The mover stops in the first frame that finds it closer than 2, so it can overshoot by
        // at most one frame's move, 1/60.
        Assert.InRange(10 - x, 2f - 1f / 60f, 2f);
        Assert.Equal(10 - x, mover.distance, 4);
        _game.Step(30);
        Assert.Equal(x, mover.Transform.Position.X);

        // At exactly the distance it still moves; a target that moves away pulls it on.
        mover.Transform.Position = new Vector3(8, 0, 0);
        _game.Step();
        Assert.True(mover.Transform.Position.X > 8);
        mover.target.Position = new Vector3(20, 0, 0);
        _game.Step();
        // One frame's move from 8 gives about 8.017 and two give about 8.033, so passing 8.02
        // needs the second move.
        Assert.True(mover.Transform.Position.X > 8.02f);
    }

    [Fact]
    public void IsPressing_ramps_up_while_held_and_falls_back_after_release()
    {
        var control = Start<IsPressing>();
        _game.Step();
        control.OnPress(true);
        _game.Step(6);
        // Six frames give 0.3, which is 0.05 a frame or 3 a second.
        Assert.Equal(0.3f, control.input, 4);
        // Without a limit 36 frames would reach 1.8; the value must stop at 1.
        _game.Step(30);
        Assert.Equal(1f, control.input);

        control.OnPointerUp();
        Assert.False(control.pressing);
        _game.Step(10);
        Assert.Equal(0.5f, control.input, 4);
        // Ten frames after release brought the value to 0.5, so 60 more would go far below zero if
        // it were not held there.
        _game.Step(60);
        Assert.Equal(0f, control.input);

        control.OnPointerDown();
        _game.Step(6);
        // No frame runs after this, so disabling itself must drop the press and the input of about
        // 0.3, without the slow fall of a release.
        control.Enabled = false;
        Assert.False(control.pressing);
        Assert.Equal(0f, control.input);
    }

    [Fact]
    public void PlayerMove_limits_the_applied_pitch_but_keeps_the_excess()
    {
        // The camera object is only made a child and cam is left unset. The check of cam below
        // shows that the walker finds it by itself.
        var walker = Start<PlayerMove>((s, m) => s.Create("Camera", m.Object));
        var input = _game.Runtime.Input;
        Assert.False(input.CursorVisible);
        Assert.Equal("Camera", walker.cam.Object.Name);

        // A raw "Mouse Y" of +10 a frame asks for 10 * 5 * 2 = 100 degrees; smoothing applies half the change at once.
        for (int i = 0; i < 4; i++)
        {
            input.MouseDelta = new Vector2(0, 100);
            _game.Step();
        }
        Assert.True(walker.mouseLook.Y > 70);
        Assert.Equal(70f, PitchUp(walker.cam), 2);

        // Records that the loop met the case that matters: the view is already turning down, yet
        // the stored angle is still above 70 and the camera has to stay at its limit.
        bool heldWhileComingDown = false;
        for (int i = 0; i < 12; i++)
        {
            input.MouseDelta = new Vector2(0, -100);
            _game.Step();
            Assert.Equal(Math.Clamp(walker.mouseLook.Y, -70f, 70f), PitchUp(walker.cam), 2);
            if (walker.smoothV.Y < 0 && walker.mouseLook.Y > 70) heldWhileComingDown = true;
        }
        Assert.True(heldWhileComingDown);
        Assert.True(walker.mouseLook.Y < 70);

        // Moving the mouse right turns the walker right (+X).
        input.MouseDelta = new Vector2(100, 0);
        _game.Step();
        Assert.True(walker.Transform.Forward.X > 0.5f);
    }

    [Theory]
    [InlineData(Key.W, false, 0, -10)]
    [InlineData(Key.W, true, 0, -10)]   // the run key does not speed up forward movement
    [InlineData(Key.D, false, 10, 0)]
    [InlineData(Key.D, true, 20, 0)]
    public void PlayerMove_walks_forward_at_the_strafing_speed_and_runs_sideways_only(Key key, bool shift, float vx, float vz)
    {
        var walker = Start<PlayerMove>((s, m) => m.cam = s.Create("Eye", m.Object).Transform);
        var input = _game.Runtime.Input;
        input.Inject(key, true);
        input.Inject(Key.LeftShift, shift);
        // The keyboard axis needs a third of a second to reach full tilt.
        _game.RunSeconds(0.5);
        // Measuring starts once the axis is at full tilt, so the distance covered in one second
        // equals the speed.
        var from = walker.Transform.Position;
        _game.RunSeconds(1);
        var v = walker.Transform.Position - from;
        Assert.Equal(vx, v.X, 1);
        Assert.Equal(vz, v.Z, 1);
        Assert.Equal(0f, v.Y);

        input.Inject(Key.Escape, true);
        _game.Step();
        Assert.True(input.CursorVisible);
    }

    [Fact]
    public void Bus_plays_the_collision_sound_on_every_bump()
    {
        // The bus is handed no reference to the sound player; the object's name is what connects
        // them.
        var bus = Start<MyBusScript>((s, _) =>
        {
            var player = s.Create(DrivingObjectNames.MyMusicMannager);
            player.Attach<SoundSource>();
            player.Attach<MyGamePlayMusicMannager>().CollisionSound = new SoundClip("bump", new float[100]);
        });
        _game.Step();
        // Clears sounds from the set-up frame, so that only the two bumps are counted.
        _game.Runtime.Audio.ClearHistory();
        bus.OnCollision(new Collision());
        bus.OnCollision(new Collision());
        Assert.Equal(2, _game.Runtime.Audio.History.Count(e => e.Kind == AudioEventKind.OneShot && e.Clip.Name == "bump"));
    }

    [Fact]
    public void A_walker_enabled_in_a_later_run_moves_from_the_first_frame()
    {
        var walker = Start<HumanMove>((s, h) =>
        {
            h.EndPosition = s.Create("Door").Transform;
            h.EndPosition.Position = new Vector3(0, 0, -1);
            h.Speed = 6;
            h.Object.Attach<FlagAnimator>();
        });
        // Left true by a door opened in an earlier run.
        MyStaticMannager.IsHumanMove = true;
        // At speed 6 a frame of 1/60 s covers 0.1, and the target lies towards -Z.
        _game.Step();
        Assert.Equal(-0.1f, walker.Transform.Position.Z, 4);
        Assert.True(walker.anim.GetFlag(AnimatorFlags.Walk));
        // Facing the target: forward is -Z.
        Assert.True(Vector3.Dot(walker.Transform.Forward, -Vector3.UnitZ) > 0.999f);
        // 20 frames would cover 2 units but the target is only 1 away, so the walker must end
        // exactly on it.
        _game.Step(20);
        Assert.Equal(new Vector3(0, 0, -1), walker.Transform.Position);

        MyStaticMannager.IsHumanMove = false;
        walker.EndPosition.Position = new Vector3(5, 0, 0);
        _game.Step(5);
        Assert.Equal(new Vector3(0, 0, -1), walker.Transform.Position);
    }

    // Degrees the camera looks above the horizon (forward is -Z).
    private static float PitchUp(Transform cam)
    {
        // The forward vector has length 1, so its Y is the sine of the pitch. The clamp keeps a
        // rounding error beyond 1 from turning the arcsine into NaN.
        var f = cam.Forward;
        return MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * 180f / MathF.PI;
    }
}
