using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>The templates the pools are filled from: a platform and a coin.</summary>
public static class PlayTemplates
{
    public const string PlatformPath = "Templates/Platform";
    public const string CoinPath = "Templates/Coin";

    /// <summary>Platform root: a unit box, scaled to size (width, 2 tall, 0.235 deep).</summary>
    public static readonly Vector3 PlatformScale = new(0.5f, 2f, 0.235f);

    public static void Register(ResourceRegistry resources)
    {
        resources.RegisterTemplate(PlatformPath, BuildPlatform);
        resources.RegisterTemplate(CoinPath, BuildCoin);
    }

    public static GameObject BuildPlatform(Transform? parent)
    {
        var root = new GameObject("Platform", parent) { Tag = "Ground" };
        root.Transform.LocalScale = PlatformScale;
        root.AddComponent(new BoxRenderer { Color = Palette.PillarBottom, TopColor = Palette.Pillar, SortingOrder = 0 });
        root.AddComponent(new Collider { Size = Vector3.One, IsTrigger = true });

        // The next stick stands on the top of the edge that faces the next platform.
        var fe2 = new GameObject("fe2", root.Transform);
        fe2.Transform.LocalPosition = new Vector3(0.5f, 0.5f, 0f);

        // A lighter rim along the top face, so the edge reads against a dark sky.
        var rim = new GameObject("rim", root.Transform);
        rim.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        rim.AddComponent(new BoxRenderer { Color = Palette.PillarTop, Center = new Vector3(0f, -0.006f, 0f), Size = new Vector3(1f, 0.012f, 1f), SortingOrder = 1 });

        // A narrow zone in the middle of the top; it scales with the platform.
        var red = new GameObject("red", root.Transform) { Tag = "Red" };
        red.Transform.LocalPosition = new Vector3(0f, 0.5f, -0.01f);
        var zone = new Vector3(0.2f, 0.03f, 1f);
        var zoneCentre = new Vector3(0f, -0.015f, 0f);
        var zoneBox = red.AddComponent(new BoxRenderer { Color = Palette.RedZone, Center = zoneCentre, Size = zone, SortingOrder = 1 });
        red.AddComponent(new Collider { Center = zoneCentre, Size = zone, IsTrigger = true });
        // A perfect hit's glow: a band of light on the top edge that spreads and fades; hidden until then.
        var glow = new GameObject("glow", red.Transform);
        BoxRenderer glowBox = glow.AddComponent(new BoxRenderer { Color = Palette.PerfectGlow, Size = new Vector3(0.3f, 0.06f, 1f), SortingOrder = 2 });
        glow.SetActive(false);
        red.AddComponent(new ZoneFlash { zone = zoneBox, glow = glowBox, rest = Palette.RedZone, hot = Palette.PerfectHot });

        Floor floor = root.AddComponent<Floor>();
        floor.fe2 = fe2;
        floor.red = red;
        return root;
    }

    /// <summary>Spin and bob of a hanging coin: a turn every two seconds, a slow rise and fall of 0.12.</summary>
    public const float CoinSpin = 180f;
    public const float CoinBob = 0.12f;
    public const float CoinBobHeight = 0.12f;

    public static GameObject BuildCoin(Transform? parent)
    {
        var root = new GameObject("Coin", parent);
        // The coin is a flat face; turning the object about its up axis shows it spinning.
        var bean = new GameObject("beanNormal", root.Transform);
        bean.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        bean.AddComponent(new SpriteRenderer { Sprite = CoinArt.Coin, SortingOrder = 5 });
        root.AddComponent(new Coin { rotaSpeed = CoinSpin, jumpSpeed = CoinBob, jumpHight = CoinBobHeight, beanNormal = bean, center = bean });
        return root;
    }
}
