using Coachline.Engine;
using Raylib_cs;

namespace Coachline.Desktop.Capture;

/// <summary>
/// Saves what has been drawn this frame as a PNG at an exact path (raylib's own screenshot call
/// writes relative to the working directory). Call after drawing, before EndDrawing. Main thread.
/// </summary>
internal static unsafe class ScreenshotWriter
{
    public static bool Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null) return Fail(path, "nothing to read from the screen");
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (png == null || size <= 0) return Fail(path, "PNG encoding failed");
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using var f = new FileStream(path, FileMode.Create, FileAccess.Write);
                f.Write(new ReadOnlySpan<byte>(png, size));
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Fail(path, e.Message);
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool Fail(string path, string why)
    {
        Log.Line($"Screenshot {path} not saved: {why}");
        return false;
    }
}
