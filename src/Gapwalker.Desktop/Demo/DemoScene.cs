/*
 * Builds a small scene whose picture and sound are computed in code, so it loads no asset files.
 * Build creates the objects in one callback, with Pillar, MakeFace and MakeBlip making the more
 * involved parts. From then on two components carry the scene: DemoSpinner turns the box and
 * answers the pointer with colour, sound and log lines, and DemoSparkStarter sets off the
 * particles. Both look up their partners on their own object, so Build has to put them side by
 * side.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Desktop;

/// <summary>
/// The host's own scene, shown until the game's scene exists: a sky, two pillars, a sprite made
/// in code, a turning box that lights up while the pointer is held, and sparks.
/// </summary>
public static class DemoScene
{
    public const string Title = "Gapwalker";
    public const string Subtitle = "demo scene: hold the mouse or Space";

    public static void Build(World world)
    {
        world.Build(() =>
        {
            var cam = new GameObject("Main Camera");
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            Camera camera = cam.AddComponent<Camera>();
            camera.OrthographicSize = 8f;
            camera.ClearColor = Color.Hex("#10131f");

            var sky = new GameObject("Sky");
            sky.Transform.LocalPosition = new Vector3(0, 0, 5);
            BoxRenderer skyBox = sky.AddComponent<BoxRenderer>();
            skyBox.Size = new Vector3(9f, 16f, 0);
            skyBox.Color = Color.Hex("#f2a65a");
            skyBox.TopColor = Color.Hex("#3a4f8c");
            skyBox.SortingOrder = -10;

            Pillar("Left Pillar", -3f, 2.4f);
            Pillar("Right Pillar", 2.6f, 1.6f);

            var hero = new GameObject("Demo Sprite");
            // Shares its x with the left pillar and its y with the pillars' upper edge, so the
            // sprite stands on the left one.
            hero.Transform.LocalPosition = new Vector3(-3f, -2.4f, 0);
            SpriteRenderer sr = hero.AddComponent<SpriteRenderer>();
            sr.Sprite = new Sprite(MakeFace(), pivot: new Vector2(0.5f, 0f), pixelsPerUnit: 48f);
            sr.SortingOrder = 5;

            var box = new GameObject("Turning Box");
            box.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
            BoxRenderer br = box.AddComponent<BoxRenderer>();
            br.Size = new Vector3(2f, 2f, 0);
            br.Color = Color.Hex("#2ec4b6");
            br.TopColor = Color.Hex("#cbf3f0");
            br.SortingOrder = 3;
            box.AddComponent<DemoSpinner>();
            box.AddComponent<AudioSource>().Clip = MakeBlip();

            var sparks = new GameObject("Sparks");
            sparks.Transform.SetParent(box.Transform, false);
            ParticleEffect fx = sparks.AddComponent<ParticleEffect>();
            fx.BurstCount = 20;
            fx.EmissionRate = 30;
            fx.Lifetime = 0.8f;
            fx.StartSize = 0.25f;
            fx.SpeedMin = 1f;
            fx.SpeedMax = 3f;
            sparks.AddComponent<DemoSparkStarter>();
        });
    }

    private static void Pillar(string name, float x, float width)
    {
        var o = new GameObject(name);
        o.Transform.LocalPosition = new Vector3(x, -2.4f, 0);
        BoxRenderer b = o.AddComponent<BoxRenderer>();
        // A height of 6 centred on -3 spans local y -6 to 0, so the object's position is the
        // pillar's upper edge. The mark works the same way: 0.16 centred on -0.08 lies just under
        // that edge.
        b.Center = new Vector3(0, -3f, 0);
        b.Size = new Vector3(width, 6f, 0);
        b.Color = Color.Hex("#0b0b12");
        b.TopColor = Color.Hex("#23233a");
        var red = new GameObject(name + " Mark", o.Transform);
        BoxRenderer r = red.AddComponent<BoxRenderer>();
        r.Center = new Vector3(0, -0.08f, 0);
        r.Size = new Vector3(0.3f, 0.16f, 0);
        r.Color = Color.Hex("#e63946");
        r.SortingOrder = 1;
    }

    /// <summary>A short falling blip with a soft end, made in code.</summary>
    internal static AudioClip MakeBlip()
    {
        const int rate = 22050;
        // Integer division gives 2756 samples, about an eighth of a second.
        var samples = new float[rate / 8];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)samples.Length;
            // The pitch falls from 880 towards 440 Hz. The phase is summed step by step, because
            // multiplying the changing frequency by the elapsed time would sweep the pitch down to
            // 0 Hz instead.
            phase += 2 * Math.PI * (880 - 440 * t) / rate;
            // The squared fade takes the peak from 0.4 through 0.1 at the halfway point to nearly
            // 0 at the last sample, so the clip does not end in a click.
            samples[i] = (float)Math.Sin(phase) * 0.4f * (1 - t) * (1 - t);
        }
        return new AudioClip("demo-blip", samples, rate);
    }

    /// <summary>A round face with eyes and a headband, 48x64 pixels.</summary>
    internal static Texture MakeFace()
    {
        const int w = 48, h = 64;
        var px = new byte[w * h * 4];
        void Put(int x, int y, Color c)
        {
            int i = (y * w + x) * 4;
            px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = (byte)(c.A * 255);
        }
        Color skin = Color.Hex("#ffd6a5"), body = Color.Hex("#1d3557"), band = Color.Hex("#e63946"), eye = Color.Hex("#111111");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = x - 23.5f, dy = y - 20f;
                if (dx * dx + dy * dy < 17f * 17f)
                {
                    bool isBand = y is >= 8 and < 13;
                    bool isEye = (Math.Abs(x - 17) < 3 || Math.Abs(x - 31) < 3) && Math.Abs(y - 21) < 3;
                    Put(x, y, isBand ? band : isEye ? eye : skin);
                }
                else if (y >= 36 && Math.Abs(dx) < 14 - (y - 36) * 0.1f)
                {
                    // The body tapers by a tenth of a pixel a row: its half width is 14 at row 36
                    // and 11.3 at row 63. Pixels in neither shape keep their zero bytes and so
                    // stay transparent.
                    Put(x, y, body);
                }
            }
        return new Texture(w, h, px) { Smooth = false };
    }
}

/// <summary>Turns its object and lights it while the pointer is held.</summary>
public sealed class DemoSpinner : Component
{
    /// <summary>
    /// Matches the colour Build gives the box, so nothing changes visibly until the pointer is
    /// held.
    /// </summary>
    private static readonly Color Idle = Color.Hex("#2ec4b6");
    private static readonly Color Lit = Color.Hex("#ffbe0b");
    private BoxRenderer? box;
    public float DegreesPerSecond { get; set; } = 90f;

    public override void Start() => box = GetComponent<BoxRenderer>();

    public override void Update()
    {
        // Scaled by the frame time so the speed does not depend on the frame rate: 90 degrees a
        // second is a full turn in 4 seconds.
        Transform.Rotate(Vector3.UnitZ, DegreesPerSecond * Time.DeltaTime);
        // Logged so that a test driving the window can tell its clicks arrived.
        if (Input.PointerPressed)
        {
            Log.Info("Demo: pointer pressed");
            GetComponent<AudioSource>()?.Play();
        }
        if (Input.PointerReleased) Log.Info("Demo: pointer released");
        if (box is not null) box.Color = Input.PointerHeld ? Lit : Idle;
    }
}

/// <summary>Starts the sparks once the scene runs.</summary>
public sealed class DemoSparkStarter : Component
{
    /// <summary>
    /// Build sets the effect's burst, rate and sizes before it adds this component, so they are in
    /// place when the effect plays.
    /// </summary>
    public override void Start() => GetComponent<ParticleEffect>()?.Play();
}
