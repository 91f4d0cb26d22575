using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// A short notice over every screen while the profile's last write did not reach the disk (a
/// full disk, a folder made read-only): the player sees that progress is not safe yet instead
/// of finding it gone after a restart. The store tries the write again by itself; the notice
/// goes once a write gets through. A profile that is there but could not be read is never
/// written over: then the notice says so for the whole game.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>The notice itself, shown only while a write is owed.</summary>
    public GameObject? notice;
    /// <summary>Its line while the write is tried again, and its line while the profile could not be read.</summary>
    public GameObject? retrying, unreadable;

    private bool shown;

    public override void Awake()
    {
        PreferenceRetry.Ensure(World.Current);
        notice?.SetActive(false);
    }

    // It must follow the store also while an advertisement covers the game.
    public override bool RunsUnderOverlay => true;

    public override void Update()
    {
        PreferenceStore? store = World.Current.Preferences;
        bool held = store?.WritesHeldBack is not null;
        bool owed = held || (store?.HasUnsavedChanges ?? false);
        if (owed == shown) return;
        shown = owed;
        retrying?.SetActive(!held);
        unreadable?.SetActive(held);
        notice?.SetActive(owed);
        if (held) Log.Warning("Profile could not be read; the notice is up: this game is not saved");
        else if (owed) Log.Warning("Profile not saved yet; the notice is up while the write is tried again");
    }
}
