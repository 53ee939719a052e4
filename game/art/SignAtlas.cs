using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.Art;

/// <summary>
/// Every text painted in the world (city names, stop and station boards) in one texture, so all
/// signs share one material and draw together. Each entry is a cell of the texture with its
/// texture coordinates.
/// </summary>
public sealed class SignAtlas
{
    public const int CellWidth = 256;
    public const int CellHeight = 64;
    private const int Columns = 2;

    private readonly Dictionary<string, (Vector2 Min, Vector2 Max)> _cells = new();

    /// <summary>Paints the given boards: (key, text, letter colour, board colour).</summary>
    public SignAtlas(IReadOnlyList<(string Key, string Text, Color Ink, Color Board)> entries)
    {
        int rows = (entries.Count + Columns - 1) / Columns;
        int height = 64;
        while (height < rows * CellHeight) height *= 2;
        Texture = new Texture("signs", CellWidth * Columns, height) { Repeat = false, Smooth = true };
        Texture.Fill(new Color(0.1f, 0.1f, 0.1f));
        for (int i = 0; i < entries.Count; i++)
        {
            var (key, text, ink, board) = entries[i];
            int x = i % Columns * CellWidth, y = i / Columns * CellHeight;
            Texture.FillRect(x, y, CellWidth, CellHeight, board);
            // A white rim as on road signs, inset so filtering does not bleed the next cell in.
            Texture.FillRect(x + 3, y + 3, CellWidth - 6, 3, ink);
            Texture.FillRect(x + 3, y + CellHeight - 6, CellWidth - 6, 3, ink);
            Texture.FillRect(x + 3, y + 3, 3, CellHeight - 6, ink);
            Texture.FillRect(x + CellWidth - 6, y + 3, 3, CellHeight - 6, ink);
            Lettering.DrawCentred(Texture, text, x + 10, y + 10, CellWidth - 20, CellHeight - 20, ink, 5);
            float w = Texture.Width, h = Texture.Height;
            _cells[key] = (new Vector2((x + 1) / w, (y + 1) / h), new Vector2((x + CellWidth - 1) / w, (y + CellHeight - 1) / h));
        }
    }

    public Texture Texture { get; }

    /// <summary>Texture coordinates of an entry's cell (top-left and bottom-right).</summary>
    public (Vector2 Min, Vector2 Max) Cell(string key) => _cells[key];

    public bool Has(string key) => _cells.ContainsKey(key);
}
