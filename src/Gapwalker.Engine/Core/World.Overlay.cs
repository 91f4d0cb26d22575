namespace Gapwalker.Engine;

// The modal overlay that pauses the game behind it; Step and Walk read it.
public sealed partial class World
{
    /// <summary>
    /// A full-window overlay in front of the game (an advertisement, a sign-in dialog), or
    /// null. While one is up the game behind it is paused, as a phone pauses a game under an
    /// advertisement: only the components of the overlay's object and its children get their
    /// per-frame moments, game time stands still (so routines, delayed calls and contacts
    /// wait), and the game's pointer (<see cref="Input"/>) reads nothing, also for a press
    /// that began on the overlay, until it is released. Unscaled time, messages, keys and the
    /// UI event pass go on, so the overlay counts down and its buttons work; a component that
    /// stands for the player (<see cref="Component.RunsUnderOverlay"/>) runs on too.
    /// </summary>
    public GameObject? ModalOverlay { get; set; }

    private GameObject? LiveModal => ModalOverlay is { IsDestroyed: false } m ? m : null;

    private static bool IsWithin(GameObject o, GameObject root)
    {
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
            if (t.GameObject == root) return true;
        return false;
    }
}
