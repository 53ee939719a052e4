/*
 * Converts float samples for the audio device without keeping state: `ClipVoices` has `Encode`
 * fill a wave buffer for sounds and `Wav` build the file image that loops stream from, both
 * converting through `ToPcm16`.
 */
namespace Coachline.Desktop.Audio;

/// <summary>Float samples (−1..1) to 16-bit PCM, bare or as a WAV file image.</summary>
internal static class PcmEncoder
{
    public static short ToPcm16(float s)
    {
        // `Math.Clamp` lets NaN through, so it is turned into silence first.
        if (float.IsNaN(s)) return 0;
        float c = Math.Clamp(s, -1f, 1f);
        // Scaling by 32767 keeps both ends within a short: 1 gives 32767 and −1 gives −32767.
        return (short)MathF.Round(c * 32767f);
    }

    /// <summary>
    /// `into` must be at least as long as `samples`, or the indexer throws; extra elements stay
    /// untouched.
    /// </summary>
    public static void Encode(ReadOnlySpan<float> samples, Span<short> into)
    {
        for (int i = 0; i < samples.Length; i++) into[i] = ToPcm16(samples[i]);
    }

    /// <summary>A mono 16-bit RIFF/WAVE file of the samples.</summary>
    public static byte[] Wav(ReadOnlySpan<float> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        Ascii(s, 0, "RIFF");
        // Counts all bytes after this field: three samples give 36 + 6 = 42 in a 50-byte file.
        Int(s, 4, 36 + dataBytes);
        Ascii(s, 8, "WAVE");
        Ascii(s, 12, "fmt ");
        Int(s, 16, 16);
        Short(s, 20, 1);               // PCM
        Short(s, 22, 1);               // mono
        Int(s, 24, sampleRate);
        Int(s, 28, sampleRate * 2);    // bytes per second
        Short(s, 32, 2);               // block align
        Short(s, 34, 16);              // bits per sample
        Ascii(s, 36, "data");
        Int(s, 40, dataBytes);
        for (int i = 0; i < samples.Length; i++) Short(s, 44 + 2 * i, ToPcm16(samples[i]));
        return b;
    }

    private static void Ascii(Span<byte> s, int o, string v)
    {
        for (int i = 0; i < v.Length; i++) s[o + i] = (byte)v[i];
    }

    private static void Int(Span<byte> s, int o, int v) => System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(s[o..], v);
    private static void Short(Span<byte> s, int o, short v) => System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(s[o..], v);
}
