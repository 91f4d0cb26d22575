/*
 * Encodes six chosen samples and reads the bytes back at fixed little-endian offsets, first the
 * header fields, then the sample data.
 */
using System.Buffers.Binary;
using System.Text;

namespace Gapwalker.Desktop.Tests;

public class WaveEncoderTests
{
    [Fact]
    public void WritesAMono16BitPcmFile()
    {
        byte[] wav = WaveEncoder.Encode([0f, 1f, -1f, 0.5f, 2f, float.NaN], 22050);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));      // channels
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        // Six mono samples of two bytes each make 12 bytes of data, starting at byte 44.
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Full scale is 32767 both ways, so -1 gives -32767, and 0.5 gives 16383.5, rounded to
        // 16384.
        short[] samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2))).ToArray();
        // Out-of-range samples are clipped, not wrapped; NaN is silence.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, 0 }, samples);
    }
}
