using System.Reflection;

namespace Gapwalker.Game;

/// <summary>Text files of assets/ that the game carries inside its assembly, by resource path ("Texts/Localization.csv").</summary>
public static class GameAssets
{
    /// <summary>The file's text (a byte-order mark dropped); null when the game carries no such file.</summary>
    public static string? ReadText(string file)
    {
        using Stream? s = typeof(GameAssets).Assembly.GetManifestResourceStream(file);
        if (s is null) return null;
        using var reader = new StreamReader(s, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
