using Gapwalker.Engine;

namespace Gapwalker.Game.Replays;

/// <summary>
/// Asks the host to show a replay in the window (the best run from the home screen, an entry of
/// the online board): the host plays it in a world of its own over the game, which waits
/// unstepped and goes on where it was when the replay is over or left.
/// </summary>
public sealed class ReplayWatching
{
    private Replay? asked;

    public static ReplayWatching Of(World world) => world.GetOrCreate<ReplayWatching>();

    /// <summary>Raised in the game's world when a watched replay ends or is left.</summary>
    public event Action? Ended;

    /// <summary>A replay is being watched now.</summary>
    public bool Watching { get; private set; }

    public void Ask(Replay replay) => asked = replay;

    /// <summary>Asks for a replay file's bytes; false (said in the log) when they are not a replay.</summary>
    public bool Ask(byte[] file)
    {
        try
        {
            Ask(ReplayFile.Read(file));
            return true;
        }
        catch (ReplayFormatException e)
        {
            Log.Warning($"The replay cannot be watched: {e.Message}");
            return false;
        }
    }

    /// <summary>The host takes the replay asked for, once.</summary>
    public Replay? Take()
    {
        Replay? r = asked;
        asked = null;
        if (r is not null) Watching = true;
        return r;
    }

    /// <summary>The host is done showing it.</summary>
    public void Done()
    {
        Watching = false;
        Ended?.Invoke();
    }
}
