/*
 * Swaps the launcher behind the web buttons for a delegate that either records the page or throws,
 * then clicks the privacy button and checks the notice strip. Only the failing case goes on to
 * check the text and that the strip hides again.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>A web button that could start no browser says so for a moment; one that could says nothing.</summary>
[Collection(WorldCollection.Name)]
public class BriefNoticeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePrivacyButtonSaysSoWhenNoBrowserCouldBeOpened(bool browser)
    {
        var f = ScreenFixture.Load();
        var opened = new List<string>();
        WebOpener.Launcher = (_, args) =>
        {
            if (!browser) throw new System.ComponentModel.Win32Exception("xdg-open: not found");
            opened.Add(args[^1]);
        };
        f.Settle();
        Button privacy = f.Ui.homeUI!.GetComponentsInChildren<Button>().Single(b => b.Name == "PrivacyButton");
        f.Click(privacy);
        GameObject strip = f.Ui.Transform.Find("BriefNotice/Notice")!.GameObject;
        Assert.Equal(!browser, strip.ActiveSelf);
        Assert.Equal(browser ? 1 : 0, opened.Count);
        if (browser) return;
        Assert.Equal("No browser could be opened for that page.", strip.GetComponentInChildren<Text>()!.Value);
        // Steps through the notice's whole time at 60 frames a second; the two extra frames also
        // cover the fraction the cast drops.
        f.Host.Step((int)(BriefNotice.Seconds * 60) + 2);
        Assert.False(strip.ActiveSelf);
    }
}
