namespace Coachline.Game.Coaches;

/// <summary>The ways a coach side can be painted.</summary>
internal enum LiveryPattern
{
    /// <summary>Base colour with a pale lower band and a pinstripe; meant to be tinted by the paint colour.</summary>
    Plain,
    /// <summary>Three stripes along the lower body that swell towards the middle.</summary>
    Stripes,
    /// <summary>The base colour fading into the accent towards the sills.</summary>
    Gradient,
    /// <summary>A flowing band with a thin line above it.</summary>
    Wave,
    /// <summary>A band of squares in two colours along the lower body.</summary>
    ChequerBand,
    /// <summary>Upper and lower body in two colours parted by a thin line.</summary>
    TwoTone,
}
