/*
 * Turns polygons and curve-bounded bands into per-pixel coverage, and hands each covered pixel to
 * Blend with the paint's colour there. Polygons gather coverage a row at a time in scratch buffers
 * held by the canvas, so one canvas must not run two polygon fills at once. Bands between curves
 * work from per-column edge heights and slope scales that CurvesOf supplies. Both clip their rows
 * to Top..Bottom but keep whole-picture coordinates, so a canvas holding only some rows computes
 * the same coverage for them.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

public sealed partial class PixelCanvas
{
    private const int SubScanlines = 8;
    /// <summary>
    /// All zeros between rows: FillPolygon clears each entry as it reads it, and AddSpan only adds.
    /// </summary>
    private float[] rowCoverage = Array.Empty<float>();
    private readonly List<(float X, int Dir)> crossings = new();

    /// <summary>
    /// Fills a polygon (non-zero winding) with anti-aliased edges: each pixel row is cut into
    /// sub-scanlines whose spans add their exact horizontal overlap to the row's coverage.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> pts, Paint paint)
    {
        if (pts.Length < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in pts) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        int y0 = Math.Max(Top, (int)MathF.Floor(minY)), y1 = Math.Min(Bottom, (int)MathF.Ceiling(maxY));
        if (rowCoverage.Length < Width + 1) rowCoverage = new float[Width + 1];
        float w = 1f / SubScanlines;
        for (int y = y0; y < y1; y++)
        {
            int lo = Width, hi = -1;
            for (int s = 0; s < SubScanlines; s++)
            {
                float sy = y + (s + 0.5f) * w;
                crossings.Clear();
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                {
                    Vector2 a = pts[j], b = pts[i];
                    // Half-open in y, so a vertex exactly on the sub-scanline counts once where
                    // the outline passes through it, and a horizontal edge never matches, which
                    // keeps the division below from being by zero.
                    if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    {
                        float x = a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                        crossings.Add((x, b.Y > a.Y ? 1 : -1));
                    }
                }
                if (crossings.Count < 2) continue;
                crossings.Sort((p, q) => p.X.CompareTo(q.X));
                int winding = 0;
                for (int k = 0; k < crossings.Count - 1; k++)
                {
                    winding += crossings[k].Dir;
                    if (winding == 0) continue;
                    AddSpan(crossings[k].X, crossings[k + 1].X, w, ref lo, ref hi);
                }
            }
            if (hi < lo) continue;
            float cy = y + 0.5f;
            Color rowColor = paint.IsRowConstant ? paint.At(0, cy) : default;
            for (int x = lo; x <= hi; x++)
            {
                float cov = rowCoverage[x];
                // Cleared before the skip below, or leftovers would leak into the next row.
                rowCoverage[x] = 0f;
                if (cov <= 0f) continue;
                Blend(x, y, paint.IsRowConstant ? rowColor : paint.At(x + 0.5f, cy), MathF.Min(cov, 1f));
            }
        }
    }

    private void AddSpan(float xa, float xb, float weight, ref int lo, ref int hi)
    {
        xa = Math.Clamp(xa, 0f, Width);
        xb = Math.Clamp(xb, 0f, Width);
        if (xb <= xa) return;
        // A span ending at Width would index one past the last pixel; held at Width - 1, that
        // pixel gets its full overlap of 1.
        int ia = (int)xa, ib = Math.Min((int)xb, Width - 1);
        lo = Math.Min(lo, ia);
        hi = Math.Max(hi, ib);
        if (ia == ib) { rowCoverage[ia] += (xb - xa) * weight; return; }
        // From 2.25 to 4.5, pixel 2 gets 0.75 of the weight, pixel 3 all of it and pixel 4 half.
        rowCoverage[ia] += (ia + 1 - xa) * weight;
        for (int i = ia + 1; i < ib; i++) rowCoverage[i] += weight;
        if (xb > ib) rowCoverage[ib] += (xb - ib) * weight;
    }

    /// <summary>
    /// Fills the band between two curves over x (pixels, y down): from top(x) down to bottom(x),
    /// or to the bottom of the picture when bottom is null. The edges are anti-aliased by their
    /// distance across the slope. This is the landscape brush: hills, dunes, waves, snow caps.
    /// </summary>
    public void FillBand(Func<float, float> top, Func<float, float>? bottom, Paint paint, float feather = 0f, int fromX = 0, int toX = -1)
    {
        if (toX < 0) toX = Width;
        int n = toX - fromX;
        if (n <= 0) return;
        // Asked for before any row clipping: shared curves are matched by call order, so a canvas
        // must count this fill even when none of its rows are touched.
        BandCurves curves = CurvesOf(top, bottom, fromX, toX);
        float[] t = curves.Top, tc = curves.TopScale, b = curves.Bottom, bc = curves.BottomScale;
        float minT = curves.MinTop, maxB = curves.MaxBottom;
        float pad = 1f + feather;
        int y0 = Math.Max(Top, (int)MathF.Floor(minT - pad)), y1 = Math.Min(Bottom, (int)MathF.Ceiling(maxB + pad));
        for (int y = y0; y < y1; y++)
        {
            float cy = y + 0.5f;
            Color rowColor = paint.IsRowConstant ? paint.At(0, cy) : default;
            for (int i = 0; i < n; i++)
            {
                // The height difference times the slope scale approximates the distance across the
                // edge, negative inside: at slope 0.75 the scale is 0.8, so 5 rows below the edge
                // gives -4.
                float ct = Coverage((t[i] - cy) * tc[i], feather);
                if (ct <= 0f) continue;
                float cb = Coverage((cy - b[i]) * bc[i], feather);
                float cov = MathF.Min(ct, cb);
                if (cov <= 0f) continue;
                int x = fromX + i;
                Blend(x, y, paint.IsRowConstant ? rowColor : paint.At(x + 0.5f, cy), cov);
            }
        }
    }
}
