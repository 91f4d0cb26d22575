using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>The rate and more-games popups of the real play scene, clicked with the pointer.</summary>
[Collection(WorldCollection.Name)]
public class RatePopupTests
{
    private static RatePopup Rate => UIManager.Instance.ratePopup!.GetComponent<RatePopup>()!;

    /// <summary>The launch after ten completed games: the next game with a new best asks for a rating.</summary>
    private static PlayFixture LaunchAfterTenGames(string config = CorvaneSdkManager.DefaultConfig, int ratetimes = 0) =>
        PlayFixture.Load(beforeLoad: _ =>
        {
            FakeHostActivity sdk = FakeHostActivity.InstallOnAndroid();
            sdk.Config = config;
            sdk.VideoReady = false;
            Prefs.SetInt("PlayTimes", 10);
            Prefs.SetInt("Ratetimes", ratetimes);
        });

    /// <summary>Start, one crossing (a new best, with a score that offers no revive without coins), a fall.</summary>
    private static void PlayOneGame(PlayFixture f)
    {
        f.Click(UIManager.Instance.homeUI!.GetComponent<HomeUI>()!.startButton!);
        f.Cross();
        f.Miss();
        f.Host.Step();
        Assert.True(UIManager.Instance.overUI!.ActiveSelf, "the game did not end");
    }

    private static List<string> RecordOpenedPages()
    {
        var opened = new List<string>();
        WebOpener.Launcher = (_, args) => opened.Add(args[^1]);
        return opened;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheEleventhGameAsksOnceAndEitherAnswerCounts(bool rate)
    {
        PlayFixture f = LaunchAfterTenGames();
        List<string> opened = RecordOpenedPages();
        PlayOneGame(f);
        Assert.Equal(11, PlayerInfo.Instance.PlayTimes);
        Assert.True(UIManager.Instance.ratePopup!.ActiveSelf);

        f.Click(rate ? Rate.rateButton! : Rate.closeButton!);

        Assert.False(UIManager.Instance.ratePopup.ActiveSelf);
        Assert.Equal(1, f.World.Preferences!.Ints["Ratetimes"]);
        Assert.Equal(rate ? [DataConfigManager.Instance.RatGames] : [], opened);
        if (rate) Assert.StartsWith("https://play.google.com/store/apps/details?id=", opened[0]);
        // The game-over screen beneath is still there and goes on.
        Assert.True(UIManager.Instance.overUI!.ActiveSelf);

        // A later game with a new best on a tenth game does not ask again.
        Prefs.SetInt("PlayTimes", 19);
        PlayerInfo.Instance.HighScore = 0;
        f.Click(UIManager.Instance.overUI.GetComponent<GameOverUI>()!.replayButton!);
        f.Cross();
        f.Miss();
        f.Host.Step();
        Assert.True(UIManager.Instance.overUI.ActiveSelf);
        Assert.False(UIManager.Instance.ratePopup.ActiveSelf);
        Assert.Equal(1, PlayerInfo.Instance.Ratetimes);
    }

    [Fact]
    public void AChannelWithoutAStorePageStillCountsTheAnswerAndClosesThePopup()
    {
        PlayFixture f = LaunchAfterTenGames("{\"rate\":true,\"channel\":\"CN\"}");
        List<string> opened = RecordOpenedPages();
        PlayOneGame(f);
        Assert.Equal("", DataConfigManager.Instance.RatGames);
        f.Click(Rate.rateButton!);
        Assert.False(UIManager.Instance.ratePopup!.ActiveSelf);
        Assert.Equal(1, PlayerInfo.Instance.Ratetimes);
        Assert.Empty(opened);
    }

    [Fact]
    public void AnAnsweredPopupNeverComesBack()
    {
        PlayFixture f = LaunchAfterTenGames(ratetimes: 1);
        PlayOneGame(f);
        Assert.False(UIManager.Instance.ratePopup!.ActiveSelf);
    }

    [Fact]
    public void TheMoreGamesPopupLinksToItsGamesAndToTheRatingPageAndCloses()
    {
        PlayFixture f = PlayFixture.Load();
        List<string> opened = RecordOpenedPages();
        GameObject popup = UIManager.Instance.moreGamesPopup!;
        MoreGamesPopup more = popup.GetComponent<MoreGamesPopup>()!;
        // No operation of the game opens it; a show control of the scene data would.
        popup.SetActive(true);

        MoreGameItem[] items = popup.GetComponentsInChildren<MoreGameItem>().ToArray();
        Assert.Equal(3, items.Length);
        Assert.Equal(3, items.Select(i => i.gameUrl).Distinct().Count());
        foreach (MoreGameItem item in items) f.Click(item.GetComponent<Button>()!);
        Assert.Equal(items.Select(i => i.gameUrl), opened);

        f.Click(more.rateButton!.GetComponent<Button>()!);
        Assert.Equal(DataConfigManager.Instance.RatGames, opened[^1]);
        Assert.True(popup.ActiveSelf);
        Assert.Equal(0, PlayerInfo.Instance.Ratetimes);

        f.Click(more.closeButton!.GetComponent<Button>()!);
        Assert.False(popup.ActiveSelf);
        Assert.Equal(4, opened.Count);
    }
}
