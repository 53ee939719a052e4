namespace Coachline.Game.World.Sky;

/// <summary>
/// The weather of automatic mode: spells of a few game hours, each of one kind drawn from the
/// run's seed, the change from one spell to the next eased over its first half hour. A pure
/// function of the seed and the game minute, so the same run sees the same weather and a
/// restored clock the same sky. Any thread.
/// </summary>
public static class WeatherCycle
{
    /// <summary>Game minutes one spell of weather lasts.</summary>
    public const int SpellMinutes = 180;

    /// <summary>Game minutes over which one spell turns into the next.</summary>
    public const int ChangeMinutes = 40;

    /// <summary>The kind of weather of spell `index`: clear 40 %, cloudy 30 %, rain 20 %, fog 10 %.</summary>
    public static WeatherKind SpellKind(int seed, long index)
    {
        // The opening spell of a run is fair, so a new player meets the world first in clear weather.
        if (index == 0) return WeatherKind.Clear;
        double u = Hash(seed, index);
        return u < 0.4 ? WeatherKind.Clear : u < 0.7 ? WeatherKind.Cloudy : u < 0.9 ? WeatherKind.Rain : WeatherKind.Fog;
    }

    /// <summary>The kind that rules at a game minute (the later spell once its change is half done).</summary>
    public static WeatherKind KindAt(int seed, double gameMinute)
    {
        long index = Spell(gameMinute, out double into);
        return into < ChangeMinutes / 2.0 && index > 0 ? SpellKind(seed, index - 1) : SpellKind(seed, index);
    }

    /// <summary>The blend of weather at a game minute (minutes since the clock's start).</summary>
    public static WeatherMix MixAt(int seed, double gameMinute)
    {
        long index = Spell(gameMinute, out double into);
        var now = WeatherMix.Of(SpellKind(seed, index));
        if (into >= ChangeMinutes || index == 0) return now;
        var before = WeatherMix.Of(SpellKind(seed, index - 1));
        double t = into / ChangeMinutes;
        return WeatherMix.Lerp(before, now, (float)(t * t * (3 - 2 * t)));
    }

    private static long Spell(double gameMinute, out double into)
    {
        double m = Math.Max(0, gameMinute);
        long index = (long)Math.Floor(m / SpellMinutes);
        into = m - index * (double)SpellMinutes;
        return index;
    }

    private static double Hash(int seed, long index)
    {
        unchecked
        {
            ulong h = (ulong)index * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xC2B2AE3D27D4EB4FUL;
            h ^= h >> 31;
            h *= 0xBF58476D1CE4E5B9UL;
            h ^= h >> 27;
            h *= 0x94D049BB133111EBUL;
            h ^= h >> 31;
            return (h >> 11) / (double)(1UL << 53);
        }
    }
}
