namespace Gapwalker.Game;

/// <summary>The states of the game controller. The numbering (with its gaps) is kept as it is.</summary>
public enum PlayState
{
    None = -1,
    PreRun = 0,
    StickBeginStreth = 1,
    StickEndStreth = 2,
    StickBeginRotation = 3,
    PlayerBeginRun = 4,
    PlayerEndRun = 5,
    StickEndRotation = 10,
    PlayerDead = 11,
    PlayerRevive = 12,
    PlayerBeginRevive = 13,
    GameOver = 14,
}
