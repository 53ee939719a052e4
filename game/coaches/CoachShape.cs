using Coachline.Engine;

namespace Coachline.Game.Coaches;

/// <summary>
/// The proportions a coach model is built from, in metres above the ground (heights) or from the
/// body ends (lengths). The mesh factory and the livery painter both read them, so lettering and
/// stripes land on the right panels of the body.
/// </summary>
public sealed class CoachShape
{
    /// <summary>Height of the body's lower edge above the ground.</summary>
    public float SkirtHeight { get; init; } = 0.32f;
    /// <summary>Height of the passenger floor (of the lower deck).</summary>
    public float FloorHeight { get; init; }
    /// <summary>Distance from the front of the body to the front axle.</summary>
    public float FrontOverhang { get; init; }
    /// <summary>Distance from the rear axle to the back of the body.</summary>
    public float RearOverhang { get; init; }
    /// <summary>Side window bands, bottom to top: (bottom, top) heights. Two bands make a double-decker.</summary>
    public (float Bottom, float Top)[] WindowBands { get; init; }
    /// <summary>Front glass bands: (bottom, top) heights of the windscreen and, on two decks, the upper front window.</summary>
    public (float Bottom, float Top)[] FrontWindows { get; init; }
    /// <summary>Size of the chamfer on every body edge (the rounded look).</summary>
    public float Corner { get; init; } = 0.18f;
    /// <summary>Rough length of one side window pane between pillars.</summary>
    public float PaneLength { get; init; } = 1.6f;
    /// <summary>Pillars between panes painted black (modern flush glazing) or in the livery (classic).</summary>
    public bool DarkPillars { get; init; } = true;
    /// <summary>Height of a bright trim strip along the sides, 0 for none.</summary>
    public float ChromeStripHeight { get; init; }
    /// <summary>Length of the air-conditioning pod on the roof, 0 for none.</summary>
    public float RoofPodLength { get; init; }
    /// <summary>Glass strips in the roof edges (the classic observation coach).</summary>
    public bool RoofSkylights { get; init; }
    /// <summary>Windscreen split by a centre pillar.</summary>
    public bool SplitWindscreen { get; init; }
    /// <summary>Round head lamps with bright rings instead of modern light clusters.</summary>
    public bool RoundLamps { get; init; }
    /// <summary>A rear window above the engine bay.</summary>
    public bool RearWindow { get; init; } = true;
    public Color SeatColor { get; init; } = new(0.15f, 0.25f, 0.55f);
    public Color InteriorColor { get; init; } = new(0.78f, 0.78f, 0.76f);
    /// <summary>Text on the front destination board.</summary>
    public string BoardText { get; init; } = "EXPRESS";
    /// <summary>Distance from the front of the body to the front edge of the door opening.</summary>
    public float DoorFrontGap { get; init; } = 0.5f;
    /// <summary>Width of the door opening (both leaves).</summary>
    public float DoorWidth { get; init; } = 1.1f;

    /// <summary>Top of the highest side window band.</summary>
    public float TopWindowTop => WindowBands[^1].Top;
    /// <summary>Top of the door opening: the top of the lowest window band.</summary>
    public float DoorTop => WindowBands[0].Top;
}
