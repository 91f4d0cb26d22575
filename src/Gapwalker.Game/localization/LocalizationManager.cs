using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Texts by key and the language's font. (Stand-in until the localization branch lands:
/// English font, and every key shows as itself.)
/// </summary>
public sealed class LocalizationManager : Component
{
    public FontAsset? currentFont;

    public static LocalizationManager Instance
    {
        get
        {
            LocalizationManager? m = World.Current.Get<LocalizationManager>();
            if (m is not null && !m.IsDestroyed) return m;
            m = new GameObject("LocalizationManager").AddComponent<LocalizationManager>();
            World.Current.Set(m);
            GameFonts.Register(World.Current);
            m.currentFont = World.Current.Resources.Load<FontAsset>(GameFonts.English);
            return m;
        }
    }

    public string GetTextByKey(string key) => key;

    public string GetFormatTextByKey(string key, string value) => key;
}
