/*
 * Measures the built screens instead of comparing pictures: each one is shown alone, given time to
 * settle, and its tree of rectangles is walked. The walk gathers faults as text in one shared
 * list, so a failing case reports all it found and not just the first. Buttons are collected on
 * the way and compared in pairs once the walk is done. A separate test checks the wiring of
 * buttons and veils, which needs no screen to be shown.
 */
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>
/// Every screen of a game laid out on the portrait shapes from 9:16 to 9:21 (including the
/// narrowest canvas, just under 9:18), in English and Chinese, with everything optional shown:
/// nothing leaves the screen, no two buttons overlap, no button lies where a banner shows, no text runs out of its box (by the
/// estimated glyph widths), and what sits on a card stays on it.
/// </summary>
[Collection(WorldCollection.Name)]
public class LayoutTests
{
    public static TheoryData<int, int, string> Shapes()
    {
        var d = new TheoryData<int, int, string>();
        foreach (string lang in new[] { "en", "zh-Hans" })
            foreach ((int w, int h) in new[] { (540, 960), (1080, 2159), (1080, 2340), (1080, 2520) })
                d.Add(w, h, lang);
        return d;
    }

    // Elements meant to hang over a card's edge.
    private static readonly string[] Overhangs = ["CloseButton", "NewRecord"];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void NothingIsClippedOrOverlapsOnAnyShapeOrLanguage(int width, int height, string lang)
    {
        // The ready video and the leaderboard setting are there to bring out optional buttons, so
        // that the fullest layout is measured.
        var f = ScreenFixture.Load(width: width, height: height, lang: lang, videoReady: true, config: "{\"leadboard\":true}");
        UIManager ui = f.Ui;
        f.StartGame();
        // Starting the game leaves the HUD up; it is hidden so that the loop shows one screen at a
        // time.
        ui.gameUI!.SetActive(false);
        var problems = new List<string>();
        foreach (GameObject screen in new[] { ui.homeUI!, ui.gameUI, ui.savemeUI!, ui.DialogPopup!, ui.dialogPopup2!, ui.overUI!, ui.ratePopup!, ui.moreGamesPopup! })
        {
            screen.SetActive(true);
            if (screen == ui.homeUI) screen.GetComponent<HomeUI>()!.moreGamesButton!.GameObject.SetActive(true);
            // The tip hides itself after two seconds, so the 30 frames stepped below still find it
            // on screen.
            if (screen == ui.gameUI) f.Hud.StartScoreTips();
            if (screen == ui.overUI) f.Over.newRecordObj!.SetActive(true);
            f.Host.Step(30);
            Check(screen, problems);
            screen.SetActive(false);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void EveryButtonAnswersThePointerAndEveryPopupIsVeiled()
    {
        var f = ScreenFixture.Load();
        UIManager ui = f.Ui;
        foreach (GameObject screen in new[] { ui.homeUI!, ui.gameUI!, ui.savemeUI!, ui.DialogPopup!, ui.dialogPopup2!, ui.overUI!, ui.ratePopup!, ui.moreGamesPopup! })
        {
            // Inactive buttons are included because most of these screens are hidden at this
            // point.
            foreach (Button b in screen.GetComponentsInChildren<Button>(includeInactive: true))
            {
                Assert.True(b.GetComponent<UIButtonTween>() is not null, $"{screen.Name}/{b.Name} has no feedback tween");
                Assert.True(b.GetComponent<UIButtonSound>()?.source is not null, $"{screen.Name}/{b.Name} has no click");
            }
            bool popup = screen != ui.gameUI && screen != ui.homeUI;
            // The game-over screen's veil is opaque: the HUD may stay up beneath it.
            Image? dim = (screen.Transform.Find("Dim") ?? screen.Transform.Find("Cover"))?.GameObject.GetComponent<Image>();
            // The veil has to catch the pointer and be the first child, so that it lies behind the
            // popup's own controls. The equality works both ways: the home screen and the HUD must
            // have no such veil.
            Assert.Equal(popup, dim is not null && dim.RaycastTarget && screen.Transform.Children[0] == dim.Transform);
        }
    }

    private static void Check(GameObject screen, List<string> problems)
    {
        RectTransform root = screen.GetComponent<RectTransform>()!;
        RectF canvas = root.CanvasBounds();
        var buttons = new List<(string, RectF)>();
        Walk(screen.Transform, null, screen.Name, canvas, buttons, problems);
        // Each pair is compared once. An overlap counts only when it is over half a unit in both
        // directions, so buttons that merely share an edge pass.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                RectF o = UiLayout.Intersect(buttons[i].Item2, buttons[j].Item2);
                if (o.Width > 0.5f && o.Height > 0.5f) problems.Add($"{buttons[i].Item1} overlaps {buttons[j].Item1}");
            }
    }

    /// <summary>
    /// Checks the children of t and then descends into each. The card argument holds the bounds of
    /// the nearest enclosing "Card", or null when there is none to stay on.
    /// </summary>
    private static void Walk(Transform t, RectF? card, string path, RectF canvas, List<(string, RectF)> buttons, List<string> problems)
    {
        foreach (Transform child in t.Children)
        {
            GameObject o = child.GameObject;
            // Skipping a child here, or below for want of a RectTransform, skips everything under
            // it as well.
            if (!o.ActiveSelf) continue;
            RectTransform? rt = o.GetComponent<RectTransform>();
            if (rt is null) continue;
            string name = path + "/" + o.Name;
            RectF b = rt.CanvasBounds();
            if (!Inside(b, canvas, 1f)) problems.Add($"{name} leaves the screen: {b} in {canvas}");
            if (card is { } c && o.Name != "Dim" && Array.IndexOf(Overhangs, o.Name) < 0 && !Inside(b, c, 1f))
                problems.Add($"{name} leaves its card: {b} in {c}");
            if (o.GetComponent<Button>() is not null)
            {
                buttons.Add((name, b));
                if (b.Y < ScreenKit.BannerHeight) problems.Add($"{name} lies under the banner's strip: {b}");
            }
            if (o.GetComponent<Text>() is { } text && text.Value.Length > 0) CheckText(text, rt, name, problems);
            bool isCard = o.Name == "Card";
            bool overhang = Array.IndexOf(Overhangs, o.Name) >= 0;
            // A card becomes the limit for its own contents. Below an overhanging element the
            // limit is dropped, since its children hang over the edge with it; the screen's limit
            // still holds for them.
            Walk(child, isCard ? b : overhang ? null : card, name, canvas, buttons, problems);
        }
    }

    private static void CheckText(Text text, RectTransform rt, string name, List<string> problems)
    {
        // The box's own size is compared with the text's measured size. Widths may exceed it by 2%
        // and heights by 15%: a box 200 wide and 40 high accepts a line of 204 and a height of 46.
        float w = rt.Rect.Width, h = rt.Rect.Height;
        foreach (TextLine line in text.Lines)
            if (line.Width > w * 1.02f) problems.Add($"{name} \"{text.Value}\" is {line.Width:0} wide in {w:0}");
        if (text.PreferredHeight > h * 1.15f) problems.Add($"{name} \"{text.Value}\" needs {text.PreferredHeight:0} high in {h:0}");
    }

    /// <summary>
    /// Slack widens b on every side, so with a slack of 1 a span of 0 to 540 accepts -1 to 541.
    /// </summary>
    private static bool Inside(RectF a, RectF b, float slack) =>
        a.X >= b.X - slack && a.Y >= b.Y - slack && a.XMax <= b.XMax + slack && a.YMax <= b.YMax + slack;
}
