namespace Coachline.Engine;

/// <summary>
/// Thrown while opening a preference file that is an SQLite file but whose contents can never be
/// used as they are (corrupt pages, a cut-off file). Kept apart from I/O errors so a merely
/// unreachable file is never moved aside, and from files that are not ours at all, which are
/// never moved.
/// </summary>
internal sealed class PreferenceFileDamagedException : Exception
{
    public PreferenceFileDamagedException(string reason, Exception? inner = null) : base(reason, inner) { }
}
