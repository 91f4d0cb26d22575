using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>A hero and the picture the hero shop shows for it.</summary>
public struct HeroSprieInfo
{
    public HeroType heroType;
    public Sprite sprite;

    public HeroSprieInfo(HeroType heroType, Sprite sprite)
    {
        this.heroType = heroType;
        this.sprite = sprite;
    }
}
