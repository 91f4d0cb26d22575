namespace Gapwalker.Engine;

// The count of changes the UI layout and hit test read, so they are redone only after one.
public sealed partial class World
{
    private int uiVersion;

    /// <summary>
    /// Changes with anything the UI layout or the hit test reads: a rect, a UI object's local
    /// transform, the hierarchy, an activation, a component added, removed, enabled or
    /// disabled, a stack's or row's settings, a label's text or font, a scaler, a canvas's
    /// order, a graphic's pointer flag.
    /// </summary>
    internal int UiVersion => uiVersion;

    internal void UiChanged() => uiVersion++;
}
