using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Turns a hero into its shop picture or a new model from the packaged templates.</summary>
public sealed class HeroesManager : Component
{
    public string path = "Heroes/";
    /// <summary>The heroes' shop pictures, one entry per hero, from the scene.</summary>
    public List<HeroSprieInfo> heroSpriteInfo = new();
    public List<KeyValuePair<HeroType, HeroesData.Model>> _heroesList = new();
    public Dictionary<HeroType, GameObject> heroes = new();
    public HeroType currentHeroType = HeroType.Jack;
    /// <summary>Not used: the shops keep their own rows.</summary>
    public HeroItem? currentHeroItem;

    public static HeroesManager Instance => World.Current.Get<HeroesManager>()!;

    public override void Awake()
    {
        World.Current.Set(this);
        currentHeroType = PlayerInfo.Instance.CurrentHero;
    }

    /// <summary>The first entry for the hero, or the first entry of all when the hero has none.</summary>
    public Sprite GetSpriteByHeroId(HeroType h)
    {
        for (int i = 0; i < heroSpriteInfo.Count; i++)
            if (heroSpriteInfo[i].heroType == h) return heroSpriteInfo[i].sprite;
        return heroSpriteInfo[0].sprite;
    }

    /// <summary>A new model of the hero, under <paramref name="root"/> at its origin when given; the caller owns it.</summary>
    public GameObject? CreateHeroeObj(HeroType h, Transform? root)
    {
        HeroesData.Model model = HeroesData.heroDatas[h];
        return CatalogueLoader.Create(path + model.templateName, root);
    }
}
