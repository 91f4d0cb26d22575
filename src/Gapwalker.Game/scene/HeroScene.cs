using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>
/// The parts of the play scene that show the chosen hero and background: the two catalogue
/// loaders, the hero holder with its pickup sparks, and the background strip with the camera
/// that draws it behind the play.
/// </summary>
public static class HeroScene
{
    /// <summary>
    /// Where the strip's camera sits relative to the main one. Across x the layers run ahead of
    /// the hero by 0.1 per wrap; this offset keeps the view inside the strip for hundreds of wraps.
    /// Up y the landscape starts just above the pillar tops and its sky reaches the upper quarter.
    /// </summary>
    public static readonly Vector3 BackgroundCameraOffset = new(20f, 1.14f, 0f);

    public static void Build(World world, GameObject mainCamera, GameObject heroHolder)
    {
        HeroTemplates.Register(world.Resources);
        SceneTemplates.Register(world.Resources);

        var catalogues = new GameObject("Catalogues");
        new GameObject("HeroesManager", catalogues.Transform).AddComponent(new HeroesManager { heroSpriteInfo = HeroTemplates.ShopPictures() });
        new GameObject("ScenesManager", catalogues.Transform).AddComponent<ScenesManager>();

        BuildHolder(heroHolder);
        BuildBackground(mainCamera);
    }

    private static void BuildHolder(GameObject holder)
    {
        var fx = new GameObject("disableCoinFXObj", holder.Transform);
        // The middle of the figure, in the holder's units (the holder is scaled 0.2).
        fx.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        new GameObject("Sparks", fx.Transform).AddComponent(new ParticleEffect
        {
            BurstCount = 18,
            Lifetime = 0.22f,
            SpeedMin = 1.6f,
            SpeedMax = 3.2f,
            StartSize = 0.09f,
            Gravity = -3f,
            StartColor = Palette.Gold,
            EndColor = Palette.GoldDark.WithAlpha(0f),
            SortingOrder = 50,
        });
        new GameObject("Glints", fx.Transform).AddComponent(new ParticleEffect
        {
            BurstCount = 8,
            Lifetime = 0.18f,
            SpeedMin = 0.6f,
            SpeedMax = 1.6f,
            StartSize = 0.06f,
            Gravity = 0f,
            StartColor = Color.White,
            EndColor = Palette.Spark.WithAlpha(0f),
            SortingOrder = 51,
        });
        holder.AddComponent(new Player { disableCoinFXObj = fx });
    }

    private static void BuildBackground(GameObject mainCamera)
    {
        Camera main = mainCamera.GetComponent<Camera>()!;
        main.CullingMask &= ~(1 << BackgroundCamera.Layer);
        // The strip's camera paints the whole view first; the play is drawn over it.
        main.ClearColor = null;

        var strip = new GameObject("Background") { Layer = BackgroundCamera.Layer };
        var scene = new Scene();
        GameObject Layer(string name, Vector3 at, float scaleX)
        {
            var o = new GameObject(name, strip.Transform) { Layer = BackgroundCamera.Layer };
            o.Transform.LocalPosition = at;
            o.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
            o.AddComponent(new SpriteRenderer { SortingOrder = 0 });
            return o;
        }
        scene.BG1 = Layer("BG1", scene.BG1InitdPos, 1f);
        scene.BG2 = Layer("BG2", scene.BG2InitPos, -1f);
        scene.BG3 = Layer("BG3", scene.BG3InitPos, 1f);
        strip.AddComponent(scene);

        var camObj = new GameObject("BackgroundCamera") { Layer = BackgroundCamera.Layer };
        camObj.Transform.Position = mainCamera.Transform.Position + BackgroundCameraOffset;
        camObj.AddComponent(new Camera
        {
            OrthographicSize = main.OrthographicSize,
            Depth = main.Depth - 1f,
            CullingMask = 1 << BackgroundCamera.Layer,
            ClearColor = Palette.DuskSkyTop,
        });
        camObj.AddComponent(new BackgroundCamera { follow = main, offset = BackgroundCameraOffset });

        // Below the strip the picture's bottom colour goes on to the bottom of the view.
        float stripBottom = scene.BG1InitdPos.Y - 0.5f * SceneArt.PictureHeight / SceneArt.PixelsPerUnit;
        float viewBottom = camObj.Transform.Position.Y - main.OrthographicSize - 1f;
        var below = new GameObject("BelowStrip", camObj.Transform) { Layer = BackgroundCamera.Layer };
        float h = stripBottom - viewBottom + 0.02f;
        below.Transform.LocalPosition = new Vector3(0f, stripBottom + 0.01f - h / 2f - camObj.Transform.Position.Y, 10f);
        BoxRenderer fill = below.AddComponent(new BoxRenderer { Size = new Vector3(40f, h, 1f), SortingOrder = -10 });
        camObj.AddComponent(new BackgroundFill { layer = scene.BG1.GetComponent<SpriteRenderer>(), below = fill });
    }
}
