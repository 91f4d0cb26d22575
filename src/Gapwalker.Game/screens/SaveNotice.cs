using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// A short notice over every screen while the profile's last write did not reach the disk (a
/// full disk, a folder made read-only): the player sees that progress is not safe yet instead
/// of finding it gone after a restart. The store tries the write again by itself; the notice
/// goes once a write gets through.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>The notice itself, shown only while a write is owed.</summary>
    public GameObject? notice;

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
        bool owed = World.Current.Preferences?.HasUnsavedChanges ?? false;
        if (owed == shown) return;
        shown = owed;
        notice?.SetActive(owed);
        if (owed) Log.Warning("Profile not saved yet; the notice is up while the write is tried again");
    }
}
