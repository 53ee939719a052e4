/*
 * Checks how GameOptions keeps its values in a PreferenceStore. One test writes through a store on
 * a temporary file and reads back through a second store on the same path, and the others use
 * in-memory stores to try bad values and key bindings. The fallback test also reads the shared
 * Log, from the position it had before the first read.
 */
namespace Coachline.Game.Tests.Menu;

public class OptionsTests
{
    [Fact]
    public void Every_option_survives_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("coachline-options-").FullName;
        try
        {
            string path = Path.Combine(dir, "prefs.db");
            using (var store = PreferenceStore.Open(path, _ => { }))
            {
                var o = new GameOptions(store)
                {
                    DayMinutes = 48, FixedMinute = 21 * 60, FixedWeather = WeatherKind.Fog, Mph = true,
                    DrawDistance = GameOptions.Near, Shadows = false, AntiAliasing = true, VSync = false, Fullscreen = true,
                    RenderScale = 75,
                };
                o.StoreWindow(40, 60, 1600, 900);
                o.Bind(DriveAction.Accelerate, Key.K);
                // Committed before the store is disposed, because the second store below has just
                // the file to get the values from.
                store.Commit();
            }
            using (var store = PreferenceStore.Open(path, _ => { }))
            {
                var o = new GameOptions(store);
                Assert.Equal(48, o.DayMinutes);
                Assert.Equal(21 * 60, o.FixedMinute);
                Assert.Equal(WeatherKind.Fog, o.FixedWeather);
                Assert.True(o.Mph);
                Assert.Equal(GameOptions.Near, o.DrawDistance);
                Assert.False(o.Shadows);
                Assert.True(o.AntiAliasing);
                Assert.Equal(75, o.RenderScale);
                Assert.False(o.VSync);
                Assert.True(o.Fullscreen);
                Assert.Equal((40, 60), o.WindowPosition);
                Assert.Equal((1600, 900), o.WindowSize);
                Assert.Equal(Key.K, o.KeyFor(DriveAction.Accelerate));
                // DriveKeys hands out the bindings as a set, so it has to agree with KeyFor after
                // a reload too.
                Assert.Equal(Key.K, o.DriveKeys().Accelerate);
                // None of the game's own keys was touched.
                Assert.DoesNotContain(store.Snapshot().Keys, k => Array.IndexOf(PrefKeys.All, k) >= 0);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Each row puts one unusable number under one key. The two Horn rows differ in kind: 9999 is a
    /// number far out of range, while Escape is a real key that is still refused as a binding.
    /// </summary>
    [Theory]
    [InlineData(GameOptions.DrawDistanceKey, 9)]
    [InlineData(GameOptions.DayMinutesKey, 0)]
    [InlineData(GameOptions.WeatherKey, -3)]
    [InlineData(GameOptions.ShadowsKey, 2)]
    [InlineData(GameOptions.RenderScaleKey, 60)]
    [InlineData(GameOptions.RenderScaleKey, 0)]
    [InlineData(GameOptions.KeyPrefix + "Horn", 9999)]
    [InlineData(GameOptions.KeyPrefix + "Horn", (int)Key.Escape)]
    public void A_bad_stored_option_falls_back_to_its_default_with_one_log_line(string key, int bad)
    {
        var store = PreferenceStore.CreateInMemory();
        // An untouched store of its own makes this instance answer with the defaults, which the
        // last assertion compares against.
        var fresh = new GameOptions(PreferenceStore.CreateInMemory());
        store.SetInt(key, bad);
        var o = new GameOptions(store);
        // Counted after construction, so the single line must come from the reads; three rounds
        // show that repeated reads don't log it again.
        int before = Log.Count;
        for (int i = 0; i < 3; i++) Read(o);
        var lines = Log.Since(before);
        Assert.Single(lines);
        Assert.Contains(key, lines[0]);
        Assert.Equal(Read(fresh), Read(o));
    }

    /// <summary>
    /// Puts the options and the key of each action into one string, so a single comparison also
    /// catches a bad value that disturbs a neighbouring option.
    /// </summary>
    private static string Read(GameOptions o) =>
        $"{o.DayMinutes} {o.FixedMinute} {o.FixedWeather} {o.Mph} {o.DrawDistance} {o.Shadows} {o.AntiAliasing} {o.RenderScale} {o.VSync} {o.Fullscreen} " +
        string.Join(",", Enum.GetValues<DriveAction>().Select(o.KeyFor));

    [Fact]
    public void Binding_a_key_taken_by_another_action_moves_it_and_reset_brings_back_the_defaults()
    {
        var o = new GameOptions(PreferenceStore.CreateInMemory());
        o.Bind(DriveAction.Accelerate, Key.H);
        // H was the horn's key, so the horn is left with Key.None and no key serves two actions.
        Assert.Equal(Key.H, o.KeyFor(DriveAction.Accelerate));
        Assert.Equal(Key.None, o.KeyFor(DriveAction.Horn));
        o.Bind(DriveAction.Brake, Key.Up);
        // Binding Up does not take: Brake still answers S.
        Assert.Equal(Key.S, o.KeyFor(DriveAction.Brake));
        o.ResetKeys();
        foreach (var a in Enum.GetValues<DriveAction>()) Assert.Equal(GameOptions.DefaultKey(a), o.KeyFor(a));
    }
}
