/*
 * Cameras join here when enabled; sorting runs only on Add, lowest Depth first.
 */
namespace Gapwalker.Engine;

public sealed class CameraList
{
    private readonly List<Camera> items = new();
    public IReadOnlyList<Camera> Items => items;
    internal void Add(Camera c)
    {
        items.Add(c);
        items.Sort((a, b) => a.Depth.CompareTo(b.Depth));
    }
    internal void Remove(Camera c) => items.Remove(c);
}
