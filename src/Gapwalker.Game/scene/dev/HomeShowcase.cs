using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Developer scenes of the home screen for screenshots: "screen-home" (the home screen as a
/// returning player sees it: after its first showing, so a video that has loaded since shows
/// its button) and "screen-moregames" (the more-games popup over it, which no button of the
/// game opens), "screen-settings" (the settings over it) and "screen-reset" (the reset question
/// over those).
/// </summary>
public static class HomeShowcase
{
    public static void Register(IDictionary<string, Action<World>> builders)
    {
        foreach (string which in new[] { "home", "moregames", "settings", "reset" })
        {
            string screen = which;
            builders[ScreenShowcase.Prefix + screen] = world =>
            {
                PlayScene.Build(world);
                new GameObject("HomeShowcase").AddComponent(new HomeStager { popup = screen });
            };
        }
    }
}

/// <summary>Shows the home screen again once the stand-in's first video has loaded, and the popup if asked.</summary>
public sealed class HomeStager : Component
{
    /// <summary>What goes up over the home screen: "moregames", "settings", "reset" (over the settings), or nothing.</summary>
    public string popup = "";
    private int frame;

    public override void Update()
    {
        if (++frame < 75) return;
        GameObject home = UIManager.Instance.homeUI!;
        home.SetActive(false);
        home.SetActive(true);
        UIManager ui = UIManager.Instance;
        if (popup == "moregames") ui.moreGamesPopup?.SetActive(true);
        if (popup is "settings" or "reset") home.GetComponent<HomeUI>()?.OnSettingsButtonClick();
        if (popup == "reset") ui.resetPopup?.SetActive(true);
        Enabled = false;
    }
}
