using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Plays without screens: starts a game at launch as the home screen's start button will,
/// and after a fall starts the next game a second later. The home, HUD and game-over
/// screens take this over once they exist; then this component goes.
/// </summary>
public sealed class QuickStart : Component
{
    private bool started;

    public override void Update()
    {
        Up up = Up.Instance;
        // The HUD would end a fallen game itself, and this replays instead: keep it out of the way.
        if (UIManager.Instance.gameUI is { ActiveSelf: true } hud) hud.SetActive(false);
        if (!started)
        {
            // Waits for the first frame, so the pools are filled and InitGame has run.
            started = true;
            // As the home screen does before its first frame.
            AdsManager.Instance.Init();
            up.isStartGame = true;
            up.currentPlayState = PlayState.PreRun;
            up.InstantiatefistGround();
            UIManager.Instance.homeUI?.SetActive(false);
            return;
        }
        if (up.currentPlayState == PlayState.PlayerRevive)
        {
            // As the HUD will: hold the machine while the end of the game is decided.
            up.currentPlayState = PlayState.PlayerBeginRevive;
            Invoke(nameof(Replay), 1f);
        }
    }

    public void Replay() => Up.Instance.ReplayGame();
}
