using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// A bot that plays as a person would, through the same pointer and UI events as the mouse.
/// On a screen it waits a moment, moves the pointer onto a button and clicks it: start on the
/// home screen, a revive for coins when the balance pays for it (otherwise the offer's close),
/// replay on the game-over screen and now and then home, the close of anything else (the rate
/// popup, an advertisement). In play it looks at the stick's base and the platform ahead and
/// holds for the number of frames that lands the tip there; now and then it misses on purpose.
/// </summary>
public sealed class AutoPlayer : Component
{
    private System.Random random = new(20261223);
    private bool holding;
    private bool pressedThisStick;
    private bool resuming;
    private int heldFrames;
    private int targetFrames;

    private ScreenKeys? seen;
    private int seenFrames;
    private GameObject? clicking;
    private int clickStep;

    /// <summary>How often (0 to 1) the stick is made too short or too long.</summary>
    public float MissRate { get; set; }

    /// <summary>
    /// Frames a screen is looked at before its button is clicked: half a second, as a person
    /// takes (the game-over screen's interstitial comes 0.3 s after it opens).
    /// </summary>
    public int ReactionFrames { get; set; } = 30;

    /// <summary>Every this many game-over screens the bot goes home instead of replaying.</summary>
    public int HomeEvery { get; set; } = 4;

    public int Seed { set => random = new System.Random(value); }

    /// <summary>Sticks dropped so far, and how many of them were meant to miss.</summary>
    public int Sticks { get; private set; }
    public int PlannedMisses { get; private set; }

    /// <summary>Game-over screens left, revives bought and the coins paid for them.</summary>
    public int GamesOver { get; private set; }
    public int RevivesBought { get; private set; }
    public int CoinsSpent { get; private set; }

    // The bot is the player: it deals with an advertisement over the game as a person would.
    public override bool RunsUnderOverlay => true;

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
        if (clicking is not null)
        {
            StepClick(pointer);
            return;
        }
        if (LookAtScreens(pointer)) return;
        PlayStick(pointer);
    }

    /// <summary>True while a screen other than the HUD is shown (the bot deals with it instead of playing).</summary>
    private bool LookAtScreens(Pointer pointer)
    {
        ScreenKeys? top = ScreenKeySystem.Topmost(World.Current);
        if (top != seen)
        {
            seen = top;
            seenFrames = 0;
        }
        if (top is null) return false;
        if (++seenFrames < ReactionFrames) return true;
        // Its buttons light up as its card lands: until then a click would do nothing.
        if (top.GetComponent<ArmOnOpen>() is { Armed: false }) return true;
        if (UiEventSystem.Current?.Swallowing(PointerDevice.Mouse) == true) return true;
        GameObject? target = Choose(top);
        if (target is null || !target.ActiveInHierarchy || target.GetComponent<RectTransform>() is not RectTransform rt) return true;
        clicking = target;
        clickStep = 0;
        pointer.MoveTo(UiScreenPoint.Centre(rt));
        return true;
    }

    private GameObject? Choose(ScreenKeys top)
    {
        UIManager ui = UIManager.Instance;
        GameObject screen = top.GameObject;
        if (screen == ui.homeUI) return top.Confirm;
        if (screen == ui.overUI)
        {
            GamesOver++;
            return HomeEvery > 0 && GamesOver % HomeEvery == 0 ? top.Back : top.Confirm;
        }
        if (screen == ui.savemeUI)
        {
            PlayerInfo player = PlayerInfo.Instance;
            GameObject? buy = screen.GetComponent<SaveMeUI>()?.CoinReviveButton?.GameObject;
            int price = player.ReviveCoinThisTimes;
            if (buy is not null && buy.ActiveInHierarchy && player.Coin >= price)
            {
                RevivesBought++;
                CoinsSpent += price;
                return buy;
            }
            return top.Back;
        }
        return top.Back;
    }

    // Moved onto the button last frame; pressed on this one, released on the next: a click.
    private void StepClick(Pointer pointer)
    {
        if (clickStep == 0)
        {
            pointer.Press();
            clickStep = 1;
            return;
        }
        pointer.Release();
        clicking = null;
        seen = null;
    }

    private void PlayStick(Pointer pointer)
    {
        Up? up = World.Current.Get<Up>();
        if (up is null) return;
        if (resuming)
        {
            if (up.currentPlayState != PlayState.StickBeginStreth) resuming = false;
            else if (!pointer.Held && UiEventSystem.Current?.Swallowing(PointerDevice.Mouse) != true)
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
        // Soon after a click that changed the screen a press is still that click's gesture,
        // which the game does not take as a touch: a person's next press comes later.
        if (UiEventSystem.Current?.Swallowing(PointerDevice.Mouse) == true) return;

        pressedThisStick = true;
        targetFrames = PlanFrames(up);
        Sticks++;
        heldFrames = 0;
        pointer.MoveTo(OffTheButtons);
        pointer.Press();
        if (targetFrames == 0) pointer.Release();
        else holding = true;
    }

    private static readonly System.Numerics.Vector2 OffTheButtons = new(-100f, -100f);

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
        int frames = (int)MathF.Round((aim - baseX) / Up.LengthPerFrame);
        return Math.Max(0, frames);
    }
}
