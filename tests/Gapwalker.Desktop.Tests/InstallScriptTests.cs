using System.Diagnostics;
using System.Text;

namespace Gapwalker.Desktop.Tests;

/// <summary>The Linux package's install.sh, run from an unpacked folder as a player would.</summary>
public class InstallScriptTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-install-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The compiler fills in this source file's path when the argument is left out, so the package
    /// folder is found from the source tree, whatever the working directory is.
    /// </summary>
    private static string PackageFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "tools", "package");

    private (int Code, string Out) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = Data;
        using Process p = Process.Start(start)!;
        Task<string> error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd() + error.Result;
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    private string Data => Path.Combine(temp, "data");

    private static bool Installed(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    // The folder as unpacked: the game (a stand-in that notes how it was started), install.sh, the entry and one icon.
    private string Unpacked(string name)
    {
        string dir = Path.Combine(temp, name);
        Directory.CreateDirectory(Path.Combine(dir, "icons", "hicolor", "32x32", "apps"));
        File.WriteAllText(Path.Combine(dir, "icons", "hicolor", "32x32", "apps", "gapwalker.png"), "png");
        File.Copy(Path.Combine(PackageFolder(), "install.sh"), Path.Combine(dir, "install.sh"));
        File.Copy(Path.Combine(PackageFolder(), "gapwalker.desktop"), Path.Combine(dir, "gapwalker.desktop"));
        string game = Path.Combine(dir, "Gapwalker");
        File.WriteAllText(game, "#!/bin/sh\nprintf '%s' \"$0\" >\"$(dirname \"$0\")/started.tmp\"\nmv \"$(dirname \"$0\")/started.tmp\" \"$(dirname \"$0\")/started\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(game, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return dir;
    }

    /// <summary>The path the stand-in game was started as, once it has run (it writes the note last, whole).</summary>
    private static string StartedAs(string dir)
    {
        string note = Path.Combine(dir, "started");
        // gio returns once the game is spawned; the note comes when the game has run.
        using var seen = new ManualResetEventSlim();
        using var watcher = new FileSystemWatcher(dir, "started") { EnableRaisingEvents = true };
        watcher.Renamed += (_, _) => seen.Set();
        watcher.Created += (_, _) => seen.Set();
        if (!File.Exists(note)) seen.Wait(TimeSpan.FromMinutes(2));
        Assert.True(File.Exists(note), "the game was not started");
        return File.ReadAllText(note);
    }

    /// <summary>
    /// Reads an Exec value back as the desktop entry format says: first the string's escapes
    /// (\\ is one backslash), then the quoted argument's (\" \` \$ \\); a % must not be there.
    /// </summary>
    private static string ExecProgram(string value)
    {
        var s = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
            s.Append(value[i] == '\\' && i + 1 < value.Length && value[i + 1] == '\\' ? value[++i] : value[i]);
        string quoted = s.ToString();
        Assert.True(quoted.Length >= 2 && quoted[0] == '"' && quoted[^1] == '"', "Exec is one quoted argument: " + value);
        var arg = new StringBuilder();
        for (int i = 1; i < quoted.Length - 1; i++)
        {
            char c = quoted[i];
            if (c == '\\') c = quoted[++i];
            else Assert.True(c is not ('"' or '`' or '$' or '%'), $"'{c}' is not escaped in {value}");
            arg.Append(c);
        }
        return arg.ToString();
    }

    [Theory]
    [InlineData("Gapwalker-linux-x64")]
    [InlineData("my games/Gapwalker")]
    [InlineData("say \"hi\" `now` $HOME 'quoted'")]
    [InlineData("back\\slash 100% done %f %%")]
    public void TheEntryStartsTheGameFromWhereverItWasUnpacked(string folder)
    {
        string dir = Unpacked(folder);
        var (code, output) = Run("bash", Path.Combine(dir, "install.sh"));
        Assert.True(code == 0, output);

        string entryFile = Path.Combine(Data, "applications", "gapwalker.desktop");
        string[] entry = File.ReadAllLines(entryFile);
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Icon=gapwalker", entry);
        string exec = Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal));
        string launcher = ExecProgram(exec["Exec=".Length..]);
        Assert.True(File.Exists(Path.Combine(Data, "icons", "hicolor", "32x32", "apps", "gapwalker.png")));
        if (Installed("desktop-file-validate"))
        {
            (code, output) = Run("desktop-file-validate", entryFile);
            Assert.True(code == 0 && output.Trim().Length == 0, output);
        }

        // What the menu runs: through GLib where it is here (it drops an entry it cannot load), else the launcher itself.
        if (Installed("gio")) (code, output) = Run("gio", "launch", entryFile);
        else (code, output) = Run(launcher);
        Assert.True(code == 0, output);
        Assert.Equal(Path.Combine(dir, "Gapwalker"), StartedAs(dir));

        (code, output) = Run("bash", Path.Combine(dir, "install.sh"), "--uninstall");
        Assert.True(code == 0, output);
        // Every folder it made was left empty, so none stays, up to the data folder it made too.
        Assert.False(Directory.Exists(Data), "left behind: " + string.Join(", ", Directory.Exists(Data) ? Directory.EnumerateFileSystemEntries(Data, "*", SearchOption.AllDirectories) : []));
    }

    [Fact]
    public void UninstallLeavesTheFoldersItDidNotMakeAndWhatOthersPutThere()
    {
        string apps = Path.Combine(Data, "applications");
        Directory.CreateDirectory(apps);
        File.WriteAllText(Path.Combine(apps, "other.desktop"), "[Desktop Entry]\n");
        Directory.CreateDirectory(Path.Combine(Data, "icons", "hicolor"));
        string dir = Unpacked("Gapwalker-linux-x64");
        Assert.Equal(0, Run("bash", Path.Combine(dir, "install.sh")).Code);
        // Installed twice (after a move): the second run makes nothing, so it notes nothing.
        Assert.Equal(0, Run("bash", Path.Combine(dir, "install.sh")).Code);
        // Another program's icon of the same size keeps its folder.
        string size32 = Path.Combine(Data, "icons", "hicolor", "32x32", "apps");
        File.WriteAllText(Path.Combine(size32, "other.png"), "png");

        var (code, output) = Run("bash", Path.Combine(dir, "install.sh"), "--uninstall");
        Assert.True(code == 0, output);
        string[] left = Directory.EnumerateFileSystemEntries(Data, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(Data, p)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "applications", "applications/other.desktop", "icons", "icons/hicolor", "icons/hicolor/32x32",
            "icons/hicolor/32x32/apps", "icons/hicolor/32x32/apps/other.png" }, left);
    }
}
