/*
 * Loads the screens through ScreenFixture, lets them settle and measures what the layout produced,
 * using the drawn width of the text as well as the rectangles. The first class covers the reward
 * card and the two coin pills, with amounts of up to ten digits. The second reaches game over with
 * a video ready and compares the video button with the replay button.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>Coin amounts sit where they should whatever their length: centred on the reward card, inside the coin pills.</summary>
[Collection(WorldCollection.Name)]
public class AmountLayoutTests
{
    [Theory]
    [InlineData(20)]
    [InlineData(100)]
    [InlineData(100000)]
    public void TheRewardPopupsCoinAndAmountAreCentredOnItsCard(int amount)
    {
        var f = ScreenFixture.Load();
        f.Settle();
        f.Ui.ShowRewardPopup(amount);
        // Settles again once the popup is open, because the bounds read below mean nothing until
        // its layout has run.
        f.Settle();
        GameObject screen = f.Ui.dialogPopup2!;
        RectF card = ScreenFixture.Find<RectTransform>(screen, "Card").CanvasBounds();
        RectF coin = ScreenFixture.Find<RectTransform>(screen, "Card/Amount/Coin").CanvasBounds();
        RectF number = ScreenFixture.Find<RectTransform>(screen, "Card/Amount/Number").CanvasBounds();
        // The digits start at the label's left edge and run as wide as their text.
        float digits = ScreenFixture.Find<Text>(screen, "Card/Amount/Number").Lines.Max(l => l.Width);
        // Takes the midpoint between the coin's left edge and the last digit's right edge, so the
        // pair counts as one group. With the coin at 100, the number at 140 and digits 60 wide,
        // the centre is (100 + 140 + 60) / 2 = 150.
        float centre = (coin.X + number.X + digits) / 2f, cardCentre = card.X + card.Width / 2f;
        Assert.True(MathF.Abs(centre - cardCentre) <= 4f, $"the amount's centre {centre} is off the card's {cardCentre}");
        Assert.True(coin.XMax <= number.X + 1f && number.X + digits <= card.XMax, "the amount overlaps its coin or leaves the card");
    }

    [Theory]
    [InlineData("HomeUI", "CoinCounter/Number")]
    [InlineData("GameUI", "Coins/Number")]
    public void ATenDigitBalanceStaysInsideItsPill(string screen, string number)
    {
        // Ten digits that still fit an int, whose largest value is 2147483647.
        var f = ScreenFixture.Load(coins: 1234567890);
        if (screen == "GameUI") f.StartGame();
        f.Settle();
        Text label = ScreenFixture.Find<Text>(f.Ui.Transform.Find(screen)!.GameObject, number);
        Assert.Equal("1234567890", label.Value);
        float natural = label.Lines.Max(l => l.Width);
        RectF box = label.GameObject.GetComponent<RectTransform>()!.Rect;
        Assert.True(natural <= box.Width + 0.5f, $"{natural} wide in a box of {box.Width}");

        // Back to a short balance, the number takes its own size again.
        float small = label.FontSize;
        // The in-game label has to pick up the new balance by itself; the home label is handed its
        // number on the next line.
        f.Player.Coin = 7;
        if (screen == "HomeUI") label.SetNumber(7);
        f.Settle();
        Assert.True(label.FontSize > small, "a short balance stayed shrunk");
    }
}

/// <summary>The game-over screen's video offer reads as its own button, not a second Play again.</summary>
[Collection(WorldCollection.Name)]
public class GameOverVideoButtonTests
{
    [Fact]
    public void TheVideoButtonIsCaptionedAndNotTheGreenOfPlayAgain()
    {
        var f = ScreenFixture.Load(videoReady: true);
        f.StartGame();
        // Without a score no revive is offered, even with a video ready, so Fall returns false and
        // the game-over screen is up.
        Assert.False(f.Fall());
        Button video = f.Over.videoButton!, replay = f.Over.replayButton!;
        Assert.True(video.GameObject.ActiveInHierarchy);
        Assert.NotSame(replay.GetComponent<Image>()!.Sprite, video.GetComponent<Image>()!.Sprite);
        Text caption = ScreenFixture.Find<Text>(video.GameObject, "Label");
        Assert.Equal(LocalizationManager.Instance.GetTextByKey("over_video"), caption.Value);
        Assert.True(caption.Lines.Max(l => l.Width) <= caption.GameObject.GetComponent<RectTransform>()!.Rect.Width + 0.5f, "the caption runs out of its place");
    }
}
