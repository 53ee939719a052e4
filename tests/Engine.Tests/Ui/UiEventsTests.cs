/*
 * These tests drive UI input through a headless game: they set the pointer's position and held
 * flag, step frames, and check which element reacted. The event code works from the state it sees
 * in a frame, so a click needs one frame with the pointer held and a later one with it released.
 * Hit testing is also checked directly, for which element lies on top at a point. UiFixture builds
 * the elements at known canvas positions, and the expected hits and slider values follow from that
 * geometry.
 */
namespace Coachline.Engine.Tests.Ui;

public class UiEventsTests
{
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// The handler appends the button's name, so the list shows both how often and for which button
    /// a click came. The caller owns the returned game and must dispose it.
    /// </summary>
    private static (TestGame game, UiButton button, List<string> clicks) OneButton()
    {
        var game = new TestGame();
        var clicks = new List<string>();
        var b = UiFixture.Button(game.Scene, "PauseBtnFunction", Centre);
        b.OnClick.Add(() => clicks.Add(b.Name));
        return (game, b, clicks);
    }

    [Fact]
    public void Press_and_release_over_a_button_clicks_it_once_through_the_loop()
    {
        var (game, b, clicks) = OneButton();
        using var _ = game;
        var phases = new List<string>();
        b.OnPointerDown.Add(() => phases.Add("down"));
        b.OnPointerUp.Add(() => phases.Add("up"));
        var input = game.Runtime.Input;

        input.PointerPosition = Centre;
        input.PointerHeld = true;
        // Several held frames show that holding neither clicks nor repeats the down event. The
        // click is due on release.
        game.Host.RunFrames(3);
        Assert.True(b.Pressed);
        Assert.Empty(clicks);
        input.PointerHeld = false;
        game.Host.RunFrames(3);

        Assert.Equal(new[] { "PauseBtnFunction" }, clicks);
        Assert.Equal(new[] { "down", "up" }, phases);
        Assert.False(b.Pressed);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("panel hidden")]
    [InlineData("button hidden")]
    [InlineData("transparent")]
    [InlineData("hidden while held")]
    [InlineData("released elsewhere")]
    public void No_click_reaches_a_button_that_is_not_there_to_press(string situation)
    {
        using var game = new TestGame();
        var clicks = 0;
        var panel = UiFixture.Panel(game.Scene, "GamePausePannel");
        var b = UiFixture.Button(game.Scene, "ResumeBtnFunction", Centre, panel);
        b.OnClick.Add(() => clicks++);
        // The last two situations have no case here because they must change something after the
        // press has landed. They are applied between the first held frame and the second.
        switch (situation)
        {
            case "not interactable": b.Interactable = false; break;
            case "panel hidden": panel.IsActive = false; break;
            case "button hidden": b.Object.IsActive = false; break;
            case "transparent": panel.Get<UiRect>().Alpha = 0; break;
        }
        var input = game.Runtime.Input;
        input.PointerPosition = Centre;
        input.PointerHeld = true;
        game.Host.Step();
        if (situation == "hidden while held") panel.IsActive = false;
        // The default 100 by 40 button centred on (640, 360) covers x 590 to 690 and y 340 to 380,
        // so (10, 10) is well outside it.
        if (situation == "released elsewhere") input.PointerPosition = new Vector2(10, 10);
        game.Host.Step();
        input.PointerHeld = false;
        game.Host.Step();

        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("hidden")]
    public void A_script_s_click_is_refused_by_a_button_that_cannot_be_pressed(string situation)
    {
        var (game, b, clicks) = OneButton();
        using var _ = game;
        if (situation == "hidden") b.Object.IsActive = false; else b.Interactable = false;
        Assert.False(b.Click());
        Assert.Empty(clicks);
        // Both flags are restored whichever one the case changed. The same button then accepts a
        // click, so the refusal came from its state and left nothing behind.
        b.Object.IsActive = true;
        b.Interactable = true;
        Assert.True(b.Click());
        Assert.Single(clicks);
    }

    [Fact]
    public void An_inactive_panel_s_button_is_not_hit_and_the_element_beneath_is()
    {
        using var game = new TestGame();
        var under = UiFixture.Button(game.Scene, "MainMenuBtnFunction", Centre);
        var panel = UiFixture.Panel(game.Scene, "GameFailPannel");
        var over = UiFixture.Button(game.Scene, "RestartBtnFunction", Centre, panel);

        // Both buttons cover the same point on one canvas. The panel was created after the lower
        // button, so its child is on top until the panel is hidden. The panel's own image must
        // then stop catching the pointer too.
        Assert.Same(over, UiEvents.HitTest(game.Runtime, Centre));
        panel.IsActive = false;
        Assert.Same(under, UiEvents.HitTest(game.Runtime, Centre));
        Assert.Null(UiEvents.HitTest(game.Runtime, new Vector2(5, 5)));
    }

    [Fact]
    public void The_topmost_element_wins_later_siblings_over_earlier_and_higher_canvases_over_lower()
    {
        using var game = new TestGame();
        var top = UiFixture.Canvas(game.Scene, "Overlay");
        var bottom = UiFixture.Canvas(game.Scene, "Hud");
        var hud = UiFixture.Button(game.Scene, "HudBtn", Centre, bottom.Object);
        var first = UiFixture.Button(game.Scene, "First", Centre, top.Object);
        // First covers x 590 to 690 and Second, shifted by 30, covers 620 to 720. They overlap at
        // x 640, where the later sibling wins, while x 600 lies in First alone.
        var second = UiFixture.Button(game.Scene, "Second", Centre + new Vector2(30, 0), top.Object);
        var clicks = new List<string>();
        foreach (var b in new[] { hud, first, second }) b.OnClick.Add(() => clicks.Add(b.Name));

        // Set after the canvases exist: the order must follow.
        top.SortOrder = 10;
        Assert.Same(second, UiEvents.HitTest(game.Runtime, Centre));
        Assert.Same(first, UiEvents.HitTest(game.Runtime, Centre - new Vector2(40, 0)));
        // The Hud canvas keeps the fixture's default order of 0, so -1 puts Overlay beneath it and
        // 10 puts it above.
        top.SortOrder = -1;
        Assert.Same(hud, UiEvents.HitTest(game.Runtime, Centre));

        top.SortOrder = 10;
        game.Host.Tap(Centre);
        Assert.Equal(new[] { "Second" }, clicks);
    }

    [Fact]
    public void A_survivor_s_canvas_sorts_with_the_scene_s_canvases()
    {
        using var game = new TestGame();
        var overlay = UiFixture.Canvas(game.Scene, "AdOverlay", sortOrder: 100);
        var adClose = UiFixture.Button(game.Scene, "Close", Centre, overlay.Object);
        // The overlay must be marked before the load, so that it outlives the scene it was created
        // in. It then has to be sorted together with canvases the new scene creates.
        game.Runtime.MarkSurvivesLoads(overlay.Object);
        game.Runtime.Scenes.Register("GamePlay", s =>
        {
            var hud = UiFixture.Canvas(s, "Hud", sortOrder: 200);
            UiFixture.Button(s, "HronBtnFunction", Centre, hud.Object);
        });
        game.Runtime.LoadSceneNow("GamePlay");

        // The new scene's button is made inside the callback and compared by name. Its canvas at
        // 200 beats the survivor at 100, until the survivor is raised to 300.
        Assert.Equal("HronBtnFunction", UiEvents.HitTest(game.Runtime, Centre).Name);
        overlay.SortOrder = 300;
        Assert.Same(adClose, UiEvents.HitTest(game.Runtime, Centre));
    }

    [Fact]
    public void A_slider_follows_the_pointer_from_press_to_release_and_reports_each_change()
    {
        using var game = new TestGame();
        var slider = UiFixture.Slider(game.Scene, "SoundSlider", new RectF(100, 100, 400, 20));
        var values = new List<float>();
        slider.OnValueChanged.Add(values.Add);
        var input = game.Runtime.Input;

        input.PointerPosition = new Vector2(200, 110);
        input.PointerHeld = true;
        game.Host.Step();
        // The track runs from x 100 to 500, so x 200 gives (200 - 100) / 400 = 0.25 and x 400
        // gives 0.75. At y 300 the pointer is off the slider, but the drag begun by the press
        // continues. At x 900 the value is clamped to 1.
        input.PointerPosition = new Vector2(400, 300);
        game.Host.Step();
        input.PointerPosition = new Vector2(900, 110);
        game.Host.Step();
        input.PointerHeld = false;
        game.Host.Step();
        // The left end would give 0 if the drag were still on, so a value that stays at 1 proves
        // the release ended it.
        input.PointerPosition = new Vector2(100, 110);
        game.Host.Step();

        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, values);
        Assert.Equal(1f, slider.Value);
        Assert.False(slider.Dragging);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        using var game = new TestGame();
        var slider = UiFixture.Slider(game.Scene, "MusicSlider", new RectF(100, 100, 400, 20));
        slider.Interactable = false;
        // A tap at x 300 would set 0.5 on an interactable slider.
        game.Host.Tap(new Vector2(300, 110));
        Assert.Equal(0f, slider.Value);
    }

    /// <summary>
    /// A new slider starts at 0. Setting -2 clamps to 0 and NaN also ends as 0, so neither counts
    /// as a change, while 7 clamps to 1 and is reported once.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(-2f, 0f, false)]
    [InlineData(7f, 1f, true)]
    [InlineData(float.NaN, 0f, false)]
    public void Slider_values_stay_within_zero_and_one_and_only_changes_are_reported(float set, float expected, bool reported)
    {
        var slider = new UiSlider();
        int changes = 0;
        slider.OnValueChanged.Add(_ => changes++);
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        Assert.Equal(reported ? 1 : 0, changes);
        // Repeating the same input must stay silent, even when the raw number differs from the
        // clamped value, as with 7 against a stored 1.
        slider.Value = set;
        Assert.Equal(reported ? 1 : 0, changes);
        // The quiet setter stores the value without calling the handlers, so the count must not
        // move.
        slider.SetValueQuiet(0.3f);
        Assert.Equal(0.3f, slider.Value);
        Assert.Equal(reported ? 1 : 0, changes);
    }
}
