namespace Gapwalker.Engine;

/// <summary>A registered builder of a fresh hierarchy, instantiated by path or by reference.</summary>
public sealed class Template
{
    private readonly Func<Transform?, GameObject> build;
    private readonly Lazy<Sprite?>? rootSprite;

    public Template(string path, Func<Transform?, GameObject> build, Func<Sprite?>? rootSprite = null)
    {
        Path = path;
        this.build = build;
        if (rootSprite is not null) this.rootSprite = new Lazy<Sprite?>(rootSprite);
    }

    public string Path { get; }

    /// <summary>
    /// The sprite that the root's sprite renderer will show, as declared at registration, so a
    /// caller can read a template's picture without building it. Null when none was declared.
    /// </summary>
    public Sprite? RootSprite => rootSprite?.Value;

    internal GameObject Build(Transform? parent) => build(parent);
}

/// <summary>Something packaged with the game and found by a resource path.</summary>
public abstract class Asset
{
    public string Path { get; internal set; } = "";
}

/// <summary>
/// Templates and assets by resource path. A missing path is logged as an error and gives
/// null, so a caller can test for it and do nothing.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> assets = new(StringComparer.Ordinal);

    /// <param name="rootSprite">Optional: gives the picture of the root's sprite renderer, read on first use.</param>
    public Template RegisterTemplate(string path, Func<Transform?, GameObject> build, Func<Sprite?>? rootSprite = null)
    {
        var t = new Template(path, build, rootSprite);
        templates[path] = t;
        return t;
    }

    public T Register<T>(string path, T asset) where T : Asset
    {
        asset.Path = path;
        assets[path] = asset;
        return asset;
    }

    public Template? FindTemplate(string path)
    {
        if (templates.TryGetValue(path, out Template? t)) return t;
        Log.Error($"Resource not found: template '{path}'");
        return null;
    }

    public bool HasTemplate(string path) => templates.ContainsKey(path);

    public T? Load<T>(string path) where T : Asset
    {
        if (assets.TryGetValue(path, out Asset? a) && a is T t) return t;
        if (a is not null) Log.Error($"Resource '{path}' is a {a.GetType().Name}, not a {typeof(T).Name}");
        else Log.Error($"Resource not found: {typeof(T).Name} '{path}'");
        return null;
    }

    public IEnumerable<T> All<T>() where T : Asset
    {
        foreach (Asset a in assets.Values)
            if (a is T t) yield return t;
    }

    /// <summary>Instantiates by resource path; null (and a logged error) when there is no such template.</summary>
    public GameObject? Instantiate(string path, Transform? parent = null)
    {
        Template? t = FindTemplate(path);
        return t is null ? null : Instantiate(t, parent);
    }

    /// <summary>Builds a fresh hierarchy; its moments run once it is complete and in place.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        return World.Current.Build(() =>
        {
            GameObject root = template.Build(parent);
            root.Template = template;
            if (parent is not null && root.Transform.Parent != parent) root.Transform.SetParent(parent, false);
            return root;
        });
    }
}

/// <summary>Static shortcuts onto the current world's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : Asset => World.Current.Resources.Load<T>(path);
    public static GameObject? Instantiate(string path, Transform? parent = null) => World.Current.Resources.Instantiate(path, parent);
}

/// <summary>Plain text packaged with the game (the text table, a configuration).</summary>
public sealed class TextAsset(string text) : Asset
{
    public string Text { get; } = text;
}
