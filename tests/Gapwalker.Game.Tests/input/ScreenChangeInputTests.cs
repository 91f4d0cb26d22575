/*
 * Plays out clicks, key presses, pad presses and focus changes that fall on or near a change of
 * screen. A test loads a screen fixture, brings up the screen it needs, sends input through Hand
 * and then compares coins, games played, visible screens and play state. Hand steps the host
 * itself, so its calls use up frames that the timings here have to count. Timing is in frames at
 * 60 a second, and input that should start a new gesture comes after WaitForHand. Private helpers
 * find screens and buttons by name and work out where a moving button will come to rest.
 */
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>
/// Presses around a change of screen do what the player meant, through the real pointer and
/// keys on the real play scene: a multi-click is one gesture, mashing pays once, a card takes
/// no press before it armed, Space is not the mouse, and a pause holds play still.
/// </summary>
[Collection(WorldCollection.Name)]
public class ScreenChangeInputTests
{
    /// <summary>
    /// Stick length gained per frame of holding, so a hold of 20 frames gives 0.4.
    /// </summary>
    private const float Grow = 0.02f;

    /// <summary>
    /// Finds closed screens as well as open ones, so tests can assert that one is not showing. A
    /// wrong name throws here with the name in the message, not later as a null.
    /// </summary>
    private static GameObject Card(ScreenFixture f, string name) => f.Ui.Transform.Find(name)?.GameObject
        ?? throw new Xunit.Sdk.XunitException($"no {name} screen");

    /// <summary>
    /// A name with a slash is used as a path as it stands, while a bare name is first searched for
    /// and turned into a path.
    /// </summary>
    private static Button Control(ScreenFixture f, string screen, string name) => ScreenFixture.Find<Button>(Card(f, screen), name.Contains('/') ? name : FindPath(Card(f, screen), name));

    private static string FindPath(GameObject root, string name)
    {
        // The first button of that name wins, and inactive ones count too, so a name used twice
        // under one screen needs a full path.
        foreach (Button b in root.GetComponentsInChildren<Button>(includeInactive: true))
            if (b.Name == name)
            {
                var parts = new List<string>();
                // Climbs from the button and puts each name in front, leaving the root out: a
                // button B in a panel A under the root gives "A/B".
                for (Transform? t = b.Transform; t is not null && t != root.Transform; t = t.Parent) parts.Insert(0, t.GameObject.Name);
                return string.Join('/', parts);
            }
        throw new Xunit.Sdk.XunitException($"no {name} under {root.Name}");
    }

    private static List<string> Opened(ScreenFixture f)
    {
        var opened = new List<string>();
        // Replaces the launcher with one that notes the last argument, normally the address, so a
        // stray click on a link is recorded and no browser starts.
        WebOpener.Launcher = (_, args) => opened.Add(args[^1]);
        return opened;
    }

    /// <summary>Play waits for the first stick with none grown: nothing of the clicks reached it.</summary>
    private static void NothingReachedPlay(ScreenFixture f)
    {
        // A second and a half, time enough for a leaked press to show as a grown stick or an ended
        // run.
        f.Host.Step(90);
        Assert.Equal(PlayState.StickBeginStreth, f.Up.currentPlayState);
        Assert.Equal(0f, f.Play.Stick.LocalScale.Y);
        Assert.False(f.Ui.overUI!.ActiveSelf || f.Ui.savemeUI!.ActiveSelf);
    }

    [Theory]
    [InlineData("Play", 3)]
    [InlineData("Play", 4)]
    [InlineData("Play again", 3)]
    [InlineData("Play again", 4)]
    [InlineData("Revive", 3)]
    [InlineData("Revive", 4)]
    [InlineData("Home", 3)]
    [InlineData("Home", 4)]
    [InlineData("Heroes", 3)]
    [InlineData("Scenes", 3)]
    [InlineData("Scenes", 4)]
    public void AMultiClickDoesWhatOneClickDoes(string target, int clicks)
    {
        // A balance that pays for anything, and enough games played for More games to show.
        var f = ScreenFixture.Load(coins: 1000, config: "{\"moregames\":true}", played: 5);
        // Must be in place before the clicks, or a link they hit would really be opened.
        List<string> opened = Opened(f);
        Button button;
        int paid = 0;
        switch (target)
        {
            case "Play":
                f.Settle();
                button = f.Ui.homeUI!.GetComponent<HomeUI>()!.startButton!;
                break;
            case "Play again":
            case "Home":
                f.StartGame();
                // Fall tells whether a revive was offered. With no score the run goes straight to
                // the game-over screen, which holds both buttons wanted here.
                Assert.False(f.Fall());
                button = target == "Home" ? f.Over.homeButton! : f.Over.replayButton!;
                break;
            case "Revive":
                f.StartGame();
                // One point is what makes the fall lead to the revive offer instead of game over.
                f.Score(1);
                Assert.True(f.Fall());
                button = f.Revive.CoinReviveButton!;
                paid = 20;
                break;
            default:
                f.Settle();
                HomeUI home = f.Ui.homeUI!.GetComponent<HomeUI>()!;
                button = target == "Heroes" ? home.heroesButton! : home.scenesButton!;
                break;
        }
        // Lets earlier input be over and done with, so the clicks below count as a gesture of
        // their own.
        f.Play.WaitForHand();
        int games = f.Player.PlayTimes;
        string hero = f.Player.CurrentHero.ToString(), scene = f.Player.CurrentScene.ToString();

        // Clicks come 4 frames apart, so four of them span 16 frames, about 0.27 s. The later ones
        // land on whatever screen the first one opened.
        new Hand(f.Host).Clicks(f.PixelCentre(button.GameObject), clicks);
        f.Host.Step(30);

        // Apart from the one revive at 20 coins the balance must not move. A later click that
        // reached a price would show here, since 1000 coins can pay for it.
        Assert.Equal(1000 - paid, f.Player.Coin);
        Assert.Empty(opened);
        Assert.Equal(hero, f.Player.CurrentHero.ToString());
        // Leaving the game-over screen draws a background at random; nothing else changes it.
        if (target is not ("Play again" or "Home")) Assert.Equal(scene, f.Player.CurrentScene.ToString());
        switch (target)
        {
            case "Play":
            case "Play again":
            case "Revive":
                NothingReachedPlay(f);
                // The count was taken before the clicks, so a difference would mean that a leaked
                // click had played and lost a run.
                Assert.Equal(games, f.Player.PlayTimes);
                break;
            case "Home":
                Assert.True(f.Ui.homeUI!.ActiveSelf);
                Assert.False(f.Ui.moreGamesPopup!.ActiveSelf || f.Ui.heroesUI!.ActiveSelf || f.Ui.senceUI!.ActiveSelf);
                Assert.Equal(PlayState.None, f.Up.currentPlayState);
                break;
            default:
                Assert.True((target == "Heroes" ? f.Ui.heroesUI! : f.Ui.senceUI!).ActiveSelf);
                Assert.False(f.Ui.DialogPopup!.ActiveSelf);
                break;
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void AMultiClickOnAPriceBuysOnce(int clicks)
    {
        ShopFixture f = ShopFixture.Load(Shop.Scenes, () => PlayerInfo.Instance.Coin = 1000);
        f.Open();
        // The spot is worked out once, before buying, so the later clicks fall on the same place
        // even though the row has changed by then.
        Vector2 at = UiScreenPoint.Centre(f.Row("Snow").Buy.GameObject.GetComponent<RectTransform>()!);
        new Hand(f.Host).Clicks(at, clicks);
        f.Host.Step(30);
        // One payment of 200 from 1000.
        Assert.Equal(800, PlayerInfo.Instance.Coin);
        Assert.True(f.Owned("Snow"));
        Assert.False(f.Popup.ActiveSelf);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("Space")]
    public void ThirtyPressesAtTenASecondOnTheReviveOfferPayAtMostOneRevive(string device)
    {
        var f = ScreenFixture.Load(coins: 1000);
        f.StartGame();
        f.Score(1);
        Assert.True(f.Fall());
        f.Play.WaitForHand();
        var hand = new Hand(f.Host);
        // Six frames between presses is ten a second, so the thirty last three seconds.
        if (device == "mouse") hand.Clicks(f.PixelCentre(f.Revive.CoinReviveButton!.GameObject), 30, every: 6);
        else hand.MashSpace(30, every: 6);
        f.Host.Step(240);

        // One revive costs 20, so 980 is the least that may remain. Space presses whatever has the
        // focus and may miss the offer, so this range also allows an unspent balance.
        Assert.InRange(f.Player.Coin, 980, 1000);
        Assert.InRange(f.Player.ReviveThisTimes, 1, 2);
        if (device == "mouse")
        {
            // The mouse stays on the revive button, so here exactly one payment is certain and the
            // remaining clicks must leave play alone.
            Assert.Equal(980, f.Player.Coin);
            NothingReachedPlay(f);
        }
    }

    [Fact]
    public void MashingSpaceThroughAFallAtScoreZeroEndsOneGameAndStartsNoOther()
    {
        var f = ScreenFixture.Load();
        f.StartGame();
        Assert.True(f.Host.StepUntil(() => f.Up.currentPlayState == PlayState.StickBeginStreth, 200));
        // Forty presses over four seconds run on past the fall and into the game-over screen,
        // where a press taken as "play again" would start another game.
        new Hand(f.Host).MashSpace(40, every: 6);
        f.Host.Step(60);
        Assert.Equal(1, f.Player.PlayTimes);
        Assert.True(f.Ui.overUI!.ActiveSelf);
    }

    [Fact]
    public void ASpaceHoldJustAfterAMouseClickOnPlayGrowsTheStick()
    {
        var f = ScreenFixture.Load();
        f.Settle();
        var hand = new Hand(f.Host);
        // Clicks runs four frames itself, one held and three after it. The wait that follows takes
        // them off the 12 frames that make 0.2 s.
        hand.Clicks(f.PixelCentre(f.Ui.homeUI!.GetComponent<HomeUI>()!.startButton!.GameObject), 1);
        // 0.2 s after the click, the mouse where it was.
        f.Host.Step(12 - 4);
        Assert.Equal(PlayState.StickBeginStreth, f.Up.currentPlayState);
        hand.Space(20);
        // Twenty frames of holding at 0.02 each give 0.4. A press swallowed as part of the mouse
        // click would leave the stick at zero.
        PlayFixture.Near(20 * Grow, f.Play.Stick.LocalScale.Y);
        Assert.NotEqual(PlayState.StickBeginStreth, f.Up.currentPlayState);
    }

    // How play is paused, whether the held Space is let go while paused, how it resumes.
    [Theory]
    [InlineData("Escape", true, "Escape")]
    [InlineData("Start", false, "Start")]
    [InlineData("focus", true, "Enter")]
    public void APauseHoldsTheStickAsItIsAndResumingNeedsAFreshPress(string pause, bool letGoWhilePaused, string resume)
    {
        var f = ScreenFixture.Load();
        f.StartGame();
        f.Play.StepUntil(PlayState.StickBeginStreth);
        f.Play.WaitForHand();
        var hand = new Hand(f.Host);
        // Space stays down into the pause. The ten frames that follow grow the stick to 0.2.
        hand.SpaceDown();
        f.Host.Step(10);
        PlayFixture.Near(10 * Grow, f.Play.Stick.LocalScale.Y);

        // The frame a key comes in still plays; from the next on, nothing moves.
        switch (pause)
        {
            case "Escape": hand.Escape(); break;
            case "Start": hand.Start(); break;
            default: hand.Away(true); break;
        }
        float length = f.Play.Stick.LocalScale.Y;
        // Escape runs one frame and Start two before returning, so the stick may have gained up to
        // two frames more: between 0.2 and 0.24.
        Assert.InRange(length, 10 * Grow - 1e-4f, 12 * Grow + 1e-4f);
        GameObject card = Card(f, "PauseUI");
        Assert.True(card.ActiveSelf, $"{pause} did not pause");
        double gameTime = f.Play.World.Clock.PreciseGameTime;
        Vector3 camera = f.Play.Camera.Position;
        Assert.True(f.Play.World.GetOrCreate<AudioQueue>().Paused);
        f.Host.Step(40);
        // Losing the focus has already let Space go inside Away, so that case needs no release
        // here.
        if (letGoWhilePaused && pause != "focus") hand.SpaceUp();
        f.Host.Step(20);
        // Getting the focus back does not resume by itself: play must still be held until Enter is
        // pressed.
        if (pause == "focus") hand.Away(false);

        // Compared without tolerance, as are the clock and the camera: even one frame of play
        // during the pause would fail.
        Assert.Equal(length, f.Play.Stick.LocalScale.Y);
        Assert.Equal(PlayState.StickBeginStreth, f.Up.currentPlayState);
        Assert.Equal(gameTime, f.Play.World.Clock.PreciseGameTime);
        Assert.Equal(camera, f.Play.Camera.Position);

        f.Play.WaitForHand();
        switch (resume)
        {
            case "Escape": hand.Escape(); break;
            case "Start": hand.Start(); break;
            default: hand.Enter(); break;
        }
        Assert.False(card.ActiveSelf, $"{resume} did not resume");
        Assert.False(f.Play.World.GetOrCreate<AudioQueue>().Paused);
        f.Host.Step(20);
        if (!letGoWhilePaused)
        {
            // Held through the pause: neither growing nor dropped when let go at last.
            Assert.Equal(length, f.Play.Stick.LocalScale.Y);
            hand.SpaceUp();
            f.Host.Step(10);
        }
        Assert.Equal(length, f.Play.Stick.LocalScale.Y);
        Assert.Equal(PlayState.StickBeginStreth, f.Up.currentPlayState);

        // A fresh press (once the resume's key gesture is over) grows the stick on from where it was.
        f.Play.WaitForHand();
        // Five more frames add 0.1 to the kept length, and the release ends the stretch, which the
        // next state confirms.
        hand.Space(5);
        PlayFixture.Near(length + 5 * Grow, f.Play.Stick.LocalScale.Y);
        Assert.Equal(PlayState.StickEndStreth, f.Up.currentPlayState);
    }

    [Fact]
    public void HomeFromThePauseCardBooksTheRunAsAFallWould()
    {
        var f = ScreenFixture.Load(coins: 100);
        f.StartGame();
        // The run's score and coins are set apart from the stored balance of 100, so that booking
        // has something to carry over: 100 + 7 = 107 coins and a high score of 2.
        f.Score(2);
        f.Up.coin = 7;
        f.Play.WaitForHand();
        new Hand(f.Host).Escape();
        f.Click(Control(f, "PauseUI", "HomeButton"));

        Assert.True(f.Ui.homeUI!.ActiveSelf);
        Assert.False(f.Ui.gameUI!.ActiveSelf || Card(f, "PauseUI").ActiveSelf);
        // Were the card still the modal overlay, it would go on claiming input on the home screen.
        Assert.Null(f.Play.World.ModalOverlay);
        Assert.Equal(107, f.Player.Coin);
        // The saved value is checked as well as the one in memory, since the run must be stored
        // and not just added up.
        Assert.Equal(107, Prefs.GetInt("coin"));
        Assert.Equal(1, f.Player.PlayTimes);
        Assert.Equal(2, f.Player.HighScore);
        // The next game starts from nothing and plays.
        f.StartGame();
        Assert.Equal(0, f.Up.acore);
        f.Play.Cross();
        Assert.Equal(1, f.Up.acore);
    }

    [Fact]
    public void NothingPausesOnTheHomeScreenOrInAShop()
    {
        var f = ScreenFixture.Load();
        f.Settle();
        var hand = new Hand(f.Host);
        hand.Escape();
        // Losing the focus is a way to pause that needs no key, so it is tried on the home screen
        // and again inside the shop.
        hand.Away(true);
        hand.Away(false);
        Assert.False(Card(f, "PauseUI").ActiveSelf);
        f.Click(f.Ui.homeUI!.GetComponent<HomeUI>()!.heroesButton!);
        hand.Away(true);
        Assert.False(Card(f, "PauseUI").ActiveSelf);
        Assert.True(f.Ui.heroesUI!.ActiveSelf);
    }

    // Each screen that opens by itself, and the control a press on it tries.
    [Theory]
    [InlineData("revive")]
    [InlineData("game over")]
    [InlineData("reward")]
    [InlineData("no coins")]
    public void ACardTakesNoPressBeforeItArmedAndArmsAsItLands(string card)
    {
        // The revive case needs coins enough to pay 20. The others start at 10, so that collecting
        // the reward of 20 gives a recognisable 30.
        var f = ScreenFixture.Load(coins: card == "revive" ? 100 : 10);
        GameObject screen;
        Button button;
        Func<bool> pressed;
        switch (card)
        {
            case "revive":
                f.StartGame();
                f.Score(1);
                f.Play.WaitForHand();
                Transform next = f.Up.NextFloor!.Transform;
                // Aims 0.2 short of the next floor's near edge, so the hero falls. A floor centred
                // at 3 and 1 wide has its edge at 2.5, which makes the target 2.3.
                f.Play.DropStick(f.Play.FramesToReach(next.Position.X - 0.5f * next.LocalScale.X - 0.2f));
                Assert.True(f.Host.StepUntil(() => f.Ui.savemeUI!.ActiveSelf, 2000));
                screen = f.Ui.savemeUI!;
                button = f.Revive.CoinReviveButton!;
                // Each case names the effect its button would have, here one payment of 20 from
                // 100, so the steps after the switch can be shared.
                pressed = () => f.Player.Coin == 80;
                break;
            case "game over":
                f.StartGame();
                f.Play.WaitForHand();
                // A tap grows far too short a stick, which ends the run at score zero and so
                // brings game over without an offer.
                f.Host.Tap();
                Assert.True(f.Host.StepUntil(() => f.Ui.overUI!.ActiveSelf, 2000));
                screen = f.Ui.overUI!;
                button = f.Over.replayButton!;
                pressed = () => !f.Ui.overUI!.ActiveSelf;
                break;
            case "reward":
                f.Settle();
                f.Ui.ShowRewardPopup(20);
                f.Host.Step();
                screen = f.Ui.dialogPopup2!;
                button = f.Reward.closeButton!;
                pressed = () => f.Player.Coin == 30;
                break;
            default:
                f.Settle();
                f.Ui.DialogPopup!.SetActive(true);
                f.Host.Step();
                screen = f.Ui.DialogPopup!;
                button = f.NoCoins.closeButton!;
                pressed = () => !f.Ui.DialogPopup!.ActiveSelf;
                break;
        }
        ArmOnOpen arming = screen.GetComponent<ArmOnOpen>()!;
        Assert.NotNull(arming);
        // Taken while the card is still springing in, so it is the resting place that is needed
        // and not where the button is now.
        Vector2 at = Landed(f, button);
        var hand = new Hand(f.Host);

        // Clicked and pressed by key while it springs in (aimed where it will land): nothing.
        hand.Clicks(at, 1);
        hand.Enter();
        hand.Escape();
        Assert.False(pressed(), "a press before the card armed took effect");
        Assert.True(screen.ActiveSelf);

        // A press held from then on keeps it unarmed; its release is no click.
        f.Play.World.Pointer.MoveTo(at);
        f.Play.World.Pointer.Press();
        // Forty frames outlast the opening of 0.28 s, which takes 17, so by now the held press is
        // the one thing keeping the card unarmed.
        f.Host.Step(40);
        Assert.False(arming.Armed);
        f.Play.World.Pointer.Release();
        f.Host.Step();
        // One frame after the release is enough to arm, and the release itself must not have
        // counted as a click.
        Assert.True(arming.Armed);
        Assert.False(pressed());

        // Armed, a click presses it.
        f.Host.Step(30);
        hand.Clicks(f.PixelCentre(button.GameObject), 1);
        Assert.True(pressed(), "the armed card did not take a click");
    }

    /// <summary>Where a button of a card still springing in will be once it has landed.</summary>
    private static Vector2 Landed(ScreenFixture f, Button button)
    {
        RectTransform rt = button.GameObject.GetComponent<RectTransform>()!;
        var scaled = new List<(Transform T, Vector3 Scale)>();
        // Goes up through all the parents, since a pop on any of them would shift and shrink the
        // button. The current scales are kept in the list for putting back.
        for (Transform? t = button.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UIPop>() is null) continue;
            scaled.Add((t, t.LocalScale));
            t.LocalScale = Vector3.One;
        }
        // The layout has to be brought up to date after the scales change, or the centre would
        // still be worked out from the shrunken card.
        UiLayout.EnsureCurrent(f.Play.World);
        Vector2 at = f.PixelCentre(button.GameObject);
        // Put back at once, with no frame stepped in between, so the spring carries on as if
        // nothing had been touched.
        foreach ((Transform t, Vector3 s) in scaled) t.LocalScale = s;
        return at;
    }

    [Theory]
    [InlineData("revive")]
    [InlineData("game over")]
    public void WithNothingHeldACardArmsOnTheFrameItsCardLands(string card)
    {
        var f = ScreenFixture.Load(coins: 100);
        f.StartGame();
        // A point leads to the revive offer, and without one the same fall leads to game over.
        if (card == "revive") f.Score(1);
        f.Play.WaitForHand();
        Transform next = f.Up.NextFloor!.Transform;
        // Zero frames leave the stick too short to reach anything. The revive case grows it to 0.2
        // short of the next floor, which fails just the same.
        f.Play.DropStick(card == "revive" ? f.Play.FramesToReach(next.Position.X - 0.5f * next.LocalScale.X - 0.2f) : 0);
        GameObject screen = card == "revive" ? f.Ui.savemeUI! : f.Ui.overUI!;
        Assert.True(f.Host.StepUntil(() => screen.ActiveSelf, 2000));
        ArmOnOpen arming = screen.GetComponent<ArmOnOpen>()!;
        int frames = 0;
        // The cap turns a card that never arms into a failed count instead of an endless loop.
        while (!arming.Armed && frames < 120)
        {
            f.Host.Step();
            frames++;
        }
        // The card's spring is 0.28 s: armed on the 17th frame, the first whose step passes it.
        Assert.Equal((int)MathF.Ceiling(arming.OpeningSeconds * 60f), frames);
        // Arming is noticed on a whole frame, so the recorded time may differ from the opening
        // time by up to one frame, a sixtieth of a second.
        PlayFixture.Near(arming.OpeningSeconds, (float)arming.ArmedAfter, 1f / 60f);
    }
}
