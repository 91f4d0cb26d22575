namespace Gapwalker.Game.Art;

public sealed partial class PixelCanvas
{
    /// <summary>
    /// Paints a picture in horizontal bands, on up to <paramref name="threads"/> threads at once,
    /// and gives its RGBA bytes: the same bytes as painting it whole and calling
    /// <see cref="ToRgba"/>. The painting runs once per band on a band canvas (see
    /// <see cref="Band"/>), so it must start afresh each time (its own random numbers) and must
    /// not read pixels from beyond its band; each band paints <see cref="BleedRows"/> rows more
    /// on either side, for the colour that bleeds into clear pixels across its edges. Only the
    /// bands being painted hold floats, not the whole picture.
    /// </summary>
    public static byte[] PaintRgba(int width, int height, Action<PixelCanvas> paint, int bands, int threads)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs a positive size");
        bands = Math.Clamp(bands, 1, height);
        var rgba = new byte[width * height * 4];
        int most = (height + bands - 1) / bands + 2 * BleedRows;
        var curves = new SharedCurves();
        BandBuffers PaintBand(int i, BandBuffers b)
        {
            int top = (int)((long)height * i / bands), bottom = (int)((long)height * (i + 1) / bands);
            int from = Math.Max(0, top - BleedRows), to = Math.Min(height, bottom + BleedRows);
            // One set of buffers per thread, used band after band: fresh memory for every band
            // costs more than the painting, as threads wait on each other for its first touch.
            b ??= new BandBuffers(width * Math.Min(height, most));
            var band = new PixelCanvas(width, height, from, to, b.Floats, curves);
            paint(band);
            band.WriteRgba(b.Bytes, b.Done);
            Buffer.BlockCopy(b.Bytes, (top - from) * width * 4, rgba, top * width * 4, (bottom - top) * width * 4);
            return b;
        }
        if (threads <= 1 || bands == 1)
        {
            BandBuffers? b = null;
            for (int i = 0; i < bands; i++) b = PaintBand(i, b!);
        }
        else
            Parallel.For(0, bands, new ParallelOptions { MaxDegreeOfParallelism = threads }, () => (BandBuffers)null!,
                (i, _, b) => PaintBand(i, b), _ => { });
        return rgba;
    }

    private sealed class BandBuffers(int pixels)
    {
        public readonly float[] Floats = new float[pixels * 4];
        public readonly byte[] Bytes = new byte[pixels * 4];
        public readonly bool[] Done = new bool[pixels];
    }
}
