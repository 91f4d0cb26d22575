using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Plays a click when its element is pressed, only while the sound switch ("EnableAudio") is on.
/// On the press rather than the click: a click that hides the button's screen would stop the
/// button's other handlers from being called.
/// </summary>
public sealed class UIButtonSound : Component, IPointerDownHandler
{
    public AudioSource? source;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (source != null && DataConfigManager.Instance.EnableAudio == 1) source.Play();
    }
}
