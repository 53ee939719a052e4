namespace Coachline.App.Scripting;

/// <summary>One parsed line of a scenario script.</summary>
public sealed record ScriptCommand(int Line, string Text, string Verb, string[] Args);
