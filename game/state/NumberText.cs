using System.Globalization;

namespace Coachline.Game.State;

/// <summary>
/// Decimal text of a number with an optional prefix ("$"), rebuilt only when the number changes,
/// so HUD texts written every frame do not make garbage every frame.
/// </summary>
public sealed class NumberText
{
    private readonly string _prefix;
    private int _last;
    private string _text;

    public NumberText(string prefix = "") => _prefix = prefix;

    public string For(int value)
    {
        if (_text == null || value != _last)
        {
            _last = value;
            _text = _prefix + value.ToString(CultureInfo.InvariantCulture);
        }
        return _text;
    }
}
