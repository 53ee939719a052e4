namespace Coachline.Engine;

/// <summary>Game clock of the running game (main thread).</summary>
public static class GameTime
{
    /// <summary>Seconds of game time this frame (the fixed step inside physics steps).</summary>
    public static float FrameSeconds => Runtime.Running.Clock.FrameSeconds;
    public static float PhysicsStepSeconds => Clock.FixedStep;
    public static double Time => Runtime.Running.Clock.Time;
    public static int FrameCount => Runtime.Running.Clock.FrameCount;

    /// <summary>1 is normal speed; game code sets it at scene start.</summary>
    public static float Rate
    {
        get => Runtime.Running.Clock.Rate;
        set => Runtime.Running.Clock.Rate = value;
    }
}

/// <summary>The persistent key-value store of the running game (main thread).</summary>
public static class Prefs
{
    public static int GetInt(string key) => Runtime.Running.Prefs.GetInt(key);
    public static void SetInt(string key, int value) => Runtime.Running.Prefs.SetInt(key, value);
}

/// <summary>Scene loading for game code (main thread).</summary>
public static class SceneLoader
{
    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public static void Load(string name) => Runtime.Running.LoadScene(name);

    /// <summary>Loads in the background; poll the handle's IsDone.</summary>
    public static SceneLoadHandle LoadInBackground(string name) => Runtime.Running.LoadSceneInBackground(name);

    public static string CurrentName => Runtime.Running.Scene.Name;

    /// <summary>Keeps the object (its root) alive across scene loads.</summary>
    public static void SurviveLoads(SceneObject obj) => Runtime.Running.MarkSurvivesLoads(obj);
}

/// <summary>Application services of the running game: quit, web pages, network, screen sleep.</summary>
public static class App
{
    public static void Quit() => Runtime.Running.App.Quit();
    public static void OpenUrl(string url) => Runtime.Running.App.OpenUrl(url);
    public static NetworkReachability Reachability => Runtime.Running.App.Reachability;
    public static int SleepTimeout { get => Runtime.Running.App.SleepTimeout; set => Runtime.Running.App.SleepTimeout = value; }
    public static Settings Settings => Runtime.Running.App.Settings;
    /// <summary>Posts work to the main thread (any thread).</summary>
    public static void RunOnMainThread(Action a) => Runtime.Running.Dispatcher.Post(a);
}
