using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The camera of the background strip: it keeps a fixed offset from the main camera and shares
/// its viewport (so the shake shows here too), and sees only the background layer.
/// </summary>
public sealed class BackgroundCamera : Component
{
    /// <summary>The object layer of the strip; the main camera leaves it out.</summary>
    public const int Layer = 8;

    public Camera? follow;
    public Vector3 offset;
    private Camera? self;

    public override void Awake() => self = GetComponent<Camera>();

    public override void Start() => Follow();

    public override void LateUpdate() => Follow();

    private void Follow()
    {
        if (follow is null) return;
        Transform.Position = follow.Transform.Position + offset;
        if (self is not null) self.Rect = follow.Rect;
    }
}

/// <summary>
/// Continues the strip's picture above and below it: the camera clears to the colour of the
/// picture's top row, and a box below the strip takes the colour of its bottom row. Follows the
/// picture whenever the layer's sprite changes.
/// </summary>
public sealed class BackgroundFill : Component
{
    public SpriteRenderer? layer;
    public BoxRenderer? below;
    private Camera? self;
    private Sprite? shown;
    // A picture's pixels may be let go once the host has them: each picture is read for its
    // colours once, by whoever paints it ahead or else here. The art never changes, so this is
    // shared by every world.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Sprite, (Color Top, Color Bottom)> Colours = new();

    public override void Awake() => self = GetComponent<Camera>();

    public override void LateUpdate()
    {
        Sprite? s = layer?.Sprite;
        if (ReferenceEquals(s, shown) || s is null) return;
        shown = s;
        var c = Remember(s);
        if (self is not null) self.ClearColor = c.Top;
        if (below is not null) below.Color = c.Bottom;
    }

    /// <summary>Reads the colours of a picture the strip may show while its pixels are at hand.</summary>
    public static (Color Top, Color Bottom) Remember(Sprite s) =>
        Colours.GetOrAdd(s, p => (Sample(p, top: true), Sample(p, top: false)));

    /// <summary>The middle pixel of the sprite's top or bottom row; grey when the pixels live in a file.</summary>
    public static Color Sample(Sprite s, bool top)
    {
        Texture t = s.Texture;
        if (t.Pixels is null) return new Color(0.5f, 0.5f, 0.5f);
        int x = (int)(s.Rect.X + s.Rect.Width / 2);
        int y = (int)(top ? s.Rect.Y : s.Rect.Y + s.Rect.Height - 1);
        int i = (y * t.Width + x) * 4;
        return new Color(t.Pixels[i] / 255f, t.Pixels[i + 1] / 255f, t.Pixels[i + 2] / 255f);
    }
}
