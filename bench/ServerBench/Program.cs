/*
 * Records a pool of bot replays in parallel, times their verification on one thread, then runs the
 * same load against an in-process server for each store. The server is given a seed source that
 * deals only the pool's seeds, so a client that starts a run can look up the matching replay by
 * seed and submit it. Each store goes through player registration, a warm-up, a flat-out phase and
 * a fixed-rate phase, and each measured phase ends as one row of a Markdown table. Server,
 * database and data folder are made anew for each store.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Gapwalker.Engine;
using Gapwalker.Game;
using Gapwalker.Game.Replays;
using Gapwalker.Server;
using Gapwalker.Server.Tests;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

// The game server under load: N concurrent loopback clients, each its own player, start runs and
// submit real ranked bot runs; the server replays every one. Reports verified submissions a
// second, submit latency (p50/p99) flat out and at a fixed rate, and what verifying costs per
// step against the bot's own headless step, on SQLite and PostgreSQL.
//
//   dotnet run -c Release --project bench/ServerBench -- [--clients 64] [--seconds 10] [--rate 200] [--pool 48] [--points 20-200] [--miss-rate 0.02] [--stores sqlite,postgres]

Log.EchoToStandardError = false;
var opts = Args.Parse(args);
Console.WriteLine($"# server bench: {Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}, {opts.Clients} clients, {opts.Seconds} s a phase, fixed rate {opts.Rate}/s");

// The pool: ranked bot runs of --points (20-200) points.
var pool = new ConcurrentDictionary<int, (byte[] Bytes, int Score, int Frames)>();
var recordTime = Stopwatch.StartNew();
long recordedFrames = 0;
// Tries at most 40 seeds per wanted run, so a narrow points range can leave the pool short.
// Iterations already under way when Stop is called still finish, so it can also end slightly over
// the wanted size.
Parallel.For(0, opts.Pool * 40, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, (i, state) =>
{
    if (pool.Count >= opts.Pool) { state.Stop(); return; }
    // Distinct for each iteration, so it serves as the pool's key. The miss rate below cycles
    // through eight steps from 0.25 to 2 times the option: 0.005 to 0.04 for 0.02.
    int seed = 1000 + i;
    // The bot's misses follow its rate, so a spread of rates gives a spread of scores.
    byte[] bytes = BotRuns.Ranked(seed, missRate: opts.MissRate * (0.25f + i % 8 * 0.25f));
    Replay r = ReplayFile.Read(bytes);
    Interlocked.Add(ref recordedFrames, r.FrameCount);
    if (r.ClaimedScore >= opts.Low && r.ClaimedScore <= opts.High) pool[seed] = (bytes, r.ClaimedScore, r.FrameCount);
    else if (opts.Verbose) Console.WriteLine($"seed {seed}: {r.ClaimedScore} points, {r.FrameCount} steps, left out");
});
if (pool.IsEmpty) throw new InvalidOperationException($"no bot run made {opts.Low} to {opts.High} points");
// Sorted ascending, which the first, last and median below rely on; with 48 runs the median is
// index 24, the upper of the middle two.
int[] scores = pool.Values.Select(v => v.Score).Order().ToArray();
Console.WriteLine($"pool: {pool.Count} runs, {scores.First()}..{scores.Last()} points (median {scores[scores.Length / 2]}), " +
    $"{pool.Values.Average(v => v.Bytes.Length):0} bytes and {pool.Values.Average(v => v.Frames):0} steps on average; recorded in {recordTime.Elapsed.TotalSeconds:0.0} s");

// Verify cost per step, one thread, against the bot's headless step (the autoplay bench's loop).
double autoplayStep = AutoplayStepMicros();
// Covers decoding the replay and all of Verify, so each run's one-time costs are spread over its
// steps.
var verifyTime = Stopwatch.StartNew();
long verifiedFrames = 0;
foreach (var (bytes, score, _) in pool.Values)
{
    VerifyResult v = ReplayVerifier.Verify(ReplayFile.Read(bytes), VerifyBudget.Default, score, Replay.CurrentBuild);
    if (!v.Reproduced) throw new InvalidOperationException(v.Failure);
    verifiedFrames += v.Frames;
}
double verifyStep = verifyTime.Elapsed.TotalMicroseconds / verifiedFrames;
// Averages the steps of runs scoring 80 to 120. If there are none, the pool's first run stands in,
// since Average throws on an empty sequence. Dividing by 1000 turns microseconds into
// milliseconds: 0.5 us times 6000 steps is 3 ms.
double per100 = verifyStep * pool.Values.Where(v => v.Score is >= 80 and <= 120).DefaultIfEmpty(pool.Values.First()).Average(v => v.Frames) / 1000;
Console.WriteLine($"verify: {verifyStep:0.00} us a step against the bot's headless step {autoplayStep:0.00} us ({verifyStep / autoplayStep:0.00}x); " +
    $"a 100-point run ({pool.Values.Where(v => v.Score is >= 80 and <= 120).DefaultIfEmpty(pool.Values.First()).Average(v => v.Frames):0} steps) takes {per100:0.0} ms on one core");
Console.WriteLine();
Console.WriteLine("| store | phase | submitted | verified/s | p50 ms | p99 ms | refused |");
Console.WriteLine("|---|---|---|---|---|---|---|");

foreach (string store in opts.Stores)
{
    // Only the exact name postgres starts a cluster; any other name runs without the --postgres
    // argument and merely labels the rows.
    PostgresCluster? pg = store == "postgres" ? new PostgresCluster() : null;
    string data = Directory.CreateTempSubdirectory("gapwalker-bench-").FullName;
    try
    {
        // Port 0 lets the system choose a free port. The limits are raised far above the load
        // because all clients share one loopback address, and refusals would otherwise distort the
        // figures.
        string[] serverArgs = ["--urls", "http://127.0.0.1:0", "--data", data, "--Logging:LogLevel:Default=Warning",
            "--Limits:AddressPerSecond=1000000", "--Limits:AddressBurst=1000000", "--Limits:PlayerSubmitsPerSecond=1000000", "--Limits:PlayerSubmitBurst=1000000",
            .. pg is null ? Array.Empty<string>() : ["--postgres", pg.NewDatabase()]];
        int[] seeds = pool.Keys.ToArray();
        WebApplication app = ServerApp.Build(serverArgs, b => b.Services.AddSingleton<SeedSource>(new PoolSeeds(seeds)));
        await app.StartAsync();
        // Read after StartAsync, because the chosen port is not known before.
        var address = new Uri(app.Urls.First() + "/");
        // At a fixed rate more requests can be open than there are clients. Those beyond this
        // connection cap wait in the handler, and that wait counts in the measured latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = opts.Clients * 2 }) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
        var players = await Task.WhenAll(Enumerable.Range(0, opts.Clients).Select(async i =>
        {
            JsonElement p = await (await http.PostAsJsonAsync("players", new { name = "Bench " + i })).Content.ReadFromJsonAsync<JsonElement>();
            return new AuthenticationHeaderValue("Bearer", p.GetProperty("playerId").GetString() + "." + p.GetProperty("secret").GetString());
        }));

        // Starts a run, then submits its recorded replay; only the submit is timed, and only its
        // status decides Ok. A start answer without a seed, or with one outside the pool, throws
        // and ends the bench.
        async Task<(double Ms, bool Ok)> OneRun(AuthenticationHeaderValue who)
        {
            using var start = new HttpRequestMessage(HttpMethod.Post, "runs") { Content = JsonContent.Create(new { board = "all" }) };
            start.Headers.Authorization = who;
            JsonElement run = await (await http.SendAsync(start)).Content.ReadFromJsonAsync<JsonElement>();
            var (bytes, score, _) = pool[run.GetProperty("seed").GetInt32()];
            using var submit = new HttpRequestMessage(HttpMethod.Post, "runs/" + run.GetProperty("runId").GetString())
            {
                Content = JsonContent.Create(new { score, replay = Convert.ToBase64String(bytes) }),
            };
            submit.Headers.Authorization = who;
            // The base64 text is already built here, but SendAsync still serialises the JSON and
            // reads the whole answer, so both are in the time.
            var t = Stopwatch.StartNew();
            using HttpResponseMessage r = await http.SendAsync(submit);
            return (t.Elapsed.TotalMilliseconds, r.IsSuccessStatusCode);
        }

        // Warm-up: every path of the server and the verifier once on each client.
        await Task.WhenAll(players.Select(OneRun));

        // Flat out: each client submits its next run as soon as the last is answered.
        var flat = new ConcurrentBag<(double, bool)>();
        var until = Stopwatch.StartNew();
        await Task.WhenAll(players.Select(async who =>
        {
            while (until.Elapsed.TotalSeconds < opts.Seconds) flat.Add(await OneRun(who));
        }));
        // Clients check the time only before a new run, so the last answers come after the limit.
        // The rate is therefore taken over the real elapsed time.
        Report(store, $"flat out, {opts.Clients} clients", flat, until.Elapsed.TotalSeconds);

        // Fixed rate: runs arrive at the rate whatever the answers, spread over the clients.
        var paced = new ConcurrentBag<(double, bool)>();
        var tasks = new List<Task>();
        var clock = Stopwatch.StartNew();
        int total = opts.Rate * opts.Seconds;
        for (int i = 0; i < total; i++)
        {
            // Due times count from the phase's start, so a late wake-up does not accumulate: at
            // 200/s run 400 is due at 2.0 s, and overdue runs start at once.
            double due = i / (double)opts.Rate;
            while (clock.Elapsed.TotalSeconds < due) await Task.Delay(1);
            AuthenticationHeaderValue who = players[i % players.Length];
            // Not awaited here, so slow answers cannot hold back later arrivals; one player may
            // then have several runs open.
            tasks.Add(Task.Run(async () => paced.Add(await OneRun(who))));
        }
        await Task.WhenAll(tasks);
        // The time includes the wait for the last answers: 2000 verified runs over 10.5 s show as
        // 190 a second, not 200.
        Report(store, $"{opts.Rate}/s", paced, clock.Elapsed.TotalSeconds);
        await app.StopAsync();
        await app.DisposeAsync();
    }
    finally
    {
        // Pooled SQLite connections keep database files open, so they are closed before the folder
        // is deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        pg?.Dispose();
        Directory.Delete(data, true);
    }
}

static void Report(string store, string phase, ConcurrentBag<(double Ms, bool Ok)> runs, double seconds)
{
    // Latencies come from accepted submits alone; refused ones appear in the submitted and refused
    // columns.
    double[] ms = runs.Where(r => r.Ok).Select(r => r.Ms).Order().ToArray();
    int refused = runs.Count(r => !r.Ok);
    // Takes the value at index q times the count, rounded down: of 50 latencies p50 is index 25
    // and p99 index 49, the slowest.
    string P(double q) => ms.Length == 0 ? "-" : ms[Math.Min(ms.Length - 1, (int)(q * ms.Length))].ToString("0.0", CultureInfo.InvariantCulture);
    Console.WriteLine($"| {store} | {phase} | {runs.Count} | {ms.Length / seconds:0} | {P(0.5)} | {P(0.99)} | {refused} |");
}

static double AutoplayStepMicros()
{
    // Bound to this thread as well as passed to Prepare, because the host below is given no world.
    var world = new World { LogsToHost = false };
    using World.ThreadWorldScope scope = World.UseOnThisThread(world);
    GameBoot.Prepare(new LaunchOptions { Autoplay = true, MissRate = 0f, Seed = 1 }, world: world).Load();
    var host = new HeadlessHost();
    // Steps run before the clock starts, to keep first-use costs out of the average.
    host.Step(3000);
    var t = Stopwatch.StartNew();
    const int Steps = 20000;
    host.Step(Steps);
    return t.Elapsed.TotalMicroseconds / Steps;
}

/// <summary>Deals the pool's seeds in turn, so every run has a recorded replay ready.</summary>
sealed class PoolSeeds(int[] seeds) : SeedSource
{
    private int next = -1;

    /// <summary>
    /// The atomic increment gives concurrent requests separate turns, starting at index 0. The uint
    /// cast keeps the index in range after the counter overflows to negative values. The array must
    /// not be empty, which the pool check at start-up ensures.
    /// </summary>
    public override int Next() => seeds[(int)((uint)Interlocked.Increment(ref next) % (uint)seeds.Length)];
}

sealed record Args(int Clients, int Seconds, int Rate, int Pool, string[] Stores, bool Verbose = false, float MissRate = 0.02f, int Low = 20, int High = 200)
{
    /// <summary>
    /// Starts from the defaults and replaces one value per option, so a repeated option's last
    /// value wins.
    /// </summary>
    public static Args Parse(string[] a)
    {
        var o = new Args(64, 10, 200, 48, ["sqlite", "postgres"]);
        for (int i = 0; i < a.Length; i += 2)
        {
            // A flag has no value, so stepping back one makes the loop's step of two a net step of
            // one.
            if (a[i] == "--verbose") { o = o with { Verbose = true }; i--; continue; }
            string v = i + 1 < a.Length ? a[i + 1] : throw new ArgumentException(a[i] + " needs a value");
            // A single number for --points is both bounds: 50 splits into one part, so Low and
            // High are both 50.
            o = a[i] switch
            {
                "--clients" => o with { Clients = int.Parse(v, CultureInfo.InvariantCulture) },
                "--seconds" => o with { Seconds = int.Parse(v, CultureInfo.InvariantCulture) },
                "--rate" => o with { Rate = int.Parse(v, CultureInfo.InvariantCulture) },
                "--pool" => o with { Pool = int.Parse(v, CultureInfo.InvariantCulture) },
                "--stores" => o with { Stores = v.Split(',') },
                "--miss-rate" => o with { MissRate = float.Parse(v, CultureInfo.InvariantCulture) },
                "--points" => o with { Low = int.Parse(v.Split('-')[0], CultureInfo.InvariantCulture), High = int.Parse(v.Split('-')[^1], CultureInfo.InvariantCulture) },
                _ => throw new ArgumentException("unknown option " + a[i]),
            };
        }
        return o;
    }
}
