namespace Coachline.Vehicle.Tests;

/// <summary>A flat road with one coach on it in a fresh runtime, run at 60 frames a second.</summary>
internal sealed class CoachTrack : IDisposable
{
    public CoachTrack(Action<Scene> extra = null, bool playerDriven = false)
    {
        Log.EchoToConsole = false;
        Runtime = new Runtime(PreferenceStore.CreateInMemory()) { RethrowExceptions = true };
        Runtime.Scenes.Register("Track", s =>
        {
            var ground = s.Create("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Attach<BoxVolume>().Size = new Vector3(2000, 1, 2000);
            Coach = VehicleBench.BuildCoach(s, new VehicleSetup(), Vector3.Zero, "Coach");
            Coach.ReadsPlayerInput = playerDriven;
            extra?.Invoke(s);
        });
        Runtime.LoadSceneNow("Track");
        Host = new HeadlessHost(Runtime);
        Seconds(1);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public VehicleController Coach { get; private set; }
    public Scene Scene => Runtime.Scene;
    public InputState Input => Runtime.Input;

    public void Seconds(double s) => Host.RunSeconds(s);

    /// <summary>Runs until the condition holds or the game time runs out; true if it held.</summary>
    public bool Within(double seconds, Func<bool> condition) => Host.RunUntil(condition, (int)(seconds * 60) + 1);

    public void Dispose() => Runtime.Dispose();
}
