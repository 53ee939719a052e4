/*
 * Checks the conversion of float samples to 16-bit PCM and the WAV image built from them. The
 * second test reads header fields and samples back at their byte offsets, so it depends on the
 * plain 44-byte header.
 */
namespace Coachline.App.Tests.Desktop;

public class PcmEncoderTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(2.5f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(float.NaN, 0)]
    public void Samples_are_clamped_to_16_bits(float sample, short expected)
    {
        // The scale is 32767 on both sides, so -1 gives -32767 and not -32768. 0.5 gives 16383.5,
        // rounded to 16384, and NaN becomes silence.
        Assert.Equal(expected, PcmEncoder.ToPcm16(sample));
    }

    [Fact]
    public void Wav_image_is_a_mono_16_bit_file_at_the_clip_rate()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f };
        var wav = PcmEncoder.Wav(samples, 22050);
        Assert.Equal(44 + samples.Length * 2, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        // The RIFF size leaves out its own first 8 bytes.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Samples start at byte 44 and take two bytes each, so 46 is the second and 52 the fifth.
        Assert.Equal(16384, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(46)));
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(52)));
    }
}
