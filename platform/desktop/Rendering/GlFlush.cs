using System.Runtime.InteropServices;

namespace Coachline.Desktop.Rendering;

/// <summary>
/// glFlush, which raylib does not expose, found in the system's GL library; a no-op where it
/// cannot be found. Main thread with a GL context.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly string[] Libraries =
    {
        "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL",
    };

    private static readonly delegate* unmanaged<void> Flush = Find();

    /// <summary>Hands the commands queued so far to the GL without waiting for them.</summary>
    public static void Hint()
    {
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var f)) return (delegate* unmanaged<void>)f;
        }
        return null;
    }
}
