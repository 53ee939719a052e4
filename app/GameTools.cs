using Coachline.App.Scripting;
using Coachline.Engine;

namespace Coachline.App;

/// <summary>Connects scripts and autoplay to the game's autopilot.</summary>
public static class GameTools
{
    public static IDrivingTools Driving(Runtime runtime) => new AutopilotDrivingTools(runtime);
    public static IAutoplay Autoplay(Runtime runtime, int? jobs, string screenshotDir) => new AutoplayAdapter(runtime, jobs, screenshotDir);
}
