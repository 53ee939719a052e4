/*
 * Checks the drawn game icon and the --write-icon command that saves it. The first test looks at
 * the pixels directly; the others run Program.Main in the test process and judge it by its exit
 * code and the bytes it leaves. The file extension picks the format: one PNG, or an ICO holding
 * several. Each command test works in its own temporary folder, deleted even when an assertion
 * fails.
 */
namespace Coachline.App.Tests.Release;

public class GameIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_square_with_a_picture(int size)
    {
        var icon = GameIcon.Draw(size);
        Assert.Equal(size, icon.Width);
        Assert.Equal(size, icon.Height);
        // Rounded corners are transparent, the middle is solid, and the edge is smoothed.
        Assert.Equal(0f, icon.Get(0, 0).A);
        Assert.Equal(0f, icon.Get(size - 1, size - 1).A);
        Assert.Equal(1f, icon.Get(size / 2, size / 2).A);
        // At least one pixel must be partly transparent; a hard-edged mask would have none.
        Assert.Contains(icon.Pixels, c => c.A > 0.05f && c.A < 0.95f);
        // Not a flat tile: sky, road, coach and glass all show.
        int colours = icon.Pixels.Where(c => c.A == 1f).Select(c => c.ToRgba32() & 0xF0F0F0u).Distinct().Count();
        // Only solid pixels were counted, and the mask keeps the top four bits of each channel, so
        // smoothed edges and near-equal shades do not inflate the number.
        Assert.True(colours >= 8, $"only {colours} colours");
    }

    [Fact]
    public void Write_icon_saves_a_png_of_the_launcher_size()
    {
        var dir = Directory.CreateTempSubdirectory("coachline-icon-").FullName;
        try
        {
            // The "share" folder does not exist yet, so the command has to create it.
            var path = Path.Combine(dir, "share", "coachline.png");
            Assert.Equal(0, Program.Main(new[] { "--write-icon", path }));
            var bytes = File.ReadAllBytes(path);
            // The eight fixed bytes that open a PNG file.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
            // IHDR: width and height, big-endian, right after the chunk's length and type.
            Assert.Equal(GameLauncher.IconSize, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.Equal(GameLauncher.IconSize, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
            // Byte 25 follows the signature (8), chunk length and type (8), width and height (8)
            // and bit depth (1).
            Assert.Equal(6, bytes[25]); // colour type RGBA: the corners stay transparent
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Write_icon_to_an_ico_path_saves_every_size_windows_shows()
    {
        var dir = Directory.CreateTempSubdirectory("coachline-icon-").FullName;
        try
        {
            var path = Path.Combine(dir, "coachline.ico");
            Assert.Equal(0, Program.Main(new[] { "--write-icon", path }));
            var ico = File.ReadAllBytes(path);
            var le = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian;
            // Two reserved zero bytes, then type 1 for an icon, low byte first.
            Assert.Equal(new byte[] { 0, 0, 1, 0 }, ico[..4]);
            int count = ico[4] | ico[5] << 8;
            var sizes = new List<int>();
            for (int i = 0; i < count; i++)
            {
                // The directory follows the 6-byte header, with 16 bytes for each image.
                var entry = ico.AsSpan(6 + 16 * i, 16);
                // One byte cannot hold 256, so the format stores that width as 0.
                sizes.Add(entry[0] == 0 ? 256 : entry[0]);
                // The entry's last two fields are the image's byte length and its offset from the
                // start of the file.
                uint length = le(entry[8..]), offset = le(entry[12..]);
                Assert.True(offset + length <= ico.Length, "an image runs past the end of the file");
                // Each image is a whole PNG of its entry's size.
                var png = ico.AsSpan((int)offset, (int)length);
                Assert.Equal(0x89, png[0]);
                // The PNG's own width must agree with the directory entry just read.
                Assert.Equal(sizes[^1], System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png[16..]));
            }
            // The order matters too: the images must be listed from smallest to largest.
            Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, sizes);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Write_icon_to_an_unwritable_place_fails_with_exit_code_1()
    {
        var dir = Directory.CreateTempSubdirectory("coachline-icon-").FullName;
        try
        {
            // A folder where the file should go.
            var path = Path.Combine(dir, "taken");
            Directory.CreateDirectory(path);
            // A file cannot be written over a folder; the failure must come back as an exit code,
            // not as an exception out of Main.
            Assert.Equal(1, Program.Main(new[] { "--write-icon", path }));
        }
        finally { Directory.Delete(dir, true); }
    }
}
