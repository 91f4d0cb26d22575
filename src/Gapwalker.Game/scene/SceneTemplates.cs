using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>
/// The background scenes at "scences/&lt;name&gt;": a sprite renderer on the root showing the wide
/// landscape. Each template declares that picture, so the strip and the shop read it without
/// building anything; it is painted on first use.
/// </summary>
public static class SceneTemplates
{
    public const string Folder = "scences/";

    public static void Register(ResourceRegistry resources)
    {
        foreach (SceneType s in SceneData.scenesOrder)
        {
            string name = SceneData.scenceDatas[s].templateName;
            resources.RegisterTemplate(Folder + name, parent => Build(name, parent), () => SceneArt.Build(name).Picture);
        }
    }

    public static GameObject Build(string name, Transform? parent)
    {
        var root = new GameObject(name, parent);
        root.AddComponent(new SpriteRenderer { Sprite = SceneArt.Build(name).Picture });
        return root;
    }
}
