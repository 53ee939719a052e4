namespace Coachline.Engine;

/// <summary>
/// The preference path holds something that is not this game's save (a folder, a device, a FIFO,
/// another program's file), or the save is in use by another copy of the game. The store touches
/// nothing at such a path; the message is one line naming the path and the reason.
/// </summary>
public sealed class PreferenceFileRefusedException : Exception
{
    public PreferenceFileRefusedException(string message, bool inUse = false) : base(message) => InUse = inUse;

    /// <summary>The save is in use by another copy of the game, rather than not being a save at all.</summary>
    public bool InUse { get; }
}
