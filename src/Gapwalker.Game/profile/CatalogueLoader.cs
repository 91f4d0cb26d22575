using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>What both catalogue loaders do with a template: no caching, a fresh object on every call.</summary>
internal static class CatalogueLoader
{
    /// <summary>
    /// Instantiates the template at the path; under a root it becomes a child at local position
    /// zero and local scale one. Null (and a logged error) when the template is missing.
    /// </summary>
    public static GameObject? Create(string resourcePath, Transform? root)
    {
        Template? template = World.Current.Resources.FindTemplate(resourcePath);
        if (template is null) return null;
        GameObject obj = GameObject.Instantiate(template);
        if (root is not null)
        {
            obj.Transform.SetParent(root, true);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.LocalScale = Vector3.One;
        }
        return obj;
    }

    /// <summary>The picture a template declares for its root's sprite renderer; nothing is built.</summary>
    public static Sprite? RootSprite(string resourcePath) => World.Current.Resources.FindTemplate(resourcePath)?.RootSprite;
}
