/*
 * Checks how the hero and scene shops list, sell, select and remember their items, with theories
 * that put both shops through the same steps. A test loads a ShopFixture, seeds coins and unlocks
 * through its callback, opens the shop and clicks. It then compares the rows' Look strings, the
 * profile behind PlayerInfo and the hero or background on show. Looks come in shop order, so a
 * changed choice alters two entries: the old row turns "owned" and the new one "current". Game
 * state sits behind static instances, so the class joins an xUnit collection, whose tests do not
 * run in parallel.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>Both shops on the real play scene, driven through their buttons with the pointer.</summary>
[Collection(WorldCollection.Name)]
public class ShopTests
{
    private static string T(string key) => LocalizationManager.Instance.GetTextByKey(key);

    [Theory]
    [InlineData(Shop.Heroes, new[] { "current", "buy 1000", "buy 3000", "buy 5000" }, new[] { "Jack", "Santa", "StickGirl", "Ninjia" })]
    [InlineData(Shop.Scenes, new[] { "current", "buy 200", "buy 500", "buy 500" }, new[] { "defaultScence", "SnowScence", "DesertScence", "SeaScence" })]
    public void AFreshInstallListsTheCatalogueWithTheFreeRowCurrent(Shop shop, string[] looks, string[] nameKeys)
    {
        ShopFixture f = ShopFixture.Load(shop);
        f.Open();

        List<RowView> rows = f.Rows();
        // Sequence equality checks the order as well as the content, and later tests rely on it
        // when they take row 0 as the free one.
        Assert.Equal(ShopFixture.Keys(shop), rows.Select(r => r.Key));
        Assert.Equal(looks, f.Looks());
        // Name keys differ from row keys (Snow is looked up as "SnowScence"), so the expected
        // names go through the same language table as the labels.
        Assert.Equal(nameKeys.Select(T), rows.Select(r => r.Name.Value));
        Assert.Equal("0", f.Coin.Value);
        // The copies sit under the list's content, in shop order, at their own size; the template row stays hidden.
        Transform content = f.List.Content!.Transform;
        Assert.Equal(rows.Select(r => r.Row), content.Children.Select(c => c.GameObject));
        Assert.All(rows, r => Assert.Equal(System.Numerics.Vector3.One, r.Row.Transform.LocalScale));
        GameObject template = shop == Shop.Heroes ? f.Screen.GetComponent<HeroesUI>()!.heroItem!.GameObject : f.Screen.GetComponent<SenceUI>()!.sceneItem!.GameObject;
        Assert.False(template.ActiveInHierarchy);
    }

    /// <summary>
    /// Look only compares a button with its own row's Blue and Green, so a wrong palette would
    /// still read "current" or "owned". This pins the colours to numbers.
    /// </summary>
    [Theory]
    [InlineData(Shop.Heroes)]
    [InlineData(Shop.Scenes)]
    public void TheSelectButtonsShowTheExactBlueAndGreen(Shop shop)
    {
        // Owning the second item gives one row of each kind: row 0 stays current and blue, row 1
        // is owned and green.
        ShopFixture f = ShopFixture.Load(shop, () => { PlayerInfo.Instance.SetHeroUnLocked(HeroType.Santa); PlayerInfo.Instance.SetSceneUnLocked(SceneType.Snow); });
        f.Open();
        Assert.Equal(Color.FromBytes(39, 39, 158, 139), f.Rows()[0].Select.GetComponent<Image>()!.Color);
        Assert.Equal(Color.FromBytes(48, 173, 38, 255), f.Rows()[1].Select.GetComponent<Image>()!.Color);
        // Pins the row's own field to byte / 255 without rounding, because Look tests it with
        // exact equality.
        Assert.Equal(new Color(39 / 255f, 39 / 255f, 158 / 255f, 139 / 255f), f.Rows()[0].Blue);
    }

    /// <summary>
    /// The price is read from the label's text at the click: with 200 coins, a label changed to
    /// "150" leaves 50, whatever the catalogue asks. A label that is refused leaves the 200 coins,
    /// gives no ownership and opens no popup.
    /// </summary>
    [Theory]
    [InlineData(Shop.Heroes, "Santa", "150", 50, true)]
    [InlineData(Shop.Scenes, "Snow", "150", 50, true)]
    // A label that is not a whole number sells nothing.
    [InlineData(Shop.Heroes, "Santa", "1 000", 200, false)]
    [InlineData(Shop.Scenes, "Snow", "-5", 200, false)]
    public void ABuyChargesWhatItsButtonSays(Shop shop, string key, string label, int coinsAfter, bool sold)
    {
        ShopFixture f = ShopFixture.Load(shop, () => PlayerInfo.Instance.Coin = 200);
        f.Open();
        f.Row(key).Price.Value = label;
        // Drops what loading and opening logged, so the check at the end sees only what the click
        // caused.
        Log.ClearRecent();

        f.Click(f.Row(key).Buy);

        Assert.Equal(coinsAfter, PlayerInfo.Instance.Coin);
        Assert.Equal(sold, f.Owned(key));
        Assert.False(f.Popup.ActiveSelf);
        // Checks both directions: a refused label must be quoted in an error, and a sale must log
        // no error containing it.
        Assert.Equal(!sold, Log.Recent().Any(e => e.Level == LogLevel.Error && e.Message.Contains(label)));
    }

    [Theory]
    [InlineData(Shop.Heroes, "en", new[] { "current", "buy 1000", "buy 3000", "buy 5000" })]
    [InlineData(Shop.Scenes, "zh-Hans", new[] { "current", "buy 200", "buy 500", "buy 500" })]
    public void OnTheFrameTheRowsAreMadeTheyShowTheirButtonsAndTheirTextsInTheLanguagesFont(Shop shop, string lang, string[] looks)
    {
        // Clicks the home button directly instead of calling Open, whose extra steps would hide
        // rows that arrive or get their font a frame late.
        ShopFixture f = ShopFixture.Load(shop, lang: lang);
        f.Play.Click(shop == Shop.Heroes ? f.Home.heroesButton! : f.Home.scenesButton!);

        // Drawn now: the cards and their buttons come in the same frame.
        List<RowView> rows = f.Rows();
        Assert.Equal(4, rows.Count);
        Assert.Equal(looks, f.Looks());
        FontAsset font = LocalizationManager.Instance.currentFont!;
        Assert.All(rows, r =>
        {
            Assert.Same(font, r.Name.Font);
            Assert.Same(font, r.Price.Font);
            Assert.Same(font, r.Caption.Font);
        });
    }

    [Fact]
    public void TheRowsShowTheHeroPortraitsAndTheScenePicturesOfTheCatalogue()
    {
        ShopFixture heroes = ShopFixture.Load(Shop.Heroes);
        heroes.Open();
        foreach (var (type, row) in heroes.Screen.GetComponent<HeroesUI>()!.heroes)
            Assert.Same(HeroesManager.Instance.GetSpriteByHeroId(type), row.heroSprite!.Sprite);
        // Four different portraits are required, since the loop above would also pass if the
        // catalogue gave one sprite for every hero.
        Assert.Equal(4, heroes.Screen.GetComponent<HeroesUI>()!.heroes.Select(p => p.Value.heroSprite!.Sprite).Distinct().Count());

        ShopFixture scenes = ShopFixture.Load(Shop.Scenes);
        scenes.Open();
        foreach (var (type, row) in scenes.Screen.GetComponent<SenceUI>()!.scenes)
            Assert.Same(ScenesManager.Instance.GetSpriteById(type), row.sceneSprite!.Sprite);
    }

    /// <summary>
    /// The boundary where coins equal the price: 1000 coins buy Santa and leave 0. The purchase
    /// also selects the item, so the free row falls back to "owned" without a second click.
    /// </summary>
    [Theory]
    [InlineData(Shop.Heroes, "Santa", 1000, new[] { "owned", "current", "buy 3000", "buy 5000" })]
    [InlineData(Shop.Heroes, "Ninjia", 5000, new[] { "owned", "buy 1000", "buy 3000", "current" })]
    [InlineData(Shop.Scenes, "Snow", 200, new[] { "owned", "current", "buy 500", "buy 500" })]
    [InlineData(Shop.Scenes, "Sea", 500, new[] { "owned", "buy 200", "buy 500", "current" })]
    public void BuyingWithExactlyThePriceSpendsEverythingAndShowsTheChoiceAtOnce(Shop shop, string key, int price, string[] looks)
    {
        ShopFixture f = ShopFixture.Load(shop, () => PlayerInfo.Instance.Coin = price);
        f.Open();

        f.Click(f.Row(key).Buy);

        Assert.Equal(0, PlayerInfo.Instance.Coin);
        Assert.True(f.Owned(key));
        Assert.Equal(key, f.Current);
        Assert.Equal(looks, f.Looks());
        // Shown reads the hero model or the background sprite, so this proves the scene changed
        // and not just the profile.
        Assert.Equal(key, f.Shown());
        Assert.False(f.Popup.ActiveSelf);
        Assert.Equal("0", f.Coin.Value);
    }

    /// <summary>
    /// The other side of the boundary: 999 coins against a price of 1000. The popup opens over the
    /// shop, which stays active.
    /// </summary>
    [Theory]
    [InlineData(Shop.Heroes, "Santa", 1000)]
    [InlineData(Shop.Heroes, "Ninjia", 5000)]
    [InlineData(Shop.Scenes, "Snow", 200)]
    [InlineData(Shop.Scenes, "Sea", 500)]
    public void OneCoinShortOpensTheNotEnoughCoinsPopupAndChangesNothingElse(Shop shop, string key, int price)
    {
        ShopFixture f = ShopFixture.Load(shop, () => PlayerInfo.Instance.Coin = price - 1);
        f.Open();
        string[] before = f.Looks();
        string shown = f.Shown();
        // Kept to compare by reference, as a model rebuilt for the same hero would have the same
        // name and pass the Shown check.
        GameObject? model = Player.Instance.heroObj;

        f.Click(f.Row(key).Buy);

        Assert.True(f.Popup.ActiveSelf);
        Assert.True(f.Screen.ActiveSelf);
        Assert.Equal(price - 1, PlayerInfo.Instance.Coin);
        Assert.False(f.Owned(key));
        Assert.Equal(ShopFixture.Keys(shop)[0], f.Current);
        Assert.Equal(before, f.Looks());
        Assert.Equal(shown, f.Shown());
        Assert.Same(model, Player.Instance.heroObj);
    }

    [Theory]
    [InlineData(Shop.Heroes)]
    [InlineData(Shop.Scenes)]
    public void TheSelectButtonOfTheCurrentRowDoesNothing(Shop shop)
    {
        ShopFixture f = ShopFixture.Load(shop, () => { PlayerInfo.Instance.SetHeroUnLocked(HeroType.Santa); PlayerInfo.Instance.SetSceneUnLocked(SceneType.Snow); });
        f.Open();
        GameObject model = Player.Instance.heroObj!;
        int repaints = 0;
        Scene.Instance.PictureChanged += _ => repaints++;
        // Counts the stored entries, so a press that adds a new one raises the sum.
        int writes = f.World.Preferences!.Ints.Count + f.World.Preferences.Strings.Count;

        f.Click(f.Rows()[0].Select);

        Assert.Equal(new[] { "current", "owned" }, f.Looks().Take(2));
        Assert.Same(model, Player.Instance.heroObj);
        // The reference alone would still match if the model had been destroyed but left in the
        // field.
        Assert.False(model.IsDestroyed);
        Assert.Equal(0, repaints);
        Assert.Equal(writes, f.World.Preferences.Ints.Count + f.World.Preferences.Strings.Count);
        // The free row is current by default, with nothing stored, and pressing its button must
        // not turn that default into a saved choice.
        Assert.False(f.World.Preferences.HasKey(shop == Shop.Heroes ? "CurrentHero" : "CurrentScene"));
    }

    [Theory]
    [InlineData(Shop.Heroes, "StickGirl", new[] { "owned", "buy 1000", "current", "buy 5000" })]
    [InlineData(Shop.Scenes, "Desert", new[] { "owned", "buy 200", "current", "buy 500" })]
    public void SelectingAnOwnedRowMakesItCurrentAndFreesTheOldOne(Shop shop, string key, string[] looks)
    {
        ShopFixture f = ShopFixture.Load(shop, () =>
        {
            PlayerInfo.Instance.SetHeroUnLocked(HeroType.StickGirl);
            PlayerInfo.Instance.SetSceneUnLocked(SceneType.Desert);
            PlayerInfo.Instance.Coin = 10;
        });
        f.Open();
        Assert.Equal("owned", f.Row(key).Look);

        f.Click(f.Row(key).Select);

        Assert.Equal(looks, f.Looks());
        Assert.Equal(key, f.Current);
        Assert.Equal(key, f.Shown());
        // Selecting an owned item is free, so the 10 coins stay.
        Assert.Equal(10, PlayerInfo.Instance.Coin);
    }

    [Theory]
    [InlineData(Shop.Heroes, "StickGirl", 3000, new[] { "owned", "buy 1000", "current", "buy 5000" })]
    [InlineData(Shop.Scenes, "Desert", 500, new[] { "owned", "buy 200", "current", "buy 500" })]
    public void ABoughtChoiceSurvivesARestart(Shop shop, string key, int price, string[] looks)
    {
        // The 7 spare coins make the saved balance differ from the 0 of a fresh install.
        ShopFixture f = ShopFixture.Load(shop, () => PlayerInfo.Instance.Coin = price + 7);
        f.Open();
        f.Click(f.Row(key).Buy);

        // The second load starts from the first run's preference store. The choice is checked
        // before the shop opens, so it must be applied by loading the scene.
        ShopFixture again = ShopFixture.Load(shop, restartWith: f.World.Preferences);
        Assert.Equal(key, again.Shown());
        again.Open();
        Assert.Equal(looks, again.Looks());
        Assert.Equal("7", again.Coin.Value);
    }

    [Theory]
    [InlineData(Shop.Heroes, "Santa", 1000)]
    [InlineData(Shop.Scenes, "Snow", 200)]
    public void ReopeningTheShopRefreshesTheBalanceButKeepsTheRows(Shop shop, string key, int price)
    {
        ShopFixture f = ShopFixture.Load(shop, () => PlayerInfo.Instance.Coin = price);
        f.Open();
        f.Click(f.Row(key).Buy);
        // Keeps the row objects themselves, so that rows rebuilt with equal looks are told apart
        // from rows that were kept.
        List<GameObject> rows = f.Rows().Select(r => r.Row).ToList();
        string[] looks = f.Looks();
        f.Click(f.Back);

        PlayerInfo.Instance.Coin = 777;
        // Switches the screens by hand instead of clicking, so no frame runs between showing the
        // shop and reading its balance.
        f.Ui.homeUI!.SetActive(false);
        f.Screen.SetActive(true);
        // Written when shown, before any frame of the shop.
        Assert.Equal("777", f.Coin.Value);
        f.Host.Step(2);

        Assert.Equal(rows, f.Rows().Select(r => r.Row));
        // Guards against a second set of copies being added beside the first.
        Assert.Equal(4, f.List.Content!.Transform.ChildCount);
        Assert.Equal(looks, f.Looks());
        // And followed every frame while it is shown.
        PlayerInfo.Instance.Coin = 5;
        f.Host.Step();
        Assert.Equal("5", f.Coin.Value);
    }

    [Theory]
    [InlineData(Shop.Heroes, false)]
    [InlineData(Shop.Heroes, true)]
    [InlineData(Shop.Scenes, false)]
    [InlineData(Shop.Scenes, true)]
    public void BackShowsTheHomeScreenAndAsksForTheBannerAgain(Shop shop, bool escapeKey)
    {
        ShopFixture f = ShopFixture.Load(shop);
        f.Open();
        Assert.Equal(1, f.Sdk.Count("HideBanner"));
        // Only the increase counts, as the home screen may have asked for the banner before the
        // shop opened.
        int banners = f.Sdk.Count("ShowBanner");
        Log.ClearRecent();

        if (escapeKey) PressBack(f);
        else f.Click(f.Back);
        f.Host.Step();

        Assert.False(f.Screen.ActiveSelf);
        Assert.True(f.Ui.homeUI!.ActiveInHierarchy);
        Assert.Equal(banners + 1, f.Sdk.Count("ShowBanner"));
        // The same message is expected for the button and the key, so both ways out must reach the
        // code that logs it.
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Error && e.Message == "OnbackButtonClick click `11111");
    }

    [Theory]
    [InlineData(Shop.Heroes, "Ninjia")]
    [InlineData(Shop.Scenes, "Desert")]
    public void EscapeClosesTheNotEnoughCoinsPopupBeforeItLeavesTheShop(Shop shop, string key)
    {
        // A fresh profile has 0 coins, so a click on a priced row is enough to raise the popup.
        ShopFixture f = ShopFixture.Load(shop);
        f.Open();
        f.Click(f.Row(key).Buy);
        Assert.True(f.Popup.ActiveSelf);

        PressBack(f);
        Assert.False(f.Popup.ActiveSelf);
        Assert.True(f.Screen.ActiveSelf);

        PressBack(f);
        Assert.False(f.Screen.ActiveSelf);
        Assert.True(f.Ui.homeUI!.ActiveSelf);
    }

    /// <summary>
    /// Presses the phone's back key and runs one frame so that the game reacts before the caller
    /// asserts. The wait first keeps the key apart from the click or key press before it.
    /// </summary>
    private static void PressBack(ShopFixture f)
    {
        f.Play.WaitForHand();
        f.World.Keys.Press(UiKey.Back);
        f.Host.Step();
    }
}
