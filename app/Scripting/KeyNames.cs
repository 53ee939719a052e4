/*
 * Turns the key names written in scripts into engine keys, trying a table of aliases first, then
 * digits, then the names of the Key enum.
 */
using Coachline.Engine;

namespace Coachline.App.Scripting;

/// <summary>Key names as the README's controls list them (case-insensitive).</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, Key> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["up"] = Key.Up, ["down"] = Key.Down, ["left"] = Key.Left, ["right"] = Key.Right,
        ["space"] = Key.Space, ["enter"] = Key.Enter, ["escape"] = Key.Escape, ["esc"] = Key.Escape,
        ["tab"] = Key.Tab, ["shift"] = Key.LeftShift, ["leftshift"] = Key.LeftShift,
    };

    public static bool TryParse(string name, out Key key)
    {
        if (Names.TryGetValue(name, out key)) return true;
        // "7" becomes "Digit7" before the enum is tried, because Enum.TryParse would read a bare
        // "7" as a member's numeric value.
        if (name.Length == 1 && char.IsDigit(name[0])) return Enum.TryParse("Digit" + name, out key);
        return Enum.TryParse(name, true, out key) && key != Key.None;
    }
}
