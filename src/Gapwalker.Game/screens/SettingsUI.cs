/*
 * Each click handler changes one value in GameSettings and then calls Show, which repaints all the
 * controls from the stored settings; the card keeps no copy of them. Show also runs from Start and
 * OnEnable, and the reset popup calls it after clearing progress. OverlayOver is told when the
 * card is enabled and disabled, so an overlay underneath gives way to the card and returns
 * afterwards.
 */
using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>
/// The settings card, over the screen that opened it (the home screen's gear, the pause card's): sound on or off
/// and its volume, the language, fullscreen, whether a game-over keeps the background, and the
/// reset of progress, which asks first. Every change is kept in the profile and shows at once.
/// </summary>
public sealed class SettingsUI : Component
{
    public Button? closeButton;
    public Button? soundButton;
    public Button? volumeDown;
    public Button? volumeUp;
    public Image[] volumePips = [];
    /// <summary>One per language, in the order of <see cref="GameSettings.Languages"/>.</summary>
    public Button[] languageButtons = [];
    public Button? fullscreenButton;
    public Button? keepSceneButton;
    public Button? resetButton;

    private readonly OverlayOver overlay = new();

    public override void Start()
    {
        closeButton?.OnClick.AddListener(OnCloseClick);
        soundButton?.OnClick.AddListener(OnSoundClick);
        volumeDown?.OnClick.AddListener(() => OnVolumeClick(-1));
        volumeUp?.OnClick.AddListener(() => OnVolumeClick(+1));
        for (int i = 0; i < languageButtons.Length; i++)
        {
            // Declared inside the loop so each listener keeps its own tag; capturing i would leave
            // them all with its final value. Button i pairs with Languages[i], so more buttons
            // than languages would throw here.
            string tag = GameSettings.Languages[i];
            languageButtons[i].OnClick.AddListener(() => OnLanguageClick(tag));
        }
        fullscreenButton?.OnClick.AddListener(OnFullscreenClick);
        keepSceneButton?.OnClick.AddListener(OnKeepSceneClick);
        resetButton?.OnClick.AddListener(OnResetClick);
        Show();
    }

    public override void OnEnable()
    {
        overlay.Opened(GameObject);
        Show();
    }

    /// <summary>
    /// Closing only deactivates the card; handing the overlay back here covers other ways of hiding
    /// it too.
    /// </summary>
    public override void OnDisable() => overlay.Closed(GameObject);

    public void OnSoundClick()
    {
        GameSettings.SoundOn = !GameSettings.SoundOn;
        Show();
    }

    public void OnVolumeClick(int step)
    {
        GameSettings.Volume += step;
        Show();
    }

    public void OnLanguageClick(string tag)
    {
        GameSettings.ChooseLanguage(tag);
        Show();
    }

    public void OnFullscreenClick()
    {
        GameSettings.Fullscreen = !GameSettings.Fullscreen;
        Show();
    }

    public void OnKeepSceneClick()
    {
        GameSettings.KeepScene = !GameSettings.KeepScene;
        Show();
    }

    public void OnResetClick() => UIManager.Instance.resetPopup?.SetActive(true);

    public void OnCloseClick() => GameObject.SetActive(false);

    /// <summary>Every control shows the setting it stands for.</summary>
    public void Show()
    {
        ShowSwitch(soundButton, GameSettings.SoundOn);
        ShowSwitch(fullscreenButton, GameSettings.Fullscreen);
        ShowSwitch(keepSceneButton, GameSettings.KeepScene);
        int volume = GameSettings.Volume;
        // Pip i is lit while i is below the volume: at 3, pips 0, 1 and 2 are orange and the rest
        // grey; at 0 all are grey.
        for (int i = 0; i < volumePips.Length; i++)
            volumePips[i].Sprite = IconArt.RoundPlate(i < volume ? ScreenKit.Orange : ScreenKit.Grey);
        // These tags must match the spelling in GameSettings.Languages, since the comparison below
        // is exact; any other language type marks "en".
        string current = LocalizationManager.Instance.languageType switch
        {
            LanguageType.ChineseSimplified => "zh-Hans",
            LanguageType.ChineseTraditional => "zh-Hant",
            _ => "en",
        };
        for (int i = 0; i < languageButtons.Length; i++)
        {
            bool chosen = GameSettings.Languages[i] == current;
            if (languageButtons[i].TargetGraphic is Image plate) plate.Sprite = IconArt.Plate(chosen ? ScreenKit.Green : ScreenKit.Blue);
            languageButtons[i].Transform.Find("Glyph")?.GameObject.SetActive(chosen);
        }
    }

    private static void ShowSwitch(Button? b, bool on)
    {
        if (b is null) return;
        if (b.TargetGraphic is Image plate) plate.Sprite = IconArt.Plate(on ? ScreenKit.Green : ScreenKit.Grey);
        // The caption is looked up on every call, so the Show that follows a language change
        // rewrites it. A button without a "State" text only changes its plate.
        if (b.Transform.Find("State")?.GameObject.GetComponent<Text>() is Text state)
            state.Value = LocalizationManager.Instance.GetTextByKey(on ? "settings_on" : "settings_off");
    }
}
