/*
 * Turns a script's text into a list of commands before any of them runs, so a mistake on the last
 * line is reported at the start. Each line loses its comment, is split into tokens, and has its
 * verb and argument count looked up in one table before its values are checked. The commands keep
 * their arguments as strings, because validation only accepts or refuses them. Parsing stops at
 * the first bad line with a ScriptParseException that carries its number, counted from 1.
 */
using System.Globalization;
using System.Text;

namespace Coachline.App.Scripting;

/// <summary>
/// Parses scenario scripts: one command a line, `#` starts a comment, arguments separated by
/// spaces, double quotes group an argument that has spaces.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Fewest and most arguments for each verb, not counting the verb itself; int.MaxValue means no
    /// upper limit. Verbs are matched with exact case, so "Wait" is unknown. A verb whose arguments
    /// need a particular form also needs a case in Validate.
    /// </summary>
    private static readonly Dictionary<string, (int min, int max)> Arity = new()
    {
        ["scene"] = (1, 1), ["wait"] = (1, 1), ["frames"] = (1, 1), ["until"] = (2, 3),
        ["click"] = (1, 1), ["hold"] = (2, 2), ["press"] = (1, 1), ["release"] = (1, 1), ["slide"] = (2, 2),
        ["until-log"] = (1, 2), ["list"] = (0, 0), ["drive-to"] = (1, 1), ["place-at"] = (1, 1),
        ["setpref"] = (2, 2), ["pref"] = (1, 1), ["text"] = (1, 1), ["active"] = (1, 1), ["log"] = (0, 0),
        ["expect-pref"] = (2, 2), ["expect-text"] = (1, int.MaxValue), ["expect-active"] = (2, 2),
        ["expect-log"] = (1, int.MaxValue), ["screenshot"] = (1, 1), ["look"] = (2, 2),
    };

    public static IReadOnlyCollection<string> Verbs => Arity.Keys;

    /// <summary>Parses the whole script; throws ScriptParseException naming the first bad line.</summary>
    public static List<ScriptCommand> Parse(string text)
    {
        var list = new List<ScriptCommand>();
        // Blank lines are kept by the split and skipped in the loop, so that i + 1 stays the
        // line's number in the script.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = StripComment(lines[i]).Trim();
            if (raw.Length == 0) continue;
            // The trimmed line is not empty, so Tokenize returns at least one token or throws, and
            // tokens[0] exists.
            var tokens = Tokenize(raw, i + 1);
            string verb = tokens[0];
            var args = tokens.Skip(1).ToArray();
            if (!Arity.TryGetValue(verb, out var ar)) throw new ScriptParseException(i + 1, $"unknown command '{verb}'");
            // Must come before Validate, which indexes the arguments without checking how many
            // there are.
            if (args.Length < ar.min || args.Length > ar.max) throw new ScriptParseException(i + 1, $"{verb} takes {Describe(ar)} argument(s), got {args.Length}");
            Validate(verb, args, i + 1);
            list.Add(new ScriptCommand(i + 1, raw, verb, args));
        }
        return list;
    }

    /// <summary>
    /// Words the allowed count for the error: (1, 1) gives "1", (2, 3) gives "2 to 3", and an open
    /// upper end gives "at least 1".
    /// </summary>
    private static string Describe((int min, int max) ar) => ar.max == int.MaxValue ? $"at least {ar.min}" : ar.min == ar.max ? ar.min.ToString(CultureInfo.InvariantCulture) : $"{ar.min} to {ar.max}";

    /// <summary>
    /// Checks the form of the values only. Verbs without a case here, such as click or scene, pass
    /// on their argument count alone, so a wrong object or scene name is not noticed at this stage.
    /// </summary>
    private static void Validate(string verb, string[] a, int line)
    {
        switch (verb)
        {
            case "wait": Seconds(a[0], line); break;
            case "frames":
                if (!int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 0) throw new ScriptParseException(line, $"frames needs a whole number, not '{a[0]}'");
                break;
            case "until":
                if (a[1] != "active" && a[1] != "inactive") throw new ScriptParseException(line, $"until needs 'active' or 'inactive', not '{a[1]}'");
                if (a.Length == 3) Seconds(a[2], line);
                break;
            case "hold":
                Key(a[0], line);
                Seconds(a[1], line);
                break;
            case "press":
            case "release":
                Key(a[0], line);
                break;
            case "slide":
                // Written as "not within 0 to 1" so that NaN is refused too; its comparisons are
                // false, and a test for v < 0 or v > 1 would let it through.
                if (!double.TryParse(a[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !(v >= 0 && v <= 1))
                    throw new ScriptParseException(line, $"slide needs a value from 0 to 1, not '{a[1]}'");
                break;
            case "until-log":
                // Unquoted text with a space ends up here: in "until-log engine started" the
                // second argument is not a number, so the message points to the quotes. Seconds
                // then refuses negative or endless times.
                if (a.Length == 2 && !double.TryParse(a[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                    throw new ScriptParseException(line, $"until-log takes one TEXT (in double quotes when it has spaces) and optional SECONDS, not '{a[1]}'");
                if (a.Length == 2) Seconds(a[1], line);
                break;
            case "setpref":
            case "expect-pref":
                // A leading sign is allowed, so "-1" passes, while "2147483648" is one too large
                // for an int and fails.
                if (!int.TryParse(a[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) throw new ScriptParseException(line, $"{verb} needs a 32-bit whole number, not '{a[1]}'");
                break;
            case "look":
                foreach (var arg in a)
                    if (!float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out float px) || !float.IsFinite(px))
                        throw new ScriptParseException(line, $"look needs two numbers of pixels, not '{arg}'");
                break;
            case "expect-active":
                if (a[1] != "true" && a[1] != "false") throw new ScriptParseException(line, $"expect-active needs 'true' or 'false', not '{a[1]}'");
                break;
        }
    }

    private static void Key(string name, int line)
    {
        if (!KeyNames.TryParse(name, out _)) throw new ScriptParseException(line, $"unknown key '{name}'");
    }

    /// <summary>
    /// Zero and fractions are accepted, and the invariant culture makes the decimal separator a
    /// point on every machine. NaN needs its own test because v &lt; 0 is false for it.
    /// </summary>
    public static double Seconds(string s, int line)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || v < 0 || double.IsInfinity(v) || double.IsNaN(v))
            throw new ScriptParseException(line, $"'{s}' is not a number of seconds");
        return v;
    }

    /// <summary>
    /// Cuts at the first # outside double quotes: click "Lane #2" # note keeps the quoted # and
    /// loses the note. Quotes toggle here as they do in Tokenize, and the two must agree on what is
    /// quoted.
    /// </summary>
    private static string StripComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == '#' && !quoted) return line[..i];
        }
        return line;
    }

    /// <summary>
    /// Quotes are dropped and only switch whether spaces separate, so ab"c d"e is the single token
    /// "abc de". The flag any records that a token has begun even without characters, which is how
    /// "" becomes an empty argument instead of vanishing.
    /// </summary>
    private static List<string> Tokenize(string s, int line)
    {
        var list = new List<string>();
        var sb = new StringBuilder();
        bool quoted = false, any = false;
        foreach (char ch in s)
        {
            if (ch == '"') { quoted = !quoted; any = true; continue; }
            if (char.IsWhiteSpace(ch) && !quoted)
            {
                if (any) { list.Add(sb.ToString()); sb.Clear(); any = false; }
                continue;
            }
            sb.Append(ch);
            any = true;
        }
        if (quoted) throw new ScriptParseException(line, "unclosed quote");
        // The last token has no space after it to close it, so it is added here.
        if (any) list.Add(sb.ToString());
        return list;
    }
}
