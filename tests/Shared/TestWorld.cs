using Gapwalker.Engine;

namespace Gapwalker.Testing;

/// <summary>
/// The one way a test starts: a fresh current world (through <see cref="World.Reset"/>, which
/// drops every process-wide singleton) with a fresh in-memory preference store, then only what
/// the test names. Its log tail starts empty, as every new world's does. Tests that use it share
/// the current world, so their classes belong to <see cref="WorldCollection"/>.
/// </summary>
public static class TestWorld
{
    /// <param name="prefs">A store kept from an earlier world, as a restart finds it.</param>
    /// <param name="profile">A folder to open the store on; opened after the reset, so what it logs is this world's.</param>
    /// <param name="seed">Seeds the random source so every draw is fixed.</param>
    /// <param name="random">A random source of the test's own (a scripted one); wins over <paramref name="seed"/>.</param>
    /// <param name="size">The screen size the host offers.</param>
    /// <param name="language">The device language, an IETF tag such as "zh-Hans".</param>
    /// <param name="rethrow">Lets a component's exception fail the test instead of being logged.</param>
    public static World Create(
        PreferenceStore? prefs = null,
        string? profile = null,
        int? seed = null,
        IRandomSource? random = null,
        (int Width, int Height)? size = null,
        string? language = null,
        bool rethrow = false)
    {
        World w = World.Reset();
        w.Preferences = prefs ?? (profile is null ? new PreferenceStore() : new PreferenceStore(profile));
        if (random is not null) w.Random = random;
        else if (seed is int s) w.Random = new SeededRandom(s);
        if (size is (int width, int height))
        {
            w.Platform.ScreenWidth = width;
            w.Platform.ScreenHeight = height;
        }
        if (language is not null) w.Platform.Language = language;
        w.RethrowComponentExceptions = rethrow;
        return w;
    }

    /// <summary>Registers a singleton (the launch options, say) and hands the world on; null leaves none.</summary>
    public static World With<T>(this World world, T? value) where T : class
    {
        world.Set(value);
        return world;
    }
}
