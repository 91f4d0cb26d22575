using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Every screen and popup of the play scene, one row each, in drawing order: screens first and
/// popups after them, so a popup lies over any screen. The play scene, the keys, the
/// registry's fields and the screen showcases all read this table; a new screen is its
/// component in screens/, its layout here in layouts/, and one row.
/// </summary>
public static class ScreenTable
{
    public static readonly IReadOnlyList<ScreenRow> Rows =
    [
        new ScreenRow<HomeUI>("HomeUI", HomeUILayout.Build)
        {
            ShownAtStart = true, FadesOut = true, Slot = (ui, o) => ui.homeUI = o,
            Confirm = s => s.startButton?.GameObject,
        },
        new ScreenRow<GameUI>("GameUI", GameUILayout.Build) { Slot = (ui, o) => ui.gameUI = o, Showcase = "hud" },
        new ScreenRow<GameOverUI>("GameOverUI", GameOverUILayout.Build)
        {
            FadesOut = true, ArmsOnOpen = true, Slot = (ui, o) => ui.overUI = o, Showcase = "gameover",
            Back = s => s.homeButton?.GameObject, Confirm = s => s.replayButton?.GameObject,
        },
        new ScreenRow<SaveMeUI>("SaveMeUI", SaveMeUILayout.Build)
        {
            ArmsOnOpen = true, Slot = (ui, o) => ui.savemeUI = o, Showcase = "revive",
            // Its close is bound in the layout, not held by a field.
            Back = s => Child(s.GameObject, "CloseButton"),
        },
        new ScreenRow<HeroesUI>("HeroesUI", HeroesUILayout.Build)
        {
            FadesOut = true, Slot = (ui, o) => ui.heroesUI = o, Back = s => s.backButton?.GameObject,
        },
        new ScreenRow<SenceUI>("SenceUI", SenceUILayout.Build)
        {
            FadesOut = true, Slot = (ui, o) => ui.senceUI = o, Back = s => s.backButton?.GameObject,
        },
        // Under the popups, so the first sign-in's reward shows over the board it opens.
        new ScreenRow<OnlineBoard>("OnlineBoard", OnlineBoardLayout.Build)
        {
            Slot = (ui, o) => ui.onlineBoard = o, Showcase = "board", Back = s => s.closeButton?.GameObject,
        },
        new ScreenRow<DialogPopup>("DialogPopup", DialogPopupLayout.Build)
        {
            ArmsOnOpen = true, Slot = (ui, o) => ui.DialogPopup = o, Showcase = "nocoins", Back = s => s.closeButton?.GameObject,
        },
        new ScreenRow<DialogPopup2>("DialogPopup2", DialogPopup2Layout.Build)
        {
            ArmsOnOpen = true, Slot = (ui, o) => ui.dialogPopup2 = o, Showcase = "reward", Back = s => s.closeButton?.GameObject,
        },
        new ScreenRow<RatePopup>("RatePopup", RatePopupLayout.Build)
        {
            Slot = (ui, o) => ui.ratePopup = o, Showcase = "rate", Back = s => s.closeButton?.GameObject,
        },
        new ScreenRow<MoreGamesPopup>("MoreGamesPopup", MoreGamesPopupLayout.Build)
        {
            Slot = (ui, o) => ui.moreGamesPopup = o, Back = s => s.closeButton,
        },
        // Over every popup: play pauses under it, and nothing else is up when it opens; the
        // settings it may open lie over it.
        new ScreenRow<PauseUI>("PauseUI", PauseUILayout.Build)
        {
            Slot = (ui, o) => ui.pauseUI = o, Showcase = "pause",
            Back = s => s.resumeButton?.GameObject, Confirm = s => s.resumeButton?.GameObject,
        },
        new ScreenRow<SettingsUI>("SettingsUI", SettingsUILayout.Build)
        {
            Slot = (ui, o) => ui.settingsUI = o, Back = s => s.closeButton?.GameObject,
        },
        // The reset question lies over the settings that ask it; going back keeps the progress.
        new ScreenRow<ResetPopup>("ResetPopup", ResetPopupLayout.Build)
        {
            Slot = (ui, o) => ui.resetPopup = o, Back = s => s.closeButton?.GameObject,
        },
    ];

    /// <summary>The row of a screen object's name, or null.</summary>
    public static ScreenRow? Find(string name)
    {
        foreach (ScreenRow row in Rows)
            if (row.Name == name) return row;
        return null;
    }

    /// <summary>A control found by name anywhere under the screen.</summary>
    private static GameObject? Child(GameObject screen, string name)
    {
        foreach (Transform t in screen.Transform.Children)
        {
            if (t.GameObject.Name == name) return t.GameObject;
            GameObject? deeper = Child(t.GameObject, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }
}
