using System.Globalization;

namespace Coachline.Game.World.Sky;

/// <summary>Times of day written "HH:MM" (24-hour), as minutes after midnight.</summary>
public static class ClockTime
{
    public const int MinutesPerDay = 24 * 60;

    /// <summary>"06:30" → 390; hours 0–23 and minutes 0–59, one or two digits for the hour.</summary>
    public static bool TryParse(string text, out int minuteOfDay)
    {
        minuteOfDay = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().Split(':');
        if (parts.Length != 2 || parts[0].Length is < 1 or > 2 || parts[1].Length != 2) return false;
        var style = NumberStyles.None;
        if (!int.TryParse(parts[0], style, CultureInfo.InvariantCulture, out int h) || h > 23) return false;
        if (!int.TryParse(parts[1], style, CultureInfo.InvariantCulture, out int m) || m > 59) return false;
        minuteOfDay = h * 60 + m;
        return true;
    }

    /// <summary>Minutes after midnight (any value, wrapped to one day) as "HH:MM".</summary>
    public static string Format(double minuteOfDay)
    {
        int m = (int)Math.Floor(Wrap(minuteOfDay));
        return string.Create(CultureInfo.InvariantCulture, $"{m / 60:00}:{m % 60:00}");
    }

    public static double Wrap(double minutes)
    {
        double m = minutes % MinutesPerDay;
        return m < 0 ? m + MinutesPerDay : m;
    }
}
