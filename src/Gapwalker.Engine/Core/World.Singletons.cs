using System.Collections.Concurrent;

namespace Gapwalker.Engine;

// The game's process-wide singletons, kept per world so a reset drops them all.
public sealed partial class World
{
    private readonly ConcurrentDictionary<Type, object> singletons = new();
    private readonly object singletonGate = new();

    /// <summary>
    /// Holds process-wide singletons (game controller, profile, facades) per world. Safe from
    /// any thread: lookups never lock, and a singleton asked for by two threads at once is made once.
    /// </summary>
    public T? Get<T>() where T : class => singletons.TryGetValue(typeof(T), out object? o) ? (T)o : null;

    public void Set<T>(T? value) where T : class
    {
        lock (singletonGate)
        {
            if (value is null) singletons.TryRemove(typeof(T), out _);
            else singletons[typeof(T)] = value;
        }
    }

    public T GetOrCreate<T>() where T : class, new() => GetOrCreate(static () => new T());

    public T GetOrCreate<T>(Func<T> create) where T : class
    {
        if (singletons.TryGetValue(typeof(T), out object? o)) return (T)o;
        // Made under the lock (which the maker may take again for singletons it needs itself).
        lock (singletonGate)
        {
            if (singletons.TryGetValue(typeof(T), out o)) return (T)o;
            T t = create();
            if (singletons.TryGetValue(typeof(T), out o)) return (T)o;
            singletons[typeof(T)] = t;
            return t;
        }
    }
}
