namespace Coachline.Game.World.Sky;

/// <summary>
/// The game's clock of day and weather: game minutes since the clock started (day 0, 00:00),
/// how many real seconds a whole day lasts, and what the player or the command line fixed.
/// Frame step, main thread.
/// </summary>
public sealed class SkyClock
{
    /// <summary>Real seconds of play per game day by default (24 minutes).</summary>
    public const float DefaultDaySeconds = 24 * 60;

    /// <summary>Where a brand-new clock starts: 10:00 on day 0.</summary>
    public const double FirstMinute = 10 * 60;

    private float _daySeconds = DefaultDaySeconds;

    /// <summary>Game minutes since the clock's start; the weather of automatic mode follows it.</summary>
    public double GameMinute { get; set; } = FirstMinute;

    /// <summary>Real seconds one game day lasts (at least a minute).</summary>
    public float DaySeconds { get => _daySeconds; set => _daySeconds = float.IsFinite(value) ? Math.Max(60f, value) : DefaultDaySeconds; }

    /// <summary>Minutes after midnight to hold the time at; null lets it run.</summary>
    public int? FixedMinuteOfDay { get; set; }

    /// <summary>Weather to hold; null lets it change with the seed.</summary>
    public WeatherKind? FixedWeather { get; set; }

    public int Seed { get; set; } = 1;

    /// <summary>Minutes after midnight now, 0 to 1440.</summary>
    public double MinuteOfDay => FixedMinuteOfDay is { } m ? ClockTime.Wrap(m) : ClockTime.Wrap(GameMinute);

    public WeatherMix Weather => FixedWeather is { } k ? WeatherMix.Of(k) : WeatherCycle.MixAt(Seed, GameMinute);

    public WeatherKind WeatherKind => FixedWeather ?? WeatherCycle.KindAt(Seed, GameMinute);

    /// <summary>Moves the clock on by real seconds of play.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return;
        GameMinute += seconds * ClockTime.MinutesPerDay / _daySeconds;
    }
}
