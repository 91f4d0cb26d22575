/*
 * Applies one named change to a small, settled UI tree, steps a single frame and compares the
 * result with a full layout pass run straight after it. The table of changes drives the theory:
 * each name leads to an optional preparation and to the change itself, both working on the tree
 * that Make builds. Layouts are compared as text from Snapshot, so a case counts only if its
 * change shows in a recorded rect, transform, canvas scale or canvas size. Two fake text measurers
 * give the font and measurer cases glyph widths that are easy to predict.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

/// <summary>
/// The end-of-frame layout is skipped while nothing it reads has changed: every kind of change
/// must still be laid out in the frame it happens, as a full pass would lay it out.
/// </summary>
[Collection(WorldCollection.Name)]
public class LayoutChangeTests
{
    /// <summary>
    /// Handles to the elements the changes act on. The null! fields are filled by Make after
    /// construction, so a Tree is taken from there.
    /// </summary>
    private sealed class Tree
    {
        public readonly UiFixture Ui = new();
        public RectTransform Stack = null!, First = null!, Second = null!, Third = null!, Plate = null!, Glyph = null!, Other = null!;
        public VerticalLayout Layout = null!;
        public CentredRow Row = null!;
        public Text Label = null!;
    }

    /// <summary>
    /// Builds a stack of three rows 100, 120 and 140 high, a plate whose centred row holds a glyph
    /// and a label, and a loose element outside both, so that a change can hit a parent, a child or
    /// neither.
    /// </summary>
    private static Tree Make()
    {
        var t = new Tree();
        t.Stack = Engine.Ui.Element("Stack", t.Ui.Root);
        t.Stack.Place(new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(600, 0));
        t.Layout = t.Stack.GameObject.AddComponent(new VerticalLayout { Spacing = 10, PaddingTop = 5 });
        t.First = Engine.Ui.Element("First", t.Stack.Transform, new Vector2(0, 100));
        t.Second = Engine.Ui.Element("Second", t.Stack.Transform, new Vector2(0, 120));
        t.Third = Engine.Ui.Element("Third", t.Stack.Transform, new Vector2(0, 140));
        t.Plate = Engine.Ui.Element("Plate", t.Ui.Root);
        t.Plate.Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(700, 150));
        t.Row = t.Plate.GameObject.AddComponent(new CentredRow { Spacing = 10, Padding = 20 });
        t.Glyph = Engine.Ui.Element("Glyph", t.Plate.Transform, new Vector2(80, 80));
        t.Label = Engine.Ui.Label("Label", t.Plate.Transform, "Play", null, 40f, Color.White);
        t.Label.Wrap = false;
        t.Other = Engine.Ui.Element("Other", t.Ui.Root, new Vector2(50, 50));
        // Lets the layout come to rest, so a later difference in the snapshot comes from the
        // change and not from the build.
        t.Ui.Host.Step(3);
        return t;
    }

    /// <summary>
    /// Prepare is null where the built tree is already a fit starting point; otherwise it sets up
    /// what the change undoes or needs. "show a row again" first hides First, and "font" first
    /// installs ByFont so that the new font gives other widths. Change must alter something
    /// Snapshot records, or the theory fails.
    /// </summary>
    private static readonly Dictionary<string, (Action<Tree>? Prepare, Action<Tree> Change)> Changes = new()
    {
        ["size"] = (null, t => t.Second.SizeDelta = new Vector2(0, 200)),
        ["anchored position"] = (null, t => t.Stack.AnchoredPosition = new Vector2(40, -100)),
        ["anchors"] = (null, t => t.Other.AnchorMin = t.Other.AnchorMax = new Vector2(0.2f, 0.2f)),
        ["pivot"] = (null, t => t.Other.Pivot = new Vector2(0, 0)),
        ["local position"] = (null, t => t.Stack.Transform.LocalPosition = new Vector3(5, 6, 0)),
        ["local scale"] = (null, t => t.Plate.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1)),
        ["local rotation"] = (null, t => t.Plate.Transform.LocalEulerAngles = new Vector3(0, 0, 30)),
        ["world position"] = (null, t => t.Glyph.Transform.Position += new Vector3(10, 0, 0)),
        ["hide a row"] = (null, t => t.First.GameObject.SetActive(false)),
        ["show a row again"] = (t => t.First.GameObject.SetActive(false), t => t.First.GameObject.SetActive(true)),
        ["reparent"] = (null, t => t.Third.Transform.SetParent(t.Ui.Root, false)),
        ["sibling order"] = (null, t => t.Third.Transform.SetAsFirstSibling()),
        ["destroy a row"] = (null, t => GameObject.Destroy(t.Second.GameObject)),
        ["destroy a row at once"] = (null, t => World.Current.DestroyImmediate(t.Second.GameObject)),
        ["add a row"] = (null, t => Engine.Ui.Element("Fourth", t.Stack.Transform, new Vector2(0, 60))),
        ["keep a row out"] = (null, t => t.First.GameObject.AddComponent<IgnoreLayout>()),
        ["remove a component"] = (t => t.First.GameObject.AddComponent<IgnoreLayout>(), t => World.Current.DestroyImmediate(t.First.GameObject.GetComponent<IgnoreLayout>()!)),
        ["stack spacing"] = (null, t => t.Layout.Spacing = 30),
        ["stack padding"] = (null, t => t.Layout.PaddingTop = 40),
        ["stack side padding"] = (null, t => t.Layout.PaddingLeft = 50),
        ["stack switched off and moved"] = (t => t.Layout.Enabled = false, t => t.Second.AnchoredPosition = new Vector2(0, -30)),
        ["row spacing"] = (null, t => t.Row.Spacing = 40),
        ["row padding"] = (null, t => t.Row.Padding = 300),
        ["row switched back on"] = (t => { t.Row.Enabled = false; t.Ui.Host.Step(); t.Glyph.AnchoredPosition = new Vector2(-200, 0); }, t => t.Row.Enabled = true),
        ["text"] = (null, t => t.Label.Value = "A much longer caption than before"),
        ["number"] = (null, t => t.Label.SetNumber(123456)),
        ["font size"] = (null, t => t.Label.FontSize = 60),
        ["wrap"] = (t => { t.Label.Wrap = true; t.Ui.Host.Step(); t.Label.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300, 60); }, t => t.Label.Wrap = false),
        ["font"] = (t => TextMetrics.Current.Measurer = new ByFont(), t => t.Label.Font = new FontAsset("wide.ttf")),
        ["measurer"] = (null, t => TextMetrics.Current.Measurer = new Wide()),
        ["scaler"] = (null, t => t.Ui.Canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(540, 960)),
        ["scaler match"] = (t => t.Ui.Canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(900, 1920), t => t.Ui.Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1f),
        ["scaler off"] = (t => t.Ui.Canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(540, 960), t => t.Ui.Canvas.GetComponent<CanvasScaler>()!.Enabled = false),
        ["screen size"] = (null, t => World.Current.Platform.ScreenWidth = 720),
        ["canvas shown again"] = (t => t.Ui.Canvas.GameObject.SetActive(false), t => { t.Stack.SizeDelta = new Vector2(300, 0); t.Ui.Canvas.GameObject.SetActive(true); }
        ),
    };

    /// <summary>
    /// Passes names, not delegates, and reads them from the table, so a new entry there becomes a
    /// case by itself.
    /// </summary>
    public static TheoryData<string> ChangeNames()
    {
        var data = new TheoryData<string>();
        foreach (string k in Changes.Keys) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void AChangeIsLaidOutInTheFrameItHappens(string change)
    {
        Tree t = Make();
        (Action<Tree>? prepare, Action<Tree> act) = Changes[change];
        if (prepare is not null)
        {
            prepare(t);
            // Two frames: a row or stack that moved its children settles in the second.
            t.Ui.Host.Step(2);
        }
        // Taken after the preparation, so the final inequality measures the change alone.
        string before = Snapshot(t.Ui);
        act(t);
        // One frame only: a second would hide a change that was laid out a frame late.
        t.Ui.Host.Step();
        // Must be read before the full pass, which would lay out whatever the frame had missed.
        string stepped = Snapshot(t.Ui);
        // A full pass over the same state: what laying out every frame would have shown.
        UiLayout.Run(World.Current);
        Assert.Equal(Snapshot(t.Ui), stepped);
        // Without this, a change with no visible effect would pass even if the frame skipped its
        // layout.
        Assert.NotEqual(before, stepped);
    }

    /// <summary>
    /// Also guards Make: a tree still moving after its three frames would fail here.
    /// </summary>
    [Fact]
    public void NothingChangedLeavesTheLayoutAsItWas()
    {
        Tree t = Make();
        string before = Snapshot(t.Ui);
        t.Ui.Host.Step(5);
        Assert.Equal(before, Snapshot(t.Ui));
    }

    // Every element's rect and place on the canvas, and each canvas's scale.
    private static string Snapshot(UiFixture f)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(f.Canvas.ScaleFactor).Append(' ').Append(f.Canvas.Size).Append('\n');
        foreach (GameObject o in World.Current.AllObjects())
        {
            // A hidden element has no line, so hiding or showing one changes the snapshot even if
            // nothing else moves.
            if (o.GetComponent<RectTransform>() is not { } rt || !o.ActiveInHierarchy) continue;
            sb.Append(o.Name).Append(' ').Append(rt.Rect.X).Append(' ').Append(rt.Rect.Y).Append(' ')
              .Append(rt.Rect.Width).Append(' ').Append(rt.Rect.Height).Append(' ').Append(rt.LocalToCanvas).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Every character is as wide as the font size: 40 for the label as built.
    /// </summary>
    private sealed class Wide : ITextMeasurer
    {
        public float Advance(FontAsset? font, int codepoint, float fontSize) => fontSize;
    }

    /// <summary>
    /// At size 40 a character is 20 wide without a font and 40 with one, so the "font" case doubles
    /// the width of each.
    /// </summary>
    private sealed class ByFont : ITextMeasurer
    {
        public float Advance(FontAsset? font, int codepoint, float fontSize) => font is null ? fontSize / 2 : fontSize;
    }
}
