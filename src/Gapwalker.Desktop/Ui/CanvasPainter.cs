using System.Numerics;
using Gapwalker.Engine;
using Raylib_cs;
using Image = Gapwalker.Engine.Image;
using Transform = Gapwalker.Engine.Transform;

namespace Gapwalker.Desktop;

/// <summary>
/// Draws the UI canvases over the cameras' picture, at the window's real resolution: every
/// element is drawn through its own matrix (canvas layout times the canvas-to-window scale),
/// so text and images stay sharp at any window size and turn and scale with their tweens.
/// </summary>
internal sealed class CanvasPainter : IDisposable
{
    private readonly UiFonts fonts;
    private readonly TextureCache textures;
    private readonly OutlinedLabels outlined = new();
    private readonly RectF[] clipStack = new RectF[16];
    private int clipDepth;
    private Matrix3x2 canvasToScreen;

    /// <summary>Shares the host's texture cache (a sprite drawn by both the world and the UI is uploaded once).</summary>
    public CanvasPainter(TextureCache textures, string assetsFolder)
    {
        this.textures = textures;
        fonts = new UiFonts(assetsFolder);
    }

    /// <summary>Called once per drawn frame after every camera, inside the letterboxed area.</summary>
    public void Draw(World world, int x, int y, int width, int height)
    {
        IReadOnlyList<Canvas> canvases = world.GetOrCreate<CanvasList>().Items;
        if (canvases.Count == 0) return;
        TextMetrics metrics = world.GetOrCreate<TextMetrics>();
        if (metrics.Measurer != fonts) metrics.Measurer = fonts;

        // The engine laid the frame out last; only a resize with no frame since leaves it behind.
        UiLayout.EnsureCurrent(world);
        // Outlined labels that changed are painted into their pictures first: that switches the
        // frame buffer, which would lose the matrices and clipping of the pass below.
        outlined.BeginFrame();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (!c.IsActiveAndEnabled || c.IsNested) continue;
            SetCanvas(c, x, y, height);
            PrepareChildren(c.Transform, c.ScaleFactor);
        }
        clipDepth = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (!c.IsActiveAndEnabled || c.IsNested) continue;
            SetCanvas(c, x, y, height);
            DrawChildren(c.Transform);
        }
        Rlgl.DrawRenderBatchActive();
        outlined.Sweep();
    }

    private void SetCanvas(Canvas c, int x, int y, int height)
    {
        float s = c.ScaleFactor;
        canvasToScreen = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(x, y + height);
    }

    // Walks the tree as DrawChildren does, painting the pictures of outlined labels that need it.
    private void PrepareChildren(Transform parent, float restScale)
    {
        var kids = parent.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            GameObject o = kids[i].GameObject;
            if (!o.ActiveSelf) continue;
            RectTransform? rt = o.GetComponent<RectTransform>();
            if (rt is null) continue;
            RectF r = rt.Rect;
            if (r.Width > 0 && r.Height > 0 && o.GetComponent<Text>() is { Enabled: true } text
                && text.GetComponent<Outline>() is { Enabled: true } outline && text.DrawColor.A > 0)
                outlined.Prepare(fonts, text, outline, r.Width, r.Height, ElementToScreen(r, rt), restScale);
            PrepareChildren(o.Transform, restScale);
        }
    }

    // The element's frame with y down and the origin at its top left, as Raylib expects, to window pixels.
    private Matrix3x2 ElementToScreen(RectF r, RectTransform rt) =>
        Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(r.X, r.YMax) * rt.LocalToCanvas * canvasToScreen;

    private void DrawChildren(Transform parent)
    {
        var kids = parent.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            GameObject o = kids[i].GameObject;
            if (!o.ActiveSelf) continue;
            RectTransform? rt = o.GetComponent<RectTransform>();
            if (rt is null) continue;
            DrawNode(o, rt);
        }
    }

    private void DrawNode(GameObject o, RectTransform rt)
    {
        RectF r = rt.Rect;
        Matrix3x2 toScreen = rt.LocalToCanvas * canvasToScreen;
        bool visible = r.Width > 0 && r.Height > 0 && !(clipDepth > 0 && clipStack[clipDepth - 1].Width <= 0);
        if (visible)
        {
            Image? img = o.GetComponent<Image>();
            Text? text = o.GetComponent<Text>();
            if ((img is not null && img.Enabled) || (text is not null && text.Enabled))
            {
                Matrix3x2 m = ElementToScreen(r, rt);
                Rlgl.PushMatrix();
                Rlgl.MultMatrixf(ToRlgl(m));
                if (img is not null && img.Enabled)
                {
                    if (o.GetComponent<Shadow>() is { Enabled: true } sh) UiDraw.Shadow(textures, img, sh, r.Width, r.Height, DrawShared.ScaleOf(m));
                    UiDraw.Image(textures, img, r.Width, r.Height, DrawShared.ScaleOf(m));
                }
                if (text is not null && text.Enabled) UiDraw.Label(fonts, outlined, text, r.Width, r.Height);
                Rlgl.PopMatrix();
            }
        }

        if (o.GetComponent<RectMask>() is { Enabled: true })
        {
            RectF screen = ScreenBounds(r, toScreen);
            if (clipDepth > 0) screen = UiLayout.Intersect(screen, clipStack[clipDepth - 1]);
            if (clipDepth < clipStack.Length)
            {
                clipStack[clipDepth++] = screen;
                ApplyClip();
                DrawChildren(o.Transform);
                clipDepth--;
                if (clipDepth > 0) ApplyClip();
                else Raylib.EndScissorMode();
                return;
            }
        }
        DrawChildren(o.Transform);
    }

    private void ApplyClip()
    {
        RectF c = clipStack[clipDepth - 1];
        int x0 = (int)MathF.Floor(c.X), y0 = (int)MathF.Floor(c.Y);
        int x1 = (int)MathF.Ceiling(c.XMax), y1 = (int)MathF.Ceiling(c.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static RectF ScreenBounds(RectF r, Matrix3x2 m)
    {
        Vector2 a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        Vector2 b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        Vector2 c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        Vector2 d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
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
