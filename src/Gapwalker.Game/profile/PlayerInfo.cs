using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The player's profile. Every property reads the preference store when read and writes it
/// when set; there is no bulk load or save. A few counters live in memory only.
/// </summary>
public sealed class PlayerInfo
{
    public string COIN_KEY = "coin";
    public string Current_Hero = "CurrentHero";
    public string Current_Scene = "CurrentScene";
    public string Hero_Key = "hero";
    public string Scene_Key = "scene";
    public string PlayTimes_Key = "PlayTimes";

    // Mirrors of stored values: refreshed on every read, they decide whether a write reaches the store.
    private int ratetimes;
    private int playtimes;
    private int reviveVdieoThisTimes = 1;
    private int reviveThisTimes = 1;
    private int coin;
    private HeroType currentHero = HeroType.Jack;
    private SceneType currentScene = SceneType.Default;

    public static PlayerInfo Instance => World.Current.GetOrCreate<PlayerInfo>();

    /// <summary>Kept for callers that expect it; every value is read on access.</summary>
    public void LoadData() { }

    public int Coin
    {
        get => coin = Prefs.GetInt(COIN_KEY, 0);
        set
        {
            if (value == coin) return;
            coin = value;
            Prefs.SetInt(COIN_KEY, value);
        }
    }

    /// <summary>
    /// Adds coins to the balance (a booking, a reward), stopping at the largest balance a 32-bit
    /// count holds: a balance near it plus more would otherwise wrap to a negative one.
    /// </summary>
    public void AddCoin(int amount) => Coin = SaturatingAdd(Coin, amount);

    internal static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public int PlayTimes
    {
        get => playtimes = Prefs.GetInt(PlayTimes_Key, 0);
        set
        {
            if (value == playtimes) return;
            playtimes = value;
            Prefs.SetInt(PlayTimes_Key, value);
        }
    }

    public int Ratetimes
    {
        get => ratetimes = Prefs.GetInt("Ratetimes", 0);
        set
        {
            if (value == ratetimes) return;
            ratetimes = value;
            Prefs.SetInt("Ratetimes", value);
        }
    }

    public int HighScore
    {
        get => Prefs.GetInt("highscore", 0);
        set => Prefs.SetInt("highscore", value);
    }

    public int ShowLeaderBoardTimes
    {
        get => Prefs.GetInt("ShowLeaderBoardNewTimes", 0);
        set => Prefs.SetInt("ShowLeaderBoardNewTimes", value);
    }

    /// <summary>The running game has beaten the stored best score (memory only).</summary>
    public bool IsHighScore { get; set; }

    public int ReviveThisTimes
    {
        get => reviveThisTimes;
        set => reviveThisTimes = value;
    }

    public int ReviveVideoThisTimes
    {
        get => reviveVdieoThisTimes;
        set => reviveVdieoThisTimes = value;
    }

    /// <summary>The coin price of the next revive: 20, 40, 60 ...</summary>
    public int ReviveCoinThisTimes => reviveThisTimes * 20;

    public HeroType CurrentHero
    {
        get => ParseName(Prefs.GetString(Current_Hero, nameof(HeroType.Jack)), HeroType.Jack);
        set
        {
            currentHero = value;
            Prefs.SetString(Current_Hero, value.ToString());
        }
    }

    public SceneType CurrentScene
    {
        get => ParseName(Prefs.GetString(Current_Scene, nameof(SceneType.Default)), SceneType.Default);
        set
        {
            currentScene = value;
            Prefs.SetString(Current_Scene, value.ToString());
        }
    }

    /// <summary>A background drawn from all four scenes, bought or not, shown at once and kept as the choice.</summary>
    public void RandomScene()
    {
        int index = Rng.Range(0, 4);
        Log.Info("RandomScene index:" + index);
        var type = (SceneType)index;
        World.Current.Get<Scene>()?.ChangeScene(type);
        CurrentScene = type;
    }

    public bool GetHeroUnLocked(HeroType type) => Prefs.GetInt(Hero_Key + type, 0) > 0;

    public void SetHeroUnLocked(HeroType type) => Prefs.SetInt(Hero_Key + type, 1);

    public bool GetSceneUnLocked(SceneType type) => Prefs.GetInt(Scene_Key + type, 0) > 0;

    public void SetSceneUnLocked(SceneType type) => Prefs.SetInt(Scene_Key + type, 1);

    /// <summary>
    /// A stored member name, ignoring case. Only whole member names count: a number or a
    /// list of names (which the framework's parser would accept) gives the default.
    /// </summary>
    internal static T ParseName<T>(string text, T fallback) where T : struct, Enum
    {
        foreach (string name in Enum.GetNames<T>())
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                return Enum.Parse<T>(name);
        return fallback;
    }

    // Written but never read back: the choice always comes from the store.
    internal HeroType LastHeroWritten => currentHero;
    internal SceneType LastSceneWritten => currentScene;
}
