/*
 * Checks when colliders report contacts to OnTriggerEnter, to whom and in which order. Each test
 * places boxes, lets HeadlessHost step frames, and reads what the small recording components on
 * those boxes noted. Contacts are found during a step, so moving or switching a box has no effect
 * on the records until the next one. A pair reports only if at least one side is a trigger, and
 * only on the frame where its overlap begins.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class ContactTests
{
    /// <summary>Notes each contact with the frame, the other object and its tag.</summary>
    private sealed class Toucher : Component
    {
        public readonly List<(long Frame, string Other, string Tag)> Contacts = new();
        public override void OnTriggerEnter(Collider other) => Contacts.Add((Time.FrameCount, other.GameObject.Name, other.Tag));
    }

    private readonly HeadlessHost host;

    public ContactTests()
    {
        TestWorld.Create(rethrow: true);
        host = new HeadlessHost();
    }

    /// <summary>
    /// The Toucher sits on the same object as the collider, so it hears that collider's contacts.
    /// The defaults make a trigger; tests that need a solid box pass trigger: false.
    /// </summary>
    private static (Toucher Toucher, Collider Box) Box(string name, Vector3 position, Vector3 size, string tag = "Untagged", bool trigger = true)
    {
        var o = new GameObject(name) { Tag = tag };
        o.Transform.Position = position;
        Collider c = o.AddComponent<Collider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return (o.AddComponent<Toucher>(), c);
    }

    [Fact]
    public void AnOverlapIsEnteredOnceOnBothSidesAndAgainOnlyAfterParting()
    {
        var (mover, moverBox) = Box("Mover", new Vector3(-3, 0, 0), Vector3.One);
        var (wall, _) = Box("Wall", Vector3.Zero, Vector3.One, tag: "Platform", trigger: false);

        host.Step();
        Assert.Empty(mover.Contacts);
        // Two unit boxes overlap while their centres are less than 1 apart on each axis, so 0.5 is
        // a contact and the starting distance of 3 is not.
        moverBox.Transform.Position = new Vector3(-0.5f, 0, 0);
        host.Step(5);
        moverBox.Transform.Position = new Vector3(-0.2f, 0.3f, 0);
        host.Step(5);
        // One entry after ten overlapping steps, including a move within the overlap. The frame is
        // 2 because the first step was spent apart. The solid wall hears the trigger just as the
        // trigger hears the wall.
        Assert.Equal(new[] { (2L, "Wall", "Platform") }, mover.Contacts);
        Assert.Equal(new[] { (2L, "Mover", "Untagged") }, wall.Contacts);

        // The parted state must be seen by a step of its own; without it the boxes would never
        // have separated as far as the contact check knows.
        moverBox.Transform.Position = new Vector3(-3, 0, 0);
        host.Step();
        moverBox.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(2, mover.Contacts.Count);
        Assert.Equal(2, wall.Contacts.Count);
    }

    [Fact]
    public void TwoSolidBoxesDoNotReportContacts()
    {
        var (a, _) = Box("A", Vector3.Zero, Vector3.One, trigger: false);
        var (b, _) = Box("B", Vector3.Zero, Vector3.One, trigger: false);
        host.Step(2);
        Assert.Empty(a.Contacts);
        Assert.Empty(b.Contacts);
    }

    [Theory]
    [InlineData("inactive object")]
    [InlineData("inactive parent")]
    [InlineData("disabled collider")]
    public void InactiveCollidersMakeNoContacts(string how)
    {
        var (a, aBox) = Box("A", Vector3.Zero, Vector3.One);
        var (b, _) = Box("B", Vector3.Zero, Vector3.One);
        switch (how)
        {
            case "inactive object": aBox.GameObject.SetActive(false); break;
            case "inactive parent":
                var parent = new GameObject("Parent");
                aBox.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
            default: aBox.Enabled = false; break;
        }
        host.Step(3);
        Assert.Empty(a.Contacts);
        Assert.Empty(b.Contacts);

        // Undoing the switch shows that the overlap was there all along: it counts as new on the
        // next step, and B hears it once.
        if (how == "disabled collider") aBox.Enabled = true;
        else if (how == "inactive parent") aBox.Transform.Parent!.GameObject.SetActive(true);
        else aBox.GameObject.SetActive(true);
        host.Step();
        Assert.Single(b.Contacts);
    }

    [Fact]
    public void ATurningStickMeetsThePlatformOnlyWhenItsOrientedBoxReachesIt()
    {
        // A stick of length 3 standing on its foot at the origin, turning clockwise 3 degrees a
        // frame; the platform's top-left corner is at (2, 0). Its bounding box would touch the
        // platform long before the stick itself does (from about 42 degrees on).
        var stick = new GameObject("Stick");
        var tip = new GameObject("Tip", stick.Transform) { Tag = "Stick" };
        Collider box = tip.AddComponent<Collider>();
        // The box is centred 1.5 up its length of 3, so its foot sits at the stick's pivot and
        // turning the parent swings the whole box around that point.
        box.Center = new Vector3(0, 1.5f, 0);
        box.Size = new Vector3(0.1f, 3f, 0.1f);
        Toucher stickSide = tip.AddComponent<Toucher>();
        var (platform, _) = Box("Platform", new Vector3(2.5f, -2, 0), new Vector3(1, 4, 1), tag: "Platform", trigger: false);

        float angleAtContact = float.NaN;
        for (int frame = 1; frame <= 35; frame++)
        {
            host.Step();
            // The angle is read after the step and before the next turn, so it is the one the
            // contact check saw. Clockwise turning counts down from 360, hence the subtraction.
            if (stickSide.Contacts.Count > 0 && float.IsNaN(angleAtContact)) angleAtContact = 360f - stick.Transform.EulerAngles.Z;
            stick.Transform.Rotate(Vector3.UnitZ, -3f);
        }

        // Frame n is checked at 3 * (n - 1) degrees, so frame 31 is at 90. At 87 degrees the
        // stick's lower edge still passes about 0.05 above the platform's corner; at 90 it lies
        // 0.05 below the top.
        Assert.Equal(new[] { (31L, "Platform", "Platform") }, stickSide.Contacts);
        Assert.Equal(new[] { (31L, "Tip", "Stick") }, platform.Contacts);
        Assert.Equal(90f, angleAtContact, 2);
    }

    [Fact]
    public void ABoxStretchesAndTurnsWithItsObject()
    {
        var (a, aBox) = Box("A", Vector3.Zero, Vector3.One);
        var (_, _) = Box("B", new Vector3(1.8f, 0, 0), new Vector3(0.2f, 0.2f, 1));
        host.Step();
        Assert.Empty(a.Contacts);

        // B covers x from 1.7 to 1.9. A reaches 0.5 at first and 2 when stretched fourfold, so
        // only the stretched box touches it.
        aBox.Transform.LocalScale = new Vector3(4, 1, 1);
        host.Step();
        Assert.Single(a.Contacts);

        // Turned a quarter it is tall and thin: apart again, and enters anew when turned back.
        aBox.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        host.Step();
        aBox.Transform.LocalEulerAngles = Vector3.Zero;
        host.Step();
        Assert.Equal(2, a.Contacts.Count);
    }

    [Fact]
    public void AColliderUnderAStretchedTurnedParentUsesItsWorldShape()
    {
        var parent = new GameObject("Parent");
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(3, 1, 1);
        var child = new GameObject("Child", parent.Transform);
        child.AddComponent<Collider>();
        Toucher t = child.AddComponent<Toucher>();
        // The child's box is 3 long along the parent's x, which now points up the world's y.
        Box("Above", new Vector3(0, 1.4f, 0), new Vector3(0.1f, 0.1f, 1));
        Box("Beside", new Vector3(1.4f, 0, 0), new Vector3(0.1f, 0.1f, 1));
        host.Step();
        // The box reaches 1.5 along the world's y but only 0.5 along x. Above begins at 1.35 and
        // is met, while Beside begins at 1.35 on the other axis and is not.
        Assert.Equal(new[] { "Above" }, t.Contacts.Select(c => c.Other));
    }

    /// <summary>
    /// A was made first and is told first, and its Deactivator switches B off before B's turn.
    /// Whether the other side is still active must therefore be checked between the two calls, not
    /// once for the pair.
    /// </summary>
    [Fact]
    public void AContactHandlerThatDeactivatesTheOtherSideKeepsItFromHearing()
    {
        var (a, _) = Box("A", Vector3.Zero, Vector3.One);
        var (b, _) = Box("B", Vector3.Zero, Vector3.One);
        var killer = a.GameObject.AddComponent<Deactivator>();
        killer.Target = b.GameObject;
        host.Step();
        Assert.Single(a.Contacts);
        Assert.Empty(b.Contacts);
    }

    [Fact]
    public void ContactsAreToldInTheOrderTheCollidersWereMadeWhereverTheyStand()
    {
        var journal = new List<string>();
        Probe Make(string name, float x)
        {
            Probe p = Scene.Probe(journal, name);
            p.Transform.Position = new Vector3(x, 0, 0);
            p.GameObject.AddComponent<Collider>();
            return p;
        }
        Make("Right", 5f);
        Make("Left", -5f);
        Make("RightToo", 5.5f);
        Make("LeftToo", -5.5f);
        host.Step();
        // Sorting by position would put the left pair first. The expected order follows creation
        // instead: pairs go by their earlier collider, and within a pair the earlier one hears
        // first.
        Assert.Equal(new[] { "Right.Trigger:RightToo", "RightToo.Trigger:Right", "Left.Trigger:LeftToo", "LeftToo.Trigger:Left" },
            journal.Where(j => j.Contains("Trigger")));
    }

    [Theory]
    [InlineData(80)]
    [InlineData(30)]
    public void EveryOverlappingPairOfAScatteredCrowdIsFoundOnce(int count)
    {
        // The fixed seed gives the same crowd on every run, so a failure can be repeated.
        var random = new Random(99);
        var boxes = new List<Collider>();
        var heard = new List<(string, string)>();
        for (int i = 0; i < count; i++)
        {
            var o = new GameObject("Box" + i);
            o.Transform.Position = new Vector3((float)random.NextDouble() * 20, (float)random.NextDouble() * 6, 0);
            o.Transform.LocalEulerAngles = new Vector3(0, 0, (float)random.NextDouble() * 360);
            Collider c = o.AddComponent<Collider>();
            // Every tenth box can be up to 8.2 wide and the others up to 1.7, so the search must
            // also find partners whose centres are far apart.
            c.Size = new Vector3(0.2f + (float)random.NextDouble() * (i % 10 == 0 ? 8 : 1.5f), 0.1f + (float)random.NextDouble(), 1);
            c.IsTrigger = i % 2 == 0;
            o.AddComponent(new Listener { Heard = heard });
            boxes.Add(c);
        }
        host.Step();

        var expected = new List<(string, string)>();
        // A brute-force check of all pairs serves as the reference. Two odd-numbered boxes are
        // both solid and are left out; the nested loops also produce the creation order that the
        // reports must follow.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                if ((boxes[i].IsTrigger || boxes[j].IsTrigger) && ContactSystem.Overlap(boxes[i], boxes[j]))
                {
                    expected.Add((boxes[i].Name, boxes[j].Name));
                    expected.Add((boxes[j].Name, boxes[i].Name));
                }
        // Guards against a layout with too few overlaps to mean anything: more than 20 entries for
        // 80 boxes, more than 7 for 30.
        Assert.True(expected.Count > count / 4);
        Assert.Equal(expected, heard);
        host.Step(3);
        // Nothing moves during these steps, so no pair may be reported again.
        Assert.Equal(expected.Count, heard.Count);
    }

    private sealed class Listener : Component
    {
        public List<(string, string)> Heard = new();
        public override void OnTriggerEnter(Collider other) => Heard.Add((Name, other.Name));
    }

    private sealed class Deactivator : Component
    {
        public GameObject? Target;
        public override void OnTriggerEnter(Collider other) => Target?.SetActive(false);
    }
}
