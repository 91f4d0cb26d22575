using Gapwalker.Engine;

namespace Gapwalker.Game.Online;

/// <summary>
/// The game server behind the game's social calls: sign-in signs up (or finds the kept player),
/// answering through the controller's "OnGoogleLogin" message as the maker's SDK does, so the
/// sign-in, post-score, leaderboard and first-use reward flows keep their steps. There are no
/// advertisements online.
/// </summary>
public sealed class OnlineSdkManager(OnlineService online) : CorvaneSdkManager
{
    public const string Name = "online";

    public OnlineService Online { get; } = online;

    public override void LoginGoogle(bool isSilent) =>
        Online.SignIn(isSilent, ok => World.Current.Messages.Send(CorvaneSdkController.ObjectName, "OnGoogleLogin", ok ? "1" : "0"));

    public override bool IsGoogleSignedIn() => Online.SignedIn;

    public override void ShowAllLeaderboardsUI() => UIManager.Instance.ShowOnlineBoard(OnlineBoard.AllTime);

    /// <summary>The score itself proves nothing: what goes out are the kept replays of ranked runs.</summary>
    public override void PostScoreToLeaderboard(string leaderboardID, int score) => Online.Pump();
}
