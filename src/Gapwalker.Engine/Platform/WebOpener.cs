using System.Diagnostics;

namespace Gapwalker.Engine;

/// <summary>
/// Opens a web address in the user's browser. Only absolute http and https addresses are
/// opened, by starting the platform's opener with the address as one argument (no shell);
/// anything else is refused with a warning.
/// </summary>
public static class WebOpener
{
    /// <summary>Replaced in tests to record instead of starting a process; World.Reset() puts the real one back.</summary>
    public static Action<string, string[]> Launcher
    {
        get => World.Current.WebLauncher;
        set => World.Current.WebLauncher = value ?? StartProcess;
    }

    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>True when the opener was started.</summary>
    public static bool Open(string? url)
    {
        if (!IsAllowed(url, out Uri? uri))
        {
            Log.Warning($"OpenURL refused: '{url}' is not an http or https address");
            return false;
        }
        string address = uri!.AbsoluteUri;
        (string file, string[] args) = OperatingSystem.IsWindows() ? ("explorer.exe", new[] { address })
            : OperatingSystem.IsMacOS() ? ("open", new[] { address })
            : ("xdg-open", new[] { address });
        try
        {
            Launcher(file, args);
            Log.Info($"OpenURL {address}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"OpenURL failed for {address}: {e.Message}");
            return false;
        }
    }

    internal static void StartProcess(string file, string[] args)
    {
        // Not redirected: the browser outlives us and must not write into a pipe nobody reads.
        var psi = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process? p = Process.Start(psi);
    }
}
