/*
 * Drives the engine with seeded random changes and checks each component's moments against a small
 * state machine. Life keeps its own flags and adds a line to the shared broken list when a moment
 * comes out of turn. Meddle makes one random change, called between frames by the test and from
 * inside moments through Life's callback, so changes can nest. After each frame the test also
 * compares the engine's state with the flags and with the parent chain, and fails at the first
 * frame that left anything in broken.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

/// <summary>
/// Random activations, reparentings, additions, destructions and enable switches, between
/// frames and from inside moments, against the rules every component's moments must keep.
/// </summary>
[Collection(WorldCollection.Name)]
public class LifecycleFuzzTests
{
    private sealed class Life : Component
    {
        /// <summary>
        /// Must be set before the component is attached, because AddComponent can run Awake at once
        /// and Check writes here.
        /// </summary>
        public List<string> Broken = null!;
        public Action<Life>? Meddle;
        public bool Awoke, On, Started, Gone;

        private void Check(bool ok, string rule)
        {
            // Rule breaks are collected, not thrown, so they reach the test's assertion together
            // with the seed and frame. The hash code tells apart components on the same object.
            if (!ok) Broken.Add($"{GameObject.Name}#{GetHashCode()}: {rule}");
        }

        public override void Awake()
        {
            Check(!Awoke && !Gone, "Awake once, never after OnDestroy");
            Check(GameObject.ActiveInHierarchy, "Awake only when active in the hierarchy");
            // Flags are set before Meddle is called, here and in the other moments, because Meddle
            // may disable or destroy this very component and so run its next moment before this
            // one returns.
            Awoke = true;
            Meddle?.Invoke(this);
        }

        public override void OnEnable()
        {
            Check(Awoke && !On && !Gone, "OnEnable after Awake, not twice in a row");
            Check(IsActiveAndEnabled, "OnEnable only when active and enabled");
            On = true;
            Meddle?.Invoke(this);
        }

        public override void OnDisable()
        {
            Check(On, "OnDisable only after OnEnable");
            On = false;
            Meddle?.Invoke(this);
        }

        public override void Start()
        {
            Check(Awoke && On && !Started && !Gone, "Start once, after Awake and OnEnable");
            Started = true;
            StartCoroutine(Watch());
            Invoke(nameof(Ping), 0.05f);
            Meddle?.Invoke(this);
        }

        private System.Collections.IEnumerator Watch()
        {
            while (true)
            {
                // Yields first, so the check runs only on a resume.
                yield return null;
                Check(GameObject.ActiveInHierarchy && !Gone, "a routine resumes only while its object is active");
            }
        }

        private void Ping()
        {
            // Deactivation does not end a delayed call; destruction does.
            Check(!Gone && !IsDestroyed, "a delayed call never fires once its component is destroyed");
            // Renews itself, so a delayed call is pending whenever the component happens to be
            // destroyed.
            Invoke(nameof(Ping), 0.05f);
        }

        /// <summary>
        /// -1 is no frame number, so the first update passes whatever the count is. Comparing with
        /// Time.FrameCount then catches a second update in one frame.
        /// </summary>
        private long updatedIn = -1, lateUpdatedIn = -1;

        public override void Update()
        {
            Check(Started && On && IsActiveAndEnabled, "Update only after Start while active and enabled");
            Check(updatedIn != Time.FrameCount, "one Update a frame");
            updatedIn = Time.FrameCount;
            Meddle?.Invoke(this);
        }

        public override void LateUpdate()
        {
            Check(Started && On && IsActiveAndEnabled, "LateUpdate only after Start while active and enabled");
            Check(lateUpdatedIn != Time.FrameCount, "one LateUpdate a frame");
            lateUpdatedIn = Time.FrameCount;
            Meddle?.Invoke(this);
        }

        public override void OnDestroy()
        {
            // On must already be false, so a component destroyed while enabled needs its OnDisable
            // first.
            Check(Awoke && !On && !Gone, "OnDestroy once, after OnDisable");
            Gone = true;
        }
    }

    private readonly List<string> broken = new();
    private readonly List<GameObject> objects = new();
    private readonly List<Life> lives = new();
    /// <summary>
    /// Replaced by the test with a seeded one. The choices of what to change are drawn from it, so
    /// adding or moving a draw changes what each seed plays out.
    /// </summary>
    private Random random = new(0);
    private int made;
    private int depth;

    private GameObject? AnyObject()
    {
        // Destroyed objects are dropped before picking, so the result is live, or null once none
        // are left.
        objects.RemoveAll(o => o.IsDestroyed);
        return objects.Count == 0 ? null : objects[random.Next(objects.Count)];
    }

    private Life AddLife(GameObject o)
    {
        var life = new Life { Broken = broken, Enabled = random.Next(5) > 0 };
        // About one moment in eight makes a change, offering the component's own object as the
        // target.
        life.Meddle = self => { if (random.Next(8) == 0) Meddle(self.GameObject); };
        lives.Add(life);
        return o.AddComponent(life);
    }

    private GameObject MakeObject(Transform? parent)
    {
        var o = new GameObject("O" + made++, parent);
        // A quarter of the objects are switched off before they get components, so those
        // components must wait for activation to awake.
        if (random.Next(4) == 0) o.SetActive(false);
        int n = random.Next(3);
        for (int i = 0; i < n; i++) AddLife(o);
        objects.Add(o);
        return o;
    }

    // Acts on a random object, or (from inside a moment) often on the component's own.
    private void Meddle(GameObject? own = null)
    {
        // Moments can call Meddle, which can cause more moments. Depth 0 to 3 may enter, so at
        // most four calls nest and the recursion ends.
        if (depth > 3) return;
        depth++;
        try
        {
            GameObject? o = own is not null && !own.IsDestroyed && random.Next(2) == 0 ? own : AnyObject();
            // Nine equally likely changes, with destruction thinned out further so that objects
            // survive long enough to be tested: case 5 acts once in 27 calls, the default once in
            // 36.
            switch (random.Next(9))
            {
                case 0: MakeObject(random.Next(2) == 0 ? o?.Transform : null); break;
                case 1: World.Current.Build(() => { GameObject root = MakeObject(o?.Transform); MakeObject(root.Transform); MakeObject(root.Transform); }); break;
                case 2: o?.SetActive(!o.ActiveSelf); break;
                case 3:
                    GameObject? to = AnyObject();
                    // The two objects are picked independently and may be the same one or already
                    // related. A parenting refused with InvalidOperationException counts as no
                    // change.
                    try { o?.Transform.SetParent(random.Next(3) == 0 ? null : to?.Transform, random.Next(2) == 0); }
                    catch (InvalidOperationException) { }
                    break;
                case 4: if (o is not null) AddLife(o); break;
                case 5: if (random.Next(3) == 0) GameObject.Destroy(o); break;
                case 6:
                    if (o is not null && o.Components.Count > 0) GameObject.Destroy(o.Components[random.Next(o.Components.Count)]);
                    break;
                case 7:
                    if (lives.Count > 0)
                    {
                        // Taken from all components ever made, so Enabled is also flipped on
                        // destroyed ones.
                        Life l = lives[random.Next(lives.Count)];
                        l.Enabled = !l.Enabled;
                    }
                    break;
                default: if (o is not null && random.Next(4) == 0) World.Current.DestroyImmediate(o); break;
            }
        }
        finally
        {
            depth--;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void MomentsKeepTheirRulesUnderRandomChanges(int seed)
    {
        TestWorld.Create(rethrow: true);
        random = new Random(seed);
        // The first four objects are roots, so the list is not empty when later ones pick a parent
        // from it, which they do half the time.
        World.Current.Build(() => { for (int i = 0; i < 15; i++) MakeObject(i > 3 && random.Next(2) == 0 ? objects[random.Next(objects.Count)].Transform : null); });
        var host = new HeadlessHost();

        for (int frame = 0; frame < 300; frame++)
        {
            int n = random.Next(4);
            for (int i = 0; i < n; i++) Meddle();
            host.Step();

            foreach (GameObject o in World.Current.AllObjects())
            {
                bool expected = true;
                // Works out the answer afresh from each ancestor's own switch, so one inactive
                // parent anywhere up the chain makes it false.
                for (Transform? t = o.Transform; t is not null; t = t.Parent) expected &= t.GameObject.ActiveSelf;
                if (o.ActiveInHierarchy != expected) broken.Add($"{o.Name}: active in hierarchy is {o.ActiveInHierarchy}, its chain says {expected}");
            }
            foreach (Life l in lives)
            {
                if (l.IsDestroyed)
                {
                    // A component destroyed before it awoke owes no OnDestroy; one that awoke
                    // does.
                    if (l.Awoke && !l.Gone) broken.Add("an awoken component was destroyed without OnDestroy");
                    continue;
                }
                if (l.GameObject.ActiveInHierarchy && !l.Awoke) broken.Add($"{l.GameObject.Name}: active but never awoke");
                // Only for awoken components, since On has no meaning before Awake.
                if (l.Awoke && l.On != l.IsActiveAndEnabled) broken.Add($"{l.GameObject.Name}: OnEnable/OnDisable out of step with its state");
            }
            Assert.True(broken.Count == 0, $"seed {seed}, frame {frame}: " + string.Join("; ", broken.Distinct().Take(5)));
        }
        // Guards against an empty pass: the random changes must have started and destroyed enough
        // components for the rules to have been put to use.
        Assert.True(lives.Count(l => l.Started) > 10);
        Assert.True(lives.Count(l => l.Gone) > 3);
    }
}
