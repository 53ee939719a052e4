using System.Globalization;

namespace Coachline.Game.View;

/// <summary>
/// Distances as the HUD shows them ("340 m", "1.2 km"), made once so that showing one every frame
/// allocates nothing. Ten-metre steps below a kilometre, tenths of a kilometre up to 20 km.
/// </summary>
public sealed class DistanceTexts
{
    private readonly string[] _metres = new string[100];
    private readonly string[] _kilometres = new string[200];

    public DistanceTexts()
    {
        for (int i = 0; i < _metres.Length; i++) _metres[i] = (i * 10).ToString(CultureInfo.InvariantCulture) + " m";
        for (int i = 0; i < _kilometres.Length; i++) _kilometres[i] = (i / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " km";
    }

    /// <summary>The text for a distance in metres.</summary>
    public string For(float metres)
    {
        if (!float.IsFinite(metres) || metres < 0) metres = 0;
        if (metres < 995f) return _metres[Math.Clamp((int)MathF.Round(metres / 10f), 0, _metres.Length - 1)];
        return _kilometres[Math.Clamp((int)MathF.Round(metres / 100f), 10, _kilometres.Length - 1)];
    }
}
