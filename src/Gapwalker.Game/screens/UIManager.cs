using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The screen registry: one reference to every screen and popup, filed by the rows of
/// <see cref="ScreenTable"/>. Screens stay in the scene for the whole run and are shown and
/// hidden by their active flag.
/// </summary>
public sealed class UIManager : Component
{
    public GameObject? homeUI;
    public GameObject? gameUI;
    public GameObject? overUI;
    public GameObject? savemeUI;
    public GameObject? heroesUI;
    public GameObject? DialogPopup;
    public GameObject? senceUI;
    public GameObject? dialogPopup2;
    public GameObject? ratePopup;
    public GameObject? moreGamesPopup;
    public GameObject? pauseUI;
    public GameObject? settingsUI;
    public GameObject? resetPopup;
    public GameObject? onlineBoard;

    public static UIManager Instance => World.Current.Get<UIManager>()!;

    public override void Awake() => World.Current.Set(this);

    /// <summary>Opens the online board on one of its tabs.</summary>
    public void ShowOnlineBoard(string board)
    {
        onlineBoard?.GetComponent<OnlineBoard>()?.Show(board);
        onlineBoard?.SetActive(true);
    }

    /// <summary>Opens the reward popup with an amount; the amount is credited when the player closes it.</summary>
    public void ShowRewardPopup(int rewarNum) => ShowRewardPopup(rewarNum, null);

    /// <summary>The reward popup, with what else taking the reward settles in the same write as the credit.</summary>
    public void ShowRewardPopup(int rewarNum, Action? alsoWhenTaken)
    {
        dialogPopup2?.GetComponent<DialogPopup2>()?.SetRewardPopup(rewarNum, alsoWhenTaken);
        dialogPopup2?.SetActive(true);
    }
}
