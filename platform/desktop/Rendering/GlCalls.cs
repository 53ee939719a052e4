using System.Runtime.InteropServices;

namespace Coachline.Desktop.Rendering;

/// <summary>
/// The two GL calls raylib does not expose, found in the system's GL library: glFlush and
/// glGetTexImage. Where they cannot be found, flushing does nothing and reading a texture back
/// reports failure. Main thread with a GL context.
/// </summary>
internal static unsafe class GlCalls
{
    private const int Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;

    private static readonly string[] Libraries =
    {
        "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL",
    };

    private static readonly nint Library = Load();
    private static readonly delegate* unmanaged<byte*, nint> GetProcAddress =
        Library != 0 && NativeLibrary.TryGetExport(Library, "glXGetProcAddressARB", out var g) ? (delegate* unmanaged<byte*, nint>)g : null;
    private static readonly delegate* unmanaged<void> FlushFn = (delegate* unmanaged<void>)Export("glFlush");
    private static readonly delegate* unmanaged<int, int, int, int, void*, void> GetTexImageFn =
        (delegate* unmanaged<int, int, int, int, void*, void>)Export("glGetTexImage");

    /// <summary>Hands the commands queued so far to the GL without waiting for them.</summary>
    public static void Flush()
    {
        if (FlushFn != null) FlushFn();
    }

    /// <summary>
    /// Reads one mip level of the bound 2D texture as RGBA8 into pixels (which must hold it);
    /// false when the call is not available.
    /// </summary>
    public static bool ReadBoundLevel(int level, Span<byte> pixels)
    {
        if (GetTexImageFn == null) return false;
        fixed (byte* p = pixels) GetTexImageFn(Texture2D, level, Rgba, UnsignedByte, p);
        return true;
    }

    private static nint Load()
    {
        foreach (var name in Libraries)
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return 0;
    }

    /// <summary>The address of a GL entry point in the system's library, or 0.</summary>
    internal static nint Export(string name)
    {
        if (Library == 0) return 0;
        if (NativeLibrary.TryGetExport(Library, name, out var f)) return f;
        // Later entry points may be reachable only through the window system's lookup.
        if (GetProcAddress == null) return 0;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return GetProcAddress(p);
    }
}
