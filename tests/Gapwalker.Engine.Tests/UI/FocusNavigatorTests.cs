using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class FocusNavigatorTests
{
    /// <summary>
    /// A screen laid out like a menu (canvas units, y up): the way back X in the top right corner,
    /// A and B side by side under it, the wide go-ahead C in the middle, and D, E, F along the
    /// bottom with E set a little higher (still one row).
    /// </summary>
    private sealed class Menu
    {
        public readonly UiFixture F = new();
        public readonly GameObject Screen;
        public readonly ScreenKeys Keys;

        public Menu(bool confirm = true, bool goAheadEnabled = true)
        {
            Screen = Ui.Element("screen", F.Root).Stretch().GameObject;
            GameObject x = Btn("X", Screen.Transform, 980, 1800, 120, 120);
            Btn("A", Screen.Transform, 300, 1600);
            Btn("B", Screen.Transform, 780, 1600);
            GameObject c = Btn("C", Screen.Transform, 540, 1200, 600, 200);
            c.GetComponent<Button>()!.Interactable = goAheadEnabled;
            Btn("D", Screen.Transform, 200, 600);
            Btn("E", Screen.Transform, 540, 620);
            Btn("F", Screen.Transform, 880, 600);
            Keys = Screen.AddComponent(new ScreenKeys { Back = x, Confirm = confirm ? c : null });
            F.Host.Step();
            F.Take();
        }

        public GameObject Btn(string name, Transform parent, float x, float y, float w = 200, float h = 100)
        {
            GameObject o = F.Box(name, parent, x, y, w, h);
            o.AddComponent<Button>();
            return o;
        }

        public FocusNavigator Nav => FocusNavigator.Of(F.World)!;
        public string Focused => Nav.Focused?.Name ?? "";

        public void Key(UiKey key)
        {
            F.World.Keys.Press(key);
            F.Host.Step();
        }

        /// <summary>Shows the ring and walks it with Tab to the named control.</summary>
        public void FocusOn(string name)
        {
            Key(UiKey.Next);
            for (int i = 0; i < 10 && Focused != name; i++) Key(UiKey.Next);
            Assert.Equal(name, Focused);
            F.Take();
        }
    }

    [Fact]
    public void TabWalksTheButtonsInReadingOrderRoundTheEndAndShiftTabWalksBack()
    {
        var m = new Menu();
        Assert.Equal("C", m.Focused);
        Assert.False(m.Nav.RingShown);
        // The first key shows where the focus is.
        m.Key(UiKey.Next);
        Assert.True(m.Nav.RingShown);
        Assert.Equal("C", m.Focused);
        var forward = new List<string>();
        for (int i = 0; i < 7; i++) { m.Key(UiKey.Next); forward.Add(m.Focused); }
        Assert.Equal(["D", "E", "F", "X", "A", "B", "C"], forward);
        var back = new List<string>();
        for (int i = 0; i < 7; i++) { m.Key(UiKey.Previous); back.Add(m.Focused); }
        Assert.Equal(["B", "A", "X", "F", "E", "D", "C"], back);
    }

    [Theory]
    [InlineData("C", UiKey.Down, "E")]   // straight below beats nearer to the side
    [InlineData("C", UiKey.Up, "A")]     // a tie goes to reading order
    [InlineData("D", UiKey.Right, "E")]
    [InlineData("E", UiKey.Right, "F")]
    [InlineData("F", UiKey.Right, "F")]  // nothing further: it stays
    [InlineData("D", UiKey.Up, "C")]
    [InlineData("A", UiKey.Right, "B")]
    [InlineData("A", UiKey.Left, "A")]
    [InlineData("B", UiKey.Up, "X")]
    [InlineData("X", UiKey.Down, "B")]
    public void ArrowsGoToTheNearestButtonThatWay(string from, UiKey key, string to)
    {
        var m = new Menu();
        m.FocusOn(from);
        m.Key(key);
        Assert.Equal(to, m.Focused);
    }

    [Fact]
    public void AScreenWithoutAGoAheadWaitsForAKeyAndThenStartsAheadOfTheWayBack()
    {
        var m = new Menu(confirm: false);
        Assert.Equal("", m.Focused);
        m.Key(UiKey.Confirm);
        m.Key(UiKey.Activate);
        // Activate only shows the focus on a screen that had none: nothing is pressed unseen.
        Assert.Empty(m.F.Take());
        Assert.Equal("A", m.Focused);

        var again = new Menu(confirm: false);
        again.Key(UiKey.Previous);
        Assert.Equal("F", again.Focused);
    }

    // A go-ahead that cannot be pressed when the screen opens is no focus: the screen waits for
    // a key as one without a go-ahead does, and Enter presses nothing.
    [Fact]
    public void AScreenWhoseGoAheadIsDisabledWhenShownStartsWithoutAFocus()
    {
        var m = new Menu(goAheadEnabled: false);
        int clicks = 0;
        m.Screen.Transform.Find("C")!.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        Assert.Equal("", m.Focused);
        m.Key(UiKey.Confirm);
        Assert.Equal(0, clicks);
        m.Key(UiKey.Next);
        Assert.Equal("A", m.Focused);
    }

    [Fact]
    public void ActivateAndEnterPressTheFocusedButtonOnceThroughTheClickPath()
    {
        var m = new Menu();
        int clicks = 0;
        m.Screen.Transform.Find("D")!.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        m.FocusOn("D");
        m.Key(UiKey.Activate);
        Assert.Equal(["down:D", "up:D", "click:D"], m.F.Take());
        // Enter presses the focused button, and the screen's go-ahead is not pressed as well.
        m.Key(UiKey.Confirm);
        Assert.Equal(["down:D", "up:D", "click:D"], m.F.Take());
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void MovingThePointerHidesTheRingAndTheNextKeyOnlyShowsItAgain()
    {
        var m = new Menu();
        m.FocusOn("E");
        Assert.True(m.Nav.Ring!.ActiveInHierarchy);
        m.F.MoveTo(10, 10);
        Assert.False(m.Nav.RingShown);
        Assert.False(m.Nav.Ring.ActiveInHierarchy);
        // With the ring hidden Enter is the screen's go-ahead again, as with no focus at all.
        m.Key(UiKey.Confirm);
        Assert.Equal(["down:C", "up:C", "click:C"], m.F.Take());
        m.F.MoveTo(20, 10);
        m.Key(UiKey.Right);
        Assert.Equal("E", m.Focused);
        Assert.True(m.Nav.Ring.ActiveInHierarchy);
        m.Key(UiKey.Right);
        Assert.Equal("F", m.Focused);
    }

    [Fact]
    public void TheRingHangsOnTheFocusedButtonScalesWithItAndTakesNoPointer()
    {
        var m = new Menu();
        m.FocusOn("C");
        GameObject c = m.Nav.Focused!.GameObject;
        GameObject ring = m.Nav.Ring!;
        Assert.Equal(c.Transform, ring.Transform.Parent);
        c.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        m.F.Host.Step();
        RectF rb = RectTransform.Of(c)!.CanvasBounds(), rr = RectTransform.Of(ring)!.CanvasBounds();
        float gap = m.Nav.RingGap * 1.5f;
        Assert.Equal(rb.X - gap, rr.X, 2);
        Assert.Equal(rb.XMax + gap, rr.XMax, 2);
        Assert.Equal(rb.YMax + gap, rr.YMax, 2);
        // A click on the ring just outside the button reaches nothing.
        m.F.ClickAt(rb.XMax + gap / 2, rb.Y + rb.Height / 2);
        Assert.Empty(m.F.Take());
        m.Key(UiKey.Next);
        Assert.Equal(RectTransform.Of(m.Nav.Focused!.GameObject)!.Transform, ring.Transform.Parent);
    }

    [Fact]
    public void AFocusedButtonThatGoesAwayHandsTheFocusToTheNearestOne()
    {
        var m = new Menu();
        m.FocusOn("D");
        m.Screen.Transform.Find("D")!.GameObject.SetActive(false);
        m.F.Host.Step();
        Assert.Equal("E", m.Focused);
        m.Screen.Transform.Find("E")!.GameObject.GetComponent<Button>()!.Interactable = false;
        m.F.Host.Step();
        Assert.Equal("F", m.Focused);
    }

    [Fact]
    public void TheFocusNeverReachesAButtonUnderAPopupsVeilAndComesBackWhenItCloses()
    {
        var m = new Menu();
        m.FocusOn("D");
        GameObject popup = Ui.Element("popup", m.F.Root).Stretch().GameObject;
        Ui.Blocker("Dim", popup.Transform, new Color(0, 0, 0, 0.5f));
        GameObject ok = m.Btn("OK", popup.Transform, 540, 900);
        GameObject no = m.Btn("No", popup.Transform, 540, 700);
        popup.AddComponent(new ScreenKeys { Back = no, Confirm = ok });
        m.F.Host.Step();
        var seen = new HashSet<string>();
        foreach (UiKey k in new[] { UiKey.Next, UiKey.Next, UiKey.Next, UiKey.Down, UiKey.Down, UiKey.Up, UiKey.Left, UiKey.Right, UiKey.Previous })
        {
            m.Key(k);
            seen.Add(m.Focused);
        }
        Assert.Equal(["No", "OK"], seen.Order());
        popup.SetActive(false);
        m.F.Host.Step();
        Assert.Equal("D", m.Focused);
    }

    [Fact]
    public void AButtonCoveredByAPanelOfItsOwnScreenIsPassedOver()
    {
        var m = new Menu();
        // A card drawn over B, as a screen's later part would lie over an earlier one.
        m.F.Box("Card", m.Screen.Transform, 780, 1600, 300, 200, record: false);
        m.F.Host.Step();
        m.FocusOn("A");
        m.Key(UiKey.Next);
        Assert.Equal("C", m.Focused);
        m.Key(UiKey.Up);
        Assert.Equal("A", m.Focused);
    }

    [Fact]
    public void FocusingAButtonOutsideItsScrollingListScrollsItIntoView()
    {
        var f = new UiFixture();
        GameObject screen = Ui.Element("screen", f.Root).Stretch().GameObject;
        RectTransform view = Ui.Element("List", screen.Transform);
        view.Place(Vector2.Zero, new Vector2(0, 500), new Vector2(1080, 600));
        view.Pivot = Vector2.Zero;
        view.GameObject.AddComponent<RectMask>();
        view.GameObject.AddComponent<Image>().Color = Color.Clear;
        RectTransform content = Ui.Element("Content", view.Transform);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.GameObject.AddComponent<VerticalLayout>().Spacing = 20f;
        ScrollRect list = view.GameObject.AddComponent<ScrollRect>();
        list.Content = content;
        list.Viewport = view;
        var rows = new List<GameObject>();
        for (int i = 0; i < 8; i++)
        {
            Button b = Ui.Button("Row" + i, content.Transform, "", null, new Vector2(600, 150), Color.White, Color.White);
            rows.Add(b.GameObject);
        }
        // A header button above the list, where rows scrolled up pass under it.
        GameObject head = Ui.Button("Head", screen.Transform, "", null, new Vector2(300, 120), Color.White, Color.White).GameObject;
        RectTransform.Of(head)!.Place(Vector2.Zero, new Vector2(100, 1300), new Vector2(300, 120));
        screen.AddComponent(new ScreenKeys { Confirm = rows[0] });
        f.Host.Step(2);
        FocusNavigator nav = FocusNavigator.Of(f.World)!;
        f.World.Keys.Press(UiKey.Next);
        f.Host.Step();
        for (int i = 0; i < 7; i++)
        {
            f.World.Keys.Press(UiKey.Down);
            f.Host.Step(2);
        }
        Assert.Equal("Row7", nav.Focused!.Name);
        Assert.True(list.Offset > 0);
        RectF v = view.CanvasBounds(), r = RectTransform.Of(rows[7])!.CanvasBounds();
        Assert.True(r.Y >= v.Y && r.YMax <= v.YMax, $"row at {r}, list shows {v}");
        // The list is read where it lies: round the end comes the header, then the first row, scrolled back.
        f.World.Keys.Press(UiKey.Next);
        f.Host.Step(2);
        Assert.Equal("Head", nav.Focused!.Name);
        f.World.Keys.Press(UiKey.Next);
        f.Host.Step(2);
        Assert.Equal("Row0", nav.Focused!.Name);
        Assert.Equal(0f, list.Offset);
    }

    [Fact]
    public void SpaceHoldsThePointerInPlayAndPressesTheFocusInMenus()
    {
        var m = new Menu();
        var space = new ActivateButton(m.F.World.Pointer.Press, m.F.World.Pointer.Release);
        m.FocusOn("D");
        space.Set(true);
        m.F.Host.Step();
        Assert.False(m.F.World.Pointer.Held);
        Assert.Equal(["down:D", "up:D", "click:D"], m.F.Take());
        space.Set(false);

        // In play no screen takes keys: Space is the pointer, and a screen opening meanwhile
        // does not keep it held.
        m.Screen.SetActive(false);
        m.F.Host.Step();
        space.Set(true);
        m.F.Host.Step();
        Assert.True(m.F.World.Pointer.Held);
        m.Screen.SetActive(true);
        m.F.Host.Step();
        space.Set(false);
        m.F.Host.Step();
        Assert.False(m.F.World.Pointer.Held);
        Assert.True(m.F.World.Pointer.ReleasedThisFrame);
    }
}
