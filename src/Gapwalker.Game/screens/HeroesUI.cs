using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The hero shop: one row per hero, copied once from the template row when the shop is first
/// shown, and the coin balance. Showing the shop again keeps the rows as they are; only the
/// rows' own buy and select flows change them.
/// </summary>
public sealed class HeroesUI : Component
{
    public Button? backButton;
    /// <summary>The scrolling list's content: the rows are its children.</summary>
    public GameObject? heroScrollAnchor;
    /// <summary>The template row, copied once per hero.</summary>
    public HeroItem? heroItem;
    public Text? coin;
    public List<KeyValuePair<HeroType, HeroesData.Model>> _heroesList = new();
    public List<KeyValuePair<HeroType, HeroItem>> heroes = new();

    private readonly CoinLabel coinLabel = new();

    public override void OnEnable()
    {
        coinLabel.Show(coin, PlayerInfo.Instance.Coin);
        AdsManager.Instance.HideBanner();
    }

    public override void Start()
    {
        backButton?.OnClick.AddListener(OnbackButtonClick);
        _heroesList = new List<KeyValuePair<HeroType, HeroesData.Model>>();
        foreach (HeroType member in HeroesData.heroesOrder)
            _heroesList.Add(new KeyValuePair<HeroType, HeroesData.Model>(member, HeroesData.heroDatas[member]));
        if (heroItem is null || heroScrollAnchor is null) return;
        foreach (var (member, record) in _heroesList)
        {
            HeroItem? row = GameObject.Instantiate(heroItem.GameObject).GetComponent<HeroItem>();
            if (row is null) continue;
            heroes.Add(new KeyValuePair<HeroType, HeroItem>(member, row));
            row.Transform.SetParent(heroScrollAnchor.Transform, true);
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            row.heroType = member;
            row.unlockType = record.unlockType;
            if (row.Name is not null) row.Name.Value = LocalizationManager.Instance.GetTextByKey(record.name);
            if (row.buyPrice is not null) row.buyPrice.Value = ShopPrice.Write(record.Price);
            if (row.heroSprite is not null) row.heroSprite.Sprite = HeroesManager.Instance.GetSpriteByHeroId(member);
        }
    }

    public override void Update() => coinLabel.Show(coin, PlayerInfo.Instance.Coin);

    public void OnbackButtonClick()
    {
        Log.Error("OnbackButtonClick click `11111");
        GameObject.SetActive(false);
        UIManager.Instance.homeUI?.SetActive(true);
        AdsManager.Instance.ShowBanner();
    }

    /// <summary>The row of the hero, or null.</summary>
    public HeroItem? GetCurrentHero(HeroType type)
    {
        for (int i = 0; i < heroes.Count; i++)
            if (heroes[i].Key == type) return heroes[i].Value;
        return null;
    }
}
