using System.Numerics;
using System.Text.Json;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>The event stream the window tests wait on says what happened, when it happened.</summary>
[Collection(WorldCollection.Name)]
public sealed class EventProbeTests : IDisposable
{
    private readonly string file = Path.Combine(Directory.CreateTempSubdirectory("gapwalker-events-").FullName, "events");

    public void Dispose()
    {
        GameEvents.Close();
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }

    private List<(string Kind, string? Name, long Value, long Frame)> Events()
    {
        var list = new List<(string, string?, long, long)>();
        foreach (string line in File.ReadAllLines(file))
        {
            using JsonDocument d = JsonDocument.Parse(line);
            JsonElement r = d.RootElement;
            list.Add((r.GetProperty("kind").GetString()!, r.TryGetProperty("name", out JsonElement n) ? n.GetString() : null,
                r.GetProperty("value").GetInt64(), r.GetProperty("frame").GetInt64()));
        }
        return list;
    }

    [Fact]
    public void AGameFromHomeToItsBookingIsToldInOrderAndAScreenOnlyOnceItHasSettled()
    {
        Assert.True(GameEvents.Open(file));
        var f = ScreenFixture.Load(coins: 0);
        f.Settle();
        f.Click(f.Screen<HomeUI>().startButton!);
        f.Settle();
        Assert.False(f.Fall());
        f.Settle();
        f.Click(f.Over.homeButton!);
        f.Settle();
        GameEvents.Close();

        var events = Events();
        var told = events.Where(e => e.Kind != GameEvents.State).Select(e => e.Kind + " " + e.Name).ToList();
        int I(string what) => told.IndexOf(what) is int i and >= 0 ? i : throw new Xunit.Sdk.XunitException($"no '{what}' in {string.Join(", ", told)}");
        Assert.True(I("shown HomeUI") < I("pressed StartButton"));
        Assert.True(I("pressed StartButton") < I("started ") && I("started ") < I("hidden HomeUI") && I("hidden HomeUI") < I("shown GameUI"));
        Assert.True(I("shown GameUI") < I("booked ") && I("booked ") < I("shown GameOverUI"));
        Assert.True(I("shown GameOverUI") < I("pressed homeButton") && I("pressed homeButton") < I("hidden GameOverUI"));
        Assert.Equal(1, events.Single(e => e.Kind == GameEvents.Booked).Value);
        // The game's own states, one line each as they are entered.
        var states = events.Where(e => e.Kind == GameEvents.State).Select(e => e.Name).ToList();
        Assert.Equal(["PreRun", "StickBeginStreth"], states.Take(2));
        Assert.Contains("PlayerDead", states);

        // The game-over screen springs in: it is told shown only when its card is at rest, and
        // the veil of the cut from the HUD has gone.
        long hudHidden = events.First(e => e.Kind == GameEvents.Hidden && e.Name == "GameUI").Frame;
        long overShown = events.First(e => e.Kind == GameEvents.Shown && e.Name == "GameOverUI").Frame;
        Assert.True(overShown - hudHidden >= 10, $"the game-over screen was told shown {overShown - hudHidden} frames after the HUD went");
    }

    // A game started by code (a bot, a replay) has no press whose gesture holds the next screen
    // back: the cut's veil alone does, and a test clicking then would click through it.
    [Fact]
    public void AScreenIsToldShownOnlyOnceTheCutsVeilHasGone()
    {
        Assert.True(GameEvents.Open(file));
        var f = ScreenFixture.Load(coins: 0);
        f.Settle();
        GameObject veil = f.Ui.Transform.Find("Veil")!.GameObject;
        f.StartGame();
        int veiled = 0;
        bool told = false;
        for (int i = 0; i < 90 && !told; i++)
        {
            told = Events().Any(e => e.Kind == GameEvents.Shown && e.Name == "GameUI");
            Assert.False(told && veil.ActiveInHierarchy, "the HUD was told shown under the veil");
            if (veil.ActiveInHierarchy) veiled++;
            f.Host.Step();
        }
        Assert.True(told, "the HUD was never told shown");
        Assert.True(veiled >= 10, $"the veil was up for {veiled} frames only");
    }

    private bool Told(string kind, string name) => Events().Any(e => e.Kind == kind && e.Name == name);

    // Shown means a click there takes: a popup opened by a click is told shown only once a
    // second click is no longer the first one's gesture, and that click then closes it.
    [Fact]
    public void APopupOpenedByAClickIsToldShownWhenAClickOnItTakes()
    {
        Assert.True(GameEvents.Open(file));
        ShopFixture f = ShopFixture.Load(Shop.Heroes, () => PlayerInfo.Instance.Coin = 999);
        f.Open();
        f.Click(f.Row("Santa").Buy);
        Assert.True(f.Popup.ActiveSelf);
        Assert.True(f.Host.StepUntil(() => Told(GameEvents.Shown, "DialogPopup"), 120), "the popup was never told shown");

        Button close = f.Popup.GetComponent<DialogPopup>()!.closeButton!;
        f.World.Pointer.MoveTo(UiScreenPoint.Centre(close.GetComponent<RectTransform>()!));
        f.World.Pointer.Press();
        f.Host.Step();
        f.World.Pointer.Release();
        f.Host.Step();
        Assert.False(f.Popup.ActiveSelf, "the click on the popup told shown was swallowed");
    }

    // A card that opens under a held press arms only once it is let go, and only then is it told shown.
    [Fact]
    public void AGameOverScreenOpenedUnderAHeldPressIsToldShownOnceItIsLetGo()
    {
        Assert.True(GameEvents.Open(file));
        var f = ScreenFixture.Load(coins: 0);
        f.Settle();
        f.StartGame();
        Assert.True(f.Host.StepUntil(() => f.Up.currentPlayState == PlayState.StickBeginStreth, 2000));
        Transform next = f.Up.NextFloor!.Transform;
        f.Play.DropStick(f.Play.FramesToReach(next.Position.X - 0.5f * next.LocalScale.X - 0.2f));
        // The player presses again while the hero falls, away from every button, and holds on.
        World w = f.Play.World;
        w.Pointer.MoveTo(new Vector2(-100, -100));
        w.Pointer.Press();
        Assert.True(f.Host.StepUntil(() => f.Ui.overUI!.ActiveSelf, 2000), "no game-over screen");
        f.Host.Step(60);
        Assert.False(Told(GameEvents.Shown, "GameOverUI"), "told shown with its buttons still unarmed");

        // Letting go ends a gesture made while the screen changed: a click is its own again after the double-click time.
        w.Pointer.Release();
        Assert.True(f.Host.StepUntil(() => Told(GameEvents.Shown, "GameOverUI"), 40), "not told shown once let go");
    }

    // Told shown, the screen looks as it will stay: the new-best ribbon springs longer than the
    // card (whose end arms the buttons), and has landed too.
    [Fact]
    public void AGameOverScreenIsToldShownOnceEverythingOnItHasSprungIn()
    {
        Assert.True(GameEvents.Open(file));
        var f = ScreenFixture.Load(coins: 0, best: 0);
        f.Settle();
        f.StartGame();
        f.Score(1);
        Transform next = f.Up.NextFloor!.Transform;
        f.Play.DropStick(f.Play.FramesToReach(next.Position.X - 0.5f * next.LocalScale.X - 0.2f));
        Assert.True(f.Host.StepUntil(() => Told(GameEvents.Shown, "GameOverUI"), 600), "the game-over screen was never told shown");

        List<UIPop> springs = f.Ui.overUI!.GetComponentsInChildren<UIPop>();
        Assert.Contains(springs, p => p.GameObject.Name.Contains("Ribbon", StringComparison.OrdinalIgnoreCase) || p.duration > 0.4f);
        Vector3[] told = springs.Select(p => p.Transform.LocalScale).ToArray();
        f.Host.Step(60);
        Assert.Equal(told, springs.Select(p => p.Transform.LocalScale).ToArray());
    }

    // The pointer comes to rest on a shop's back button as the cut's veil is about to lift: the
    // button's hover swing outlasts the veil, and the shop is told shown once it has ended.
    [Fact]
    public void AShopIsToldShownOnceTheButtonUnderThePointerHasStoppedMoving()
    {
        Assert.True(GameEvents.Open(file));
        ShopFixture f = ShopFixture.Load(Shop.Heroes);
        f.Play.Click(f.Home.heroesButton!);
        f.Host.Step(18);
        Assert.False(Told(GameEvents.Shown, "HeroesUI"), "told shown under the veil");
        Transform back = f.Back.Transform;
        f.World.Pointer.MoveTo(UiScreenPoint.Centre(back.GameObject.GetComponent<RectTransform>()!));
        Assert.True(f.Host.StepUntil(() => Told(GameEvents.Shown, "HeroesUI"), 120), "the shop was never told shown");
        (Vector3, Vector3) told = (back.LocalScale, back.LocalPosition);
        f.Host.Step(30);
        Assert.Equal(told, (back.LocalScale, back.LocalPosition));
    }

    [Fact]
    public void WithTheStreamClosedNothingIsWrittenAndANameIsWrittenAsJson()
    {
        Assert.True(GameEvents.Open(file));
        TestWorld.Create();
        GameEvents.Emit(GameEvents.Pressed, "odd \"name\"\\\n", 7);
        GameEvents.Close();
        GameEvents.Emit(GameEvents.Pressed, "after");
        var e = Assert.Single(Events());
        Assert.Equal((GameEvents.Pressed, "odd \"name\"\\\n", 7L), (e.Kind, e.Name, e.Value));
    }

    [Fact]
    public void AWorldKeptOutOfTheHostsLogIsKeptOutOfTheStreamButTheHostsOwnEventsGoOn()
    {
        Assert.True(GameEvents.Open(file));
        // A replay watched over the game books its own game: not the player's.
        World watched = TestWorld.Create();
        watched.LogsToHost = false;
        GameEvents.Emit(GameEvents.Booked, null, 1);
        GameEvents.EmitFromHost(GameEvents.Frame, "drawn", 1);
        watched.LogsToHost = true;
        GameEvents.Emit(GameEvents.Booked, null, 2);
        GameEvents.Close();
        Assert.Equal([(GameEvents.Frame, "drawn", 1L), (GameEvents.Booked, null, 2L)], Events().Select(e => (e.Kind, e.Name, e.Value)));
    }
}
