/*
 * Checks the resource library: templates that build object hierarchies, and assets found by path
 * and type. A template is a function that builds its objects anew on each instantiation, so copies
 * start from the registered design and not from a live object's current state. The tests register
 * what they need in World.Current, then call the static Resources and GameObject methods, which
 * look there. Probes in the hero template write to the journal, which shows when the life-cycle
 * calls arrive.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class ResourceTests
{
    private readonly List<string> journal = new();

    public ResourceTests() => TestWorld.Create(rethrow: true);

    /// <summary>
    /// Registers a two-object hierarchy, a root with a Hat one unit above it, both with probes on
    /// the same journal. The root is created under the parent passed in, which is how an instance
    /// ends up in its place.
    /// </summary>
    private Template RegisterHero() => World.Current.Resources.RegisterTemplate("Heroes/Jack", parent =>
    {
        var root = new GameObject("Jack", parent);
        root.AddComponent(new Probe { Journal = journal });
        var hat = new GameObject("Hat", root.Transform);
        hat.AddComponent(new Probe { Journal = journal });
        hat.Transform.LocalPosition = new Vector3(0, 1, 0);
        return root;
    });

    [Fact]
    public void ATemplateInstantiatedByPathBuildsAFreshHierarchyWithItsMomentsAfterTheBuild()
    {
        RegisterHero();
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(5, 0, 0);

        GameObject? jack = Resources.Instantiate("Heroes/Jack", holder.Transform);

        Assert.NotNull(jack);
        Assert.Same(holder.Transform, jack.Transform.Parent);
        // The holder's (5, 0, 0) plus the hat's local (0, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), jack.Transform.Find("Hat")!.Position);
        // The calls wait until the hierarchy is complete, then go in rounds: Awake for both
        // objects, then OnEnable for both.
        Assert.Equal(new[] { "Jack.Awake", "Hat.Awake", "Jack.OnEnable", "Hat.OnEnable" }, journal);
        Assert.Equal("Heroes/Jack", jack.Template!.Path);
    }

    [Fact]
    public void InstantiatingByReferenceOrCopyingALiveObjectBuildsTheTemplateAgain()
    {
        Template hero = RegisterHero();
        GameObject first = GameObject.Instantiate(hero);
        // Changes the live object in two ways that must not show in the copy, as its template is
        // run again.
        first.Transform.Find("Hat")!.GameObject.SetActive(false);
        first.Name = "Renamed";

        GameObject copy = GameObject.Instantiate(first);

        Assert.NotSame(first, copy);
        Assert.Equal("Jack", copy.Name);
        Assert.True(copy.Transform.Find("Hat")!.GameObject.ActiveSelf);
        Assert.Same(hero, copy.Template);
        // Two instances of two objects each, so the copying left no extra object behind.
        Assert.Equal(4, World.Current.ObjectCount());
    }

    [Fact]
    public void AnInstanceUnderAnInactiveParentWaitsForItsActivation()
    {
        RegisterHero();
        var holder = new GameObject("Holder");
        holder.SetActive(false);
        Resources.Instantiate("Heroes/Jack", holder.Transform);
        Assert.Empty(journal);
        holder.SetActive(true);
        // Unlike the order after a build, activation finishes one object before the next: Awake
        // and OnEnable for Jack, then both for Hat.
        Assert.Equal(new[] { "Jack.Awake", "Jack.OnEnable", "Hat.Awake", "Hat.OnEnable" }, journal);
    }

    [Fact]
    public void AMissingPathLogsAClearErrorAndGivesNull()
    {
        Assert.Null(Resources.Instantiate("Heroes/Nobody"));
        Assert.True(Log.Contains("Resource not found: template 'Heroes/Nobody'"));
        Assert.Null(Resources.Load<TextAsset>("Texts/Missing"));
        Assert.True(Log.Contains("Resource not found: TextAsset 'Texts/Missing'"));
        // The failed lookups left no half-built object in the world.
        Assert.Equal(0, World.Current.ObjectCount());
    }

    [Fact]
    public void AssetsLoadByPathAndTypeAndAWrongTypeIsAnError()
    {
        World.Current.Resources.Register("Texts/Table", new TextAsset("a,b"));
        var clip = World.Current.Resources.Register("Sounds/Coin", new AudioClip("coin", new float[441], 44100));

        Assert.Equal("a,b", Resources.Load<TextAsset>("Texts/Table")!.Text);
        Assert.Same(clip, Resources.Load<AudioClip>("Sounds/Coin"));
        // Registering hands back the same object and records the path on it.
        Assert.Equal("Sounds/Coin", clip.Path);
        // A path that exists with another type also gives null, but its message names both types,
        // so it can be told from a missing path.
        Assert.Null(Resources.Load<Texture>("Sounds/Coin"));
        Assert.True(Log.Contains("Resource 'Sounds/Coin' is a AudioClip, not a Texture"));
    }

    [Fact]
    public void ATemplatesDeclaredRootSpriteIsReadWithoutBuildingAnything()
    {
        var picture = new Sprite(new Texture(2, 1, new byte[8]));
        int builds = 0, reads = 0;
        // The last argument supplies the root sprite by itself, so it can be read without running
        // the builder. The counters tell which of the two functions ran.
        Template t = World.Current.Resources.RegisterTemplate("scences/Plain", parent =>
        {
            builds++;
            var root = new GameObject("Plain", parent);
            root.AddComponent(new SpriteRenderer { Sprite = picture });
            return root;
        }, () => { reads++; return picture; });
        int objects = World.Current.ObjectCount();

        Assert.Same(picture, World.Current.Resources.FindTemplate("scences/Plain")!.RootSprite);
        Assert.Same(picture, t.RootSprite);

        Assert.Equal(0, builds);
        // Two reads, one through the lookup and one through the returned template, but a single
        // call: the sprite is kept after the first.
        Assert.Equal(1, reads);
        Assert.Equal(objects, World.Current.ObjectCount());
        // The hero was registered without such a function, so the answer is null and the template
        // is not built to look for one.
        Assert.Null(RegisterHero().RootSprite);
    }
}
