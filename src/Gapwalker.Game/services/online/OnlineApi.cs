/*
 * Talks to the game server over HTTP and turns its JSON into the records declared here, reporting
 * failures as values rather than exceptions for the network, timeout and format errors it catches.
 * A caller checks the address with ParseServer, builds an OnlineApi on it, and signs up to get the
 * OnlinePlayer that the player-bound requests need. The JSON requests go through Call, which
 * sends, parses and classifies the outcome; Replay fetches raw bytes and does the same
 * classification itself. The caller then reads Ok and TryLater on the Answer to choose between
 * using, repeating and giving up.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Gapwalker.Game.Online;

/// <summary>
/// Server records which address issued the id and secret; As joins those two into the credential of
/// a request.
/// </summary>
public sealed record OnlinePlayer(string Server, string PlayerId, string Secret, string Name);
/// <summary>A run the server dealt: its one-time id (none for an unranked try), seed, board and day, and until when the id holds.</summary>
public sealed record RunTicket(string? RunId, int Seed, string Board, string Day, bool Ranked, DateTimeOffset? ExpiresAt = null)
{
    /// <summary>Gone stale, or too close to it for a run to be played and sent.</summary>
    public bool Expired(DateTimeOffset now) => ExpiresAt is { } at && now > at - TimeSpan.FromHours(1);
}
public sealed record BoardRow(int Rank, string Name, int Score, string RunId, bool You);
/// <summary>
/// You is read apart from Entries and is null when the server sends no object for it, as it may for
/// a player without a score.
/// </summary>
public sealed record BoardView(string Board, string Day, IReadOnlyList<BoardRow> Entries, BoardRow? You);
public sealed record Submitted(int Score, int Rank, int Best);

/// <summary>How a call to the server ended: answered (with the status), or not reached at all.</summary>
public readonly record struct Answer<T>(T? Value, HttpStatusCode? Status, string? Problem)
{
    /// <summary>
    /// The failure paths return default, which is null for the reference types used as T here. A
    /// value type would count as answered even after a failure.
    /// </summary>
    public bool Ok => Value is not null;
    /// <summary>No answer (no connection, a timeout) or one that says "later" (busy, limited): worth trying again.</summary>
    public bool TryLater => Status is null || (int)Status >= 500 || Status == HttpStatusCode.TooManyRequests || Status == HttpStatusCode.RequestTimeout;
}

/// <summary>
/// The game server's calls. Every call is asynchronous with its own timeout, so nothing here
/// may run on the frame; the callers hand the answers back to the main thread.
/// </summary>
public sealed class OnlineApi : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(8);
    private readonly HttpClient http;

    public OnlineApi(Uri server, HttpMessageHandler? handler = null)
    {
        Server = server;
        // HttpClient takes ownership of a handler passed in, so Dispose disposes that handler too.
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        // Request paths are relative and have no leading slash: under a base path of /api/, "runs"
        // becomes /api/runs. Without the final slash that ParseServer adds, it would replace "api"
        // and become /runs.
        http.BaseAddress = server;
        http.Timeout = Timeout;
        http.DefaultRequestHeaders.UserAgent.ParseAdd("Gapwalker");
    }

    public Uri Server { get; }

    /// <summary>An absolute http or https address, or null with the reason.</summary>
    public static Uri? ParseServer(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text)) { problem = "no server address"; return null; }
        // Parsing alone is not enough: "localhost:5000" is a valid absolute URI whose scheme is
        // "localhost", so the scheme test is what turns it down.
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https") || string.IsNullOrEmpty(uri.Host))
        {
            problem = $"'{text}' is not an http or https address";
            return null;
        }
        // Relative paths resolve under the address, so it ends with a slash.
        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri + "/");
    }

    /// <summary>
    /// The one POST sent without a credential, since the id and secret come back in its answer.
    /// </summary>
    public Task<Answer<OnlinePlayer>> SignUp(string name, CancellationToken ct = default) =>
        Call(new HttpRequestMessage(HttpMethod.Post, "players") { Content = JsonContent.Create(new SignUpBody(name), OnlineJson.Default.SignUpBody) }, ct, j =>
            new OnlinePlayer(Server.ToString(), j.GetProperty("playerId").GetString()!, j.GetProperty("secret").GetString()!, j.GetProperty("name").GetString()!));

    /// <summary>Whether the server still knows the player (a reset server does not).</summary>
    public Task<Answer<string>> Me(OnlinePlayer p, CancellationToken ct = default) =>
        Call(As(p, HttpMethod.Get, "players/me"), ct, j => j.GetProperty("name").GetString()!);

    public Task<Answer<RunTicket>> StartRun(OnlinePlayer p, string board, CancellationToken ct = default)
    {
        HttpRequestMessage m = As(p, HttpMethod.Post, "runs");
        m.Content = JsonContent.Create(new StartRunBody(board), OnlineJson.Default.StartRunBody);
        // runId and expiresAt may be JSON null, but must be present: a missing property throws in
        // GetProperty, and Call reports the whole answer as unreadable.
        return Call(m, ct, j => new RunTicket(
            j.GetProperty("runId").ValueKind == JsonValueKind.String ? j.GetProperty("runId").GetString() : null,
            j.GetProperty("seed").GetInt32(), j.GetProperty("board").GetString()!, j.GetProperty("day").GetString()!, j.GetProperty("ranked").GetBoolean(),
            j.GetProperty("expiresAt").ValueKind == JsonValueKind.String ? j.GetProperty("expiresAt").GetDateTimeOffset() : null));
    }

    public Task<Answer<Submitted>> Submit(OnlinePlayer p, string runId, int score, byte[] replay, CancellationToken ct = default)
    {
        // Escaping keeps the id a single path segment: "a/b" is sent as "a%2Fb".
        HttpRequestMessage m = As(p, HttpMethod.Post, "runs/" + Uri.EscapeDataString(runId));
        m.Content = JsonContent.Create(new SubmitBody(score, Convert.ToBase64String(replay)), OnlineJson.Default.SubmitBody);
        return Call(m, ct, j => new Submitted(j.GetProperty("score").GetInt32(), j.GetProperty("rank").GetInt32(), j.GetProperty("best").GetInt32()));
    }

    public Task<Answer<BoardView>> Board(OnlinePlayer? p, string board, int count = 10, CancellationToken ct = default)
    {
        string path = $"boards/{Uri.EscapeDataString(board)}?count={count}";
        HttpRequestMessage m = p is null ? new HttpRequestMessage(HttpMethod.Get, path) : As(p, HttpMethod.Get, path);
        return Call(m, ct, j =>
        {
            static BoardRow Row(JsonElement e) => new(e.GetProperty("rank").GetInt32(), e.GetProperty("name").GetString()!,
                e.GetProperty("score").GetInt32(), e.GetProperty("runId").GetString()!, e.GetProperty("you").GetBoolean());
            JsonElement you = j.GetProperty("you");
            // ToList reads the rows now, inside Call's try. A lazy sequence would throw on a
            // malformed row later, in the caller's hands.
            return new BoardView(j.GetProperty("board").GetString()!, j.GetProperty("day").GetString()!,
                j.GetProperty("entries").EnumerateArray().Select(Row).ToList(), you.ValueKind == JsonValueKind.Object ? Row(you) : null);
        });
    }

    public async Task<Answer<byte[]>> Replay(string runId, CancellationToken ct = default)
    {
        try
        {
            using HttpResponseMessage r = await http.GetAsync("replays/" + Uri.EscapeDataString(runId), HttpCompletionOption.ResponseHeadersRead, ct);
            if (!r.IsSuccessStatusCode) return new(null, r.StatusCode, $"the server answered {(int)r.StatusCode}");
            // With ResponseHeadersRead the body has not been buffered yet, so a declared length
            // over 1,048,576 bytes is refused before it is read; exactly that many passes.
            if (r.Content.Headers.ContentLength > 1024 * 1024) return new(null, r.StatusCode, "the replay is too large");
            return new(await r.Content.ReadAsByteArrayAsync(ct), r.StatusCode, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return new(null, null, e.Message);
        }
    }

    public void Dispose() => http.Dispose();

    private static HttpRequestMessage As(OnlinePlayer p, HttpMethod method, string path)
    {
        var m = new HttpRequestMessage(method, path);
        m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.PlayerId + "." + p.Secret);
        return m;
    }

    /// <summary>
    /// Disposes the request, so each call must build a new one. The read delegate may throw on a
    /// missing or mistyped property; that becomes a Problem.
    /// </summary>
    private async Task<Answer<T>> Call<T>(HttpRequestMessage m, CancellationToken ct, Func<JsonElement, T> read)
    {
        try
        {
            using (m)
            using (HttpResponseMessage r = await http.SendAsync(m, ct))
            {
                // Stays Undefined when the body is not JSON. An error status is then reported
                // without the server's message, and on success read fails into the unreadable
                // answer below.
                JsonElement body = default;
                try { body = await r.Content.ReadFromJsonAsync(OnlineJson.Default.JsonElement, ct); }
                catch (JsonException) { }
                if (!r.IsSuccessStatusCode)
                {
                    string why = body.ValueKind == JsonValueKind.Object && body.TryGetProperty("message", out JsonElement msg) ? msg.GetString() ?? "" : "";
                    // TrimEnd drops the space left when there is no message: "the server answered
                    // 404".
                    return new(default, r.StatusCode, $"the server answered {(int)r.StatusCode} {why}".TrimEnd());
                }
                try { return new(read(body), r.StatusCode, null); }
                catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException)
                {
                    // Keeps the success status, so the answer is neither Ok nor TryLater:
                    // repeating the call is not advised.
                    return new(default, r.StatusCode, "the server's answer cannot be read");
                }
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // The null status is what makes TryLater true for a lost connection or a timeout.
            return new(default, null, e is TaskCanceledException ? "no answer in time" : e.Message);
        }
    }
}
