using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>One entry of the more-games popup: a link to another game's store page.</summary>
public sealed class MoreGameItem : Component
{
    public string gameUrl = "";

    public void OpenGameUrl() => BriefNotice.OpenWeb(gameUrl);
}
