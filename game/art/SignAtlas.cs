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
        var boards = entries.ToArray();
        // The boards are painted the first time anything reads the texture (never, headless).
        Texture = new Texture("signs", CellWidth * Columns, height, t => Paint(t, boards)) { Repeat = false, Smooth = true };
        for (int i = 0; i < entries.Count; i++)
        {
            int x = i % Columns * CellWidth, y = i / Columns * CellHeight;
            float w = CellWidth * Columns, h = height;
            _cells[entries[i].Key] = (new Vector2((x + 1) / w, (y + 1) / h), new Vector2((x + CellWidth - 1) / w, (y + CellHeight - 1) / h));
        }
    }

    private static void Paint(Texture texture, (string Key, string Text, Color Ink, Color Board)[] entries)
    {
        texture.Fill(new Color(0.1f, 0.1f, 0.1f));
        for (int i = 0; i < entries.Length; i++)
        {
            var (_, text, ink, board) = entries[i];
            int x = i % Columns * CellWidth, y = i / Columns * CellHeight;
            texture.FillRect(x, y, CellWidth, CellHeight, board);
            // A white rim as on road signs, inset so filtering does not bleed the next cell in.
            texture.FillRect(x + 3, y + 3, CellWidth - 6, 3, ink);
            texture.FillRect(x + 3, y + CellHeight - 6, CellWidth - 6, 3, ink);
            texture.FillRect(x + 3, y + 3, 3, CellHeight - 6, ink);
            texture.FillRect(x + CellWidth - 6, y + 3, 3, CellHeight - 6, ink);
            Lettering.DrawCentred(texture, text, x + 10, y + 10, CellWidth - 20, CellHeight - 20, ink, 5);
        }
    }

    public Texture Texture { get; }

    /// <summary>Texture coordinates of an entry's cell (top-left and bottom-right).</summary>
    public (Vector2 Min, Vector2 Max) Cell(string key) => _cells[key];

    public bool Has(string key) => _cells.ContainsKey(key);
}
