namespace Gapwalker.Engine;

/// <summary>
/// The device language as the game's language tags: "zh-Hans" (Chinese with no variant, or
/// Simplified: zh, zh-CN, zh-SG, zh-Hans), "zh-Hant" (zh-TW, zh-HK, zh-MO, zh-Hant), or the
/// lower-case language code of anything else ("fr", "en").
/// </summary>
public static partial class DeviceLanguage
{
    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>
    /// The desktop session's language. The colon-separated priority list in LANGUAGE comes
    /// first, as gettext reads it: the first entry <paramref name="serves"/> accepts wins (the
    /// first entry when it accepts none or is not given). It is ignored when the locale is
    /// set to C or POSIX. Then the first set one of LC_ALL, LC_MESSAGES and LANG. When none of
    /// them is set (as on Windows), the system's display languages, picked the same way as
    /// LANGUAGE's entries (<see cref="SystemUiLanguages"/> by default); "en" when there are none.
    /// </summary>
    public static string FromEnvironment(Func<string, string?>? getVariable = null, Func<string, bool>? serves = null,
        Func<IReadOnlyList<string>>? systemLanguages = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        systemLanguages ??= SystemUiLanguages;
        string? locale = null;
        foreach (string name in LocaleVariables)
        {
            string? v = getVariable(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            locale = v.Trim();
            break;
        }
        if (locale is not null && IsPlainC(locale)) return "en";

        string? first = null;
        foreach (string entry in (getVariable("LANGUAGE") ?? "").Split(':', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string tag = FromLocale(entry);
            if (serves is null || serves(tag)) return tag;
            first ??= tag;
        }
        if (first is not null) return first;
        if (locale is not null) return FromLocale(locale);
        foreach (string name in systemLanguages())
        {
            string tag = FromLocale(name);
            if (serves is null || serves(tag)) return tag;
            first ??= tag;
        }
        return first ?? "en";
    }

    /// <summary>
    /// Maps a POSIX locale ("zh_TW.UTF-8", "en_US", "C") or a language tag ("zh-Hant-HK",
    /// "fr-FR") to a language tag. A script given (Hans, Hant) wins over the region.
    /// </summary>
    public static string FromLocale(string locale)
    {
        string l = locale.Trim().Split('.', '@')[0].Replace('-', '_');
        if (IsPlainC(l) || l.Length == 0) return "en";
        string[] parts = l.Split('_', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return "en";
        string lang = parts[0].ToLowerInvariant();
        if (lang == "zh") return IsTraditional(parts) ? "zh-Hant" : "zh-Hans";
        return lang.Length is 2 or 3 && lang.All(char.IsAsciiLetterLower) ? lang : "en";
    }

    private static bool IsTraditional(string[] parts)
    {
        for (int i = 1; i < parts.Length; i++)
        {
            string p = parts[i].ToUpperInvariant();
            if (p == "HANS") return false;
            if (p == "HANT") return true;
        }
        for (int i = 1; i < parts.Length; i++)
            if (parts[i].ToUpperInvariant() is "TW" or "HK" or "MO") return true;
        return false;
    }

    private static bool IsPlainC(string locale)
    {
        string l = locale.Split('.', '@')[0];
        return l is "C" or "POSIX";
    }
}
