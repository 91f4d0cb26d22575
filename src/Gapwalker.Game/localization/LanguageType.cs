namespace Gapwalker.Game;

/// <summary>The languages the texts are served in. There is no member 0.</summary>
public enum LanguageType
{
    English = 1,
    ChineseSimplified = 2,
    ChineseTraditional = 3,
}
