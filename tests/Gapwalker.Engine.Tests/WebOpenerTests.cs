/*
 * Checks that only http and https addresses reach the platform's opener, as a single argument and
 * with no shell between. The constructor swaps WebOpener.Launcher for one that records its calls,
 * so most tests start no program; one puts the real launcher back and plants its own xdg-open on
 * PATH. Launcher is static, so the class shares the world's collection, and a world reset is what
 * restores it.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class WebOpenerTests
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so this list starts empty each time.
    /// </summary>
    private readonly List<(string File, string[] Args)> launched = new();

    public WebOpenerTests()
    {
        // The order matters: creating the world puts the real launcher back and would undo the
        // recording one.
        TestWorld.Create();
        WebOpener.Launcher = (file, args) => launched.Add((file, args));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/home/user/page.html")]
    [InlineData("page.html")]
    [InlineData("www.example.com")]
    [InlineData("http://")]
    [InlineData("https:///path-only")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("market://details?id=game")]
    [InlineData("; rm -rf ~")]
    [InlineData("$(xdg-open file:///etc/passwd)")]
    public void AnythingButAnHttpOrHttpsAddressIsRefusedWithAWarning(string? url)
    {
        Assert.False(WebOpener.Open(url));
        Assert.Empty(launched);
        // A null address formats as nothing, so it gives the same message as the empty one: '' is
        // not an http or https address.
        Assert.True(Log.Contains($"OpenURL refused: '{url}' is not an http or https address"));
    }

    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("HTTP://Example.COM/a?b=c", "http://example.com/a?b=c")]
    [InlineData("https://example.com/?q=a;b&c=$(rm -rf ~)|x`y`", "https://example.com/?q=a;b&c=$(rm%20-rf%20~)%7Cx%60y%60")]
    public void AnHttpAddressGoesToThePlatformOpenerAsOneArgumentWithoutAShell(string url, string passed)
    {
        // The address is passed on in normal form: scheme and host in lower case, a space as %20,
        // a bar as %7C, a backtick as %60. Characters such as ; & $ ( ) stay as they are, which is
        // why no shell may see them.
        Assert.True(WebOpener.Open(url));
        var (file, args) = Assert.Single(launched);
        // The name is pinned on Linux only; elsewhere the value is compared with itself.
        Assert.Equal(OperatingSystem.IsLinux() ? "xdg-open" : file, file);
        Assert.DoesNotContain(file, new[] { "sh", "/bin/sh", "bash", "cmd.exe" });
        Assert.Equal(new[] { passed }, args);
    }

    [Fact]
    public async Task TheRealOpenerGetsTheAddressAsOneArgumentStraightFromUs()
    {
        if (!OperatingSystem.IsLinux()) return;
        TestWorld.Create(); // the real launcher
        using var folder = new TempFolder();
        string record = folder.File("record.txt");
        // A recording xdg-open first on PATH: its parent, its argument count and each argument.
        File.WriteAllText(folder.File("xdg-open"),
            "#!/bin/sh\n{ echo \"parent=$PPID\"; echo \"count=$#\"; for a in \"$@\"; do printf 'arg=%s\\n' \"$a\"; done; } >> '" + record + "'\n");
        // Without the execute bit the planted script could not be started from PATH.
        File.SetUnixFileMode(folder.File("xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string? path = Environment.GetEnvironmentVariable("PATH");
        // PATH belongs to the whole process, so the finally below must put it back even when an
        // assertion fails.
        Environment.SetEnvironmentVariable("PATH", folder.Path + ":" + path);
        try
        {
            Assert.False(WebOpener.Open("file:///etc/passwd"));
            Assert.False(WebOpener.Open("javascript:alert(1)"));
            // Shell characters that survive in an address: a shell would split or run them.
            Assert.True(WebOpener.Open("https://example.com/?q=a;b&c=$(touch x)|y`z` 'q\""));
            // The stand-in writes its record in pieces; wait for the address line, the last one.
            for (int i = 0; i < 400 && !(File.Exists(record) && File.ReadAllText(record).Contains("arg=")); i++)
                await Task.Delay(50, TestContext.Current.CancellationToken);
        }
        finally { Environment.SetEnvironmentVariable("PATH", path); }

        // The parent being this very process shows that no shell stood between. The match is
        // exact, so the two refused addresses left no line either.
        Assert.Equal(new[]
        {
            "parent=" + Environment.ProcessId,
            "count=1",
            "arg=https://example.com/?q=a;b&c=$(touch%20x)%7Cy%60z%60%20'q%22",
        }, File.ReadAllLines(record));
    }

    [Fact]
    public void AnOpenerThatFailsToStartIsLoggedNotThrown()
    {
        // Win32Exception is what Process.Start throws when a program cannot be started.
        WebOpener.Launcher = (_, _) => throw new System.ComponentModel.Win32Exception("no such file");
        Assert.False(WebOpener.Open("https://example.com"));
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Warning && e.Message.StartsWith("OpenURL failed for https://example.com/"));
    }

    [Fact]
    public void ResettingTheWorldPutsTheRealLauncherBack()
    {
        // The constructor's recording launcher, held so that the reset can be seen to replace it.
        Action<string, string[]> fake = WebOpener.Launcher;
        World.Reset();
        Assert.NotSame(fake, WebOpener.Launcher);
    }
}
