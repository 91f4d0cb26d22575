using System.Numerics;

namespace Gapwalker.Game.Art;

/// <summary>
/// Where the parts of a hero are in one frame, in figure units (feet on y = 0, facing +x).
/// Every hero is drawn over the same skeleton, which keeps their sizes and motions alike.
/// </summary>
internal readonly record struct HeroPose(
    float Bob,          // torso and head lift (breathing, walking bounce)
    Vector2 FrontFoot,
    Vector2 BackFoot,
    Vector2 FrontHand,
    Vector2 BackHand,
    float Sway,         // -1..1: phase of trailing cloth and hair
    bool Blink)
{
    public const float HipY = 30f;
    public const float ShoulderY = 58f;
    public const float HeadY = 82f;
    public const float HeadR = 20f;
    public const float Thigh = 14f, Shin = 14f;
    public const float UpperArm = 11f, ForeArm = 11f;

    public Vector2 Hip => new(0f, HipY + Bob * 0.4f);
    public Vector2 Shoulder => new(1f, ShoulderY + Bob);
    public Vector2 Head => new(3f, HeadY + Bob);

    /// <summary>Idle loop: a slow breath, rising and settling. Blinking is a pose of its own.</summary>
    public static HeroPose Idle(int frame, int count, bool blink = false)
    {
        float t = frame / (float)count * MathF.Tau;
        float bob = 0.9f - 0.9f * MathF.Cos(t);
        return new HeroPose(bob,
            new Vector2(6f, 0f), new Vector2(-6f, 0f),
            new Vector2(4f, 37.5f + bob * 0.8f), new Vector2(-3f, 37.5f + bob * 0.8f),
            MathF.Sin(t), blink);
    }

    /// <summary>Walk loop: each foot swings forward lifted, then pushes back on the ground.</summary>
    public static HeroPose Walk(int frame, int count)
    {
        float t = frame / (float)count * MathF.Tau;
        Vector2 Foot(float ph) => new(-11f * MathF.Cos(ph), 6f * MathF.Max(0f, MathF.Sin(ph)));
        Vector2 front = Foot(t), back = Foot(t + MathF.PI);
        float bob = 1.8f * MathF.Abs(MathF.Cos(t)) - 0.4f;
        // Arms swing against the legs on their side.
        Vector2 Hand(float ph) => new(1f + 10f * MathF.Cos(ph), 39f + bob + 2.5f * MathF.Abs(MathF.Cos(ph)));
        return new HeroPose(bob, front, back, Hand(t), Hand(t + MathF.PI), MathF.Sin(t * 2f), false);
    }
}
