using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// One row of the scene shop: not owned (a buy button with the price), owned (a green select
/// button) or owned and current (a blue one reading "selected"). The row to unselect is always
/// the stored current scene's, whatever its ownership: a game-over may have drawn a scene not
/// yet bought, and that row goes back to its buy button, so it is never taken for free.
/// </summary>
public sealed class SceneItem : Component
{
    public SceneType sceneType = SceneType.Default;
    public SceneData.UnlockType unlockType = SceneData.UnlockType.free;
    public Image? sceneSprite;
    /// <summary>The row's title (it hides the component's object name, which <c>GameObject.Name</c> still gives).</summary>
    public new Text? Name;
    public Button? buyButton;
    /// <summary>The price on the buy button; the buy flow reads it back.</summary>
    public Text? buyPrice;
    public Button? selectButton;
    public Text? SelectText;
    public Color cBlue = Color.FromBytes(39, 39, 158, 139);
    public Color cGreen = Color.FromBytes(48, 173, 38, 255);

    private Image? selectButtonSprite => selectButton?.GetComponent<Image>();

    public override void Start()
    {
        buyButton?.OnClick.AddListener(OnBuyButtonClick);
        selectButton?.OnClick.AddListener(OnSelectButtonClick);
        if (!Owned)
        {
            ShowBuy(true);
            return;
        }
        ShowBuy(false);
        UpdateSectectButton();
    }

    public void UpdateSectectButton()
    {
        if (sceneType == PlayerInfo.Instance.CurrentScene) Look("selected", cBlue);
        else Look("select", cGreen);
    }

    public void OnSelectButtonClick()
    {
        PlayerInfo player = PlayerInfo.Instance;
        // Already current (a profile may make one current before it is bought): the look still follows.
        if (sceneType == player.CurrentScene)
        {
            Look("selected", cBlue);
            return;
        }
        CurrentRow(player)?.UnSelectScene();
        Scene.Instance.ChangeScene(sceneType);
        player.CurrentScene = sceneType;
        Look("selected", cBlue);
    }

    public void UnSelectScene()
    {
        if (!Owned)
        {
            ShowBuy(true);
            return;
        }
        ShowBuy(false);
        Look("select", cGreen);
    }

    private bool Owned => PlayerInfo.Instance.GetSceneUnLocked(sceneType) || unlockType == SceneData.UnlockType.free;

    /// <summary>Charges, then makes the scene current: the choice is stored before the background repaints.</summary>
    public void OnBuyButtonClick()
    {
        if (!ShopPrice.Affordable(buyPrice, out int price)) return;
        PlayerInfo player = PlayerInfo.Instance;
        // Coins, the scene and the choice reach the disk as one write.
        using (Prefs.Batch())
        {
            player.Coin = player.Coin - price;
            player.SetSceneUnLocked(sceneType);
            // No early exit: when this scene is already the current one its own row is unselected
            // here and selected again below.
            CurrentRow(player)?.UnSelectScene();
            player.CurrentScene = sceneType;
        }
        Scene.Instance.ChangeScene(sceneType);
        ShowBuy(false);
        Look("selected", cBlue);
    }

    private static SceneItem? CurrentRow(PlayerInfo player) =>
        UIManager.Instance.senceUI?.GetComponent<SenceUI>()?.GetCurrentScene(player.CurrentScene);

    private void ShowBuy(bool buy) => ShopList.ShowBuy(buyButton, selectButton, buy);

    private void Look(string captionKey, Color color) => ShopList.Look(SelectText, selectButtonSprite, captionKey, color);
}
