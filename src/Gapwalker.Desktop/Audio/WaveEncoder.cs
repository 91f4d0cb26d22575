/*
 * Builds a complete WAV file in memory: a 44-byte header, then two little-endian bytes per sample.
 * SoundPlayer passes the result to Raylib's WAV loader.
 */
using System.Buffers.Binary;

namespace Gapwalker.Desktop;

/// <summary>Turns mono float samples into the bytes of a 16-bit PCM WAV file.</summary>
public static class WaveEncoder
{
    public const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        int dataSize = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        Span<byte> s = bytes;
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes, hence 44 - 8 = 36 plus the data: 100 samples
        // give 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);       // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);       // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: 44100 samples of 2 bytes make 88200.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);       // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);      // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            // Clamp would let NaN through to the cast.
            if (float.IsNaN(v)) v = 0;
            // Clamping keeps the cast in range: 1 becomes 32767, -1 becomes -32767, and 2 is cut
            // to 32767 instead of wrapping.
            short q = (short)MathF.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + i * 2)..], q);
        }
        return bytes;
    }
}
