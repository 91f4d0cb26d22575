namespace Gapwalker.Game;

/// <summary>
/// The web pages of the maker and of this game, one fixed set per build. Store pages are
/// addressed by the game's own package name so that none can lead to somebody else's game.
/// </summary>
internal static class StoreAddresses
{
    public const string PackageName = "com.corvane.gapwalker";

    public const string AppStoreDeveloper = "https://apps.apple.com/developer/corvane/id0000000000";
    public const string GoogleDeveloper = "https://play.google.com/store/apps/developer?id=Corvane";
    public const string GooglePlayGame = "https://play.google.com/store/apps/details?id=" + PackageName;
    public const string TapTapInternationalGame = "https://www.taptap.io/app/" + PackageName;
    public const string TapTapDeveloper = "https://www.taptap.cn/developer/corvane";
    public const string TapTapGame = "https://www.taptap.cn/app/" + PackageName;
    public const string HaoyouDeveloper = "https://www.3839.com/developer/corvane";
    public const string HaoyouGame = "https://www.3839.com/app/" + PackageName;
    public const string GuanghuanGame = "https://www.ghzs.com/app/" + PackageName;
    public const string PrivacyEnglish = "https://www.corvane.com/privacy/en/";
    public const string PrivacyChineseStudio = "https://www.corvane.com/privacy/cn-studio/";
}
