using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The player's settings, kept in the profile beside the progress: sound on or off (the home
/// screen's switch, "EnableAudio"), its volume, the language, fullscreen and whether a game-over
/// keeps the chosen background. A reset of progress leaves them as they are.
/// </summary>
public static class GameSettings
{
    public const string VolumeKey = "Volume";
    public const string LanguageKey = "Language";
    public const string FullscreenKey = "Fullscreen";
    public const string KeepSceneKey = "KeepScene";
    public const string SoundKey = "EnableAudio";
    /// <summary>The volume's steps: 0 is silent, this is full.</summary>
    public const int MaxVolume = 10;

    /// <summary>The profile's keys a reset of progress keeps.</summary>
    public static readonly IReadOnlySet<string> SettingKeys = new HashSet<string>(StringComparer.Ordinal)
        { SoundKey, VolumeKey, LanguageKey, FullscreenKey, KeepSceneKey };

    /// <summary>The languages offered, as tags, in the order the settings show them.</summary>
    public static readonly IReadOnlyList<string> Languages = ["en", "zh-Hans", "zh-Hant"];

    public static bool SoundOn
    {
        get => DataConfigManager.Instance.EnableAudio == 1;
        set => DataConfigManager.Instance.EnableAudio = value ? 1 : -1;
    }

    /// <summary>From 0 to <see cref="MaxVolume"/>; applied to every sound at once.</summary>
    public static int Volume
    {
        get => Math.Clamp(Prefs.GetInt(VolumeKey, MaxVolume), 0, MaxVolume);
        set
        {
            Prefs.SetInt(VolumeKey, Math.Clamp(value, 0, MaxVolume));
            ApplyVolume(World.Current);
        }
    }

    /// <summary>The language the player chose ("en", "zh-Hans", "zh-Hant"), or null to follow the system.</summary>
    public static string? Language
    {
        get
        {
            string tag = Prefs.GetString(LanguageKey, "");
            return Languages.Contains(tag) ? tag : null;
        }
    }

    /// <summary>Keeps the language and shows every text in it at once.</summary>
    public static void ChooseLanguage(string tag)
    {
        if (!Languages.Contains(tag)) throw new ArgumentException($"no language '{tag}'", nameof(tag));
        Prefs.SetString(LanguageKey, tag);
        World.Current.Platform.Language = tag;
        LocalizationManager.Instance.SetLanguage(LocalizationManager.LanguageFor(tag));
    }

    /// <summary>The window fills the screen; the host follows the world's platform.</summary>
    public static bool Fullscreen
    {
        get => World.Current.Platform.Fullscreen;
        set => SetFullscreen(World.Current, value);
    }

    /// <summary>Keeps fullscreen in the world's profile and asks its host for it (F11 comes here too).</summary>
    public static void SetFullscreen(World world, bool on)
    {
        world.Preferences?.SetInt(FullscreenKey, on ? 1 : 0);
        world.Platform.Fullscreen = on;
    }

    /// <summary>On, a game-over keeps the background shown; off, it draws one at random.</summary>
    public static bool KeepScene
    {
        get => Prefs.GetInt(KeepSceneKey, 0) == 1;
        set => Prefs.SetInt(KeepSceneKey, value ? 1 : 0);
    }

    /// <summary>
    /// What the profile holds, for a launch: the language (unless the command line names one
    /// for this run), the volume and fullscreen.
    /// </summary>
    public static void ApplyAtLaunch(World world, LaunchOptions? options)
    {
        if (world.Preferences is not PreferenceStore prefs) return;
        string tag = prefs.GetString(LanguageKey, "");
        if (options?.Language is null && Languages.Contains(tag)) world.Platform.Language = tag;
        ApplyVolume(world);
        if (prefs.GetInt(FullscreenKey, 0) == 1) world.Platform.Fullscreen = true;
    }

    private static void ApplyVolume(World world) =>
        world.GetOrCreate<AudioQueue>().MasterVolume =
            Math.Clamp(world.Preferences?.GetInt(VolumeKey, MaxVolume) ?? MaxVolume, 0, MaxVolume) / (float)MaxVolume;

    /// <summary>What a reset of progress takes away, read before it does.</summary>
    public readonly record struct Progress(int Coins, int Best, int HeroesBought, int ScenesBought);

    public static Progress CurrentProgress()
    {
        PlayerInfo p = PlayerInfo.Instance;
        return new Progress(p.Coin, p.HighScore,
            Enum.GetValues<HeroType>().Count(h => p.GetHeroUnLocked(h)),
            Enum.GetValues<SceneType>().Count(s => p.GetSceneUnLocked(s)));
    }

    /// <summary>
    /// Clears the progress of the profile, in one write: every key but the settings (coins, best
    /// score, what was bought and chosen, the counters, the sign-in). The game on screen follows:
    /// Jack on the first background, at home.
    /// </summary>
    public static void ResetProgress()
    {
        if (World.Current.Preferences is not PreferenceStore prefs) return;
        PlayerInfo player = PlayerInfo.Instance;
        (HeroType hero, SceneType scene) = (player.CurrentHero, player.CurrentScene);
        using (prefs.Batch())
        {
            var gone = prefs.Ints.Keys.Concat(prefs.Strings.Keys).Where(k => !SettingKeys.Contains(k)).Distinct().ToList();
            foreach (string key in gone) prefs.DeleteKey(key);
        }
        player.IsHighScore = false;
        player.ReviveThisTimes = 1;
        player.ReviveVideoThisTimes = 1;
        if (hero != player.CurrentHero) World.Current.Get<Player>()?.ChangeHero(player.CurrentHero);
        if (scene != player.CurrentScene) World.Current.Get<Scene>()?.ChangeScene(player.CurrentScene);
        // Back home, the game reads the best score afresh.
        World.Current.Get<Up>()?.ReturnHome();
        Log.Info("Progress reset; the settings stay");
    }
}
