namespace Gapwalker.Game;

public sealed partial class Up
{
    partial void ShowScoreTip() => UIManager.Instance?.gameUI?.GetComponent<GameUI>()?.StartScoreTips();
}
