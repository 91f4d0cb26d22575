using System.Diagnostics;

namespace Gapwalker.Desktop.Tests;

/// <summary>
/// The game built in Release, once per test run, for what only an optimised build shows (a
/// Debug build keeps every local alive to the end of its method, so it hides an object dropped early).
/// </summary>
internal static class ReleaseBuild
{
    private static readonly Lazy<string?> Built = new(Build);

    /// <summary>The Release executable, or null when it could not be built (the reason is in <see cref="Problem"/>).</summary>
    public static string? GamePath => Built.Value;

    public static string? Problem { get; private set; }

    private static string? Build()
    {
        DirectoryInfo? root = new(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Gapwalker.slnx"))) root = root.Parent;
        if (root is null)
        {
            Problem = "the source tree is not here";
            return null;
        }
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "build", "-c", "Release", "-v", "quiet", "-nologo", Path.Combine(root.FullName, "src", "Gapwalker.Desktop") })
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        string exe = Path.Combine(root.FullName, "src", "Gapwalker.Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Gapwalker.exe" : "Gapwalker");
        if (p.ExitCode == 0 && File.Exists(exe)) return exe;
        Problem = "the Release build failed: " + output;
        return null;
    }
}
