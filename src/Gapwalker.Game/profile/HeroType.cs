namespace Gapwalker.Game;

/// <summary>The playable heroes. Member names are stored as text and form preference keys: never rename them.</summary>
public enum HeroType
{
    Jack = 0,
    Santa = 1,
    StickGirl = 2,
    Ninjia = 3,
}
