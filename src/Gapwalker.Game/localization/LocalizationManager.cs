using System.Globalization;
using System.Text;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The player's language, its font and the texts of the table in that language.
/// <para>
/// The play scene holds it on a root object named "LocalizationManager" with the table as its
/// <see cref="keysFile"/> (built by <see cref="LocalizationObjects"/>); <see cref="Instance"/>
/// finds that object, or makes a table-less manager when there is none. Screen builders do not
/// call it for fixed captions: they put a <see cref="UIText"/> with the caption's key beside
/// the label (<see cref="ScreenKit.Label"/>). Screen code asks it for texts it composes, with
/// <see cref="GetTextByKey"/> or <see cref="GetFormatTextByKey"/>, no earlier than a Start
/// (the language is chosen when the manager is enabled, and the map is built on the first
/// lookup, once).
/// </para>
/// </summary>
public sealed class LocalizationManager : Component
{
    public const string ObjectName = "LocalizationManager";

    /// <summary>Chosen from the device language each time the manager is enabled.</summary>
    public LanguageType languageType;

    /// <summary>The text table; set by the scene data.</summary>
    public TextAsset? keysFile;

    private FontAsset? font;
    private Dictionary<string, string>? internal_allTexts;
    private HashSet<string>? glyphChecked;

    /// <summary>The manager of the scene, found by its object's name or made on first use.</summary>
    public static LocalizationManager Instance
    {
        get
        {
            LocalizationManager? m = World.Current.Get<LocalizationManager>();
            if (m is not null && !m.IsDestroyed) return m;
            GameObject? named = GameObject.Find(ObjectName);
            m = named?.GetComponent<LocalizationManager>();
            if (m is null)
            {
                // An object of that name without a manager cannot serve: make one of our own.
                var go = new GameObject();
                m = go.AddComponent<LocalizationManager>();
                World.Current.Set(m);
                go.Name = ObjectName;
                return m;
            }
            World.Current.Set(m);
            return m;
        }
    }

    /// <summary>True once a manager has been enabled in this world.</summary>
    public static bool InstanceIfExist => World.Current.Get<EnabledMark>() is not null;

    /// <summary>The font of the language; null when its resource is missing.</summary>
    public FontAsset? currentFont
    {
        get => font;
        set
        {
            font = value;
            glyphChecked?.Clear();
        }
    }

    /// <summary>Key to text in the language, built on the first read and kept.</summary>
    public Dictionary<string, string> AllTexts => internal_allTexts ?? BuildTexts();

    public override void OnEnable()
    {
        // The world loads one scene and keeps it, so a root object already lasts the whole run.
        World.Current.Set(new EnabledMark());
        languageType = LanguageFor(World.Current.Platform.Language);
        SetFont();
    }

    public const int EnglishColumn = 1, SimplifiedColumn = 2, TraditionalColumn = 3;

    /// <summary>
    /// Switches to another language at once: its font, its texts (the map is built again) and
    /// every label of the world that shows a text of the table. Texts a screen composed itself
    /// follow the next time it writes them.
    /// </summary>
    public void SetLanguage(LanguageType language)
    {
        if (language == languageType && internal_allTexts is not null) return;
        languageType = language;
        SetFont();
        internal_allTexts = null;
        glyphChecked?.Clear();
        foreach (GameObject o in World.Current.AllObjects())
            foreach (Component c in o.Components)
                if (c is UIText t) t.Reapply();
    }

    /// <summary>The table column of the language.</summary>
    public int LangugeIndex() => languageType switch
    {
        LanguageType.ChineseSimplified => SimplifiedColumn,
        LanguageType.ChineseTraditional => TraditionalColumn,
        _ => EnglishColumn,
    };

    /// <summary>Loads the font of the language into <see cref="currentFont"/>.</summary>
    public void SetFont() => currentFont = Resources.Load<FontAsset>(FontPathOf(languageType));

    /// <summary>The key's text; the key itself when the table lacks it.</summary>
    public string GetTextByKey(string key)
    {
        if (!AllTexts.TryGetValue(key, out string? text)) return key;
        CheckGlyphs(key, text);
        return text;
    }

    /// <summary>The key's text with {0} replaced by value ({{ and }} stand for braces); the key itself when the table lacks it.</summary>
    public string GetFormatTextByKey(string key, string value)
    {
        if (!AllTexts.TryGetValue(key, out string? text)) return key;
        CheckGlyphs(key, text);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, value);
        }
        catch (FormatException)
        {
            // A stray brace in the table must not stop a screen: show the text as written.
            Log.Warning($"Text of key '{key}' is not a valid format (braces): \"{text}\"");
            return text;
        }
    }

    /// <summary>The text of source as a key once a manager exists; source itself before.</summary>
    public static string LocalizedStringOrSource(string source) =>
        !InstanceIfExist ? source : Instance.GetTextByKey(source);

    /// <summary>The language of a device language tag or locale ("zh-TW", "zh_CN.UTF-8", "fr-FR").</summary>
    public static LanguageType LanguageFor(string? deviceLanguage) => DeviceLanguage.FromLocale(deviceLanguage ?? "") switch
    {
        "zh-Hans" => LanguageType.ChineseSimplified,
        "zh-Hant" => LanguageType.ChineseTraditional,
        _ => LanguageType.English,
    };

    /// <summary>True for the language tags served in a language of their own (English serves the rest).</summary>
    public static bool Serves(string languageTag) => languageTag is "en" or "zh-Hans" or "zh-Hant";

    public static string FontPathOf(LanguageType language) => language switch
    {
        LanguageType.ChineseSimplified => GameFonts.Simplified,
        LanguageType.ChineseTraditional => GameFonts.Traditional,
        _ => GameFonts.English,
    };

    private Dictionary<string, string> BuildTexts()
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        internal_allTexts = texts;
        if (keysFile is null) return texts;
        string?[,] grid = CSVReader.SplitCsvGrid(keysFile.Text);
        int column = LangugeIndex();
        int columns = grid.GetLength(0);
        int rows = grid.GetLength(1) - 1;
        for (int r = 0; r < rows; r++)
        {
            string? key = grid[0, r];
            if (string.IsNullOrEmpty(key)) continue;
            if (texts.ContainsKey(key))
            {
                Log.Error("KEY ALLREADY EXISTS = " + key);
                continue;
            }
            string? text = column < columns ? grid[column, r] : null;
            if (string.IsNullOrEmpty(text) && column == TraditionalColumn)
            {
                // A row written before its Traditional text: Simplified reads better than the key.
                text = grid[SimplifiedColumn, r];
                if (!string.IsNullOrEmpty(text)) Log.Warning("No Traditional text for key : " + key + "; the Simplified one is shown");
            }
            if (string.IsNullOrEmpty(text))
            {
                Log.Warning("Null ref in key : " + key);
                continue;
            }
            texts.Add(key, text.Replace(LocalizationTags.LINE, "\n", StringComparison.Ordinal));
        }
        return texts;
    }

    /// <summary>Warns once per key about characters the language's font cannot draw.</summary>
    private void CheckGlyphs(string key, string text)
    {
        if (font?.Glyphs is null) return;
        glyphChecked ??= new HashSet<string>(StringComparer.Ordinal);
        if (!glyphChecked.Add(key)) return;
        StringBuilder? missing = null;
        HashSet<int>? seen = null;
        foreach (Rune r in text.EnumerateRunes())
        {
            if (!font.Lacks(r.Value)) continue;
            seen ??= new HashSet<int>();
            if (!seen.Add(r.Value)) continue;
            (missing ??= new StringBuilder()).Append(r.ToString());
        }
        if (missing is not null)
            Log.Warning($"Font '{font.Path}' has no glyphs for \"{missing}\" in the text of key '{key}'; rerun tools/make-fonts.sh after adding texts");
    }

    /// <summary>Marks that a manager has been enabled; lives in the world, so a reset clears it.</summary>
    private sealed class EnabledMark;
}
