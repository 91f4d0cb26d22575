using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Lists other games of the maker as links (<see cref="MoreGameItem"/>). Its two handlers take
/// the pressed object for bindings made in the scene data; closing goes through <see cref="Close"/>.
/// </summary>
public sealed class MoreGamesPopup : Component
{
    public GameObject? closeButton;
    public GameObject? rateButton;

    public void OnRateButton(GameObject? obj) => BriefNotice.OpenWeb(DataConfigManager.Instance.RatGames);

    public void OnCloseButton(GameObject? obj) { }

    public void Close() => GameObject.SetActive(false);
}
