using Gapwalker.Engine;

namespace Gapwalker.Game;

public sealed partial class Up
{
    /// <summary>A perfect hit's own chime; like every sound, only while the sound switch is on.</summary>
    public AudioSource? perfectAudio;

    partial void ShowScoreTip(GameObject zone)
    {
        UIManager.Instance?.gameUI?.GetComponent<GameUI>()?.StartScoreTips();
        zone.GetComponent<ZoneFlash>()?.Flash();
        if (DataConfigManager.Instance.EnableAudio == 1) perfectAudio?.Play();
    }
}
