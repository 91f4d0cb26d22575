using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// What the three button-feedback components share: they record the target's rest value
/// before their first frame and tween it toward the hover value, the pressed value or back to
/// rest as the pointer comes and goes. A release always returns to rest, even while the
/// pointer is still over the element.
/// </summary>
public abstract class UIButtonTween : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Transform? tweenTarget;
    public float duration = 0.2f;
    protected bool mStarted;

    public override void Start()
    {
        if (mStarted) return;
        mStarted = true;
        if (tweenTarget == null) tweenTarget = Transform;
        Record(tweenTarget);
    }

    // A pointer can reach the element before its first frame (it was shown this frame):
    // record the rest value then, so the first tween has somewhere to return to.
    private bool Ready()
    {
        if (!mStarted) Start();
        return tweenTarget != null;
    }

    public void OnPointerEnter(PointerEventData eventData) { if (Ready()) TweenToHover(); }
    public void OnPointerExit(PointerEventData eventData) { if (Ready()) TweenToRest(); }
    public void OnPointerDown(PointerEventData eventData) { if (Ready()) TweenToPressed(); }
    public void OnPointerUp(PointerEventData eventData) { if (Ready()) TweenToRest(); }
    public void OnPointerClick(PointerEventData eventData) { }

    public override void OnDisable()
    {
        if (mStarted && tweenTarget != null) PlaceAtRest(tweenTarget.GameObject);
    }

    protected abstract void Record(Transform target);
    protected abstract void TweenToHover();
    protected abstract void TweenToPressed();
    protected abstract void TweenToRest();
    /// <summary>Sets the running tween of the target (if any) to the rest value and disables it.</summary>
    protected abstract void PlaceAtRest(GameObject target);
}
