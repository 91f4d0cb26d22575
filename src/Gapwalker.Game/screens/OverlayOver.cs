using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// A card that opens over a full-window overlay (the settings over the pause card, the reset
/// question over those) becomes the overlay while it is up, so its own controls and springs
/// run while play stays paused; closing it hands the overlay back, if that is still up.
/// </summary>
internal sealed class OverlayOver
{
    private GameObject? under;

    public void Opened(GameObject card)
    {
        World w = World.Current;
        under = w.ModalOverlay;
        if (under is not null) w.ModalOverlay = card;
    }

    public void Closed(GameObject card)
    {
        World w = World.Current;
        if (w.ModalOverlay == card) w.ModalOverlay = under is { IsDestroyed: false, ActiveInHierarchy: true } ? under : null;
        under = null;
    }
}
