using System.Diagnostics;

namespace Gapwalker.Desktop.Tests;

/// <summary>
/// A private PulseAudio server with one null sink, started for a test: the game plays into the
/// sink and <see cref="Record"/> captures the sink's monitor as 16-bit mono at 44100 Hz.
/// </summary>
internal sealed class PulseServer : IDisposable
{
    public const int Rate = 44100;
    private readonly string folder;
    private Process? daemon;

    private PulseServer(string folder) => this.folder = folder;

    /// <summary>The value of PULSE_SERVER that reaches this server.</summary>
    public string Address => "unix:" + Path.Combine(folder, "native");

    private static readonly Lazy<string?> unavailable = new(Probe);

    /// <summary>Why no server can start here, or null when one can (tried once per test run).</summary>
    public static string? Unavailable() => unavailable.Value;

    private static string? Probe()
    {
        foreach (string tool in new[] { "pulseaudio", "parec", "pactl" })
            if (!OnPath(tool)) return $"{tool} is not installed (apt-get install pulseaudio pulseaudio-utils); the sound test needs a real audio server";
        using PulseServer? server = Start(out string why);
        return server is null ? why : null;
    }

    /// <summary>Starts a server, or returns null with the reason when it does not come up.</summary>
    public static PulseServer? Start(out string why)
    {
        var server = new PulseServer(Directory.CreateTempSubdirectory("gapwalker-pulse-").FullName);
        var start = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=yes", "--use-pid-file=no",
            "--log-target=file:" + Path.Combine(server.folder, "pulse.log"),
            "-L", $"module-native-protocol-unix socket={Path.Combine(server.folder, "native")} auth-anonymous=1",
            "-L", $"module-null-sink sink_name=gapwalker rate={Rate} channels=1",
        }) start.ArgumentList.Add(a);
        // Its own runtime and home folders, so it neither meets nor disturbs a desktop's server.
        start.Environment["XDG_RUNTIME_DIR"] = server.folder;
        start.Environment["HOME"] = server.folder;
        start.Environment.Remove("PULSE_SERVER");
        server.daemon = Process.Start(start);
        for (int i = 0; i < 100; i++)
        {
            if (server.daemon is null || server.daemon.HasExited) break;
            if (server.Ctl("info").Contains("Default Sink: gapwalker"))
            {
                why = "";
                return server;
            }
            Thread.Sleep(100);
        }
        string log = File.Exists(Path.Combine(server.folder, "pulse.log")) ? File.ReadAllText(Path.Combine(server.folder, "pulse.log")) : "";
        server.Dispose();
        why = "the PulseAudio server did not start: " + log.Trim().Split('\n').LastOrDefault();
        return null;
    }

    /// <summary>Starts recording the sink's output into a raw file; dispose the result to stop.</summary>
    public Recording Record(string file)
    {
        var start = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-d", "gapwalker.monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--raw", "--latency-msec=20" })
            start.ArgumentList.Add(a);
        start.Environment["PULSE_SERVER"] = Address;
        return new Recording(Process.Start(start)!, file);
    }

    private string Ctl(string command)
    {
        var start = new ProcessStartInfo("pactl", command) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["PULSE_SERVER"] = Address;
        using Process p = Process.Start(start)!;
        string o = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return o;
    }

    public void Dispose()
    {
        if (daemon is { HasExited: false }) { daemon.Kill(); daemon.WaitForExit(); }
        daemon?.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>A running capture; its samples are read when it is stopped.</summary>
    internal sealed class Recording(Process parec, string file) : IDisposable
    {
        private readonly Task copy = CopyAsync(parec, file);

        private static async Task CopyAsync(Process p, string file)
        {
            await using FileStream to = File.Create(file);
            await p.StandardOutput.BaseStream.CopyToAsync(to);
        }

        /// <summary>Stops the capture and returns it as samples from -1 to 1.</summary>
        public float[] Stop()
        {
            Dispose();
            byte[] raw = File.ReadAllBytes(file);
            var samples = new float[raw.Length / 2];
            for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(raw, 2 * i) / 32768f;
            return samples;
        }

        private bool stopped;

        public void Dispose()
        {
            if (stopped) return;
            stopped = true;
            if (!parec.HasExited) { parec.Kill(); parec.WaitForExit(); }
            copy.Wait(TimeSpan.FromSeconds(5));
            parec.Dispose();
        }
    }
}
