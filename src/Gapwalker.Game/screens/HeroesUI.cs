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
        // Replaced, where the scene shop appends to the list it has.
        _heroesList = new List<KeyValuePair<HeroType, HeroesData.Model>>();
        ShopList.AddCatalogue(_heroesList, HeroesData.heroesOrder, HeroesData.heroDatas);
        ShopList.Build(heroItem, heroScrollAnchor, _heroesList, heroes, static (row, member, record) =>
        {
            row.heroType = member;
            row.unlockType = record.unlockType;
            ShopList.Label(row.Name, record.name, row.buyPrice, record.Price);
            if (row.heroSprite is not null) row.heroSprite.Sprite = HeroesManager.Instance.GetSpriteByHeroId(member);
        });
    }

    public override void Update() => coinLabel.Show(coin, PlayerInfo.Instance.Coin);

    public void OnbackButtonClick() => ShopList.Leave(GameObject);

    /// <summary>The row of the hero, or null.</summary>
    public HeroItem? GetCurrentHero(HeroType type) => ShopList.Find(heroes, type);
}
