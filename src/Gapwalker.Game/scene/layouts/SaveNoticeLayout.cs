using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The not-saved notice: a dark rounded strip with a line of gold text along the bottom edge,
/// where no screen keeps a button, over every screen and popup and never in the pointer's way.
/// </summary>
public static class SaveNoticeLayout
{
    public const string TextKey = "notice_save_retry";
    public const string UnreadKey = "notice_profile_unreadable";

    public static SaveNotice Build(Transform canvas)
    {
        RectTransform root = Ui.Element("SaveNotice", canvas).Stretch();
        Image strip = ScreenKit.Put(Ui.Image("Notice", root.Transform, new Color(0.05f, 0.06f, 0.12f, 0.82f), null, 38f), Spot.Bottom(0, 66), new Vector2(900, 76));
        strip.RaycastTarget = false;
        Text label = ScreenKit.Label("Label", strip.Transform, TextKey, 36f, ScreenKit.Gold, Spot.Centre(), new Vector2(860, 70));
        ScreenKit.Outlined(label, 2f);
        Text unread = ScreenKit.Label("Unread", strip.Transform, UnreadKey, 30f, ScreenKit.Gold, Spot.Centre(), new Vector2(860, 70));
        ScreenKit.Outlined(unread, 2f);
        return root.GameObject.AddComponent(new SaveNotice { notice = strip.GameObject, retrying = label.GameObject, unreadable = unread.GameObject });
    }

    /// <summary>The brief notice: the same strip near the top, under the corner controls, clear of the bottom row's captions.</summary>
    public static BriefNotice BuildBrief(Transform canvas)
    {
        RectTransform root = Ui.Element("BriefNotice", canvas).Stretch();
        Image strip = ScreenKit.Put(Ui.Image("Notice", root.Transform, new Color(0.05f, 0.06f, 0.12f, 0.82f), null, 38f), Spot.Top(0, -330), new Vector2(680, 76));
        strip.RaycastTarget = false;
        Text label = ScreenKit.Label("Label", strip.Transform, BriefNotice.ScreenshotKey, 36f, Color.White, Spot.Centre(), new Vector2(640, 70));
        // One line, smaller when a language's words run long.
        label.Wrap = false;
        label.GameObject.AddComponent<ShrinkToFit>();
        ScreenKit.Outlined(label, 2f);
        return root.GameObject.AddComponent(new BriefNotice { strip = strip.GameObject, label = label });
    }
}
