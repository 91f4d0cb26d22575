/*
 * Tests the settings card by clicks and keys on the loaded scene, checking each change in three
 * places: the control on screen, the live game or platform state, and the value stored in Prefs.
 * Open is the usual way in from the home screen, while two tests reach the card through the pause
 * card's gear instead. Frames have to be stepped between actions, because cards spring open and
 * buttons ignore a second click that comes too soon. What a later launch would do is checked by
 * preparing a second World and calling GameSettings.ApplyAtLaunch on it.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>The settings over the home screen, clicked where they are drawn, against the profile and the game on screen.</summary>
[Collection(WorldCollection.Name)]
public class SettingsTests
{
    /// <summary>
    /// Needs the home screen up with nothing over its gear, or the click fails. It settles before
    /// the click and again once the card is open, so that callers can click the card's buttons
    /// where they come to rest.
    /// </summary>
    private static SettingsUI Open(ScreenFixture f)
    {
        f.Settle();
        f.Click(f.Ui.homeUI!.GetComponent<HomeUI>()!.settingsButton!);
        f.Host.Step(2);
        f.Settle();
        Assert.True(f.Ui.settingsUI!.ActiveSelf);
        return f.Screen<SettingsUI>();
    }

    private static string Shown(ScreenFixture f, string path) =>
        ScreenFixture.Find<Text>(f.Ui.homeUI!, path).Value;

    private static void ClickAgain(ScreenFixture f, Button b)
    {
        f.Click(b);
        // Past a button's guard against a double click.
        f.Host.Step(40);
    }

    [Theory]
    [InlineData(0, "zh-Hant", "開始遊戲")]
    [InlineData(1, "zh-Hans", "开始游戏")]
    [InlineData(2, "en", "Play")]
    public void ALanguageChosenShowsAtOnceAndIsKeptButTheCommandLineWinsForOneRun(int startWith, string tag, string play)
    {
        // Each row starts in a language other than the one it picks, so the label has to change:
        // row 0 goes from en to zh-Hant, row 1 from zh-Hant to zh-Hans, row 2 from zh-Hans to en.
        string[] starts = ["en", "zh-Hant", "zh-Hans"];
        var f = ScreenFixture.Load(lang: starts[startWith]);
        SettingsUI s = Open(f);
        // The buttons stand in the order of GameSettings.Languages, so the tag's index there is
        // also its button's index.
        f.Click(s.languageButtons[GameSettings.Languages.ToList().IndexOf(tag)]);
        f.Host.Step();
        Assert.Equal(play, Shown(f, "StartButton/Label"));
        Assert.Equal(tag, Prefs.GetString(GameSettings.LanguageKey));
        // The settings' own switch reads in the new language too.
        string on = LocalizationManager.Instance.GetTextByKey("settings_on");
        Assert.Equal(on, ScreenFixture.Find<Text>(f.Ui.settingsUI!, "Card/SoundButton/State").Value);

        // The next launch on this profile speaks it; one with --lang speaks that, and keeps the choice.
        string profile = Prefs.GetString(GameSettings.LanguageKey);
        World next = GameBoot.Prepare(new LaunchOptions()).World;
        next.Preferences!.SetString(GameSettings.LanguageKey, profile);
        GameSettings.ApplyAtLaunch(next, new LaunchOptions());
        Assert.Equal(tag, next.Platform.Language);
        // The option decides the platform's language for this run while the stored tag stays: with
        // zh-Hant stored, the platform reads en and the preference still reads zh-Hant.
        World oneRun = GameBoot.Prepare(new LaunchOptions { Language = "en" }).World;
        oneRun.Preferences!.SetString(GameSettings.LanguageKey, profile);
        GameSettings.ApplyAtLaunch(oneRun, new LaunchOptions { Language = "en" });
        Assert.Equal("en", oneRun.Platform.Language);
        Assert.Equal(profile, oneRun.Preferences.GetString(GameSettings.LanguageKey));
    }

    [Fact]
    public void TheVolumeStepsApplyToEverySoundAtOnceAndAreKept()
    {
        var f = ScreenFixture.Load();
        SettingsUI s = Open(f);
        AudioQueue audio = f.Play.World.GetOrCreate<AudioQueue>();
        Assert.Equal(1f, audio.MasterVolume);
        // The volume is stored as whole steps and applied as a fraction of MaxVolume: three clicks
        // down from full leave 7 stored, 0.7 applied and seven orange pips.
        for (int i = 0; i < 3; i++) ClickAgain(f, s.volumeDown!);
        Assert.Equal(0.7f, audio.MasterVolume, 3);
        Assert.Equal(7, Prefs.GetInt(GameSettings.VolumeKey));
        Assert.Equal(7, s.volumePips.Count(p => p.Sprite == Gapwalker.Game.Art.IconArt.RoundPlate(ScreenKit.Orange)));
        // Below silent and above full it stays put.
        for (int i = 0; i < 9; i++) ClickAgain(f, s.volumeDown!);
        Assert.Equal(0f, audio.MasterVolume);
        for (int i = 0; i < 12; i++) ClickAgain(f, s.volumeUp!);
        Assert.Equal(1f, audio.MasterVolume);
        Assert.Equal(GameSettings.MaxVolume, Prefs.GetInt(GameSettings.VolumeKey));

        // A stored step has to reach the sound at launch too, without the card being opened: 4
        // gives 0.4.
        World next = GameBoot.Prepare().World;
        next.Preferences!.SetInt(GameSettings.VolumeKey, 4);
        GameSettings.ApplyAtLaunch(next, null);
        Assert.Equal(0.4f, next.GetOrCreate<AudioQueue>().MasterVolume, 3);
    }

    [Fact]
    public void TheHomeSoundSwitchAndTheSettingsSwitchAreOneSetting()
    {
        var f = ScreenFixture.Load();
        HomeUI home = f.Ui.homeUI!.GetComponent<HomeUI>()!;
        SettingsUI s = Open(f);
        ClickAgain(f, s.soundButton!);
        // The switch is kept as -1 for off and 1 for on, not as 0 and 1.
        Assert.Equal(-1, DataConfigManager.Instance.EnableAudio);
        Assert.True(home.imageAudioDisable!.GameObject.ActiveSelf, "the home screen's switch still shows sound on");
        Assert.False(home.imageAudioEnable!.GameObject.ActiveSelf);
        // The card lies over the home screen, so it must be closed before the home screen's own
        // sound button can be clicked.
        f.Click(s.closeButton!);
        f.Host.Step(40);
        f.Click(ScreenFixture.Find<Button>(f.Ui.homeUI!, "AudioButton"));
        f.Host.Step(40);
        Assert.Equal(1, DataConfigManager.Instance.EnableAudio);
        // The card is opened a second time to show that it reads the setting afresh, after the
        // home screen changed it.
        s = Open(f);
        Assert.Equal(LocalizationManager.Instance.GetTextByKey("settings_on"), ScreenFixture.Find<Text>(f.Ui.settingsUI!, "Card/SoundButton/State").Value);
    }

    /// <summary>
    /// Presses the key and runs one frame; callers step further themselves when the key opens or
    /// closes a screen.
    /// </summary>
    private static void Key(ScreenFixture f, UiKey key)
    {
        f.Play.World.Keys.Press(key);
        f.Host.Step();
    }

    [Fact]
    public void KeysAloneOpenTheSettingsTurnASwitchAndGoBack()
    {
        var f = ScreenFixture.Load();
        f.Settle();
        // Tab to the gear and press it.
        FocusNavigator nav = FocusNavigator.Of(f.Play.World)!;
        // The limit of 12 presses keeps a gear that cannot be reached from looping for ever; the
        // assert after the loop then reports where the focus stopped.
        for (int i = 0; i < 12 && nav.Focused?.Name != "SettingsButton"; i++) Key(f, UiKey.Next);
        Assert.Equal("SettingsButton", nav.Focused?.Name);
        Key(f, UiKey.Activate);
        f.Host.Step(2);
        f.Settle();
        Assert.True(f.Ui.settingsUI!.ActiveSelf);
        Key(f, UiKey.Next);
        Assert.Equal("SoundButton", nav.Focused?.Name);
        Key(f, UiKey.Activate);
        Assert.Equal(-1, DataConfigManager.Instance.EnableAudio);
        Key(f, UiKey.Back);
        f.Host.Step(2);
        Assert.False(f.Ui.settingsUI.ActiveSelf);
        Assert.True(f.Ui.homeUI!.ActiveSelf);
    }

    /// <summary>The control the arrows lead to from a fresh settings card: the first arrow takes the first control.</summary>
    private static string? After(ScreenFixture f, IReadOnlyList<UiKey> arrows)
    {
        // A card left open by the previous walk is closed first, so that every path starts with no
        // focus carried over and the gear can be clicked again.
        if (f.Ui.settingsUI!.ActiveSelf)
        {
            Key(f, UiKey.Back);
            f.Host.Step(40);
        }
        Open(f);
        // This first arrow only takes the first control. An empty path therefore returns that
        // control, and a path of one Right returns whatever lies to the right of it.
        Key(f, UiKey.Down);
        foreach (UiKey k in arrows) Key(f, k);
        return FocusNavigator.Of(f.Play.World)!.Focused?.Name;
    }

    [Fact]
    public void TheArrowsAloneAsAGamepadsStickMovesReachEveryControlOfTheSettings()
    {
        var f = ScreenFixture.Load();
        SettingsUI s = Open(f);
        var all = s.GameObject.GetComponentsInChildren<Button>().Select(b => b.Name).ToHashSet();
        // Breadth first over arrow paths, each walked from a fresh card.
        var reached = new Dictionary<string, List<UiKey>>();
        var queue = new Queue<List<UiKey>>();
        queue.Enqueue([]);
        while (queue.Count > 0)
        {
            List<UiKey> path = queue.Dequeue();
            string? at = After(f, path);
            // Only a path that finds a new control is extended, by four more paths. This ends the
            // search, because the queue runs dry once no arrow leads anywhere new.
            if (at is null || reached.ContainsKey(at)) continue;
            reached[at] = path;
            foreach (UiKey k in new[] { UiKey.Up, UiKey.Down, UiKey.Left, UiKey.Right }) queue.Enqueue([.. path, k]);
        }
        // Both sides are sorted since the order of discovery does not matter. Equality works both
        // ways: a button no arrow reaches fails the test, and so does an arrow that leads to a
        // control outside the card.
        Assert.Equal(all.Order(StringComparer.Ordinal), reached.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ThePauseCardsGearOpensTheSettingsOverPausedPlayAndResumeGoesOn()
    {
        var f = ScreenFixture.Load();
        f.StartGame();
        f.Host.Step(30);
        Assert.True(PauseUI.TryPause());
        f.Host.Step(2);
        f.Settle();
        PauseUI pause = f.Screen<PauseUI>();
        f.Click(pause.settingsButton!);
        f.Host.Step(2);
        f.Settle();
        SettingsUI s = f.Screen<SettingsUI>();
        // The settings take over as the modal overlay while they are open; closing them must hand
        // that place back to the pause card, as checked below.
        Assert.Same(f.Ui.settingsUI, f.Play.World.ModalOverlay);
        double paused = f.Play.World.Clock.PreciseGameTime;
        ClickAgain(f, s.volumeDown!);
        Assert.Equal(9, Prefs.GetInt(GameSettings.VolumeKey));
        // Compared exactly, although the click above ran dozens of frames: game time must not move
        // at all while the settings cover a paused game.
        Assert.Equal(paused, f.Play.World.Clock.PreciseGameTime);
        // Back to the card, play still paused; Resume goes on.
        Key(f, UiKey.Back);
        f.Host.Step(2);
        Assert.False(f.Ui.settingsUI!.ActiveSelf);
        Assert.Same(f.Ui.pauseUI, f.Play.World.ModalOverlay);
        f.Settle();
        f.Click(pause.resumeButton!);
        f.Host.Step(5);
        Assert.Null(f.Play.World.ModalOverlay);
        Assert.True(f.Play.World.Clock.PreciseGameTime > paused);
    }

    [Fact]
    public void AResetFromThePauseCardEndsTheRunAndLeavesNothingPaused()
    {
        var f = ScreenFixture.Load(coins: 300, best: 9);
        f.StartGame();
        f.Score(1);
        Assert.True(PauseUI.TryPause());
        f.Host.Step(2);
        f.Settle();
        f.Click(f.Screen<PauseUI>().settingsButton!);
        f.Host.Step(2);
        f.Settle();
        f.Click(f.Screen<SettingsUI>().resetButton!);
        f.Host.Step(2);
        f.Settle();
        f.Click(f.Screen<ResetPopup>().resetButton!);
        f.Host.Step(2);
        Assert.Equal((0, 0), (f.Player.Coin, f.Player.HighScore));
        Assert.False(f.Ui.pauseUI!.ActiveSelf);
        Assert.True(f.Ui.homeUI!.ActiveSelf);
        // The reset leaves the settings card open over the home screen, so one Back is still
        // needed before no overlay remains.
        Key(f, UiKey.Back);
        f.Host.Step(2);
        Assert.False(f.Ui.settingsUI!.ActiveSelf);
        Assert.Null(f.Play.World.ModalOverlay);
        // Sound is paused separately from the overlay, so a run ended from the pause card must
        // release it as well.
        Assert.False(f.Play.World.GetOrCreate<AudioQueue>().Paused);
    }

    [Fact]
    public void FullscreenIsAskedOfTheHostAndKept()
    {
        var f = ScreenFixture.Load();
        SettingsUI s = Open(f);
        ClickAgain(f, s.fullscreenButton!);
        Assert.True(f.Play.World.Platform.Fullscreen);
        Assert.Equal(1, Prefs.GetInt(GameSettings.FullscreenKey));
        ClickAgain(f, s.fullscreenButton!);
        Assert.False(f.Play.World.Platform.Fullscreen);
        Assert.Equal(0, Prefs.GetInt(GameSettings.FullscreenKey));
    }

    /// <summary>The background after each of a few game-overs, left by Play again.</summary>
    private static List<SceneType> ScenesAfterGameOvers(ScreenFixture f, int games)
    {
        var seen = new List<SceneType>();
        for (int g = 0; g < games; g++)
        {
            f.Settle();
            // Only the first game starts from the home screen; after that the replay button has
            // already begun the next one.
            if (g == 0) f.StartGame();
            // A stick of no length at score 0 falls without a revive offer, so each round ends on
            // the game-over screen.
            f.Play.DropStick(0);
            Assert.True(f.Host.StepUntil(() => f.Ui.overUI!.ActiveSelf, 400));
            f.Settle();
            f.Click(f.Over.replayButton!);
            f.Host.Step(2);
            seen.Add(f.Player.CurrentScene);
        }
        return seen;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KeepMySceneHoldsTheChosenBackgroundThroughGameOversAndOffTheyDrawAtRandom(bool keep)
    {
        var f = ScreenFixture.Load();
        f.Player.CurrentScene = SceneType.Snow;
        SettingsUI s = Open(f);
        if (keep) ClickAgain(f, s.keepSceneButton!);
        // With the switch untouched the stored value reads 0, so drawing at random is the default.
        Assert.Equal(keep ? 1 : 0, Prefs.GetInt(GameSettings.KeepSceneKey));
        f.Click(s.closeButton!);
        f.Host.Step(40);
        List<SceneType> seen = ScenesAfterGameOvers(f, 8);
        if (keep) Assert.All(seen, scene => Assert.Equal(SceneType.Snow, scene));
        // Eight draws from four scenes: at least one lands elsewhere (the seed is fixed).
        else Assert.Contains(seen, scene => scene != SceneType.Snow);
    }

    [Fact]
    public void ResetAsksFirstNamingWhatIsLostAndClearsOnlyTheProgress()
    {
        var f = ScreenFixture.Load(coins: 1500, best: 42);
        using (Prefs.Batch())
        {
            f.Player.SetHeroUnLocked(HeroType.Santa);
            f.Player.CurrentHero = HeroType.Santa;
            f.Player.SetSceneUnLocked(SceneType.Sea);
            f.Player.PlayTimes = 12;
            // The count of hint games belongs to the progress, so it is given a value here that
            // the reset has to clear.
            Prefs.SetInt(GameUI.HintGamesKey, 3);
        }
        Player.Instance.ChangeHero(HeroType.Santa);
        // The hero object on stage is remembered so that the end of the test can tell a rebuilt
        // hero from a mere change in the stored profile.
        GameObject santa = Player.Instance.heroObj!;
        SettingsUI s = Open(f);
        ClickAgain(f, s.volumeDown!);
        ClickAgain(f, s.keepSceneButton!);
        f.Click(s.languageButtons[2]);
        f.Host.Step(40);
        // Each key is read both as a number and as text, since the settings hold both kinds. The
        // unusual defaults make a missing key differ from a stored 0, so a reset that deleted a
        // setting would show up in the comparison.
        var settingsBefore = GameSettings.SettingKeys.ToDictionary(k => k, k => (Prefs.GetInt(k, int.MinValue), Prefs.GetString(k, "-")));

        // The question first: nothing is gone yet, and it names the coins and the best score.
        f.Click(s.resetButton!);
        f.Host.Step(2);
        f.Settle();
        Assert.True(f.Ui.resetPopup!.ActiveSelf);
        ResetPopup question = f.Screen<ResetPopup>();
        Assert.Contains("1,500", question.lost!.Value);
        Assert.Contains("42", question.lost.Value);
        Assert.Equal(1500, f.Player.Coin);
        // Keeping the progress changes nothing.
        f.Click(question.cancelButton!);
        f.Host.Step(40);
        Assert.False(f.Ui.resetPopup.ActiveSelf);
        // Coins, best score and the bought hero are checked together, since cancelling must leave
        // all of them alone.
        Assert.Equal((1500, 42, true), (f.Player.Coin, f.Player.HighScore, f.Player.GetHeroUnLocked(HeroType.Santa)));

        f.Click(s.resetButton!);
        f.Host.Step(2);
        f.Settle();
        f.Click(question.resetButton!);
        f.Host.Step(2);
        // After the reset the choices fall back to Jack and the Default scene, because Santa and
        // the Sea scene are no longer owned.
        Assert.Equal((0, 0, HeroType.Jack, SceneType.Default), (f.Player.Coin, f.Player.HighScore, f.Player.CurrentHero, f.Player.CurrentScene));
        Assert.False(f.Player.GetHeroUnLocked(HeroType.Santa));
        Assert.False(f.Player.GetSceneUnLocked(SceneType.Sea));
        Assert.Equal(0, f.Player.PlayTimes);
        Assert.Equal(0, Prefs.GetInt(GameUI.HintGamesKey));
        // The settings stay, every one of them.
        Assert.Equal(settingsBefore, GameSettings.SettingKeys.ToDictionary(k => k, k => (Prefs.GetInt(k, int.MinValue), Prefs.GetString(k, "-"))));
        Assert.Equal("開始遊戲", Shown(f, "StartButton/Label"));
        // The game on screen follows: Jack stands on the platform, the home screen shows 0 coins.
        f.Host.Step();
        Assert.Equal("0", f.Ui.homeUI!.GetComponent<HomeUI>()!.coin!.Value);
        Assert.NotSame(santa, Player.Instance.heroObj);
    }
}
