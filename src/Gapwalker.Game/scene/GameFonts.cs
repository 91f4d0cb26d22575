using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>The game's three fonts, registered under their resource paths (files made by tools/make-fonts.sh).</summary>
public static class GameFonts
{
    public const string English = "Fonts/Font_English";
    public const string Simplified = "Fonts/Font_Simplified";
    public const string Traditional = "Fonts/Font_Traditional";

    /// <summary>Registers the fonts once per world; later calls do nothing.</summary>
    public static void Register(World world)
    {
        if (world.Get<Registered>() is not null) return;
        world.Set(new Registered());
        world.Resources.Register(English, new FontAsset("Fonts/Font_English.ttf", "Fonts/Font_English.chars"));
        world.Resources.Register(Simplified, new FontAsset("Fonts/Font_Simplified.otf", "Fonts/Font_Simplified.chars"));
        world.Resources.Register(Traditional, new FontAsset("Fonts/Font_Traditional.otf", "Fonts/Font_Traditional.chars"));
    }

    private sealed class Registered;
}
