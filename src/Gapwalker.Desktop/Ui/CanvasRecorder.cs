/*
 * Walks the UI hierarchy depth first and appends commands to a DrawList, which CanvasPainter
 * replays in the same order, so what is recorded later lands on top. Record sets the canvas matrix
 * and passes the canvas to Children, which calls Node for the active children that have a
 * RectTransform. Node records an element's shadow, image and label, then goes down into its
 * children, so a parent lies under its descendants. The clip stack, the canvas matrix and the rest
 * scale are fields shared by that walk, so a recorder can serve one Record call at a time.
 */
using System.Numerics;
using Gapwalker.Engine;
using static Gapwalker.Desktop.DrawShared;
using Color = Gapwalker.Engine.Color;
using Image = Gapwalker.Engine.Image;
using RColor = Raylib_cs.Color;
using Transform = Gapwalker.Engine.Transform;

namespace Gapwalker.Desktop;

/// <summary>
/// Records the UI canvases over the cameras' picture, at the window's real resolution: every
/// element through its own matrix (canvas layout times the canvas-to-window scale), so text and
/// images stay sharp at any window size and turn and scale with their tweens.
/// </summary>
internal sealed class CanvasRecorder
{
    /// <summary>
    /// Screen rectangles of the masks around the current node, each already cut by the ones outside
    /// it, so the top entry alone decides the clipping.
    /// </summary>
    private readonly RectF[] clipStack = new RectF[16];
    private int clipDepth;
    private Matrix3x2 canvasToScreen;
    /// <summary>
    /// The current canvas's own scale, without an element's tween; OutlinedLabels paints a changed
    /// label at no less than this.
    /// </summary>
    private float restScale;

    /// <summary>Records every canvas into the letterboxed area; lays the UI out first if a resize left it behind.</summary>
    public void Record(World world, int x, int y, int height, DrawList list)
    {
        IReadOnlyList<Canvas> canvases = world.GetOrCreate<CanvasList>().Items;
        if (canvases.Count == 0) return;
        UiLayout.EnsureCurrent(world);
        clipDepth = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (!c.IsActiveAndEnabled || c.IsNested) continue;
            float s = c.ScaleFactor;
            restScale = s;
            // Canvas y runs up and screen y runs down, hence the negative scale and the shift to
            // the area's bottom edge. With s = 2, y = 0 and height = 720, canvas point (10, 20)
            // lands at (x + 20, 680).
            canvasToScreen = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(x, y + height);
            Children(list, c.Transform);
        }
    }

    private void Children(DrawList list, Transform parent)
    {
        var kids = parent.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            GameObject o = kids[i].GameObject;
            if (!o.ActiveSelf) continue;
            RectTransform? rt = o.GetComponent<RectTransform>();
            // A child without a RectTransform is skipped together with everything below it.
            if (rt is null) continue;
            Node(list, o, rt);
        }
    }

    private void Node(DrawList list, GameObject o, RectTransform rt)
    {
        RectF r = rt.Rect;
        Matrix3x2 toScreen = rt.LocalToCanvas * canvasToScreen;
        // An element with no area, or inside a mask of no width, records nothing itself, but its
        // children are still walked since they have rectangles of their own.
        bool visible = r.Width > 0 && r.Height > 0 && !(clipDepth > 0 && clipStack[clipDepth - 1].Width <= 0);
        if (visible)
        {
            // The element's frame with y down and the origin at its top left, as Raylib draws.
            Matrix3x2 m = Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(r.X, r.YMax) * toScreen;
            if (o.GetComponent<Image>() is { Enabled: true } img)
            {
                // The shadow goes into the list before the image so that it lies beneath it.
                if (o.GetComponent<Shadow>() is { Enabled: true } sh) Shadow(list, img, sh, r.Width, r.Height, m);
                Image(list, img, r.Width, r.Height, m);
            }
            if (o.GetComponent<Text>() is { Enabled: true } text) Label(list, text, r.Width, r.Height, m);
        }

        // The mask is pushed after the element's own image and label, so it clips the children
        // only. With 16 masks already open a further one adds no clipping, and its children stay
        // under the sixteenth.
        if (o.GetComponent<RectMask>() is { Enabled: true } && clipDepth < clipStack.Length)
        {
            RectF screen = ScreenBounds(r, toScreen);
            if (clipDepth > 0) screen = UiLayout.Intersect(screen, clipStack[clipDepth - 1]);
            clipStack[clipDepth++] = screen;
            Clip(list);
            Children(list, o.Transform);
            clipDepth--;
            // With the depth back down, this second command restores the outer mask, or ends
            // clipping, for the siblings that follow.
            Clip(list);
            return;
        }
        Children(list, o.Transform);
    }

    // Clips to the innermost mask, or to nothing when none is left.
    private void Clip(DrawList list)
    {
        ref DrawCommand c = ref list.Add(DrawOp.Clip);
        // A stays 0 here, which CanvasPainter reads as the end of clipping.
        if (clipDepth == 0) return;
        RectF r = clipStack[clipDepth - 1];
        // Rounds outwards so a partly covered pixel is kept: 10.4 to 20.2 becomes 10 to 21, a
        // width of 11. Masks that do not overlap are held at size 0 below instead of going
        // negative.
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        c.A = 1;
        c.P0 = new Vector2(x0, y0);
        c.P1 = new Vector2(Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// The upright box around the four transformed corners. A turned rectangle can have any corner
    /// outermost, so all four are compared; a turned mask therefore clips to its bounding box, not
    /// to its slanted edges.
    /// </summary>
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

    private static void Image(DrawList list, Image img, float w, float h, Matrix3x2 m)
    {
        RColor tint = ToRaylib(img.DrawColor);
        if (tint.A == 0) return;
        // Pixels per canvas unit, used below to choose the minified texture when a texel would
        // cover HalfSize of a pixel or less.
        float pixels = ScaleOf(m);
        Sprite? sprite = img.Sprite;
        if (sprite is null)
        {
            if (img.CornerRadius > 0) Rounded(list, UiSprites.Rounded, img.CornerRadius / UiSprites.Radius, 0, 0, w, h, tint, m);
            else
            {
                ref DrawCommand rect = ref list.Add(DrawOp.Rect);
                rect.M = m;
                rect.Extra = new Vector4(w, h, 0, 0);
                rect.Top = DrawList.Pack(tint);
            }
            return;
        }
        RectF sr = sprite.Rect;
        if (img.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            // The painter takes Extra as left, top, right, bottom, so the border's W and Y change
            // places.
            Vector4 b = sprite.Border; // left, bottom, right, top
            // The corners are drawn a texel to a canvas unit.
            Picture(list, DrawOp.Sliced, sprite.Texture, pixels <= HalfSize, sr, new RectF(0, 0, w, h), tint, m).Extra = new Vector4((int)b.X, (int)b.W, (int)b.Z, (int)b.Y);
            return;
        }
        RectF dest = new(0, 0, w, h);
        if (img.PreserveAspect && sr.Width > 0 && sr.Height > 0)
        {
            // The smaller ratio fits the whole sprite inside and centres it: a 100 by 50 sprite in
            // a 200 by 200 box gets k = 2, so it is 200 by 100 and starts 50 down.
            float k = MathF.Min(w / sr.Width, h / sr.Height);
            float dw = sr.Width * k, dh = sr.Height * k;
            dest = new RectF((w - dw) / 2, (h - dh) / 2, dw, dh);
        }
        // Pixels per texel on the tighter axis; a sprite rectangle with no area gives 0 rather
        // than a division by zero.
        float shown = sr.Width > 0 && sr.Height > 0 ? pixels * MathF.Min(dest.Width / sr.Width, dest.Height / sr.Height) : 0f;
        Picture(list, DrawOp.Picture, sprite.Texture, shown <= HalfSize, sr, dest, tint, m);
    }

    /// <summary>
    /// Adds the command shared by plain and sliced pictures and returns it by reference, so that
    /// sliced callers can fill in the border sizes in Extra.
    /// </summary>
    private static ref DrawCommand Picture(DrawList list, DrawOp op, Engine.Texture tex, bool minified, RectF src, RectF dest, RColor tint, Matrix3x2 m)
    {
        ref DrawCommand c = ref list.Add(op);
        c.Ref = list.Refer(tex);
        c.Version = tex.Version;
        c.A = tex.Smooth ? 1 : 0;
        c.B = tex.Repeat ? 1 : 0;
        if (minified) c.Flags |= DrawFlags.Minified;
        c.Uv = new Vector4(src.X, src.Y, src.Width, src.Height);
        c.P0 = new Vector2(dest.X, dest.Y);
        c.P1 = new Vector2(dest.Width, dest.Height);
        c.Top = DrawList.Pack(tint);
        c.M = m;
        return ref c;
    }

    private static void Shadow(DrawList list, Image img, Shadow sh, float w, float h, Matrix3x2 m)
    {
        Color c = sh.Color;
        // Multiplying by the image's alpha makes the shadow fade along with its image.
        RColor tint = ToRaylib(c with { A = c.A * img.DrawColor.A });
        if (tint.A == 0) return;
        // The soft texture's corner follows the image's corner; a square image uses the softness alone.
        float k = img.CornerRadius > 0 ? img.CornerRadius / UiSprites.Radius : MathF.Max(0.05f, sh.Softness / UiSprites.Blur);
        // The soft edge reaches past the image by this much on each side, hence the offset of one
        // pad and the growth of two. Distance has y up, so (4, -4) moves the shadow 4 right and 4
        // down.
        float pad = UiSprites.Blur * k + 2 * k;
        Rounded(list, UiSprites.Soft, k, sh.Distance.X - pad, -sh.Distance.Y - pad, w + 2 * pad, h + 2 * pad, tint, m);
    }

    // A nine-sliced made-in-code sprite whose corners are scaled by k.
    private static void Rounded(DrawList list, Sprite sprite, float k, float x, float y, float w, float h, RColor tint, Matrix3x2 m)
    {
        float pixels = ScaleOf(m);
        // Also keeps the divisions by k below from dividing by zero.
        if (k <= 0) return;
        Engine.Texture tex = sprite.Texture;
        int b = (int)sprite.Border.X;
        // The frame is scaled by k while the target size is divided by it, so only the corners
        // change size. With k = 0.5 a width of 100 is recorded as 200 and shown as 100, its
        // corners half as large.
        Matrix3x2 at = Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(x, y) * m;
        Picture(list, DrawOp.Sliced, tex, pixels * k <= HalfSize, new RectF(0, 0, tex.Width, tex.Height), new RectF(0, 0, w / k, h / k), tint, at).Extra = new Vector4(b, b, b, b);
    }

    private void Label(DrawList list, Text text, float w, float h, Matrix3x2 m)
    {
        if (text.Codepoints.Length == 0) return;
        RColor tint = ToRaylib(text.DrawColor);
        if (tint.A == 0) return;
        if (text.GetComponent<Outline>() is { Enabled: true } o)
        {
            RectF box = GlyphBounds(text, w, h);
            // The header of an outlined group: the painter skips from here to OutlinedEnd and
            // shows the kept picture, or draws the layers directly if there is none. Alpha travels
            // in Extra, outside the content hash, so a fading label is not painted again.
            ref DrawCommand begin = ref list.Add(DrawOp.OutlinedBegin);
            begin.Ref = list.Refer(text);
            begin.M = m;
            begin.Extra = new Vector4(w, h, text.DrawColor.A, restScale);
            begin.Top = DrawList.Pack(ToRaylib(o.Color));
            begin.Bottom = DrawList.Pack(ToRaylib(o.ShadowColor));
            begin.Uv = new Vector4(o.Width, text.FontSize, 0, 0);
            begin.P0 = o.ShadowDistance;
            begin.P1 = new Vector2(box.X, box.Y);
            begin.P2 = new Vector2(box.Width, box.Height);
            // The picture holds the face opaque; the label's alpha is applied when it is shown. Its
            // runs are drawn in the label's frame, which moves the picture without changing it.
            Glyphs(list, text, w, h, ToRaylib(text.DrawColor with { A = 1f }), Matrix3x2.Identity);
            list.Add(DrawOp.OutlinedEnd);
            return;
        }
        Glyphs(list, text, w, h, tint, m);
    }

    /// <summary>The box the label's line boxes take in its frame (origin top left, y down).</summary>
    private static RectF GlyphBounds(Text text, float w, float h)
    {
        IReadOnlyList<TextLine> lines = text.Lines;
        float total = lines.Count * text.LineHeight;
        float top = Top(text, h, total);
        int horizontal = Horizontal(text.Alignment);
        float x0 = float.MaxValue, x1 = float.MinValue;
        for (int i = 0; i < lines.Count; i++)
        {
            float x = Left(horizontal, w, lines[i].Width);
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x + lines[i].Width);
        }
        // Without lines x0 is still above x1, and the box collapses to zero width.
        if (x0 > x1) x0 = x1 = 0;
        return new RectF(x0, top, x1 - x0, total);
    }

    /// <summary>
    /// Goes negative when the text is taller than its box: 30 in a height of 20 gives -5 in the
    /// middle row, spilling equally above and below.
    /// </summary>
    private static float Top(Text text, float h, float total) => Vertical(text.Alignment) switch
    {
        0 => 0f,
        1 => (h - total) / 2f,
        _ => h - total,
    };

    private static float Left(int horizontal, float w, float lineWidth) => horizontal switch
    {
        0 => 0f,
        1 => (w - lineWidth) / 2f,
        _ => w - lineWidth,
    };

    private static void Glyphs(DrawList list, Text text, float w, float h, RColor tint, Matrix3x2 m)
    {
        IReadOnlyList<TextLine> lines = text.Lines;
        float size = text.FontSize;
        float lineH = text.LineHeight;
        float top = Top(text, h, lines.Count * lineH);
        ReadOnlySpan<int> cps = text.Codepoints;
        int horizontal = Horizontal(text.Alignment);
        FontAsset? font = text.Font;
        for (int i = 0; i < lines.Count; i++)
        {
            TextLine line = lines[i];
            // A blank line needs no command but still takes up its height, because the position
            // below comes from i.
            if (line.Length == 0) continue;
            // The line's codepoints go into the list itself; the command refers to them by start
            // (A) and length (B).
            int start = list.AddCodepoints(cps.Slice(line.Start, line.Length));
            ref DrawCommand g = ref list.Add(DrawOp.Glyphs);
            g.Ref = list.Refer(font);
            g.Version = font?.Version ?? 0;
            g.A = start;
            g.B = line.Length;
            // Centres the font size within the line height: at size 20 and line height 24, the
            // second line starts at top + 26.
            g.P0 = new Vector2(Left(horizontal, w, line.Width), top + i * lineH + (lineH - size) / 2f);
            g.Extra = new Vector4(size, 0, 0, 0);
            g.Top = DrawList.Pack(tint);
            g.M = m;
        }
    }

    /// <summary>
    /// The anchor counts row by row in threes: 5 is row 1 (middle) and column 2 (right).
    /// </summary>
    private static int Vertical(TextAnchor a) => (int)a / 3;
    private static int Horizontal(TextAnchor a) => (int)a % 3;
}
