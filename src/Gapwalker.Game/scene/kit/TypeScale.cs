namespace Gapwalker.Game;

/// <summary>
/// The kit's text sizes, in canvas units of the 1080×1920 reference. Every step is a size a
/// screen already shows; neighbouring steps are a few units apart because the screens were
/// sized one by one, and each keeps its own step so nothing moves.
/// </summary>
public static class TypeScale
{
    /// <summary>Titles on paper: popups, dialogs, a shop's header. Four units a step.</summary>
    public static class Title
    {
        public const float XSmall = 68f, Small = 72f, Medium = 76f, Large = 80f, XLarge = 84f;
    }

    /// <summary>White outlined titles straight over the game.</summary>
    public static class Display
    {
        public const float Small = 96f, Medium = 110f, Large = 150f;
    }

    /// <summary>Lines under a title. Two units a step.</summary>
    public static class Body
    {
        public const float Small = 42f, Medium = 44f, Large = 46f;
    }

    /// <summary>Small print: badges, table heads, hints.</summary>
    public static class Fine
    {
        public const float XSmall = 34f, Small = 36f, Medium = 38f, Large = 40f;
    }
}
