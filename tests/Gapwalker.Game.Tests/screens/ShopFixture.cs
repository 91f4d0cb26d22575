using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

public enum Shop { Heroes, Scenes }

/// <summary>One row of a shop as the player sees it.</summary>
internal sealed record RowView(string Key, GameObject Row, Text Name, Button Buy, Text Price, Button Select, Text Caption, Color Blue, Color Green)
{
    /// <summary>"buy 1000", "current" (blue, "selected"), "owned" (green, "select"), or what is odd about it.</summary>
    public string Look
    {
        get
        {
            bool buy = Buy.GameObject.ActiveSelf, select = Select.GameObject.ActiveSelf;
            if (buy == select) return $"buy and select both {(buy ? "shown" : "hidden")}";
            if (buy) return "buy " + Price.Value;
            Color c = Select.GetComponent<Image>()!.Color;
            string selected = LocalizationManager.Instance.GetTextByKey("selected");
            string unselected = LocalizationManager.Instance.GetTextByKey("select");
            if (Caption.Value == selected && c == Blue) return "current";
            if (Caption.Value == unselected && c == Green) return "owned";
            return $"select '{Caption.Value}' {c}";
        }
    }
}

/// <summary>The play scene with a shop to open, read and click through its real buttons.</summary>
internal sealed class ShopFixture
{
    public PlayFixture Play { get; }
    public FakeHostActivity Sdk { get; }
    public Shop Shop { get; }

    private ShopFixture(PlayFixture play, FakeHostActivity sdk, Shop shop)
    {
        Play = play;
        Sdk = sdk;
        Shop = shop;
    }

    public World World => Play.World;
    public HeadlessHost Host => Play.Host;
    public UIManager Ui => UIManager.Instance;
    public GameObject Screen => Shop == Shop.Heroes ? Ui.heroesUI! : Ui.senceUI!;
    public Text Coin => Shop == Shop.Heroes ? Screen.GetComponent<HeroesUI>()!.coin! : Screen.GetComponent<SenceUI>()!.coin!;
    public Button Back => Shop == Shop.Heroes ? Screen.GetComponent<HeroesUI>()!.backButton! : Screen.GetComponent<SenceUI>()!.backButton!;
    public GameObject Popup => Ui.DialogPopup!;

    /// <summary>The keys in shop order, as the catalogue names them.</summary>
    public static string[] Keys(Shop shop) => shop == Shop.Heroes
        ? ["Jack", "Santa", "StickGirl", "Ninjia"]
        : ["Default", "Snow", "Desert", "Sea"];

    /// <summary>Loads the scene on a phone whose SDK records each call; <paramref name="prefs"/> fills the profile first.</summary>
    public static ShopFixture Load(Shop shop, Action? prefs = null, int width = 540, int height = 960, PreferenceStore? restartWith = null, string lang = "en")
    {
        FakeHostActivity? sdk = null;
        PlayFixture play = PlayFixture.Load(beforeFirstFrame: w =>
        {
            prefs?.Invoke();
        }, beforeLoad: w =>
        {
            // Before the canvas is made: it chooses to follow the width or the height then.
            w.Platform.ScreenWidth = width;
            w.Platform.ScreenHeight = height;
            w.Platform.Language = lang;
            if (restartWith is not null) w.Preferences = restartWith;
            sdk = FakeHostActivity.InstallOnAndroid();
        });
        return new ShopFixture(play, sdk!, shop);
    }

    public HomeUI Home => Ui.homeUI!.GetComponent<HomeUI>()!;

    /// <summary>Opens the shop with its button on the home screen and lets it build its rows.</summary>
    public void Open()
    {
        Assert.True(Ui.homeUI!.ActiveInHierarchy, "the home screen is not shown");
        Play.Click(Shop == Shop.Heroes ? Home.heroesButton! : Home.scenesButton!);
        Assert.True(Screen.ActiveInHierarchy);
        // The rows are made and start on the shop's first frame; a step more lets them settle.
        Host.Step(2);
        // A person looks at the shop before touching it: a press at once is the click's gesture.
        Play.WaitForHand();
    }

    public List<RowView> Rows()
    {
        var rows = new List<RowView>();
        if (Shop == Shop.Heroes)
            foreach (var (type, r) in Screen.GetComponent<HeroesUI>()!.heroes)
                rows.Add(new RowView(type.ToString(), r.GameObject, r.Name!, r.buyButton!, r.buyPrice!, r.selectButton!, r.SelectText!, r.cBlue, r.cGreen));
        else
            foreach (var (type, r) in Screen.GetComponent<SenceUI>()!.scenes)
                rows.Add(new RowView(type.ToString(), r.GameObject, r.Name!, r.buyButton!, r.buyPrice!, r.selectButton!, r.SelectText!, r.cBlue, r.cGreen));
        return rows;
    }

    public RowView Row(string key) => Rows().Single(r => r.Key == key);

    public string[] Looks() => Rows().Select(r => r.Look).ToArray();

    /// <summary>The hero standing on the holder, or the scene the background strip shows.</summary>
    public string Shown()
    {
        if (Shop == Shop.Heroes) return Player.Instance.heroObj!.Name;
        Sprite? shown = Scene.Instance.BG1.GetComponent<SpriteRenderer>()!.Sprite;
        foreach (SceneType s in SceneData.scenesOrder)
            if (ReferenceEquals(ScenesManager.Instance.GetSpriteById(s), shown)) return s.ToString();
        return "none";
    }

    public string Current => Shop == Shop.Heroes ? PlayerInfo.Instance.CurrentHero.ToString() : PlayerInfo.Instance.CurrentScene.ToString();

    public bool Owned(string key) => Prefs.GetInt((Shop == Shop.Heroes ? "hero" : "scene") + key, 0) > 0;

    /// <summary>Scrolls the button into the list's view, points at its middle and clicks.</summary>
    public void Click(Button button)
    {
        ScrollIntoView(button);
        Play.Click(button);
        Host.Step();
    }

    public ScrollRect List => Screen.GetComponentInChildren<ScrollRect>()!;

    private void ScrollIntoView(Button button)
    {
        ScrollRect list = List;
        RectTransform view = list.Viewport!;
        RectF v = view.CanvasBounds();
        RectF b = button.GameObject.GetComponent<RectTransform>()!.CanvasBounds();
        if (!Under(button.Transform, view.Transform) || (b.Y >= v.Y && b.YMax <= v.YMax)) return;
        // Content offset grows downward: a button below the view needs a larger offset.
        float delta = b.Y < v.Y ? v.Y - b.Y + 20f : -(b.YMax - v.YMax + 20f);
        list.Offset = Math.Clamp(list.Offset + delta, 0f, list.MaxOffset);
        Host.Step();
    }

    private static bool Under(Transform t, Transform ancestor)
    {
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
