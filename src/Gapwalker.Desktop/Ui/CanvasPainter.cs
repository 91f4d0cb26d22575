using System.Numerics;
using Gapwalker.Engine;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// Carries out the canvases' part of a frame's draw list (<see cref="CanvasRecorder"/>) over the
/// cameras' picture: each element through its own matrix, outlined labels from their kept pictures.
/// </summary>
internal sealed class CanvasPainter : IDisposable
{
    private readonly UiFonts fonts;
    private readonly TextureCache textures;
    private readonly OutlinedLabels outlined = new();

    /// <summary>Shares the host's texture cache (a sprite drawn by both the world and the UI is uploaded once).</summary>
    public CanvasPainter(TextureCache textures, string assetsFolder)
    {
        this.textures = textures;
        fonts = new UiFonts(assetsFolder);
    }

    /// <summary>Makes the game's fonts the world's text measurer, so labels wrap by the real glyph widths; before a frame is recorded.</summary>
    public void Measure(World world)
    {
        TextMetrics metrics = world.GetOrCreate<TextMetrics>();
        if (metrics.Measurer != fonts) metrics.Measurer = fonts;
    }

    /// <summary>Draws the commands [from, to) of the list, after every camera.</summary>
    public void Draw(DrawList list, int from, int to)
    {
        if (from >= to) return;
        // Outlined labels that changed are painted into their pictures first: that switches the
        // frame buffer, which would lose the matrices and clipping of the pass below.
        outlined.BeginFrame();
        Raylib.EndScissorMode();
        for (int i = from; i < to; i++)
        {
            if (list[i].Op != DrawOp.OutlinedBegin) continue;
            int end = EndOf(list, i, to);
            outlined.Prepare(fonts, list, i, end);
            i = end;
        }
        Raylib.EndScissorMode();
        for (int i = from; i < to; i++)
        {
            ref DrawCommand c = ref list[i];
            switch (c.Op)
            {
                case DrawOp.Clip:
                    if (c.A == 0) Raylib.EndScissorMode();
                    else Raylib.BeginScissorMode((int)c.P0.X, (int)c.P0.Y, (int)c.P1.X, (int)c.P1.Y);
                    break;
                case DrawOp.OutlinedBegin:
                    int end = EndOf(list, i, to);
                    In(c.M);
                    if (!outlined.TryDraw(list, i)) UiDraw.OutlineLayers(fonts, list, i, end, c.Extra.Z);
                    Rlgl.PopMatrix();
                    i = end;
                    break;
                case DrawOp.Glyphs:
                    In(c.M);
                    UiDraw.Glyphs(fonts, list, ref c, Vector2.Zero, DrawList.Unpack(c.Top));
                    Rlgl.PopMatrix();
                    break;
                case DrawOp.Rect:
                    In(c.M);
                    Raylib.DrawRectangleRec(new Rectangle(0, 0, c.Extra.X, c.Extra.Y), DrawList.Unpack(c.Top));
                    Rlgl.PopMatrix();
                    break;
                case DrawOp.Picture:
                case DrawOp.Sliced:
                    if (list.RefAt(c.Ref) is not Engine.Texture tex || !textures.TryGet(tex, (c.Flags & DrawFlags.Minified) != 0, out Texture2D gpu)) break;
                    In(c.M);
                    var src = new Rectangle(c.Uv.X, c.Uv.Y, c.Uv.Z, c.Uv.W);
                    var dest = new Rectangle(c.P0.X, c.P0.Y, c.P1.X, c.P1.Y);
                    if (c.Op == DrawOp.Picture) Raylib.DrawTexturePro(gpu, src, dest, Vector2.Zero, 0, DrawList.Unpack(c.Top));
                    else
                    {
                        var info = new NPatchInfo
                        {
                            Source = src,
                            Left = (int)c.Extra.X,
                            Top = (int)c.Extra.Y,
                            Right = (int)c.Extra.Z,
                            Bottom = (int)c.Extra.W,
                            Layout = NPatchLayout.NinePatch,
                        };
                        Raylib.DrawTextureNPatch(gpu, info, dest, Vector2.Zero, 0, DrawList.Unpack(c.Top));
                    }
                    Rlgl.PopMatrix();
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        outlined.Sweep();
    }

    private static int EndOf(DrawList list, int begin, int to)
    {
        int end = begin + 1;
        while (end < to && list[end].Op != DrawOp.OutlinedEnd) end++;
        return end;
    }

    private static void In(Matrix3x2 m)
    {
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(ToRlgl(m));
    }

    // Raylib keeps matrices with the translation in the last column; System.Numerics in the last row.
    private static Matrix4x4 ToRlgl(Matrix3x2 m) => Matrix4x4.Transpose(new Matrix4x4(
        m.M11, m.M12, 0, 0,
        m.M21, m.M22, 0, 0,
        0, 0, 1, 0,
        m.M31, m.M32, 0, 1));

    /// <summary>Logs what the outlined labels' pictures took (counted runs: benchmarks, screenshots).</summary>
    public void LogSummary() =>
        Log.Info($"Outlined labels: {outlined.Painted} pictures painted, at most {outlined.PeakLive} textures ({outlined.PeakBytes / 1024} KiB) at once, {outlined.Live} at the end");

    /// <summary>Drops the fonts and the labels' pictures (the window is closing); the host disposes its own texture cache.</summary>
    public void Dispose()
    {
        outlined.Dispose();
        fonts.Dispose();
    }
}
