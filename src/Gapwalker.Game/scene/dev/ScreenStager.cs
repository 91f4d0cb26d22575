using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Plays the opening of a game, then puts the chosen screen up as a player would meet it.</summary>
public sealed class ScreenStager : Component
{
    /// <summary>The frame the screen goes up in: a little over a second in, once a stand-in video has loaded.</summary>
    public const int StageFrame = 75;

    public string screen = "hud";
    private int frame;

    public override void Update()
    {
        frame++;
        Up up = Up.Instance;
        UIManager ui = UIManager.Instance;
        if (frame == 1)
        {
            GameObject.Find("AutoPlayer")?.SetActive(false);
            up.SetCameraPostion(up.startVt);
            up.currentPlayState = PlayState.PreRun;
            up.InstantiatefistGround();
            ui.homeUI?.SetActive(false);
            ui.gameUI?.SetActive(true);
            // As the home screen does; a stand-in video is ready a second later.
            AdsManager.Instance.Init();
            return;
        }
        if (frame != StageFrame) return;
        up.acore = 12;
        up.coin = 7;
        switch (screen)
        {
            case "perfect":
                ui.gameUI?.GetComponent<GameUI>()?.StartScoreTips();
                (up.NextFloor ?? up.currentFloor)?.red?.GetComponent<ZoneFlash>()?.Flash();
                break;
            case "revive":
                ShowRevive(up, ui);
                break;
            case "nocoins":
                ShowRevive(up, ui);
                ui.DialogPopup?.SetActive(true);
                break;
            case "reward":
                ui.ShowRewardPopup(100);
                break;
            case "gameover":
            case "rate":
                up.highscore = 12;
                PlayerInfo.Instance.HighScore = 12;
                PlayerInfo.Instance.IsHighScore = true;
                ui.gameUI?.SetActive(false);
                up.currentPlayState = PlayState.None;
                ui.overUI?.SetActive(true);
                if (screen == "rate") ui.ratePopup?.SetActive(true);
                break;
            case "declined":
                up.highscore = 12;
                PlayerInfo.Instance.HighScore = 12;
                PlayerInfo.Instance.IsHighScore = true;
                ShowRevive(up, ui);
                ui.savemeUI?.GetComponent<SaveMeUI>()?.OnCloseButton();
                break;
            case "hud":
                break;
            default:
                // A screen with no staging of its own simply goes up over the game.
                foreach (ScreenRow row in ScreenTable.Rows)
                    if (row.Showcase == screen) ui.Transform.Find(row.Name)?.GameObject.SetActive(true);
                break;
        }
        Enabled = false;
    }

    private static void ShowRevive(Up up, UIManager ui)
    {
        up.currentPlayState = PlayState.PlayerBeginRevive;
        ui.savemeUI?.SetActive(true);
    }
}
