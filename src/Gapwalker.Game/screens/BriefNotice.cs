using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// A short line over every screen for a moment (two seconds of unscaled time): what a press did
/// that the screen itself does not show, such as a web page that no browser could open, or a
/// screenshot saved. A new notice replaces the one shown.
/// </summary>
public sealed class BriefNotice : Component
{
    public const string NoBrowserKey = "notice_no_browser";
    public const string ScreenshotKey = "notice_screenshot_saved";
    public const float Seconds = 2f;

    public GameObject? strip;
    public Text? label;

    private double until = double.NegativeInfinity;

    public override void Awake()
    {
        World.Current.Set(this);
        strip?.SetActive(false);
    }

    // Shown over an overlay or a pause too.
    public override bool RunsUnderOverlay => true;

    /// <summary>Shows the text of a key for a moment (nothing when the scene has no notice).</summary>
    public static void Show(string key)
    {
        if (World.Current.Get<BriefNotice>() is not BriefNotice n) return;
        if (n.label?.GetComponent<UIText>() is UIText text)
        {
            text.textID = key;
            text.Reapply();
        }
        n.until = World.Current.Clock.PreciseUnscaledTime + Seconds;
        n.strip?.SetActive(true);
    }

    /// <summary>Opens a web address; when no browser could be started, says so.</summary>
    public static bool OpenWeb(string? url)
    {
        if (WebOpener.Open(url)) return true;
        Show(NoBrowserKey);
        return false;
    }

    public override void Update()
    {
        if (strip is { ActiveSelf: true } && World.Current.Clock.PreciseUnscaledTime >= until) strip.SetActive(false);
    }
}
