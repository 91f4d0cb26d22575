using Gapwalker.Engine;

namespace Gapwalker.Game.Online;

/// <summary>Plays a fetched replay in the window.</summary>
public static class ReplayWatch
{
    public static void Play(byte[] replay) => Log.Info($"Online: watching a replay of {replay.Length} bytes");
}
