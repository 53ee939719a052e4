namespace Coachline.Engine.Tests;

/// <summary>
/// A running game for one test: an in-memory preference store, faults rethrown, a scene built by
/// the given builder and a headless host at 60 frames a second.
/// </summary>
internal sealed class TestGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestGame(Action<Scene> build = null, string sceneName = "Test")
    {
        Log.EchoToConsole = false;
        Runtime = new Runtime(PreferenceStore.CreateInMemory()) { RethrowExceptions = true };
        Runtime.Scenes.Register(sceneName, build ?? (_ => { }));
        Runtime.LoadSceneNow(sceneName);
        Host = new HeadlessHost(Runtime);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Runtime.Scene;
    public Clock Clock => Runtime.Clock;

    /// <summary>Creates an object holding one behaviour of type T in the current scene.</summary>
    public T Add<T>(string name, SceneObject parent = null) where T : Behaviour, new() =>
        Scene.Create(name, parent).Attach<T>();

    public void Dispose() => Runtime.Dispose();
}
