/*
 * Builds the menu scene that the menu tests share and offers short ways to look into it. Start
 * clears the static state, makes a runtime, applies the caller's configuration, registers both
 * scenes, then loads the menu and runs one frame. Build runs on each load of "MainMenu" and puts a
 * new controller into Menu, whereas the store and the coach materials last as long as this object.
 * Because static state is involved, the test classes belong to one xUnit collection, which keeps
 * them from running in parallel with each other.
 */
namespace Coachline.Game.Tests.Menu;

/// <summary>
/// A small "MainMenu" scene with everything the menu controller is wired to, and a stand-in
/// "GamePlay" scene, run through the headless host. Static game state is reset on creation.
/// </summary>
internal sealed class MenuTestScene : IDisposable
{
    public const string GamePlayMarker = "GamePlayMarker";
    public const string GamePlayMusic = "GamePlayMusic";
    public const float GamePlayMusicVolume = 0.8f;

    /// <summary>
    /// Null when the caller brought a store; Dispose uses this to tell whether the host or the bare
    /// runtime has to be disposed.
    /// </summary>
    private readonly GameTestHost _shared;

    private MenuTestScene(GameTestHost shared)
    {
        _shared = shared;
        Runtime = shared.Runtime;
        Host = shared.Host;
    }

    // The shared host keeps its store in memory; a test of what survives a restart brings its own store.
    private MenuTestScene(PreferenceStore store)
    {
        Runtime = new Runtime(store) { RethrowExceptions = true };
        Host = new HeadlessHost(Runtime);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public PreferenceStore Prefs => Runtime.Prefs;
    /// <summary>
    /// Set by Build and replaced on each load of "MainMenu", so read it again after a reload
    /// instead of keeping a reference.
    /// </summary>
    public MainMenuMannager Menu { get; private set; }

    /// <summary>Livery textures of coach 1 and the materials of coaches 0 to 4.</summary>
    public Texture[] CoachOneLiveries { get; } = { new("livery-1a", 2, 2), new("livery-1b", 2, 2) };
    /// <summary>
    /// Five pairs whatever the number of coaches in the scene. They are made once per test scene,
    /// so paint on them is not undone by loading the menu again.
    /// </summary>
    public Material[][] CoachMaterials { get; } = Enumerable.Range(0, 5)
        .Select(i => new[] { new Material($"coach{i}-body", Color.White), new Material($"coach{i}-trim", Color.White) }).ToArray();

    /// <summary>Object names of the garage coaches: they are the ownership keys.</summary>
    public static string CoachName(int i) => "GarageCoach" + i;

    /// <summary>
    /// Loads the menu and runs its first frame. <paramref name="store"/> defaults to a store in
    /// memory; <paramref name="withAdManager"/> puts the ad manager's object in the scene;
    /// <paramref name="extend"/> may add to the wired-up controller at the end of the build.
    /// </summary>
    public static MenuTestScene Start(int coaches = 3, PreferenceStore store = null, bool withAdManager = false, Action<Runtime> configure = null,
        Action<Scene, MainMenuMannager> extend = null)
    {
        ResetStatics();
        var scene = store == null ? new MenuTestScene(new GameTestHost()) : new MenuTestScene(store);
        var rt = scene.Runtime;
        // Must come before the load, so that the controller already finds the changed settings
        // when it starts.
        configure?.Invoke(rt);
        rt.Scenes.Register("MainMenu", s =>
        {
            scene.Build(s, coaches, withAdManager);
            // Runs after Build has set Menu and before the first frame, so additions are in place
            // when the controller first updates.
            extend?.Invoke(s, scene.Menu);
        });
        rt.Scenes.Register("GamePlay", s =>
        {
            s.Create(GamePlayMarker);
            var music = s.Create(GamePlayMusic).Attach<SoundSource>();
            music.IsMusic = true;
            music.Volume = GamePlayMusicVolume;
        });
        rt.LoadSceneNow("MainMenu");
        scene.Host.Step();
        return scene;
    }

    /// <summary>
    /// Called both before a scene is made and after it is disposed, so neither an earlier test's
    /// leftovers nor this one's reach the next.
    /// </summary>
    public static void ResetStatics()
    {
        MyStaticMannager.ResetRunState();
        MainMenuMannager.MainMenuInstance = null;
        MyAdmobAds_Manager.Instance = null;
    }

    public SceneObject Find(string name) => Runtime.FindIncludingInactive(name);

    /// <summary>
    /// Takes the parents into account: a buy button that is switched on still counts as not shown
    /// while the garage panel is hidden.
    /// </summary>
    public bool Shown(string name) => Find(name).IsActiveInTree;

    public bool Flag(string name) => Menu.MyAnimator.GetFlag(name);

    public bool Interactable(string name) => Find(name).Get<UiButton>().Interactable;

    /// <summary>Index of the one active garage coach, -1 when none is, -2 when several are.</summary>
    public int ActiveCoach()
    {
        // Looks at each coach's own switch and keeps its index. With coaches 0 and 2 both on, the
        // count is 2 and the result -2, which no expected index can match.
        var active = Menu.BikeArray.Select((o, i) => (o, i)).Where(p => p.o.IsActive).ToList();
        return active.Count switch { 0 => -1, 1 => active[0].i, _ => -2 };
    }

    public void Dispose()
    {
        if (_shared != null) _shared.Dispose();
        else Runtime.Dispose();
        ResetStatics();
    }

    private void Build(Scene s, int coaches, bool withAdManager)
    {
        var canvas = s.Create("MenuCanvas");
        canvas.Attach<Canvas>();
        var animator = canvas.Attach<FlagAnimator>();

        SceneObject Panel(string name, bool shown)
        {
            var o = s.Create(name, canvas);
            o.Attach<UiRect>();
            o.IsActive = shown;
            return o;
        }

        SceneObject Button(string name, SceneObject parent)
        {
            var o = s.Create(name, parent);
            o.Attach<UiRect>();
            o.Attach<UiButton>();
            return o;
        }

        UiText Text(string name, SceneObject parent)
        {
            var o = s.Create(name, parent);
            o.Attach<UiRect>();
            return o.Attach<UiText>();
        }

        var main = Panel("MainMenuPannel", true);
        var garage = Panel("GeragePannel", false);
        var level = Panel("LevelPannel", false);
        var exit = Panel("ExitPannel", false);
        var settings = Panel("SettingPannel", false);
        var watch = Panel("StartWatchVideoPannel", false);
        var loading = Panel("LoadingImage", false);

        // Parent of the price text, so switching this one object hides the price, and it shows
        // only while the garage is open.
        var busPrice = s.Create("BusPrice", garage);
        var music = s.Create("MenuMusic").Attach<SoundSource>();
        music.IsMusic = true;

        var finalPlay = Button("FinalPlayBtn", level);
        finalPlay.Get<UiButton>().Interactable = false;

        var sound = s.Create("MySoundSlider", settings).Attach<UiSlider>();
        var musicSlider = s.Create("MyMusicSlider", settings).Attach<UiSlider>();

        var menu = s.Create("MainMenuMannager").Attach<MainMenuMannager>();
        menu.MainMenuPannel = main;
        menu.GeragePannel = garage;
        menu.LevelPannel = level;
        menu.ExitPannel = exit;
        menu.SettingPannel = settings;
        menu.StartWatchVideoPannel = watch;
        // The coaches are created without a parent, so their visibility does not follow the garage
        // panel. Their names must come from CoachName, since tests look up ownership by it.
        menu.BikeArray = Enumerable.Range(0, coaches).Select(i => s.Create(CoachName(i))).ToArray();
        menu.BuyBtn = Button("BuyBtn", garage);
        menu.BusPrice = busPrice;
        menu.SelectBtn = Button("SelectBtn", garage);
        menu.PriceText = Text("PriceText", busPrice);
        // Number 1 sits in the garage and the other two in the main panel, so one of the texts
        // checked is always in a panel that is hidden at the start.
        menu.TotalCoins = Enumerable.Range(0, 3).Select(i => Text("TotalCoins" + i, i == 1 ? garage : main)).ToArray();
        menu.LoadingImage = loading;
        menu.SteeringBtn = Button("SteeringBtn", settings);
        menu.UIBtn = Button("UIBtn", settings);
        menu.TiltBtn = Button("TiltBtn", settings);
        menu.MyMusicSlider = musicSlider;
        menu.MySoundSlider = sound;
        menu.LevelBtn = Enumerable.Range(0, 4).Select(i => Button("LevelBtn" + i, level)).ToArray();
        menu.FinalPlayBtn = finalPlay;
        menu.MyAudioSource = music;
        menu.BusNumberTwoTexture = CoachOneLiveries;
        menu.BusNumberThreeTexture = new[] { new Texture("livery-2a", 2, 2), new Texture("livery-2b", 2, 2) };
        // These field names count from one and the coach indexes from zero: "One" takes the
        // materials of coach 0, and "Two" above and below belongs to coach 1.
        menu.BusNumberOneMaterial = CoachMaterials[0];
        menu.BusNumberTwoMaterial = CoachMaterials[1];
        menu.BusNumberThreeMaterial = CoachMaterials[2];
        menu.BusNumberFourMaterial = CoachMaterials[3];
        menu.BusNumberFiveMaterial = CoachMaterials[4];
        menu.MyAnimator = animator;
        // No model is active when the build ends, so ActiveCoach gives -1 until something switches
        // one on.
        foreach (var coach in menu.BikeArray) coach.IsActive = false;
        Menu = menu;

        if (withAdManager) s.Create("MyAdmobAds_Manager").Attach<MyAdmobAds_Manager>();
    }
}
