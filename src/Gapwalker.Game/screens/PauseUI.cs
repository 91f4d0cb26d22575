using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The pause card over play: Escape, a pad's Start or the window going away put it up; Resume
/// (Enter, Escape again, A) goes on, Home ends the run as a fall would. While it is up it is
/// the world's overlay, so play's clock stands still (the hero, the stick, the camera, play's
/// delayed calls and routines) and play's sounds pause, while the card's own springs run; a
/// press held when it went up, or let go meanwhile, reaches play only after a fresh press.
/// </summary>
public sealed class PauseUI : Component
{
    public Button? resumeButton;
    public Button? homeButton;
    /// <summary>Opens the settings over the card; play stays paused under both.</summary>
    public Button? settingsButton;

    public override void Start()
    {
        resumeButton?.OnClick.AddListener(OnResumeButton);
        homeButton?.OnClick.AddListener(OnHomeButton);
        settingsButton?.OnClick.AddListener(() => UIManager.Instance.settingsUI?.SetActive(true));
    }

    /// <summary>Puts the card up when play asks for a pause: the HUD is up, no screen or overlay is over it.</summary>
    public static bool TryPause()
    {
        World w = World.Current;
        UIManager ui = UIManager.Instance;
        if (ui.pauseUI is not { } card || card.ActiveSelf || w.ModalOverlay is not null) return false;
        if (ui.gameUI?.ActiveInHierarchy != true || ScreenKeySystem.Topmost(w) is not null) return false;
        Up up = Up.Instance;
        if (up.currentPlayState is PlayState.None or PlayState.GameOver) return false;
        card.SetActive(true);
        return true;
    }

    public override void OnEnable()
    {
        World w = World.Current;
        w.ModalOverlay = GameObject;
        // The stick's growing sound ends with the hold: after the pause only a fresh press grows it.
        Up.Instance.GunScaleMuisc?.Stop();
        w.GetOrCreate<AudioQueue>().Paused = true;
        Log.Info("Paused");
    }

    public override void OnDisable()
    {
        World w = World.Current;
        if (w.ModalOverlay == GameObject) w.ModalOverlay = null;
        w.GetOrCreate<AudioQueue>().Paused = false;
    }

    public void OnResumeButton()
    {
        // Escape both resumes and asks for a pause: this frame's ask is the resume's.
        World.Current.Keys.Consume(UiKey.Pause);
        GameObject.SetActive(false);
        Log.Info("Resumed");
    }

    /// <summary>Leaves the run as a fall would end it: its coins booked and the game counted, then home.</summary>
    public void OnHomeButton()
    {
        GameObject.SetActive(false);
        Up up = Up.Instance;
        up.RaiseBest();
        GameOverUI.Book(up, PlayerInfo.Instance);
        UIManager.Instance.savemeUI?.SetActive(false);
        up.ReturnHome();
        if (!GameSettings.KeepScene) PlayerInfo.Instance.RandomScene();
        Log.Info("Left the run from the pause card");
    }
}
