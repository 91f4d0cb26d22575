/*
 * Assembles a test scene from code: a moving backdrop behind the canvas, then five cards stacked
 * down the canvas and a hidden popup. Build creates one GalleryCounter and hands it to the
 * helpers, so the buttons, the list rows and the popup's Close add to the same total. Card and At
 * turn distances measured down from the top into anchored positions, so the layout rests on the
 * numbers Build passes. Once Build returns, the scene runs on its components and click listeners
 * alone. The popup has to exist before its opener can point at it, so that link is made last.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// A developer scene with every UI widget and button effect: buttons, images, labels in English
/// and Chinese, a scrolling list of twenty rows and a popup with a blocking background. The red
/// button and the "Localized" label take their text and font from the text table, so they
/// follow --lang; the other Chinese samples name their font and show both scripts side by side.
/// It logs "UI gallery: ..." lines on hover and click so tools can follow it.
/// </summary>
public static class UiGallery
{
    public const string SceneName = "ui-gallery";

    private static readonly Color Ink = Color.Hex("#1f2937");
    private static readonly Color Muted = Color.Hex("#64748b");
    private static readonly Color CardFill = Color.Hex("#ffffff");

    public static void Build(World world)
    {
        // Registering comes before the loads, which ask for the fonts by name; the ! on each load
        // means a font that is not found passes on as null instead of stopping here.
        GameFonts.Register(world);
        FontAsset en = world.Resources.Load<FontAsset>(GameFonts.English)!;
        FontAsset sc = world.Resources.Load<FontAsset>(GameFonts.Simplified)!;
        FontAsset tc = world.Resources.Load<FontAsset>(GameFonts.Traditional)!;

        Background();

        Canvas canvas = Ui.Canvas("Gallery Canvas", new Vector2(1080, 1920), 0.5f);
        canvas.GameObject.AddComponent<ScreenSetting>();
        Transform root = canvas.Transform;

        // The cards' tops and heights are chosen by hand to leave 30 units between them: this one
        // ends at 50 + 250 = 300 and the next starts at 330. The last ends at 1500 + 390 = 1890 of
        // 1920, so making one taller means moving those below it.
        Transform header = Card(root, "Header", 50, 250);
        Label(header, "Title", "UI Gallery", en, 84, Ink, 40, 24, 620, 110, TextAnchor.MiddleLeft);
        Label(header, "Simplified", "简体：界面组件与按钮", sc, 44, Muted, 40, 134, 500, 60, TextAnchor.MiddleLeft);
        Label(header, "Traditional", "繁體：介面元件與按鈕", tc, 44, Muted, 40, 190, 500, 50, TextAnchor.MiddleLeft);
        Image coin = Ui.Sprite("Coin", header, GalleryArt.Coin(), new Vector2(150, 150));
        At(coin.GameObject, 830, 50, 150, 150);
        Text status = Label(header, "Status", "Clicks: 0", en, 38, Color.Hex("#2563eb"), 400, 150, 400, 60, TextAnchor.MiddleRight);

        // Needs the status label, and the buttons need it in turn, so it is made between the two.
        var counter = new GalleryCounter(status);

        Transform buttons = Card(root, "Buttons", 330, 440);
        Label(buttons, "Caption", "Buttons", en, 46, Ink, 40, 20, 600, 60, TextAnchor.MiddleLeft);
        Button scale = GalleryButton(buttons, "Scale", "Scale", en, Color.Hex("#3b82f6"), 40, 100, counter);
        scale.GameObject.AddComponent<UIButtonScale>();
        Button offset = GalleryButton(buttons, "Offset", "Offset", en, Color.Hex("#10b981"), 540, 100, counter);
        UIButtonOffset off = offset.GameObject.AddComponent<UIButtonOffset>();
        // Positive y is up: the button rises 6 units under the pointer and sinks 8 when pressed.
        off.hover = new Vector3(0, 6, 0);
        off.pressed = new Vector3(0, -8, 0);
        Button rotate = GalleryButton(buttons, "Rotate", "Rotate", en, Color.Hex("#f59e0b"), 40, 210, counter);
        UIButtonRotation rot = rotate.GameObject.AddComponent<UIButtonRotation>();
        rot.hover = new Vector3(0, 0, 3);
        rot.pressed = new Vector3(0, 0, -6);
        Button disabled = GalleryButton(buttons, "Disabled", "Disabled", en, Color.Hex("#94a3b8"), 540, 210, counter);
        // GalleryButton has already given this one a listener and a probe like its neighbours;
        // this flag alone makes it the disabled sample.
        disabled.Interactable = false;
        Button start = GalleryButton(buttons, "Start", "开始游戏", sc, Color.Hex("#ef4444"), 40, 320, counter);
        // The caption passed above is only a placeholder: the UIText added here replaces it, and
        // its font, from the text table before the first frame. The lookup depends on the caption
        // child being named "Label".
        LocalizedUi.Localize(start.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, "home_start");
        start.GameObject.AddComponent<UIButtonScale>();
        Button open = GalleryButton(buttons, "Open Popup", "Open popup", en, Color.Hex("#8b5cf6"), 540, 320, counter);

        Transform images = Card(root, "Images", 800, 250);
        Label(images, "Caption", "Images", en, 46, Ink, 40, 16, 600, 60, TextAnchor.MiddleLeft);
        At(Ui.Image("Plain", images, Color.Hex("#06b6d4"), null).GameObject, 40, 90, 130, 130);
        At(Ui.Image("Rounded", images, Color.Hex("#ec4899"), null, 32).GameObject, 200, 90, 130, 130);
        // Reuses the header coin's sprite; the tint is set on this image, so the header coin keeps
        // its colours. No size is given because At sets it below.
        Image tinted = Ui.Sprite("Tinted Coin", images, coin.Sprite!, null);
        tinted.Color = Color.Hex("#ff9e80");
        tinted.PreserveAspect = true;
        At(tinted.GameObject, 360, 90, 130, 130);
        Image sliced = Ui.Sprite("Nine Slice", images, GalleryArt.Panel(), null);
        At(sliced.GameObject, 520, 90, 460, 130);
        Label(sliced.Transform, "Label", "Nine-slice panel", en, 36, Ink, 0, 0, 460, 130, TextAnchor.MiddleCenter);

        Transform texts = Card(root, "Texts", 1080, 390);
        Label(texts, "Caption", "Labels", en, 46, Ink, 40, 16, 600, 60, TextAnchor.MiddleLeft);
        Label(texts, "Paragraph", "Hold the mouse to grow the stick, let go to drop it. Reach the next platform and your hero walks across.\nA line feed starts a new line.", en, 34, Ink, 40, 84, 940, 140, TextAnchor.UpperLeft);
        Text localized = Label(texts, "Localized", "", en, 36, Ink, 40, 232, 940, 100, TextAnchor.UpperLeft);
        LocalizedUi.Localize(localized, "popup_nocoins_body");
        Label(texts, "Right", "遊戲結束 · 新紀錄 · 最高分", tc, 34, Muted, 40, 330, 940, 46, TextAnchor.MiddleRight);

        Transform listCard = Card(root, "List", 1500, 390);
        Label(listCard, "Caption", "Scrolling list", en, 46, Ink, 40, 16, 600, 60, TextAnchor.MiddleLeft);
        ScrollList(listCard, sc, counter);

        // Built after the cards so that it is the root's last child and lies over them when shown.
        GameObject popup = Popup(root, en, sc, counter);
        UIButtonActivate opener = open.GameObject.AddComponent<UIButtonActivate>();
        opener.target = popup;
        opener.state = true;
    }

    private static void Background()
    {
        var cam = new GameObject("Gallery Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        Camera camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 10f;
        camera.ClearColor = Color.Hex("#e6ebf3");

        var bg = new GameObject("Stripes");
        // The sprite and the material share one texture. At 32 / 24 pixels per unit, 32 pixels
        // span 24 world units, more than the 20 the camera sees from top to bottom (twice its
        // orthographic size).
        var material = new Material { MainTexture = GalleryArt.Stripes(), MainTextureScale = new Vector2(10, 10) };
        SpriteRenderer sr = bg.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(material.MainTexture, pixelsPerUnit: 32f / 24f);
        sr.SharedMaterial = material;
        // Far below the default order, so other sprites draw over the stripes.
        sr.SortingOrder = -100;
        UVAni uv = bg.AddComponent<UVAni>();
        uv.speed = new Vector2(0.02f, 0.01f);
    }

    private static Transform Card(Transform parent, string name, float top, float height)
    {
        Image card = Ui.Image(name, parent, CardFill, null, 36);
        Shadow sh = card.GameObject.AddComponent<Shadow>();
        sh.Color = new Color(0.06f, 0.09f, 0.16f, 0.16f);
        sh.Distance = new Vector2(0, -10);
        // The card is only a backing, so it leaves the pointer to the widgets on it.
        card.RaycastTarget = false;
        RectTransform rt = card.GameObject.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        // The anchors span the parent's width, so -60 means 60 less than the parent: 1020 units on
        // a 1080 canvas, 30 free on each side. The height is absolute because both anchors sit on
        // the top edge.
        rt.SizeDelta = new Vector2(-60, height);
        rt.AnchoredPosition = new Vector2(0, -top);
        return card.Transform;
    }

    /// <summary>Places an element by its top-left corner inside a card (y measured down), pivot at its centre.</summary>
    private static void At(GameObject o, float x, float y, float w, float h)
    {
        RectTransform rt = o.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w, h);
        // The position is that of the centre, with y negated because it grows upward. For x 40, y
        // 100 and a 440 by 90 box it is (260, -145). The centred pivot lets scale and rotation
        // effects work about the middle.
        rt.AnchoredPosition = new Vector2(x + w / 2, -(y + h / 2));
    }

    private static Text Label(Transform parent, string name, string text, FontAsset font, float size, Color color, float x, float y, float w, float h, TextAnchor align)
    {
        Text t = Ui.Label(name, parent, text, font, size, color, align);
        At(t.GameObject, x, y, w, h);
        return t;
    }

    /// <summary>
    /// The name serves both as the object's name and as what the counter shows and logs, so
    /// renaming a button changes the log lines tools read.
    /// </summary>
    private static Button GalleryButton(Transform parent, string name, string label, FontAsset font, Color fill, float x, float y, GalleryCounter counter)
    {
        Button b = Ui.Button(name, parent, label, font, new Vector2(440, 90), fill, Color.White, 42, 30);
        // At overwrites the size as well as the position, so it must repeat the 440 by 90 given to
        // Ui.Button.
        At(b.GameObject, x, y, 440, 90);
        b.GameObject.AddComponent<GalleryProbe>();
        b.OnClick.AddListener(() => counter.Clicked(name));
        return b;
    }

    private static void ScrollList(Transform card, FontAsset font, GalleryCounter counter)
    {
        Image view = Ui.Image("Viewport", card, Color.Hex("#f1f5f9"), null, 24);
        At(view.GameObject, 40, 86, 940, 280);
        // Clips the rows to the 280-unit viewport.
        view.GameObject.AddComponent<RectMask>();
        RectTransform content = Ui.Element("Content", view.Transform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Starts with no height of its own; the layout fits it to the rows: 20 × 72 + 19 × 12
        // between them + 2 × 12 padding = 1692 units. The side padding of 20 leaves 940 - 40 =
        // 900, the width of a row.
        content.SizeDelta = Vector2.Zero;
        VerticalLayout stack = content.GameObject.AddComponent<VerticalLayout>();
        stack.PaddingTop = stack.PaddingBottom = stack.Spacing = 12;
        stack.PaddingLeft = stack.PaddingRight = 20;
        for (int i = 0; i < 20; i++)
        {
            int n = i + 1;
            Color fill = i % 2 == 0 ? Color.Hex("#ffffff") : Color.Hex("#e0e7ff");
            Button row = Ui.Button("Row " + n, content.Transform, "", font, new Vector2(900, 72), fill, Ink, 36, 18);
            // The ! relies on Ui.Button having added a Shadow.
            row.GetComponent<Shadow>()!.Enabled = false;
            Text t = Ui.Label("Label", row.Transform, $"Row {n}   第 {n} 行", font, 36, Ink, TextAnchor.MiddleLeft);
            t.GameObject.GetComponent<RectTransform>()!.Stretch(32, 0, 32, 0);
            // Declared inside the loop, so each listener keeps its own name; a lambda reading i
            // would see 20 for every row. Rows get no GalleryProbe, so they log clicks but not
            // hovers.
            string name = "Row " + n;
            row.OnClick.AddListener(() => counter.Clicked(name));
        }
        ScrollRect list = view.GameObject.AddComponent<ScrollRect>();
        list.Content = content;
        list.Movement = ScrollMovement.Elastic;
    }

    private static GameObject Popup(Transform root, FontAsset en, FontAsset sc, GalleryCounter counter)
    {
        RectTransform popup = Ui.Element("Popup", root).Stretch();
        // Added before the panel, so it lies under the panel but over the cards.
        Ui.Blocker("Blocker", popup.Transform, new Color(0.06f, 0.09f, 0.16f, 0.6f));
        Image panel = Ui.Image("Panel", popup.Transform, CardFill, new Vector2(820, 560), 44);
        panel.GameObject.AddComponent<Shadow>().Distance = new Vector2(0, -16);
        Text title = Ui.Label("Title", panel.Transform, "A popup", en, 60, Ink);
        At(title.GameObject, 60, 50, 700, 80);
        Text zh = Ui.Label("Chinese", panel.Transform, "弹出窗口：背景挡住下面的按钮。", sc, 38, Muted);
        At(zh.GameObject, 60, 150, 700, 60);
        Text body = Ui.Label("Body", panel.Transform, "The dark background takes the pointer, so nothing under it can be clicked.", en, 34, Muted);
        body.Alignment = TextAnchor.UpperCenter;
        At(body.GameObject, 60, 230, 700, 110);
        Button ok = Ui.Button("Close", panel.Transform, "确定", sc, new Vector2(360, 100), Color.Hex("#2563eb"), Color.White, 44, 32);
        // Centred by hand: 230 + 360 + 230 = 820, the panel's width.
        At(ok.GameObject, 230, 400, 360, 100);
        ok.GameObject.AddComponent<UIButtonScale>();
        ok.GameObject.AddComponent<GalleryProbe>();
        UIButtonActivate close = ok.GameObject.AddComponent<UIButtonActivate>();
        // Targets the popup's root, so the blocker goes away together with the panel.
        close.target = popup.GameObject;
        close.state = false;
        ok.OnClick.AddListener(() => counter.Clicked("Close"));
        // Hidden only once it is fully built; the opener set up in Build shows it again.
        popup.GameObject.SetActive(false);
        return popup.GameObject;
    }
}

/// <summary>Counts the gallery's clicks, shows them and logs each one.</summary>
internal sealed class GalleryCounter(Text status)
{
    private int clicks;

    public void Clicked(string name)
    {
        clicks++;
        // Shows the running total with the latest name, such as "Clicks: 3 · Row 7"; the log line
        // carries the name without the count.
        status.Value = $"Clicks: {clicks} · {name}";
        Log.Info($"UI gallery: clicked {name}");
    }
}

/// <summary>Logs when the pointer enters its element.</summary>
internal sealed class GalleryProbe : Component, IPointerEnterHandler
{
    public void OnPointerEnter(PointerEventData eventData) => Log.Info($"UI gallery: pointer entered {Name}");
}
