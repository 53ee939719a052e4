/*
 * Builds the menu's whole screen tree under one canvas and hands the parts the menu controller
 * works with over to its public fields. Build makes the panels one after another; each panel
 * method creates its widgets, sets the controller fields for them, and registers an entrance
 * animation under its flag in one shared animation controller. Presses go through Button to the
 * controller, so the state of the menu lives there and not here. The coin badges are gathered in a
 * shared array while the panels are built and handed over afterwards. The controller must already
 * hold its coaches and music source, because the garage and settings panels read them during the
 * build.
 */
using Coachline.Engine;
using Coachline.Game.Menu;
using Coachline.Game.Ui;
using Coachline.Game.View;
using Coachline.Game.State;
using System.Globalization;
using System.Numerics;

namespace Coachline.Game.Scenes.Menu;

/// <summary>
/// Lays out the menu's canvas, wires every button to the menu controller (after the click
/// sound) and fills the controller's UI fields. Objects are named after the controller field
/// that holds them, or after the handler they call and its argument.
/// </summary>
internal sealed class MainMenuUi
{
    /// <summary>Labels of the four start points, in start-point order.</summary>
    public static readonly string[] DepotNames = { "London Depot", "Glasgow Depot", "Chichester Depot", "Birmingham Depot" };

    private readonly Scene _s;
    private readonly MainMenuMannager _m;
    private readonly MyMusicMannager _click;
    /// <summary>
    /// Shared by all panels: each panel method adds its entrance here, keyed by a flag, and the one
    /// animator on the canvas plays from it.
    /// </summary>
    private readonly AnimationController _entrances = new();

    /// <summary>
    /// Only stores its arguments; nothing is created until Build runs. By then the menu's BikeArray
    /// and MyAudioSource must be set, which the scene does before it constructs this class.
    /// </summary>
    public MainMenuUi(Scene s, MainMenuMannager menu, MyMusicMannager click)
    {
        _s = s;
        _m = menu;
        _click = click;
    }

    /// <summary>
    /// Call once per instance: a second call would create another canvas and add the same flags to
    /// the shared animation controller again. The scene reads the controller's GeragePannel for its
    /// camera, so this has to run before the camera is built.
    /// </summary>
    public SceneObject Build()
    {
        var canvas = UiKit.Canvas(_s, "MenuCanvas");
        // The animator receives the controller while it is still empty; the panel methods below
        // fill that same object.
        var animator = _s.Create("MyAnimator", canvas).Attach<FlagAnimator>();
        animator.Controller = _entrances;
        _m.MyAnimator = animator;

        _m.MainMenuPannel = MainPanel(canvas);
        _m.GeragePannel = GaragePanel(canvas);
        _m.LevelPannel = LevelPanel(canvas);
        _m.SettingPannel = SettingsPanel(canvas);
        _m.ExitPannel = ExitPanel(canvas);
        _m.StartWatchVideoPannel = WatchVideoPanel(canvas);
        _m.LoadingImage = LoadingOverlay(canvas);
        // Has to follow the main, garage and depot panels, as each of them fills one slot of
        // _coins. Taken earlier, the copy would hold nulls.
        _m.TotalCoins = new[] { _coins[0], _coins[1], _coins[2] };
        // This layout makes no objects for these two arrays. Empty arrays let a loop over them run
        // zero times, where null would throw.
        _m.Locked = Array.Empty<SceneObject>();
        _m.lvlbtn = Array.Empty<SceneObject>();

        // What the player sees first: the main panel alone.
        foreach (var hidden in new[] { _m.GeragePannel, _m.LevelPannel, _m.SettingPannel, _m.ExitPannel, _m.StartWatchVideoPannel, _m.LoadingImage })
            hidden.IsActive = false;
        return canvas;
    }

    /// <summary>
    /// One coin badge per panel that shows the balance: 0 on the main panel, 1 in the garage, 2 on
    /// the depot panel.
    /// </summary>
    private readonly UiText[] _coins = new UiText[3];

    /// <summary>A button that plays the click, then calls the controller.</summary>
    private SceneObject Button(SceneObject parent, string name, string label, string handler, Action call, UiPlace place,
        ButtonStyle style = ButtonStyle.Secondary, float fontSize = UiTheme.ButtonSize)
    {
        // The handler argument is only a name passed on to UiKit; what a press really runs is the
        // call added on the next line. When a button is pointed at another controller method,
        // change both.
        var o = UiKit.Button(parent, name, label, _click.OnClickSoundBtnFunction, place, style, fontSize, handler);
        UiKit.OnClick(o, call);
        return o;
    }

    /// <summary>
    /// A darkening strip at the left edge of a panel. It is made before the column so that it comes
    /// earlier among the panel's children.
    /// </summary>
    private static SceneObject SideShade(SceneObject parent)
    {
        var shade = UiKit.Image(parent, "Shade", default, Color.White, UiTextures.SideShade("Menu shade", new Color(0.02f, 0.03f, 0.06f, 0.75f)));
        var r = shade.Object.Get<UiRect>();
        // Both anchors sit on the left edge, one at each end of its height, so the strip stretches
        // with the panel: a height of 0 adds nothing to that stretch, while 760 is the real width.
        // The menu column ends at 40 + 440 = 480, which leaves 280 of shade beyond it.
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = new Vector2(0, 1);
        r.Pivot = Vector2.Zero;
        r.Position = Vector2.Zero;
        r.Size = new Vector2(760, 0);
        return shade.Object;
    }

    /// <summary>
    /// The column is 640 high and its rows are placed by hand: Quit ends at 458 + 64 = 522, and the
    /// bottom row of small buttons starts at 640 - 32 - 48 = 560. A new row has to fit in that gap
    /// or the others must move.
    /// </summary>
    private SceneObject MainPanel(SceneObject canvas)
    {
        var panel = UiKit.Group(canvas, "MainMenuPannel", UiPlace.Fill());
        SideShade(panel);
        var column = UiKit.Panel(panel, "MenuColumn", UiPlace.At(UiAnchor.TopLeft, 40, 40, 440, 640));
        UiKit.Text(column, "Title", "Coachline", UiPlace.Row(26, 80, 32), UiTheme.TitleSize, align: TextAlign.Left, bold: true, shadow: true);
        UiKit.Text(column, "Subtitle", "Intercity Coach Driver", UiPlace.Row(104, 34, 34), 26, UiTheme.Accent, TextAlign.Left, bold: true);
        UiKit.Image(column, "Rule", UiPlace.Row(150, 3, 34), UiTheme.Accent.WithAlpha(0.55f));

        Button(column, "GerageBtnFuntion", "Garage", nameof(MainMenuMannager.GerageBtnFuntion), () => _m.GerageBtnFuntion(),
            UiPlace.At(UiAnchor.TopLeft, 32, 176, 376, 76), ButtonStyle.Primary, 32);
        UiKit.Text(column, "GarageHint", "Choose a coach, pick a depot, drive", UiPlace.Row(258, 28, 34), UiTheme.SmallSize, UiTheme.TextMuted, TextAlign.Left);
        Button(column, "SettingBtn", "Settings", nameof(MainMenuMannager.SettingBtn), () => _m.SettingBtn(),
            UiPlace.At(UiAnchor.TopLeft, 32, 302, 376, 64));
        var free = Button(column, "Earn200DolloarFree", "Free 200 coins", nameof(MainMenuMannager.Earn200DolloarFree), () => _m.Earn200DolloarFree(),
            UiPlace.At(UiAnchor.TopLeft, 32, 380, 376, 64));
        UiKit.Image(free, "Coin", UiPlace.At(UiAnchor.Left, 18, 0, 36, 36), Color.White, UiTextures.Coin());
        Button(column, "ExitBtnFuntion", "Quit", nameof(MainMenuMannager.ExitBtnFuntion), () => _m.ExitBtnFuntion(),
            UiPlace.At(UiAnchor.TopLeft, 32, 458, 376, 64));

        // Three buttons of 120 share the 440 wide column, at 32 to 152, 160 to 280 and 288 to 408,
        // so only 8 separates them; a wider one would overlap its neighbour.
        Button(column, "MoreAppsBtnFuntion", "More apps", nameof(MainMenuMannager.MoreAppsBtnFuntion), () => _m.MoreAppsBtnFuntion(),
            UiPlace.At(UiAnchor.BottomLeft, 32, 32, 120, 48), fontSize: UiTheme.SmallSize);
        Button(column, "DownloadBtnFunction", "Download", nameof(MainMenuMannager.DownloadBtnFunction), () => _m.DownloadBtnFunction(),
            UiPlace.At(UiAnchor.Bottom, 0, 32, 120, 48), fontSize: UiTheme.SmallSize);
        Button(column, "PrivaceyBtnFunction", "Privacy", nameof(MainMenuMannager.PrivaceyBtnFunction), () => _m.PrivaceyBtnFunction(),
            UiPlace.At(UiAnchor.BottomRight, 32, 32, 120, 48), fontSize: UiTheme.SmallSize);

        _coins[0] = UiKit.CoinBadge(panel, "TotalCoins0", UiPlace.At(UiAnchor.TopRight, 32, 32, 220, 58));
        // The flag ties the entrance to this panel: the whole panel is passed as the first
        // rectangle and only the column as the one that moves, so the coin badge does not slide
        // with it.
        PanelEntrance.Add(_entrances, MenuFlags.MainMenuPannel, panel.Get<UiRect>(), column.Get<UiRect>(), new Vector2(-70, 0));
        return panel;
    }

    private SceneObject GaragePanel(SceneObject canvas)
    {
        var panel = UiKit.Group(canvas, "GeragePannel", UiPlace.Fill());
        // The number tells the controller which panel is being left: 0 for quit, 1 for settings, 3
        // for the garage and 4 for the depots. The object's name carries the same number.
        Button(panel, "BackForAllBtn3", "Back", nameof(MainMenuMannager.BackForAllBtn), () => _m.BackForAllBtn(3),
            UiPlace.At(UiAnchor.TopLeft, 32, 32, 150, 58));
        // Beside the back button, clear of the showroom's sign over the middle of the hall.
        UiKit.Text(panel, "GarageTitle", "Garage", UiPlace.At(UiAnchor.TopLeft, 204, 30, 300, 62), 46, align: TextAlign.Left, bold: true, shadow: true);
        _coins[1] = UiKit.CoinBadge(panel, "TotalCoins1", UiPlace.At(UiAnchor.TopRight, 32, 32, 220, 58));

        Button(panel, "LeftBtnFuntion", "<", nameof(MainMenuMannager.LeftBtnFuntion), () => _m.LeftBtnFuntion(),
            UiPlace.At(UiAnchor.Left, 32, -40, 96, 96), fontSize: 54);
        Button(panel, "RightBtnFunction", ">", nameof(MainMenuMannager.RightBtnFunction), () => _m.RightBtnFunction(),
            UiPlace.At(UiAnchor.Right, 32, -40, 96, 96), fontSize: 54);

        var bar = UiKit.Panel(panel, "GarageBar", UiPlace.At(UiAnchor.Bottom, 0, 24, 980, 172));
        var name = UiKit.Text(bar, "CoachName", "", UiPlace.At(UiAnchor.TopLeft, 32, 20, 470, 52), 42, align: TextAlign.Left, bold: true);
        var detail = UiKit.Text(bar, "CoachDetail", "", UiPlace.At(UiAnchor.TopLeft, 32, 78, 470, 30), UiTheme.SmallSize, UiTheme.TextMuted, TextAlign.Left);
        UiKit.Text(bar, "GarageHintText", "Arrows: look at every coach", UiPlace.At(UiAnchor.BottomLeft, 32, 26, 470, 30), UiTheme.SmallSize, UiTheme.TextMuted, TextAlign.Left);
        var label = bar.Attach<GarageCoachLabel>();
        // Takes the array as it stands now, so the coaches must have been built before the menu.
        label.Coaches = _m.BikeArray;
        label.NameText = name;
        label.DetailText = detail;

        var price = UiKit.Panel(bar, "BusPrice", UiPlace.At(UiAnchor.TopRight, 28, 20, 250, 50), UiTheme.PanelRaised, corner: 25);
        UiKit.Text(price, "PriceLabel", "Price", UiPlace.At(UiAnchor.Left, 20, 0, 80, 40), UiTheme.SmallSize, UiTheme.TextMuted, TextAlign.Left);
        UiKit.Image(price, "Coin", UiPlace.At(UiAnchor.Left, 92, 0, 34, 34), Color.White, UiTextures.Coin());
        _m.PriceText = UiKit.Text(price, "PriceText", "0", UiPlace.At(UiAnchor.Right, 20, 0, 110, 40), 28, UiTheme.Coin, TextAlign.Right, bold: true);
        _m.BusPrice = price;

        // The right margin is the bar's margin of 28, plus the 250 of the Buy or Select button,
        // plus a gap of 16. That makes 294, so this button spans 506 to 686 in the 980 wide bar
        // and just clears the name text, which ends at 502.
        Button(bar, "ChanageTextureBtnFunction", "Paint", nameof(MainMenuMannager.ChanageTextureBtnFunction), () => _m.ChanageTextureBtnFunction(),
            UiPlace.At(UiAnchor.BottomRight, 28 + 250 + 16, 24, 180, 66));
        // Made before the Buy button because that button's action captures it. It sits 212 above
        // the bottom edge, 16 over the bar, whose top is at 24 + 172 = 196.
        var notice = CoinsShortNotice(panel);
        // Goes through the local Buy method instead of straight to the controller, so that a
        // refused purchase can be told on screen.
        _m.BuyBtn = Button(bar, nameof(MainMenuMannager.BuyBtn), "Buy", nameof(MainMenuMannager.BuyBtnFunction), () => Buy(notice),
            UiPlace.At(UiAnchor.BottomRight, 28, 24, 250, 66), ButtonStyle.Primary, 30);
        // Has exactly the same place as Buy, so only one of the two may be active at a time.
        _m.SelectBtn = Button(bar, "SelectBtn", "Select", nameof(MainMenuMannager.SelectTruckBtnFuntion), () => _m.SelectTruckBtnFuntion(),
            UiPlace.At(UiAnchor.BottomRight, 28, 24, 250, 66), ButtonStyle.Primary, 30);
        // The garage starts with Select showing and without a price; from here on the controller
        // holds the references to switch them.
        _m.BuyBtn.IsActive = false;
        price.IsActive = false;

        PanelEntrance.Add(_entrances, MenuFlags.GeragePannel, panel.Get<UiRect>(), bar.Get<UiRect>(), new Vector2(0, 70));
        return panel;
    }

    private static NoticeToast CoinsShortNotice(SceneObject panel)
    {
        var box = UiKit.Panel(panel, "CoinsShortNotice", UiPlace.At(UiAnchor.Bottom, 0, 212, 560, 56), UiTheme.PanelRaised, corner: 28);
        var toast = box.Attach<NoticeToast>();
        toast.Text = UiKit.Text(box, "CoinsShortText", "", UiPlace.Fill(16, 0, 16, 0), UiTheme.BodySize, UiTheme.Coin, bold: true);
        // Hidden until Buy calls Show on the toast.
        box.IsActive = false;
        return toast;
    }

    // A purchase the coins do not cover leaves the coach for sale: say so on screen, not only in the log.
    private void Buy(NoticeToast notice)
    {
        // The balance is read before the controller acts, since comparing it with the balance
        // afterwards is how a refusal is recognised.
        int coins = Prefs.GetInt(PrefKeys.TotalCoins);
        _m.BuyBtnFunction();
        // A purchase counts as done if the Buy button has gone or the balance has changed; only
        // when neither happened does the notice follow.
        if (!_m.BuyBtn.IsActive || Prefs.GetInt(PrefKeys.TotalCoins) != coins) return;
        // The price comes from the label's text. Text that is not a plain integer, such as one
        // with a thousands separator, leaves price at 0, and the notice then normally names no
        // amount.
        int.TryParse(_m.PriceText.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int price);
        // With a price of 5000 and 3200 coins the notice says 1800 more needed.
        notice.Show(price > coins
            ? "Not enough coins: " + (price - coins).ToString(CultureInfo.InvariantCulture) + " more needed"
            : "Not enough coins");
    }

    private SceneObject LevelPanel(SceneObject canvas)
    {
        var panel = UiKit.Group(canvas, "LevelPannel", UiPlace.Fill());
        SideShade(panel);
        var column = UiKit.Panel(panel, "DepotColumn", UiPlace.At(UiAnchor.TopLeft, 40, 40, 460, 640));
        UiKit.Text(column, "DepotTitle", "Choose a depot", UiPlace.Row(26, 52, 32), UiTheme.HeadingSize, align: TextAlign.Left, bold: true);
        UiKit.Text(column, "DepotHint", "Your shift starts here", UiPlace.Row(80, 30, 34), UiTheme.SmallSize, UiTheme.TextMuted, TextAlign.Left);

        // The count matches DepotNames, which is indexed by the same k; a fifth depot needs a
        // fifth name and more room in the column.
        var depots = new SceneObject[4];
        for (int k = 0; k < 4; k++)
        {
            // A copy for each pass: the lambda captures the variable and not its value, and a for
            // loop shares one k, so without the copy every button would pass 4.
            int start = k;
            // Rows are 86 apart and 72 high, which leaves gaps of 14. The last one ends at 128 + 3
            // * 86 + 72 = 458, 20 above the Play button.
            depots[k] = Button(column, "LevelBtn" + k, DepotNames[k], nameof(MainMenuMannager.SelectLevelsBtnFunction), () => _m.SelectLevelsBtnFunction(start),
                UiPlace.At(UiAnchor.TopLeft, 32, 128 + k * 86, 396, 72), ButtonStyle.Choice, 28);
        }
        _m.LevelBtn = depots;

        _m.FinalPlayBtn = Button(column, "FinalPlayBtn", "Play", nameof(MainMenuMannager.PlayBtnFuntion), () => _m.PlayBtnFuntion(),
            UiPlace.At(UiAnchor.TopLeft, 32, 478, 396, 76), ButtonStyle.Primary, 34);
        // Play cannot be pressed at first, and nothing in this class enables it; that is left to
        // the controller, which holds the button through FinalPlayBtn.
        _m.FinalPlayBtn.Get<UiButton>().Interactable = false;
        Button(column, "BackForAllBtn4", "Back", nameof(MainMenuMannager.BackForAllBtn), () => _m.BackForAllBtn(4),
            UiPlace.At(UiAnchor.BottomLeft, 32, 28, 160, 52));

        _coins[2] = UiKit.CoinBadge(panel, "TotalCoins2", UiPlace.At(UiAnchor.TopRight, 32, 32, 220, 58));
        PanelEntrance.Add(_entrances, MenuFlags.LevelPannel, panel.Get<UiRect>(), column.Get<UiRect>(), new Vector2(-70, 0));
        return panel;
    }

    private SceneObject SettingsPanel(SceneObject canvas)
    {
        var card = UiKit.Dialog(canvas, "SettingPannel", "Settings", 660, 520);
        // The slider opens at the volume in force when the menu is built.
        var volume = _s.Runtime.Audio.ListenerVolume;
        UiKit.Text(card, "SoundLabel", "Sound", UiPlace.At(UiAnchor.TopLeft, 44, 110, 150, 44), UiTheme.ButtonSize, align: TextAlign.Left, bold: true);
        // The callback drops the slider's new value and calls the controller without it, so the
        // controller has to find the value itself, through the field set here. The music slider
        // works the same way.
        _m.MySoundSlider = UiKit.Slider(card, "MySoundSlider", UiPlace.At(UiAnchor.TopLeft, 200, 118, 410, 30), volume, _ => _m.SoundSliderBtnFuntion());
        UiKit.Text(card, "MusicLabel", "Music", UiPlace.At(UiAnchor.TopLeft, 44, 180, 150, 44), UiTheme.ButtonSize, align: TextAlign.Left, bold: true);
        // Without a music source the slider starts at full.
        _m.MyMusicSlider = UiKit.Slider(card, "MyMusicSlider", UiPlace.At(UiAnchor.TopLeft, 200, 188, 410, 30), _m.MyAudioSource?.Volume ?? 1f, _ => _m.MusicSliderBtnFunction());

        UiKit.Text(card, "SteeringLabel", "Steering", UiPlace.At(UiAnchor.TopLeft, 44, 252, 300, 44), UiTheme.ButtonSize, align: TextAlign.Left, bold: true);
        // The arguments 0, 1 and 2 of these three buttons are the scheme numbers that the switch
        // below maps back to a button; keep the two in step.
        _m.UIBtn = Button(card, "UIBtn", "Buttons", nameof(MainMenuMannager.ChangeControllerBtnFunction), () => _m.ChangeControllerBtnFunction(0),
            UiPlace.At(UiAnchor.TopLeft, 44, 304, 170, 64), ButtonStyle.Choice, 24);
        _m.TiltBtn = Button(card, "TiltBtn", "Tilt", nameof(MainMenuMannager.ChangeControllerBtnFunction), () => _m.ChangeControllerBtnFunction(1),
            UiPlace.At(UiAnchor.TopLeft, 226, 304, 150, 64), ButtonStyle.Choice, 24);
        _m.SteeringBtn = Button(card, "SteeringBtn", "Steering wheel", nameof(MainMenuMannager.ChangeControllerBtnFunction), () => _m.ChangeControllerBtnFunction(2),
            UiPlace.At(UiAnchor.TopLeft, 388, 304, 228, 64), ButtonStyle.Choice, 24);
        // The scheme in force shows as chosen.
        var chosen = ControlSettings.ApplyStored(_s.Runtime) switch { 1 => _m.TiltBtn, 2 => _m.SteeringBtn, _ => _m.UIBtn };
        // A stored scheme of 1 marks Tilt, 2 marks Steering wheel, and any other number falls back
        // to Buttons. Marking is done by making the button unpressable.
        chosen.Get<UiButton>().Interactable = false;

        // Our own options (display, graphics, units, keys, time and weather) open over this panel.
        var options = Coachline.Game.View.OptionsPanel.Build(canvas);
        // Made with UiKit directly, since it opens the options dialog without going through the
        // menu controller; this class adds no click sound to it.
        UiKit.Button(card, "OptionsBtn", "More options", options.Open, UiPlace.At(UiAnchor.TopRight, 30, 24, 190, 48), fontSize: 20);
        Button(card, "BackForAllBtn1", "Back", nameof(MainMenuMannager.BackForAllBtn), () => _m.BackForAllBtn(1),
            UiPlace.At(UiAnchor.Bottom, 0, 36, 240, 64), ButtonStyle.Primary);
        // Returns the dialog's root and not the card, so that Build hides the shade together with
        // the card.
        return DialogEntrance(card, MenuFlags.SettingPannel);
    }

    /// <summary>
    /// No is the primary button and goes back with panel number 0; Yes is the secondary one.
    /// </summary>
    private SceneObject ExitPanel(SceneObject canvas)
    {
        var card = UiKit.Dialog(canvas, "ExitPannel", "Quit the game?", 580, 300);
        UiKit.Text(card, "ExitText", "Your coins and coaches are saved.", UiPlace.Row(96, 60, 40), UiTheme.BodySize + 2, UiTheme.TextMuted, wrap: true);
        Button(card, "YesBtnFunctoin", "Yes", nameof(MainMenuMannager.YesBtnFunctoin), () => _m.YesBtnFunctoin(),
            UiPlace.At(UiAnchor.BottomLeft, 44, 36, 230, 64));
        Button(card, "BackForAllBtn0", "No", nameof(MainMenuMannager.BackForAllBtn), () => _m.BackForAllBtn(0),
            UiPlace.At(UiAnchor.BottomRight, 44, 36, 230, 64), ButtonStyle.Primary);
        return DialogEntrance(card, MenuFlags.ExitPannel);
    }

    private SceneObject WatchVideoPanel(SceneObject canvas)
    {
        var card = UiKit.Dialog(canvas, "StartWatchVideoPannel", "Ready to drive", 680, 320);
        UiKit.Text(card, "WatchVideoQuestion", "Watch a short video before you drive?", UiPlace.Row(96, 80, 40), 28, wrap: true);
        Button(card, "YesWatchVideoBtnFunction", "Yes", nameof(MainMenuMannager.YesWatchVideoBtnFunction), () => _m.YesWatchVideoBtnFunction(),
            UiPlace.At(UiAnchor.BottomLeft, 44, 36, 270, 64), ButtonStyle.Primary);
        Button(card, "PlayNoBtnFunction", "No", nameof(MainMenuMannager.PlayNoBtnFunction), () => _m.PlayNoBtnFunction(),
            UiPlace.At(UiAnchor.BottomRight, 44, 36, 270, 64));
        // The flag is WatchVideoPannel, although the object and the controller field are called
        // StartWatchVideoPannel.
        return DialogEntrance(card, MenuFlags.WatchVideoPannel);
    }

    /// <summary>The dialog fades in with its shade while the card grows into place; returns the dialog's root.</summary>
    private SceneObject DialogEntrance(SceneObject card, string flag)
    {
        // UiKit.Dialog hands back the inner card, while the shade belongs to its parent. Showing
        // or hiding has to act on that parent.
        var root = card.Transform.Parent.Object;
        // The card starts 24 off its place and at 0.92 of its size, while the root is passed as
        // the part that fades.
        PanelEntrance.Add(_entrances, flag, root.Get<UiRect>(), card.Get<UiRect>(), new Vector2(0, 24), 0.92f);
        return root;
    }

    private SceneObject LoadingOverlay(SceneObject canvas)
    {
        var overlay = UiKit.Panel(canvas, "LoadingImage", UiPlace.Fill(), Color.White, corner: 0, outline: false);
        overlay.Get<UiImage>().Texture = UiTextures.VerticalGradient("Loading backdrop", Color.Rgb(14, 18, 28), Color.Rgb(4, 5, 9));
        UiKit.Text(overlay, "LoadingTitle", "Loading...", UiPlace.Centre(600, 64, 0, -70), 46, bold: true);
        UiKit.Text(overlay, "LoadingTip", "Tip: park with all four wheels inside the bay to open the job board.", UiPlace.Centre(900, 32, 0, -16), UiTheme.SmallSize, UiTheme.TextMuted);
        // The track is the fixed background; the bar is its child and fills it completely, so its
        // length is governed by the fill amount and not by its size.
        var track = UiKit.Image(overlay, "LoadingTrack", UiPlace.Centre(640, 24, 0, 44), new Color(0.16f, 0.19f, 0.25f), corner: 12);
        var bar = UiKit.Image(track.Object, "LoadingBar", UiPlace.Fill(), UiTheme.Accent, corner: 12);
        // Filling horizontally from 0 makes the bar start empty, in line with the 0% label; at 0.5
        // it would cover 320 of the track's 640.
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        var percent = UiKit.Text(overlay, "LoadingPercent", "0%", UiPlace.Centre(200, 32, 0, 86), UiTheme.SmallSize, UiTheme.TextMuted);
        // Joins the controller to the bar and the percentage text, so both are updated by one
        // component that lives on the overlay itself.
        var feed = overlay.Attach<LoadingProgressBar>();
        feed.Menu = _m;
        feed.Bar = bar;
        feed.Percent = percent;
        return overlay;
    }
}
