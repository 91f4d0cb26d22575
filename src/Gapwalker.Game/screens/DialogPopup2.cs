using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>The reward popup: shows an amount and credits it to the balance when it is closed.</summary>
public sealed class DialogPopup2 : Component
{
    public Button? closeButton;
    public Text? NumText;
    public int _rewardNum = 20;

    public override void Start() => closeButton?.OnClick.AddListener(OnCloseButton);

    public void SetRewardPopup(int rewarNum)
    {
        _rewardNum = rewarNum;
        if (NumText != null) NumText.SetNumber(rewarNum);
    }

    public void OnCloseButton()
    {
        PlayerInfo player = PlayerInfo.Instance;
        int balance = player.Coin;
        if (_rewardNum != 0) player.Coin = balance + _rewardNum;
        GameObject.SetActive(false);
        GameUI? hud = UIManager.Instance.gameUI?.GetComponent<GameUI>();
        if (hud?.coin != null) hud.coin.SetNumber(player.Coin);
    }
}
