using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The endless background strip: three layers side by side that stay put in the world. Each
/// time the hero has walked <see cref="nextdis"/> on, the leftmost layer jumps past the
/// rightmost one, mirrored, so the strip never ends and its seams always match.
/// </summary>
public sealed class Scene : Component
{
    private static readonly Comparison<Transform> ByWholeX = CompareWholeX;

    public GameObject BG1 = null!;
    public GameObject BG2 = null!;
    public GameObject BG3 = null!;
    public Vector3 BG1InitdPos = new(0f, 2.8f, 3.6f);
    public Vector3 BG2InitPos = new(10.24f, 2.8f, 3.6f);
    public Vector3 BG3InitPos = new(20.4f, 2.8f, 3.6f);
    public List<Transform> bgList = new();
    public GameObject? currentObj;
    public Vector3 playCurrentPos;
    public Vector3 playInitPos;
    public float initdis = 16f;
    public float nextdis = 9.9f;
    public float realdis = 10f;

    public static Scene Instance => World.Current.Get<Scene>()!;

    /// <summary>Called after the layers' picture changes (the sky around the strip follows it).</summary>
    public event Action<Sprite?>? PictureChanged;

    public override void Awake()
    {
        World.Current.Set(this);
        bgList.Add(BG1.Transform);
        bgList.Add(BG2.Transform);
        bgList.Add(BG3.Transform);
        realdis = initdis;
    }

    public override void Start()
    {
        playCurrentPos = playInitPos = Player.Instance.Transform.Position;
        currentObj = BG1;
        ChangeScene(PlayerInfo.Instance.CurrentScene);
        CurrentObj();
    }

    public override void Update()
    {
        Vector3 p = Player.Instance.Transform.Position;
        if (MathF.Abs(p.X - playCurrentPos.X) < nextdis) return;
        if (Up.Instance.currentPlayState == PlayState.None) return;
        realdis = nextdis;
        playCurrentPos = p;
        currentObj = CurrentObj();
        OnChangPos(currentObj);
    }

    /// <summary>Sorts the layers left to right by whole units and gives the leftmost.</summary>
    public GameObject CurrentObj()
    {
        bgList.Sort(ByWholeX);
        return bgList[0].GameObject;
    }

    private static int CompareWholeX(Transform a, Transform b) => (int)a.Position.X - (int)b.Position.X;

    /// <summary>Puts the layer 10 units right of the rightmost one, as its mirror image.</summary>
    public void OnChangPos(GameObject currobj)
    {
        Transform last = bgList[bgList.Count - 1];
        Vector3 l = last.Position;
        Vector3 s = last.LocalScale;
        currobj.Transform.Position = new Vector3(l.X + 10f, l.Y, l.Z);
        currobj.Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    /// <summary>The layers back in their starting places, the trigger point back at the hero's start.</summary>
    public void initBgInit()
    {
        BG1.Transform.LocalPosition = BG1InitdPos;
        BG2.Transform.LocalPosition = BG2InitPos;
        BG3.Transform.LocalPosition = BG3InitPos;
        BG1.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        BG2.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        BG3.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        realdis = initdis;
        playCurrentPos = playInitPos;
    }

    /// <summary>Shows the scene's picture on all three layers; nothing moves.</summary>
    public void ChangeScene(SceneType type)
    {
        Sprite? sprite = ScenesManager.Instance.GetSpriteById(type);
        SetSprite(BG1, sprite);
        SetSprite(BG2, sprite);
        SetSprite(BG3, sprite);
        PictureChanged?.Invoke(sprite);
    }

    private static void SetSprite(GameObject layer, Sprite? sprite)
    {
        SpriteRenderer? r = layer.GetComponent<SpriteRenderer>();
        if (r is not null) r.Sprite = sprite;
    }
}
