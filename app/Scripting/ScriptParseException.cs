namespace Coachline.App.Scripting;

/// <summary>A script line that does not parse.</summary>
public sealed class ScriptParseException : Exception
{
    public ScriptParseException(int line, string reason) : base(reason) => Line = line;
    public int Line { get; }
}
