/*
 * Pins down the pure functions behind the sky: sun elevation and light for a minute of the day,
 * lamp hours, the effect of weather, the seeded weather cycle and the parsing of clock text. Each
 * test passes its inputs straight in and shares no state, so order does not matter. Limits are
 * mostly ratios and bounds, which leaves room to tune colours without breaking the tests.
 */
namespace Coachline.Game.Tests.Scenes;

public class SunAndWeatherTests
{
    [Theory]
    [InlineData("06:00", 0f)]
    [InlineData("12:00", 60f)]
    [InlineData("18:00", 0f)]
    [InlineData("00:00", -60f)]
    [InlineData("09:00", 42.43f)]
    public void The_sun_stands_at_its_elevation(string time, float degrees)
    {
        Assert.True(ClockTime.TryParse(time, out int m));
        Assert.Equal(degrees, SunModel.Elevation(m), 1);
    }

    [Fact]
    public void Noon_is_lit_from_above_and_the_south_and_midnight_is_dark()
    {
        // The default weather mix is used for both looks, so only the hour separates them.
        var noon = SunModel.Look(12 * 60, default);
        var night = SunModel.Look(0, default);
        Assert.True(noon.LightDirection.Y < -0.8f, "noon light comes down steeply");
        Assert.True(noon.LightDirection.Z < 0f, "noon light comes from the south (+Z)");
        Assert.True(SunModel.TowardsSun(7 * 60).X > 0.5f, "the morning sun is in the east");
        Assert.True(SunModel.TowardsSun(17 * 60).X < -0.5f, "the evening sun is in the west");
        Assert.Equal(0f, noon.Darkness, 3);
        Assert.Equal(1f, night.Darkness, 3);
        Assert.True(Sum(noon.SunColor) > 4 * Sum(night.SunColor));
        Assert.True(Sum(noon.Ambient) > 3 * Sum(night.Ambient));
        Assert.True(Sum(noon.SkyTop) > 5 * Sum(night.SkyTop));
        // Shadows are at full strength under the noon sun, and both night and cloud must weaken
        // them: below 0.3 at midnight, below 0.6 at a cloudy noon.
        Assert.Equal(1f, noon.ShadowStrength, 3);
        Assert.True(night.ShadowStrength < 0.3f);
        Assert.True(SunModel.Look(12 * 60, WeatherMix.Of(WeatherKind.Cloudy)).ShadowStrength < 0.6f);
    }

    [Theory]
    [InlineData("17:40", false)]
    [InlineData("17:50", true)]
    [InlineData("22:00", true)]
    [InlineData("06:05", true)]
    [InlineData("06:20", false)]
    [InlineData("12:00", false)]
    public void Lamps_are_on_from_dusk_to_dawn(string time, bool on)
    {
        // The parse result is not asserted here; a wrongly parsed time shows up as a wrong lamp
        // state.
        ClockTime.TryParse(time, out int m);
        Assert.Equal(on, SunModel.LightsOn(m));
    }

    [Fact]
    public void Fog_closes_in_the_view_and_rain_takes_the_sun()
    {
        var clear = SunModel.Look(12 * 60, WeatherMix.Of(WeatherKind.Clear));
        var fog = SunModel.Look(12 * 60, WeatherMix.Of(WeatherKind.Fog));
        var rain = SunModel.Look(12 * 60, WeatherMix.Of(WeatherKind.Rain));
        Assert.True(fog.FogEnd < clear.FogEnd / 4);
        Assert.True(Sum(rain.SunColor) < Sum(clear.SunColor) / 3);
    }

    [Fact]
    public void Automatic_weather_repeats_for_a_seed_changes_slowly_and_brings_every_kind()
    {
        var seen = new HashSet<WeatherKind>();
        // Starts from minute 0, so the first pass compares that mix with itself and the real
        // comparisons begin at minute 1.
        var before = WeatherCycle.MixAt(7, 0);
        for (int minute = 0; minute < 40 * 24 * 60; minute++)
        {
            var mix = WeatherCycle.MixAt(7, minute);
            Assert.Equal(mix, WeatherCycle.MixAt(7, minute));
            // No more than a tenth of a full change in one game minute.
            Assert.True(MathF.Abs(mix.Rain - before.Rain) < 0.1f && MathF.Abs(mix.Fog - before.Fog) < 0.1f, $"jump at minute {minute}");
            seen.Add(WeatherCycle.KindAt(7, minute));
            before = mix;
        }
        Assert.Equal(4, seen.Count);
        // The run opens with clear weather for this seed, ten minutes in.
        Assert.Equal(WeatherKind.Clear, WeatherCycle.KindAt(7, 10));
    }

    [Theory]
    [InlineData("7:05", 425)]
    [InlineData("23:59", 1439)]
    [InlineData("24:00", -1)]
    [InlineData("12:60", -1)]
    [InlineData("12:5", -1)]
    [InlineData("noon", -1)]
    public void Times_parse_as_a_24_hour_clock(string text, int minutes)
    {
        bool ok = ClockTime.TryParse(text, out int m);
        Assert.Equal(minutes >= 0, ok);
        // The minutes are compared only after a successful parse, so the tests set no rule for the
        // out value on refusal.
        if (ok) Assert.Equal(minutes, m);
    }

    /// <summary>
    /// Adds the three colour channels without weighting, as a rough brightness for the ratios
    /// above; alpha is left out.
    /// </summary>
    private static float Sum(Color c) => c.R + c.G + c.B;
}
