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
    private readonly ConcurrentQueue<(string Target, string Method, string Argument, bool Outside)> queue = new();
    private readonly World? world;
    // Per component type, its declared handlers by name: bounded by the code, whatever names
    // arrive from outside (a lookup by a name nobody declares adds nothing).
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo>> Handlers = new();

    public MessageBus() { }

    internal MessageBus(World world) => this.world = world;

    /// <summary>
    /// Sees the messages that came from outside the world's own frames (an answer from another
    /// thread, say), or in a replay supplies them; null in plain play.
    /// </summary>
    public IMessageTap? Tap { get; set; }

    public void Send(string objectName, string method, string argument)
    {
        // What the world's own frames send comes again when they are replayed; what comes from
        // outside is part of the recorded input, so a replay takes only the recorded copy.
        bool outside = world is null || world.SteppingThread != Environment.CurrentManagedThreadId;
        if (outside && Tap is { SuppliesOutside: true }) return;
        queue.Enqueue((objectName ?? "", method ?? "", argument ?? "", outside));
    }

    public int Pending => queue.Count;

    /// <summary>Entries of the process-wide handler lookup (for tests).</summary>
    internal static int CachedLookups => Handlers.Count;

    internal void Deliver(World world)
    {
        // Only what was queued before this frame: a handler that sends again is heard next frame.
        IMessageTap? tap = Tap;
        int index = 0;
        for (int n = queue.Count; ; n--)
        {
            (string Target, string Method, string Argument, bool Outside) m;
            if (tap is { SuppliesOutside: true } && tap.TrySupply(index, out string to, out string method, out string argument))
            {
                m = (to, method, argument, true);
                n++;
            }
            else if (n <= 0 || !queue.TryDequeue(out m)) break;
            else if (m.Outside) tap?.Delivering(index, m.Target, m.Method, m.Argument);
            index++;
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

/// <summary>
/// The messages a frame delivers that came from outside the world's frames, by their place in
/// that frame's delivery: a recorder is told of each, a replay puts each back at its place.
/// </summary>
public interface IMessageTap
{
    /// <summary>True in a replay: outside senders are ignored and <see cref="TrySupply"/> speaks for them.</summary>
    bool SuppliesOutside { get; }

    void Delivering(int index, string target, string method, string argument);

    bool TrySupply(int index, out string target, out string method, out string argument);
}
