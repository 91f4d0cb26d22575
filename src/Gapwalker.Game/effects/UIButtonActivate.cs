using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Shows or hides another object when its element is clicked.</summary>
public class UIButtonActivate : Component, IPointerClickHandler
{
    public GameObject? target;
    public bool state = true;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (target != null) target.SetActive(state);
    }
}
