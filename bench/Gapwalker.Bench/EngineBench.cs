using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Bench;

/// <summary>
/// The engine's own frame step, without the game: a few hundred objects under turning,
/// stretched parents, each with a box collider (some triggers that sweep through the others
/// and part again), per-frame and after-frame moments, timed routines, delayed calls and preference reads.
/// Time and bytes allocated per frame in steady state.
/// </summary>
public class EngineBench
{
    public const int Groups = 12;
    public const int PerGroup = 24;

    private sealed class Spin : Component
    {
        public float Speed;
        public override void Update() => Transform.Rotate(Vector3.UnitZ, Speed * Time.DeltaTime * 60f);
    }

    private sealed class Drift : Component
    {
        public float Phase;
        public Vector3 Home;
        public Vector3 Seen;

        public override void Update()
        {
            float t = Time.GameTime + Phase;
            Transform.LocalPosition = Home + new Vector3(MathF.Sin(t) * 0.3f, MathF.Cos(t * 0.7f) * 0.3f, 0);
        }

        // Reads the world pose after the moves, as a follow camera would.
        public override void LateUpdate() => Seen = Transform.Position;
    }

    private sealed class Sweeper : Component
    {
        public float From, To, Speed;
        public int Contacts;
        private float x;
        private float direction = 1f;

        public override void Start() => x = From;

        public override void Update()
        {
            x += direction * Speed * Time.DeltaTime;
            if (x > To) direction = -1f;
            else if (x < From) direction = 1f;
            Transform.Position = new Vector3(x, Transform.Position.Y, 0);
        }

        public override void OnTriggerEnter(Collider other) => Contacts++;
    }

    private sealed class Ticker : Component
    {
        private static readonly WaitForSeconds Tenth = new(0.1f);
        public int Ticks, Frames, Calls;

        public override void Start()
        {
            StartCoroutine(EveryTenth());
            StartCoroutine(EveryFrame());
            Invoke(nameof(Again), 0.25f);
        }

        private IEnumerator EveryTenth()
        {
            while (true)
            {
                yield return Tenth;
                Ticks++;
            }
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                Frames++;
            }
        }

        // A delayed call that books itself again, like a blinking label or a periodic check.
        private void Again()
        {
            Calls++;
            Invoke(nameof(Again), 0.25f);
        }
    }

    // Reads the preference store every frame, as coin labels do.
    private sealed class CoinReader : Component
    {
        public int Seen;
        public override void Update() => Seen = Prefs.GetInt("Coin") + Prefs.GetString("Hero").Length + (Prefs.HasKey("Best") ? 1 : 0);
    }

    /// <summary>Builds the scene into the current world; returns the sweepers (to report their contacts).</summary>
    private static List<Sweeper> BuildScene(World w)
    {
        var sweepers = new List<Sweeper>();
        w.Build(() =>
        {
            for (int g = 0; g < Groups; g++)
            {
                var group = new GameObject("Group" + g);
                group.Transform.Position = new Vector3(g * 4f, 0, 0);
                group.Transform.LocalScale = new Vector3(1.2f, 0.8f, 1f);
                group.AddComponent(new Spin { Speed = 0.2f + g * 0.05f });
                group.AddComponent<CoinReader>();
                for (int i = 0; i < PerGroup; i++)
                {
                    var o = new GameObject($"Item{g}.{i}", group.Transform);
                    var home = new Vector3((i % 6) * 0.6f - 1.5f, (i / 6) * 0.6f - 1f, 0);
                    o.Transform.LocalPosition = home;
                    o.AddComponent(new Drift { Phase = i * 0.37f, Home = home });
                    Collider c = o.AddComponent<Collider>();
                    c.Size = new Vector3(0.3f, 0.3f, 1f);
                    c.IsTrigger = false;
                    if (i % 3 == 0) o.AddComponent<Ticker>();
                }
            }
            // A few triggers that sweep along the row of groups, entering and leaving boxes.
            for (int s = 0; s < 8; s++)
            {
                var o = new GameObject("Sweeper" + s) { Tag = "Stick" };
                o.Transform.Position = new Vector3(0, -1.2f + s * 0.35f, 0);
                Collider c = o.AddComponent<Collider>();
                c.Size = new Vector3(0.2f, 0.2f, 1f);
                sweepers.Add(o.AddComponent(new Sweeper { From = -2f, To = Groups * 4f, Speed = 3f + s }));
            }
        });
        return sweepers;
    }

    private const int Frames = 1000;
    private HeadlessHost host = null!;
    private List<Sweeper> sweepers = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToStandardError = false;
        World w = GameBoot.Prepare(new LaunchOptions { Seed = 1 }).World;
        Prefs.SetInt("Coin", 120);
        Prefs.SetString("Hero", "Jack");
        sweepers = BuildScene(w);
        host = new HeadlessHost();
        // List capacities and first-use caches settle before measuring.
        host.Step(3000);
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "one frame")]
    public void Frame() => host.Step(Frames);

    [GlobalCleanup]
    public void Report()
    {
        World w = World.Current;
        int contacts = 0;
        foreach (Sweeper s in sweepers) contacts += s.Contacts;
        Console.WriteLine($"// {w.ObjectCount()} objects, {Groups * PerGroup + sweepers.Count} colliders ({sweepers.Count} triggers), " +
            $"{w.Scheduler.RunningRoutines} routines, {w.Scheduler.PendingCalls} delayed calls; {contacts} trigger contacts; component errors {w.ExceptionCount}");
    }
}
