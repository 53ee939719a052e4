/*
 * Runs small scripts against a hand-built scene and checks both what the runner prints and what
 * really changed in the game. MakeRuntime builds the scene, a test may add a cover or a probe
 * behaviour, and Play then alternates frames and script ticks until the script ends or the game
 * quits. Play returns the failure count and the printed text; preferences, sliders and probes are
 * read from the runtime afterwards, so it must still be undisposed at that point.
 */
namespace Coachline.App.Tests.Scripting;

[Collection(WholeGameCollection.Name)]
public class ScriptRunnerTests
{
    /// <summary>
    /// The caller owns the runtime and disposes it. RethrowExceptions lets a fault in a behaviour
    /// fail the test.
    /// </summary>
    private static Runtime MakeRuntime()
    {
        var rt = new Runtime(PreferenceStore.CreateInMemory()) { RethrowExceptions = true };
        rt.Scenes.Register("Test", s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Attach<Canvas>();
            canvas.Attach<UiRect>().Fill();
            var label = s.Create("Label", canvas);
            label.Attach<UiRect>();
            var text = label.Attach<UiText>();
            text.Text = "ready";
            var btn = s.Create("PayBtn", canvas);
            var r = btn.Attach<UiRect>();
            r.Size = new Vector2(200, 60);
            btn.Attach<UiImage>();
            var b = btn.Attach<UiButton>();
            // One click leaves three traces, a preference, a text and a log line, so that
            // expect-pref, expect-text and expect-log each have something to check. The coins are
            // added to, not set, so a double click would show as 200.
            b.OnClick.Add(() => { Prefs.SetInt("TotalCoins", Prefs.GetInt("TotalCoins") + 100); text.Text = "paid"; Log.Line("paid once"); });
            var locked = s.Create("LockedBtn", canvas);
            locked.Attach<UiRect>().Position = new Vector2(0, 200);
            locked.Attach<UiImage>();
            locked.Attach<UiButton>().Interactable = false;
            var hidden = s.Create("Hidden", canvas);
            hidden.IsActive = false;
            var volume = s.Create("Volume", canvas);
            var vr = volume.Attach<UiRect>();
            // The controls sit at different heights so that a pointer aimed at one does not land
            // on another.
            vr.Position = new Vector2(0, -200);
            vr.Size = new Vector2(400, 40);
            volume.Attach<UiSlider>().OnValueChanged.Add(v => Log.Line($"volume {v:0.00}"));
            var quit = s.Create("QuitBtn", canvas);
            quit.Attach<UiRect>().Position = new Vector2(0, 100);
            quit.Attach<UiImage>();
            quit.Attach<UiButton>().OnClick.Add(() => rt.App.Quit());
        });
        // The scene is built before this returns, so tests can find its objects and add their own
        // ahead of the first frame.
        rt.LoadSceneNow("Test");
        return rt;
    }

    // The headless launcher's loop: a frame, then the script, until either ends.
    private static (int failures, string output) Play(Runtime rt, string script)
    {
        var sw = new StringWriter();
        var runner = new ScriptRunner(rt, ScriptParser.Parse(script), sw);
        var host = new HeadlessHost(rt);
        // The frame cap stops a script that would never finish. Testing QuitRequested here means
        // that after a quit neither another frame nor another tick runs.
        for (int i = 0; i < 100000 && !rt.QuitRequested; i++)
        {
            host.Step();
            if (!runner.Tick()) break;
        }
        // Reached by every way out of the loop, and called before the failures and output are read
        // because the closing summary and the release of held keys belong to the script's end.
        runner.Conclude();
        return (runner.Failures, sw.ToString());
    }

    /// <summary>An opaque full-screen canvas above the scene's, as the video overlay is.</summary>
    private static void Cover(Runtime rt)
    {
        var cover = rt.Scene.Create("Curtain");
        // The scene's own canvas sets no sort order, so this high one lies on top of it.
        cover.Attach<Canvas>().SortOrder = 500;
        cover.Attach<UiRect>().Fill();
        cover.Attach<UiImage>().Color = Coachline.Engine.Color.Black;
    }

    [Fact]
    public void Clicks_through_the_pointer_and_checks_results()
    {
        using var rt = MakeRuntime();
        var (failures, output) = Play(rt, "click PayBtn\nexpect-pref TotalCoins 100\nexpect-text Label paid\nexpect-log paid once\nexpect-active Hidden false\nwait 2\npref TotalCoins\n");
        Assert.Equal(0, failures);
        Assert.Contains("> click PayBtn => clicked", output);
        Assert.Contains("> pref TotalCoins => 100", output);
        Assert.EndsWith("script end: 7 command(s) run, 0 failed" + Environment.NewLine, output);
        // The script's wait runs on the game clock, so two seconds pass in frames without the test
        // sleeping.
        Assert.True(rt.Clock.Time >= 2);
    }

    [Theory]
    [InlineData("click PayBtn")]
    [InlineData("slide Volume 0.5")]
    public void A_pointer_cannot_reach_what_a_covering_canvas_hides(string line)
    {
        using var rt = MakeRuntime();
        Cover(rt);

        var (failures, output) = Play(rt, line + "\n");

        Assert.Equal(1, failures);
        Assert.Contains("=> covered by Curtain", output);
        // The printed reason is not enough: the untouched coins and slider show that the press did
        // not get through to the controls underneath.
        Assert.Equal(0, rt.Prefs.GetInt("TotalCoins"));
        Assert.Equal(0, rt.Find("Volume").Get<UiSlider>().Value);
    }

    /// <summary>
    /// The two delays bracket the runner's patience: a button that appears after 0.5 s is still
    /// clicked, while one that needs 5 s is given up on.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0, "> click PayBtn => clicked")]
    [InlineData(5, 1, "FAIL line 1: click PayBtn => nothing a pointer can press is there")]
    public void Click_waits_a_moment_for_a_button_that_is_still_fading_in(double appearsAfter, int failures, string printed)
    {
        using var rt = MakeRuntime();
        var fade = rt.Scene.Create("Fade").Attach<FadeIn>();
        fade.Target = rt.Find("PayBtn").Get<UiRect>();
        // Set before the first frame, so the click meets a transparent button from the start.
        fade.Target.Alpha = 0;
        fade.After = appearsAfter;

        var (failed, output) = Play(rt, "click PayBtn\n");

        Assert.Equal(failures, failed);
        Assert.Contains(printed, output);
        Assert.Equal(failures == 0 ? 100 : 0, rt.Prefs.GetInt("TotalCoins"));
    }

    /// <summary>
    /// Switches the target from invisible to opaque in a single frame once the game clock reaches
    /// After; there are no steps in between.
    /// </summary>
    private sealed class FadeIn : Behaviour
    {
        public UiRect Target;
        public double After;
        public override void OnFrame()
        {
            if (Object.Scene.Runtime.Clock.Time >= After) Target.Alpha = 1;
        }
    }

    [Fact]
    public void Slide_moves_a_slider_as_a_drag_would_and_until_log_waits_for_its_line()
    {
        using var rt = MakeRuntime();

        // The slide itself logs "volume 0.25" through the slider's handler, so the first wait
        // finds its line at once and reports 0.00 s.
        var (failures, output) = Play(rt, "slide Volume 0.25\nuntil-log \"volume 0.25\" 1\nuntil-log \"volume 0.25\" 0.5\n");

        Assert.Equal(1, failures);
        Assert.Contains("> slide Volume 0.25 => value 0.25", output);
        Assert.Contains("> until-log \"volume 0.25\" 1 => logged after 0.00 s", output);
        // Each line is waited for once: the second wait needs a new one.
        Assert.Contains("FAIL line 3: until-log \"volume 0.25\" 0.5 => not logged within 0.5 s", output);
    }

    [Fact]
    public void List_names_the_active_buttons_sliders_and_texts()
    {
        using var rt = MakeRuntime();

        var (_, output) = Play(rt, "list\n");

        Assert.Contains("> list => 6 object(s)", output);
        Assert.Contains("  PayBtn  button", output);
        Assert.Contains("  Label  text \"ready\"", output);
        Assert.Contains("  Volume  slider", output);
        Assert.DoesNotContain("Hidden", output);
    }

    [Fact]
    public void A_line_that_quits_prints_its_result_and_the_script_says_where_it_ended()
    {
        using var rt = MakeRuntime();

        var (_, output) = Play(rt, "setpref Marker 1\nclick QuitBtn\nsetpref Marker 2\nwait 1\n");

        Assert.Contains("> click QuitBtn => clicked", output);
        Assert.EndsWith("script end: the game quit at line 2; 2 command(s) run, 0 failed, 2 not run" + Environment.NewLine, output);
        Assert.Equal(1, rt.Prefs.GetInt("Marker"));
    }

    [Theory]
    [InlineData("click LockedBtn", "not interactable")]
    [InlineData("click Hidden", "inactive")]
    [InlineData("click Nobody", "no such object")]
    [InlineData("expect-pref TotalCoins 5", "TotalCoins is 0")]
    [InlineData("until Hidden active 1", "still inactive")]
    [InlineData("expect-log never written", "no log lines")]
    public void Failed_expectations_are_reported_and_the_script_goes_on(string line, string reason)
    {
        using var rt = MakeRuntime();
        var (failures, output) = Play(rt, line + "\nsetpref Marker 7\n");
        Assert.Equal(1, failures);
        Assert.Contains("FAIL line 1:", output);
        Assert.Contains(reason, output);
        Assert.Equal(7, rt.Prefs.GetInt("Marker"));
    }

    [Fact]
    public void Hold_injects_a_key_for_game_seconds()
    {
        using var rt = MakeRuntime();
        bool seen = false;
        rt.Scene.Create("Probe").Attach<KeyProbe>().Seen = () => seen = true;
        var (failures, _) = Play(rt, "hold up 0.5\n");
        Assert.Equal(0, failures);
        Assert.True(seen);
        Assert.False(rt.Input.IsHeld(Key.Up));
    }

    [Fact]
    public void Pressed_keys_stay_held_together_until_released_and_each_hold_is_its_own_press()
    {
        using var rt = MakeRuntime();
        var probe = rt.Scene.Create("Probe").Attach<KeyProbe>();

        var (failures, output) = Play(rt, "press up\npress left\nwait 0.5\nrelease up\nwait 0.2\nhold c 0.1\nhold c 0.1\npress right\n");

        Assert.Equal(0, failures);
        Assert.Contains("> press left => holding up, left", output);
        Assert.Contains("> release up => holding left", output);
        // Both keys are down for the 0.5 s wait, which is 30 frames at 60 a second; the upper
        // bound leaves room for the frames around the press and the release.
        Assert.InRange(probe.UpAndLeft, 30, 32);
        // The key has to come up between the two holds, or WentDown would report a single long
        // press.
        Assert.Equal(2, probe.CPresses);
        // The script's end lets go of what it still held.
        Assert.False(rt.Input.IsHeld(Key.Left) || rt.Input.IsHeld(Key.Right));
    }

    [Fact]
    public void Look_moves_the_mouse_for_one_frame_up_positive()
    {
        using var rt = MakeRuntime();
        var probe = rt.Scene.Create("Probe").Attach<MouseProbe>();
        var (failures, output) = Play(rt, "look 20 -30\nframes 3\n");
        Assert.Equal(0, failures);
        Assert.Contains("> look 20 -30 => looked", output);
        // Each axis reads a tenth of the scripted number, so 20 and -30 give 2 and -3. The single
        // entry shows that the movement was gone in the frames that followed.
        Assert.Equal(new[] { new Vector2(2f, -3f) }, probe.Moves);
    }

    private sealed class MouseProbe : Behaviour
    {
        public readonly List<Vector2> Moves = new();
        public override void OnFrame()
        {
            var m = new Vector2(Input.Axis("Mouse X"), Input.Axis("Mouse Y"));
            if (m != Vector2.Zero) Moves.Add(m);
        }
    }

    private sealed class KeyProbe : Behaviour
    {
        /// <summary>
        /// Called in every frame in which Up is held; it stays null in the test that only reads the
        /// counters.
        /// </summary>
        public Action Seen;
        /// <summary>
        /// UpAndLeft counts frames with both keys held, while CPresses counts the moments C goes
        /// down, however long it is then held.
        /// </summary>
        public int UpAndLeft, CPresses;
        public override void OnFrame()
        {
            if (Input.IsHeld(Key.Up)) Seen?.Invoke();
            if (Input.IsHeld(Key.Up) && Input.IsHeld(Key.Left)) UpAndLeft++;
            if (Input.WentDown(Key.C)) CPresses++;
        }
    }
}
