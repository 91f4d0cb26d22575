using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>What a UI pointer event is about. One instance is reused, so handlers must not keep it.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in canvas units of the canvas the element belongs to.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Where the press began, in the same units.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous frame, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Wheel movement of this frame (positive: away from the user).</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>The topmost element under the pointer that takes events, if any.</summary>
    public GameObject? Hovered { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }

/// <summary>A list of listeners without arguments (a button's click), safe to change while it runs.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();
    private Action[] scratch = new Action[4];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        int n = listeners.Count;
        if (n == 0) return;
        if (scratch.Length < n) scratch = new Action[Math.Max(n, scratch.Length * 2)];
        listeners.CopyTo(scratch);
        for (int i = 0; i < n; i++)
        {
            Action a = scratch[i];
            scratch[i] = null!;
            try { a(); }
            catch (Exception e) { World.Current.ReportException(this, e); }
        }
    }
}
