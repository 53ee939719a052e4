using Coachline.Engine;
using Coachline.Game.World.Sky;

namespace Coachline.Game.View;

/// <summary>
/// Shows the time of day and the weather ("21:40 · Rain") on the pause panel. The text is made
/// only when the shown minute or weather changes. Frame step, main thread.
/// </summary>
public sealed class SkyStatusText : Behaviour
{
    public SkyView Sky;
    public UiText Target;

    private int _minute = -1;
    private WeatherKind _weather;

    public override void OnFrame()
    {
        if (Sky == null || Target == null) return;
        int minute = (int)Sky.Clock.MinuteOfDay;
        var weather = Sky.Clock.WeatherKind;
        if (minute == _minute && weather == _weather) return;
        _minute = minute;
        _weather = weather;
        Target.Text = ClockTime.Format(minute) + " · " + WeatherNames.Shown(weather);
    }
}
