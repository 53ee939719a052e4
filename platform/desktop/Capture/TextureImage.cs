using System.Buffers.Binary;
using Coachline.Desktop.Rendering;
using Coachline.Engine;
using Raylib_cs;
using Texture = Coachline.Engine.Texture;

namespace Coachline.Desktop.Capture;

/// <summary>
/// A texture made in code handed to raylib as a CPU image: the window icon, a PNG file, or a
/// Windows icon file of several sizes (none of which needs a window). Main thread.
/// </summary>
public static unsafe class TextureImage
{
    /// <summary>The texture encoded as PNG; null when encoding failed.</summary>
    public static byte[]? EncodePng(Texture texture)
    {
        byte[] rgba = ToRgba(texture);
        int size = 0;
        byte* png;
        fixed (byte* p = rgba)
        fixed (byte* ext = ".png"u8)
        {
            png = Raylib.ExportImageToMemory(ImageOf(texture, p), (sbyte*)ext, &size);
        }
        if (png == null) return null;
        try { return size > 0 ? new ReadOnlySpan<byte>(png, size).ToArray() : null; }
        finally { Raylib.MemFree(png); }
    }

    /// <summary>Writes the texture as a PNG at exactly this path (folders are made); false and a log line when it cannot.</summary>
    public static bool SavePng(Texture texture, string path)
    {
        var png = EncodePng(texture);
        return png == null ? Fail(path, "PNG encoding failed") : Write(path, png);
    }

    /// <summary>
    /// Writes a Windows icon file holding each texture (square, at most 256 pixels) as a PNG
    /// image, the form Windows reads since Vista; false and a log line when it cannot.
    /// </summary>
    public static bool SaveIco(IReadOnlyList<Texture> sizes, string path)
    {
        var images = new List<byte[]>();
        foreach (var t in sizes)
        {
            if (t.Width != t.Height || t.Width > 256) return Fail(path, $"an icon image must be square and at most 256 pixels, not {t.Width}×{t.Height}");
            var png = EncodePng(t);
            if (png == null) return Fail(path, "PNG encoding failed");
            images.Add(png);
        }
        int offset = 6 + 16 * images.Count;
        var ico = new byte[offset + images.Sum(i => i.Length)];
        BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(2), 1);              // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(4), (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i);
            entry[0] = entry[1] = (byte)(sizes[i].Width == 256 ? 0 : sizes[i].Width); // 0 means 256
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);                  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);                 // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            images[i].CopyTo(ico, offset);
            offset += images[i].Length;
        }
        return Write(path, ico);
    }

    /// <summary>Sets the open window's icon (raylib copies the pixels).</summary>
    internal static void SetWindowIcon(Texture texture)
    {
        byte[] rgba = ToRgba(texture);
        fixed (byte* p = rgba) Raylib.SetWindowIcon(ImageOf(texture, p));
    }

    private static bool Write(string path, byte[] bytes)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(path, e.Message);
        }
    }

    private static bool Fail(string path, string why)
    {
        Log.Line($"Image {path} not saved: {why}");
        return false;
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
