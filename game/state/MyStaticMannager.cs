using Coachline.Engine;

namespace Coachline.Game.State;

/// <summary>
/// Holder of the process-wide run state shared by the countdown, pause and passengers. Scene loads
/// leave these fields alone; only their writers change them.
/// </summary>
public class MyStaticMannager : Behaviour
{
    public static bool IsHumanMove;
    public static bool Timmer;
    public static float miliSec;
    public static float seconds;
    public static float minutes;
    public static bool MyGameStart;

    /// <summary>Puts the run state back to its process-start values (tests and tools only).</summary>
    public static void ResetRunState()
    {
        IsHumanMove = false;
        Timmer = false;
        miliSec = 0f;
        seconds = 0f;
        minutes = 0f;
        MyGameStart = false;
    }
}
