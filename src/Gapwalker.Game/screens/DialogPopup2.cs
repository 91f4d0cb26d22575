using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>The reward popup: shows an amount and credits it to the balance when it is closed.</summary>
public sealed class DialogPopup2 : Component
{
    public Button? closeButton;
    public Text? NumText;
    public int _rewardNum = 20;
    // What else the reward settles (the sign-in reward marks itself taken), stored with the credit.
    private Action? alsoWhenTaken;

    public override void Start() => closeButton?.OnClick.AddListener(OnCloseButton);

    public void SetRewardPopup(int rewarNum) => SetRewardPopup(rewarNum, null);

    /// <summary>Sets the amount, and what else closing the popup settles in the same write as the credit.</summary>
    public void SetRewardPopup(int rewarNum, Action? alsoWhenTaken)
    {
        this.alsoWhenTaken = alsoWhenTaken;
        _rewardNum = rewarNum;
        if (NumText != null) NumText.SetNumber(rewarNum);
    }

    public void OnCloseButton()
    {
        PlayerInfo player = PlayerInfo.Instance;
        Action? settle = alsoWhenTaken;
        alsoWhenTaken = null;
        using (Prefs.Batch())
        {
            if (_rewardNum != 0) player.AddCoin(_rewardNum);
            settle?.Invoke();
        }
        GameObject.SetActive(false);
        GameUI? hud = UIManager.Instance.gameUI?.GetComponent<GameUI>();
        if (hud?.coin != null) hud.coin.SetNumber(player.Coin);
    }
}
