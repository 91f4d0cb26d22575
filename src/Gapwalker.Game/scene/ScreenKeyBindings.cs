using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Which control of each screen the back key (Escape) and the confirm key (Enter) press: a
/// popup's close, the revive screen's close, the game-over screen's home and replay, a shop's
/// back, the home screen's start. Screens not listed take no key. The same screens take the
/// keyboard and gamepad focus, shown by a gold ring in the coin counters' colour.
/// </summary>
public static class ScreenKeyBindings
{
    public static void Wire(UIManager ui)
    {
        Keys(ui.homeUI, confirm: Get<HomeUI>(ui.homeUI)?.startButton);
        Keys(ui.overUI, back: Get<GameOverUI>(ui.overUI)?.homeButton, confirm: Get<GameOverUI>(ui.overUI)?.replayButton);
        Keys(ui.savemeUI, back: Child(ui.savemeUI, "CloseButton"));
        Keys(ui.heroesUI, back: Get<HeroesUI>(ui.heroesUI)?.backButton);
        Keys(ui.senceUI, back: Get<SenceUI>(ui.senceUI)?.backButton);
        Keys(ui.DialogPopup, back: Get<DialogPopup>(ui.DialogPopup)?.closeButton);
        Keys(ui.dialogPopup2, back: Get<DialogPopup2>(ui.dialogPopup2)?.closeButton);
        Keys(ui.ratePopup, back: Get<RatePopup>(ui.ratePopup)?.closeButton);
        Keys(ui.moreGamesPopup, back: Get<MoreGamesPopup>(ui.moreGamesPopup)?.closeButton);

        FocusNavigator focus = FocusNavigator.Ensure(World.Current);
        focus.RingColor = ScreenKit.Gold;
        focus.RingWidth = 10f;
        focus.RingGap = 12f;
    }

    private static void Keys(GameObject? screen, Component? back = null, Component? confirm = null) =>
        Keys(screen, back?.GameObject, confirm?.GameObject);

    private static void Keys(GameObject? screen, GameObject? back = null, GameObject? confirm = null)
    {
        if (screen is null || (back is null && confirm is null)) return;
        screen.AddComponent(new ScreenKeys { Back = back, Confirm = confirm });
    }

    private static T? Get<T>(GameObject? screen) where T : class => screen?.GetComponent<T>();

    /// <summary>A control found by name anywhere under the screen (one bound in the scene data, not held by a field).</summary>
    private static GameObject? Child(GameObject? screen, string name) => screen?.Transform.FindDeep(name);
}
