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
    // Per component type, its declared handlers by name: bounded by the code, whatever names
    // arrive from outside (a lookup by a name nobody declares adds nothing).
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo>> Handlers = new();

    public void Send(string objectName, string method, string argument) => queue.Enqueue((objectName ?? "", method ?? "", argument ?? ""));

    public int Pending => queue.Count;

    /// <summary>Entries of the process-wide handler lookup (for tests).</summary>
    internal static int CachedLookups => Handlers.Count;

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
                MethodInfo? h = Handlers.GetOrAdd(c.GetType(), FindHandlers).GetValueOrDefault(m.Method);
                if (h is null || !c.IsActiveAndEnabled) continue;
                delivered = true;
                try { h.Invoke(c, new object[] { m.Argument }); }
                catch (TargetInvocationException e) { world.ReportException(c, e.InnerException ?? e); }
            }
            if (!delivered) Log.Warning($"Message {m.Method} dropped: '{m.Target}' declares no such handler");
        }
    }

    private static Dictionary<string, MethodInfo> FindHandlers(Type type)
    {
        var found = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.GetCustomAttribute<MessageHandlerAttribute>() is null || m.ContainsGenericParameters) continue;
            ParameterInfo[] ps = m.GetParameters();
            if (ps.Length != 1 || ps[0].ParameterType != typeof(string)) continue;
            // A method hidden by a derived type's one of the same name: the derived one answers.
            if (!found.TryGetValue(m.Name, out MethodInfo? had) || m.DeclaringType!.IsSubclassOf(had.DeclaringType!)) found[m.Name] = m;
        }
        return found;
    }
}
