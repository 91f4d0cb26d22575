using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>
/// A player without a mouse: from the home screen through both shops with a purchase in each, a
/// game with a crossing, a revive bought for coins, a fall declined into the game-over screen and
/// back home, with the keyboard alone and with a gamepad alone. The pointer never moves.
/// </summary>
[Collection(WorldCollection.Name)]
public class NoMouseRunTests
{
    /// <summary>What the player's hands do, on one device.</summary>
    public abstract class Hands
    {
        protected World World => World.Current;
        protected HeadlessHost Host = null!;
        public void Attach(HeadlessHost host) => Host = host;
        /// <summary>One step of the focus that way.</summary>
        public abstract void Move(UiKey direction);
        /// <summary>Presses the focused control (Space, the south button).</summary>
        public abstract void Press();
        public abstract void Back();
        /// <summary>Holds the stick for the given frames, from the frame the hold begins, then lets go.</summary>
        public abstract void Hold(int frames);
    }

    public sealed class Keyboard : Hands
    {
        private ActivateButton? space;
        private ActivateButton Space => space ??= new ActivateButton(World.Pointer.Press, World.Pointer.Release);

        public override void Move(UiKey direction) => Key(direction);
        public override void Back() => Key(UiKey.Back);

        public override void Press()
        {
            Space.Set(true);
            Host.Step();
            Space.Set(false);
            Host.Step();
        }

        public override void Hold(int frames)
        {
            Space.Set(true);
            Host.Step(frames);
            Space.Set(false);
            Host.Step();
        }

        private void Key(UiKey key)
        {
            World.Keys.Press(key);
            Host.Step();
        }

        public override string ToString() => "keyboard";
    }

    public sealed class Gamepad : Hands
    {
        private GamepadFeed? pad;
        private GamepadFeed Pad => pad ??= new GamepadFeed(World.Pointer.Press, World.Pointer.Release);

        private void Frames(GamepadState s, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Pad.Read(s, 1f / 60f);
                Host.Step();
            }
        }

        public override void Move(UiKey direction)
        {
            // The D-pad for up and down, the stick for the sides: both move the focus.
            GamepadState s = direction switch
            {
                UiKey.Up => new GamepadState { DpadUp = true },
                UiKey.Down => new GamepadState { DpadDown = true },
                UiKey.Left => new GamepadState { StickX = -0.9f },
                _ => new GamepadState { StickX = 0.9f, StickY = 0.2f },
            };
            Frames(s, 1);
            Frames(default, 1);
        }

        public override void Press()
        {
            Frames(new GamepadState { South = true }, 1);
            Frames(default, 1);
        }

        public override void Back()
        {
            Frames(new GamepadState { East = true }, 1);
            Frames(default, 1);
        }

        public override void Hold(int frames)
        {
            Frames(new GamepadState { South = true }, frames);
            Frames(default, 1);
        }

        public override string ToString() => "gamepad";
    }

    public static TheoryData<Hands> Devices => new() { new Keyboard(), new Gamepad() };

    [Theory]
    [MemberData(nameof(Devices))]
    public void HomeBothShopsAPurchaseInEachAGameARevivalGameOverAndHomeAgain(Hands hands)
    {
        // 1000 for Santa, 200 for Snow, 20 for a revive, and some over.
        ScreenFixture f = ScreenFixture.Load(coins: 1250);
        hands.Attach(f.Host);
        World w = f.Play.World;
        Vector2 pointer = w.Pointer.Position;
        FocusNavigator nav = FocusNavigator.Of(w)!;
        HomeUI home = f.Ui.homeUI!.GetComponent<HomeUI>()!;
        f.Settle();
        Assert.Equal(home.startButton, nav.Focused);

        // The first step shows the ring on Play; the next goes down to the hero shop's button.
        hands.Move(UiKey.Down);
        Assert.True(nav.RingShown);
        Assert.Equal(home.startButton, nav.Focused);
        hands.Move(UiKey.Down);
        Assert.Equal(home.heroesButton, nav.Focused);
        hands.Press();
        Assert.True(f.Ui.heroesUI!.ActiveSelf);
        f.Settle();

        // The rows: Jack (owned), then Santa's buy button.
        HeroesUI heroes = f.Ui.heroesUI.GetComponent<HeroesUI>()!;
        hands.Move(UiKey.Down);
        hands.Move(UiKey.Down);
        Assert.Equal(heroes.GetCurrentHero(HeroType.Santa)!.buyButton, nav.Focused);
        hands.Press();
        Assert.Equal(HeroType.Santa, f.Player.CurrentHero);
        Assert.Equal(250, f.Player.Coin);
        // The bought row's buy button went away: the focus is on its select button now.
        Assert.Equal(heroes.GetCurrentHero(HeroType.Santa)!.selectButton, nav.Focused);
        hands.Back();
        Assert.True(f.Ui.homeUI.ActiveSelf);
        f.Settle();

        // Home again, from Play: down, right to the scene shop.
        Assert.Equal(home.startButton, nav.Focused);
        hands.Move(UiKey.Down);
        hands.Move(UiKey.Right);
        Assert.Equal(home.scenesButton, nav.Focused);
        hands.Press();
        Assert.True(f.Ui.senceUI!.ActiveSelf);
        f.Settle();
        SenceUI scenes = f.Ui.senceUI.GetComponent<SenceUI>()!;
        hands.Move(UiKey.Down);
        hands.Move(UiKey.Down);
        Assert.Equal(scenes.GetCurrentScene(SceneType.Snow)!.buyButton, nav.Focused);
        hands.Press();
        Assert.Equal(SceneType.Snow, f.Player.CurrentScene);
        Assert.Equal(50, f.Player.Coin);
        hands.Back();
        Assert.True(f.Ui.homeUI.ActiveSelf);
        f.Settle();

        // Play: pressed on the focused button, then the same button holds the stick.
        Assert.Equal(home.startButton, nav.Focused);
        hands.Press();
        Assert.True(f.Ui.gameUI!.ActiveSelf);
        Assert.False(nav.Ring!.ActiveInHierarchy);
        Cross(f, hands);
        Assert.Equal(1, f.Up.acore);
        Fall(f, hands);
        Assert.True(f.Ui.savemeUI!.ActiveSelf);
        f.Settle();

        // The offer has no go-ahead: the first step takes the coin revive.
        Assert.Null(nav.Focused);
        hands.Move(UiKey.Down);
        Assert.Equal(f.Revive.CoinReviveButton, nav.Focused);
        hands.Press();
        Assert.False(f.Ui.savemeUI.ActiveSelf);
        Assert.Equal(30, f.Player.Coin);
        Assert.Contains(f.Up.currentPlayState, new[] { PlayState.PreRun, PlayState.StickBeginStreth });

        // Too few coins for the next one (40): no offer, the game is over.
        Fall(f, hands);
        Assert.True(f.Host.StepUntil(() => f.Ui.overUI!.ActiveSelf, 10));
        f.Settle();
        Assert.Equal(f.Over.replayButton, nav.Focused);
        Assert.True(nav.RingShown);
        hands.Move(UiKey.Down);
        hands.Move(UiKey.Left);
        Assert.Equal(f.Over.homeButton, nav.Focused);
        hands.Press();
        Assert.True(f.Ui.homeUI.ActiveSelf);
        Assert.Equal(1, f.Player.PlayTimes);
        Assert.Equal(pointer, w.Pointer.Position);
    }

    private static void Cross(ScreenFixture f, Hands hands)
    {
        f.Play.StepUntil(PlayState.StickBeginStreth);
        Transform next = f.Up.NextFloor!.Transform;
        hands.Hold(f.Play.FramesToReach(next.Position.X - 0.3f * next.LocalScale.X));
        f.Play.StepUntil(PlayState.PlayerBeginRun, 40);
        f.Play.StepUntil(PlayState.StickBeginStreth);
    }

    private static void Fall(ScreenFixture f, Hands hands)
    {
        f.Play.StepUntil(PlayState.StickBeginStreth);
        Transform next = f.Up.NextFloor!.Transform;
        hands.Hold(f.Play.FramesToReach(next.Position.X - 0.5f * next.LocalScale.X - 0.2f));
        Assert.True(f.Host.StepUntil(() => f.Ui.savemeUI!.ActiveSelf || f.Ui.overUI!.ActiveSelf, 2000));
    }
}
