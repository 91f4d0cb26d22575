namespace Gapwalker.Game;

/// <summary>Why a rewarded video is shown; every purpose shows the same video.</summary>
public enum VideoAdType
{
    RewardCoin = 0,
    ContinueLevel = 1,
    DoubleCoins = 2,
}
