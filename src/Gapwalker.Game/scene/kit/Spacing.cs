namespace Gapwalker.Game;

/// <summary>The kit's gaps, insets and paddings, in canvas units of the 1080×1920 reference.</summary>
public static class Spacing
{
    /// <summary>Between a glyph and its caption on a plate.</summary>
    public const float XSmall = 12f;
    /// <summary>A close control's inset from its card's corner; a tight stack's gap.</summary>
    public const float Small = 20f;
    /// <summary>A full-window overlay's controls from its edges.</summary>
    public const float Medium = 40f;
    /// <summary>A roomy stack's gap.</summary>
    public const float Large = 50f;
    /// <summary>A card's or a dialog's padding.</summary>
    public const float XLarge = 60f;
    /// <summary>The padding of a card that must outgrow the one beneath it.</summary>
    public const float XXLarge = 95f;
}
