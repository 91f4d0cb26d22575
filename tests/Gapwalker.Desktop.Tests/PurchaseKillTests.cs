using System.Diagnostics;
using System.Text.Json;

namespace Gapwalker.Desktop.Tests;

/// <summary>
/// The real game killed with SIGKILL in the middle of a purchase. strace holds each fsync for
/// seconds, and the kill comes at a moment the trace or the event stream shows: while the
/// purchase's new file is synced (not yet renamed into place), while its folder is synced
/// (renamed, the rename not yet durable), and after it was saved. The next start must find
/// none of the purchase in the first case and all of it in the others.
/// </summary>
public class PurchaseKillTests
{
    private static readonly string[] Moments = ["file", "folder", "saved"];

    [StraceFact]
    public void AKillWhileAPurchaseIsSavedLeavesAllOfItOrNone()
    {
        string root = Directory.CreateTempSubdirectory("gapwalker-kill-").FullName;
        try
        {
            // The scene opens the hero shop on its first frame and buys the Ninja on its fourth:
            // the profile's second save, after the start's own. Its pictures are painted ahead in a
            // warm-up run and copied, so the held syncs are the profile's.
            GameExe.Outcome o = GameExe.RunScriptInXvfb($$$"""
                warm='{{{root}}}/warm'
                GAPWALKER_EVENTS= "$GAME" --profile "$warm" --frames 1 >/dev/null 2>&1
                for moment in {{{string.Join(' ', Moments)}}}; do
                  P='{{{root}}}'/$moment; mkdir -p "$P"; cp -r "$warm/art-cache" "$P/"
                  echo '{"ints":{"coin":10000,"heroSanta":1},"strings":{}}' > "$P/preferences.json"
                  export GAPWALKER_EVENTS="$P/events"
                  # A killed runtime would leave its diagnostics pipes and socket in the temp folder: it makes none.
                  strace -f -qq -y -o "$P/trace" -e trace=fsync,rename -e inject=fsync:delay_enter=3000000 \
                    env DOTNET_EnableDiagnostics=0 "$GAME" --profile "$P" --scene shop-heroes-nocoins >/dev/null 2>&1 &
                  tracer=$!
                  end=$((SECONDS + ${EVENT_DEADLINE:-60}))
                  until case $moment in
                      file) [ "$(grep -c "fsync([0-9]*<$P/preferences\.json\..*\.tmp>" "$P/trace")" -ge 2 ] ;;
                      folder) [ "$(grep -c "fsync([0-9]*<$P>" "$P/trace")" -ge 2 ] ;;
                      saved) [ "$(count_events saved preferences.json)" -ge 1 ] ;;
                    esac; do
                    [ $SECONDS -ge $end ] && { echo "$moment: the moment never came" >&2; break; }
                    sleep 0.02
                  done
                  for child in $(pgrep -P $tracer); do kill -9 $child; done
                  # strace passes the kill on as its own end.
                  wait $tracer 2>/dev/null || true
                done
                exit 0
                """);
            Assert.True(o.ExitCode == 0, o.StdErr);

            int landed = 0;
            var missed = new List<string>();
            foreach (string moment in Moments)
            {
                string folder = Path.Combine(root, moment);
                Assert.True(File.Exists(Path.Combine(folder, "gapwalker.log")), $"{moment}: the game did not start\n{o.StdErr}");
                // Where the kill landed, from the trace: how far the purchase's save had come.
                List<string> trace = Calls(File.ReadAllLines(Path.Combine(folder, "trace")));
                int renames = trace.Count(l => l.Contains("rename(") && l.Contains($"\"{Path.Combine(folder, "preferences.json")}\") = 0"));
                int folderSyncs = trace.Count(l => l.Contains($"fsync(") && l.Contains($"<{folder}>)") && l.Contains("= 0"));
                bool there = moment switch
                {
                    "file" => renames == 1,
                    "folder" => renames == 2 && folderSyncs == 1,
                    _ => folderSyncs >= 2,
                };
                if (there) landed++;
                else missed.Add($"{moment}: {renames} renames, {folderSyncs} folder syncs done\n{string.Join('\n', trace.Where(l => !l.Contains("art-cache")))}");

                string file = Path.Combine(folder, "preferences.json");
                if (!File.Exists(file)) file += ".bak";
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
                JsonElement ints = doc.RootElement.GetProperty("ints"), strings = doc.RootElement.GetProperty("strings");
                int coin = ints.GetProperty("coin").GetInt32();
                bool owned = ints.TryGetProperty("heroNinjia", out JsonElement n) && n.GetInt32() == 1;
                bool chosen = strings.TryGetProperty("CurrentHero", out JsonElement h) && h.GetString() == "Ninjia";
                string state = $"coin {coin}, Ninja owned {owned}, chosen {chosen}";
                var expected = moment == "file" ? (10000, false, false) : (5000, true, true);
                if (there) Assert.True((coin, owned, chosen) == expected, $"killed at {moment}: {state}");
                else Assert.True((coin, owned, chosen) is (10000, false, false) or (5000, true, true), $"killed near {moment}: {state}");
            }
            Assert.True(landed == Moments.Length, $"{landed} of {Moments.Length} kills landed where meant:\n{string.Join('\n', missed)}");
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>strace's lines as whole calls: a call another thread interrupted is written in two pieces, joined here by thread.</summary>
    private static List<string> Calls(string[] lines)
    {
        var calls = new List<string>();
        var open = new Dictionary<string, string>();
        foreach (string line in lines)
        {
            int space = line.IndexOf(' ');
            if (space < 0) continue;
            string tid = line[..space], rest = line[(space + 1)..].TrimStart();
            if (rest.EndsWith(" <unfinished ...>")) open[tid] = rest[..^" <unfinished ...>".Length];
            else if (rest.StartsWith("<... ") && rest.IndexOf("resumed>", StringComparison.Ordinal) is int r and >= 0)
            {
                calls.Add(open.GetValueOrDefault(tid, "?") + rest[(r + "resumed>".Length)..]);
                open.Remove(tid);
            }
            else calls.Add(rest);
        }
        // A call the kill cut off has no end.
        calls.AddRange(open.Values);
        return calls;
    }
}

/// <summary>A window test that needs strace allowed to trace (some containers forbid it): skipped, with the reason, otherwise.</summary>
public sealed class StraceFactAttribute : FactAttribute
{
    public StraceFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!GameExe.XvfbRunInstalled) Skip = GameExe.NoXvfb;
        else if (!StraceWorks()) Skip = "strace is missing or may not trace here (apt-get install strace; ptrace must be allowed); this test holds the game's fsyncs with it";
    }

    private static bool StraceWorks()
    {
        try
        {
            var start = new ProcessStartInfo("strace", ["-f", "-qq", "-o", "/dev/null", "-e", "trace=fsync", "-e", "inject=fsync:delay_enter=1000", "true"])
            { RedirectStandardError = true, RedirectStandardOutput = true };
            using Process p = Process.Start(start)!;
            if (!p.WaitForExit(10000)) { p.Kill(); return false; }
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
