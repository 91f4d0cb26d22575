using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Feeds <see cref="GameEvents"/> with what the game's state says at the end of each frame: a
/// screen shown once it has settled (its spring-in and tweens done, the cut's veil gone, its
/// buttons armed and no gesture that changed the screen still going on, so a click or a key
/// lands where its controls stay and takes) and hidden when it goes, each play state entered, and
/// each write of the profile. Only added while the stream is on. Other layers on the screens (the
/// stand-in SDK's overlays) are watched the same way once they <see cref="Watch(GameObject)"/>.
/// </summary>
public sealed class EventProbe : IFrameSystem
{
    private readonly List<GameObject> screens;
    private readonly GameObject? veil;
    private readonly List<bool> announced = new();
    private readonly List<UIPop> pops = new();
    private readonly List<Tweener> tweens = new();
    private PlayState state = PlayState.None;
    private int writes = -1;

    private EventProbe(GameObject[] screens, GameObject? veil)
    {
        this.screens = [.. screens];
        this.veil = veil;
        foreach (GameObject _ in screens) announced.Add(false);
    }

    public FramePhase Phase => FramePhase.EndOfFrame;
    public int Order => 1000;

    public static void Watch(World world, GameObject[] screens, GameObject? veil)
    {
        if (GameEvents.On) world.AddSystem(new EventProbe(screens, veil));
    }

    /// <summary>Tells when the object shows and hides, as a screen (nothing when the stream is off).</summary>
    public static void Watch(GameObject layer)
    {
        if (World.Current.GetSystem<EventProbe>() is not EventProbe probe) return;
        probe.screens.Add(layer);
        probe.announced.Add(false);
    }

    public void Run(World world)
    {
        for (int i = 0; i < screens.Count; i++)
        {
            GameObject s = screens[i];
            if (!s.ActiveInHierarchy)
            {
                if (announced[i]) GameEvents.Emit(GameEvents.Hidden, s.Name);
                announced[i] = false;
            }
            else if (!announced[i] && Settled(s))
            {
                announced[i] = true;
                GameEvents.Emit(GameEvents.Shown, s.Name);
            }
        }
        if (world.Get<Up>() is Up up && up.currentPlayState != state)
        {
            state = up.currentPlayState;
            GameEvents.Emit(GameEvents.State, state.ToString(), (long)state);
        }
        if (world.Preferences is PreferenceStore store && store.Writes != writes)
        {
            if (writes >= 0) GameEvents.Emit(GameEvents.Saved, PreferenceStore.FileName, store.Writes);
            writes = store.Writes;
        }
    }

    private bool Settled(GameObject screen)
    {
        if (veil is { ActiveInHierarchy: true }) return false;
        // A card that opened by itself takes presses only once armed, and no screen takes the
        // rest of a gesture that changed the screen.
        if (screen.GetComponent<ArmOnOpen>() is { Armed: false }) return false;
        if (UiEventSystem.Current is UiEventSystem events && (events.Swallowing(PointerDevice.Keys) || events.Swallowing(PointerDevice.Mouse))) return false;
        screen.GetComponentsInChildren(pops);
        foreach (UIPop p in pops)
            if (p.IsPlaying) return false;
        screen.GetComponentsInChildren(tweens);
        foreach (Tweener t in tweens)
            if (t.IsActiveAndEnabled && !t.IsFinished) return false;
        return true;
    }
}
