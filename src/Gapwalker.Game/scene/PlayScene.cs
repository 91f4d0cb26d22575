using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>
/// The play scene: camera, stick (the controller), hero, the starting platform, the pools with
/// their templates, the sounds and the screen objects. Positions are those the controller's
/// defaults expect: camera at the home position, hero and stick on the starting platform.
/// </summary>
public static class PlayScene
{
    /// <summary>
    /// Half the visible height at 9:16 (taller windows keep the width and bottom edge and show
    /// more sky above). With the camera positions the controller uses, the hero stands
    /// in the middle at home and about a quarter in from the left in play, and the next
    /// platform (up to 2.15 units beyond the hero) stays well inside the right edge.
    /// </summary>
    public const float ViewSize = 3.6f;

    /// <summary>Lowers the view below the camera's position so the pillar bottoms (at -3.42) just pass the bottom edge.</summary>
    public static readonly Vector2 ViewOffset = new(0f, -1.38f);

    public static void Build(World world)
    {
        PlayTemplates.Register(world.Resources);
        // Every run of the scene is kept as a replay, the player's best at least.
        Replays.Runs.Of(world);

        var ups = new Up();
        Vector3 home = ups.cameraHomePos;

        var camera = new GameObject("Main Camera");
        camera.Transform.Position = home;
        camera.AddComponent(new Camera { OrthographicSize = ViewSize, ViewOffset = ViewOffset, ClearColor = PlayPalette.Sky, Depth = 0 });
        camera.AddComponent<ShakeCamera>();

        BuildStartPlatform(ups);

        GameObject hero = BuildHero(ups.InitPlayerPos, ups.InitPlayerScale);
        HeroScene.Build(world, camera, hero);

        var stick = new GameObject("Stick");
        stick.Transform.Position = ups.InitGunPos;
        stick.Transform.LocalScale = ups.InitGunScale;
        // Two units long at length scale 1, pivot at the base; the trigger sits at the tip only.
        stick.AddComponent(new BoxRenderer { Color = Palette.Stick, Center = new Vector3(0f, 1f, 0f), Size = new Vector3(1f, 2f, 1f), SortingOrder = 2 });
        stick.AddComponent(new Collider { Center = new Vector3(0f, 2f, 0f), Size = new Vector3(1f, 0.05f, 1f), IsTrigger = true });

        var templates = new GameObject("Templates");
        templates.SetActive(false);
        GameObject platformTemplate = world.Resources.Instantiate(PlayTemplates.PlatformPath, templates.Transform)!;
        GameObject coinTemplate = world.Resources.Instantiate(PlayTemplates.CoinPath, templates.Transform)!;

        var pools = new GameObject("Pools");
        pools.AddComponent(new floorPools { Ground = platformTemplate });
        pools.AddComponent(new CoinPools { Ground = coinTemplate });

        var audio = new GameObject("Audio");
        ups.GunScaleMuisc = Sound(audio, "GunScaleMuisc", SoundBank.StickGrow());
        ups.GundownMuisc = Sound(audio, "GundownMuisc", SoundBank.StickLanded());
        ups.coinAudio = Sound(audio, "coinAudio", SoundBank.Coin());
        ups.fallAudio = Sound(audio, "fallAudio", SoundBank.Fall());
        ups.newRecoreAudio = Sound(audio, "newRecoreAudio", SoundBank.NewRecord());
        ups.perfectAudio = Sound(audio, "perfectAudio", SoundBank.Perfect());

        ups.player = hero;
        ups.mainCamera = camera;
        ups.Ground = platformTemplate;
        ups.Red = platformTemplate.Transform.Find("red")?.GameObject;
        stick.AddComponent(ups);

        BuildScreens();

        LaunchOptions? options = world.Get<LaunchOptions>();
        if (options?.Autoplay == true)
            new GameObject("AutoPlayer").AddComponent(new AutoPlayer { MissRate = options.MissRate });
    }

    private static void BuildStartPlatform(Up ups)
    {
        // The scene's own platform: its right edge is where the first stick stands, and the
        // hero stands a quarter of its width right of its centre, as on every platform.
        const float width = 1.1f;
        var p = new GameObject("StartPlatform");
        p.Transform.Position = new Vector3(ups.InitGunPos.X - width / 2f, ups.fistGroundPos.Y, ups.fistGroundPos.Z);
        p.Transform.LocalScale = new Vector3(width, ups.fistGroundScale.Y, ups.fistGroundScale.Z);
        p.AddComponent(new BoxRenderer { Color = Palette.PillarBottom, TopColor = Palette.Pillar, SortingOrder = 0 });
    }

    /// <summary>The hero holder; the chosen hero's model becomes its child before the first frame.</summary>
    private static GameObject BuildHero(Vector3 position, Vector3 scale)
    {
        var hero = new GameObject("Player");
        hero.Transform.Position = position;
        hero.Transform.LocalScale = scale;
        return hero;
    }

    private static AudioSource Sound(GameObject parent, string name, AudioClip clip)
    {
        var o = new GameObject(name, parent.Transform);
        return o.AddComponent(new AudioSource { Clip = clip });
    }

    /// <summary>
    /// The screens of <see cref="ScreenTable"/> on the screens' canvas, in its order, each filled
    /// by its layout; the registry's fields are filled from the table's rows.
    /// </summary>
    private static void BuildScreens()
    {
        Transform canvas = ScreenKit.Canvas("Canvas").Transform;
        IReadOnlyList<ScreenRow> rows = ScreenTable.Rows;
        var screens = new GameObject[rows.Count];
        var ui = new UIManager();
        for (int i = 0; i < rows.Count; i++)
        {
            screens[i] = ScreenKit.Screen(rows[i].Name, canvas, rows[i].ShownAtStart);
            rows[i].Slot?.Invoke(ui, screens[i]);
        }
        canvas.GameObject.AddComponent(ui);
        GameObject veil = ScreenKit.Veil(canvas);

        var built = new Component[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            built[i] = rows[i].Build(screens[i]);
            // The same fade covers every cut between full screens, both ways: home to a game or a
            // shop and back, as the game-over screen to home or a new game.
            if (rows[i].FadesOut) screens[i].AddComponent(new UIShowOnHide { target = veil });
            // Armed as the card lands: the spring of its card is the opening.
            if (rows[i].ArmsOnOpen)
                screens[i].AddComponent(new ArmOnOpen { OpeningSeconds = screens[i].GetComponentInChildren<UIPop>(includeInactive: true)?.duration ?? 0.28f });
        }
        ScreenKeyBindings.Wire(rows, built);
        EventProbe.Watch(World.Current, screens, veil);
        // Last, so it lies over every screen, popup and the cut's veil.
        SaveNoticeLayout.Build(canvas);
        SaveNoticeLayout.BuildBrief(canvas);
    }
}
