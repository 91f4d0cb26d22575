using System.Collections.Concurrent;
using System.Reflection;

namespace Gapwalker.Engine;

/// <summary>Marks a public method taking one text argument as a receiver of named-object messages.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MessageHandlerAttribute : Attribute;

/// <summary>
/// Text messages to a named scene object, queued from any thread and delivered on the main
/// thread at the start of a frame, only to methods that the receiving components declare
/// with <see cref="MessageHandlerAttribute"/>. Anything else is logged and dropped.
/// </summary>
public sealed class MessageBus
{
    private readonly ConcurrentQueue<(string Target, string Method, string Argument)> queue = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Handlers = new();

    public void Send(string objectName, string method, string argument) => queue.Enqueue((objectName ?? "", method ?? "", argument ?? ""));

    public int Pending => queue.Count;

    internal void Deliver(World world)
    {
        // Only what was queued before this frame: a handler that sends again is heard next frame.
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var m); n--)
        {
            GameObject? target = world.Find(m.Target, includeInactive: false);
            if (target is null)
            {
                Log.Warning($"Message {m.Method} dropped: no active object named '{m.Target}'");
                continue;
            }
            bool delivered = false;
            var comps = target.components;
            for (int i = 0, count = comps.Count; i < count && i < comps.Count; i++)
            {
                Component c = comps[i];
                MethodInfo? h = Handlers.GetOrAdd((c.GetType(), m.Method), static k => FindHandler(k.Item1, k.Item2));
                if (h is null || !c.IsActiveAndEnabled) continue;
                delivered = true;
                try { h.Invoke(c, new object[] { m.Argument }); }
                catch (TargetInvocationException e) { world.ReportException(c, e.InnerException ?? e); }
            }
            if (!delivered) Log.Warning($"Message {m.Method} dropped: '{m.Target}' declares no such handler");
        }
    }

    private static MethodInfo? FindHandler(Type type, string name)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, new[] { typeof(string) });
        return m is not null && m.GetCustomAttribute<MessageHandlerAttribute>() is not null ? m : null;
    }
}
