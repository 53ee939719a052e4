namespace Coachline.App;

/// <summary>The game playing itself: stepped once per frame; false when it has finished its jobs.</summary>
public interface IAutoplay
{
    bool Tick();
    int JobsCompleted { get; }
    Action<string> Screenshot { get; set; }
}
