using System.Diagnostics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

/// <summary>
/// A profile the player's account may not read (another user's, mode 600) is not a broken one:
/// it stays where it is, byte for byte, and the game writes nothing that could take its place.
/// Root reads any file, so as root the store is opened by a child process run as "nobody".
/// </summary>
public sealed class PreferenceUnreadableTests : IDisposable
{
    private readonly TempFolder folder = new();
    private static readonly byte[] Progress = "{\"ints\":{\"coin\":4321,\"heroNinjia\":1},\"strings\":{\"CurrentHero\":\"Ninjia\"}}"u8.ToArray();

    public void Dispose() => folder.Dispose();

    private static string WriterDll => Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
    private static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    [Theory]
    [InlineData(PreferenceStore.FileName)]
    [InlineData(PreferenceStore.FileName + ".bak")]
    public async Task AProfileTheAccountCannotReadIsLeftInPlaceAndNeverWrittenOver(string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        string file = folder.File(name);
        File.WriteAllBytes(file, Progress);
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        string said = Environment.IsPrivilegedProcess ? await OpenAsNobody() : OpenHere(file);

        Assert.StartsWith("held: ", said);
        Assert.Contains(name, said);
        Assert.Equal([name], folder.Names());
        Assert.Equal(Progress, File.ReadAllBytes(file));
    }

    // Another user's file: owned by root, mode 600, in a folder that belongs to "nobody".
    private async Task<string> OpenAsNobody()
    {
        Assert.Equal(0, Run("chown", "65534:65534", folder.Path));
        var psi = new ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", DotnetHost, WriterDll, folder.Path, "once" }) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = folder.Path;
        psi.Environment["DOTNET_CLI_HOME"] = folder.Path;
        using Process child = Process.Start(psi)!;
        string output = await child.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromMinutes(1));
        await child.WaitForExitAsync();
        Assert.True(child.ExitCode == 0, $"the writer failed: {await child.StandardError.ReadToEndAsync()}");
        return output.Trim();
    }

    // As a plain user a file without read permission is unreadable to its own owner too.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private string OpenHere(string file)
    {
        File.SetUnixFileMode(file, UnixFileMode.None);
        try
        {
            var store = new PreferenceStore(folder.Path);
            store.SetInt("n", 1);
            Assert.True(store.HasUnsavedChanges);
            return store.WritesHeldBack is string why ? "held: " + why : "written";
        }
        finally { File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
    }

    private static int Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
