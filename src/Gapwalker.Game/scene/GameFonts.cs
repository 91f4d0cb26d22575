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
        Add(world, English, "Fonts/Font_English.ttf");
        Add(world, Simplified, "Fonts/Font_Simplified.otf");
        Add(world, Traditional, "Fonts/Font_Traditional.otf");
    }

    private static void Add(World world, string path, string file)
    {
        string chars = path + ".chars";
        var font = new FontAsset(file, chars) { Glyphs = Glyphs(chars) };
        world.Resources.Register(path, font);
    }

    /// <summary>The characters a cut font holds, from the list the font tool wrote beside it; null when missing.</summary>
    public static HashSet<int>? Glyphs(string charsResource)
    {
        string? text = GameAssets.ReadText(charsResource);
        if (text is null) return null;
        var set = new HashSet<int>();
        foreach (System.Text.Rune r in text.EnumerateRunes())
            if (r.Value >= 32) set.Add(r.Value);
        return set;
    }

    private sealed class Registered;
}
