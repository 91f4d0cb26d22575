/*
 * Checks how UIText fills the Text beside it: which font and string the label ends up with, and at
 * which frame. A test makes a fresh world with a device language, usually adds a
 * LocalizationManager, builds the label and only then steps a HeadlessHost, because a frame fills
 * the label, not its construction. The world is ambient state that the later calls rely on, so
 * this order matters.
 */
using Gapwalker.Engine;
using Gapwalker.Game;
using static Gapwalker.Game.Tests.LocalizationFixture;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class UITextTests
{
    /// <summary>
    /// Hands back the font the label was built with, so a test can tell by reference whether UIText
    /// replaced it.
    /// </summary>
    private static (Text Label, FontAsset Own) Label(string text, string textID)
    {
        var own = new FontAsset("own.ttf");
        Text t = Ui.Label("Label", new GameObject("Canvas").Transform, text, own, 40, Color.White);
        t.GameObject.AddComponent(new UIText { textID = textID });
        return (t, own);
    }

    /// <summary>
    /// An empty textID leaves the string the screen wrote but still changes the font. A key missing
    /// from the table is shown as the key itself, so "not_in_table" replaces the built text.
    /// </summary>
    [Theory]
    [InlineData("zh-Hant", "bye", "再見", GameFonts.Traditional)]
    [InlineData("zh-CN", "bye", "再见", GameFonts.Simplified)]
    [InlineData("en", "bye", "Bye", GameFonts.English)]
    [InlineData("en", "", "written by the screen", GameFonts.English)]
    [InlineData("en", "not_in_table", "not_in_table", GameFonts.English)]
    public void BeforeItsFirstFrameTheLabelTakesTheFontAndTheKeysText(string device, string textID, string shown, string font)
    {
        NewWorld(device);
        Manager();
        (Text label, _) = Label("written by the screen", textID);
        var host = new HeadlessHost();
        host.Step();
        Assert.Equal(shown, label.Value);
        Assert.Equal(font, label.Font?.Path);
    }

    [Fact]
    public void WithoutAFontResourceTheLabelKeepsItsOwnFontButStillGetsItsText()
    {
        NewWorld("zh-Hans", fonts: false);
        Manager();
        (Text label, FontAsset own) = Label("", "hello");
        new HeadlessHost().Step();
        Assert.Same(own, label.Font);
        Assert.Equal("你好", label.Value);
    }

    /// <summary>
    /// Codepoints holds what a font was asked for. In the en row the built text 再见 must leave no 再
    /// in the new font. In the zh-Hans row the first string is empty, so only the label's own font
    /// is tested: it must not have met 你 from 你好.
    /// </summary>
    [Theory]
    [InlineData("en", "再见", "再", "你")]
    [InlineData("zh-Hans", "", "", "你")]
    public void NeitherFontIsAskedForTheOtherLanguagesCharacters(string device, string builtWith, string notInNewFont, string notInOwnFont)
    {
        NewWorld(device);
        Manager();
        (Text label, FontAsset own) = Label(builtWith, "hello");
        new HeadlessHost().Step();
        Assert.NotSame(own, label.Font);
        foreach (System.Text.Rune r in notInNewFont.EnumerateRunes()) Assert.DoesNotContain(r.Value, label.Font!.Codepoints);
        foreach (System.Text.Rune r in notInOwnFont.EnumerateRunes()) Assert.DoesNotContain(r.Value, own.Codepoints);
    }

    [Fact]
    public void TheLabelIsSetOnceAndKeepsWhatTheScreenWritesLater()
    {
        World w = NewWorld("en");
        LocalizationManager m = Manager();
        (Text label, _) = Label("", "hello");
        var host = new HeadlessHost();
        host.Step();
        label.Value = "42";
        // Switching the manager off and on around a language change would show up any later
        // refresh, which would overwrite "42" or swap the font.
        m.GameObject.SetActive(false);
        w.Platform.Language = "zh-Hans";
        m.GameObject.SetActive(true);
        host.Step(3);
        Assert.Equal("42", label.Value);
        Assert.Equal(GameFonts.English, label.Font?.Path);
    }

    [Fact]
    public void ALabelShownLaterIsSetWhenItIsFirstShown()
    {
        NewWorld("zh-Hans");
        Manager();
        var screen = new GameObject("Screen");
        Text label = Ui.Label("Caption", screen.Transform, "", null, 40, Color.White);
        label.GameObject.AddComponent(new UIText { textID = "bye" });
        // Under an inactive parent the component does not run, so five frames leave the text
        // empty; the first step after activation has to fill it.
        screen.SetActive(false);
        var host = new HeadlessHost();
        host.Step(5);
        Assert.Equal("", label.Value);
        screen.SetActive(true);
        host.Step();
        Assert.Equal("再见", label.Value);
    }

    [Fact]
    public void WithoutAManagerInTheSceneOneIsMadeAndTheKeyIsShown()
    {
        // Manager() is left out on purpose: the step itself must create the manager object. The
        // font still follows the device language, while the text falls back to the key.
        World w = NewWorld("zh-Hans");
        (Text label, _) = Label("", "hello");
        new HeadlessHost().Step();
        Assert.Equal("hello", label.Value);
        Assert.Equal(GameFonts.Simplified, label.Font?.Path);
        Assert.NotNull(w.Find(LocalizationManager.ObjectName, includeInactive: false));
    }

    [Fact]
    public void TheBuilderHelpersGiveLabelsAndButtonCaptionsTheirKeysText()
    {
        NewWorld("zh-Hant");
        Manager();
        Transform canvas = Ui.Canvas("Canvas", new System.Numerics.Vector2(1080, 1920)).Transform;
        var size = new System.Numerics.Vector2(300, 100);
        Text label = ScreenKit.Label("Title", canvas, "hello", 40, Color.White, Spot.Centre(), size);
        Button button = ScreenKit.PlateButton("Leave", canvas, ScreenKit.Grey, Spot.Centre(), size, caption: "bye");
        Text number = ScreenKit.Number("Score", canvas, 40, Color.White, Spot.Centre(), size);
        var host = new HeadlessHost();
        host.Step();
        // Number takes no key, so its text is the test's to write, yet it must get the Traditional
        // font like the two labels with keys.
        number.Value = "12";
        Text caption = button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(("你好", "再見", "12"), (label.Value, caption.Value, number.Value));
        Assert.All(new[] { label, caption, number }, t => Assert.Equal(GameFonts.Traditional, t.Font?.Path));
    }

    [Fact]
    public void AnObjectWithoutATextLabelIsReportedAndLeftAlone()
    {
        NewWorld();
        Manager();
        new GameObject("Bare").AddComponent(new UIText { textID = "hello" });
        new HeadlessHost().Step();
        Assert.Equal(1, Log.Count("UIText on 'Bare' has no text label"));
    }
}
