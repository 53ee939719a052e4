using System.Globalization;
using Coachline.Engine;
using Coachline.Game.State;

namespace Coachline.Game.Driving;

/// <summary>
/// The level countdown. Its numbers live in the run state so the route choice can set the
/// minutes and the arrival can read them. A second ends on the first frame that finds the
/// hundredths used up, and the next one starts from a full 100 whatever the overshoot, so a
/// counted second is never shorter than a second of game time and at most one is counted a frame.
/// </summary>
public class Timer : Behaviour
{
    private const float HundredthsPerSecond = 100f;

    public UiText timertext;
    public CanavasMannager Mannager;

    public override void OnStart()
    {
        // The first countdown of a scene runs 100 seconds before its first full minute.
        MyStaticMannager.seconds = 100;
    }

    public override void OnFrame()
    {
        if (!MyStaticMannager.MyGameStart || !MyStaticMannager.Timmer) return;

        if (MyStaticMannager.miliSec <= 0)
        {
            if (MyStaticMannager.seconds <= 0)
            {
                MyStaticMannager.minutes -= 1;
                MyStaticMannager.seconds = 59;
            }
            else
            {
                MyStaticMannager.seconds -= 1;
            }
            MyStaticMannager.miliSec = HundredthsPerSecond;
            WriteDisplay();
        }

        MyStaticMannager.miliSec -= HundredthsPerSecond * GameTime.FrameSeconds;
        WriteDisplay();

        if (MyStaticMannager.miliSec <= 0 && MyStaticMannager.seconds <= 0 && MyStaticMannager.minutes <= 0)
        {
            MyStaticMannager.Timmer = false;
            if (Mannager != null)
            {
                Mannager.GamePlayPannel?.IsActive = false;
                Mannager.GameOverFunction();
            }
        }
    }

    /// <summary>Minutes and seconds as whole numbers without padding: seven minutes five seconds read "7:5".</summary>
    public static string DisplayText(float minutes, float seconds) =>
        minutes.ToString(CultureInfo.InvariantCulture) + ":" + seconds.ToString(CultureInfo.InvariantCulture);

    private string _shown;
    private float _shownMinutes, _shownSeconds;

    private void WriteDisplay()
    {
        if (timertext == null) return;
        // The text changes once a second; build it only then.
        if (_shown == null || _shownMinutes != MyStaticMannager.minutes || _shownSeconds != MyStaticMannager.seconds)
        {
            _shownMinutes = MyStaticMannager.minutes;
            _shownSeconds = MyStaticMannager.seconds;
            _shown = DisplayText(_shownMinutes, _shownSeconds);
        }
        timertext.Text = _shown;
    }
}
