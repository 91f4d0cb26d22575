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
        void PaintBand(int i)
        {
            int top = (int)((long)height * i / bands), bottom = (int)((long)height * (i + 1) / bands);
            var band = Band(width, height, Math.Max(0, top - BleedRows), Math.Min(height, bottom + BleedRows));
            paint(band);
            byte[] rows = band.ToRgba();
            Buffer.BlockCopy(rows, (top - band.Top) * width * 4, rgba, top * width * 4, (bottom - top) * width * 4);
        }
        if (threads <= 1 || bands == 1)
            for (int i = 0; i < bands; i++) PaintBand(i);
        else
            Parallel.For(0, bands, new ParallelOptions { MaxDegreeOfParallelism = threads }, PaintBand);
        return rgba;
    }
}
