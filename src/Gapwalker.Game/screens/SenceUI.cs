using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The scene shop: one row per background scene, copied once from the template row when the
/// shop is first shown, and the coin balance. Showing the shop again keeps the rows as they
/// are, also after a game-over has drawn another scene; only the rows' flows change them.
/// </summary>
public sealed class SenceUI : Component
{
    public Button? backButton;
    /// <summary>The scrolling list's content: the rows are its children.</summary>
    public GameObject? sceneScrollAnchor;
    /// <summary>The template row, copied once per scene.</summary>
    public SceneItem? sceneItem;
    public Text? coin;
    public List<KeyValuePair<SceneType, SceneData.Model>> _SceneList = new();
    public List<KeyValuePair<SceneType, SceneItem>> scenes = new();

    private readonly CoinLabel coinLabel = new();

    public override void OnEnable()
    {
        coinLabel.Show(coin, PlayerInfo.Instance.Coin);
        AdsManager.Instance.HideBanner();
    }

    public override void Start()
    {
        backButton?.OnClick.AddListener(OnbackButtonClick);
        ShopList.AddCatalogue(_SceneList, SceneData.scenesOrder, SceneData.scenceDatas);
        ShopList.Build(sceneItem, sceneScrollAnchor, _SceneList, scenes, static (row, member, record) =>
        {
            row.sceneType = member;
            row.unlockType = record.unlockType;
            ShopList.Label(row.Name, record.name, row.buyPrice, record.Price);
            // The picture of the scene's template.
            if (row.sceneSprite is not null) row.sceneSprite.Sprite = ScenesManager.Instance.GetSpriteById(member);
        });
    }

    public override void Update() => coinLabel.Show(coin, PlayerInfo.Instance.Coin);

    public void OnbackButtonClick() => ShopList.Leave(GameObject);

    /// <summary>The row of the scene, or null.</summary>
    public SceneItem? GetCurrentScene(SceneType type) => ShopList.Find(scenes, type);
}
