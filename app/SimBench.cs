using Coachline.Engine;

namespace Coachline.App;

/// <summary>Times the game playing itself headless for a number of jobs.</summary>
public static class SimBench
{
    public static int Run(Runtime runtime, int jobs, TextWriter output)
    {
        output.WriteLine("sim: not available yet");
        return 1;
    }
}
