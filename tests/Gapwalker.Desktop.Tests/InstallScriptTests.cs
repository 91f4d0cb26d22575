/*
 * Runs the package's install.sh under bash with the user data folder moved into a temp directory,
 * then checks the desktop entry and icon it puts there and that --uninstall removes both. Each
 * case builds a package folder under an awkward name, installs from it, and decodes the entry's
 * Exec line to compare it with the game's real path. Script runs of one case share the temp
 * folder, so the uninstall finds what the install wrote. xUnit creates a new instance per case, so
 * no case sees another's install.
 */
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

    private (int Code, string Out) Run(string script, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(script);
        foreach (string a in args) start.ArgumentList.Add(a);
        // Keeps the install out of the real user's data folder; the assertions look under the same
        // temp/data.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(temp, "data");
        using Process p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    // The folder as unpacked: the game, install.sh, the entry and one icon.
    private string Unpacked(string name)
    {
        string dir = Path.Combine(temp, name);
        // Also creates the package folder itself and its parents, which the copies below need; "my
        // games/Gapwalker" is two levels deep.
        Directory.CreateDirectory(Path.Combine(dir, "icons", "hicolor", "32x32", "apps"));
        File.WriteAllText(Path.Combine(dir, "icons", "hicolor", "32x32", "apps", "gapwalker.png"), "png");
        File.Copy(Path.Combine(PackageFolder(), "install.sh"), Path.Combine(dir, "install.sh"));
        File.Copy(Path.Combine(PackageFolder(), "gapwalker.desktop"), Path.Combine(dir, "gapwalker.desktop"));
        string game = Path.Combine(dir, "Gapwalker");
        File.WriteAllText(game, "#!/bin/sh\n");
        // A newly written text file has no execute bit, and setting Unix modes throws on Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(game, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return dir;
    }

    /// <summary>
    /// Reads an Exec value back as the desktop entry format says: first the string's escapes
    /// (\\ is one backslash), then the quoted argument's (\" \` \$ \\), %% is a percent sign.
    /// </summary>
    private static string ExecProgram(string value)
    {
        // First pass: a pair of backslashes becomes one, and ++i consumes the second so it cannot
        // start another pair. For back\slash the entry holds four backslashes; this leaves two and
        // the second pass leaves one.
        var s = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
            s.Append(value[i] == '\\' && i + 1 < value.Length && value[i + 1] == '\\' ? value[++i] : value[i]);
        string quoted = s.ToString();
        Assert.True(quoted.Length >= 2 && quoted[0] == '"' && quoted[^1] == '"', "Exec is one quoted argument: " + value);
        var arg = new StringBuilder();
        // The bounds leave out the enclosing quotes checked above.
        for (int i = 1; i < quoted.Length - 1; i++)
        {
            char c = quoted[i];
            // Whatever follows a backslash is taken literally, so an escaped quote or dollar sign
            // skips the check in the last branch.
            if (c == '\\') c = quoted[++i];
            else if (c == '%') { Assert.Equal('%', quoted[++i]); }
            else Assert.True(c is not ('"' or '`' or '$'), $"'{c}' is not escaped in {value}");
            arg.Append(c);
        }
        return arg.ToString();
    }

    [Theory]
    [InlineData("Gapwalker-linux-x64")]
    [InlineData("my games/Gapwalker")]
    [InlineData("say \"hi\" `now` $HOME")]
    [InlineData("back\\slash 100% done")]
    public void TheEntryStartsTheGameFromWhereverItWasUnpacked(string folder)
    {
        string dir = Unpacked(folder);
        var (code, output) = Run(Path.Combine(dir, "install.sh"));
        Assert.True(code == 0, output);

        string data = Path.Combine(temp, "data");
        string[] entry = File.ReadAllLines(Path.Combine(data, "applications", "gapwalker.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Icon=gapwalker", entry);
        // Fails on a second Exec line as well as on a missing one.
        string exec = Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal));
        Assert.Equal(Path.Combine(dir, "Gapwalker"), ExecProgram(exec["Exec=".Length..]));
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "32x32", "apps", "gapwalker.png")));

        (code, output) = Run(Path.Combine(dir, "install.sh"), "--uninstall");
        Assert.True(code == 0, output);
        Assert.False(File.Exists(Path.Combine(data, "applications", "gapwalker.desktop")));
        Assert.False(File.Exists(Path.Combine(data, "icons", "hicolor", "32x32", "apps", "gapwalker.png")));
    }
}
