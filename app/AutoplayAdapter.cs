using Coachline.Engine;
using Coachline.Game.Autopilot;

namespace Coachline.App;

/// <summary>`--autoplay`: the game's autoplayer behind the launcher's interface.</summary>
public sealed class AutoplayAdapter : IAutoplay
{
    public AutoplayAdapter(Runtime runtime, int? jobs, string screenshotDir)
    {
        Player = new Autoplayer(runtime, jobs, screenshotDir);
        // A long run keeps no audio history: it would hold on to every scene whose sounds it lists.
        runtime.Audio.KeepHistory = false;
    }

    public Autoplayer Player { get; }

    public bool Tick() => Player.Tick();

    public int JobsCompleted => Player.JobsCompleted;

    public Action<string> Screenshot
    {
        get => Player.Screenshot;
        set => Player.Screenshot = value;
    }
}
