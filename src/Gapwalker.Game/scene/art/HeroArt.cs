using System.Collections.Concurrent;
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>
/// A hero's pictures: the idle and walk loops (pivot at the feet), a standing frame with the eyes
/// shut (to blink now and then; a blink in every breath looked nervous), and the shop portrait.
/// </summary>
public sealed record HeroSprites(string Name, Sprite[] Idle, Sprite[] Walk, Sprite Blink, Sprite ShopPicture)
{
    public float IdleFramesPerSecond => HeroArt.IdleFramesPerSecond;
    public float WalkFramesPerSecond => HeroArt.WalkFramesPerSecond;
}

/// <summary>
/// The heroes, painted on first use. Each frame is 128 × 128 pixels, facing +x, with the feet on
/// the sprite's pivot (bottom centre). At 300 pixels per unit a frame is 0.43 world units square
/// and the figure stands 0.38 units tall at world scale 1 (about 73 pixels of a 1920-pixel-high
/// window showing 10 units, so the frames are drawn smaller than painted and stay sharp). The
/// hero holder is scaled 0.2 and stands 0.19 above the platform top: the model's figure child
/// takes a local scale of 5 and sits at <see cref="FeetOffset"/>.
/// All frames of a hero share one texture (a strip of frames). The art is deterministic and
/// never changes, so it is made once and shared by every world.
/// </summary>
public static class HeroArt
{
    public const int FrameSize = 128;
    public const float PixelsPerUnit = 300f;
    /// <summary>Local height of the feet under the hero holder's origin (0.19 world units at its scale of 0.2).</summary>
    public const float FeetOffset = -0.95f;
    public const int IdleFrames = 4;
    public const int WalkFrames = 6;
    public const float IdleFramesPerSecond = 4f;
    public const float WalkFramesPerSecond = 12f;
    public const int ShopSize = 256;
    /// <summary>Pixels below the feet, so the soles' soft edge is not cut off.</summary>
    private const float FootMargin = 3f;
    private const float FrameScale = 1.1f;

    /// <summary>The heroes' names, in the shop's order.</summary>
    public static readonly IReadOnlyList<string> Names = HeroCatalogue.All.Select(h => h.Name).ToArray();

    private static readonly ConcurrentDictionary<string, Lazy<HeroSprites>> Cache = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Sprite> ShopCache = new(StringComparer.Ordinal);

    /// <summary>The pictures of a hero by its name (its record's, <see cref="HeroCatalogue"/>).</summary>
    public static HeroSprites Build(string heroName)
    {
        HeroDrawings.For(heroName); // unknown names fail here, before anything is cached
        return Cache.GetOrAdd(heroName, n => new Lazy<HeroSprites>(() => PaintHero(n, ShopPicture(n)))).Value;
    }

    /// <summary>
    /// A hero's shop portrait, without painting its frames. Its pixels are painted when first
    /// read (the host's first upload), so the shop's other heroes cost nothing at start-up.
    /// </summary>
    public static Sprite ShopPicture(string heroName)
    {
        var draw = HeroDrawings.For(heroName);
        // A spare sprite made by a losing thread is never painted, so making it is free.
        return ShopCache.GetOrAdd(heroName, n => new Sprite(ShopKept(n, draw).ToTexture(), null, null, PixelsPerUnit));
    }

    /// <summary>The pictures of a hero the cache keeps: the frames and the shop portrait.</summary>
    public static IEnumerable<KeptPicture> Kept(string heroName)
    {
        var draw = HeroDrawings.For(heroName);
        yield return SheetKept(heroName, draw);
        yield return ShopKept(heroName, draw);
    }

    private static KeptPicture ShopKept(string name, Action<Figure, HeroPose> draw) =>
        new("shop-" + name, ShopSize, ShopSize, () => PaintShop(name, draw));

    private static KeptPicture SheetKept(string name, Action<Figure, HeroPose> draw)
    {
        int count = IdleFrames + WalkFrames + 1;
        return new("hero-" + name, FrameSize * count, FrameSize, () =>
        {
            var sheet = new PixelCanvas(FrameSize * count, FrameSize);
            for (int i = 0; i < count; i++)
            {
                HeroPose pose = i < IdleFrames ? HeroPose.Idle(i, IdleFrames)
                    : i < IdleFrames + WalkFrames ? HeroPose.Walk(i - IdleFrames, WalkFrames)
                    : HeroPose.Idle(0, IdleFrames, blink: true);
                sheet.Draw(PaintFrame(draw, pose), i * FrameSize, 0);
            }
            return sheet;
        });
    }

    /// <summary>Paints a hero's pictures afresh, without the cache (for tools and measurements).</summary>
    public static HeroSprites PaintAll(string name) =>
        PaintHero(name, new Sprite(PaintShop(name, HeroDrawings.For(name)).ToTexture(), null, null, PixelsPerUnit));

    private static HeroSprites PaintHero(string name, Sprite shopPicture)
    {
        int count = IdleFrames + WalkFrames + 1;
        Texture tex = SheetKept(name, HeroDrawings.For(name)).ToTexture();
        var pivot = new Vector2(0.5f, FootMargin / FrameSize);
        Sprite Frame(int i) => new(tex, new RectF(i * FrameSize, 0, FrameSize, FrameSize), pivot, PixelsPerUnit);
        var idle = Enumerable.Range(0, IdleFrames).Select(Frame).ToArray();
        var walk = Enumerable.Range(IdleFrames, WalkFrames).Select(Frame).ToArray();
        return new HeroSprites(name, idle, walk, Frame(count - 1), shopPicture);
    }

    internal static PixelCanvas PaintFrame(Action<Figure, HeroPose> draw, HeroPose pose)
    {
        var c = new PixelCanvas(FrameSize, FrameSize);
        draw(new Figure(c, FrameSize / 2f, FrameSize - FootMargin, FrameScale), pose);
        c.OutlineBehind(1.4f, Palette.Outline.WithAlpha(0.85f));
        return c;
    }

    /// <summary>The shop portrait: the hero standing large on a soft round backdrop.</summary>
    internal static PixelCanvas PaintShop(string name, Action<Figure, HeroPose> draw)
    {
        int s = ShopSize;
        var c = new PixelCanvas(s, s);
        HeroCatalogue.Hero hero = HeroCatalogue.Named(name);
        c.FillCircle(s / 2f, s / 2f + 4, s * 0.47f, Color.Black.WithAlpha(0.18f), feather: 10f);
        c.FillCircle(s / 2f, s / 2f, s * 0.46f, Art.Paint.Radial(s * 0.42f, s * 0.38f, s * 0.6f,
            new Gradient((0f, hero.BackdropInner), (1f, hero.BackdropOuter))));
        c.FillEllipse(s / 2f, s * 0.855f, 46f, 8f, Color.Black.WithAlpha(0.22f), feather: 6f);
        var fig = new PixelCanvas(s, s);
        draw(new Figure(fig, s / 2f - 4f, s * 0.86f, 1.7f), HeroPose.Idle(0, IdleFrames));
        fig.OutlineBehind(2.2f, Palette.Outline.WithAlpha(0.85f));
        c.Draw(fig, 0, 0);
        return c;
    }
}
