namespace Coachline.Game.Tests.Scenes;

/// <summary>
/// The real "MainMenu" scene on the headless host, offline (so the ad SDK stays idle), with a
/// stand-in "GamePlay". The catalogue's paint is process-wide: it is put back on dispose.
/// </summary>
internal sealed class MainMenuFixture : IDisposable
{
    public const string GamePlayMarker = "GamePlayMarker";

    private readonly GameTestHost _host;
    public MainMenuFixture(Action<Runtime> configure = null)
    {
        ResetStatics();
        _host = new GameTestHost();
        _host.Runtime.App.ReachabilityOverride = NetworkReachability.NotReachable;
        configure?.Invoke(_host.Runtime);
        MainMenuScene.Register(_host.Runtime.Scenes);
        _host.Register("GamePlay", s => s.Create(GamePlayMarker));
        _host.Load(SceneNames.MainMenu);
        _host.Step();
    }

    public GameTestHost Host => _host;
    public Runtime Runtime => _host.Runtime;
    public MainMenuMannager Menu => MainMenuMannager.MainMenuInstance;

    /// <summary>An object by name, active or not, in the scene or among the survivors.</summary>
    public SceneObject Object(string name) => Runtime.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object named {name}");

    public bool Shown(string name) => Object(name).IsActiveInTree;

    /// <summary>Presses the active button of that name as the pointer would, then runs a frame.</summary>
    public void Click(string name)
    {
        var o = Runtime.Find(name) ?? throw new InvalidOperationException($"no active object named {name}");
        Assert.True(o.Get<UiButton>().Click(), $"{name} did not take the click");
        _host.Step();
    }

    public static void ResetStatics()
    {
        MainMenuMannager.MainMenuInstance = null;
        MyAdmobAds_Manager.Instance = null;
    }

    public void Dispose()
    {
        _host.Dispose();
        ResetStatics();
    }
}
