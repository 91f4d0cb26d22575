/*
 * Starts the server as a child process, so that a test can end it without any shutdown of its own.
 * The constructor only launches it; call WaitReady before sending requests. KillHard ends it at
 * once, and Dispose does the same if it still runs. The data folder belongs to the caller and is
 * kept, so another instance can start on it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Gapwalker.Server.Tests;

/// <summary>The server as its own process (`dotnet Gapwalker.Server.dll`), for the tests that kill it.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    public ServerProcess(string dataFolder, int port = 0, params string[] extra)
    {
        // The port is settled before the launch because the child's own choice would not be known
        // here.
        Port = port == 0 ? FreePort() : port;
        string dll = typeof(ServerApp).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The limits are set far above what a test sends, so a burst of submissions is not
        // throttled.
        foreach (string a in (string[])[dll, "--urls", $"http://127.0.0.1:{Port}", "--data", dataFolder,
                     "--Limits:AddressPerSecond=1000000", "--Limits:AddressBurst=1000000",
                     "--Limits:PlayerSubmitsPerSecond=1000000", "--Limits:PlayerSubmitBurst=1000000", .. extra])
            psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        // The output is thrown away but must be read: a full pipe would block the server in the
        // middle of a write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Address = new Uri($"http://127.0.0.1:{Port}/");
    }

    public int Port { get; }
    public Uri Address { get; }
    public bool Exited => process.HasExited;

    /// <summary>Waits until /health answers (or the process ends).</summary>
    public async Task WaitReady()
    {
        using var http = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            // Ends the wait early when the server failed to start, instead of polling out the two
            // minutes.
            if (process.HasExited) throw new InvalidOperationException($"the server exited with {process.ExitCode}");
            try
            {
                // A refused connection or a two-second timeout only means not ready yet, so both
                // are swallowed and tried again.
                if ((await http.GetAsync("health")).StatusCode == HttpStatusCode.OK) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(50);
        }
        throw new TimeoutException("the server did not come up");
    }

    public void KillHard()
    {
        // On Unix this is SIGKILL, which the server cannot catch. Waiting for the exit means its
        // files and port are let go when this returns.
        process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) KillHard();
        process.Dispose();
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port; the listener closes on return so that
    /// the server can bind it.
    /// </summary>
    public static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
