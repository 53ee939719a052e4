namespace Coachline.App.Tests.Scripting;

public class ScriptRunnerTests
{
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
            b.OnClick.Add(() => { Prefs.SetInt("TotalCoins", Prefs.GetInt("TotalCoins") + 100); text.Text = "paid"; Log.Line("paid once"); });
            var locked = s.Create("LockedBtn", canvas);
            locked.Attach<UiRect>().Position = new Vector2(0, 200);
            locked.Attach<UiImage>();
            locked.Attach<UiButton>().Interactable = false;
            var hidden = s.Create("Hidden", canvas);
            hidden.IsActive = false;
        });
        rt.LoadSceneNow("Test");
        return rt;
    }

    private static (int failures, string output) Play(Runtime rt, string script)
    {
        var sw = new StringWriter();
        var runner = new ScriptRunner(rt, ScriptParser.Parse(script), sw);
        var host = new HeadlessHost(rt);
        for (int i = 0; i < 100000; i++)
        {
            host.Step();
            if (!runner.Tick()) break;
        }
        return (runner.Failures, sw.ToString());
    }

    [Fact]
    public void Clicks_through_the_pointer_and_checks_results()
    {
        using var rt = MakeRuntime();
        var (failures, output) = Play(rt, "click PayBtn\nexpect-pref TotalCoins 100\nexpect-text Label paid\nexpect-log paid once\nexpect-active Hidden false\nwait 2\npref TotalCoins\n");
        Assert.Equal(0, failures);
        Assert.Contains("> click PayBtn => clicked", output);
        Assert.Contains("> pref TotalCoins => 100", output);
        Assert.True(rt.Clock.Time >= 2);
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

    private sealed class KeyProbe : Behaviour
    {
        public Action Seen;
        public override void OnFrame()
        {
            if (Input.IsHeld(Key.Up)) Seen?.Invoke();
        }
    }
}
