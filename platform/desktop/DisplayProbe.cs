using System.Runtime.InteropServices;

namespace Coachline.Desktop;

/// <summary>
/// Checks that a window can be opened before asking raylib for one: its window setup carries on
/// after GLFW fails to start and crashes the process, so without a display the host has to stop
/// first. The bundled raylib talks X11 (XWayland on Wayland desktops). Start-up, main thread.
/// </summary>
internal static partial class DisplayProbe
{
    // The probe's connection stays open until the window is up: an X server that was left with
    // no client (a fresh Xvfb) resets itself, and GLFW connecting during that reset fails.
    private static IntPtr _held;

    public static bool CanOpenWindow(out string? reason)
    {
        reason = null;
        Release();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no X display (DISPLAY is not set)";
            return false;
        }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                reason = $"cannot connect to X display {display}";
                return false;
            }
            _held = d;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is missing";
            return false;
        }
    }

    /// <summary>Closes the probe's connection; call once the window is open (or failed to).</summary>
    public static void Release()
    {
        if (_held == IntPtr.Zero) return;
        XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
