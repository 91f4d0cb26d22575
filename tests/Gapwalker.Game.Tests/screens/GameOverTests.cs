/*
 * Ends games in the play scene and checks what the game over screen books, shows and does when its
 * buttons are clicked. StartGame, Score and Fall bring a test to the screen. Fall returns true
 * when the revive offer comes first, which then has to be closed, and false when the game over
 * screen opens directly. Results are read from the screen's labels, the stored Prefs and counts in
 * the Log, so several tests clear the log just before the step they measure.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>
/// The tests change static state such as Prefs, Log and WebOpener.Launcher. Sharing one xUnit
/// collection makes them run one after another, not in parallel.
/// </summary>
[Collection(WorldCollection.Name)]
public class GameOverTests
{
    [Fact]
    public void OpeningTheScreenBooksTheGamesCoinsPostsTheBestAndCountsTheGame()
    {
        var f = ScreenFixture.Load(coins: 50, best: 30);
        f.Player.PlayTimes = 4;
        f.StartGame();
        f.Score(2);
        // Starts above 1 so that the check for 1 further down proves a reset and not an untouched
        // default.
        f.Player.ReviveThisTimes = 2;
        Log.ClearRecent();

        Assert.True(f.Fall());
        // The game's coins as they stand when the player gives up (whatever hung on the way).
        f.Up.coin = 7;
        // Closing the revive offer is what opens the game over screen and triggers the booking, so
        // the coin count has to be set before this click.
        f.Click(ScreenFixture.Find<Button>(f.Ui.savemeUI!, "Card/CloseButton"));

        Assert.True(f.Ui.overUI!.ActiveSelf);
        Assert.Equal("7", f.Over.coin!.Value);
        // The stored 50 plus the game's 7.
        Assert.Equal("57", f.Over.coinTotal!.Value);
        Assert.Equal("2", f.Over.score!.Value);
        Assert.Equal("30", f.Over.highscore!.Value);
        Assert.Equal(57, Prefs.GetInt("coin"));
        Assert.Equal(5, Prefs.GetInt("PlayTimes"));
        Assert.Equal(1, Log.Count("PlayerInfo.Instance.PlayTimes:5"));
        // The stored best goes to the leaderboard (kept for later while signed out), not this game's 2.
        Assert.Equal(1, Log.Count("Login 1.0 PostScoreToLeaderboard leaderboardID" + GPGSIds.leaderboard_high_score + " score:30"));
        // The score waiting for a sign-in is stored under the leaderboard's own id.
        Assert.Equal(30, Prefs.GetInt(GPGSIds.leaderboard_high_score));
        Assert.Equal(1, f.Player.ReviveThisTimes);
        Assert.Equal(1, f.Player.ReviveVideoThisTimes);
        Assert.False(f.Over.newRecordObj!.ActiveSelf);

        // Staying on the screen books nothing more.
        f.Host.Step(120);
        // Two seconds at 60 frames must leave both values alone. Booking per frame instead of once
        // on opening would add 7 coins each time.
        Assert.Equal(57, Prefs.GetInt("coin"));
        Assert.Equal(5, Prefs.GetInt("PlayTimes"));
    }

    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(1, false, 0)]
    [InlineData(-1, true, 0)]
    public void ANewBestShowsTheRibbonAndPlaysItsSoundOnlyWithSoundOn(int enableAudio, bool newBest, int sounds)
    {
        // A single point beats a stored best of 0 but not one of 10, which decides whether the
        // ribbon is due.
        var f = ScreenFixture.Load(best: newBest ? 0 : 10);
        Prefs.SetInt("EnableAudio", enableAudio);
        f.StartGame();
        f.Score(1);
        // Taken before the fall, because the sound is requested while the screen opens.
        int before = PlayedNewRecord(f);
        Assert.False(f.Fall());

        Assert.Equal(newBest, f.Over.newRecordObj!.ActiveSelf);
        Assert.Equal(sounds, PlayedNewRecord(f) - before);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(-1, 0)]
    public void AButtonClicksOnlyWithSoundOnEvenWhenItLeavesItsScreen(int enableAudio, int clicks)
    {
        var f = ScreenFixture.Load();
        f.StartGame();
        Assert.False(f.Fall());
        Prefs.SetInt("EnableAudio", enableAudio);
        // The click sound sits on an object of its own, found by name, so it can still play after
        // replay has hidden the screen that held the button.
        AudioSource click = GameObject.Find(ScreenKit.ClickAudioName)!.GetComponent<AudioSource>()!;
        int before = click.PlayRequests;
        f.Click(f.Over.replayButton!);
        Assert.False(f.Ui.overUI!.ActiveSelf);
        Assert.Equal(clicks, click.PlayRequests - before);
    }

    private static int PlayedNewRecord(ScreenFixture f) => f.Up.newRecoreAudio.PlayRequests;

    [Theory]
    [InlineData("home")]
    [InlineData("replay")]
    public void HomeAndReplayLeaveWithANewBackgroundAndTheirLogLine(string button)
    {
        var f = ScreenFixture.Load();
        f.StartGame();
        Assert.False(f.Fall());
        // Drops the lines logged while loading and starting, so the single background change
        // counted below belongs to the click.
        Log.ClearRecent();

        f.Click(button == "home" ? f.Over.homeButton! : f.Over.replayButton!);

        Assert.False(f.Ui.overUI!.ActiveSelf);
        Assert.Equal(1, Log.Recent().Count(e => e.Message.StartsWith("RandomScene index:", StringComparison.Ordinal)));
        if (button == "home")
        {
            Assert.True(f.Ui.homeUI!.ActiveSelf);
            Assert.False(f.Ui.gameUI!.ActiveSelf);
            Assert.Equal(1, Log.Count("homeButtome click `11111"));
        }
        else
        {
            Assert.True(f.Ui.gameUI!.ActiveSelf);
            Assert.Equal(PlayState.StickBeginStreth, f.Up.currentPlayState);
            Assert.Equal(1, Log.Count("replay buttom click !!!!!!!!!!"));
        }
        // The cut to what follows is covered by a veil that fades out and goes.
        GameObject veil = GameObject.Find("Veil")!;
        Assert.True(veil.ActiveSelf);
        f.Host.Step(30);
        Assert.False(veil.ActiveSelf);
    }

    [Fact]
    public void TheVideosTwentyCoinsArriveOnlyWhenTheRewardPopupCloses()
    {
        var f = ScreenFixture.Load(coins: 5, videoReady: true);
        f.StartGame();
        Assert.False(f.Fall());
        Assert.True(f.Over.videoButton!.GameObject.ActiveSelf);
        Assert.Equal("5", f.Over.coinTotal!.Value);

        f.Click(f.Over.videoButton);
        f.Host.Step(3);
        Assert.True(f.Ui.dialogPopup2!.ActiveSelf);
        Assert.Equal("20", f.Reward.NumText!.Value);
        // Waiting half a second with the popup open shows that the credit depends on the closing
        // and not on time passing.
        f.Host.Step(30);
        Assert.Equal(5, f.Player.Coin);
        Assert.Equal("5", f.Over.coinTotal.Value);

        f.Click(f.Reward.closeButton!);
        Assert.Equal(25, f.Player.Coin);
        Assert.Equal("25", f.Over.coinTotal.Value);
        f.Host.Step(30);
        // The balance stays at 5 + 20 = 25, so the closed popup does not pay again on later
        // frames.
        Assert.Equal(25, f.Player.Coin);
    }

    [Fact]
    public void WithoutAReadyVideoTheVideoButtonIsHiddenAndTheLeaderboardFollowsItsFlag()
    {
        var f = ScreenFixture.Load(config: "{\"leadboard\":false}");
        f.StartGame();
        Assert.False(f.Fall());
        Assert.False(f.Over.videoButton!.GameObject.ActiveSelf);
        Assert.False(f.Over.leaderboardButton!.GameObject.ActiveSelf);

        // Changed while the first game over screen is still up. The button appears once a second
        // game ends, which shows that the flag is read again on opening.
        DataConfigManager.Instance.ShowLeadboard = true;
        f.Click(f.Over.replayButton!);
        Assert.False(f.Fall());
        Assert.True(f.Over.leaderboardButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheRateButtonOpensTheStorePageWithoutCountingAnAnswer()
    {
        var f = ScreenFixture.Load(config: "{\"channel\":\"GOOGLE\"}");
        var opened = new List<string>();
        // Replaces the real launcher, so no browser opens, and keeps the last argument, which is
        // the page address.
        WebOpener.Launcher = (_, args) => opened.Add(args[^1]);
        f.StartGame();
        Assert.False(f.Fall());
        f.Click(f.Over.ratButton!);
        Assert.Equal(new[] { StoreAddresses.GooglePlayGame }, opened);
        Assert.Equal(0, f.Player.Ratetimes);
    }
}
