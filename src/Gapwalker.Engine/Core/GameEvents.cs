using System.Globalization;
using System.Text;

namespace Gapwalker.Engine;

/// <summary>
/// A stream of typed events for tests that drive the real game from outside: a screen shown
/// (settled, its controls where they will stay) or hidden, a control pressed, a game started or
/// booked, a play state entered, a frame shown (drawn, or the last picture kept), a file saved, a
/// replay watched, the game server's answers. Off unless the host opens it (the
/// desktop game does when <see cref="Variable"/> names a file). One JSON object a line, always
/// in the order kind, name, value, frame, time, so a script can match a line's start with grep:
/// <c>{"kind":"shown","name":"SaveMeUI","value":0,"frame":312,"time":5.217}</c>. The frame is the
/// world's step count and the time its unscaled clock, in seconds.
/// </summary>
public static class GameEvents
{
    public const string Variable = "GAPWALKER_EVENTS";

    public const string Shown = "shown";
    public const string Hidden = "hidden";
    public const string Pressed = "pressed";
    public const string Started = "started";
    public const string Booked = "booked";
    public const string State = "state";
    public const string Frame = "frame";
    public const string Saved = "saved";
    /// <summary>A clip sent to the audio device (name: the clip; value: <see cref="WallMicroseconds"/>), or stopped there.</summary>
    public const string Played = "played";
    public const string Stopped = "stopped";
    /// <summary>The audio device opened (name: ready) or not (none): sounds play from the next frame on.</summary>
    public const string Audio = "audio";
    /// <summary>A replay shown over the game (name: watching, value: its steps; ended, value: its score; back).</summary>
    public const string Replay = "replay";
    /// <summary>An answer of the game server on the main thread (name: signed-up, ticket, stored with the score, waits, board with the player's rank or 0).</summary>
    public const string Online = "online";

    private static readonly Lock Gate = new();
    private static StreamWriter? writer;
    private static readonly StringBuilder Line = new();
    private static readonly System.Diagnostics.Stopwatch Wall = new();

    /// <summary>Real time since the stream opened, in microseconds: the audio device's clock, which the game's may lag.</summary>
    public static long WallMicroseconds => Wall.Elapsed.Ticks / 10;

    /// <summary>Whether events are written; callers that would build a name for one check it first.</summary>
    public static bool On => writer is not null;

    /// <summary>Opens the stream on the file the environment names; false (and off) when it names none or the file cannot be made.</summary>
    public static bool OpenFromEnvironment()
    {
        string? path = Environment.GetEnvironmentVariable(Variable);
        return !string.IsNullOrEmpty(path) && Open(path);
    }

    /// <summary>Starts the stream in a new file (one already there is replaced).</summary>
    public static bool Open(string path)
    {
        lock (Gate)
        {
            Close();
            try
            {
                // Each line reaches the file as it is written: the reader is another process, waiting.
                writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
                Wall.Restart();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Warning($"Events: cannot write {path}: {e.Message}");
                return false;
            }
        }
    }

    public static void Close()
    {
        lock (Gate)
        {
            try { writer?.Dispose(); }
            catch (IOException) { }
            writer = null;
        }
    }

    /// <summary>
    /// Writes one event of the current world, stamped with its frame and unscaled time; nothing
    /// when off, or when the world stays out of the host's log (a replay watched over the game:
    /// its screens, states and bookings are not the player's).
    /// </summary>
    public static void Emit(string kind, string? name = null, long value = 0)
    {
        if (writer is null || !World.Current.LogsToHost) return;
        EmitFromHost(kind, name, value);
    }

    /// <summary>Writes one event of the host's own (a frame, a screenshot, a sound, a replay shown), whichever world shows.</summary>
    public static void EmitFromHost(string kind, string? name = null, long value = 0)
    {
        if (writer is null) return;
        Clock clock = World.Current.Clock;
        lock (Gate)
        {
            if (writer is null) return;
            Line.Clear();
            Line.Append("{\"kind\":\"").Append(kind).Append('"');
            if (name is not null) AppendString(Line.Append(",\"name\":"), name);
            Line.Append(",\"value\":").Append(value.ToString(CultureInfo.InvariantCulture));
            Line.Append(",\"frame\":").Append(clock.FrameCount.ToString(CultureInfo.InvariantCulture));
            Line.Append(",\"time\":").Append(clock.PreciseUnscaledTime.ToString("F3", CultureInfo.InvariantCulture));
            Line.Append("}\n");
            // One write a line, so a reader never sees half of one.
            try { writer.Write(Line.ToString()); }
            catch (IOException e)
            {
                // A full disk ends the stream, never the game; the reader then runs into its deadline.
                Log.Warning($"Events: stopped writing: {e.Message}");
                writer = null;
            }
        }
    }

    private static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            if (c is '"' or '\\') sb.Append('\\').Append(c);
            else if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        sb.Append('"');
    }
}
