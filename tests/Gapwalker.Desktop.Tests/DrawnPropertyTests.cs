/*
 * Guards the rule that a visible change always alters the frame signature. Each case loads the
 * seeded home screen headless, adds a plain label and a shadowed card, stops the animators and
 * steps until two signatures in a row agree. Apply then makes the one change named by the case,
 * using small finders that pick the first fitting component on show, and after one more step the
 * signature must be a different one. The names in Changes and the cases in Apply have to be kept
 * in step.
 */
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;
using Image = Gapwalker.Engine.Image;

namespace Gapwalker.Desktop.Tests;

/// <summary>
/// Every kind of property the drawers read, changed on a still home screen: the next frame's
/// signature must differ, or the window would go on showing the stale picture.
/// </summary>
[Collection("World")]
public class DrawnPropertyTests
{
    private const int Width = 540, Height = 960;

    /// <summary>
    /// Each name selects a case in Apply, and one without a case fails with an ArgumentException.
    /// Near twins are kept apart on purpose: "sprite picture" changes the rectangle on the same
    /// texture, "sprite texture" changes the texture under the same rectangle.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "sprite colour", "sprite position", "sprite turn", "sprite mirrored", "sprite picture", "sprite texture",
        "texture pixels", "texture smoothing", "texture repeat",
        "material tint", "material offset", "box colour", "box top colour", "box size",
        "camera position", "camera size", "camera viewport", "camera clear colour",
        "image colour", "image picture", "image texture", "picture pixels", "picture smoothing", "image corner", "shadow colour", "element position", "element raised", "element size",
        "label text", "label number", "label colour", "label size", "label alignment", "outline colour", "outline width",
        "outlined label text", "mask", "window size",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeOnAStillScreenIsDrawnInTheNextFrame(string change)
    {
        Log.EchoToStandardError = false;
        World world = TestWorld.Create(seed: 3, size: (Width, Height));
        GameScenes.Load(world, GameScenes.Default);
        var host = new HeadlessHost();
        host.Step();
        // The two additions need a parent that is drawn in its own right, hence the first active
        // canvas that is not nested.
        Canvas canvas = world.GetOrCreate<CanvasList>().Items.First(c => c.IsActiveAndEnabled && !c.IsNested);
        // Every label of the home screen is outlined and no image casts a shadow: a plain label and a card are added.
        Ui.Image("Card", canvas.Transform, Color.White, new Vector2(300, 200), 20f).GameObject.AddComponent(new Shadow());
        // Apply depends on both strings: "element raised" finds the label by the name "Plain", and
        // "label text" changes "Plain words" in its last letter only, so the length stays the
        // same.
        Ui.Label("Plain", canvas.Transform, "Plain words", null, 40f, Color.White, TextAnchor.MiddleCenter, new Vector2(400, 80));
        // A running animator would go on changing the signature, and a difference after the change
        // would then prove nothing.
        foreach (GameObject o in world.AllObjects())
            if (o.GetComponent<Animator>() is Animator a) a.Enabled = false;
        var signature = new FrameSignature();
        int w = Width, h = Height;
        // Reads w and h afresh at each call, which is how the "window size" case, passed the same
        // variables by reference, reaches the signature.
        ulong Sign() => signature.Of(world, ViewMath.GameArea(w, h), w, h);
        ulong last = Sign();
        // Waits for rest: the loop ends when a step leaves the signature as it was. A screen still
        // moving on the 600th step (i = 599) fails the test.
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            ulong now = Sign();
            if (now == last) break;
            last = now;
            Assert.True(i < 599, "the home screen never stood still");
        }
        // Signing twice without a step must give the same value. If the signature varied from call
        // to call, the final NotEqual would pass for any change at all.
        Assert.Equal(last, Sign());

        Apply(world, change, ref w, ref h);
        host.Step();
        Assert.NotEqual(last, Sign());
    }

    /// <summary>
    /// The finders are local functions that search again at each call, so a case that calls one
    /// twice counts on getting the same component both times. That holds as long as the first
    /// call's change leaves the component fitting its filter.
    /// </summary>
    private static void Apply(World world, string change, ref int w, ref int h)
    {
        // The layer separates the two sprite finders: this one takes a sprite outside the
        // background camera's layer, the next one a sprite on it.
        SpriteRenderer hero() => Shown<SpriteRenderer>(world, r => r.Sprite is not null && r.GameObject.Layer != BackgroundCamera.Layer);
        SpriteRenderer strip() => Shown<SpriteRenderer>(world, r => r.Sprite is not null && r.GameObject.Layer == BackgroundCamera.Layer);
        BoxRenderer box() => Shown<BoxRenderer>(world, _ => true);
        Camera main = world.GetOrCreate<CameraList>().Items.First(c => c.IsActiveAndEnabled && c.GetComponent<BackgroundCamera>() is null);
        // No sprite means a flat coloured image, the kind whose corner radius is changed below.
        // Transparent or empty elements are passed over, since a change to something that does not
        // show need not alter the frame.
        Image image() => Shown<Image>(world, i => i.Sprite is null && i.DrawColor.A > 0 && Visible(i));
        Image picture() => Shown<Image>(world, i => i.Sprite is not null && i.DrawColor.A > 0 && Visible(i));
        // Only labels without an Outline component fit, so that plain and outlined text are tested
        // separately.
        Text label() => Shown<Text>(world, t => t.GetComponent<Outline>() is null && t.Codepoints.Length > 0 && t.DrawColor.A > 0 && Visible(t));
        Text outlined() => Shown<Text>(world, t => t.GetComponent<Outline>() is { Enabled: true } && t.Codepoints.Length > 0 && t.DrawColor.A > 0 && Visible(t));
        switch (change)
        {
            case "sprite colour": hero().Color = new Color(1f, 0.5f, 0.5f); break;
            case "sprite position": hero().Transform.Position += new Vector3(0.01f, 0, 0); break;
            // The angle is in radians: 0.1 is about 5.7 degrees.
            case "sprite turn": hero().Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f); break;
            case "sprite mirrored": hero().FlipX = !hero().FlipX; break;
            case "sprite picture": hero().Sprite = new Sprite(hero().Sprite!.Texture, new RectF(0, 0, 8, 8)); break;
            case "sprite texture": hero().Sprite = OnAnotherTexture(hero().Sprite!); break;
            // No pixel is written: the mark alone has to be enough to change the signature.
            case "texture pixels": hero().Sprite!.Texture.MarkChanged(); break;
            case "texture smoothing": hero().Sprite!.Texture.Smooth = !hero().Sprite!.Texture.Smooth; break;
            case "texture repeat": hero().Sprite!.Texture.Repeat = !hero().Sprite!.Texture.Repeat; break;
            // This case and the next both give the new material the texture of the strip's sprite,
            // and differ in the property set beside it: a tint here, an offset there.
            case "material tint": strip().SharedMaterial = new Material { MainTexture = strip().Sprite!.Texture, Color = new Color(0.9f, 0.9f, 0.9f) }; break;
            case "material offset":
                strip().SharedMaterial = new Material { MainTexture = strip().Sprite!.Texture, MainTextureOffset = new Vector2(0.01f, 0) };
                break;
            case "box colour": box().Color = new Color(0.2f, 0.9f, 0.2f); break;
            case "box top colour": box().TopColor = new Color(0.9f, 0.2f, 0.2f); break;
            case "box size": box().Size += new Vector3(0.05f, 0, 0); break;
            case "camera position": main.Transform.Position += new Vector3(0.01f, 0, 0); break;
            case "camera size": main.OrthographicSize *= 1.01f; break;
            case "camera viewport": main.Rect = new RectF(0, 0.01f, 1, 1); break;
            case "camera clear colour": main.ClearColor = new Color(0.1f, 0.2f, 0.3f); break;
            case "image colour": image().Color = new Color(0.3f, 0.6f, 0.9f); break;
            // Takes an image from having no sprite to having one, while "image texture" swaps the
            // texture under an existing sprite.
            case "image picture": image().Sprite = picture().Sprite; break;
            case "image texture": picture().Sprite = OnAnotherTexture(picture().Sprite!); break;
            case "picture pixels": picture().Sprite!.Texture.MarkChanged(); break;
            case "picture smoothing": picture().Sprite!.Texture.Smooth = !picture().Sprite!.Texture.Smooth; break;
            case "image corner": image().CornerRadius += 3f; break;
            case "shadow colour":
                // Finds the card the test added, as no image of the home screen itself casts a
                // shadow.
                Image withShadow = Shown<Image>(world, i => i.GetComponent<Shadow>() is { Enabled: true } && i.DrawColor.A > 0 && Visible(i));
                withShadow.GetComponent<Shadow>()!.Color = new Color(1f, 0f, 0f, 0.5f);
                break;
            case "element position": image().GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(3, 0); break;
            // The label added last is the list's last command: a move up changes its final word only.
            case "element raised": Shown<Text>(world, t => t.Name == "Plain").GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(0, 3); break;
            case "element size": image().GetComponent<RectTransform>()!.SizeDelta += new Vector2(3, 0); break;
            case "label text": label().Value = "Plain wordz"; break;
            // Replaces the text through SetNumber instead of Value, so both ways of setting a
            // label are covered.
            case "label number": label().SetNumber(9); break;
            case "label colour": label().Color = new Color(0.9f, 0.1f, 0.1f); break;
            case "label size": label().FontSize += 2f; break;
            // Picks whichever corner the label is not in already, so the assignment is always a
            // real change.
            case "label alignment": label().Alignment = label().Alignment == TextAnchor.UpperLeft ? TextAnchor.LowerRight : TextAnchor.UpperLeft; break;
            case "outline colour": outlined().GetComponent<Outline>()!.Color = new Color(0.9f, 0.1f, 0.1f); break;
            case "outline width": outlined().GetComponent<Outline>()!.Width += 2f; break;
            case "outlined label text": outlined().Value += "1"; break;
            case "mask":
                // Despite the variable's name this is the picture's own transform: the mask is
                // added to the picture's object, whose size then shrinks by 40 each way.
                RectTransform parent = picture().GetComponent<RectTransform>()!;
                parent.GameObject.AddComponent(new RectMask());
                parent.SizeDelta -= new Vector2(40, 40);
                break;
            // Only the size handed to the signature grows, from 540 to 550 wide; the world keeps
            // the size it was created with.
            case "window size": w += 10; break;
            default: throw new ArgumentException(change);
        }
    }

    // The same rectangle of a texture alike in all but being another: only the texture named differs.
    private static Sprite OnAnotherTexture(Sprite s)
    {
        Texture t = s.Texture;
        // Size, smoothing and repeat are copied, and the buffer has four bytes for each pixel: an
        // 8×8 texture needs 256.
        var other = new Texture(t.Width, t.Height, () => new byte[t.Width * t.Height * 4]) { Smooth = t.Smooth, Repeat = t.Repeat };
        return new Sprite(other, s.Rect, s.Pivot, s.PixelsPerUnit) { Border = s.Border };
    }

    /// <summary>
    /// An element without a RectTransform, or with no width or height, covers no area and is of no
    /// use as a test subject.
    /// </summary>
    private static bool Visible(Component c)
    {
        RectTransform? rt = c.GetComponent<RectTransform>();
        return rt is not null && rt.Rect.Width > 0 && rt.Rect.Height > 0;
    }

    /// <summary>
    /// Returns the first match in the order of the world's objects. The object must be active
    /// together with its parents and the component enabled, for otherwise a change to it might
    /// rightly leave the frame alone.
    /// </summary>
    private static T Shown<T>(World world, Func<T, bool> fits) where T : Component
    {
        foreach (GameObject o in world.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<T>() is T c && c.Enabled && fits(c)) return c;
        // Throwing here makes a screen that lacks the wanted kind fail with the type's name,
        // rather than with a null reference inside a case.
        throw new InvalidOperationException($"no {typeof(T).Name} shown on the home screen");
    }
}
