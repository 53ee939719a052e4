namespace Coachline.Game.Tests.TestSupport;

/// <summary>
/// A running game for one test: a runtime on an in-memory preference store that rethrows every
/// behaviour's exception, the run state back at its process-start values, and a headless host
/// that steps the real loop. Register the scene builders, set any stored values, then load.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public const string DefaultSceneName = "TestScene";

    public GameTestHost(float frameTime = 1f / 60f)
    {
        MyStaticMannager.ResetRunState();
        Runtime = new Runtime(PreferenceStore.CreateInMemory()) { RethrowExceptions = true };
        Host = new HeadlessHost(Runtime, frameTime);
    }

    /// <summary>A host with one scene built by <paramref name="build"/>, already loaded.</summary>
    public static GameTestHost Start(Action<Scene> build, float frameTime = 1f / 60f, Action<PreferenceStore> before = null)
    {
        var host = new GameTestHost(frameTime);
        host.Register(DefaultSceneName, build);
        before?.Invoke(host.Prefs);
        host.Load(DefaultSceneName);
        return host;
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public PreferenceStore Prefs => Runtime.Prefs;
    public Scene Scene => Runtime.Scene;
    public Clock Clock => Runtime.Clock;

    public GameTestHost Register(string name, Action<Scene> build)
    {
        Runtime.Scenes.Register(name, build);
        return this;
    }

    public void Load(string name) => Runtime.LoadSceneNow(name);

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, int maxFrames = 100000) => Host.RunUntil(condition, maxFrames);

    /// <summary>An object of the current scene by name, active or not.</summary>
    public SceneObject Object(string name) =>
        Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object named {name}");

    public void Dispose()
    {
        Runtime.Dispose();
        MyStaticMannager.ResetRunState();
    }
}
