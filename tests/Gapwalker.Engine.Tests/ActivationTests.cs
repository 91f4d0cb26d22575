/*
 * Pins down when the engine calls Awake, OnEnable, Start, Update, LateUpdate, OnDisable and
 * OnDestroy as objects are built, switched on and off, moved and destroyed. Probes write each
 * moment as "Label.Moment" into the shared journal, and the tests compare that list in exact
 * order. A probe's OnMoment hook lets a test change the scene from inside a callback, which is how
 * the harder cases arise. The constructor sets up the world before each test, Scene.Step advances
 * frames, and clearing the journal drops the setup moments before the part under test.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class ActivationTests
{
    private readonly List<string> journal = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so the journal starts empty; rethrow lets an
    /// exception inside a component fail the test instead of only being logged.
    /// </summary>
    public ActivationTests() => TestWorld.Create(rethrow: true);

    /// <summary>
    /// Inside Build nothing runs until the callback returns. All Awakes then come before the first
    /// OnEnable, so an OnEnable can rely on every object of the build having awoken.
    /// </summary>
    [Fact]
    public void BuildRunsEveryAwakeThenEveryOnEnableWhenItEnds()
    {
        World.Current.Build(() =>
        {
            Probe root = Scene.Probe(journal, "Root");
            Scene.Probe(journal, "Child", root.Transform);
            Scene.Probe(journal, "Other");
            Assert.Empty(journal);
        });
        Assert.Equal(new[] { "Root.Awake", "Child.Awake", "Other.Awake", "Root.OnEnable", "Child.OnEnable", "Other.OnEnable" }, journal);
    }

    [Fact]
    public void NestedBuildsWaitForTheOutermost()
    {
        World.Current.Build(() =>
        {
            Scene.Probe(journal, "Outer");
            World.Current.Build(() => Scene.Probe(journal, "Inner"));
            // The inner Build has already returned here, yet its probe is still silent: only the
            // end of the outermost Build starts the Awakes.
            Assert.Empty(journal);
        });
        Assert.Equal(new[] { "Outer.Awake", "Inner.Awake", "Outer.OnEnable", "Inner.OnEnable" }, journal);
    }

    [Fact]
    public void AnObjectThatStartsInactiveAwakesOnceWhenFirstActivated()
    {
        Probe p = Scene.Probe(journal, "P", active: false);
        Scene.Step(3);
        Assert.Empty(journal);

        // Outside a Build, SetActive runs the moments at once, without a Step. The second
        // activation brings another OnEnable but no second Awake.
        p.GameObject.SetActive(true);
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "P.OnDisable", "P.OnEnable" }, journal);
    }

    [Fact]
    public void ChildrenOfAnInactiveParentAwakeWhenTheParentIsActivated()
    {
        var parent = new GameObject("Parent");
        parent.SetActive(false);
        Probe child = Scene.Probe(journal, "Child", parent.Transform);
        Probe grandchild = Scene.Probe(journal, "Grandchild", child.Transform);
        // ActiveSelf is the object's own switch, while ActiveInHierarchy also needs every ancestor
        // to be on; a probe awakes by the latter.
        Assert.True(child.GameObject.ActiveSelf);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Scene.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        // Activation by SetActive goes object by object, parent first, with Awake and OnEnable
        // paired, unlike the two separate passes at the end of a Build.
        Assert.Equal(new[] { "Child.Awake", "Child.OnEnable", "Grandchild.Awake", "Grandchild.OnEnable" }, journal);
        Assert.True(grandchild.GameObject.ActiveInHierarchy);

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "Child.OnDisable", "Grandchild.OnDisable" }, journal);
    }

    /// <summary>
    /// Activating the parent leaves the child's own switch off, so the child needs its own
    /// SetActive before it awakes.
    /// </summary>
    [Fact]
    public void AChildThatIsInactiveItselfStaysAsleepWhenItsParentActivates()
    {
        var parent = new GameObject("Parent");
        parent.SetActive(false);
        Probe child = Scene.Probe(journal, "Child", parent.Transform, active: false);
        parent.SetActive(true);
        Assert.Empty(journal);
        child.GameObject.SetActive(true);
        Assert.Equal(new[] { "Child.Awake", "Child.OnEnable" }, journal);
    }

    /// <summary>
    /// SetParent re-evaluates activity immediately: moving under the hidden parent gives OnDisable
    /// and moving back to the root gives OnEnable, with no second Awake.
    /// </summary>
    [Fact]
    public void ReparentingUnderAnInactiveParentDisablesAndBackEnables()
    {
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        Probe p = Scene.Probe(journal, "P");
        p.Transform.SetParent(hidden.Transform);
        p.Transform.SetParent(null);
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "P.OnDisable", "P.OnEnable" }, journal);
    }

    [Fact]
    public void AChildThatMovesItselfAwayOnAwakeDoesNotMakeItsSiblingMissItsActivation()
    {
        var parent = new GameObject("Parent");
        parent.SetActive(false);
        var elsewhere = new GameObject("Elsewhere");
        Probe mover = Scene.Probe(journal, "Mover", parent.Transform);
        // Mover leaves the parent's child list while the parent is still walking it. A walk by
        // plain index would then step over Sibling, which slides into Mover's place.
        mover.OnMoment = (self, m) => { if (m == "Awake") self.Transform.SetParent(elsewhere.Transform); };
        Probe sibling = Scene.Probe(journal, "Sibling", parent.Transform);

        parent.SetActive(true);

        Assert.True(sibling.GameObject.ActiveInHierarchy);
        Assert.Contains("Sibling.OnEnable", journal);
        // Mover gains an active parent in the middle of its own activation, which must not awaken
        // it a second time.
        Assert.Equal(1, journal.Count(j => j == "Mover.Awake"));
        Assert.Same(elsewhere.Transform, mover.Transform.Parent);
    }

    /// <summary>
    /// The probe awakes active but is switched off before any frame, so Start is still owed. It is
    /// paid in the first frame after reactivation, just before Update, and is not repeated in the
    /// second frame.
    /// </summary>
    [Fact]
    public void StartRunsBeforeTheFirstUpdateOnlyOnceActive()
    {
        Probe p = Scene.Probe(journal, "P");
        p.GameObject.SetActive(false);
        Scene.Step(2);
        Assert.DoesNotContain("P.Start", journal);

        journal.Clear();
        p.GameObject.SetActive(true);
        Scene.Step(2);
        Assert.Equal(new[] { "P.OnEnable", "P.Start", "P.Update", "P.LateUpdate", "P.Update", "P.LateUpdate" }, journal);
    }

    [Fact]
    public void ADisabledComponentAwakesButGetsNoOtherMomentUntilEnabled()
    {
        var o = new GameObject("P");
        // Enabled is set to false before the component is added, so OnEnable never gets a chance
        // to run; Awake depends on the object being active, not on this switch.
        var p = new Probe { Journal = journal, Enabled = false };
        o.AddComponent(p);
        Scene.Step(2);
        Assert.Equal(new[] { "P.Awake" }, journal);

        p.Enabled = true;
        Scene.Step();
        p.Enabled = false;
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "P.Start", "P.Update", "P.LateUpdate", "P.OnDisable" }, journal);
    }

    [Fact]
    public void AnAwakeThatDeactivatesItsObjectHoldsBackTheOtherComponents()
    {
        var o = new GameObject("O");
        o.SetActive(false);
        var first = new Probe { Journal = journal, Label = "First" };
        // First switches the object off from within its own Awake. Its OnEnable and Second's Awake
        // must both be held back, since the object is no longer active when their turn comes.
        first.OnMoment = (self, m) => { if (m == "Awake") self.GameObject.SetActive(false); };
        o.AddComponent(first);
        o.AddComponent(new Probe { Journal = journal, Label = "Second" });

        o.SetActive(true);
        Assert.Equal(new[] { "First.Awake" }, journal);
        // First has already awoken, so its hook does not fire again and the activation completes.
        // The journal shows components handled one at a time: First is enabled before Second
        // awakes.
        o.SetActive(true);
        Assert.Equal(new[] { "First.Awake", "First.OnEnable", "Second.Awake", "Second.OnEnable" }, journal);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameThenDisablesAndDestroysTheSubtree()
    {
        Probe killer = Scene.Probe(journal, "Killer");
        Probe victim = Scene.Probe(journal, "Victim");
        Scene.Probe(journal, "VictimChild", victim.Transform);
        Scene.Step();
        journal.Clear();

        killer.OnMoment = (_, m) => { if (m == "Update") GameObject.Destroy(victim.GameObject); };
        Scene.Step();
        // Destroy only queues, so the victims still get this frame's Update and LateUpdate. At the
        // end of the frame OnDisable runs from parent to child, then OnDestroy from child to
        // parent, so a parent outlives its children.
        Assert.Equal(new[]
        {
            "Killer.Update", "Victim.Update", "VictimChild.Update",
            "Killer.LateUpdate", "Victim.LateUpdate", "VictimChild.LateUpdate",
            "Victim.OnDisable", "VictimChild.OnDisable", "VictimChild.OnDestroy", "Victim.OnDestroy",
        }, journal);
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.Null(GameObject.Find("VictimChild"));
        Assert.DoesNotContain(victim.GameObject, World.Current.Roots);

        journal.Clear();
        killer.OnMoment = null;
        Scene.Step();
        Assert.Equal(new[] { "Killer.Update", "Killer.LateUpdate" }, journal);
    }

    [Fact]
    public void AnOnDisableThatSwitchesItsObjectBackOnDuringDestroyStillEndsDisabledAndDestroyed()
    {
        Probe p = Scene.Probe(journal, "Stubborn");
        // The flag limits the hook to one reactivation; without it each OnDisable would switch the
        // object on again.
        bool once = true;
        p.OnMoment = (self, m) =>
        {
            if (m != "OnDisable" || !once) return;
            once = false;
            self.GameObject.SetActive(true);
        };
        journal.Clear();
        World.Current.DestroyImmediate(p.GameObject);
        // The hook's SetActive causes the OnEnable in the middle. Destruction must notice that the
        // object is on again and disable it once more before OnDestroy, so that every OnEnable has
        // its matching OnDisable.
        Assert.Equal(new[] { "Stubborn.OnDisable", "Stubborn.OnEnable", "Stubborn.OnDisable", "Stubborn.OnDestroy" }, journal);
        Assert.False(p.GameObject.ActiveInHierarchy);
        Assert.True(p.GameObject.IsDestroyed);
    }

    [Fact]
    public void DestroyingAnInactiveObjectRunsOnDestroyOnlyForWhatAwoke()
    {
        Probe awoke = Scene.Probe(journal, "Awoke");
        awoke.GameObject.SetActive(false);
        Probe asleep = Scene.Probe(journal, "Asleep", active: false);
        journal.Clear();
        GameObject.Destroy(awoke.GameObject);
        GameObject.Destroy(asleep.GameObject);
        Scene.Step();
        // Awoke was already disabled, so it gets no second OnDisable. Asleep never had an Awake,
        // so it gets no OnDestroy to pair with it.
        Assert.Equal(new[] { "Awoke.OnDestroy" }, journal);
    }

    [Fact]
    public void DestroyingAComponentRemovesJustThatComponentAtTheEndOfTheFrame()
    {
        Probe keep = Scene.Probe(journal, "O");
        // The label replaces the object's name in the journal, which tells apart two probes on the
        // same object.
        keep.Label = "Keep";
        var gone = keep.GameObject.AddComponent(new Probe { Journal = journal, Label = "Gone" });
        Scene.Step();
        journal.Clear();

        keep.OnMoment = (_, m) => { if (m == "Update") GameObject.Destroy(gone); };
        Scene.Step();
        Assert.Equal(new[] { "Keep.Update", "Gone.Update", "Keep.LateUpdate", "Gone.LateUpdate", "Gone.OnDisable", "Gone.OnDestroy" }, journal);
        Assert.Same(keep, keep.GameObject.GetComponent<Probe>());
        // The Transform is not counted among Components, so only Keep remains.
        Assert.Single(keep.GameObject.Components);
        Assert.False(keep.GameObject.IsDestroyed);
    }

    [Fact]
    public void ComponentsAddedOrDestroyedDuringTheUpdateWalkDoNotDisturbIt()
    {
        Probe a = Scene.Probe(journal, "A");
        Probe b = Scene.Probe(journal, "B");
        Probe c = Scene.Probe(journal, "C");
        Scene.Step();
        journal.Clear();

        // Three changes in one Update: B goes at once and misses its turn, New awakes at once but
        // waits for the next frame to start, and C is only queued and still finishes this frame.
        a.OnMoment = (_, m) =>
        {
            if (m != "Update") return;
            World.Current.DestroyImmediate(b.GameObject);
            Scene.Probe(journal, "New");
            GameObject.Destroy(c);
        };
        Scene.Step();
        a.OnMoment = null;
        Assert.Equal(new[]
        {
            "A.Update", "B.OnDisable", "B.OnDestroy", "New.Awake", "New.OnEnable",
            "C.Update", "A.LateUpdate", "C.LateUpdate", "C.OnDisable", "C.OnDestroy",
        }, journal);

        journal.Clear();
        Scene.Step();
        // New's Start comes before A's Update although A is older, so Starts run ahead of the
        // whole Update walk. C's object lives on, but its probe is gone.
        Assert.Equal(new[] { "New.Start", "A.Update", "New.Update", "A.LateUpdate", "New.LateUpdate" }, journal);
    }

    /// <summary>
    /// B removes A while the walk stands on B. If the list simply closed up, C would move into B's
    /// index and be stepped over, so each row expects both C and D after the removal, in Update and
    /// in LateUpdate alike.
    /// </summary>
    [Theory]
    [InlineData("Update", "A.Update B.Update A.OnDisable A.OnDestroy C.Update D.Update B.LateUpdate C.LateUpdate D.LateUpdate")]
    [InlineData("LateUpdate", "A.Update B.Update C.Update D.Update A.LateUpdate B.LateUpdate A.OnDisable A.OnDestroy C.LateUpdate D.LateUpdate")]
    public void DestroyingAnEarlierComponentDuringAWalkSkipsNoneAfterIt(string moment, string expected)
    {
        Probe a = Scene.Probe(journal, "A");
        Probe b = Scene.Probe(journal, "B");
        Scene.Probe(journal, "C");
        Scene.Probe(journal, "D");
        Scene.Step();
        journal.Clear();

        b.OnMoment = (_, m) => { if (m == moment) World.Current.DestroyImmediate(a.GameObject); };
        Scene.Step();
        b.OnMoment = null;
        Assert.Equal(expected.Split(' '), journal);

        journal.Clear();
        Scene.Step();
        Assert.Equal(new[] { "B.Update", "C.Update", "D.Update", "B.LateUpdate", "C.LateUpdate", "D.LateUpdate" }, journal);
    }

    [Fact]
    public void AnOnDestroyThatDestroysAnotherObjectIsCommittedInTheSameFrame()
    {
        Probe first = Scene.Probe(journal, "First");
        Probe second = Scene.Probe(journal, "Second");
        // Second is queued while the queue is already being worked off at the end of the frame, so
        // one pass over the items first present would leave it alive until the next frame.
        first.OnMoment = (_, m) => { if (m == "OnDestroy") GameObject.Destroy(second.GameObject); };
        Scene.Step();
        GameObject.Destroy(first.GameObject);
        Scene.Step();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Empty(World.Current.Roots);
    }

    private sealed class Broken : Component
    {
        public override void Awake() => throw new InvalidOperationException("broken on purpose");
        public override void Update() => throw new InvalidOperationException("broken every frame");
    }

    [Fact]
    public void AComponentThatThrowsIsLoggedAndTheRestOfTheSceneCarriesOn()
    {
        // The constructor turned rethrowing on; this test needs the path that catches and logs.
        World.Current.RethrowComponentExceptions = false;
        World.Current.Build(() =>
        {
            Scene.Probe(journal, "Before");
            new GameObject("Bad").AddComponent<Broken>();
            Scene.Probe(journal, "After");
        });
        Scene.Step();
        Assert.Equal(new[] { "Before.Awake", "After.Awake", "Before.OnEnable", "After.OnEnable", "Before.Start", "After.Start", "Before.Update", "After.Update", "Before.LateUpdate", "After.LateUpdate" }, journal);
        // One exception from Awake and one from the single Update, so a failed Awake does not keep
        // the component from being updated.
        Assert.Equal(2, World.Current.ExceptionCount);
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Error && e.Message.StartsWith("Bad:Broken: InvalidOperationException: broken on purpose"));
    }

    [Fact]
    public void FindSeesOnlyActiveObjectsByDefault()
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child", parent.Transform);
        Assert.Same(child, GameObject.Find("Child"));
        Assert.Same(child.Transform, parent.Transform.Find("Child"));
        // The child's own switch stays on; being hidden by its parent is enough for the default
        // search to miss it.
        parent.SetActive(false);
        Assert.Null(GameObject.Find("Child"));
        Assert.Same(child, World.Current.Find("Child", includeInactive: true));
    }
}
