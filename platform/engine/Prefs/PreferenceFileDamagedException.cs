#nullable disable
namespace Coachline.Engine;

/// <summary>
/// Thrown while opening a preference file whose contents can never be used as they are (not a
/// database, corrupt pages, someone else's tables, a folder in its place). Kept apart from I/O
/// errors so a merely unreachable file is never moved aside.
/// </summary>
internal sealed class PreferenceFileDamagedException : Exception
{
    public PreferenceFileDamagedException(string reason, Exception inner = null) : base(reason, inner) { }
}
