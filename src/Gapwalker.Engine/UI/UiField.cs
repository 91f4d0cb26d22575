namespace Gapwalker.Engine;

/// <summary>Sets a value the UI layout reads, telling the world only of a real change.</summary>
internal static class UiField
{
    public static void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        bool changed = !field.Equals(value);
        field = value;
        if (changed) World.Current.UiChanged();
    }
}
