/*
 * Maps the HTTP routes and turns each request into calls on the board store, answering with JSON
 * or, for replays, raw bytes. A ranked run takes two requests: StartRun stores a row with seed and
 * expiry and hands out its id, then Submit checks the caller, the row and the replay before the
 * score is stored. Handlers that need a player go through Authenticate, and POST bodies go through
 * ReadJson, which gives back either a value or a finished error result. State that outlives a
 * request sits in the store.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Gapwalker.Server.Storage;
using Microsoft.AspNetCore.Http.Features;

namespace Gapwalker.Server;

public sealed record SignUpRequest(string? Name);
public sealed record SignUpResponse(string PlayerId, string Secret, string Name);
public sealed record StartRunRequest(string? Board);
/// <summary>
/// RunId and ExpiresAt are null together, with Ranked false, when the day's ranked try is already
/// taken. Day is empty on the all-time board.
/// </summary>
public sealed record StartRunResponse(string? RunId, int Seed, string Board, string Day, bool Ranked, DateTimeOffset? ExpiresAt);
/// <summary>
/// Both fields are nullable so that Submit can tell a missing score from a score of 0.
/// </summary>
public sealed record SubmitRequest(int? Score, string? Replay);
/// <summary>
/// Score is what this submission earned and Best is the score of the player's board entry, so the
/// two can differ.
/// </summary>
public sealed record SubmitResponse(int Score, string Board, string Day, int Rank, int Best);
public sealed record EntryView(int Rank, string Name, int Score, string RunId, bool You);
/// <summary>
/// You carries the caller's own entry even when it ranks below the listed ones; it is null for an
/// anonymous caller or one without an entry.
/// </summary>
public sealed record BoardResponse(string Board, string Day, IReadOnlyList<EntryView> Entries, EntryView? You);
public sealed record ErrorResponse(string Error, string Message);

/// <summary>The game's endpoints: sign-up, runs, boards, replays, health.</summary>
public static class Api
{
    public const int TopMax = 100;
    /// <summary>
    /// Web defaults give camelCase names and case-insensitive reading. Nulls are written out, so an
    /// unranked start shows runId as null instead of lacking the field.
    /// </summary>
    internal static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public static void Map(WebApplication app)
    {
        app.MapGet("/health", () => Results.Json(new { status = "ok" }));
        // Unlike /health, this asks the store, so a process that is up but cannot reach its
        // storage answers 503.
        app.MapGet("/ready", async (IBoardStore store, CancellationToken ct) =>
            await store.PingAsync(ct) ? Results.Json(new { status = "ready" }) : Results.Json(new { status = "storage unavailable" }, statusCode: 503));

        app.MapPost("/players", SignUp);
        app.MapGet("/players/me", Me);
        app.MapPost("/runs", StartRun);
        // The named policy applies on top of the global per-address limit, and ServerApp.Build
        // must register it under the same name.
        app.MapPost("/runs/{runId}", Submit).RequireRateLimiting(ServerApp.SubmitPolicy);
        app.MapGet("/boards/{board}", Board);
        app.MapGet("/replays/{runId}", GetReplay);
    }

    private static async Task<IResult> SignUp(HttpRequest req, IBoardStore store, TimeProvider clock, ILogger<ServerApp> log, CancellationToken ct)
    {
        (SignUpRequest? body, IResult? bad) = await ReadJson<SignUpRequest>(req, ct);
        if (bad is not null) return bad;
        if (!PlayerNames.TryNormalise(body!.Name, out string name, out string why)) return Error(400, "bad_name", why);
        // The plain secret leaves only in this response. The row gets its hash, so a lost secret
        // cannot be read back.
        string id = Secrets.NewId(), secret = Secrets.NewSecret();
        await store.CreatePlayerAsync(new PlayerRow(id, name, Secrets.Hash(secret), clock.GetUtcNow().ToUnixTimeMilliseconds()), ct);
        log.LogInformation("Player {PlayerId} signed up as {Name}", id, name);
        return Results.Json(new SignUpResponse(id, secret, name), Json, statusCode: 201);
    }

    private static async Task<IResult> Me(HttpRequest req, IBoardStore store, CancellationToken ct)
    {
        PlayerRow? p = await Authenticate(req, store, ct);
        return p is null ? Unauthorised() : Results.Json(new { playerId = p.Id, name = p.Name }, Json);
    }

    private static async Task<IResult> StartRun(HttpRequest req, IBoardStore store, TimeProvider clock, ServerOptions o, SeedSource seeds, ILogger<ServerApp> log, CancellationToken ct)
    {
        PlayerRow? p = await Authenticate(req, store, ct);
        if (p is null) return Unauthorised();
        (StartRunRequest? body, IResult? bad) = await ReadJson<StartRunRequest>(req, ct);
        if (bad is not null) return bad;
        string board = body!.Board ?? IBoardStore.AllTime;
        DateTimeOffset now = clock.GetUtcNow();
        string day = Day(now);
        int seed;
        if (board == IBoardStore.Daily)
        {
            // The fresh seed is only a candidate; the run uses whatever the store returns for the
            // day.
            seed = await store.DailySeedAsync(day, seeds.Next(), ct);
            // One ranked try a day: later tries get the seed to play, but nothing to submit with.
            if (!await store.TakeDailyTryAsync(p.Id, day, ct))
                return Results.Json(new StartRunResponse(null, seed, board, day, false, null), Json);
        }
        else if (board == IBoardStore.AllTime) { seed = seeds.Next(); day = ""; }
        else return Error(400, "bad_board", "the board is 'all' or 'daily'");
        string runId = Secrets.NewId();
        DateTimeOffset expires = now + o.RunLifetime;
        await store.CreateRunAsync(new RunRow(runId, p.Id, board, day, seed, expires.ToUnixTimeMilliseconds(), false), ct);
        log.LogInformation("Run {RunId} started by {PlayerId} on {Board} {Day}", runId, p.Id, board, day);
        return Results.Json(new StartRunResponse(runId, seed, board, day, true, expires), Json, statusCode: 201);
    }

    private static async Task<IResult> Submit(string runId, HttpRequest req, IBoardStore store, TimeProvider clock, ServerOptions o,
        ReplayCheck check, ILogger<ServerApp> log, CancellationToken ct)
    {
        PlayerRow? p = await Authenticate(req, store, ct);
        if (p is null) return Unauthorised();
        (SubmitRequest? body, IResult? bad) = await ReadJson<SubmitRequest>(req, ct);
        if (bad is not null) return bad;
        // Declared after authentication because it captures p. It logs the code, not the message,
        // so refusals can be counted by reason.
        IResult Refuse(int status, string code, string message)
        {
            log.LogInformation("Run {RunId} of {PlayerId} refused: {Reason}", runId, p.Id, code);
            return Error(status, code, message);
        }
        // A score of 0 passes; only a missing score or replay is refused here.
        if (body!.Score is not int claim || body.Replay is null) return Refuse(400, "bad_request", "a submission has a score and a replay");
        RunRow? run = await store.FindRunAsync(runId, ct);
        if (run is null) return Refuse(404, "unknown_run", "no such run");
        if (run.PlayerId != p.Id) return Refuse(403, "not_your_run", "the run belongs to another player");
        if (run.Used) return Refuse(409, "run_used", "the run was already submitted");
        // The comparison is strict, so a submission in the very millisecond of expiry is still
        // accepted.
        if (clock.GetUtcNow().ToUnixTimeMilliseconds() > run.ExpiresAt) return Refuse(410, "run_expired", "the run has expired");

        byte[] bytes;
        try { bytes = Convert.FromBase64String(body.Replay); }
        catch (FormatException) { return Refuse(400, "bad_replay", "the replay is not base64"); }
        // The limit counts decoded bytes, not the longer base64 text.
        if (bytes.Length > o.MaxReplayBytes) return Refuse(413, "replay_too_large", $"a replay is at most {o.MaxReplayBytes} bytes");

        // A null Failure means the replay was accepted; otherwise the verdict already carries the
        // status and code to answer with.
        ReplayCheck.Outcome verdict = await check.CheckAsync(bytes, run.Seed, claim, ct);
        if (verdict.Failure is not null) return Refuse(verdict.Status, verdict.Code, verdict.Failure);

        // The clock is read again because the check may have waited for a free core and then
        // replayed the run.
        long at = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Two submissions of one run can both see Used as false above. The store's answer here
        // decides between them, and the loser gets the same 409.
        if (await store.CompleteRunAsync(run, claim, bytes, at, ct) == CompleteOutcome.Reused)
            return Refuse(409, "run_used", "the run was already submitted");
        // Read back after storing, since the board may rank an earlier, better score than this
        // claim. Without an entry the answer falls back to rank 0 and the claim.
        BoardEntry? mine = await store.EntryOfAsync(run.Board, run.Day, p.Id, ct);
        log.LogInformation("Run {RunId} of {PlayerId} stored: {Score} on {Board} {Day}", runId, p.Id, claim, run.Board, run.Day);
        return Results.Json(new SubmitResponse(claim, run.Board, run.Day, mine?.Rank ?? 0, mine?.Score ?? claim), Json);
    }

    private static async Task<IResult> Board(string board, string? day, int? count, HttpRequest req, IBoardStore store, TimeProvider clock, CancellationToken ct)
    {
        if (board is not (IBoardStore.AllTime or IBoardStore.Daily)) return Error(404, "unknown_board", "the board is 'all' or 'daily'");
        // The all-time board keeps the empty day that StartRun stored, so a day in the query is
        // ignored there.
        string d = "";
        if (board == IBoardStore.Daily)
        {
            d = day ?? Day(clock.GetUtcNow());
            if (!DateOnly.TryParseExact(d, "yyyy-MM-dd", out _)) return Error(400, "bad_day", "the day is written YYYY-MM-DD");
        }
        // A missing count gives 10, 0 or a negative one gives 1, and 500 gives 100.
        int n = Math.Clamp(count ?? 10, 1, TopMax);
        // Signing in is optional here: bad credentials make the caller anonymous instead of giving
        // 401.
        PlayerRow? p = req.Headers.Authorization.Count > 0 ? await Authenticate(req, store, ct) : null;
        IReadOnlyList<BoardEntry> top = await store.TopAsync(board, d, n, ct);
        BoardEntry? mine = p is null ? null : await store.EntryOfAsync(board, d, p.Id, ct);
        EntryView View(BoardEntry e) => new(e.Rank, e.Name, e.Score, e.RunId, p is not null && e.PlayerId == p.Id);
        return Results.Json(new BoardResponse(board, d, top.Select(View).ToList(), mine is null ? null : View(mine)), Json);
    }

    private static async Task<IResult> GetReplay(string runId, IBoardStore store, CancellationToken ct)
    {
        // Ids from NewId have 32 characters, so a longer string than 64 is answered as unknown
        // without asking the store.
        if (runId.Length > 64) return Error(404, "unknown_replay", "no listed entry has that run");
        byte[]? data = await store.ListedReplayAsync(runId, ct);
        return data is null ? Error(404, "unknown_replay", "no listed entry has that run") : Results.Bytes(data, "application/octet-stream");
    }

    /// <summary>
    /// The day turns over at midnight UTC: 01:30 at offset +02:00 still belongs to the previous
    /// day.
    /// </summary>
    internal static string Day(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives null alike for a malformed header, an unknown id and a wrong secret, so callers cannot
    /// tell which one failed.
    /// </summary>
    private static async Task<PlayerRow?> Authenticate(HttpRequest req, IBoardStore store, CancellationToken ct)
    {
        if (!Secrets.TryParseBearer(req.Headers.Authorization, out string id, out string secret)) return null;
        PlayerRow? p = await store.FindPlayerAsync(id, ct);
        return p is not null && Secrets.Matches(secret, p.SecretHash) ? p : null;
    }

    private static IResult Unauthorised() => Error(401, "unauthorised", "sign in first (Authorization: Bearer PLAYER.SECRET)");

    internal static IResult Error(int status, string code, string message) =>
        Results.Json(new ErrorResponse(code, message), Json, statusCode: status);

    /// <summary>
    /// Exactly one half of the pair is non-null, which is why callers may use body! once bad is
    /// null.
    /// </summary>
    private static async Task<(T?, IResult?)> ReadJson<T>(HttpRequest req, CancellationToken ct) where T : class
    {
        long? limit = req.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>()?.MaxRequestBodySize;
        // A declared length over the limit is refused before reading. A body sent without a length
        // is caught by the 413 exception below while it is read.
        if (req.ContentLength is long len && limit is long max && len > max)
            return (null, Error(413, "too_large", $"a request body is at most {max} bytes"));
        try
        {
            T? value = await JsonSerializer.DeserializeAsync<T>(req.Body, Json, ct);
            // The JSON literal null parses without an exception, so it needs its own refusal.
            return value is null ? (null, Error(400, "bad_json", "the body is not a JSON object")) : (value, null);
        }
        catch (JsonException e) { return (null, Error(400, "bad_json", "the body is not valid JSON: " + e.Message)); }
        catch (BadHttpRequestException e) when (e.StatusCode == 413) { return (null, Error(413, "too_large", "the request body is too large")); }
    }
}
