using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// One row of the hero shop: not owned (a buy button with the price), owned (a green select
/// button) or owned and current (a blue one reading "selected").
/// </summary>
public sealed class HeroItem : Component
{
    public HeroType heroType = HeroType.Jack;
    public HeroesData.UnlockType unlockType = HeroesData.UnlockType.free;
    public Image? heroSprite;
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
        if (heroType == PlayerInfo.Instance.CurrentHero) Look("selected", cBlue);
        else Look("select", cGreen);
    }

    public void OnSelectButtonClick()
    {
        PlayerInfo player = PlayerInfo.Instance;
        // Already current (a profile may make one current before it is bought): the look still follows.
        if (heroType == player.CurrentHero)
        {
            Look("selected", cBlue);
            return;
        }
        UIManager.Instance.heroesUI?.GetComponent<HeroesUI>()?.GetCurrentHero(player.CurrentHero)?.UnSelectHero();
        Player.Instance.ChangeHero(heroType);
        player.CurrentHero = heroType;
        Look("selected", cBlue);
    }

    /// <summary>The owned, not-current look; a hero not bought (a hand-edited profile may make one current) gets its buy button back.</summary>
    public void UnSelectHero()
    {
        if (!Owned)
        {
            ShowBuy(true);
            return;
        }
        ShowBuy(false);
        Look("select", cGreen);
    }

    private bool Owned => PlayerInfo.Instance.GetHeroUnLocked(heroType) || unlockType == HeroesData.UnlockType.free;

    public void OnBuyButtonClick()
    {
        if (!ShopPrice.Affordable(buyPrice, out int price)) return;
        PlayerInfo player = PlayerInfo.Instance;
        // Coins, the hero and the choice reach the disk as one write: a kill between them
        // would otherwise take the coins and give nothing.
        using (Prefs.Batch())
        {
            int balance = player.Coin;
            player.Coin = balance - price;
            player.SetHeroUnLocked(heroType);
            OnSelectButtonClick();
        }
        ShowBuy(false);
    }

    private void ShowBuy(bool buy) => ShopList.ShowBuy(buyButton, selectButton, buy);

    private void Look(string captionKey, Color color) => ShopList.Look(SelectText, selectButtonSprite, captionKey, color);
}
