using Coachline.Engine;

namespace Coachline.Game.World;

/// <summary>How a city's buildings look: wall tints, roof colours, storeys and how many have pitched roofs.</summary>
public sealed record CityStyle(Color[] Walls, Color[] Roofs, int MinFloors, int MaxFloors, int CentreBonusFloors, float PitchedShare)
{
    public const float FloorHeight = 3.5f;

    /// <summary>The look of each city, by city index.</summary>
    public static CityStyle For(int city) => city switch
    {
        0 => new CityStyle( // London: portland stone, brick and glass, tall in the middle
            new[] { Hex(0xd6cfbf), Hex(0xb4654a), Hex(0x9aa8b8), Hex(0xe2dccd), Hex(0x7f8fa0), Hex(0xc07a5c) },
            new[] { Hex(0x4a4d52), Hex(0x5c5750) }, 3, 7, 7, 0.1f),
        1 => new CityStyle( // Glasgow: red and honey sandstone tenements
            new[] { Hex(0xb8674a), Hex(0xcfa872), Hex(0xa45e48), Hex(0xc2b6a2), Hex(0xd49a74) },
            new[] { Hex(0x3f4348), Hex(0x55504c) }, 3, 5, 2, 0.2f),
        2 => new CityStyle( // Chichester: brick houses and rendered terraces
            new[] { Hex(0xb05c40), Hex(0xcf7656), Hex(0xeee3c8), Hex(0xe0cfa6), Hex(0xbfa58a) },
            new[] { Hex(0x8c4a36), Hex(0x6b4636), Hex(0x4f4f54) }, 2, 3, 1, 0.75f),
        3 => new CityStyle( // YorkShire: stone cottages and mills
            new[] { Hex(0xc4b592), Hex(0xb2a282), Hex(0xd2c6a6), Hex(0x9c9278), Hex(0xbcae8a) },
            new[] { Hex(0x4d4f55), Hex(0x5e5850) }, 2, 3, 1, 0.8f),
        _ => new CityStyle( // Birmingham: offices and brick, the tallest
            new[] { Hex(0xa6b2be), Hex(0xc8beac), Hex(0x8596a8), Hex(0xc85a44), Hex(0xe6e2d6), Hex(0x6e8298) },
            new[] { Hex(0x45484e), Hex(0x5a5c60) }, 3, 8, 9, 0.05f),
    };

    private static Color Hex(int rgb) => Color.Rgb((rgb >> 16) & 255, (rgb >> 8) & 255, rgb & 255);
}
