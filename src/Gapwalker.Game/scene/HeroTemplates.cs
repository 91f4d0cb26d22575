using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>
/// The hero models at "Heroes/&lt;name&gt;": an animator on the root that loops "Idle" and, while
/// "isPlay" is set, "Walk", on a sprite body below it. The model sits at the holder's origin
/// (the holder is scaled 0.2), so the body is placed and sized for that frame: feet on the
/// platform top, at the art's own size (world scale 1, the figure 0.38 units tall).
/// </summary>
public static class HeroTemplates
{
    public const string Folder = "Heroes/";
    /// <summary>The platform top, below the holder's origin, in the holder's units.</summary>
    public static readonly Vector3 BodyOffset = new(0f, HeroArt.FeetOffset, 0f);
    public const float BodyScale = 5f;
    public const int SortingOrder = 3;

    public static void Register(ResourceRegistry resources)
    {
        foreach (HeroType h in HeroesData.heroesOrder)
        {
            string name = HeroesData.heroDatas[h].templateName;
            resources.RegisterTemplate(Folder + name, parent => Build(name, parent));
        }
    }

    /// <summary>The shop pictures, one per hero, in the shop's order; each is painted when first shown.</summary>
    public static List<HeroSprieInfo> ShopPictures()
    {
        var list = new List<HeroSprieInfo>();
        foreach (HeroType h in HeroesData.heroesOrder)
            list.Add(new HeroSprieInfo(h, HeroArt.ShopPicture(HeroesData.heroDatas[h].templateName)));
        return list;
    }

    /// <summary>Three breaths, the last with the eyes shut for one frame: a blink every few seconds.</summary>
    public static Sprite[] IdleWithBlink(HeroSprites art)
    {
        const int breaths = 3;
        var frames = new Sprite[art.Idle.Length * breaths];
        for (int i = 0; i < frames.Length; i++) frames[i] = art.Idle[i % art.Idle.Length];
        frames[frames.Length - art.Idle.Length + 1] = art.Blink;
        return frames;
    }

    public static GameObject Build(string name, Transform? parent)
    {
        HeroSprites art = HeroArt.Build(name);
        var root = new GameObject(name, parent);
        var body = new GameObject("Body", root.Transform);
        body.Transform.LocalPosition = BodyOffset;
        body.Transform.LocalScale = new Vector3(BodyScale, BodyScale, 1f);
        SpriteRenderer sprite = body.AddComponent(new SpriteRenderer { Sprite = art.Idle[0], SortingOrder = SortingOrder });

        var animator = new Animator { Target = sprite };
        animator.AddState(new AnimationState("Idle", IdleWithBlink(art), art.IdleFramesPerSecond));
        animator.AddState(new AnimationState("Walk", art.Walk, art.WalkFramesPerSecond));
        animator.AddTransition("Idle", "Walk", "isPlay", true);
        animator.AddTransition("Walk", "Idle", "isPlay", false);
        root.AddComponent(animator);
        return root;
    }
}
