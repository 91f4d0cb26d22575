/*
 * Checks each rule from the outside, through what ends up active, what a raycast hits or what the
 * pixels hold. The web button test needs only a bare world, the coin video and HUD tests load a
 * full screen fixture and let it settle, and the background test builds its pictures directly from
 * their names. BlueOverRed turns the lower half of a picture into one number, so that test can
 * check colour as well as difference.
 */
using Gapwalker.Engine;
using Gapwalker.Game;
using Gapwalker.Game.Art;

namespace Gapwalker.Game.Tests;

/// <summary>
/// Small decisions a player meets without seeing them made: which web buttons show, when a
/// video pays, what a press on the HUD reaches, and that each background is its own picture.
/// </summary>
[Collection(WorldCollection.Name)]
public class QuietPartsTests
{
    [Theory]
    [InlineData("https://example.com/store", true, true)]
    [InlineData("http://example.com/privacy", true, true)]
    [InlineData("https://example.com/store", false, false)]
    [InlineData("javascript:alert(1)", true, false)]
    [InlineData("file:///etc/passwd", true, false)]
    [InlineData("", true, false)]
    public void AWebButtonShowsOnlyForAnAddressTheGameMayOpen(string address, bool allowed, bool shown)
    {
        TestWorld.Create();
        Button b = new GameObject("Web").AddComponent<Button>();
        // Starts in the opposite state, so the call itself has to switch the button in each row.
        b.GameObject.SetActive(!shown);
        ServiceControls.ShowWebButton(b, address, allowed);
        Assert.Equal(shown, b.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheNotEnoughCoinsVideoPaysOnlyWhenWatchedToTheEnd(bool success, bool rewarded)
    {
        var f = ScreenFixture.Load(coins: 0, videoReady: true);
        f.Settle();
        f.NoCoins.FinishVideo(success);
        f.Settle();
        Assert.Equal(rewarded, f.Ui.dialogPopup2!.ActiveSelf);
    }

    [Fact]
    public void APressOnTheHudsBalanceReachesTheGame()
    {
        var f = ScreenFixture.Load(coins: 5);
        f.StartGame();
        f.Settle();
        GameObject pill = f.Hud.coin!.Transform.Parent!.GameObject;
        // A null hit means no UI object takes the press at the pill's centre, which leaves it to
        // the game.
        GameObject? hit = UiLayout.Raycast(f.Play.World, f.PixelCentre(pill), out _, out _);
        Assert.True(hit is null, $"a press on the balance hits {hit?.Name}");
    }

    [Fact]
    public void EachBackgroundIsAPictureOfItsOwn()
    {
        var pictures = SceneArt.Names.ToDictionary(n => n, n => SceneArt.Build(n).Picture.Texture.Pixels!);
        // The ordinal comparison keeps one order of each pair and drops a picture paired with
        // itself.
        foreach (string a in SceneArt.Names)
            foreach (string b in SceneArt.Names)
                if (string.CompareOrdinal(a, b) < 0)
                    Assert.False(pictures[a].AsSpan().SequenceEqual(pictures[b]), $"{a} and {b} are the same picture");
        // The sea's lower half is water, the desert's sand: blue over red there, and red over blue.
        (double sea, double desert) = (BlueOverRed("SeaScence"), BlueOverRed("DesertScence"));
        Assert.True(sea > 0 && desert < 0 && sea > desert, $"blue over red in the lower half: sea {sea:F1}, desert {desert:F1}");
    }

    private static double BlueOverRed(string scene)
    {
        Texture t = SceneArt.Build(scene).Picture.Texture;
        double sum = 0;
        for (int y = t.Height / 2; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                // Four entries per pixel, red first and blue third: at width 4, x = 1 and y = 2
                // give i = 36, so blue is entry 38.
                int i = (y * t.Width + x) * 4;
                sum += t.Pixels![i + 2] - t.Pixels[i];
            }
        // Counts the rows the loop visits, odd heights included: height 5 starts at row 2 and
        // covers 5 - 2 = 3 rows.
        return sum / (t.Width * (t.Height - t.Height / 2));
    }
}
