using System.Globalization;
using System.Text;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Asks before the progress goes: it names what is lost (the coins, the best score, what was
/// bought) and that the settings stay. Only its reset button clears anything.
/// </summary>
public sealed class ResetPopup : Component
{
    public Button? closeButton;
    public Button? cancelButton;
    public Button? resetButton;
    public Text? lost;

    private readonly OverlayOver overlay = new();

    public override void Start()
    {
        closeButton?.OnClick.AddListener(Close);
        cancelButton?.OnClick.AddListener(Close);
        resetButton?.OnClick.AddListener(OnResetClick);
    }

    public override void OnDisable() => overlay.Closed(GameObject);

    public override void OnEnable()
    {
        overlay.Opened(GameObject);
        if (lost is not null) lost.Value = WhatIsLost(GameSettings.CurrentProgress());
    }

    public void OnResetClick()
    {
        // From a paused run: it ends first, as the pause card's Home ends it, then its progress goes too.
        if (UIManager.Instance.pauseUI?.GetComponent<PauseUI>() is { GameObject.ActiveSelf: true } pause) pause.OnHomeButton();
        GameSettings.ResetProgress();
        GameObject.SetActive(false);
        UIManager.Instance.settingsUI?.GetComponent<SettingsUI>()?.Show();
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>The lines naming the progress a reset takes, in the player's language.</summary>
    public static string WhatIsLost(GameSettings.Progress p)
    {
        LocalizationManager texts = LocalizationManager.Instance;
        var s = new StringBuilder();
        s.Append(texts.GetTextByKey("reset_body"));
        s.Append('\n').Append(texts.GetFormatTextByKey("reset_lost_coins", p.Coins.ToString("N0", CultureInfo.InvariantCulture)));
        s.Append('\n').Append(texts.GetFormatTextByKey("reset_lost_best", p.Best.ToString(CultureInfo.InvariantCulture)));
        if (p.HeroesBought + p.ScenesBought > 0) s.Append('\n').Append(texts.GetTextByKey("reset_lost_items"));
        s.Append("\n\n").Append(texts.GetTextByKey("reset_keeps"));
        return s.ToString();
    }
}
