using System.Text;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>
/// Without the maker's SDK (the desktop's default) every screen a player can reach shows only
/// buttons that do something: pressing any of them changes a screen, a label or a stored value,
/// or opens a web page (its "OpenURL" log line). The lines a handler writes to say it was pressed
/// do not count: a button whose service is absent writes them too, and does nothing else.
/// </summary>
[Collection(WorldCollection.Name)]
public class NoSdkButtonWalkTests
{
    /// <summary>Each screen as a player reaches it on a desktop without the SDK.</summary>
    public static TheoryData<string> Screens => new() { "home", "hero shop", "scene shop", "no coins", "revive", "game over after a declined revive", "rate" };

    private static PlayFixture Reach(string screen)
    {
        int playTimes = screen == "rate" ? 10 : 3;
        int coins = screen is "revive" or "game over after a declined revive" ? 100 : 0;
        PlayFixture f = PlayFixture.Load(random: new SeededRandom(5), beforeLoad: _ =>
        {
            Prefs.SetInt("PlayTimes", playTimes);
            Prefs.SetInt("coin", coins);
        });
        // Nothing is opened for real; the log still says what would have been.
        WebOpener.Launcher = (_, _) => { };
        UIManager ui = UIManager.Instance;
        HomeUI home = ui.homeUI!.GetComponent<HomeUI>()!;
        switch (screen)
        {
            case "hero shop":
                f.Click(home.heroesButton!);
                break;
            case "scene shop":
                f.Click(home.scenesButton!);
                break;
            case "no coins":
                f.Click(home.heroesButton!);
                f.Host.Step(3);
                f.Click(ui.heroesUI!.GetComponent<HeroesUI>()!.heroes[1].Value.buyButton!);
                Assert.True(ui.DialogPopup!.ActiveSelf);
                break;
            case "revive":
            case "game over after a declined revive":
            case "rate":
                f.Click(home.startButton!);
                f.Cross();
                f.Miss();
                f.Host.Step(2);
                if (screen == "rate")
                {
                    Assert.True(ui.ratePopup!.ActiveSelf);
                    break;
                }
                Assert.True(ui.savemeUI!.ActiveSelf);
                if (screen != "revive") ui.savemeUI.GetComponent<SaveMeUI>()!.OnCloseButton();
                break;
        }
        // Long enough for the opening tip to go and every spring to settle.
        f.Host.Step(240);
        return f;
    }

    /// <summary>Buttons a player can press now: shown, enabled and the first thing under the pointer at their centre.</summary>
    private static List<Button> Pressable(PlayFixture f)
    {
        var found = new List<Button>();
        foreach (Button b in UIManager.Instance.GameObject.GetComponentsInChildren<Button>())
        {
            if (!b.GameObject.ActiveInHierarchy || !b.Interactable) continue;
            GameObject? hit = UiLayout.Raycast(f.World, UiScreenPoint.Centre(b.GameObject.GetComponent<RectTransform>()!), out _, out _);
            if (UiEventSystem.FindHandler<IPointerClickHandler>(hit) == b.GameObject) found.Add(b);
        }
        return found;
    }

    /// <summary>What a player or the profile could tell apart: which screens are up, every shown text, every stored value.</summary>
    private static string Snapshot(PlayFixture f)
    {
        var s = new StringBuilder();
        UIManager ui = UIManager.Instance;
        foreach (GameObject screen in new[] { ui.homeUI!, ui.gameUI!, ui.overUI!, ui.savemeUI!, ui.heroesUI!, ui.senceUI!, ui.DialogPopup!, ui.dialogPopup2!, ui.ratePopup!, ui.moreGamesPopup! })
            s.Append(screen.Name).Append('=').Append(screen.ActiveSelf).Append(';');
        foreach (Text t in ui.GameObject.GetComponentsInChildren<Text>())
            if (t.GameObject.ActiveInHierarchy) s.Append(t.Name).Append(':').Append(t.Value).Append(';');
        foreach (var (k, v) in f.World.Preferences!.Ints.OrderBy(p => p.Key, StringComparer.Ordinal)) s.Append(k).Append('=').Append(v).Append(';');
        foreach (var (k, v) in f.World.Preferences!.Strings.OrderBy(p => p.Key, StringComparer.Ordinal)) s.Append(k).Append('=').Append(v).Append(';');
        s.Append(f.Up.currentPlayState);
        return s.ToString();
    }

    private static string PathOf(Button b)
    {
        var names = new List<string>();
        for (Transform? t = b.Transform; t is not null && t.GameObject != UIManager.Instance.GameObject; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return string.Join('/', names);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryShownButtonDoesSomething(string screen)
    {
        PlayFixture look = Reach(screen);
        // The screen holds still on its own, so any change below is the button's.
        string still = Snapshot(look);
        look.Host.Step(30);
        Assert.Equal(still, Snapshot(look));
        int count = Pressable(look).Count;
        Assert.True(count > 0, $"nothing to press on {screen}");

        for (int i = 0; i < count; i++)
        {
            PlayFixture f = Reach(screen);
            Button b = Pressable(f)[i];
            string path = PathOf(b);
            // A shop row's blue "selected" plate marks the current row; pressing it does nothing by design.
            if (b.GameObject.GetComponentInChildren<Text>() is { } caption && caption.Value == LocalizationManager.Instance.GetTextByKey("selected")) continue;
            string before = Snapshot(f);
            Log.ClearRecent();

            f.Click(b);
            f.Host.Step(2);

            bool changed = Snapshot(f) != before || Log.Recent().Any(e => e.Message.StartsWith("OpenURL ", StringComparison.Ordinal));
            Assert.True(changed, $"{screen}: pressing {path} changed nothing");
        }
    }

    [Fact]
    public void NoServiceButtonNorItsPromiseShowsWithoutTheSdk()
    {
        PlayFixture f = Reach("no coins");
        UIManager ui = UIManager.Instance;
        DialogPopup popup = ui.DialogPopup!.GetComponent<DialogPopup>()!;
        Assert.False(popup.freeReviveButton!.GameObject.ActiveSelf);
        Assert.False(popup.videoHint!.ActiveSelf);
        Assert.True(popup.noVideoHint!.ActiveSelf);
        Assert.False(ui.homeUI!.GetComponent<HomeUI>()!.leaderboardButton!.GameObject.ActiveSelf);

        f = Reach("game over after a declined revive");
        GameOverUI over = UIManager.Instance.overUI!.GetComponent<GameOverUI>()!;
        Assert.False(over.leaderboardButton!.GameObject.ActiveSelf);
        Assert.False(over.videoButton!.GameObject.ActiveSelf);
        // The "+100" badge hangs on the leaderboard button and is never shown without it.
        Assert.DoesNotContain(UIManager.Instance.GameObject.GetComponentsInChildren<Text>(), t => t.Value == "+100");
    }
}
