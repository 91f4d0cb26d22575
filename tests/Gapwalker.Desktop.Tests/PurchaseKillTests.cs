using System.Diagnostics;
using System.Text.Json;

namespace Gapwalker.Desktop.Tests;

/// <summary>
/// The real game killed with SIGKILL in the middle of a purchase. strace holds one of the
/// profile's fsyncs for seconds, so the kill lands inside a save every time; whichever save it
/// is, the next start must find the whole purchase or none of it.
/// </summary>
public class PurchaseKillTests
{
    [StraceFact]
    public void AKillWhileAPurchaseIsSavedLeavesAllOfItOrNone()
    {
        string root = Directory.CreateTempSubdirectory("gapwalker-kill-").FullName;
        try
        {
            // The scene opens the hero shop on its first frame and buys the Ninja on its fourth;
            // the first fsync is the start's own save, the ones after it belong to the purchase.
            GameExe.Outcome o = GameExe.RunScriptInXvfb($$$"""
                for held in 2 3 4; do
                  P='{{{root}}}'/$held; mkdir -p "$P"
                  echo '{"ints":{"coin":10000,"heroSanta":1},"strings":{}}' > "$P/preferences.json"
                  strace -f -qq -o /dev/null -e trace=fsync -e inject=fsync:delay_enter=3000000:when=$held \
                    "$GAME" --profile "$P" --scene shop-heroes-nocoins >/dev/null 2>&1 &
                  tracer=$!
                  for i in $(seq 600); do grep -qF 'OnHeroesButtonClick' "$P/gapwalker.log" 2>/dev/null && break; sleep 0.05; done
                  sleep 1
                  for child in $(pgrep -P $tracer); do kill -9 $child; done
                  # strace passes the kill on as its own end.
                  wait $tracer 2>/dev/null || true
                done
                exit 0
                """);
            Assert.True(o.ExitCode == 0, o.StdErr);

            foreach (string held in new[] { "2", "3", "4" })
            {
                string folder = Path.Combine(root, held);
                Assert.True(File.Exists(Path.Combine(folder, "gapwalker.log")), $"fsync {held}: the game did not start");
                string file = Path.Combine(folder, "preferences.json");
                if (!File.Exists(file)) file += ".bak";
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
                JsonElement ints = doc.RootElement.GetProperty("ints"), strings = doc.RootElement.GetProperty("strings");
                int coin = ints.GetProperty("coin").GetInt32();
                bool owned = ints.TryGetProperty("heroNinjia", out JsonElement n) && n.GetInt32() == 1;
                bool chosen = strings.TryGetProperty("CurrentHero", out JsonElement h) && h.GetString() == "Ninjia";
                string state = $"coin {coin}, Ninja owned {owned}, chosen {chosen}";
                Assert.True((coin, owned, chosen) is (10000, false, false) or (5000, true, true), $"fsync {held} held: {state}");
            }
        }
        finally { Directory.Delete(root, true); }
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
