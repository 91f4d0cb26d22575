using System.Numerics;
using Gapwalker.Engine;
using static Gapwalker.Game.Art.HeroParts;

namespace Gapwalker.Game.Art;

/// <summary>The heroes, each drawn over the shared skeleton in its own costume; each hero's record names its drawing.</summary>
internal static class HeroDrawings
{
    /// <summary>The drawing of the hero with this name, from its record.</summary>
    public static Action<Figure, HeroPose> For(string hero) => HeroCatalogue.Named(hero).Draw;

    private static readonly Color JackBody = C("#262837"), JackBack = C("#171822"), JackTop = C("#34374a");
    private static readonly Color JackBand = C("#ff3b47"), JackBandDark = C("#c81e2c");

    /// <summary>The plain hero: a dark little figure with a big eye and a red headband.</summary>
    public static void Jack(Figure f, HeroPose p)
    {
        Vector2 h = p.Head;
        Vector2 knot = h + new Vector2(-18f, 7f);
        Ribbon(f, knot, 21f, 218f, p.Sway, 5.5f, JackBandDark);
        Ribbon(f, knot, 17f, 196f, -p.Sway, 5f, JackBand);
        Arm(f, p, p.BackHand, 8f, JackBack, JackBack);
        Legs(f, p, 9f, JackBody, JackBack, JackBody, JackBack);
        f.Box(0.5f, 45f + p.Bob, 31f, 36f, 12f, f.Vertical(63f + p.Bob, 27f + p.Bob, JackTop, JackBody));
        f.Circle(h.X, h.Y, HeroPose.HeadR, f.Vertical(h.Y + 20f, h.Y - 20f, JackTop, JackBody));
        f.Ellipse(h.X - 6f, h.Y + 11f, 7f, 3.5f, Color.White.WithAlpha(0.14f), 35f);
        f.Box(h.X, h.Y + 7f, 41.5f, 7.5f, 3f, JackBand);
        f.Box(h.X, h.Y + 5.2f, 41.5f, 2f, 1f, JackBandDark);
        f.Circle(knot.X + 1f, knot.Y, 4.2f, JackBandDark);
        Eye(f, h + new Vector2(10.5f, -1.5f), p.Blink, C("#ffffff"), C("#171822"));
        Arm(f, p, p.FrontHand, 8f, JackBody, JackBody);
    }

    private static readonly Color SantaRed = C("#e0282e"), SantaRedDark = C("#a9161d"), SantaRedLight = C("#f2484b");
    private static readonly Color Fur = C("#fbfbf7"), FurShade = C("#dfe3e8"), Skin = C("#f7c9a5"), SkinShade = C("#e9ad87");
    private static readonly Color Boot = C("#2a2427"), BootBack = C("#1b1719"), Belt = C("#2a2427"), Buckle = C("#ffcf3f");

    /// <summary>Santa: red suit with white fur trim, black belt, a big beard and a hat with a pom-pom.</summary>
    public static void Santa(Figure f, HeroPose p)
    {
        Vector2 h = p.Head;
        SantaArm(f, p, p.BackHand, SantaRedDark);
        Legs(f, p, 9.5f, SantaRed, SantaRedDark, Boot, BootBack);
        // A round tummy.
        f.Ellipse(1.5f, 44f + p.Bob, 18f, 19f, f.Vertical(62f + p.Bob, 26f + p.Bob, SantaRedLight, SantaRed));
        f.Box(1.5f, 28.5f + p.Bob * 0.5f, 31f, 6f, 3f, Fur);
        f.Box(2f, 41f + p.Bob, 35f, 5.5f, 1.5f, Belt);
        f.Box(9f, 41f + p.Bob, 7f, 7f, 1.5f, Buckle);
        f.Box(9f, 41f + p.Bob, 3.2f, 3.2f, 0.8f, Belt);
        // Head: face, then the beard over the chin and chest.
        f.Circle(h.X, h.Y, 19f, Skin);
        f.Ellipse(h.X - 11f, h.Y - 3f, 8f, 10f, FurShade, 10f);
        f.Ellipse(h.X + 3f, h.Y - 12f, 15f, 14f, FurShade);
        f.Ellipse(h.X + 3f, h.Y - 10f, 14f, 12.5f, Fur);
        f.Ellipse(h.X + 9f, h.Y - 4.5f, 7f, 3.5f, Fur, -10f);
        f.Ellipse(h.X - 1f, h.Y - 4.5f, 6f, 3.2f, Fur, 10f);
        f.Circle(h.X + 15f, h.Y - 1.5f, 4f, C("#f08a7e"));
        Eye(f, h + new Vector2(9f, 3.5f), p.Blink, Color.White, C("#2a2427"), 0.8f);
        f.Ellipse(h.X + 10f, h.Y + 9f, 4.5f, 1.6f, Fur, 8f);
        // Hat: a drooping red cone with a fur brim and a pom-pom at its tip.
        float droop = p.Sway * 1.5f;
        f.Poly(SantaRed, new Vector2(h.X - 17f, h.Y + 9f), new Vector2(h.X + 17f, h.Y + 11f),
            new Vector2(h.X + 6f, h.Y + 27f), new Vector2(h.X - 8f, h.Y + 31f),
            new Vector2(h.X - 22f, h.Y + 22f + droop), new Vector2(h.X - 27f, h.Y + 14f + droop));
        f.Poly(SantaRedDark, new Vector2(h.X - 8f, h.Y + 31f), new Vector2(h.X - 22f, h.Y + 22f + droop),
            new Vector2(h.X - 27f, h.Y + 14f + droop), new Vector2(h.X - 20f, h.Y + 20f));
        f.Circle(h.X - 27f, h.Y + 13f + droop, 5.5f, Fur);
        f.Box(h.X, h.Y + 10f, 40f, 8.5f, 4.2f, Fur, 3f);
        SantaArm(f, p, p.FrontHand, SantaRed);
    }

    /// <summary>Santa's sleeve with a white cuff and a dark mitten.</summary>
    private static void SantaArm(Figure f, HeroPose p, Vector2 hand, Color sleeve)
    {
        Vector2 elbow = Figure.Joint(p.Shoulder, hand, HeroPose.UpperArm, HeroPose.ForeArm, -1f);
        f.Limb(p.Shoulder, hand, HeroPose.UpperArm, HeroPose.ForeArm, 9f, sleeve, -1f);
        Vector2 cuff = hand + Vector2.Normalize(elbow - hand) * 3.8f;
        f.Circle(cuff.X, cuff.Y, 5f, Fur);
        f.Circle(hand.X, hand.Y, 4.2f, Boot);
    }

    private static readonly Color Hair = C("#8a4a24"), HairDark = C("#6a3518"), HairLight = C("#a96236");
    private static readonly Color Dress = C("#ff6f9f"), DressDark = C("#e04d80"), DressLight = C("#ff93b7");
    private static readonly Color Tights = C("#3b2b3f"), TightsBack = C("#2a1e2d"), Shoe = C("#c2185b"), ShoeBack = C("#8e1243");
    private static readonly Color Bow = C("#ffd43b"), BowDark = C("#f0a800");

    /// <summary>StickGirl: auburn hair with a swinging ponytail and a yellow bow, and a pink dress.</summary>
    public static void StickGirl(Figure f, HeroPose p)
    {
        Vector2 h = p.Head;
        // Ponytail behind the head, swaying.
        Vector2 tie = h + new Vector2(-17f, 8f);
        float sw = p.Sway * 3f;
        f.Poly(HairDark, tie + new Vector2(0f, 5f), tie + new Vector2(-10f, 3f + sw * 0.3f),
            tie + new Vector2(-16f, -10f + sw), tie + new Vector2(-12f, -22f + sw),
            tie + new Vector2(-6f, -14f + sw * 0.6f), tie + new Vector2(2f, -4f));
        Arm(f, p, p.BackHand, 6.5f, SkinShade, SkinShade, 3.6f);
        Legs(f, p, 6.5f, Tights, TightsBack, Shoe, ShoeBack);
        // Dress: a bodice and a flared skirt.
        float b = p.Bob;
        f.Box(1f, 52f + b, 24f, 20f, 8f, Dress);
        f.Poly(f.Vertical(48f + b, 24f + b * 0.5f, Dress, DressDark),
            new Vector2(-10f, 48f + b), new Vector2(12f, 48f + b),
            new Vector2(19f + p.Sway * 1.2f, 24f + b * 0.5f), new Vector2(-18f + p.Sway * 1.2f, 24f + b * 0.5f));
        f.Box(0.5f + p.Sway * 1.2f, 25.5f + b * 0.5f, 37f, 3.5f, 1.7f, DressLight);
        f.Box(1f, 46.5f + b, 23f, 3f, 1.5f, DressDark);
        f.Line(h.X - 1.5f, h.Y - 14f, 1f, 58f + b, 6.5f, SkinShade);
        // Head: hair cap, face, fringe.
        f.Circle(h.X - 1.5f, h.Y + 1f, 20.5f, Hair);
        f.Circle(h.X + 2f, h.Y - 1.5f, 17.5f, Skin);
        f.Poly(Hair, new Vector2(h.X - 10f, h.Y + 19f), new Vector2(h.X + 12f, h.Y + 17f),
            new Vector2(h.X + 20f, h.Y + 6f), new Vector2(h.X + 14f, h.Y + 8f),
            new Vector2(h.X + 8f, h.Y + 4f), new Vector2(h.X + 2f, h.Y + 9f), new Vector2(h.X - 8f, h.Y + 8f));
        f.Ellipse(h.X - 2f, h.Y + 14f, 8f, 3f, HairLight, 10f);
        f.Ellipse(h.X - 12.5f, h.Y - 3f, 6f, 11f, Hair, 8f);
        Eye(f, h + new Vector2(10f, 1f), p.Blink, Color.White, C("#3b2b3f"), 0.85f);
        if (!p.Blink)
        {
            f.Line(h.X + 12.5f, h.Y + 4.2f, h.X + 15f, h.Y + 6.2f, 1.3f, C("#3b2b3f"));
            f.Line(h.X + 13.5f, h.Y + 2.5f, h.X + 16.5f, h.Y + 3.8f, 1.3f, C("#3b2b3f"));
        }
        f.Ellipse(h.X + 10f, h.Y - 7f, 3.6f, 2.2f, C("#ff9aa8"));
        f.Line(h.X + 12.5f, h.Y - 9.5f, h.X + 14.5f, h.Y - 10.5f, 1.5f, C("#c2185b"));
        f.Line(h.X + 14.5f, h.Y - 10.5f, h.X + 16.5f, h.Y - 9f, 1.5f, C("#c2185b"));
        // Bow on the ponytail's tie.
        f.Ellipse(tie.X - 4f, tie.Y + 4f, 5.5f, 3.5f, Bow, 35f);
        f.Ellipse(tie.X + 3f, tie.Y + 6f, 5.5f, 3.5f, Bow, -25f);
        f.Circle(tie.X, tie.Y + 5f, 2.5f, BowDark);
        Arm(f, p, p.FrontHand, 6.5f, Skin, Skin, 3.6f);
    }

    private static readonly Color NinjaSuit = C("#3b2f66"), NinjaBack = C("#251d45"), NinjaTop = C("#4a3d7d");
    private static readonly Color NinjaBand = C("#25d0c2"), NinjaBandDark = C("#12998f"), Sash = C("#ffb020");
    private static readonly Color Steel = C("#c9d3de"), Hilt = C("#1a1530");

    /// <summary>Ninjia: an indigo suit, a mask with an eye slit, a teal headband with long tails, a sword on the back.</summary>
    public static void Ninjia(Figure f, HeroPose p)
    {
        Vector2 h = p.Head;
        float b = p.Bob;
        // Sword across the back, hilt over the shoulder.
        f.Line(-12f, 30f + b, -19f, 86f + b, 4.5f, Hilt);
        f.Line(-16.5f, 66f + b, -21f, 96f + b, 4f, C("#5a4e8c"));
        f.Box(-16f, 66f + b, 11f, 3f, 1.5f, Sash, 8f);
        Vector2 knot = h + new Vector2(-19f, 9f);
        Ribbon(f, knot, 30f, 212f, p.Sway, 5f, NinjaBandDark);
        Ribbon(f, knot, 26f, 190f, -p.Sway, 4.5f, NinjaBand);
        Arm(f, p, p.BackHand, 8.5f, NinjaBack, NinjaBack);
        Legs(f, p, 9f, NinjaSuit, NinjaBack, C("#1a1530"), C("#120e22"));
        f.Box(0.5f, 44f + b, 29f, 34f, 11f, f.Vertical(61f + b, 27f + b, NinjaTop, NinjaSuit));
        // A cross-over of the jacket and the sash.
        f.Line(-6f, 58f + b, 8f, 40f + b, 2.2f, NinjaBack);
        f.Box(0.5f, 36f + b, 30f, 5.5f, 2f, Sash);
        f.Box(-13f, 33f + b, 5f, 8f, 2f, Sash, -15f);
        // Head: hood, eye slit, eyes with a frown.
        f.Circle(h.X, h.Y, HeroPose.HeadR, f.Vertical(h.Y + 20f, h.Y - 20f, NinjaTop, NinjaSuit));
        f.Ellipse(h.X - 7f, h.Y + 2f, 6f, 3.5f, Color.White.WithAlpha(0.12f), 50f);
        f.Box(h.X + 8f, h.Y - 0.5f, 24f, 10.5f, 5f, Skin);
        f.Box(h.X, h.Y + 10.5f, 41.5f, 6.5f, 3f, NinjaBand);
        f.Box(h.X + 14f, h.Y + 10.5f, 8f, 5f, 1.2f, Steel);
        f.Circle(knot.X + 1f, knot.Y, 4f, NinjaBandDark);
        if (p.Blink) f.Line(h.X + 7.5f, h.Y - 1f, h.X + 15f, h.Y - 1f, 1.8f, Hilt);
        else
        {
            f.Ellipse(h.X + 11.5f, h.Y - 1f, 3f, 3.2f, Hilt);
            f.Circle(h.X + 12.3f, h.Y, 0.9f, Color.White);
            f.Line(h.X + 7f, h.Y + 4f, h.X + 15f, h.Y + 2.2f, 1.8f, Hilt);
        }
        Arm(f, p, p.FrontHand, 8.5f, NinjaSuit, NinjaSuit);
    }
}
