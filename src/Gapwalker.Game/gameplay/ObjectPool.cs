using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The scheme both pools share: a free list and an in-use list. Handing out takes the first
/// free object; with none free it first takes back the one that has been in use longest.
/// </summary>
internal static class ObjectPool
{
    public static void Fill<T>(GameObject? template, int count, List<T> free, Transform? parent) where T : Component
    {
        if (template?.Template is null) return;
        for (int i = 0; i < count; i++)
        {
            GameObject o = GameObject.Instantiate(template, parent);
            T? c = o.GetComponent<T>();
            if (c is not null) free.Add(c);
        }
        for (int i = 0; i < free.Count; i++) free[i].GameObject.SetActive(false);
    }

    /// <summary>Null only for a pool that holds no object at all.</summary>
    public static T? Get<T>(List<T> free, List<T> inUse) where T : Component
    {
        while (free.Count == 0)
        {
            if (inUse.Count == 0) return null;
            T oldest = inUse[0];
            inUse.RemoveAt(0);
            Return(oldest, free);
        }
        T item = free[0];
        free.RemoveAt(0);
        inUse.Add(item);
        item.GameObject.SetActive(true);
        return item;
    }

    public static void Return<T>(T item, List<T> free) where T : Component
    {
        item.GameObject.SetActive(false);
        free.Add(item);
    }

    public static void ReturnAll<T>(List<T> free, List<T> inUse) where T : Component
    {
        if (inUse.Count == 0) return;
        for (int i = inUse.Count - 1; i >= 0; i--)
        {
            T item = inUse[i];
            if (item.IsDestroyed || item.GameObject.IsDestroyed) continue;
            Return(item, free);
            inUse.RemoveAt(i);
        }
        for (int i = 0; i < free.Count; i++) free[i].GameObject.SetActive(false);
    }
}
