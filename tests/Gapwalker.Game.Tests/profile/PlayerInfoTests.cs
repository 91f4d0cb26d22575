/*
 * Pins down how the player's profile maps onto the preference store: the key behind each property,
 * the value read when a key is absent, when a set reaches the store, and which stored names are
 * accepted. Each test first creates a world, and PlayerInfo.Instance and
 * DataConfigManager.Instance then work on that world's store. Some setters compare with a mirrored
 * value and others write unconditionally; the tests tell them apart by changing the store directly
 * or by writing a default. The last test creates two worlds over one folder to play a restart.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class PlayerInfoTests
{
    /// <summary>
    /// Creates a new world as a side effect, so call it before touching the profile; the returned
    /// store is the one the profile reads and writes.
    /// </summary>
    private static PreferenceStore Fresh() => TestWorld.Create().Preferences!;

    [Fact]
    public void AFreshProfileReadsEveryDefault()
    {
        PreferenceStore store = Fresh();
        PlayerInfo p = PlayerInfo.Instance;
        Assert.Equal(0, p.Coin);
        Assert.Equal(0, p.HighScore);
        Assert.Equal(0, p.PlayTimes);
        Assert.Equal(0, p.Ratetimes);
        Assert.Equal(0, p.ShowLeaderBoardTimes);
        Assert.Equal(HeroType.Jack, p.CurrentHero);
        Assert.Equal(SceneType.Default, p.CurrentScene);
        // Audio is the exception among the integers: an absent key reads as 1, not 0.
        Assert.Equal(1, DataConfigManager.Instance.EnableAudio);
        // Even Jack and Default read as locked, although they are the current choice: the flag
        // reports what is stored, and a fresh profile stores nothing.
        Assert.All(Enum.GetValues<HeroType>(), h => Assert.False(p.GetHeroUnLocked(h)));
        Assert.All(Enum.GetValues<SceneType>(), s => Assert.False(p.GetSceneUnLocked(s)));
        Assert.False(p.IsHighScore);
        Assert.Equal((1, 1, 20), (p.ReviveThisTimes, p.ReviveVideoThisTimes, p.ReviveCoinThisTimes));
        // Reading writes nothing.
        Assert.Empty(store.Ints);
        Assert.Empty(store.Strings);
    }

    /// <summary>
    /// The lambdas fetch Instance when they are called, not when this list is built, so they act on
    /// the world the test has just created. A key can differ from its property:
    /// ShowLeaderBoardTimes lives under ShowLeaderBoardNewTimes.
    /// </summary>
    public static TheoryData<string, Action<int>, Func<int>> IntKeys => new()
    {
        { "coin", v => PlayerInfo.Instance.Coin = v, () => PlayerInfo.Instance.Coin },
        { "PlayTimes", v => PlayerInfo.Instance.PlayTimes = v, () => PlayerInfo.Instance.PlayTimes },
        { "Ratetimes", v => PlayerInfo.Instance.Ratetimes = v, () => PlayerInfo.Instance.Ratetimes },
        { "highscore", v => PlayerInfo.Instance.HighScore = v, () => PlayerInfo.Instance.HighScore },
        { "ShowLeaderBoardNewTimes", v => PlayerInfo.Instance.ShowLeaderBoardTimes = v, () => PlayerInfo.Instance.ShowLeaderBoardTimes },
        { "EnableAudio", v => DataConfigManager.Instance.EnableAudio = v, () => DataConfigManager.Instance.EnableAudio },
    };

    [Theory]
    [MemberData(nameof(IntKeys))]
    public void EachIntegerPropertyLivesUnderItsKey(string key, Action<int> set, Func<int> get)
    {
        // 7 differs from the defaults 0 and 1, so a setter that skips unchanged values writes it
        // too.
        PreferenceStore store = Fresh();
        set(7);
        Assert.Equal(7, store.Ints[key]);
        Assert.False(store.Strings.ContainsKey(key));
        // Put into the store directly, so the getter must read the store again rather than return
        // the 7 it was given, and must pass a negative value through unchanged.
        store.SetInt(key, -3);
        Assert.Equal(-3, get());
        // Neither the setter nor the getter may leave a second integer key behind.
        Assert.Single(store.Ints);
    }

    [Theory]
    [InlineData("coin")]
    [InlineData("PlayTimes")]
    [InlineData("Ratetimes")]
    public void MirroredWritesReachTheStoreOnlyWhenTheValueChanges(string key)
    {
        PreferenceStore store = Fresh();
        Action<int> set = key switch
        {
            "coin" => v => PlayerInfo.Instance.Coin = v,
            "PlayTimes" => v => PlayerInfo.Instance.PlayTimes = v,
            _ => v => PlayerInfo.Instance.Ratetimes = v,
        };
        // The mirror starts at 0, so writing 0 before any read writes nothing.
        set(0);
        Assert.False(store.HasKey(key));
        set(5);
        Assert.Equal(5, store.Ints[key]);
        // A change behind the profile's back is not seen until the next read.
        store.SetInt(key, 9);
        set(5);
        Assert.Equal(9, store.Ints[key]);
        // A read refreshes the mirror: writing back what was read writes nothing.
        Func<int> get = key switch
        {
            "coin" => () => PlayerInfo.Instance.Coin,
            "PlayTimes" => () => PlayerInfo.Instance.PlayTimes,
            _ => () => PlayerInfo.Instance.Ratetimes,
        };
        Assert.Equal(9, get());
        // The mirror holds 9 after the read. With 4 in the store, setting 9 is skipped and 4
        // stays, while setting 5 differs from the mirror and overwrites it.
        store.SetInt(key, 4);
        set(9);
        Assert.Equal(4, store.Ints[key]);
        set(5);
        Assert.Equal(5, store.Ints[key]);
    }

    [Theory]
    [InlineData("highscore")]
    [InlineData("ShowLeaderBoardNewTimes")]
    [InlineData("EnableAudio")]
    public void UnmirroredWritesAlwaysReachTheStore(string key)
    {
        PreferenceStore store = Fresh();
        // Each value equals what the property reads by default, so a setter that compared first
        // would drop it; the key's presence proves that it was written.
        switch (key)
        {
            case "highscore": PlayerInfo.Instance.HighScore = 0; break;
            case "ShowLeaderBoardNewTimes": PlayerInfo.Instance.ShowLeaderBoardTimes = 0; break;
            default: DataConfigManager.Instance.EnableAudio = 1; break;
        }
        Assert.True(store.HasKey(key));
    }

    [Fact]
    public void ReadThenWriteBackAddsToTheBalance()
    {
        PreferenceStore store = Fresh();
        store.SetInt("coin", 30);
        // The read on the right runs first and brings the mirror to 30, so the setter sees 42 as a
        // change. The next line goes the same way from 42 to 22.
        PlayerInfo.Instance.Coin = PlayerInfo.Instance.Coin + 12;
        Assert.Equal(42, store.Ints["coin"]);
        PlayerInfo.Instance.Coin = PlayerInfo.Instance.Coin - 20;
        Assert.Equal(22, store.Ints["coin"]);
    }

    [Theory]
    [InlineData(HeroType.Jack, "heroJack")]
    [InlineData(HeroType.Santa, "heroSanta")]
    [InlineData(HeroType.StickGirl, "heroStickGirl")]
    [InlineData(HeroType.Ninjia, "heroNinjia")]
    public void HeroUnlockKeys(HeroType hero, string key)
    {
        PreferenceStore store = Fresh();
        PlayerInfo.Instance.SetHeroUnLocked(hero);
        // The key is "hero" followed by the member's name in its exact case, and 1 marks it
        // unlocked.
        Assert.Equal(1, store.Ints[key]);
        Assert.True(PlayerInfo.Instance.GetHeroUnLocked(hero));
        // Unlocking one hero sets one flag and touches neither the coins nor another hero.
        Assert.Single(store.Ints);
    }

    [Theory]
    [InlineData(SceneType.Default, "sceneDefault")]
    [InlineData(SceneType.Snow, "sceneSnow")]
    [InlineData(SceneType.Desert, "sceneDesert")]
    [InlineData(SceneType.Sea, "sceneSea")]
    public void SceneUnlockKeys(SceneType scene, string key)
    {
        PreferenceStore store = Fresh();
        PlayerInfo.Instance.SetSceneUnLocked(scene);
        // Same scheme as the heroes with the prefix "scene", so renaming an enum member would
        // orphan the flags players have already stored.
        Assert.Equal(1, store.Ints[key]);
        Assert.True(PlayerInfo.Instance.GetSceneUnLocked(scene));
        Assert.Single(store.Ints);
    }

    /// <summary>
    /// Only a single member name counts, in any case. Enum.TryParse would also take "2" or the list
    /// "Santa, Ninjia", but here both fall back to Jack, as do a misspelt name and an empty string.
    /// </summary>
    [Theory]
    [InlineData("Santa", HeroType.Santa)]
    [InlineData("santa", HeroType.Santa)]
    [InlineData("STICKGIRL", HeroType.StickGirl)]
    [InlineData("ninjia", HeroType.Ninjia)]
    [InlineData("Ninja", HeroType.Jack)]
    [InlineData("2", HeroType.Jack)]
    [InlineData("Santa, Ninjia", HeroType.Jack)]
    [InlineData("", HeroType.Jack)]
    public void TheChosenHeroIsReadByNameIgnoringCase(string stored, HeroType expected)
    {
        PreferenceStore store = Fresh();
        store.SetString("CurrentHero", stored);
        Assert.Equal(expected, PlayerInfo.Instance.CurrentHero);
    }

    /// <summary>
    /// As with heroes, a number is not a name, so "3" falls back to Default.
    /// </summary>
    [Theory]
    [InlineData("desert", SceneType.Desert)]
    [InlineData("SEA", SceneType.Sea)]
    [InlineData("Snow", SceneType.Snow)]
    [InlineData("3", SceneType.Default)]
    public void TheChosenSceneIsReadByNameIgnoringCase(string stored, SceneType expected)
    {
        PreferenceStore store = Fresh();
        store.SetString("CurrentScene", stored);
        Assert.Equal(expected, PlayerInfo.Instance.CurrentScene);
    }

    [Fact]
    public void ChoosingStoresTheMemberName()
    {
        PreferenceStore store = Fresh();
        PlayerInfo.Instance.CurrentHero = HeroType.Santa;
        PlayerInfo.Instance.CurrentScene = SceneType.Snow;
        Assert.Equal("Santa", store.Strings["CurrentHero"]);
        Assert.Equal("Snow", store.Strings["CurrentScene"]);
        // Choosing a hero or scene does not unlock it: no integer flag appears.
        Assert.Empty(store.Ints);
    }

    [Fact]
    public void TheReviveCoinPriceRisesByTwenty()
    {
        Fresh();
        PlayerInfo p = PlayerInfo.Instance;
        var prices = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // The price is read before the count goes up, and it follows the count: 1 gives 20, 2
            // gives 40, 3 gives 60.
            prices.Add(p.ReviveCoinThisTimes);
            p.ReviveThisTimes++;
        }
        Assert.Equal(new[] { 20, 40, 60 }, prices);
    }

    [Fact]
    public void TheProfileSurvivesARestartThroughTheStoreFile()
    {
        // A random name keeps runs from finding each other's profile.
        string dir = Path.Combine(Path.GetTempPath(), "gw-profile-" + Guid.NewGuid().ToString("N"));
        try
        {
            TestWorld.Create(profile: dir);
            PlayerInfo.Instance.Coin = 17;
            PlayerInfo.Instance.CurrentHero = HeroType.Ninjia;
            // A second world over the same folder stands for the next launch, so the values below
            // must come from the file and not from the first world's memory.
            TestWorld.Create(profile: dir);
            Assert.Equal(17, PlayerInfo.Instance.Coin);
            Assert.Equal(HeroType.Ninjia, PlayerInfo.Instance.CurrentHero);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
