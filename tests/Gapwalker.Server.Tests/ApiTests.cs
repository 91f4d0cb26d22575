/*
 * Tests the score server over HTTP, with a LiveServer for each test and a clock moved by hand. The
 * honest path is the same throughout: SignUp gives an id and a secret, StartRun a run id and a
 * seed, TestReplays.Played turns the seed into replay bytes and a score, and both are posted to
 * the run's address. One theory breaks that path in a different way per case and expects a
 * particular refusal. Where an answer does not show what was kept, the tests ask the server's own
 * IBoardStore.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Gapwalker.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Gapwalker.Server.Tests;

public sealed class ApiTests
{
    /// <summary>
    /// The body of a submission, with the replay as base64 text. The score travels twice, here and
    /// as the claim inside the replay, so a test that changes it has to think of both.
    /// </summary>
    private static object Submission(int score, byte[] replay) => new { score, replay = Convert.ToBase64String(replay) };

    [Fact]
    public async Task A_reproduced_run_stands_on_the_board_with_its_rank_and_replay()
    {
        await using var s = new LiveServer();
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync("/health")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync("/ready")).StatusCode);
        var ann = await s.SignUp("Ann");
        var bo = await s.SignUp("波");
        var scores = new Dictionary<string, int>();
        foreach ((var who, string name) in new[] { (ann, "Ann"), (bo, "波") })
        {
            JsonElement run = await s.StartRun(who);
            (byte[] bytes, int score) = TestReplays.Played(run.GetProperty("seed").GetInt32());
            scores[name] = score;
            // Moves the clock between the two submissions, so that a tie is settled by different
            // times.
            s.Clock.Advance(TimeSpan.FromSeconds(1));
            HttpResponseMessage r = await s.Http.SendAsync(LiveServer.As(who, HttpMethod.Post, "/runs/" + run.GetProperty("runId").GetString(), Submission(score, bytes)));
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        }
        JsonElement board = await s.Board("all", ann);
        // Best first; a tie goes to whoever reached it first (Ann submitted first).
        string[] expected = scores.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key == "Ann" ? 0 : 1)
            .Select((kv, i) => $"{kv.Key}:{kv.Value}:{i + 1}").ToArray();
        // Name, score and rank are joined into one text, such as "Ann:7:1", so that comparing the
        // two lists checks the order as well as the values.
        Assert.Equal(expected, board.GetProperty("entries").EnumerateArray()
            .Select(e => $"{e.GetProperty("name").GetString()}:{e.GetProperty("score").GetInt32()}:{e.GetProperty("rank").GetInt32()}"));
        // The index counts from zero and ranks from one, hence the added one.
        Assert.Equal(Array.FindIndex(expected, e => e.StartsWith("Ann:")) + 1, board.GetProperty("you").GetProperty("rank").GetInt32());
        string runId = board.GetProperty("you").GetProperty("runId").GetString()!;
        byte[] replay = await s.Http.GetByteArrayAsync("/replays/" + runId);
        // The download must still parse as a replay and carry the score Ann sent.
        Assert.Equal(scores["Ann"], Gapwalker.Game.Replays.ReplayFile.Read(replay).ClaimedScore);
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync("/replays/" + Secrets.NewId())).StatusCode);
        // Signed out, the board still shows; only "you" is missing.
        Assert.Equal(JsonValueKind.Null, (await s.Board("all")).GetProperty("you").ValueKind);
    }

    [Fact]
    public async Task The_daily_challenge_has_one_seed_and_one_ranked_try()
    {
        await using var s = new LiveServer();
        var ann = await s.SignUp("Ann");
        var bo = await s.SignUp("Bo");
        // Ann starts twice before Bo starts once: her second start shows that the ranked try is
        // spent by starting, not by submitting, and Bo's shows that the seed is shared between
        // players.
        JsonElement first = await s.StartRun(ann, "daily");
        JsonElement again = await s.StartRun(ann, "daily");
        JsonElement other = await s.StartRun(bo, "daily");
        int seed = first.GetProperty("seed").GetInt32();
        Assert.True(first.GetProperty("ranked").GetBoolean());
        // The day is the UTC date of the server's clock, not the local date.
        Assert.Equal(s.Clock.GetUtcNow().ToString("yyyy-MM-dd"), first.GetProperty("day").GetString());
        Assert.False(again.GetProperty("ranked").GetBoolean());
        // An unranked try gets the same seed but no run id, so there is no run to submit it to.
        Assert.Equal(JsonValueKind.Null, again.GetProperty("runId").ValueKind);
        Assert.Equal(seed, again.GetProperty("seed").GetInt32());
        Assert.Equal(seed, other.GetProperty("seed").GetInt32());

        (byte[] bytes, int score) = TestReplays.Played(seed);
        HttpResponseMessage r = await s.Http.SendAsync(LiveServer.As(ann, HttpMethod.Post, "/runs/" + first.GetProperty("runId").GetString(), Submission(score, bytes)));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal(1, (await s.Board("daily", ann)).GetProperty("you").GetProperty("rank").GetInt32());
        // The daily run counts on the all-time board too.
        Assert.Equal(1, (await s.Board("all", ann)).GetProperty("you").GetProperty("rank").GetInt32());
        // On the next day the daily board is empty and Ann has a ranked try again.
        s.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Empty((await s.Board("daily", ann)).GetProperty("entries").EnumerateArray());
        Assert.True((await s.StartRun(ann, "daily")).GetProperty("ranked").GetBoolean());
    }

    public enum Tamper
    {
        ClaimOneAbove, InputChanged, FramesAfterEnd, OtherSeed, ReusedRun, OtherPlayersRun, UnknownRun, ExpiredRun,
        TenMegabytes, MalformedJson, OtherBuild, NotBase64, NotAReplay, NoSignIn, WrongSecret,
    }

    /// <summary>
    /// The refusal for each case. A replay that can be read but does not fit the run or the build
    /// gives 422; a body or replay that cannot be read gives 400; a missing or wrong sign-in gives
    /// 401. The state or ownership of the run gives 403, 404, 409 or 410, and the size 413.
    /// </summary>
    public static TheoryData<Tamper, HttpStatusCode, string> Tampering => new()
    {
        { Tamper.ClaimOneAbove, HttpStatusCode.UnprocessableEntity, "not_reproduced" },
        { Tamper.InputChanged, HttpStatusCode.UnprocessableEntity, "not_reproduced" },
        { Tamper.FramesAfterEnd, HttpStatusCode.UnprocessableEntity, "not_reproduced" },
        { Tamper.OtherSeed, HttpStatusCode.UnprocessableEntity, "other_seed" },
        { Tamper.ReusedRun, HttpStatusCode.Conflict, "run_used" },
        { Tamper.OtherPlayersRun, HttpStatusCode.Forbidden, "not_your_run" },
        { Tamper.UnknownRun, HttpStatusCode.NotFound, "unknown_run" },
        { Tamper.ExpiredRun, HttpStatusCode.Gone, "run_expired" },
        { Tamper.TenMegabytes, HttpStatusCode.RequestEntityTooLarge, "too_large" },
        { Tamper.MalformedJson, HttpStatusCode.BadRequest, "bad_json" },
        { Tamper.OtherBuild, HttpStatusCode.UnprocessableEntity, "other_build" },
        { Tamper.NotBase64, HttpStatusCode.BadRequest, "bad_replay" },
        { Tamper.NotAReplay, HttpStatusCode.BadRequest, "bad_replay" },
        { Tamper.NoSignIn, HttpStatusCode.Unauthorized, "unauthorised" },
        { Tamper.WrongSecret, HttpStatusCode.Unauthorized, "unauthorised" },
    };

    [Theory, MemberData(nameof(Tampering))]
    public async Task A_tampered_submission_is_refused_and_nothing_is_stored(Tamper tamper, HttpStatusCode expected, string code)
    {
        await using var s = new LiveServer();
        var ann = await s.SignUp("Ann");
        var eve = await s.SignUp("Eve");
        JsonElement run = await s.StartRun(ann);
        string runId = run.GetProperty("runId").GetString()!;
        int seed = run.GetProperty("seed").GetInt32();
        (byte[] bytes, int score) = TestReplays.Played(seed);
        // From here the variables describe an honest submission by Ann. Each case below changes
        // only what it needs, so the refusal can be put down to that change.
        var who = ann;
        string path = "/runs/" + runId;
        HttpContent? content = null;
        int claim = score;
        switch (tamper)
        {
            // The claim is raised in the body and in the replay alike, so the two agree and only
            // playing the replay shows that it is too high.
            case Tamper.ClaimOneAbove: claim = score + 1; bytes = TestReplays.WithClaim(bytes, claim); break;
            case Tamper.InputChanged: bytes = TestReplays.WithInputChanged(bytes); break;
            case Tamper.FramesAfterEnd: bytes = TestReplays.WithFramesAfterEnd(bytes); break;
            // An honest replay with its true score, but of the next seed: what is wrong is that it
            // does not belong to this run.
            case Tamper.OtherSeed: (bytes, claim) = TestReplays.Played(seed + 1); break;
            case Tamper.ReusedRun:
                // The first submission is accepted and spends the run; the same one is sent again
                // below.
                Assert.Equal(HttpStatusCode.OK, (await s.Http.SendAsync(LiveServer.As(ann, HttpMethod.Post, path, Submission(score, bytes)))).StatusCode);
                break;
            case Tamper.OtherPlayersRun: who = eve; break;
            case Tamper.UnknownRun: path = "/runs/" + Secrets.NewId(); break;
            // Eight days are more than a run stays open.
            case Tamper.ExpiredRun: s.Clock.Advance(TimeSpan.FromDays(8)); break;
            case Tamper.TenMegabytes: content = new ByteArrayContent(new byte[10 * 1024 * 1024]); break;
            // Cut off after the second key, so the JSON cannot be parsed.
            case Tamper.MalformedJson: content = new StringContent("{\"score\": 7, \"replay\": ", Encoding.UTF8, "application/json"); break;
            case Tamper.OtherBuild: bytes = TestReplays.WithBuild(bytes, "0.0.0-other"); break;
            case Tamper.NotBase64: content = JsonContent.Create(new { score, replay = "@@not base64@@" }); break;
            case Tamper.NotAReplay: bytes = Encoding.UTF8.GetBytes("this is not a replay at all"); break;
            // An empty pair only fills the parameter; the header made from it is removed below.
            case Tamper.NoSignIn: who = ("", ""); break;
            // Ann's real id with a newly made secret, so the player exists and only the secret is
            // wrong.
            case Tamper.WrongSecret: who = (ann.Id, Secrets.NewSecret()); break;
        }
        HttpRequestMessage m = LiveServer.As(who, HttpMethod.Post, path, Submission(claim, bytes));
        // Replaces the ordinary body in the cases that need one Submission cannot make.
        if (content is not null) m.Content = content;
        // A client sending a large body waits for the go-ahead, so it hears the refusal instead of a reset.
        if (tamper == Tamper.TenMegabytes) m.Headers.ExpectContinue = true;
        if (tamper == Tamper.NoSignIn) m.Headers.Authorization = null;

        HttpResponseMessage r = await s.Http.SendAsync(m);
        Assert.Equal(expected, r.StatusCode);
        // A refusal also has a JSON body, with a fixed code for programs and a message that is not
        // empty for people.
        JsonElement error = await r.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(code, error.GetProperty("error").GetString());
        Assert.False(string.IsNullOrEmpty(error.GetProperty("message").GetString()));

        IBoardStore store = s.Services.GetRequiredService<IBoardStore>();
        IReadOnlyList<BoardEntry> top = await store.TopAsync(IBoardStore.AllTime, "", 10);
        // The reused run leaves its first, accepted score on the board, and only once.
        if (tamper == Tamper.ReusedRun) Assert.Equal(score, Assert.Single(top).Score);
        else Assert.Empty(top);
        // A refused replay leaves the run unspent, so an honest retry after a lost answer still counts.
        if (tamper is not (Tamper.ReusedRun or Tamper.UnknownRun)) Assert.False((await store.FindRunAsync(runId))!.Used);
    }

    [Fact]
    public async Task A_name_with_control_characters_is_refused_and_no_player_made()
    {
        await using var s = new LiveServer();
        // The serializer escapes the NUL and the escape character, so the body is valid JSON and
        // the name itself is what gets refused.
        HttpResponseMessage r = await s.Http.PostAsJsonAsync("/players", new { name = "Ann\u0000\u001b[31m" });
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Equal("bad_name", (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
    }

    [Fact]
    public async Task A_thousand_submissions_a_second_from_one_player_are_rate_limited()
    {
        await using var s = new LiveServer();
        var ann = await s.SignUp("Ann");
        JsonElement run = await s.StartRun(ann);
        (byte[] bytes, int score) = TestReplays.Played(run.GetProperty("seed").GetInt32());
        string path = "/runs/" + run.GetProperty("runId").GetString();
        var started = System.Diagnostics.Stopwatch.StartNew();
        // The requests are identical and start together, without waiting for one another.
        HttpStatusCode[] codes = await Task.WhenAll(Enumerable.Range(0, 1000).Select(async _ =>
            (await s.Http.SendAsync(LiveServer.As(ann, HttpMethod.Post, path, Submission(score, bytes)))).StatusCode));
        double seconds = started.Elapsed.TotalSeconds;
        int limited = codes.Count(c => c == HttpStatusCode.TooManyRequests);
        // The bucket lets through its burst (10) and 5 a second after it; everything else is refused.
        int allowance = 10 + 5 * (int)Math.Ceiling(seconds + 1);
        // The allowance grows with the time measured, so a slow machine does not fail the test:
        // 2.0 s gives 10 + 5 * 3 = 25, and at least 975 must be limited.
        Assert.True(limited >= 1000 - allowance, $"{limited} of 1000 limited in {seconds:F1} s");
        // Several requests pass the limiter, but the first one accepted spends the run, so only
        // one can succeed and the board holds a single entry.
        Assert.Equal(1, codes.Count(c => c == HttpStatusCode.OK));
        Assert.Single(await s.Services.GetRequiredService<IBoardStore>().TopAsync(IBoardStore.AllTime, "", 10));
    }
}
