/*
 * Drives the focus navigator of the play scene with key presses and gamepad states, and reads back
 * which button is focused. Load builds a fixture with the optional buttons available, Open brings
 * up one screen by name, and Key or the gamepad feed then moves the focus. Name turns the focused
 * button into the text that the data rows expect, with a dash for no focus. Further tests cover
 * play itself, where nothing may be focused, and a popup lying over the revive screen, which must
 * keep the focus to itself until it closes.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>The keyboard focus on every screen of the real play scene: where it starts, the Tab order, the arrows.</summary>
[Collection(WorldCollection.Name)]
public class FocusOrderTests
{
    /// <summary>The optional buttons a first launch can show: a ready video and the leaderboard.</summary>
    private static ScreenFixture Load(int coins = 100)
    {
        // The ready video and the config flags decide which buttons are shown, so the expected Tab
        // rounds below depend on them. Changing a flag here can change those lists.
        var f = ScreenFixture.Load(coins: coins, videoReady: true, config: "{\"leadboard\":true,\"moregames\":true,\"rate\":true}");
        return f;
    }

    /// <summary>
    /// Walks up the parents from t itself, so a transform also counts as being under itself.
    /// Reaching the root without a match gives false.
    /// </summary>
    private static bool Under(Transform t, Transform ancestor)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Looked up afresh on each call; the navigator must already exist for the world, as the result
    /// is taken to be non-null.
    /// </summary>
    private static FocusNavigator Nav(ScreenFixture f) => FocusNavigator.Of(f.Play.World)!;

    /// <summary>A control's name, with the row's hero or scene for a shop's buttons.</summary>
    private static string Name(Button? b)
    {
        if (b is null) return "-";
        // Buttons in a shop share names from row to row, so the nearest parent holding a HeroItem
        // or SceneItem supplies a prefix: the buy button in Santa's row becomes "Santa.BuyButton".
        // Outside such rows the bare name is returned.
        for (Transform? t = b.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<HeroItem>() is { } h) return h.heroType + "." + b.Name;
            if (t.GameObject.GetComponent<SceneItem>() is { } s) return s.sceneType + "." + b.Name;
        }
        return b.Name;
    }

    private static void Key(ScreenFixture f, UiKey key)
    {
        // Waits before pressing, and steps one frame after it, so a caller can read the resulting
        // focus as soon as this returns.
        f.Play.WaitForHand();
        f.Play.World.Keys.Press(key);
        f.Host.Step();
    }

    /// <summary>Where the focus starts, then one full round of Tab from the first key on.</summary>
    private static (string Start, List<string> Round) Round(ScreenFixture f)
    {
        // Read before any key, since the first Tab may change it: on the heroes screen the start
        // is "-" and the first Tab takes Jack.SelectButton. On the home screen the first Tab stays
        // on StartButton, so the round begins with it.
        string start = Name(Nav(f).Focused);
        Key(f, UiKey.Next);
        Button? first = Nav(f).Focused;
        var round = new List<string> { Name(first) };
        // Stops when the focus is back on the first button, which is not added twice. The limit
        // ends a walk that never returns there; its 21 names then fail the comparison with the
        // expected round.
        for (int i = 0; i < 20; i++)
        {
            Key(f, UiKey.Next);
            if (Nav(f).Focused == first) break;
            round.Add(Name(Nav(f).Focused));
        }
        return (start, round);
    }

    /// <summary>Opens the named screen as a player meets it.</summary>
    private static void Open(ScreenFixture f, string screen)
    {
        HomeUI home = f.Ui.homeUI!.GetComponent<HomeUI>()!;
        switch (screen)
        {
            case "home":
                break;
            case "heroes":
                f.Click(home.heroesButton!);
                break;
            case "scenes":
                f.Click(home.scenesButton!);
                break;
            case "revive":
            case "nocoins":
            case "reward":
                f.StartGame();
                // A score is needed for the fall to offer a revive, and all three of these screens
                // start from that offer.
                f.Score(1);
                Assert.True(f.Fall());
                // The popups are opened directly on top of the revive screen, without a purchase
                // or a watched video leading to them.
                if (screen == "nocoins") f.Ui.DialogPopup!.SetActive(true);
                if (screen == "reward") f.Ui.ShowRewardPopup(20);
                break;
            case "gameover":
            case "rate":
                // The 20th game asks for a rating.
                if (screen == "rate") f.Player.PlayTimes = 19;
                f.StartGame();
                // A stick held for zero frames cannot reach the next floor, and with no score the
                // fall leads to game over. The wait is capped at 400 frames, so a game that never
                // ends fails here.
                f.Play.DropStick(0);
                Assert.True(f.Host.StepUntil(() => f.Ui.overUI!.ActiveSelf, 400));
                if (screen == "rate") Assert.True(f.Ui.ratePopup!.ActiveSelf);
                break;
            case "moregames":
                f.Ui.moreGamesPopup!.SetActive(true);
                break;
            case "settings":
            case "reset":
                f.Click(home.settingsButton!);
                f.Host.Step(3);
                f.Settle();
                if (screen == "reset") f.Click(f.Screen<SettingsUI>().resetButton!);
                break;
        }
        // Lets the screen open and come to rest before any key, so that the focus and the layout
        // are read in their final state.
        f.Host.Step(3);
        f.Settle();
    }

    [Theory]
    [InlineData("home", "StartButton", "StartButton HeroesButton ScenesButton LeaderboardButton PrivacyButton AudioButton VideoButton SettingsButton")]
    [InlineData("heroes", "-", "Jack.SelectButton Santa.BuyButton StickGirl.BuyButton Ninjia.BuyButton BackButton")]
    [InlineData("scenes", "-", "Default.SelectButton Snow.BuyButton Desert.BuyButton Sea.BuyButton BackButton")]
    [InlineData("revive", "-", "CoinReviveButton freeReviveButton CloseButton")]
    [InlineData("nocoins", "-", "freeReviveButton CloseButton")]
    [InlineData("reward", "-", "closeButton")]
    [InlineData("gameover", "replayButton", "replayButton videoButton homeButton ratButton leaderboardButton")]
    [InlineData("rate", "-", "RateButton CloseButton")]
    [InlineData("moregames", "-", "GetButton GetButton GetButton RateButton CloseButton")]
    // Every control of the settings, the languages side by side, the way back last.
    [InlineData("settings", "-", "SoundButton VolumeDown VolumeUp Language0 Language1 Language2 FullscreenButton KeepSceneButton ResetButton CloseButton")]
    [InlineData("reset", "-", "CancelButton ResetButton CloseButton")]
    public void EachScreenStartsOnItsGoAheadAndTabWalksItsShownButtonsInReadingOrder(string screen, string start, string round)
    {
        // Open must finish before Round, which reads the starting focus first and only then
        // presses keys.
        ScreenFixture f = Load();
        Open(f, screen);
        (string s, List<string> r) = Round(f);
        Assert.Equal(start, s);
        Assert.Equal(round, string.Join(" ", r));
    }

    [Theory]
    // From the go-ahead: a tie between two below goes to the one read first.
    [InlineData("home", "Down", "HeroesButton")]
    [InlineData("home", "Down Right", "ScenesButton")]
    [InlineData("home", "Down Down", "LeaderboardButton")]
    [InlineData("home", "Down Right Down", "PrivacyButton")]
    [InlineData("home", "Down Down Up", "HeroesButton")]
    [InlineData("home", "Up", "VideoButton")]
    [InlineData("home", "Up Right", "SettingsButton")]
    [InlineData("home", "Up Right Up", "AudioButton")]
    [InlineData("home", "Left", "StartButton")]
    [InlineData("gameover", "Down", "videoButton")]
    [InlineData("gameover", "Down Down", "ratButton")]
    [InlineData("gameover", "Down Down Left", "homeButton")]
    [InlineData("gameover", "Down Down Right Up", "videoButton")]
    // Without a go-ahead the first key takes the first control that is not the way back.
    [InlineData("heroes", "Down", "Jack.SelectButton")]
    [InlineData("heroes", "Down Down Down Down", "Ninjia.BuyButton")]
    [InlineData("heroes", "Down Down Down Up", "Santa.BuyButton")]
    [InlineData("revive", "Down Down", "freeReviveButton")]
    [InlineData("revive", "Down Up", "CloseButton")]
    public void ArrowsAndTheGamepadMoveTheFocusAcrossTheScreen(string screen, string keys, string expected)
    {
        // Each row runs twice on a fresh fixture, once by keys and once by gamepad, and both must
        // end on the same control. "Down Right Down" on the home screen goes from StartButton to
        // HeroesButton, ScenesButton and PrivacyButton.
        foreach (bool pad in new[] { false, true })
        {
            ScreenFixture f = Load();
            Open(f, screen);
            // The feed is given the pointer's press and release as callbacks, but the states built
            // below set only the D-pad or the stick.
            var gamepad = new GamepadFeed(f.Play.World.Pointer.Press, f.Play.World.Pointer.Release);
            // The first step shows the ring where the focus starts.
            if (Nav(f).Focused is not null) Key(f, UiKey.Next);
            foreach (string k in keys.Split(' '))
            {
                UiKey key = Enum.Parse<UiKey>(k);
                if (!pad)
                {
                    Key(f, key);
                    continue;
                }
                // The D-pad for up and down, the stick for the sides; let go between steps.
                GamepadState s = key switch
                {
                    UiKey.Up => new GamepadState { DpadUp = true },
                    UiKey.Down => new GamepadState { DpadDown = true },
                    UiKey.Left => new GamepadState { StickX = -0.8f },
                    _ => new GamepadState { StickX = 0.8f },
                };
                gamepad.Read(s, 1f / 60f);
                f.Host.Step();
                // The default state has no direction held, so the next step, even in the same
                // direction, is a new push.
                gamepad.Read(default, 1f / 60f);
                f.Host.Step();
            }
            Assert.True(expected == Name(Nav(f).Focused), $"{(pad ? "gamepad" : "keys")}: {Name(Nav(f).Focused)}, not {expected}");
            Assert.True(Nav(f).RingShown);
            Assert.True(Nav(f).Ring!.ActiveInHierarchy);
            // The ring runs round the whole control, whatever lays out the control's own children.
            UiLayout.Run(f.Play.World);
            RectF button = Nav(f).Focused!.GameObject.GetComponent<RectTransform>()!.Rect;
            RectF ring = Nav(f).Ring!.GetComponent<RectTransform>()!.Rect;
            // Compares all four edges: a button from 10 to 110 across needs a ring that starts at
            // 10 or less and ends at 110 or more. Equal edges pass.
            Assert.True(ring.X <= button.X && ring.Y <= button.Y && ring.X + ring.Width >= button.X + button.Width && ring.Y + ring.Height >= button.Y + button.Height,
                $"the ring {ring} does not enclose {expected} {button}");
        }
    }

    [Fact]
    public void InPlayNoControlIsFocusedAndNoRingShows()
    {
        ScreenFixture f = Load();
        // The first key makes the ring appear on the start button, and Confirm then begins the
        // game from it.
        Key(f, UiKey.Next);
        Assert.True(Nav(f).Ring!.ActiveInHierarchy);
        Key(f, UiKey.Confirm);
        Assert.True(f.Ui.gameUI!.ActiveSelf);
        // Tab, an arrow and Activate are each tried in play, as any of them could bring the focus
        // back.
        foreach (UiKey k in new[] { UiKey.Next, UiKey.Down, UiKey.Activate })
        {
            Key(f, k);
            Assert.Null(Nav(f).Focused);
            Assert.False(Nav(f).Ring!.ActiveInHierarchy);
        }
        // With nothing focused, the navigator must not claim the Activate key.
        Assert.False(FocusNavigator.TakesActivate(f.Play.World));
    }

    [Fact]
    public void TheFocusNeverReachesTheReviveScreenUnderTheNoCoinsPopupAndComesBackToItAfter()
    {
        ScreenFixture f = Load(coins: 20);
        Open(f, "revive");
        Key(f, UiKey.Down);
        Assert.Equal("CoinReviveButton", Name(Nav(f).Focused));
        // The revive screen stays open beneath the popup, so its buttons are still there for a
        // faulty search to find.
        f.Ui.DialogPopup!.SetActive(true);
        f.Host.Step();
        var seen = new HashSet<string>();
        // Mixes Tab, all four arrows and Previous, checking after each key that the focus is still
        // inside the popup.
        foreach (UiKey k in new[] { UiKey.Next, UiKey.Next, UiKey.Next, UiKey.Down, UiKey.Down, UiKey.Up, UiKey.Up, UiKey.Left, UiKey.Right, UiKey.Previous })
        {
            Key(f, k);
            Button b = Nav(f).Focused!;
            Assert.True(Under(b.Transform, f.Ui.DialogPopup.Transform), $"{b.Name} is under the veil");
            seen.Add(Name(b));
        }
        // Sorted because a set has no promised order; both names must appear, which shows that the
        // keys did move the focus.
        Assert.Equal(["CloseButton", "freeReviveButton"], seen.Order());
        Key(f, UiKey.Back);
        Assert.False(f.Ui.DialogPopup.ActiveSelf);
        // The focus returns to the button that held it before the popup opened.
        Assert.Equal("CoinReviveButton", Name(Nav(f).Focused));
    }
}
