/*
 * Buys a hero and a scene with real mouse clicks in the running game, then judges the result by
 * the saved preferences, the log and the screenshots. Measure first builds the same scene headless
 * inside the test process and reads the pixel positions of the controls and the hero. Those
 * positions are written into a shell script that drives the window, and they serve again
 * afterwards to choose which pixels of the screenshots to examine. Preferences, log, events and
 * pictures share one temporary folder, which Dispose deletes.
 */
using System.Numerics;
using System.Text.Json;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Desktop.Tests;

/// <summary>Both shops in the real window: bought with the mouse, seen on the platform and over the shop.</summary>
[Collection(WorldCollection.Name)]
public class ShopWindowTests : IDisposable
{
    /// <summary>
    /// The headless world, the camera arithmetic and the window's --size all use this pair, so a
    /// measured position is also a window pixel.
    /// </summary>
    private const int Width = 540, Height = 960;
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-shops-").FullName;

    /// <summary>
    /// A folder that can't be deleted because of an IOException is left behind rather than failing
    /// the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Where the controls the script clicks sit in a 540×960 window, read from the scene's own layout.</summary>
    private sealed record Spots(Vector2 Heroes, Vector2 Scenes, Vector2 Start, Vector2 SantaBuy, Vector2 Back, Vector2 SnowBuy, Vector2 List, Vector2 DesertBuyAtEnd, Vector2 PopupCoin, Vector2 PopupHint, Vector2 Hero, Vector2 HeroInPlay);

    /// <summary>
    /// Screens are switched on and off directly instead of through clicks, and frames are stepped
    /// before each reading so that it is taken from the screen as laid out then.
    /// </summary>
    private static Spots Measure()
    {
        World w = TestWorld.Create(size: (Width, Height));
        Assert.True(GameScenes.Load(w, GameScenes.Default));
        var host = new HeadlessHost();
        host.Step(2);
        // A missing control throws here, before any window is opened, instead of sending the
        // script to a wrong spot.
        static Vector2 At(Component? c) => UiScreenPoint.Centre(c!.GameObject.GetComponent<RectTransform>()!);
        UIManager ui = UIManager.Instance;
        HomeUI home = ui.homeUI!.GetComponent<HomeUI>()!;
        Vector2 heroes = At(home.heroesButton), scenes = At(home.scenesButton), start = At(home.startButton);

        ui.homeUI.SetActive(false);
        ui.heroesUI!.SetActive(true);
        host.Step(3);
        HeroesUI shop = ui.heroesUI.GetComponent<HeroesUI>()!;
        Vector2 santa = At(shop.GetCurrentHero(HeroType.Santa)!.buyButton), back = At(shop.backButton);

        ui.heroesUI.SetActive(false);
        ui.senceUI!.SetActive(true);
        host.Step(3);
        SenceUI scenesShop = ui.senceUI.GetComponent<SenceUI>()!;
        // Read before the list is scrolled, because the script buys Snow with the list still at
        // its start.
        Vector2 snow = At(scenesShop.GetCurrentScene(SceneType.Snow)!.buyButton);
        ScrollRect list = ui.senceUI.GetComponentInChildren<ScrollRect>()!;
        Vector2 view = At(list.Viewport);
        // Zero is the end of the list, where the script's 30 wheel notches also take it, so
        // Desert's button is measured where it will be clicked.
        list.NormalizedPosition = 0f;
        host.Step(2);
        Vector2 desert = At(scenesShop.GetCurrentScene(SceneType.Desert)!.buyButton);
        ui.DialogPopup!.SetActive(true);
        // The popup springs open: read its button once it has settled.
        host.Step(90);
        DialogPopup popup = ui.DialogPopup.GetComponent<DialogPopup>()!;
        Vector2 coin = At(ui.DialogPopup.Transform.Find("Card/Coin")!.GameObject.GetComponent<Image>());
        Vector2 hint = At(popup.noVideoHint!.GetComponent<RectTransform>());

        // The hero at home and in play (the camera pans, the holder stays), in window pixels.
        Vector2 hero = HeroOnScreen();
        // The hero's home position has to be read before this moves the camera; the second
        // HeroOnScreen call, in the return below, then gives the position in play.
        Up.Instance.SetCameraPostion(Up.Instance.startVt);
        return new Spots(heroes, scenes, start, santa, back, snow, view, desert, coin, hint, hero, HeroOnScreen());
    }

    /// <summary>
    /// Projects the player's holder through the orthographic camera by hand, taking the camera's
    /// view offset into account.
    /// </summary>
    private static Vector2 HeroOnScreen()
    {
        Camera cam = Up.Instance.mainCamera.GetComponent<Camera>()!;
        Vector3 holder = Up.Instance.player.Transform.Position;
        Vector3 eye = cam.Transform.Position;
        // The orthographic size is half the visible height in world units: a size of 5 would give
        // 960 / 10 = 96 pixels per unit.
        float perUnit = Height / (2f * cam.OrthographicSize);
        // Y is subtracted because world height grows upwards and window rows grow downwards: at 96
        // pixels per unit, a holder one unit above the view's centre lands on row 480 - 96 = 384.
        return new Vector2(Width / 2f + (holder.X - eye.X - cam.ViewOffset.X) * perUnit,
            Height / 2f - (holder.Y - eye.Y - cam.ViewOffset.Y) * perUnit);
    }

    [WindowFact(Xdotool = true)]
    public void SantaAndTheSnowSceneAreBoughtWithTheMouseAndTheDesertIsShortOfCoins()
    {
        Spots s = Measure();
        // The 1200 coins pay for Santa and Snow exactly, which leaves nothing for the Desert and
        // so brings up the popup.
        File.WriteAllText(Path.Combine(temp, "preferences.json"), """{"ints":{"coin":1200},"strings":{}}""");
        // Gives two whole numbers parted by a space, which the shell splits into the $1 and $2 of
        // click.
        static string Xy(Vector2 p) => $"{(int)MathF.Round(p.X)} {(int)MathF.Round(p.Y)}";
        // With two dollar signs only doubled braces interpolate, so the shell functions keep their
        // single ones. Each mark stands before the action whose save is awaited, so that
        // next_event is met by that save and not by an earlier one. The number after a shown event
        // tells which showing is meant: HomeUI 2 is the return from the hero shop, HomeUI 3 the
        // one after the game over.
        string script = $$"""
            set -u
            P='{{temp}}'
            # A click: the pointer moves, the game sees it there for two frames, then the button.
            click() { xdotool mousemove --window "$W" $1 $2; wait_frames 2; xdotool click 1; }
            # F12 writes screenshot-<time>.png into the profile; it is renamed to say what it shows.
            shot() { mark saved screenshot; xdotool key --window "$W" F12; next_event saved screenshot
                     mv "$(ls -t "$P"/screenshot-*.png | head -1)" "$P/$1.png"; }
            "$GAME" --profile "$P" --seed 7 --size {{Width}}x{{Height}} 2>"$P/err" &
            pid=$!
            W=$(timeout 60 xdotool search --sync --name '^Gapwalker$' | head -1)
            wait_event shown HomeUI
            shot home-jack
            click {{Xy(s.Heroes)}}
            wait_event shown HeroesUI
            mark saved preferences.json
            click {{Xy(s.SantaBuy)}}
            next_event saved preferences.json
            wait_frames 2
            shot shop-santa
            # The buy button went away with the purchase, so a press within the double-click
            # time of it, wherever it lands, still belongs to that click.
            wait_game_time 0.5
            click {{Xy(s.Back)}}
            wait_event shown HomeUI 2
            shot home-santa
            click {{Xy(s.Start)}}
            wait_event shown GameUI
            # The camera's glide to the first platform, as the game counts time.
            wait_game_time 2.5
            shot play-santa
            # A click drops a stick of no length: the hero falls and, with no score, the game is over.
            xdotool mousemove --window "$W" 270 300; wait_frames 2; xdotool click 1
            wait_event booked
            wait_event shown GameOverUI
            xdotool key --window "$W" Escape
            wait_event shown HomeUI 3
            click {{Xy(s.Scenes)}}
            wait_event shown SenceUI
            mark saved preferences.json
            click {{Xy(s.SnowBuy)}}
            next_event saved preferences.json
            wait_frames 2
            shot shop-snow
            xdotool mousemove --window "$W" {{Xy(s.List)}}; wait_frames 2
            xdotool click --repeat 30 --delay 20 5
            # The list runs on a little after the wheel stops.
            wait_game_time 0.8
            click {{Xy(s.DesertBuyAtEnd)}}
            wait_event shown DialogPopup
            shot shop-nocoins
            kill $pid; wait $pid
            exit 0
            """;
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script, Path.Combine(temp, "events"));
        // Read before the exit code is checked so that a failure message can carry it; the file
        // may not exist if the game never got going.
        string log = File.Exists(Path.Combine(temp, "gapwalker.log")) ? File.ReadAllText(Path.Combine(temp, "gapwalker.log")) : "(no log)";
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode})\n{r.StdErr}\n{log}");

        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(temp, "preferences.json")));
        JsonElement ints = prefs.RootElement.GetProperty("ints");
        Assert.Equal(0, ints.GetProperty("coin").GetInt32());
        Assert.Equal(1, ints.GetProperty("heroSanta").GetInt32());
        Assert.Equal(1, ints.GetProperty("sceneSnow").GetInt32());
        // An unbought scene has no key at all, so its absence is checked, not a zero.
        Assert.False(ints.TryGetProperty("sceneDesert", out _), "the desert was bought without the coins");
        Assert.Equal("Santa", prefs.RootElement.GetProperty("strings").GetProperty("CurrentHero").GetString());
        // The screens' own lines, each once.
        foreach (string line in new[] { "OnHeroesButtonClick click `11111", "OnbackButtonClick click `11111", "homeButtome click `11111", "OnScenesButtonClick click `11111" })
            Assert.Equal(1, Count(log, line));

        // Santa's red coat at the holder replaces Jack's black figure, at home and on the platform in play.
        int jack = Red(Shot("home-jack"), s.Hero, 60);
        int santa = Red(Shot("home-santa"), s.Hero, 60);
        // Jack's red headband shows the box is on the hero; Santa's coat is several times as much red.
        Assert.True(jack > 20 && santa > 2 * jack, $"red around the hero: {jack} with Jack, {santa} after buying Santa");
        // The camera has panned by now, hence the second position. The count is still held against
        // Jack at home, as no picture shows him in play.
        int inPlay = Red(Shot("play-santa"), s.HeroInPlay, 60);
        Assert.True(inPlay > 2 * jack, $"red around the hero in play: {inPlay}, Jack at home: {jack}");

        // The popup's gold coin shows undimmed over the dimmed shop; without an SDK there is no
        // green video button under its line, which then promises nothing.
        PngReader popup = Shot("shop-nocoins");
        (byte R, byte G, byte B) c = Pixel(popup, s.PopupCoin);
        Assert.True(c.R > 200 && c.G > 140 && c.R > c.B + 80, $"no not-enough-coins popup: {c}");
        // Samples 40 points straight down from the line's centre, at offsets 0 to 156.
        for (int dy = 0; dy < 160; dy += 4)
        {
            (byte R, byte G, byte B) v = Pixel(popup, s.PopupHint + new Vector2(0, dy));
            Assert.False(v.G > 150 && v.G > v.R + 40 && v.G > v.B + 20, $"a video button under the popup's line at +{dy}: {v}");
        }
    }

    private PngReader Shot(string name) => PngReader.Read(Path.Combine(temp, name + ".png"));

    /// <summary>
    /// Counts lines that contain the text, so two occurrences on one line count once.
    /// </summary>
    private static int Count(string text, string line) => text.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));

    private static (byte R, byte G, byte B) Pixel(PngReader png, Vector2 at)
    {
        // Pixels lie row by row, four bytes each: (270, 130) in a picture 540 wide starts at byte
        // (130 * 540 + 270) * 4 = 281880. The point must lie inside the picture.
        int i = ((int)at.Y * png.Width + (int)at.X) * 4;
        return (png.Pixels[i], png.Pixels[i + 1], png.Pixels[i + 2]);
    }

    /// <summary>Strong red pixels within a square around a point.</summary>
    private static int Red(PngReader png, Vector2 centre, int half)
    {
        int n = 0;
        // The square is clipped to the picture, and its right and lower edges are excluded: a half
        // of 60 covers at most 120 by 120 pixels.
        for (int y = Math.Max(0, (int)centre.Y - half); y < Math.Min(png.Height, (int)centre.Y + half); y++)
            for (int x = Math.Max(0, (int)centre.X - half); x < Math.Min(png.Width, (int)centre.X + half); x++)
            {
                int i = (y * png.Width + x) * 4;
                byte r = png.Pixels[i], g = png.Pixels[i + 1], b = png.Pixels[i + 2];
                // Green and blue must be low as well, so (200, 40, 30) counts while white or an
                // orange such as (230, 120, 40) does not.
                if (r > 170 && g < 80 && b < 80) n++;
            }
        return n;
    }
}
