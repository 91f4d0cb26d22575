/*
 * Gives the storage tests a real PostgreSQL by running its own tools as child processes. The
 * constructor finds the tools, creates the cluster and starts it; NewDatabase then hands out
 * connection strings until Dispose stops the server. Tool calls go through Pg, which picks the
 * account, and Run, which throws with the tool's output if it fails. One temporary folder holds
 * the data, the log and the socket.
 */
using System.Diagnostics;
using Npgsql;

namespace Gapwalker.Server.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster from the distribution's packages, in a temporary folder, on a
/// Unix socket only; started once for the test run and stopped after it. As root it runs as the
/// postgres user, because initdb refuses root.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private readonly string folder;
    private readonly string bin;
    private readonly bool asPostgres;
    private int databases;

    public PostgresCluster()
    {
        bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL is not installed (no /usr/lib/postgresql/*/bin/initdb); tools/setup.sh installs it");
        asPostgres = Environment.UserName == "root";
        folder = Directory.CreateTempSubdirectory("gapwalker-pg-").FullName;
        // Must come before initdb: root made the folder, and the postgres user has to write in it.
        if (asPostgres) Run("chown", "postgres", folder);
        string data = Path.Combine(folder, "data");
        // Trust authentication is why the connection strings carry no password.
        Pg("initdb", "-D", data, "-A", "trust", "-U", "postgres", "--no-sync", "-E", "UTF8");
        // -w returns only once the server is up. The empty listen_addresses turns TCP off, so 5432
        // merely names the socket in the folder, and fsync is off because the data need not
        // survive a crash.
        Pg("pg_ctl", "-D", data, "-w", "-l", Path.Combine(folder, "server.log"),
            "-o", $"-k {folder} -c listen_addresses= -p 5432 -c fsync=off", "start");
        AdminConnection = $"Host={folder};Port=5432;Username=postgres;Database=postgres;Pooling=false";
    }

    public string AdminConnection { get; }

    /// <summary>A fresh, empty database for one test.</summary>
    public string NewDatabase()
    {
        // Process 4321 gets t4321_1, then t4321_2. Letters, digits and underscores need no quoting
        // in the SQL below.
        string name = $"t{Environment.ProcessId}_{Interlocked.Increment(ref databases)}";
        using (var c = new NpgsqlConnection(AdminConnection))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            cmd.ExecuteNonQuery();
        }
        return $"Host={folder};Port=5432;Username=postgres;Database={name}";
    }

    public void Dispose()
    {
        // Idle pooled connections are closed before the stop; the folder goes even if the stop
        // fails.
        NpgsqlConnection.ClearAllPools();
        try { Pg("pg_ctl", "-D", Path.Combine(folder, "data"), "-w", "-m", "fast", "stop"); }
        finally { Directory.Delete(folder, true); }
    }

    private static string? FindBin()
    {
        if (!Directory.Exists("/usr/lib/postgresql")) return null;
        // Sorts by version as a number, so 16 comes before 9; a folder name that is no whole
        // number counts as 0.
        return Directory.GetDirectories("/usr/lib/postgresql")
            .Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")))
            .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out int v) ? v : 0)
            .FirstOrDefault();
    }

    private void Pg(string tool, params string[] args)
    {
        string exe = Path.Combine(bin, tool);
        // The -- keeps runuser from taking the tool's options for its own.
        if (asPostgres) Run("runuser", ["-u", "postgres", "--", exe, .. args]);
        else Run(exe, args);
    }

    private static void Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/" };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // Both streams are read while the tool runs, since a full pipe would block it and
        // WaitForExit would never return.
        Task<string> err = p.StandardError.ReadToEndAsync();
        Task<string> outp = p.StandardOutput.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{exe} {string.Join(' ', args)} failed ({p.ExitCode}): {err.Result}{outp.Result}");
    }
}
