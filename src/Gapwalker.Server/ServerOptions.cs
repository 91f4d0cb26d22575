/*
 * Gathers the server's settings into one immutable record. From first settles the data folder and
 * the PostgreSQL connection, then overlays the Limits section, so a limit left out keeps the
 * default on its property.
 */
using Microsoft.Extensions.Configuration;

namespace Gapwalker.Server;

/// <summary>The server's settings: `--data DIR`, `--postgres CONNECTION` and the limits, from any configuration source.</summary>
public sealed record ServerOptions
{
    public required string DataFolder { get; init; }
    public string? Postgres { get; init; }
    /// <summary>
    /// Must leave room for a replay as base64, which grows by a third: 128 KiB becomes about 171
    /// KiB, plus the JSON around it. Raise both limits together.
    /// </summary>
    public int MaxBodyBytes { get; init; } = 256 * 1024;
    public int MaxReplayBytes { get; init; } = 128 * 1024;
    /// <summary>Half an hour of play at 60 steps a second.</summary>
    public int MaxReplayFrames { get; init; } = 60 * 60 * 30;
    /// <summary>
    /// Handed to the verifier as its time budget for one replay.
    /// </summary>
    public TimeSpan VerifyTime { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>A run id lasts long enough for a run kept offline to be sent when the player is back.</summary>
    public TimeSpan RunLifetime { get; init; } = TimeSpan.FromDays(7);
    public int AddressPerSecond { get; init; } = 50;
    public int AddressBurst { get; init; } = 100;
    public int PlayerSubmitsPerSecond { get; init; } = 5;
    public int PlayerSubmitBurst { get; init; } = 10;

    public static ServerOptions From(IConfiguration config)
    {
        // The short key, as set by --data, wins over Server:Data.
        string data = config["data"] ?? config["Server:Data"] ?? DefaultDataFolder();
        // A relative folder is resolved against the current directory. If both PostgreSQL settings
        // are blank the result is null, which selects SQLite.
        var o = new ServerOptions
        {
            DataFolder = Path.GetFullPath(data),
            Postgres = NullIfEmpty(config["postgres"]) ?? NullIfEmpty(config.GetConnectionString("Postgres")),
        };
        IConfigurationSection l = config.GetSection("Limits");
        // GetValue falls back only when a key is absent; text that does not convert throws and
        // stops startup.
        return o with
        {
            MaxBodyBytes = l.GetValue("MaxBodyBytes", o.MaxBodyBytes),
            MaxReplayBytes = l.GetValue("MaxReplayBytes", o.MaxReplayBytes),
            MaxReplayFrames = l.GetValue("MaxReplayFrames", o.MaxReplayFrames),
            VerifyTime = l.GetValue("VerifyTime", o.VerifyTime),
            RunLifetime = l.GetValue("RunLifetime", o.RunLifetime),
            AddressPerSecond = l.GetValue("AddressPerSecond", o.AddressPerSecond),
            AddressBurst = l.GetValue("AddressBurst", o.AddressBurst),
            PlayerSubmitsPerSecond = l.GetValue("PlayerSubmitsPerSecond", o.PlayerSubmitsPerSecond),
            PlayerSubmitBurst = l.GetValue("PlayerSubmitBurst", o.PlayerSubmitBurst),
        };
    }

    /// <summary>
    /// Turns a blank setting into null so that the ?? chain moves on to the next source.
    /// </summary>
    private static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    private static string DefaultDataFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // XDG_DATA_HOME wins on every platform when set; otherwise Windows uses local application
        // data and other systems .local/share under the user's home.
        string root = !string.IsNullOrEmpty(xdg) ? xdg
            : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Gapwalker.Server");
    }
}
