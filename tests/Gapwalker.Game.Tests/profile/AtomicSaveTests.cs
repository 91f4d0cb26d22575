/*
 * Counts the disk writes of a PreferenceStore around one player action, then opens the same folder
 * with a second store to see what was really stored. A fixture is loaded first, since it makes the
 * world and its preferences; OnDisk then swaps the memory store for one on a temporary folder. The
 * write count is taken right before the action, so earlier writes drop out of the difference. The
 * tests at the upper limit need no folder and read the running preferences instead.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>
/// Each change of several stored values reaches the disk as one write, so a kill can only land
/// before or after it; and coins stop at the largest balance instead of wrapping.
/// </summary>
[Collection("World")]
public class AtomicSaveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees the files of another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("gapwalker-atomic-").FullName;

    public void Dispose()
    {
        // A failed clean-up must not fail a test. A missing folder is an IOException too, which
        // can happen if the test that deletes the folder stops before making it again.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Moves the running profile onto a file (values kept), so its writes can be counted and read back as a new launch would.</summary>
    private PreferenceStore OnDisk()
    {
        PreferenceStore memory = World.Current.Preferences!;
        var disk = new PreferenceStore(folder);
        // The copy is finished before the new store is swapped in, so the game does not read a
        // half-filled one. Only ints and strings are carried over.
        using (disk.Batch())
        {
            foreach (var (k, v) in memory.Ints) disk.SetInt(k, v);
            foreach (var (k, v) in memory.Strings) disk.SetString(k, v);
        }
        World.Current.Preferences = disk;
        return disk;
    }

    /// <summary>
    /// Reads the folder afresh, so a value that lives only in the running store's memory does not
    /// show.
    /// </summary>
    private PreferenceStore NextLaunch() => new(folder);

    [Theory]
    [InlineData(Shop.Heroes, "Santa", 1000)]
    [InlineData(Shop.Scenes, "Snow", 200)]
    public void APurchaseStoresTheCoinsTheItemAndTheChoiceInOneWrite(Shop shop, string item, int price)
    {
        var f = ShopFixture.Load(shop, () => Prefs.SetInt("coin", price));
        PreferenceStore disk = OnDisk();
        f.Open();
        int before = disk.Writes;

        f.Click(f.Row(item).Buy);

        Assert.Equal(1, disk.Writes - before);
        PreferenceStore next = NextLaunch();
        string prefix = shop == Shop.Heroes ? "hero" : "scene";
        string current = shop == Shop.Heroes ? "CurrentHero" : "CurrentScene";
        // The balance equals the price, so 0 coins must be left; the default of -1 tells a stored
        // 0 from a key that was never written.
        Assert.Equal((0, 1, item), (next.GetInt("coin", -1), next.GetInt(prefix + item), next.GetString(current)));
    }

    [Fact]
    public void AGameOverBooksCoinsTheWaitingBestAndTheGameCountInOneWrite()
    {
        var f = ScreenFixture.Load(coins: 50, best: 30);
        PreferenceStore disk = OnDisk();
        f.StartGame();
        // Stands for the coins picked up in the run: 50 + 7 gives the 57 expected on disk, while
        // the best of 30 must arrive unchanged.
        f.Up.coin = 7;
        int before = disk.Writes;

        Assert.False(f.Fall());

        Assert.True(f.Ui.overUI!.ActiveSelf);
        Assert.Equal(1, disk.Writes - before);
        PreferenceStore next = NextLaunch();
        Assert.Equal((57, 30, 1), (next.GetInt("coin"), next.GetInt(GPGSIds.leaderboard_high_score), next.GetInt("PlayTimes")));
    }

    [Fact]
    public void TheSignInRewardIsCreditedAndMarkedTakenTogetherWhenThePopupCloses()
    {
        var f = ScreenFixture.Load(coins: 10, config: "{\"leadboard\":true}");
        f.StartGame();
        Assert.False(f.Fall());
        PreferenceStore disk = OnDisk();
        f.Sdk.LoginAnswer = "1";
        f.Click(f.Over.leaderboardButton!);
        f.Host.Step(3);
        Assert.True(f.Ui.dialogPopup2!.ActiveSelf);

        // Quit with the popup up: the next launch still owes the reward and shows its badge.
        PreferenceStore quitNow = NextLaunch();
        Assert.Equal((10, 0), (quitNow.GetInt("coin"), quitNow.GetInt("ShowLeaderBoardNewTimes")));

        // The popup has to come to rest before it takes the click, and the count starts after
        // that, so only the closing click is measured.
        f.Settle();
        int before = disk.Writes;
        f.Click(f.Reward.closeButton!);
        Assert.Equal(1, disk.Writes - before);
        PreferenceStore next = NextLaunch();
        // The 10 coins grow by a reward of 100, and the taken mark goes from 0 to 1 in that same
        // write.
        Assert.Equal((110, 1), (next.GetInt("coin"), next.GetInt("ShowLeaderBoardNewTimes")));
    }

    [Fact]
    public void ACoinReviveIsOneWrite()
    {
        var f = ScreenFixture.Load(coins: 20);
        PreferenceStore disk = OnDisk();
        f.StartGame();
        // One point is scored before the fall, which then offers the revive. It costs the whole
        // balance of 20, so a stored 0 is the proof of payment.
        f.Score(1);
        Assert.True(f.Fall());
        int before = disk.Writes;
        f.Click(f.Revive.CoinReviveButton!);
        Assert.Equal(1, disk.Writes - before);
        Assert.Equal(0, NextLaunch().GetInt("coin", -1));
    }

    [Theory]
    [InlineData("en", "Progress not saved yet. Trying again…")]
    [InlineData("zh-Hans", "存档还没有保存，正在重试…")]
    public void AWriteThatFailsShowsANoticeAndIsTriedAgainUntilItReachesTheDisk(string lang, string text)
    {
        var f = ShopFixture.Load(Shop.Heroes, () => Prefs.SetInt("coin", 1000), lang: lang);
        PreferenceStore disk = OnDisk();
        SaveNotice notice = f.Ui.GameObject.GetComponentInChildren<SaveNotice>()!;
        f.Open();
        Assert.False(notice.notice!.ActiveInHierarchy);

        // The disk refuses the purchase: the player sees it is not safe yet.
        Directory.Delete(folder, recursive: true);
        f.Click(f.Row("Santa").Buy);
        f.Host.Step();
        // With its folder gone the store cannot write, but the game plays on with the new values
        // in memory; the flag and the notice must both tell that they are still unsaved.
        Assert.True(disk.HasUnsavedChanges);
        Assert.True(notice.notice.ActiveInHierarchy);
        Assert.Equal(text, notice.notice.GetComponentInChildren<Text>()!.Value);

        // Room again: within seconds, with no further change by the player, it is written.
        Directory.CreateDirectory(folder);
        // These 480 steps carry no input, so a write in this time can only come from the store's
        // own retry.
        f.Host.Step(8 * 60);
        Assert.False(disk.HasUnsavedChanges);
        Assert.False(notice.notice.ActiveInHierarchy);
        PreferenceStore next = NextLaunch();
        Assert.Equal((0, 1, "Santa"), (next.GetInt("coin", -1), next.GetInt("heroSanta"), next.GetString("CurrentHero")));
    }

    /// <summary>
    /// The sums would pass the limit by 4, pass it by 1, and land exactly on it, so the last row
    /// checks that the cap does not cut a sum that still fits.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 3, 7)]
    [InlineData(int.MaxValue, 1)]
    [InlineData(int.MaxValue - 7, 7)]
    public void AGameOverBookingStopsAtTheLargestBalance(int balance, int picked)
    {
        var f = ScreenFixture.Load(coins: balance);
        f.StartGame();
        f.Up.coin = picked;
        Assert.False(f.Fall());
        Assert.Equal(int.MaxValue, Prefs.GetInt("coin"));
        Assert.Equal(int.MaxValue.ToString(), f.Over.coinTotal!.Value);
    }

    [Theory]
    [InlineData("PlayTimes")]
    [InlineData("games")]
    public void AGameStopsTheCountersAtTheirLargestValue(string counter)
    {
        var f = ScreenFixture.Load();
        Prefs.SetInt(counter, int.MaxValue);
        // The booking counts a finished game ("PlayTimes"), the replay a started one ("games").
        f.StartGame();
        Assert.False(f.Fall());
        Assert.True(f.Ui.overUI!.ActiveSelf);
        f.Up.ReplayGame();
        Assert.Equal(int.MaxValue, Prefs.GetInt(counter));
        // The running count must stop as well as the stored one, or the two would disagree after
        // the replay.
        if (counter == "games") Assert.Equal(int.MaxValue, f.Up.games);
    }

    [Fact]
    public void ARewardStopsAtTheLargestBalance()
    {
        var f = ScreenFixture.Load(coins: int.MaxValue - 5);
        f.StartGame();
        Assert.False(f.Fall());
        // The popup only announces the 20 coins; closing it credits them. The sum would pass the
        // limit by 15.
        f.Ui.ShowRewardPopup(20);
        f.Settle();
        f.Click(f.Reward.closeButton!);
        Assert.Equal(int.MaxValue, Prefs.GetInt("coin"));
        Assert.Equal(int.MaxValue.ToString(), f.Over.coinTotal!.Value);
    }
}
