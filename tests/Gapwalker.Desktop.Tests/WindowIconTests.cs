/*
 * Starts the game in a virtual X display, reads the window's _NET_WM_ICON property with xprop and
 * checks that it holds an icon of each of five sizes, from 16 to 128 pixels.
 */
namespace Gapwalker.Desktop.Tests;

public class WindowIconTests
{
    /// <summary>
    /// Looks for a file named xprop in each PATH folder. An unset PATH counts as empty, and empty
    /// entries are skipped, since combining one with the name would look in the working directory.
    /// </summary>
    private static bool XpropInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xprop")));

    [WindowFact(Xdotool = true)]
    public void TheWindowCarriesTheGamesIconAtEverySize()
    {
        Assert.True(XpropInstalled, "xprop is not installed (apt-get install x11-utils; tools/setup.sh does)");
        string profile = Directory.CreateTempSubdirectory("gapwalker-icon-").FullName;
        try
        {
            GameExe.Outcome r = GameExe.RunScriptInXvfb($$"""
                "$GAME" --profile '{{profile}}' --scene demo >/dev/null 2>&1 &
                pid=$!
                W=$(timeout 60 xdotool search --sync --name '^Gapwalker$' | head -1)
                wait_event frame
                xprop -id "$W" _NET_WM_ICON
                kill $pid; wait $pid
                """, events: Path.Combine(profile, "events"));
            // xprop draws each icon of the property after a line "Icon (W x H):".
            foreach (int size in new[] { 16, 32, 48, 64, 128 })
                Assert.True(r.StdOut.Contains($"Icon ({size} x {size}):"), $"no {size} px icon on the window\n{r.StdOut}\n{r.StdErr}");
        }
        finally { Directory.Delete(profile, true); }
    }
}
