namespace Gapwalker.Engine;

/// <summary>
/// Raises an event handler by handler, in the order they were added, each guarded as a
/// component moment is: one that throws is logged and the rest still run.
/// </summary>
public static class Handlers
{
    public static void Raise(Action<bool>? handlers, bool value, object source)
    {
        if (handlers is null) return;
        foreach (Action<bool> h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(value); }
            catch (Exception e) when (e is not ComponentException) { World.Current.ReportException(Describe(source, h), e); }
        }
    }

    public static void Raise(Action? handlers, object source)
    {
        if (handlers is null) return;
        foreach (Action h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(); }
            catch (Exception e) when (e is not ComponentException) { World.Current.ReportException(Describe(source, h), e); }
        }
    }

    private static string Describe(object source, Delegate h) => $"{source} handler {h.Method.DeclaringType?.Name}.{h.Method.Name}";
}
