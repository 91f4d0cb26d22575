/*
 * Pins down the order of moments within one frame by having probes, frame systems, messages, a
 * routine and a delayed call all write to one shared journal. Each test builds its objects first,
 * checks or clears what building wrote, then steps the world and compares the journal with an
 * exact list. Since the order of entries is the result, an added or moved entry is a change of
 * engine behaviour.
 */
using System.Collections;
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class FrameOrderTests
{
    private sealed class EveryMoment : Probe
    {
        [MessageHandler]
        public void Ping(string arg) => Note($"Message:{arg}:pressed={Input.PointerPressed}");

        public override void Awake()
        {
            base.Awake();
            StartCoroutine(Ticks());
            Invoke(nameof(Delayed), 0f);
        }

        private IEnumerator Ticks()
        {
            // Yielding before the first note means that an entry comes only from a resume, not
            // from starting the routine in Awake.
            while (true)
            {
                yield return null;
                Note("Routine");
            }
        }

        private void Delayed() => Note("Delayed");
    }

    private sealed class Recorder(List<string> journal, FramePhase phase) : IFrameSystem
    {
        public FramePhase Phase => phase;
        public int Order => 0;
        public void Run(World world) => journal.Add("System:" + phase);
    }

    [Fact]
    public void OneFrameRunsItsMomentsInTheFixedOrder()
    {
        World world = TestWorld.Create(rethrow: true);
        var journal = new List<string>();
        // Added in the opposite order to their phases, so the expected journal holds only if the
        // phase decides when a system runs.
        world.AddSystem(new Recorder(journal, FramePhase.AfterLateUpdate));
        world.AddSystem(new Recorder(journal, FramePhase.AfterInput));
        world.Build(() =>
        {
            var a = new GameObject("A");
            a.AddComponent(new EveryMoment { Journal = journal });
            a.AddComponent<Collider>();
            var b = new GameObject("B");
            // Half a unit apart, the two colliders still touch, which the A.Trigger:B entry relies
            // on.
            b.Transform.Position = new Vector3(0.5f, 0, 0);
            b.AddComponent<Collider>();
        });
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, journal);
        journal.Clear();

        // Sent before the step, yet expected after System:AfterInput, so the message has to wait
        // for the frame instead of arriving at once.
        world.Messages.Send("A", "Ping", "hi");
        world.Pointer.Press();
        world.Step(1 / 60f);

        Assert.Equal(new[]
        {
            "System:AfterInput",
            "A.Message:hi:pressed=True",
            "A.Trigger:B",
            "A.Start",
            "A.Update",
            "A.Routine",
            "A.Delayed",
            "A.LateUpdate",
            "System:AfterLateUpdate",
        }, journal);

        journal.Clear();
        world.Step(1 / 60f);
        // The message, trigger, Start and delayed call happened once and do not return; the
        // routine resumes in each frame.
        Assert.Equal(new[] { "System:AfterInput", "A.Update", "A.Routine", "A.LateUpdate", "System:AfterLateUpdate" }, journal);
    }

    [Fact]
    public void AComponentThatAStartMakesStartsInTheSameFrameBeforeAnyUpdate()
    {
        TestWorld.Create();
        var journal = new List<string>();
        World.Current.Build(() =>
        {
            Probe list = Scene.Probe(journal, "List");
            // As a shop copies its rows when it starts; the copy's own Start copies one more.
            list.OnMoment = (_, moment) =>
            {
                if (moment != "Start") return;
                Probe row = Scene.Probe(journal, "Row");
                // Set after Row's Awake and OnEnable have passed, so Row's Start is what makes
                // Part.
                row.OnMoment = (_, m) => { if (m == "Start") Scene.Probe(journal, "Part"); };
            };
        });
        journal.Clear();
        Scene.Step();
        // Objects made by a Start wake at once and join the same round of starts, so all three
        // have started before the first Update.
        Assert.Equal(new[] { "List.Start", "Row.Awake", "Row.OnEnable", "Row.Start", "Part.Awake", "Part.OnEnable", "Part.Start" }, journal.Take(7));
        Assert.Equal(new[] { "List.Update", "Row.Update", "Part.Update" }, journal.Where(e => e.EndsWith(".Update")));
    }

    [Fact]
    public void UpdateAndLateUpdateOfAllComponentsRunAfterEveryStart()
    {
        TestWorld.Create();
        var journal = new List<string>();
        World.Current.Build(() =>
        {
            Scene.Probe(journal, "A");
            Scene.Probe(journal, "B");
        });
        journal.Clear();
        Scene.Step();
        Assert.Equal(new[] { "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, journal);
    }
}
