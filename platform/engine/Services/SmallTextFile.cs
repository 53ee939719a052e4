using System.Globalization;
using System.Text;

namespace Coachline.Engine;

/// <summary>
/// Reads a small text file named by the player (settings, scenario scripts) without hanging on a
/// pipe, filling memory from a device or taking a huge file in whole. Failures are one-line
/// FormatExceptions that name the file.
/// </summary>
public static class SmallTextFile
{
    /// <summary>Far more than any settings file or script needs.</summary>
    public const int DefaultLimit = 1 << 20;

    public static string Read(string path, string what, int limit = DefaultLimit)
    {
        if (string.IsNullOrWhiteSpace(path))
            throw new FormatException($"{what} path is empty");
        FileStatus status;
        try
        {
            status = FileStatus.Of(path);
        }
        catch (IOException e)
        {
            throw new FormatException(OneLine($"{what} {path} cannot be read: {e.Message}"));
        }
        switch (status.Kind)
        {
            case FileKind.Missing:
                throw new FormatException($"{what} {path} cannot be read: it does not exist");
            case FileKind.Folder:
                throw new FormatException($"{what} {path} is a folder, not a file");
            case FileKind.Special:
                throw new FormatException($"{what} {path} is a device or pipe, not a file");
        }
        if (status.Size > limit)
            throw new FormatException($"{what} {path} is too large ({Size(status.Size)}; at most {Size(limit)})");
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // The file may have grown since it was looked at; never read past the limit.
            var buffer = new byte[Math.Min(limit, status.Size) + 1];
            int length = file.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (length > limit)
                throw new FormatException($"{what} {path} is too large (more than {Size(limit)})");
            return new UTF8Encoding(false).GetString(buffer, 0, length).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new FormatException(OneLine($"{what} {path} cannot be read: {e.Message}"));
        }
    }

    /// <summary>Whether <paramref name="path"/> names a plain file (not a folder, device or pipe).</summary>
    public static bool IsRegularFile(string path)
    {
        try
        {
            return FileStatus.Of(path).Kind == FileKind.Regular;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static string Size(long bytes) =>
        bytes >= 1 << 20 ? (bytes / (double)(1 << 20)).ToString("0.#", CultureInfo.InvariantCulture) + " MB"
        : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
