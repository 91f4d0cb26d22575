using System.Collections.Concurrent;
using System.Net;
using Gapwalker.Engine;

namespace Gapwalker.Game.Online;

/// <summary>
/// The game's side of the online board. Calls go out on the thread pool and their answers come
/// back through <see cref="Drain"/>, which the scene's <see cref="OnlineDriver"/> calls each
/// frame, so the frame never waits on the network and every state change happens on the main
/// thread. A finished ranked run is written to the data folder before it is sent and removed
/// only once the server has it; its one-time run id makes a resend after a lost answer harmless.
/// </summary>
public sealed class OnlineService : IDisposable
{
    public static readonly TimeSpan[] Retry = [TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(15), TimeSpan.FromSeconds(30)];

    private readonly ConcurrentQueue<Action> inbox = new();
    private readonly OnlineApi api;
    private readonly string defaultName;
    private int pumping;
    private bool pumpAgain;
    private int failures;
    private bool ticketLoading;
    private readonly Dictionary<string, bool> boardLoading = new();
    private CancellationTokenSource? retryWait;
    private bool disposed;
    private RunTicket? ticket;

    public OnlineService(Uri server, string dataFolder, string defaultName, HttpMessageHandler? handler = null)
    {
        api = new OnlineApi(server, handler);
        Folder = new OnlineFolder(dataFolder, server);
        this.defaultName = defaultName;
        Player = Folder.ReadPlayer();
        Ticket = Folder.ReadTicket();
    }

    public static OnlineService? Current => World.Current.Get<OnlineService>();

    public Uri Server => api.Server;
    public OnlineFolder Folder { get; }
    /// <summary>The signed-up player of this server, or null before the first sign-in.</summary>
    public OnlinePlayer? Player { get; private set; }
    /// <summary>The all-time run fetched ahead, so Play can start a ranked run at once.</summary>
    public RunTicket? Ticket
    {
        get
        {
            // A ticket kept too long (a week away) would only be refused: fetched afresh instead.
            if (ticket is not null && ticket.Expired(DateTimeOffset.UtcNow))
            {
                Log.Info("Online: the kept run ticket has expired; fetching another");
                ticket = null;
                Folder.DropTicket();
                FetchTicket();
            }
            return ticket;
        }
        private set => ticket = value;
    }
    public bool SignedIn => Player is not null;
    /// <summary>Runs sent and stored since the start (for the tests and the log).</summary>
    public int Sent { get; private set; }
    public int Waiting => Folder.ReadPending().Count;
    /// <summary>The last answer of each board ("all", "daily"), and why the last fetch failed.</summary>
    public Dictionary<string, BoardView> Boards { get; } = new();
    public string? BoardProblem { get; private set; }
    public bool Reachable { get; private set; } = true;

    /// <summary>Raised on the main thread whenever what the screens show may have changed.</summary>
    public event Action? Changed;

    /// <summary>Hands the answers that arrived to the main thread; call once a frame.</summary>
    public void Drain()
    {
        for (int n = inbox.Count; n > 0 && inbox.TryDequeue(out Action? a); n--) a();
    }

    /// <summary>
    /// Signs in: a known player at once, otherwise (not silently) a sign-up under the default
    /// name. The answer comes on the main thread.
    /// </summary>
    public void SignIn(bool silent, Action<bool> done)
    {
        if (Player is not null) { done(true); AfterSignIn(); return; }
        if (silent) { done(false); return; }
        Run(async () =>
        {
            Answer<OnlinePlayer> a = await api.SignUp(defaultName);
            Post(() =>
            {
                Reachable = a.Status is not null;
                if (a.Value is null)
                {
                    Log.Warning($"Online: sign-up failed: {a.Problem}");
                    done(false);
                    return;
                }
                Player = a.Value;
                Folder.WritePlayer(a.Value);
                Log.Info($"Online: signed up as {a.Value.Name}");
                GameEvents.Emit(GameEvents.Online, "signed-up");
                done(true);
                AfterSignIn();
            });
        });
    }

    private void AfterSignIn()
    {
        FetchTicket();
        Pump();
    }

    /// <summary>Fetches the next all-time run ahead, unless one is kept.</summary>
    public void FetchTicket()
    {
        OnlinePlayer? p = Player;
        if (p is null || ticket is not null || ticketLoading) return;
        ticketLoading = true;
        Run(async () =>
        {
            Answer<RunTicket> a = await api.StartRun(p, "all");
            Post(() =>
            {
                ticketLoading = false;
                Reachable = a.Status is not null;
                if (a.Status == HttpStatusCode.Unauthorized) { Forget(p); return; }
                if (a.Value is null) { Log.Info($"Online: no run ticket yet: {a.Problem}"); return; }
                Ticket = a.Value;
                Folder.WriteTicket(a.Value);
                Log.Info("Online: the next ranked run is ready");
                GameEvents.Emit(GameEvents.Online, "ticket");
                Changed?.Invoke();
            });
        });
    }

    /// <summary>Asks for today's challenge; the answer (null when the server cannot be reached) comes on the main thread.</summary>
    public void StartDaily(Action<RunTicket?, string?> done)
    {
        OnlinePlayer? p = Player;
        if (p is null) { done(null, "not signed in"); return; }
        Run(async () =>
        {
            Answer<RunTicket> a = await api.StartRun(p, "daily");
            Post(() =>
            {
                Reachable = a.Status is not null;
                done(a.Value, a.Problem);
            });
        });
    }

    /// <summary>
    /// A ranked run is over: its replay is kept in the data folder first, then sent. Returns
    /// false when it could not even be kept (a full disk); the run is then sent from memory.
    /// </summary>
    public bool Finish(RunTicket ticket, int score, byte[] replay)
    {
        if (ticket.RunId is null) return true;
        var run = new PendingRun(ticket.RunId, ticket.Board, ticket.Day, score, replay);
        bool kept = Folder.WritePending(run);
        if (Ticket?.RunId == ticket.RunId)
        {
            Ticket = null;
            Folder.DropTicket();
        }
        if (!kept) Log.Warning($"Online: run {ticket.RunId} could not be kept in the data folder; sending it now");
        Pump(kept ? null : run);
        FetchTicket();
        return kept;
    }

    /// <summary>Sends the waiting runs, one call at a time, oldest first; stops at the first "later" and tries again after a pause.</summary>
    public void Pump(PendingRun? unkept = null)
    {
        OnlinePlayer? p = Player;
        if (p is null || disposed) return;
        if (Interlocked.Exchange(ref pumping, 1) == 1) { pumpAgain = true; return; }
        retryWait?.Cancel();
        Run(async () =>
        {
            bool later = false, unknown = false;
            var stored = new List<(PendingRun Run, Submitted? Answer)>();
            var work = Folder.ReadPending().Select(x => (x.File, x.Run)).ToList();
            if (unkept is not null) work.Add((null!, unkept));
            foreach ((string file, PendingRun run) in work)
            {
                Answer<Submitted> a = await api.Submit(p, run.RunId, run.Score, run.Replay);
                if (a.TryLater) { later = true; Log.Info($"Online: run {run.RunId} waits: {a.Problem}"); break; }
                // The server does not know this player (its data was reset): none of this player's runs can count there.
                if (a.Status == HttpStatusCode.Unauthorized) { unknown = true; break; }
                if (a.Value is not null || a.Status == HttpStatusCode.Conflict)
                {
                    // Conflict: the server already holds this run (an earlier answer was lost).
                    if (file is not null) Folder.Delete(file);
                    stored.Add((run, a.Value));
                }
                else
                {
                    Log.Warning($"Online: run {run.RunId} refused: {a.Problem}");
                    if (file is not null) Folder.SetAsideRefused(file);
                }
            }
            Post(() =>
            {
                Volatile.Write(ref pumping, 0);
                Reachable = !later;
                if (unknown) Forget(p);
                foreach ((PendingRun run, Submitted? s) in stored)
                {
                    Sent++;
                    Log.Info($"Online: run {run.RunId} stored ({run.Score}{(s is null ? ", sent before" : $", rank {s.Rank}")})");
                    GameEvents.Emit(GameEvents.Online, "stored", run.Score);
                }
                if (stored.Count > 0) { Boards.Clear(); Changed?.Invoke(); }
                if (later) { failures++; ScheduleRetry(); GameEvents.Emit(GameEvents.Online, "waits"); }
                else failures = 0;
                if (pumpAgain) { pumpAgain = false; Pump(); }
            });
        });
    }

    /// <summary>
    /// The server refused the kept player's secret: its runs are set aside, and the next sign-in
    /// signs up afresh. The old player's file is kept aside, not deleted.
    /// </summary>
    private void Forget(OnlinePlayer p)
    {
        if (Player != p) return;
        Log.Warning($"Online: the server does not know the player {p.Name} any more; the next sign-in signs up again");
        foreach ((string file, PendingRun _) in Folder.ReadPending()) Folder.SetAsideRefused(file);
        Folder.SetAsidePlayer();
        Player = null;
        ticket = null;
        Folder.DropTicket();
        Changed?.Invoke();
    }

    private void ScheduleRetry()
    {
        TimeSpan wait = Retry[Math.Min(failures - 1, Retry.Length - 1)];
        var cts = new CancellationTokenSource();
        retryWait = cts;
        _ = Task.Delay(wait, cts.Token).ContinueWith(t =>
        {
            if (!t.IsCanceled) Post(() => { Pump(); FetchTicket(); });
        }, TaskScheduler.Default);
    }

    /// <summary>Fetches a board; <see cref="Changed"/> tells when it (or its failure) arrives.</summary>
    public void LoadBoard(string board)
    {
        if (boardLoading.GetValueOrDefault(board)) return;
        boardLoading[board] = true;
        OnlinePlayer? p = Player;
        Run(async () =>
        {
            Answer<BoardView> a = await api.Board(p, board);
            Post(() =>
            {
                boardLoading[board] = false;
                Reachable = a.Status is not null;
                if (a.Value is not null)
                {
                    Boards[board] = a.Value;
                    BoardProblem = null;
                    Log.Info($"Online: board {board} lists {a.Value.Entries.Count}, you {(a.Value.You is { } y ? $"#{y.Rank} with {y.Score}" : "not on it")}");
                    GameEvents.Emit(GameEvents.Online, "board", a.Value.You?.Rank ?? 0);
                }
                else
                {
                    BoardProblem = a.Problem;
                    Log.Info($"Online: board {board} cannot be had: {a.Problem}");
                }
                Changed?.Invoke();
            });
        });
    }

    public bool IsLoading(string board) => boardLoading.GetValueOrDefault(board);

    /// <summary>Fetches a listed entry's replay; null (on the main thread) when it cannot.</summary>
    public void LoadReplay(string runId, Action<byte[]?> done) => Run(async () =>
    {
        Answer<byte[]> a = await api.Replay(runId);
        Post(() => done(a.Value));
    });

    public void Dispose()
    {
        disposed = true;
        retryWait?.Cancel();
        api.Dispose();
    }

    private void Post(Action a) => inbox.Enqueue(a);

    private void Run(Func<Task> work) => _ = Task.Run(async () =>
    {
        try { await work(); }
        catch (Exception e)
        {
            Log.Error($"Online: {e.GetType().Name}: {e.Message}");
            Post(() => Volatile.Write(ref pumping, 0));
        }
    });
}

/// <summary>Runs the online service's answers on the main thread, once a frame.</summary>
public sealed class OnlineDriver : Component
{
    public const string ObjectName = "OnlineDriver";

    public override void Update() => OnlineService.Current?.Drain();
}
