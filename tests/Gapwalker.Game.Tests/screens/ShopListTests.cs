using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>The shops' scrolling lists and card layouts on a 9:16 phone, the narrowest canvas (just under 2:1) and a 9:21 phone.</summary>
[Collection(WorldCollection.Name)]
public class ShopListTests
{
    private static readonly (int W, int H)[] Screens = [(540, 960), (1080, 2159), (1080, 2520)];

    public static TheoryData<Shop, int, int> ShopsAndScreens()
    {
        var d = new TheoryData<Shop, int, int>();
        foreach (Shop shop in Enum.GetValues<Shop>())
            foreach ((int w, int h) in Screens)
                d.Add(shop, w, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(ShopsAndScreens))]
    public void TheListOverflowsTheScreenAndScrollsByDragAndWheelWithoutBuying(Shop shop, int width, int height)
    {
        ShopFixture f = ShopFixture.Load(shop, () => PlayerInfo.Instance.Coin = 9000, width, height);
        f.Open();
        ScrollRect list = f.List;
        Assert.True(list.MaxOffset > 0, $"the list fits in {list.Viewport!.Rect.Height} units: nothing to scroll");
        Pointer pointer = f.World.Pointer;

        // A finger put down on a buy button and pulled up a third of the screen scrolls and buys nothing.
        Vector2 at = UiScreenPoint.Centre(f.Rows()[1].Buy.GameObject.GetComponent<RectTransform>()!);
        pointer.MoveTo(at);
        f.Host.Step();
        pointer.Press();
        f.Host.Step();
        for (int i = 1; i <= 10; i++)
        {
            pointer.MoveTo(at - new Vector2(0, height / 30f * i));
            f.Host.Step();
        }
        pointer.Release();
        f.Host.Step(120);
        Assert.InRange(list.Offset, 1f, list.MaxOffset);
        Assert.Equal(9000, PlayerInfo.Instance.Coin);
        Assert.Equal("buy", f.Rows()[1].Look[..3]);

        // The wheel takes it to either end and no further.
        pointer.MoveTo(UiScreenPoint.Centre(list.Viewport!));
        pointer.Scroll(40);
        f.Host.Step(2);
        Assert.Equal(0f, list.Offset);
        pointer.Scroll(-40);
        f.Host.Step(2);
        Assert.Equal(list.MaxOffset, list.Offset);

        // Scrolled to its end, the last row lies in the view with room to spare, and its button takes clicks.
        RectF view = list.Viewport.CanvasBounds();
        RectF last = f.Rows()[^1].Row.GetComponent<RectTransform>()!.CanvasBounds();
        Assert.True(last.Y > view.Y && last.YMax < view.YMax, $"last card {last} outside the view {view}");
        f.Play.Click(f.Rows()[^1].Buy);
        Assert.Equal(ShopFixture.Keys(shop)[^1], f.Current);
    }

    public static TheoryData<Shop, int, int, string> ShopsScreensAndLanguages()
    {
        var d = new TheoryData<Shop, int, int, string>();
        foreach (string lang in new[] { "en", "zh-Hans" })
            foreach (Shop shop in Enum.GetValues<Shop>())
                foreach ((int w, int h) in Screens)
                    d.Add(shop, w, h, lang);
        return d;
    }

    [Theory]
    [MemberData(nameof(ShopsScreensAndLanguages))]
    public void EveryPartOfACardLiesInsideItTextsFitAndTheHeaderPartsApart(Shop shop, int width, int height, string lang)
    {
        ShopFixture f = ShopFixture.Load(shop, () => PlayerInfo.Instance.SetHeroUnLocked(HeroType.Santa), width, height, lang: lang);
        f.Open();
        // The widest numbers a row or the balance shows.
        PlayerInfo.Instance.Coin = 99999;
        f.Host.Step(2);
        foreach (RowView row in f.Rows())
        {
            RectF card = row.Row.GetComponent<RectTransform>()!.CanvasBounds();
            // Both buttons, shown or not, so a row that changes its look stays inside too.
            foreach (Component part in new Component[] { row.Name, row.Buy, row.Price, row.Select, row.Caption })
            {
                part.GameObject.SetActive(true);
            }
            f.Host.Step();
            foreach (RectTransform part in row.Row.GetComponentsInChildren<RectTransform>())
            {
                RectF p = part.CanvasBounds();
                Assert.True(p.X >= card.X && p.XMax <= card.XMax && p.Y >= card.Y && p.YMax <= card.YMax,
                    $"{row.Key}: {part.Name} {p} leaves its card {card}");
            }
            // Both captions, as a row shows one or the other.
            foreach (string key in new[] { "select", "selected" })
            {
                row.Caption.Value = LocalizationManager.Instance.GetTextByKey(key);
                Fits(row.Caption);
            }
            Fits(row.Name);
            Fits(row.Price);
        }
        Fits(f.Coin);
        Fits(f.Screen.Transform.Find("Title")!.GameObject.GetComponent<Text>()!);

        RectF screen = f.Screen.GetComponent<RectTransform>()!.CanvasBounds();
        RectF back = f.Back.GameObject.GetComponent<RectTransform>()!.CanvasBounds();
        RectF title = f.Screen.Transform.Find("Title")!.GameObject.GetComponent<RectTransform>()!.CanvasBounds();
        RectF coins = f.Coin.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.CanvasBounds();
        RectF list = f.List.Viewport!.CanvasBounds();
        Assert.True(back.XMax < title.X && title.XMax < coins.X, $"back {back}, title {title}, coins {coins} overlap");
        foreach (RectF r in new[] { back, title, coins, list })
            Assert.True(r.X >= screen.X && r.XMax <= screen.XMax && r.Y >= screen.Y && r.YMax <= screen.YMax, $"{r} leaves the screen {screen}");
        Assert.True(list.YMax <= MathF.Min(back.Y, coins.Y), "the list runs under the header");
    }

    /// <summary>The label's text, by the estimated glyph widths, on one line inside its box.</summary>
    private static void Fits(Text t)
    {
        float w = t.GameObject.GetComponent<RectTransform>()!.Rect.Width;
        Assert.True(t.Value.Length > 0, $"{t.GameObject.Name} is empty");
        Assert.True(t.Lines.Count == 1 && t.Lines[0].Width <= w, $"{t.GameObject.Name} \"{t.Value}\" takes {t.Lines.Count} lines, {t.Lines[0].Width:0} wide in {w:0}");
    }
}
