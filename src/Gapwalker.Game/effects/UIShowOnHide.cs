using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Shows another object each time its own object is hidden (the veil that covers the cut from one screen to the next).</summary>
public sealed class UIShowOnHide : Component
{
    public GameObject? target;

    public override void OnDisable()
    {
        if (target != null && !target.IsDestroyed) target.SetActive(true);
    }
}
