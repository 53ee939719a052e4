/*
 * Tests the scene controller of the driving scene through its public button handlers and the state
 * they leave behind: panels, animator flags, preferences, audio and the static run state. Each
 * test calls Start, which builds the fixture, lets the first frame run and keeps the fixture for
 * Dispose. Preferences that matter at scene start go in through the callback, since the coach is
 * placed before a test gets the fixture back. Work that the controller does per frame or after a
 * delay becomes visible only once the test steps the game.
 */
namespace Coachline.Game.Tests.Driving;

[Collection(RunStateCollection.Name)]
public sealed class SceneControllerTests : IDisposable
{
    /// <summary>
    /// Stays null until a test calls Start, because the tests need different preferences and frame
    /// times. Dispose therefore has to accept null.
    /// </summary>
    private DrivingFixture _f;

    public SceneControllerTests() => MyStaticMannager.ResetRunState();

    public void Dispose() => _f?.Dispose();

    /// <summary>
    /// The callback fills the preferences before the scene reads them, and frameTime sets the
    /// length of a frame in seconds. Call it once per test: a second call would replace the fixture
    /// without disposing the first.
    /// </summary>
    private DrivingFixture Start(Action<PreferenceStore> before = null, float frameTime = 1f / 60f)
    {
        _f = DrivingFixture.Start(before, frameTime);
        _f.Step();
        return _f;
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 3, 1, 3)]
    [InlineData(7, 2, 0, 2)]   // a coach the scene does not have: coach 0 drives
    [InlineData(-1, 9, 0, 0)]  // both out of range: coach 0 at start point 0
    public void Scene_start_places_the_stored_coach_at_the_stored_start_point(int bike, int pos, int bus, int point)
    {
        var f = Start(p =>
        {
            p.SetInt(PrefKeys.BikeNumber, bike);
            p.SetInt(PrefKeys.PlayerIntailPos, pos);
        });
        var marker = f.Controller.MyPlayerIntailPos[point].Transform;

        Assert.True(f.Bus(bus).IsActive);
        // The rows use coaches 0 and 1, so 1 - bus is the one that must stay off. For the stored
        // number 7 coach 0 drives and coach 1 is checked here.
        Assert.False(f.Bus(1 - bus).IsActive);
        Assert.Equal(marker.Position, f.Bus(bus).Transform.Position);
        // The dot product of two unit quaternions is close to 1 when they describe the same
        // orientation, so this compares rotations while allowing for rounding.
        Assert.True(Quaternion.Dot(marker.Rotation, f.Bus(bus).Transform.Rotation) > 0.9999f);
        Assert.False(f.Bus(bus).FindChild(DrivingObjectNames.EngineSoundIdle).IsActive);
        // The damaged values stay stored as they were.
        Assert.Equal(bike, f.Prefs.GetInt(PrefKeys.BikeNumber));
        Assert.Equal(pos, f.Prefs.GetInt(PrefKeys.PlayerIntailPos));

        Assert.True(MyStaticMannager.MyGameStart);
        Assert.False(MyStaticMannager.Timmer);
        Assert.True(f.Ui.GetFlag(AnimatorFlags.GamePlayPannel));
        // Asks whether the flag was written at all, apart from its value, which the next assertion
        // covers.
        Assert.Contains(AnimatorFlags.SelectJobPannel, f.Ui.Flags.Keys);
        Assert.False(f.Ui.GetFlag(AnimatorFlags.PausePannel) || f.Ui.GetFlag(AnimatorFlags.GameOverPannel)
            || f.Ui.GetFlag(AnimatorFlags.CompletePannel) || f.Ui.GetFlag(AnimatorFlags.SelectJobPannel));
        Assert.Equal(1f, GameTime.Rate);
    }

    [Fact]
    public void Hud_shows_stored_coins_and_last_revenue_every_frame()
    {
        var f = Start();
        Assert.Equal("$0", f.Controller.TotalRevneuText.Text);
        Assert.All(f.Controller.TotalCoinsText, t => Assert.Equal("0", t.Text));

        // A negative balance must appear unchanged and without a dollar sign, while the revenue
        // text carries one.
        f.Prefs.SetInt(PrefKeys.TotalCoins, -1234);
        f.Prefs.SetInt(PrefKeys.TotalRevenue, 520);
        // The texts follow the preferences only when a frame runs, so storing new values is not
        // enough.
        f.Step();
        Assert.All(f.Controller.TotalCoinsText, t => Assert.Equal("-1234", t.Text));
        Assert.Equal("$520", f.Controller.TotalRevneuText.Text);
    }

    [Fact]
    public void Empty_tank_hides_the_hud_at_once_and_shows_the_failure_panel_after_one_and_a_half_seconds()
    {
        // Frames of 1/64 s add up exactly, so the delayed call lands on a known frame.
        var f = Start(frameTime: 1f / 64f);
        // The timer is off after scene start. It is switched on by hand, or the two checks that
        // the empty tank stops it would pass without anything happening.
        MyStaticMannager.Timmer = true;
        f.Controller.Timmer.IsActive = true;
        // Enough for the idle engine to burn through ten frames.
        f.Vehicle().Fuel.Level = 1f;
        f.Step(10);
        Assert.True(f.Controller.GamePlayPannel.IsActive);

        f.Vehicle().Fuel.Level = 0f;
        f.Step();
        Assert.False(f.Controller.GamePlayPannel.IsActive);
        Assert.False(f.Ui.GetFlag(AnimatorFlags.GamePlayPannel));
        Assert.False(MyStaticMannager.Timmer);
        Assert.False(f.Controller.Timmer.IsActive);

        // At 64 frames a second the delay of 1.5 s is 96 frames. Counting from the frame that
        // found the tank empty, 95 more fall one short and the next single step shows the panel.
        f.Step(95);
        Assert.False(f.Controller.GameFailPannel.IsActive);
        // Until the panel shows, every frame schedules the end of the sequence once more.
        Assert.True(f.Game.Scene.Scheduler.PendingCalls > 90);

        f.Step();
        Assert.True(f.Controller.GameFailPannel.IsActive);
        Assert.True(f.Ui.GetFlag(AnimatorFlags.GameOverPannel));

        // 200 frames last about 3.1 s, longer than the delay, so even the call scheduled last has
        // run by then. The panel must survive these repeats and the queue must be empty.
        f.Step(200);
        Assert.True(f.Controller.GameFailPannel.IsActive);
        Assert.Equal(0, f.Game.Scene.Scheduler.PendingCalls);
        // The world keeps running behind the failure panel.
        Assert.False(f.Body().IsFrozen);
        Assert.Equal(1f, GameTime.Rate);
    }

    [Fact]
    public void Pause_holds_the_coach_and_the_run_but_delayed_calls_still_run()
    {
        var f = Start();
        f.Controller.PauseBtnFunction();
        Assert.True(f.Body().IsFrozen);
        Assert.False(MyStaticMannager.MyGameStart);
        Assert.False(f.Controller.GamePlayPannel.IsActive);
        Assert.True(f.Controller.GamePausePannel.IsActive);
        Assert.True(f.Ui.GetFlag(AnimatorFlags.PausePannel));
        Assert.False(f.Ui.GetFlag(AnimatorFlags.GamePlayPannel));
        // Pausing freezes the coach's body and clears the run flag but leaves the time rate at 1,
        // which is why delayed calls go on counting.
        Assert.Equal(1f, GameTime.Rate);

        f.Controller.GameOverFunction();
        // 1.6 s is just beyond the delay of 1.5 s, so the failure panel has to appear although the
        // game is still paused.
        f.Game.RunSeconds(1.6);
        Assert.True(f.Controller.GameFailPannel.IsActive);

        f.Controller.ResumeBtnFunction();
        Assert.False(f.Body().IsFrozen);
        Assert.True(MyStaticMannager.MyGameStart);
        Assert.True(f.Controller.GamePlayPannel.IsActive);
        Assert.False(f.Controller.GamePausePannel.IsActive);
        Assert.True(f.Ui.GetFlag(AnimatorFlags.GamePlayPannel));
        Assert.False(f.Ui.GetFlag(AnimatorFlags.PausePannel));
    }

    [Theory]
    [InlineData(true, "GamePlay")]
    [InlineData(false, "MainMenu")]
    public void Restart_and_main_menu_show_the_loading_panel_and_load_their_scene(bool restart, string scene)
    {
        // Start point 2 differs from the default 0, so the check after the restart also shows that
        // the stored point was read again.
        var f = Start(p => p.SetInt(PrefKeys.PlayerIntailPos, 2));
        // Moves the coach away from its start point, so that only a new placement can bring it
        // back there.
        f.Bus().Transform.Position = new Vector3(1, 2, 3);
        if (restart) f.Controller.RestartBtnFunction();
        else f.Controller.MainMenuBtnFunction();
        Assert.True(f.Controller.LoadingPannel.IsActive);

        // The handler only shows the loading panel; the scene changes during the next step. The
        // old controller is kept to prove that the restart built a new one.
        var before = f.Controller;
        f.Step();
        Assert.Equal(scene, f.Game.Scene.Name);
        if (restart)
        {
            // The new scene gets a frame of its own before its controller and coach are examined.
            f.Step();
            Assert.NotSame(before, f.Controller);
            // One physics step has run since the placement, so allow for a few millimetres of settling.
            Assert.True(Vector3.Distance(f.Controller.MyPlayerIntailPos[2].Transform.Position, f.Bus().Transform.Position) < 0.05f);
        }
    }

    [Fact]
    public void Horn_and_sound_player_play_their_clips_as_requested()
    {
        var f = Start();
        var audio = f.Game.Runtime.Audio;
        // Drops whatever the scene start played, because the check below expects exactly four
        // entries in the order of the calls.
        audio.ClearHistory();

        f.Controller.HronBtnFunction();
        f.Controller.MyMusicMannager.DoorSoundsFunction();
        f.Controller.MyMusicMannager.DoorSoundsFunction();
        f.Controller.MyMusicMannager.OnClickSoundBtnFunction();

        Assert.Collection(audio.History,
            e => { Assert.Equal(AudioEventKind.Play, e.Kind); Assert.Same(f.Controller.HornAudioSource, e.Source); },
            e => { Assert.Equal(AudioEventKind.OneShot, e.Kind); Assert.Equal("door", e.Clip.Name); },
            e => { Assert.Equal(AudioEventKind.OneShot, e.Kind); Assert.Equal("door", e.Clip.Name); },
            e => { Assert.Equal(AudioEventKind.OneShot, e.Kind); Assert.Equal("click", e.Clip.Name); });
        // The sound player plays on the source of its own object.
        Assert.All(audio.History.Skip(1), e => Assert.Same(f.Controller.MyMusicMannager.Get<SoundSource>(), e.Source));
    }

    /// <summary>
    /// The three booleans say whether a button can still be pressed. The chosen scheme's button is
    /// the locked one: scheme 1 locks tilt and leaves the other two usable.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, true)]
    [InlineData(1, true, false, true)]
    [InlineData(2, true, true, false)]
    public void Steering_scheme_buttons_mark_the_chosen_scheme_and_store_it(int scheme, bool ui, bool tilt, bool steering)
    {
        var f = Start();
        f.Controller.ChangeControllerBtnFunction(scheme);
        Assert.Equal(ui, f.Controller.UIBtn.Get<UiButton>().Interactable);
        Assert.Equal(tilt, f.Controller.TiltBtn.Get<UiButton>().Interactable);
        Assert.Equal(steering, f.Controller.SteeringBtn.Get<UiButton>().Interactable);
        Assert.Equal(scheme, f.Prefs.GetInt(PrefKeys.ContollerInter));
        Assert.Equal(scheme, MobileControls.Of(f.Game.Runtime).Scheme);

        // Valid schemes are 0 to 2, so 3 must leave both the stored scheme and the one in use
        // untouched.
        f.Controller.ChangeControllerBtnFunction(3);
        Assert.Equal(scheme, f.Prefs.GetInt(PrefKeys.ContollerInter));
        Assert.Equal(scheme, MobileControls.Of(f.Game.Runtime).Scheme);
    }

    [Fact]
    public void Volume_sliders_set_the_listener_and_the_music_source()
    {
        var f = Start();
        // The handlers are called by hand and must read the sliders themselves. Two different
        // values would reveal a mix-up between sound and music.
        f.Controller.MySoundSlider.SetValueQuiet(0.25f);
        f.Controller.MyMusicSlider.SetValueQuiet(0.75f);
        f.Controller.SoundSliderBtnFuntion();
        f.Controller.MusicSliderBtnFunction();
        Assert.Equal(0.25f, AudioVolume.Listener);
        Assert.Equal(0.75f, f.Controller.MyAudioSource.Volume);
    }

    [Fact]
    public void Video_buttons_store_their_reward_type()
    {
        var f = Start();
        // No ad manager in this scene: the press still stores its type and nothing breaks.
        Coachline.Game.Ads.MyAdmobAds_Manager.Instance = null;
        f.Controller.WatchVideoToDoubleRewardBtFunction();
        Assert.Equal(3, f.Prefs.GetInt(PrefKeys.RewardedVideoType));
        // Pressed second on purpose: the type goes from 3 back to 0, which shows that 0 is really
        // stored and is not just the value of an unset key.
        f.Controller.GetFreeCoinBtnFunction();
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.RewardedVideoType));
    }
}
