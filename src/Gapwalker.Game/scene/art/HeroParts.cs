/*
 * Draws a hero's limbs, eyes and trailing ribbons onto a Figure, taking joints and bone lengths
 * from HeroPose so they follow its motion. Legs paints both legs through Leg, while Arm handles
 * one hand per call, which lets a caller draw other parts between the two arms. Nothing is stored
 * here; the result depends on the arguments and the order of calls.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>Body parts that the heroes share: legs with shoes, arms with hands, eyes.</summary>
internal static class HeroParts
{
    public static Color C(string hex) => Color.Hex(hex);

    public static void Leg(Figure f, HeroPose p, Vector2 foot, float offsetX, float width, Paint leg, Paint shoe)
    {
        Vector2 hip = p.Hip + new Vector2(offsetX, 0f);
        // The foot point lies on the sole, so the limb ends 3.5 units above it, inside the shoe.
        Vector2 ankle = foot + new Vector2(0f, 3.5f);
        f.Limb(hip, ankle, HeroPose.Thigh, HeroPose.Shin, width, leg, 1f);
        f.Ellipse(foot.X + 3f, foot.Y + 3.2f, 6.5f, 3.6f, shoe);
    }

    public static void Legs(Figure f, HeroPose p, float width, Paint leg, Paint backLeg, Paint shoe, Paint backShoe)
    {
        // The back leg goes first so that the front one overlaps it; the hips sit 2 units either
        // side of centre.
        Leg(f, p, p.BackFoot, -2f, width, backLeg, backShoe);
        Leg(f, p, p.FrontFoot, 2f, width, leg, shoe);
    }

    public static void Arm(Figure f, HeroPose p, Vector2 hand, float width, Paint sleeve, Paint handPaint, float handR = 4f)
    {
        f.Limb(p.Shoulder, hand, HeroPose.UpperArm, HeroPose.ForeArm, width, sleeve, -1f);
        f.Circle(hand.X, hand.Y, handR, handPaint);
    }

    /// <summary>An eye looking forward; closed it is a short curved lid line.</summary>
    public static void Eye(Figure f, Vector2 at, bool closed, Color white, Color pupil, float size = 1f)
    {
        if (closed)
        {
            f.Line(at.X - 3.5f * size, at.Y - 0.5f, at.X + 3.5f * size, at.Y - 0.5f, 1.8f * size, pupil);
            return;
        }
        f.Ellipse(at.X, at.Y, 4.2f * size, 5f * size, white);
        f.Circle(at.X + 1.6f * size, at.Y - 0.3f * size, 2.6f * size, pupil);
        f.Circle(at.X + 2.4f * size, at.Y + 1.2f * size, 0.9f * size, Color.White);
    }

    /// <summary>A flowing ribbon: a tapered strip from root that waves with the sway.</summary>
    public static void Ribbon(Figure f, Vector2 root, float length, float angleDeg, float sway, float width, Paint paint)
    {
        const int segments = 5;
        Vector2 prev = root;
        for (int i = 1; i <= segments; i++)
        {
            float k = i / (float)segments;
            // The wave grows with k, at most 9 degrees at the tip, so the ribbon stays steady near
            // its root; sway only shifts the phase.
            float a = (angleDeg + MathF.Sin(k * 3.2f + sway * 1.6f) * 9f * k) * MathF.PI / 180f;
            Vector2 next = prev + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (length / segments);
            // Each w0 equals the previous w1, so the pieces join without a step: width 10 gives
            // 10, 8.9, 7.8 and so on down to 4.5.
            float w0 = width * (1f - 0.55f * (i - 1) / segments), w1 = width * (1f - 0.55f * k);
            f.Taper(prev.X, prev.Y, next.X, next.Y, w0, w1, paint);
            prev = next;
        }
    }
}
