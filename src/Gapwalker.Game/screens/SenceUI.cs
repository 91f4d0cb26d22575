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
        foreach (SceneType member in SceneData.scenesOrder)
            _SceneList.Add(new KeyValuePair<SceneType, SceneData.Model>(member, SceneData.scenceDatas[member]));
        if (sceneItem is null || sceneScrollAnchor is null) return;
        foreach (var (member, record) in _SceneList)
        {
            SceneItem? row = GameObject.Instantiate(sceneItem.GameObject).GetComponent<SceneItem>();
            if (row is null) continue;
            scenes.Add(new KeyValuePair<SceneType, SceneItem>(member, row));
            row.Transform.SetParent(sceneScrollAnchor.Transform, true);
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            row.sceneType = member;
            row.unlockType = record.unlockType;
            if (row.Name is not null) row.Name.Value = LocalizationManager.Instance.GetTextByKey(record.name);
            if (row.buyPrice is not null) row.buyPrice.Value = ShopPrice.Write(record.Price);
            if (row.sceneSprite is not null) row.sceneSprite.Sprite = ScenesManager.Instance.GetSpriteById(member);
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

    /// <summary>The row of the scene, or null.</summary>
    public SceneItem? GetCurrentScene(SceneType type)
    {
        for (int i = 0; i < scenes.Count; i++)
            if (scenes[i].Key == type) return scenes[i].Value;
        return null;
    }
}
