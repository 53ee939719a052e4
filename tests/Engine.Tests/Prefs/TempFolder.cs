namespace Coachline.Engine.Tests.Prefs;

/// <summary>A fresh folder under the system temp path, removed again when the test ends.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "coachline-prefs-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Where a test's preference file goes: a subfolder that does not exist yet.</summary>
    public string DbPath(string folder = "data") => System.IO.Path.Combine(Path, folder, "prefs.db");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A fault a failed test did not lift; leftovers under /tmp are harmless.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
