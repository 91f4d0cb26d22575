namespace Gapwalker.Game;

/// <summary>How a button answers the pointer: one of the three button-feedback tweens.</summary>
public enum ButtonFeel { Scale, Offset, Rotation }
