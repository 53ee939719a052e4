using Coachline.Desktop.Rendering;
using Coachline.Engine;
using Raylib_cs;
using Texture = Coachline.Engine.Texture;

namespace Coachline.Desktop.Capture;

/// <summary>
/// A texture made in code handed to raylib as a CPU image: the window icon, or a PNG file (which
/// needs no window). Main thread.
/// </summary>
public static unsafe class TextureImage
{
    /// <summary>Writes the texture as a PNG at exactly this path (folders are made); false and a log line when it cannot.</summary>
    public static bool SavePng(Texture texture, string path)
    {
        byte[] rgba = ToRgba(texture);
        int size = 0;
        byte* png;
        fixed (byte* p = rgba)
        fixed (byte* ext = ".png"u8)
        {
            var image = ImageOf(texture, p);
            png = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
        }
        if (png == null || size <= 0)
        {
            Log.Line($"Image {path} not saved: PNG encoding failed");
            return false;
        }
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
            Log.Line($"Image {path} not saved: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }

    /// <summary>Sets the open window's icon (raylib copies the pixels).</summary>
    internal static void SetWindowIcon(Texture texture)
    {
        byte[] rgba = ToRgba(texture);
        fixed (byte* p = rgba) Raylib.SetWindowIcon(ImageOf(texture, p));
    }

    private static Image ImageOf(Texture t, byte* pixels) =>
        new() { Data = pixels, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static byte[] ToRgba(Texture t)
    {
        var bytes = new byte[t.Width * t.Height * 4];
        for (int i = 0; i < t.Pixels.Length; i++)
        {
            var c = ColorConvert.ToRl(t.Pixels[i]);
            bytes[4 * i] = c.R;
            bytes[4 * i + 1] = c.G;
            bytes[4 * i + 2] = c.B;
            bytes[4 * i + 3] = c.A;
        }
        return bytes;
    }
}
