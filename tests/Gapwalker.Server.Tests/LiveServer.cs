/*
 * Runs the server inside the test process and wraps the requests that tests repeat: signing up,
 * starting a run, reading a board. The constructor returns once the server listens, and SignUp
 * yields the id and secret that As turns into an authorised request. The server gets its time from
 * the same ManualClock the test holds, so Advance moves time for both. Services opens the server's
 * own container, for tests that look into the store directly.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Gapwalker.Server.Tests;

/// <summary>The real server on Kestrel, on a free loopback port, over a temporary data folder.</summary>
public sealed class LiveServer : IAsyncDisposable
{
    private readonly WebApplication app;

    /// <summary>
    /// Decides whether DisposeAsync deletes the folder; one passed in by the caller is left in
    /// place.
    /// </summary>
    private readonly bool ownFolder;

    /// <param name="folder">A data folder of the caller's, kept after the server stops (a restart finds it); else a temporary one.</param>
    public LiveServer(ManualClock? clock = null, string? postgres = null, string? folder = null, int port = 0, params string[] extra)
    {
        ownFolder = folder is null;
        Folder = folder ?? Directory.CreateTempSubdirectory("gapwalker-server-").FullName;
        // Today, as the game sees it (its kept tickets expire by the real clock), at noon so the test stays in one UTC day.
        Clock = clock ?? new ManualClock(new DateTimeOffset(DateTime.UtcNow.Date.AddHours(12), TimeSpan.Zero));
        // Port 0 lets the system pick a free port. The address limits are raised because a test's
        // requests come from one loopback address.
        string[] args = ["--urls", $"http://127.0.0.1:{port}", "--data", Folder, "--Limits:AddressPerSecond=100000", "--Limits:AddressBurst=100000",
            .. postgres is null ? Array.Empty<string>() : ["--postgres", postgres], .. extra];
        app = ServerApp.Build(args, b => b.Services.AddSingleton<TimeProvider>(Clock));
        // A constructor cannot await, so it blocks here until the server is listening.
        app.StartAsync().GetAwaiter().GetResult();
        // Read after the start, because with port 0 the real port is known only once it is bound.
        Address = new Uri(app.Urls.First());
        Http = new HttpClient { BaseAddress = Address };
    }

    public string Folder { get; }
    public Uri Address { get; }
    public HttpClient Http { get; }
    public ManualClock Clock { get; }
    public IServiceProvider Services => app.Services;

    public async Task<(string Id, string Secret)> SignUp(string name)
    {
        HttpResponseMessage r = await Http.PostAsJsonAsync("/players", new { name });
        Assert.Equal(System.Net.HttpStatusCode.Created, r.StatusCode);
        JsonElement j = await r.Content.ReadFromJsonAsync<JsonElement>();
        return (j.GetProperty("playerId").GetString()!, j.GetProperty("secret").GetString()!);
    }

    /// <summary>
    /// Joins id and secret with a dot: ("a1", "s2") gives "Bearer a1.s2". Each call builds a new
    /// message, since HttpClient refuses to send the same one twice.
    /// </summary>
    public static HttpRequestMessage As((string Id, string Secret) player, HttpMethod method, string path, object? body = null)
    {
        var m = new HttpRequestMessage(method, path);
        m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Id + "." + player.Secret);
        if (body is not null) m.Content = JsonContent.Create(body);
        return m;
    }

    public async Task<JsonElement> StartRun((string, string) player, string board = "all")
    {
        HttpResponseMessage r = await Http.SendAsync(As(player, HttpMethod.Post, "/runs", new { board }));
        // The answer's body is the assertion message, so a failure shows what the server said.
        Assert.True(r.IsSuccessStatusCode, await r.Content.ReadAsStringAsync());
        return await r.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>
    /// Without a player the request carries no Authorization header.
    /// </summary>
    public async Task<JsonElement> Board(string board, (string, string)? player = null)
    {
        HttpRequestMessage m = player is { } p ? As(p, HttpMethod.Get, "/boards/" + board) : new HttpRequestMessage(HttpMethod.Get, "/boards/" + board);
        HttpResponseMessage r = await Http.SendAsync(m);
        Assert.True(r.IsSuccessStatusCode, await r.Content.ReadAsStringAsync());
        return await r.Content.ReadFromJsonAsync<JsonElement>();
    }

    public async ValueTask DisposeAsync()
    {
        // The order counts: the client goes first, then the server, then the pooled SQLite
        // connections that may still hold the database file, and the folder last.
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (ownFolder) Directory.Delete(Folder, true);
    }
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    /// <summary>
    /// Starts from the constructor's parameter of the same name; the members below use this field,
    /// and only Advance changes it.
    /// </summary>
    private DateTimeOffset now = now;

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}
