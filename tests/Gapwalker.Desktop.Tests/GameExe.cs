using System.Diagnostics;

namespace Gapwalker.Desktop.Tests;

/// <summary>Runs the built game executable (built by this project's reference to it) and collects what it says.</summary>
internal static class GameExe
{
    public sealed record Outcome(int ExitCode, string StdOut, string StdErr);

    public static string Path
    {
        get
        {
            // tests/Gapwalker.Desktop.Tests/bin/<Configuration>/<tfm>/ -> src/Gapwalker.Desktop/bin/<Configuration>/<tfm>/
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar));
            string tfm = here.Name, config = here.Parent!.Name;
            DirectoryInfo? root = here;
            while (root is not null && !File.Exists(System.IO.Path.Combine(root.FullName, "Gapwalker.slnx"))) root = root.Parent;
            string name = OperatingSystem.IsWindows() ? "Gapwalker.exe" : "Gapwalker";
            if (root is not null)
            {
                string built = System.IO.Path.Combine(root.FullName, "src", "Gapwalker.Desktop", "bin", config, tfm, name);
                if (File.Exists(built)) return built;
            }
            return System.IO.Path.Combine(AppContext.BaseDirectory, name);
        }
    }

    public static bool XvfbRunInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator)
        .Any(d => d.Length > 0 && File.Exists(System.IO.Path.Combine(d, "xvfb-run")));

    public const string NoXvfb = "xvfb-run is not installed (apt-get install xvfb); the window tests need a virtual screen";

    /// <summary>Runs the game on a fresh virtual screen (a plain one, as CI has: it resets when its last client leaves).</summary>
    public static Outcome RunInXvfb(params string[] args)
    {
        return RunOnVirtualScreen([Path, .. args], null);
    }

    /// <summary>The same with these environment changes (null removes a variable).</summary>
    public static Outcome RunInXvfb(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunOnVirtualScreen([Path, .. args], environment);

    public static bool XdotoolInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator)
        .Any(d => d.Length > 0 && File.Exists(System.IO.Path.Combine(d, "xdotool")));

    /// <summary>
    /// Runs a bash script on a fresh virtual screen; the script finds the game in $GAME, and the
    /// event helpers of <see cref="GameEventFile.ShellHelpers"/> read <paramref name="events"/>
    /// (exported as $GAPWALKER_EVENTS, so each game the script starts writes its events there).
    /// </summary>
    public static Outcome RunScriptInXvfb(string script, string? events = null)
    {
        var environment = new Dictionary<string, string?> { ["GAME"] = Path };
        if (events is not null) environment[Gapwalker.Engine.GameEvents.Variable] = events;
        return RunOnVirtualScreen(["bash", "-c", GameEventFile.ShellHelpers + script], environment);
    }

    /// <summary>Runs the game on a fresh virtual screen writing its events to <paramref name="events"/>.</summary>
    public static Outcome RunInXvfbWithEvents(string events, params string[] args) =>
        RunOnVirtualScreen([Path, .. args], new Dictionary<string, string?> { [Gapwalker.Engine.GameEvents.Variable] = events });

    /// <summary>
    /// xvfb-run passes the command's exit code on, except when its own clean-up of its
    /// temporary folder fails (then it says 5); the command's code is kept in a file so that
    /// a hiccup of the virtual screen's tooling is not taken for the game's answer.
    /// </summary>
    private static Outcome RunOnVirtualScreen(string[] command, IReadOnlyDictionary<string, string?>? environment)
    {
        string codeFile = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gapwalker-exit-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("xvfb-run");
        // The command's own output goes to files beside the code, so what xvfb-run itself prints
        // (a clean-up complaint now and then) is never taken for the game's words.
        foreach (string a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", "f=$1; shift; \"$@\" >\"$f.out\" 2>\"$f.err\"; c=$?; echo $c > \"$f\"; exit $c", "sh", codeFile })
            start.ArgumentList.Add(a);
        foreach (string a in command) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment) start.Environment[k] = v;
        try
        {
            Outcome r = Run(start);
            if (File.Exists(codeFile + ".out")) r = r with { StdOut = File.ReadAllText(codeFile + ".out") };
            if (File.Exists(codeFile + ".err")) r = r with { StdErr = File.ReadAllText(codeFile + ".err") };
            return File.Exists(codeFile) && int.TryParse(File.ReadAllText(codeFile).Trim(), out int code) ? r with { ExitCode = code } : r;
        }
        finally
        {
            File.Delete(codeFile);
            File.Delete(codeFile + ".out");
            File.Delete(codeFile + ".err");
        }
    }

    /// <summary>Runs the game directly, with the given environment changes (null removes a variable).</summary>
    public static Outcome RunDirect(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo(Path);
        foreach (string a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment)
        {
            if (v is null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        return Run(start);
    }

    private static Outcome Run(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using Process p = Process.Start(start)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        // A backstop only: the scripts' own waits have deadlines that say what never came.
        if (!p.WaitForExit(TimeSpan.FromSeconds(300)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{start.FileName} did not finish within 300 s");
        }
        p.WaitForExit();
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A test that needs a virtual screen: skipped, with the reason, where xvfb-run is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null, [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!GameExe.XvfbRunInstalled) Skip = GameExe.NoXvfb;
    }

    /// <summary>Also needs xdotool to drive the window.</summary>
    public bool Xdotool
    {
        get => true;
        init
        {
            if (value && Skip is null && !GameExe.XdotoolInstalled) Skip = "xdotool is not installed (apt-get install xdotool); this test clicks into the window";
        }
    }
}
