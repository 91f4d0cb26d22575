/*
 * Both buttons add one to the stored Ratetimes and hide the popup; the rate button also opens the
 * configured page in between.
 */
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Asks once for a rating: either answer counts, so it is not asked again.</summary>
public sealed class RatePopup : Component
{
    public Button? closeButton;
    public Button? rateButton;

    public override void Start()
    {
        closeButton?.OnClick.AddListener(OnCloseButton);
        rateButton?.OnClick.AddListener(OnRateButton);
    }

    public void OnRateButton()
    {
        // The answer is counted before the page is opened, so it does not wait on the browser.
        PlayerInfo.Instance.Ratetimes = PlayerInfo.Instance.Ratetimes + 1;
        BriefNotice.OpenWeb(DataConfigManager.Instance.RatGames);
        GameObject.SetActive(false);
    }

    public void OnCloseButton()
    {
        PlayerInfo.Instance.Ratetimes = PlayerInfo.Instance.Ratetimes + 1;
        GameObject.SetActive(false);
    }
}
