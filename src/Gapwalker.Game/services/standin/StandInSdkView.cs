/*
 * Mirrors the state of the installed StandInHostActivity on screen and passes the player's presses
 * back to it. Awake builds every layer once; after that the activity's Changed event sets a dirty
 * flag and updates World.ModalOverlay, and the next LateUpdate lets Refresh switch the layers on
 * or off. The buttons never touch the layers themselves: they call Close, Accept or Cancel on the
 * activity, and the result comes back through Changed. The badge and countdown texts wait for
 * Start, so both stay blank until then. With no activity installed the layers are still built, but
 * all stay hidden.
 */
using System.Globalization;
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Draws the stand-in SDK over the game on a canvas of its own, above every screen: the banner
/// strip, the rewarded-video and interstitial overlays, the sign-in dialog and the leaderboard.
/// Its buttons press the stand-in activity's controls.
/// </summary>
public sealed class StandInSdkView : Component
{
    public const string CanvasName = "StandInSdkCanvas";
    public const int SortingOrder = 1000;
    /// <summary>
    /// Fixes how many row objects Build makes and so how many entries can be listed.
    /// StandInLeaderboard keeps at most one entry, so the rows after the first stay hidden.
    /// </summary>
    public const int LeaderboardRows = 10;

    private static readonly Color Ink = SdkPalette.Ink, Paper = SdkPalette.Paper, Muted = SdkPalette.Muted;
    private static readonly Color Accent = SdkPalette.Accent, Go = SdkPalette.Go, Grey = SdkPalette.Grey;
    private const float CountdownSize = 64f;

    private StandInHostActivity? activity;
    private FontAsset? font;
    /// <summary>
    /// These are assigned by Build, so nothing may use them before Awake has run.
    /// </summary>
    private GameObject banner = null!, video = null!, interstitial = null!, signIn = null!, leaderboard = null!;
    private Text videoBadge = null!, countdown = null!, leaderboardEmpty = null!;
    private RectTransform progressFill = null!;
    private readonly GameObject[] rows = new GameObject[LeaderboardRows];
    private readonly Text[] rowScores = new Text[LeaderboardRows];
    private readonly Text[] rowDates = new Text[LeaderboardRows];
    /// <summary>
    /// Indexed by whole seconds left, with the finished text at 0. The single blank entry keeps the
    /// array non-empty until Start replaces it.
    /// </summary>
    private string[] countdownTexts = [""];
    private string videoBadgeText = "", rewardAdBadgeText = "";
    /// <summary>
    /// The whole second last written to the countdown; -1 matches no real value, because Countdown
    /// never goes below 0, and so forces the next write.
    /// </summary>
    private int shownSeconds = -1;
    private bool dirty = true;
    /// <summary>
    /// Set at the end of Start. Until then Refresh leaves the badge alone and LateUpdate leaves the
    /// countdown alone, since their texts have not been read.
    /// </summary>
    private bool started;

    /// <summary>The font of the overlay's texts; null for the host's default.</summary>
    public FontAsset? Font { get => font; set => font = value; }

    /// <summary>
    /// The canvas object that holds every layer; null until Awake has built it.
    /// </summary>
    public GameObject? Root { get; private set; }

    /// <summary>
    /// The overlay as of the last Refresh. It can lag behind the activity's Overlay until the next
    /// LateUpdate.
    /// </summary>
    public StandInOverlay Shown { get; private set; }

    public override void Awake()
    {
        // The order below matters: the font is needed by every label that Build makes, and Refresh
        // needs the layers that Build assigns.
        activity = StandInSdk.Current;
        if (font is null)
        {
            GameFonts.Register(World.Current);
            font = World.Current.Resources.Load<FontAsset>(GameFonts.English);
        }
        Build();
        // An overlay opened before this subscription raised its event unheard, so the two calls
        // below catch up with the activity's present state.
        if (activity is not null) activity.Changed += MarkDirty;
        Refresh();
        PauseGameBehind();
    }

    /// <summary>Texts composed in code are read here, once the language is chosen; fixed captions carry their keys.</summary>
    public override void Start()
    {
        foreach (GameObject layer in new[] { video, interstitial, signIn, leaderboard }) EventProbe.Watch(layer);
        LocalizationManager texts = LocalizationManager.Instance;
        // The two labels written below take the language's font before their texts.
        if (texts.currentFont is { } f)
        {
            font = f;
            videoBadge.Font = f;
            countdown.Font = f;
        }
        // The countdown and badge texts are read only here, so a language changed later does not
        // reach them.
        countdownTexts = MakeCountdownTexts(texts);
        videoBadgeText = texts.GetTextByKey("sdk_video_badge");
        rewardAdBadgeText = texts.GetTextByKey("sdk_reward_ad_badge");
        started = true;
        // Awake's Refresh skipped the badge, so a rewarded advertisement that is already open gets
        // its badge text now.
        Refresh();
    }

    public override void OnDestroy()
    {
        // The activity is held by the World and not by this view; without the unsubscription its
        // event would go on calling a destroyed component.
        if (activity is not null) activity.Changed -= MarkDirty;
        // Gives up the pause only if this object holds it; otherwise the game would stay behind an
        // overlay that no longer exists.
        if (World.Current.ModalOverlay == GameObject) World.Current.ModalOverlay = null;
    }

    public override void LateUpdate()
    {
        // Redrawing comes first, so the check of the video layer below already sees an overlay
        // that opened or closed during this frame.
        if (dirty) Refresh();
        if (activity is null || !video.ActiveSelf || !started) return;
        float left = activity.Countdown;
        // Rounded up, so a second stays on show until it has fully passed: 4.2 seconds left reads
        // as 5, and exactly 4 reads as 4.
        int seconds = (int)MathF.Ceiling(left);
        // The text is written only when the whole second changes, while the bar below moves every
        // frame.
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            countdown.Value = countdownTexts[Math.Clamp(seconds, 0, countdownTexts.Length - 1)];
        }
        // The share already watched: with 4.2 of 5 seconds left it is 0.16, which makes the bar
        // 131.2 of its 820 units wide.
        float done = 1f - left / StandInHostActivity.RewardSeconds;
        progressFill.SizeDelta = new Vector2(ProgressWidth * Math.Clamp(done, 0f, 1f), ProgressHeight);
    }

    /// <summary>
    /// Handles Changed. Several changes in one frame cost a single redraw, but the pause follows
    /// each at once. The activity closes an overlay before it sends its answer, so the pause is
    /// already lifted when the game receives the message.
    /// </summary>
    private void MarkDirty()
    {
        dirty = true;
        PauseGameBehind();
    }

    // As on a phone, the game waits while an advertisement or a dialog of the SDK covers it:
    // from the moment the overlay opens, not from when it is next drawn. This object (the
    // stand-in's clock and this view) runs on meanwhile.
    private void PauseGameBehind()
    {
        // The banner is not an Overlay value, so showing it does not hold up the game.
        bool covered = activity is not null && activity.Overlay != StandInOverlay.None;
        World world = World.Current;
        // The slot is shared through the World, so the release below first checks that this object
        // is the holder and leaves another object's overlay in place.
        if (covered) world.ModalOverlay = GameObject;
        else if (world.ModalOverlay == GameObject) world.ModalOverlay = null;
    }

    /// <summary>
    /// Sets every layer from the activity's state rather than from what changed, so it can be
    /// called at any time after Build. At most one overlay layer ends up active; the banner is
    /// independent of them.
    /// </summary>
    private void Refresh()
    {
        dirty = false;
        StandInOverlay o = activity?.Overlay ?? StandInOverlay.None;
        Shown = o;
        banner.SetActive(activity?.BannerVisible ?? false);
        // Both kinds of rewarded advertisement share this layer and differ only in the badge text.
        video.SetActive(o is StandInOverlay.RewardVideo or StandInOverlay.RewardInterstitial);
        interstitial.SetActive(o == StandInOverlay.Interstitial);
        signIn.SetActive(o == StandInOverlay.SignIn);
        leaderboard.SetActive(o == StandInOverlay.Leaderboard);
        if (started) videoBadge.Value = o == StandInOverlay.RewardInterstitial ? rewardAdBadgeText : videoBadgeText;
        // Makes LateUpdate write the countdown again. Otherwise a second advertisement could open
        // with the text left by the previous one if both stood at the same second.
        shownSeconds = -1;
        if (o == StandInOverlay.Leaderboard) FillLeaderboard();
    }

    /// <summary>
    /// Runs only while the Leaderboard overlay is open, which implies an activity; the
    /// null-forgiving operator below relies on that.
    /// </summary>
    private void FillLeaderboard()
    {
        IReadOnlyList<(int Score, DateTime When)> entries = activity!.Leaderboard.Entries;
        for (int i = 0; i < rows.Length; i++)
        {
            bool has = i < entries.Count;
            // Rows without an entry are hidden whole, because their rank text was fixed in Build
            // and would otherwise show beside nothing.
            rows[i].SetActive(has);
            if (!has) continue;
            rowScores[i].Value = entries[i].Score.ToString(CultureInfo.InvariantCulture);
            // Posts are stamped in UTC and the file keeps that kind when it is read back, so the
            // conversion to the player's local time belongs here.
            rowDates[i].Value = entries[i].When.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        }
        leaderboardEmpty.GameObject.SetActive(entries.Count == 0);
    }

    // ---- building ----

    private const float ProgressWidth = 820f;
    /// <summary>
    /// Shared by the track and its fill, so that a finished bar covers the track exactly.
    /// </summary>
    private const float ProgressHeight = 22f;

    /// <summary>
    /// Runs once, from Awake. It does not decide what is visible; the Refresh that follows does.
    /// </summary>
    private void Build()
    {
        // The kit's reference size, but balanced between width and height as an SDK's own canvas is,
        // and without the game's click: these are not the game's screens.
        Canvas canvas = Ui.Canvas(CanvasName, ScreenKit.Reference, 0.5f, SortingOrder);
        // A click on the banner (or any advertisement) is the SDK's, never a touch of the stick.
        canvas.KeepsPressesFromGame = true;
        Root = canvas.GameObject;
        Transform root = canvas.Transform;

        // Banner: a strip along the bottom edge.
        Image strip = Ui.Image("Banner", root, Ink, new Vector2(0, 150));
        RectTransform bs = RectTransform.Of(strip.GameObject)!;
        // The anchors span the full width at the bottom, so the zero width in SizeDelta means no
        // difference from the parent's width, while 150 is the real height.
        bs.AnchorMin = Vector2.Zero;
        bs.AnchorMax = new Vector2(1f, 0f);
        bs.Pivot = new Vector2(0.5f, 0f);
        bs.SizeDelta = new Vector2(0f, 150f);
        Image tag = Ui.Image("AdTag", strip.Transform, Accent, null, 10f);
        ScreenKit.PutInset(tag, new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(96f, 56f));
        Caption("AdTagText", tag.Transform, "sdk_ad_tag", TypeScale.Fine.XSmall, Ink).GameObject.GetComponent<RectTransform>()!.Stretch();
        ScreenKit.PutInset(Caption("BannerText", strip.Transform, "sdk_banner", TypeScale.Fine.Large, Paper, TextAnchor.MiddleLeft),
            new Vector2(0f, 0.5f), new Vector2(160f, 0f), new Vector2(860f, 100f));
        banner = strip.GameObject;

        // Rewarded video (and rewarded interstitial): the whole window.
        Image v = Ui.Blocker("RewardVideo", root, SdkPalette.VideoBackdrop);
        Transform vt = v.Transform;
        // The offsets count from the given anchor with y pointing up, so (48, -56) from the top
        // left lies 48 to the right and 56 down. The text stays blank until Refresh picks one of
        // the two badges.
        videoBadge = ScreenKit.PutInset(Label("Badge", vt, "", TypeScale.Fine.XSmall, Accent, TextAnchor.MiddleLeft), new Vector2(0f, 1f), new Vector2(48f, -56f), new Vector2(700f, 60f));
        Image screen = Ui.Image("Screen", vt, SdkPalette.VideoPicture, null, 36f);
        ScreenKit.PutInset(screen, new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(900f, 900f));
        Image sun = Ui.Image("Sun", screen.Transform, Accent, null, 120f);
        ScreenKit.PutInset(sun, new Vector2(0.5f, 0.5f), new Vector2(0f, 170f), new Vector2(240f, 240f));
        for (int i = 0; i < 4; i++)
        {
            // The pillars stand at x 90, 300, 510 and 720 and are 120, 108, 96 and 84 wide.
            Image pillar = Ui.Image("Pillar" + i, screen.Transform, Ink, null, 6f);
            const float h = 150f;
            ScreenKit.PutInset(pillar, new Vector2(0f, 0f), new Vector2(90f + i * 210f, 0f), new Vector2(120f - i * 12f, h));
        }
        // Spans the first gap exactly: the first pillar ends at 90 + 120 = 210 and the second
        // begins at 300, hence x 210 and width 90. Its top, 138 + 12, is level with the pillars'
        // height of 150. Changing the pillars means changing these numbers too.
        Image bridge = Ui.Image("Bridge", screen.Transform, Accent, null, 4f);
        ScreenKit.PutInset(bridge, new Vector2(0f, 0f), new Vector2(210f, 138f), new Vector2(90f, 12f));
        ScreenKit.PutInset(Caption("Title", screen.Transform, "game_title", TypeScale.Display.Small, Paper), new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(860f, 130f));
        ScreenKit.PutInset(Caption("Line", screen.Transform, "sdk_video_line", TypeScale.Body.Medium, Paper), new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(860f, 70f));
        countdown = ScreenKit.PutInset(Label("Countdown", vt, "", CountdownSize, Paper), new Vector2(0.5f, 0.5f), new Vector2(0f, -420f), new Vector2(900f, 90f));
        Image track = Ui.Image("Progress", vt, SdkPalette.Track, null, 11f);
        ScreenKit.PutInset(track, new Vector2(0.5f, 0.5f), new Vector2(0f, -510f), new Vector2(ProgressWidth, ProgressHeight));
        Image fill = Ui.Image("Fill", track.Transform, Accent, null, 11f);
        // Pinned by its left edge, so it grows rightwards as its width is set.
        progressFill = RectTransform.Of(fill.GameObject)!.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, ProgressHeight));
        ScreenKit.PutInset(Caption("Hint", vt, "sdk_video_hint", TypeScale.Fine.Medium, Muted), new Vector2(0.5f, 0.5f), new Vector2(0f, -640f), new Vector2(900f, 120f));
        // Closing here is always early, since the activity closes the layer itself when the
        // countdown ends; the game is then answered "0".
        Keys(v.GameObject, CloseButton(vt, new Vector2(1f, 1f), new Vector2(-Spacing.Medium, -Spacing.Medium)));
        video = v.GameObject;

        // Interstitial: the whole window, closable at once.
        Image it = Ui.Blocker("Interstitial", root, SdkPalette.AdBackdrop);
        ScreenKit.PutInset(Caption("Badge", it.Transform, "sdk_ad_badge", TypeScale.Fine.XSmall, Accent, TextAnchor.MiddleLeft), new Vector2(0f, 1f), new Vector2(48f, -56f), new Vector2(800f, 60f));
        ScreenKit.PutInset(Caption("Title", it.Transform, "sdk_interstitial_title", TypeScale.Title.XLarge, Paper), new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(980f, 120f));
        ScreenKit.PutInset(Caption("Line", it.Transform, "sdk_interstitial_line", TypeScale.Body.Medium, Grey), new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(980f, 80f));
        // Closing this one sends the game no message; the activity only begins the next load and
        // clears the overlay.
        Keys(it.GameObject, CloseButton(it.Transform, new Vector2(1f, 1f), new Vector2(-Spacing.Medium, -Spacing.Medium)));
        interstitial = it.GameObject;

        // Sign-in: a small dialog over a dimmed game.
        Image si = Ui.Blocker("SignIn", root, SdkPalette.DialogVeil);
        Image dialog = Ui.Image("Dialog", si.Transform, Paper, new Vector2(880f, 640f), 40f);
        dialog.GameObject.AddComponent<Shadow>();
        Transform dt = dialog.Transform;
        ScreenKit.PutInset(Caption("Title", dt, "sdk_signin_title", TypeScale.Title.XSmall, Ink), new Vector2(0.5f, 1f), new Vector2(0f, -Spacing.XLarge), new Vector2(800f, 100f));
        ScreenKit.PutInset(Caption("Service", dt, "sdk_signin_service", TypeScale.Fine.Small, Muted), new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(800f, 60f));
        ScreenKit.PutInset(Caption("Body", dt, "sdk_signin_body", TypeScale.Fine.Large, Ink), new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(800f, 130f));
        Button cancel = CaptionButton("Cancel", dt, "sdk_signin_cancel", new Vector2(340f, 120f), Grey, Ink, TypeScale.Body.Medium, 28f);
        ScreenKit.PutInset(cancel, new Vector2(0f, 0f), new Vector2(Spacing.XLarge, Spacing.XLarge), new Vector2(340f, 120f));
        cancel.OnClick.AddListener(() => activity?.Cancel());
        Button accept = CaptionButton("Accept", dt, "sdk_signin_accept", new Vector2(340f, 120f), Go, Color.White, TypeScale.Body.Medium, 28f);
        ScreenKit.PutInset(accept, new Vector2(1f, 0f), new Vector2(-Spacing.XLarge, Spacing.XLarge), new Vector2(340f, 120f));
        accept.OnClick.AddListener(() => activity?.Accept());
        // The only overlay with a confirm button; the others give Keys just their way back.
        Keys(si.GameObject, cancel, accept);
        signIn = si.GameObject;

        // Leaderboard: this profile's scores, best first.
        Image lb = Ui.Blocker("Leaderboard", root, SdkPalette.BoardVeil);
        Image panel = Ui.Image("Panel", lb.Transform, Paper, new Vector2(940f, 1500f), 40f);
        panel.GameObject.AddComponent<Shadow>();
        Transform pt = panel.Transform;
        ScreenKit.PutInset(Caption("Title", pt, "sdk_leaderboard_title", TypeScale.Title.Small, Ink), new Vector2(0.5f, 1f), new Vector2(0f, -Spacing.XLarge), new Vector2(860f, 100f));
        ScreenKit.PutInset(Caption("Board", pt, "sdk_leaderboard_board", TypeScale.Fine.XSmall, Muted), new Vector2(0.5f, 1f), new Vector2(0f, -165f), new Vector2(860f, 56f));
        RectTransform head = ScreenKit.PutInset(Ui.Element("Head", pt), new Vector2(0f, 1f), new Vector2(70f, -250f), new Vector2(800f, 56f));
        // The heading and the rows share the same left edge, width and Columns call, which keeps
        // the captions above their values.
        Columns(head.Transform, Label("Rank", head.Transform, "#", TypeScale.Fine.XSmall, Muted, TextAnchor.MiddleLeft),
            Caption("Score", head.Transform, "sdk_leaderboard_score", TypeScale.Fine.XSmall, Muted, TextAnchor.MiddleRight), Caption("Posted", head.Transform, "sdk_leaderboard_posted", TypeScale.Fine.XSmall, Muted, TextAnchor.MiddleLeft));
        for (int i = 0; i < rows.Length; i++)
        {
            Color c = i == 0 ? Go : Ink;
            // Rows are 80 high at steps of 92, leaving gaps of 12. The tenth starts 1148 below the
            // panel's top and ends at 1228 of 1500, so more rows would soon run into the Close
            // button at the bottom.
            RectTransform row = ScreenKit.PutInset(Ui.Element("Row" + i, pt), new Vector2(0f, 1f), new Vector2(70f, -320f - i * 92f), new Vector2(800f, 80f));
            rows[i] = row.GameObject;
            rowScores[i] = Label("Score", row.Transform, "", TypeScale.Body.Medium, c, TextAnchor.MiddleRight);
            rowDates[i] = Label("Posted", row.Transform, "", TypeScale.Fine.Medium, c, TextAnchor.MiddleLeft);
            Columns(row.Transform, Label("Rank", row.Transform, (i + 1).ToString(CultureInfo.InvariantCulture) + ".", TypeScale.Body.Medium, c, TextAnchor.MiddleLeft), rowScores[i], rowDates[i]);
        }
        // Shares the panel with the rows; FillLeaderboard shows it only when there are no entries.
        leaderboardEmpty = ScreenKit.PutInset(Caption("Empty", pt, "sdk_leaderboard_empty", TypeScale.Body.Small, Muted), new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(820f, 160f));
        Button done = CaptionButton("Close", pt, "sdk_leaderboard_close", new Vector2(400f, 120f), Ink, Paper, TypeScale.Body.Medium, 28f);
        ScreenKit.PutInset(done, new Vector2(0.5f, 0f), new Vector2(0f, Spacing.XLarge), new Vector2(400f, 120f));
        done.OnClick.AddListener(() => activity?.Close());
        Keys(lb.GameObject, done);
        leaderboard = lb.GameObject;
    }

    /// <summary>The leaderboard's three columns: rank, score (right-aligned), date.</summary>
    private static void Columns(Transform row, Text rank, Text score, Text posted)
    {
        // Within a row 800 wide, the rank takes 0 to 90, the score 90 to 270 and the date 340 to
        // 800. The gap of 70 separates the right-aligned score from the left-aligned date.
        ScreenKit.PutInset(rank, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(90f, 80f));
        ScreenKit.PutInset(score, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(180f, 80f));
        ScreenKit.PutInset(posted, new Vector2(0f, 0.5f), new Vector2(340f, 0f), new Vector2(460f, 80f));
        _ = row;
    }

    /// <summary>Escape presses an overlay's close or cancel, Enter its accept, as on the game's own screens.</summary>
    private static void Keys(GameObject overlay, Button back, Button? confirm = null) =>
        overlay.AddComponent(new ScreenKeys { Back = back.GameObject, Confirm = confirm?.GameObject });

    /// <summary>
    /// Serves the rewarded and the interstitial layers alike, because the activity's Close decides
    /// by the open overlay what closing means.
    /// </summary>
    private Button CloseButton(Transform parent, Vector2 anchor, Vector2 position)
    {
        Button b = CaptionButton("Close", parent, "sdk_close", new Vector2(260f, 100f), SdkPalette.CloseFill, Paper, TypeScale.Fine.Large, 50f);
        ScreenKit.PutInset(b, anchor, position, new Vector2(260f, 100f));
        b.OnClick.AddListener(() => activity?.Close());
        return b;
    }

    /// <summary>A label the view writes itself; it takes the language's font.</summary>
    private Text Label(string name, Transform parent, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        Text t = Ui.Label(name, parent, text, font, size, color, align);
        LocalizedUi.Localize(t);
        return t;
    }

    /// <summary>A fixed caption from the text table.</summary>
    private Text Caption(string name, Transform parent, string textID, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        Text t = Ui.Label(name, parent, "", font, size, color, align);
        LocalizedUi.Localize(t, textID);
        return t;
    }

    private Button CaptionButton(string name, Transform parent, string textID, Vector2 size, Color fill, Color textColor, float fontSize, float cornerRadius)
    {
        Button b = Ui.Button(name, parent, textID, font, size, fill, textColor, fontSize, cornerRadius);
        // Relies on Ui.Button naming its text child "Label"; a different name would fail here with
        // a null reference.
        Text label = b.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        // The button was created with the text key as its caption, so the key is cleared before
        // the label is localized.
        label.Value = "";
        LocalizedUi.Localize(label, textID);
        return b;
    }

    private static string[] MakeCountdownTexts(LocalizationManager texts)
    {
        // Rounded up to match the ceiling in LateUpdate: 5 seconds give six texts, with 1 to 5 for
        // the seconds left and 0 for the finished text.
        int n = (int)MathF.Ceiling(StandInHostActivity.RewardSeconds);
        var all = new string[n + 1];
        all[0] = texts.GetTextByKey("sdk_video_done");
        for (int i = 1; i <= n; i++) all[i] = texts.GetFormatTextByKey("sdk_video_countdown", i.ToString(CultureInfo.InvariantCulture));
        return all;
    }
}
