using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>
/// The shared pieces every screen is built from, in the game's style: glossy plates with white
/// glyphs, a warm paper card, gold coin counters and outlined white titles. The layouts in
/// scene/layouts/ put these together; they hold no logic. Sizes and offsets are canvas units of the 1080×1920
/// portrait reference; the canvas follows the screen's height up to 2:1 and its width beyond
/// (so from 9:16 to 9:21 the width stays between 960 and 1080 units: keep content inside 920).
/// A piece that takes a name takes it first, then its parent, as <see cref="Ui"/> and a new
/// <see cref="GameObject"/> do.
/// </summary>
public static partial class ScreenKit
{
    public static readonly Vector2 Reference = new(1080f, 1920f);

    /// <summary>The strip along the bottom edge where an advertising banner may show: keep buttons above it.</summary>
    public const float BannerHeight = 150f;

    /// <summary>Dark text on paper.</summary>
    public static readonly Color Ink = Palette.Ink;
    /// <summary>Softer text on paper (secondary lines).</summary>
    public static readonly Color InkSoft = Color.Hex("#6b6f86");
    public static readonly Color Gold = Palette.Gold;
    /// <summary>The veil behind a popup.</summary>
    public static readonly Color DimColor = new(0.04f, 0.05f, 0.10f, 0.62f);
    /// <summary>The opaque backdrop of a screen that must hide whatever screen stays up beneath it.</summary>
    public static readonly Color CoverColor = Color.Hex("#171b35");

    /// <summary>Plate colours of <see cref="IconArt.Plate"/>.</summary>
    public const string Orange = "orange", Green = "green", Blue = "blue", Pink = "pink", Grey = "grey";

    /// <summary>The name of the canvas's child that plays the buttons' click.</summary>
    public const string ClickAudioName = "ClickAudio";

    /// <summary>
    /// The screens' canvas: the reference resolution, the width-or-height choice of
    /// <see cref="ScreenSetting"/>, and the click sound its buttons share.
    /// </summary>
    public static Canvas Canvas(string name, int sortingOrder = 10)
    {
        Canvas c = Ui.Canvas(name, Reference, 1f, sortingOrder);
        c.GameObject.AddComponent<ScreenSetting>();
        new GameObject(ClickAudioName, c.Transform).AddComponent(new AudioSource { Clip = SoundBank.Click() });
        return c;
    }

    /// <summary>A screen's root: an empty element over the whole canvas, shown or hidden by its active flag.</summary>
    public static GameObject Screen(string name, Transform canvas, bool shown)
    {
        RectTransform rt = Ui.Element(name, canvas).Stretch();
        rt.GameObject.SetActive(shown);
        return rt.GameObject;
    }

    /// <summary>Places a UI element by its centre at a spot, with a size.</summary>
    public static T Put<T>(T element, Spot spot, Vector2 size) where T : Component
    {
        RectTransform rt = element.GameObject.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = spot.Anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = spot.Offset;
        rt.SizeDelta = size;
        return element;
    }

    /// <summary>Places a UI element with a size at a margin in from an anchor point of its parent (<see cref="Spot.Inset"/>).</summary>
    public static T PutInset<T>(T element, Vector2 anchor, Vector2 margin, Vector2 size) where T : Component =>
        Put(element, Spot.Inset(anchor, margin, size), size);

    /// <summary>
    /// The veil of a popup: a dark translucent panel over the whole screen, first child of the
    /// popup so everything else lies on it. It takes the pointer, so nothing beneath is clicked.
    /// </summary>
    public static Image Dim(Transform popup) => Ui.Blocker("Dim", popup, DimColor);

    /// <summary>
    /// Like <see cref="Dim"/>, but opaque: for a screen opened over one that stays shown (the
    /// game-over screen over the HUD after a declined revive), so nothing beneath reads through.
    /// </summary>
    public static Image Cover(Transform screen) => Ui.Blocker("Cover", screen, CoverColor);

    /// <summary>
    /// The veil over the cut from one screen to the next: a dark full-screen image, hidden, that
    /// fades out each time it is shown (<see cref="UIFade"/>). Make it the canvas's last child so
    /// it lies over everything; it never takes the pointer.
    /// </summary>
    public static GameObject Veil(Transform canvas)
    {
        Image veil = Ui.Blocker("Veil", canvas, Color.Hex("#0b0d1a"));
        veil.GameObject.AddComponent(new UIFade { from = 0.85f, duration = 0.4f });
        veil.RaycastTarget = false;
        veil.GameObject.SetActive(false);
        return veil.GameObject;
    }

    /// <summary>An empty element to group others (a row, a header), at a spot with a size.</summary>
    public static RectTransform Group(string name, Transform parent, Spot spot, Vector2 size) =>
        Put(Ui.Element(name, parent), spot, size);

    /// <summary>The paper card of a popup or a score sheet (nine-sliced). It takes the pointer, so clicks on it go nowhere.</summary>
    public static Image Card(string name, Transform parent, Spot spot, Vector2 size)
    {
        Image card = Ui.Sprite(name, parent, IconArt.Panel);
        return Put(card, spot, size);
    }

    /// <summary>
    /// A card whose children stack from the top down, centred across it, and whose height fits
    /// them: a hidden child (a button whose service is absent) leaves no empty band. The card
    /// hangs from its top edge at <paramref name="top"/>, so its title and close control stay put
    /// whatever it shows. The spots given to its children place them across; the stack places them down.
    /// </summary>
    public static Image StackCard(string name, Transform parent, Spot top, float width, float padding, float spacing)
    {
        // No height yet: its centre is its top edge until the stack fits it.
        Image card = Card(name, parent, top, new Vector2(width, 0));
        VerticalLayout stack = card.GameObject.AddComponent<VerticalLayout>();
        stack.KeepTop = true;
        stack.ControlWidth = false;
        stack.PaddingTop = stack.PaddingBottom = padding;
        stack.Spacing = spacing;
        return card;
    }

    /// <summary>A white glyph of <see cref="IconArt"/>, tinted if asked; it does not take the pointer.</summary>
    public static Image Glyph(string name, Transform parent, string glyph, Spot spot, float size, Color? tint = null)
    {
        Image g = Ui.Sprite(name, parent, IconArt.Glyph(glyph));
        g.PreserveAspect = true;
        g.RaycastTarget = false;
        if (tint is { } t) g.Color = t;
        return Put(g, spot, new Vector2(size, size));
    }

    /// <summary>
    /// A glossy plate button with a glyph and/or a localized caption. With both, the glyph and the
    /// caption sit side by side, together in the middle of the plate; with one, it is centred. <paramref name="captionRight"/>
    /// keeps room at the right for something the screen adds (a price). The caption is the child
    /// "Label", the glyph the child "Glyph". Every button gets one of the feedback tweens.
    /// </summary>
    public static Button PlateButton(string name, Transform parent, string plate, Spot spot, Vector2 size,
        string? glyph = null, string? caption = null, ButtonFeel feel = ButtonFeel.Scale, float captionSize = 58f, float captionRight = 24f)
    {
        Image img = Put(Ui.Sprite(name, parent, IconArt.Plate(plate)), spot, size);
        Button b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        float glyphSize = MathF.Min(size.Y * 0.62f, size.X * 0.7f);
        if (glyph is not null)
        {
            Spot at = caption is null ? Spot.Centre(0, 4) : new Spot(new(0f, 0.5f), new(size.Y * 0.5f + 6f, 4f));
            Glyph("Glyph", img.Transform, glyph, at, glyphSize);
        }
        if (caption is not null)
        {
            float left = glyph is null ? 24f : size.Y * 0.5f + glyphSize * 0.5f + Spacing.XSmall;
            Text t = Label("Label", img.Transform, caption, captionSize, Color.White, Spot.Centre(), Vector2.Zero);
            t.GameObject.GetComponent<RectTransform>()!.Stretch(left, 10f, captionRight, 4f);
            t.Wrap = false;
            Outlined(t, 3f);
        }
        if (glyph is not null && caption is not null)
            img.GameObject.AddComponent(new CentredRow { Spacing = Spacing.XSmall, Padding = size.Y * 0.15f });
        return Feel(b, feel);
    }

    /// <summary>A round plate with a glyph only (sound, close, leaderboard and the like).</summary>
    public static Button RoundButton(string name, Transform parent, string plate, string glyph, Spot spot, float size = 150f, ButtonFeel feel = ButtonFeel.Scale)
    {
        Image img = Put(Ui.Sprite(name, parent, IconArt.RoundPlate(plate)), spot, new Vector2(size, size));
        Button b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        Glyph("Glyph", img.Transform, glyph, Spot.Centre(0, 3), size * 0.56f);
        return Feel(b, feel);
    }

    /// <summary>The grey round close control, hung on a card's top right corner (also on a stacked card).</summary>
    public static Button CloseButton(Transform card)
    {
        Button b = RoundButton("CloseButton", card, Grey, "close", Spot.TopRight(-Spacing.Small, -Spacing.Small), 120f);
        b.GameObject.AddComponent<IgnoreLayout>();
        return b;
    }

    /// <summary>
    /// Adds the chosen feedback tween to a button (subtle values for a touch screen: a press
    /// shrinks it) and the canvas's click sound, when the button already hangs under a kit canvas.
    /// </summary>
    public static Button Feel(Button b, ButtonFeel feel)
    {
        if (ClickAudio(b.Transform) is { } click) b.GameObject.AddComponent(new UIButtonSound { source = click });
        switch (feel)
        {
            case ButtonFeel.Scale:
                UIButtonScale s = b.GameObject.AddComponent<UIButtonScale>();
                s.hover = new Vector3(1.05f, 1.05f, 1f);
                s.pressed = new Vector3(0.93f, 0.93f, 1f);
                s.duration = 0.12f;
                break;
            case ButtonFeel.Offset:
                UIButtonOffset o = b.GameObject.AddComponent<UIButtonOffset>();
                o.hover = new Vector3(0, 6, 0);
                o.pressed = new Vector3(0, -10, 0);
                o.duration = 0.1f;
                break;
            case ButtonFeel.Rotation:
                UIButtonRotation r = b.GameObject.AddComponent<UIButtonRotation>();
                r.hover = new Vector3(0, 0, 4);
                r.pressed = new Vector3(0, 0, -6);
                r.duration = 0.12f;
                break;
        }
        return b;
    }

    private static AudioSource? ClickAudio(Transform t)
    {
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<Canvas>() is not null)
                return p.Find(ClickAudioName)?.GameObject.GetComponent<AudioSource>();
        return null;
    }

    /// <summary>
    /// A label whose text comes from the table by key (<see cref="UIText"/> sets it, with the
    /// language's font, before its first frame). The text until then is empty.
    /// </summary>
    public static Text Label(string name, Transform parent, string key, float fontSize, Color color, Spot spot, Vector2 size, TextAnchor align = TextAnchor.MiddleCenter)
    {
        Text t = Ui.Label(name, parent, "", null, fontSize, color, align);
        t.GameObject.AddComponent(new UIText { textID = key });
        return Put(t, spot, size);
    }

    /// <summary>A label for a number the screen writes itself; it takes only the language's font.</summary>
    public static Text Number(string name, Transform parent, float fontSize, Color color, Spot spot, Vector2 size, TextAnchor align = TextAnchor.MiddleCenter)
    {
        Text t = Ui.Label(name, parent, "0", null, fontSize, color, align);
        t.Wrap = false;
        t.GameObject.AddComponent(new UIText { textID = "" });
        return Put(t, spot, size);
    }

    /// <summary>A big white title with a dark rim, readable over any background.</summary>
    public static Text Title(Transform parent, string key, Spot spot, float width = 900f, float fontSize = TypeScale.Display.Small)
    {
        Text t = Label("Title", parent, key, fontSize, Color.White, spot, new Vector2(width, fontSize * 1.5f));
        return Outlined(t, 6f);
    }

    /// <summary>Gives a label a dark rim and a drop shadow.</summary>
    public static Text Outlined(Text t, float width)
    {
        t.GameObject.AddComponent(new Outline { Width = width, ShadowDistance = new Vector2(0, -width * 1.5f) });
        return t;
    }

    /// <summary>
    /// A coin balance: the coin picture and a number label right of it, on a dark rounded pill.
    /// Returns the number label (its parent is the pill, named <paramref name="name"/>).
    /// </summary>
    public static Text CoinCounter(string name, Transform parent, Spot spot, float height = 100f, float width = 320f)
    {
        Image pill = Put(Ui.Image(name, parent, new Color(0.05f, 0.06f, 0.12f, 0.45f), null, height / 2f), spot, new Vector2(width, height));
        pill.RaycastTarget = false;
        Image coin = Ui.Sprite("Coin", pill.Transform, CoinArt.Coin);
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        Put(coin, new Spot(new(0f, 0.5f), new(height * 0.5f, 0f)), new Vector2(height * 1.05f, height * 1.05f));
        Text n = Number("Number", pill.Transform, height * 0.6f, Gold, Spot.Centre(), Vector2.Zero, TextAnchor.MiddleLeft);
        n.GameObject.GetComponent<RectTransform>()!.Stretch(height + 12f, 0, 20f, 4f);
        // A balance of nine or ten digits stays inside the pill.
        n.GameObject.AddComponent<ShrinkToFit>();
        return Outlined(n, 3f);
    }

    /// <summary>
    /// A coin amount on paper: the coin picture left of a number in gold with a dark rim
    /// (the reward popup's amount, the revive price). Returns the number label.
    /// </summary>
    public static Text CoinAmount(string name, Transform parent, Spot spot, float height = 120f, float width = 420f)
    {
        RectTransform row = Group(name, parent, spot, new Vector2(width, height));
        Image coin = Ui.Sprite("Coin", row.Transform, CoinArt.Coin);
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        Put(coin, new Spot(new(0f, 0.5f), new(height * 0.5f, 0f)), new Vector2(height, height));
        Text n = Number("Number", row.Transform, height * 0.8f, Gold, Spot.Centre(), new Vector2(width - height - 16f, height), TextAnchor.MiddleLeft);
        // The coin and the number, centred together whatever the number's length; a number too
        // long for the row shrinks.
        row.GameObject.AddComponent(new CentredRow { Spacing = 16f });
        n.GameObject.AddComponent(new ShrinkToFit { room = width - height - 16f });
        return Outlined(n, 4f);
    }

    /// <summary>
    /// The leaderboard button of the home and game-over screens: a round trophy plate with a
    /// <see cref="LeaderBoardButton"/> whose reward badge (a pink "+100" tag with a coin) hangs
    /// on its top right; its click is bound to <see cref="LeaderBoardButton.OnLeaderBoardButtonPressed"/>.
    /// </summary>
    public static Button LeaderBoard(string name, Transform parent, Spot spot, float size = 150f)
    {
        Button b = RoundButton(name, parent, Blue, "trophy", spot, size);
        Image badge = Put(Ui.Sprite("RewardBadge", b.Transform, IconArt.Plate(Pink)), Spot.TopRight(-10, -12), new Vector2(176, 70));
        badge.RaycastTarget = false;
        Image coin = Ui.Sprite("Coin", badge.Transform, CoinArt.Coin);
        coin.RaycastTarget = false;
        Put(coin, new Spot(new(0f, 0.5f), new(30, 2)), new Vector2(50, 50));
        Text n = Number("Number", badge.Transform, 40f, Color.White, new Spot(new(1f, 0.5f), new(-62, 4)), new Vector2(104, 60));
        n.Value = "+100";
        Outlined(n, 2f);
        LeaderBoardButton lb = b.GameObject.AddComponent(new LeaderBoardButton { rewardObj = badge.GameObject });
        b.OnClick.AddListener(lb.OnLeaderBoardButtonPressed);
        return b;
    }

    /// <summary>
    /// A green "watch a video for coins" button: video glyph, and "+20" with a coin on its right.
    /// The screen attaches its own handler.
    /// </summary>
    public static Button VideoButton(string name, Transform parent, Spot spot, Vector2 size, int coins = 20, string plate = Green, string? caption = null)
    {
        Button b = PlateButton(name, parent, plate, spot, size);
        Glyph("Glyph", b.Transform, "video", new Spot(new(0f, 0.5f), new(size.Y * 0.55f, 4f)), size.Y * 0.62f);
        Text n = Number("Amount", b.Transform, size.Y * 0.46f, Color.White, caption is null ? Spot.Centre(size.Y * 0.1f, 4) : new Spot(new(1f, 0.5f), new(-size.Y * 1.25f, 4)), new Vector2(caption is null ? size.X * 0.45f : size.Y * 0.9f, size.Y));
        n.Value = "+" + coins;
        Outlined(n, 3f);
        if (caption is not null)
        {
            // Between the glyph and the amount, smaller when a language's words run long.
            Text t = Label("Label", b.Transform, caption, size.Y * 0.34f, Color.White, Spot.Centre(), Vector2.Zero);
            t.GameObject.GetComponent<RectTransform>()!.Stretch(size.Y * 1.05f, 6f, size.Y * 1.75f, 2f);
            t.Wrap = false;
            t.GameObject.AddComponent<ShrinkToFit>();
            Outlined(t, 3f);
        }
        Image coin = Ui.Sprite("Coin", b.Transform, CoinArt.Coin);
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        Put(coin, new Spot(new(1f, 0.5f), new(-size.Y * 0.5f, 2)), new Vector2(size.Y * 0.62f, size.Y * 0.62f));
        return b;
    }
}
