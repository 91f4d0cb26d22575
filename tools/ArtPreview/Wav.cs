/*
 * Derives the header sizes from the array length first, so everything goes out in one forward
 * pass.
 */
namespace Gapwalker.Tools.ArtPreview;

/// <summary>Writes mono float samples as a 16-bit PCM WAV file.</summary>
public static class Wav
{
    public static void Write(string path, float[] samples, int sampleRate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        // 36 is the header bytes after this field: 4 + 24 + 8.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Clamping before the cast makes 1.5 saturate at 32767, not overflow.
        foreach (float s in samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768, 32767));
    }
}
