using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The card of a popup: fixed, at a spot with a size, or stacked, hanging from its top edge and
/// as tall as what it shows (<see cref="ScreenKit.StackCard"/>). A springing card pops in as it shows.
/// </summary>
public readonly record struct PopupCard(Spot Spot, Vector2 Size, bool Springs, bool Stacked, float Padding, float Gap)
{
    public static PopupCard Fixed(Spot spot, Vector2 size, bool springs = true) => new(spot, size, springs, false, 0f, 0f);

    public static PopupCard Stack(Spot top, float width, float padding, float gap, bool springs = true) =>
        new(top, new Vector2(width, 0f), springs, true, padding, gap);
}

/// <summary>A popup's title: its text key, its step of <see cref="TypeScale.Title"/>, where it sits on the card and its box.</summary>
public readonly record struct PopupTitle(string Key, float Size, Spot Spot, Vector2 Box);

/// <summary>What <see cref="ScreenKit.Popup"/> built: the card to lay the content on, and the title.</summary>
public readonly record struct PopupFrame(Transform Card, Text Title)
{
    /// <summary>The close control on the card's top right; add it after the content, so it lies over it.</summary>
    public Button Close() => ScreenKit.CloseButton(Card);
}

public static partial class ScreenKit
{
    /// <summary>
    /// The shape every popup shares: the veil over the screen, the paper card (springing in if
    /// asked) and the title in ink at its top. The popup lays its content on the card, then adds
    /// <see cref="PopupFrame.Close"/> if it has one.
    /// </summary>
    public static PopupFrame Popup(Transform screen, PopupCard card, PopupTitle title)
    {
        Dim(screen);
        Image c = card.Stacked
            ? StackCard("Card", screen, card.Spot, card.Size.X, card.Padding, card.Gap)
            : Card("Card", screen, card.Spot, card.Size);
        if (card.Springs) c.GameObject.AddComponent<UIPop>();
        Text t = Label("Title", c.Transform, title.Key, title.Size, Ink, title.Spot, title.Box);
        return new PopupFrame(c.Transform, t);
    }
}
