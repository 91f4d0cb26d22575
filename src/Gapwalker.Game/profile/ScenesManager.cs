using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Turns a background scene into its picture or a new object from the packaged templates.</summary>
public sealed class ScenesManager : Component
{
    public string path = "scences/";
    public List<KeyValuePair<SceneType, SceneData.Model>> _SceneesList = new();
    public Dictionary<HeroType, GameObject> heroes = new();
    public SceneType currentSceneType = SceneType.Default;
    /// <summary>Not used: the shops keep their own rows.</summary>
    public HeroItem? currentHeroItem;

    public static ScenesManager Instance => World.Current.Get<ScenesManager>()!;

    public override void Awake()
    {
        World.Current.Set(this);
        currentSceneType = PlayerInfo.Instance.CurrentScene;
    }

    /// <summary>The picture of the scene's template (its root's sprite), without building the template.</summary>
    public Sprite? GetSpriteById(SceneType h)
    {
        SceneData.Model model = SceneData.scenceDatas[h];
        return CatalogueLoader.RootSprite(path + model.templateName);
    }

    /// <summary>A new object of the scene, under <paramref name="root"/> at its origin when given; the caller owns it.</summary>
    public GameObject? CreateSceneeObj(SceneType h, Transform? root)
    {
        SceneData.Model model = SceneData.scenceDatas[h];
        return CatalogueLoader.Create(path + model.templateName, root);
    }
}
