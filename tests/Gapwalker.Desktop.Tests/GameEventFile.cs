using System.Diagnostics;
using System.Text.Json;
using Gapwalker.Engine;

namespace Gapwalker.Desktop.Tests;

/// <summary>One line of the game's event stream (see <see cref="GameEvents"/>).</summary>
public sealed record GameEvent(string Kind, string? Name, long Value, long Frame, double Time);

/// <summary>
/// Reads the event stream a game writes when <see cref="GameEvents.Variable"/> names a file, and
/// waits on it with a deadline: the window tests' clock, instead of log lines and sleeps.
/// </summary>
public static class GameEventFile
{
    /// <summary>Long enough for a loaded machine; a wait that runs into it is a failure, never a pass.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    /// <summary>Every complete line written so far (none when the file is not there yet).</summary>
    public static IReadOnlyList<GameEvent> Read(string path)
    {
        var events = new List<GameEvent>();
        string text;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            text = new StreamReader(fs).ReadToEnd();
        }
        catch (FileNotFoundException) { return events; }
        catch (DirectoryNotFoundException) { return events; }
        int end = text.LastIndexOf('\n');
        if (end < 0) return events;
        foreach (string line in text[..end].Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using JsonDocument d = JsonDocument.Parse(line);
            JsonElement r = d.RootElement;
            events.Add(new GameEvent(r.GetProperty("kind").GetString()!,
                r.TryGetProperty("name", out JsonElement n) ? n.GetString() : null,
                r.GetProperty("value").GetInt64(), r.GetProperty("frame").GetInt64(), r.GetProperty("time").GetDouble()));
        }
        return events;
    }

    /// <summary>
    /// Waits until the stream holds the <paramref name="count"/>-th event of the kind (and name,
    /// when given) and returns it; throws, with the last events seen, at the deadline.
    /// </summary>
    public static GameEvent WaitFor(string path, string kind, string? name = null, int count = 1, TimeSpan? deadline = null)
    {
        var clock = Stopwatch.StartNew();
        TimeSpan limit = deadline ?? Deadline;
        while (true)
        {
            IReadOnlyList<GameEvent> all = Read(path);
            int seen = 0;
            foreach (GameEvent e in all)
                if (e.Kind == kind && (name is null || e.Name == name) && ++seen == count) return e;
            if (clock.Elapsed > limit)
                throw new TimeoutException($"no {kind} {name} (#{count}) within {limit.TotalSeconds:F0} s; saw {seen}; last events: "
                    + string.Join("; ", all.Where(e => e.Kind != GameEvents.Frame).TakeLast(8).Select(e => $"{e.Kind} {e.Name} {e.Value}")));
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Shell functions for the window tests' scripts (prepended to each): they read the file
    /// named by $GAPWALKER_EVENTS, and on a missed deadline say what they waited for, show the
    /// last events, stop the game in $pid and end the script with 1.
    /// <list type="bullet">
    /// <item><c>count_events KIND [NAME]</c>: how many such events so far.</item>
    /// <item><c>wait_event KIND [NAME [COUNT]]</c>: until there are COUNT (default 1); NAME may be "" for any.</item>
    /// <item><c>next_event KIND [NAME]</c> after <c>mark KIND [NAME]</c>: until one more than at the mark.</item>
    /// <item><c>wait_frames N</c>: until the window has shown N more frames (drawn or kept).</item>
    /// <item><c>wait_game_time S</c>: until the game's clock has run S seconds on (a hold as the game counts it).</item>
    /// </list>
    /// </summary>
    public const string ShellHelpers = """
        count_events() {
          local p="{\"kind\":\"$1\"" n
          [ -n "${2:-}" ] && p="$p,\"name\":\"$2\""
          n=$(grep -c -F -- "$p" "$GAPWALKER_EVENTS" 2>/dev/null)
          echo "${n:-0}"
        }
        events_failed() {
          echo "$1; the last events:" >&2
          grep -v '"kind":"frame"' "$GAPWALKER_EVENTS" 2>/dev/null | tail -n 8 >&2
          [ -n "${pid:-}" ] && kill "$pid" 2>/dev/null
          exit 1
        }
        wait_event() {
          local want=${3:-1} end=$((SECONDS + ${EVENT_DEADLINE:-60}))
          while [ "$(count_events "$1" "${2:-}")" -lt "$want" ]; do
            [ $SECONDS -ge $end ] && events_failed "never saw event $1 ${2:-} (#$want) within ${EVENT_DEADLINE:-60} s"
            [ -n "${pid:-}" ] && ! kill -0 "$pid" 2>/dev/null && events_failed "the game ended before event $1 ${2:-} (#$want)"
            sleep 0.02
          done
        }
        mark() { marked=$(count_events "$1" "${2:-}"); }
        next_event() { wait_event "$1" "${2:-}" $((marked + 1)); }
        wait_frames() { wait_event frame "" $(($(count_events frame) + $1)); }
        game_time() { tail -n 1 "$GAPWALKER_EVENTS" 2>/dev/null | sed -n 's/.*"time":\([0-9.]*\)}$/\1/p'; }
        wait_game_time() {
          local until end=$((SECONDS + ${EVENT_DEADLINE:-60}))
          until=$(awk -v a="$(game_time)" -v b="$1" 'BEGIN { print a + b }')
          while awk -v t="$(game_time)" -v u="$until" 'BEGIN { exit !(t + 0 < u) }'; do
            [ $SECONDS -ge $end ] && events_failed "the game's clock did not reach $until s"
            sleep 0.02
          done
        }

        """;
}
