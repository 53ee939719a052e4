namespace Coachline.Engine;

/// <summary>
/// One game per save: an exclusive lock on "&lt;save&gt;.lock" held for the whole session. The
/// operating system lets go of it when the process ends, however it ends, so a crash never leaves
/// the save locked. The lock file itself stays; removing it would let two copies lock two
/// different files of the same name.
/// </summary>
internal sealed class SessionLock : IDisposable
{
    private const int WouldBlock = 11; // EWOULDBLOCK: another open file holds the lock
    private readonly FileStream _stream;
    private readonly string _path;
    private readonly bool _made;

    private SessionLock(FileStream stream, string path, bool made)
    {
        _stream = stream;
        _path = path;
        _made = made;
    }

    public static string PathFor(string dbPath) => dbPath + ".lock";

    /// <summary>
    /// Takes the lock. Null with <paramref name="heldElsewhere"/> set when another copy holds it;
    /// null without it when the lock file cannot be made yet (read-only or missing folder).
    /// </summary>
    public static SessionLock? TryTake(string dbPath, out bool heldElsewhere)
    {
        heldElsewhere = false;
        string path = PathFor(dbPath);
        try
        {
            bool existed = File.Exists(path);
            return new SessionLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), path, !existed);
        }
        catch (IOException e) when (IsHeld(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder may refuse new files while an old lock file can still be opened to read.
        }
        try
        {
            return File.Exists(path) ? new SessionLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), path, false) : null;
        }
        catch (IOException e) when (IsHeld(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool IsHeld(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) == 32 : e.HResult == WouldBlock;

    /// <summary>The (device, inode) of the save this lock last guarded, as written by <see cref="Remember"/>; null when unknown.</summary>
    public (ulong Device, ulong Inode)? Remembered()
    {
        try
        {
            _stream.Position = 0;
            var buffer = new byte[64];
            int length = _stream.Read(buffer, 0, buffer.Length);
            string[] parts = System.Text.Encoding.ASCII.GetString(buffer, 0, length).Split(' ', '\n');
            if (parts.Length >= 2 && ulong.TryParse(parts[0], out ulong device) && ulong.TryParse(parts[1], out ulong inode))
                return (device, inode);
        }
        catch (IOException)
        {
        }
        return null;
    }

    /// <summary>Notes which file the save is, so a later start can tell a -wal of ours from one beside a file put there since.</summary>
    public void Remember(FileStatus save)
    {
        if (!_stream.CanWrite || save.Inode == 0 || Remembered() == (save.Device, save.Inode))
            return;
        try
        {
            byte[] text = System.Text.Encoding.ASCII.GetBytes(FormattableString.Invariant($"{save.Device} {save.Inode}\n"));
            _stream.Position = 0;
            _stream.SetLength(0);
            _stream.Write(text, 0, text.Length);
            _stream.Flush();
        }
        catch (IOException)
        {
            // Only a hint for the next start; without it a -wal beside the save is trusted.
        }
    }

    public void Dispose() => _stream.Dispose();

    /// <summary>Lets go and removes the lock file if this lock made it: for a path that turned out not to be a save of ours.</summary>
    public void Withdraw()
    {
        _stream.Dispose();
        if (!_made)
            return;
        try
        {
            File.Delete(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
