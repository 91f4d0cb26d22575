using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// A bot that plays as a person would: it looks at the stick's base (the hero's edge) and the
/// platform ahead, and holds the primary pointer, through the same path as the mouse, for the
/// number of frames that lands the tip on that platform. Now and then it misses on purpose.
/// </summary>
public sealed class AutoPlayer : Component
{
    // Each held frame grows the length scale by 0.02, and the stick is 2 units long per unit of scale.
    private const float LengthPerFrame = 0.04f;

    private System.Random random = new(20261223);
    private bool holding;
    private bool pressedThisStick;
    private bool resuming;
    private int heldFrames;
    private int targetFrames;

    /// <summary>How often (0 to 1) the stick is made too short or too long.</summary>
    public float MissRate { get; set; }

    public int Seed { set => random = new System.Random(value); }

    /// <summary>Sticks dropped so far, and how many of them were meant to miss.</summary>
    public int Sticks { get; private set; }
    public int PlannedMisses { get; private set; }

    public override void Update()
    {
        Pointer pointer = World.Current.Pointer;
        if (holding)
        {
            if (Input.PointerHeld) heldFrames++;
            else if (pointer.Held)
            {
                // An overlay came up and took this hold (the game saw none of it since): let
                // go, and hold the frames still to come once the game sees the pointer again.
                pointer.Release();
                holding = false;
                resuming = true;
                return;
            }
            if (heldFrames >= targetFrames)
            {
                pointer.Release();
                holding = false;
            }
            return;
        }

        Up? up = World.Current.Get<Up>();
        if (up is null) return;
        if (resuming)
        {
            if (up.currentPlayState != PlayState.StickBeginStreth) resuming = false;
            else if (!pointer.Held)
            {
                resuming = false;
                holding = true;
                pointer.Press();
            }
            return;
        }
        if (up.currentPlayState != PlayState.StickBeginStreth)
        {
            pressedThisStick = false;
            return;
        }
        if (pressedThisStick || up.NextFloor is null) return;

        pressedThisStick = true;
        targetFrames = PlanFrames(up);
        Sticks++;
        heldFrames = 0;
        pointer.Press();
        if (targetFrames == 0) pointer.Release();
        else holding = true;
    }

    private int PlanFrames(Up up)
    {
        float baseX = up.Transform.Position.X;
        Transform next = up.NextFloor!.Transform;
        float centre = next.Position.X;
        float half = 0.5f * next.LocalScale.X;
        float aim;
        if (random.NextDouble() < MissRate)
        {
            PlannedMisses++;
            aim = random.NextDouble() < 0.5 ? centre - half - 0.2f : centre + half + 0.2f;
        }
        else
        {
            // Anywhere on the middle part of the top, so the red zone is hit now and then.
            aim = centre + (float)(random.NextDouble() * 1.2 - 0.6) * half;
        }
        int frames = (int)MathF.Round((aim - baseX) / LengthPerFrame);
        return Math.Max(0, frames);
    }
}
