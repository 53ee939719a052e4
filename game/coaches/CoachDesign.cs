using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.Coaches;

/// <summary>
/// One coach of the catalogue: its ownership key, what the garage shows, its dimensions in metres
/// (local frame: origin on the ground under the body's centre, forward −Z, right +X, the door on
/// the left, −X, kerb side) and the shared materials that painting acts on.
/// </summary>
public sealed class CoachDesign
{
    /// <summary>Position in the catalogue; also the coach index of the garage and the driving scene.</summary>
    public int Index { get; init; }

    /// <summary>Object name of the coach model and its ownership key in the preference store.</summary>
    public string Name { get; init; }

    /// <summary>The ownership key (the same string as <see cref="Name"/>).</summary>
    public string Key => Name;

    public string DisplayName { get; init; }

    /// <summary>Coins: index × 5000.</summary>
    public int Price => Index * 5000;

    public float Length { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
    public float WheelRadius { get; init; }
    /// <summary>Tyre width in metres.</summary>
    public float WheelWidth { get; init; } = 0.32f;

    /// <summary>Wheel centres, local: front left, front right, back left, back right.</summary>
    public Vector3 WheelFL { get; init; }
    public Vector3 WheelFR { get; init; }
    public Vector3 WheelBL { get; init; }
    public Vector3 WheelBR { get; init; }

    private Vector3[] _wheelPositions;

    /// <summary>FL, FR, BL, BR in that order.</summary>
    public IReadOnlyList<Vector3> WheelPositions => _wheelPositions ??= new[] { WheelFL, WheelFR, WheelBL, WheelBR };

    /// <summary>Centre of the door opening on the ground line of the left side (where a boarding passenger aims).</summary>
    public Vector3 DoorPosition { get; init; }

    /// <summary>Passenger seats, local: the top of each cushion, front to back, alternating sides.</summary>
    public IReadOnlyList<Vector3> SeatPositions { get; init; }

    /// <summary>The painted body. Coach 0 is painted by colour, the others by swapping the main texture.</summary>
    public IReadOnlyList<Material> BodyMaterials { get; init; }

    /// <summary>The two liveries of coaches 1 to 4 (the first is the one the coach ships in); empty for coach 0.</summary>
    public IReadOnlyList<Texture> Liveries { get; init; }

    public Material GlassMaterial { get; init; }

    /// <summary>[0] lit trim, tyres and interior (vertex-coloured); [1] lamps and the destination board (unlit).</summary>
    public IReadOnlyList<Material> TrimMaterials { get; init; }

    /// <summary>Proportions the model is built from.</summary>
    public CoachShape Shape { get; init; }

    public override string ToString() => Name;
}
