/*
 * Records games played headless by a bot or a scripted hand and checks that ReplayVerifier reaches
 * the same score and frame count from the written bytes, and that altered replays are refused.
 * RecordBotRuns is the common source: it builds a world, collects each finished run as bytes, and
 * lets a caller hook in through onLoad. The tamper tests share one recorded list and use Steps,
 * Rewrite and With to build changed copies that are still well formed. The last two classes check
 * which runs are kept on disk and how a ranked run ends.
 */
using Gapwalker.Engine;
using Gapwalker.Game.Replays;

namespace Gapwalker.Game.Tests;

/// <summary>Bot runs recorded headless, written, read back and verified in worlds of their own.</summary>
[Collection(WorldCollection.Name)]
public class ReplayTests
{
    /// <summary>Plays a seeded bot session until it has finished <paramref name="runs"/> runs; their replays as written.</summary>
    internal static List<byte[]> RecordBotRuns(int seed, float missRate, int runs, int coins = 0, Action<Runs>? onLoad = null)
    {
        // The switch is static and outlives this call, so the finally block puts back the value
        // found here, also when an assertion throws.
        bool echo = Log.EchoToStandardError;
        Log.EchoToStandardError = false;
        try
        {
            World w = TestWorld.Create(seed: seed).With(new LaunchOptions { Autoplay = true, MissRate = missRate, Seed = seed });
            // The coins are set before the scene loads, so that the first run already starts with
            // them.
            PlayerInfo.Instance.Coin = coins;
            GameScenes.Load(w, GameScenes.Default);
            var files = new List<byte[]>();
            Runs keeper = Runs.Of(w);
            keeper.Finished += r => files.Add(ReplayFile.Write(r));
            // Called after the scene has loaded but before the first step, so a caller can
            // subscribe or add systems before any run is under way.
            onLoad?.Invoke(keeper);
            var host = new HeadlessHost();
            // Gives up after 2,000,000 steps. Arguments are evaluated from left to right, so the
            // message holds the count reached at that point.
            Assert.True(host.StepUntil(() => files.Count >= runs, 2_000_000), $"only {files.Count} runs finished");
            // Runs may finish although exceptions were met on the way; the world's count brings
            // those to light.
            Assert.Equal(0, w.ExceptionCount);
            return files;
        }
        finally
        {
            Log.EchoToStandardError = echo;
        }
    }

    [Theory]
    [InlineData(3, 0.3f, 0)]
    [InlineData(11, 0.1f, 500)]
    public void RecordedRunsVerifyToTheirScores(int seed, float missRate, int coins)
    {
        List<byte[]> files = RecordBotRuns(seed, missRate, runs: 6, coins);
        int revived = 0;
        foreach (byte[] file in files)
        {
            Replay r = ReplayFile.Read(file);
            Assert.False(r.Ranked);
            VerifyResult v = ReplayVerifier.Verify(r, VerifyBudget.Default, claim: r.ClaimedScore);
            Assert.True(v.Reproduced, v.Failure);
            Assert.Equal(r.ClaimedScore, v.Score);
            Assert.Equal(r.FrameCount, v.Frames);
            // Counts the runs that began with 20 coins or more, enough for a revive, and not the
            // revives themselves.
            if (coins > 0 && r.Start.Coins >= 20) revived++;
        }
        // Without a run above zero, the equal scores checked in the loop would prove little.
        Assert.Contains(files, f => ReplayFile.Read(f).ClaimedScore > 0);
        if (coins > 0) Assert.True(revived > 0, "no run could pay for a revive");
    }
}

/// <summary>A run paused by a lost focus and by Escape, and left from the pause card, replays to its score.</summary>
[Collection(WorldCollection.Name)]
public class PausedReplayTests
{
    [Fact]
    public void ARunWithPausesAndAHomeFromThePauseCardReplaysToItsScoreAndFrames()
    {
        World w = TestWorld.Create(seed: 4);
        GameScenes.Load(w, GameScenes.Default);
        var files = new List<byte[]>();
        Runs.Of(w).Finished += r => files.Add(ReplayFile.Write(r));
        var host = new HeadlessHost();
        var hand = new Hand(host);
        host.Step(30);
        UIManager ui = UIManager.Instance;
        Up up = Up.Instance;
        hand.Clicks(UiScreenPoint.Centre(ui.homeUI!.GetComponent<HomeUI>()!.startButton!.GetComponent<RectTransform>()!), 1);
        // Waits for two things: the state in which a stick can be held, and the end of the start
        // click's gesture, during which the event system still swallows the mouse.
        Assert.True(host.StepUntil(() => up.currentPlayState == PlayState.StickBeginStreth && !(UiEventSystem.Current?.Swallowing(PointerDevice.Mouse) ?? false), 300));

        // A stick held with Space, the focus lost mid-hold, back and resumed by Enter, then a fresh hold.
        hand.SpaceDown();
        host.Step(8);
        hand.Away(true);
        host.Step(20);
        hand.Away(false);
        host.Step(30);
        hand.Enter();
        host.Step(30);
        hand.Space(6);
        // The hold of 6 steps may land or miss, so the wait ends at the next turn, in either
        // revive state or on the game-over screen.
        Assert.True(host.StepUntil(() => up.currentPlayState is PlayState.StickBeginStreth or PlayState.PlayerRevive or PlayState.PlayerBeginRevive || ui.overUI!.ActiveSelf, 600));
        // Only after a landing is there a running game to pause and leave. In the other outcomes
        // the wait below must see the run booked without the pause card.
        if (up.currentPlayState == PlayState.StickBeginStreth)
        {
            host.Step(30);
            hand.Escape();
            host.Step(30);
            UiEventSystem.Current!.Click(ui.pauseUI!.GetComponent<PauseUI>()!.homeButton!.GameObject);
        }
        Assert.True(host.StepUntil(() => files.Count > 0, 600), "the run was never booked");

        Replay r = ReplayFile.Read(files[0]);
        VerifyResult v = ReplayVerifier.Verify(r, VerifyBudget.Default, claim: r.ClaimedScore);
        Assert.True(v.Reproduced, v.Failure);
        Assert.Equal(r.ClaimedScore, v.Score);
        Assert.Equal(r.FrameCount, v.Frames);
        // Proves that the run really was paused; otherwise a matching replay would say nothing
        // about pauses.
        Assert.Contains("Paused", Log.Recent().Select(e => e.Message));
    }
}

/// <summary>What a verifier must refuse, and files it must not be fooled or crashed by.</summary>
[Collection(WorldCollection.Name)]
public class ReplayTamperTests
{
    /// <summary>
    /// Recorded on first use and shared, also by RunKeeperTests, so a test must change a copy and
    /// not these arrays. Inside this class the name Runs means this list, not the game's Runs type.
    /// </summary>
    internal static readonly Lazy<List<byte[]>> Runs = new(() => ReplayTests.RecordBotRuns(seed: 5, missRate: 0.25f, runs: 4));

    /// <summary>
    /// A run of 3 points or more gives the changed input, seed or claim something to differ from.
    /// First throws if the recording holds no such run.
    /// </summary>
    private static Replay Scored() => Runs.Value.Select(f => ReplayFile.Read(f)).First(r => r.ClaimedScore >= 3);

    [Fact]
    public void AClaimOneAboveTheReplaysScoreIsRefused()
    {
        Replay r = Scored();
        VerifyResult v = ReplayVerifier.Verify(r, VerifyBudget.Default, claim: r.ClaimedScore + 1);
        Assert.False(v.Reproduced);
        // The verifier reports the score it reached itself: for a run of 3 points claimed as 4,
        // the claim is refused and Score is still 3.
        Assert.Equal(r.ClaimedScore, v.Score);
        Assert.Contains("not the", v.Failure);
    }

    [Fact]
    public void AnotherSeedOrAnotherBuildDoesNotReproduce()
    {
        Replay r = Scored();
        Replay otherSeed = With(r, seed: r.Seed + 1);
        VerifyResult v = ReplayVerifier.Verify(otherSeed, VerifyBudget.Default, claim: r.ClaimedScore);
        Assert.False(v.Reproduced, "the same input on another seed gave the same score");
        // The seed and input are untouched here, so the refusal can only come from the build name.
        // The last check turns this round: the replay keeps its build and the caller expects
        // another.
        VerifyResult b = ReplayVerifier.Verify(With(r, build: "0000-0000"), VerifyBudget.Default);
        Assert.False(b.Reproduced);
        Assert.Contains("build", b.Failure);
        Assert.False(ReplayVerifier.Verify(r, VerifyBudget.Default, expectedBuild: "other").Reproduced);
    }

    [Fact]
    public void StepsAfterTheEndOrAnEndThatNeverComesAreRefused()
    {
        Replay r = Scored();
        // The 30 added steps press nothing and merely follow the end of the run. The next case
        // drops the last step, so the end is not reached, and the third allows one frame less than
        // the run needs.
        VerifyResult longer = ReplayVerifier.Verify(With(r, frames: r.FrameCount + 30), VerifyBudget.Default);
        Assert.False(longer.Reproduced);
        Assert.Contains("after the game ended", longer.Failure);
        VerifyResult shorter = ReplayVerifier.Verify(With(r, frames: r.FrameCount - 1), VerifyBudget.Default);
        Assert.False(shorter.Reproduced);
        Assert.Contains("does not end", shorter.Failure);
        VerifyResult over = ReplayVerifier.Verify(r, new VerifyBudget(r.FrameCount - 1, TimeSpan.FromMinutes(1)));
        Assert.False(over.Reproduced);
        Assert.Contains("budget", over.Failure);
    }

    [Fact]
    public void OneHoldMadeLongerLandsTheStickElsewhere()
    {
        Replay r = Scored();
        // The first hold of the run gets 40 steps more (0.8 units of stick): it overshoots.
        var steps = Steps(r);
        int press = steps.FindIndex(s => s.Pressed && s.Held);
        int release = steps.FindIndex(press, s => !s.Held);
        Assert.True(press >= 0 && release > press);
        // With a press at step 100 and a release at 112, steps 112 to 151 become held. Released is
        // cleared as well, or the old release would stay in the middle of the longer hold.
        for (int i = release; i < release + 40; i++)
        {
            StepInput s = steps[i];
            s.Held = true;
            s.Released = false;
            steps[i] = s;
        }
        Replay changed = Rewrite(r, steps);
        VerifyResult v = ReplayVerifier.Verify(changed, VerifyBudget.Default, claim: r.ClaimedScore);
        Assert.False(v.Reproduced);
    }

    [Fact]
    public void DamagedFilesAreRefusedWithAReasonAndNothingElseIsThrown()
    {
        byte[] good = Runs.Value[0];
        // The fixed seed makes the same 300 damaged files each time, so a failure can be repeated.
        // Each of them differs from the good file in one flipped bit.
        var rng = new Random(7);
        int refused = 0;
        // Cut and lengthened files: empty, the first three bytes, the last byte missing, the first
        // half, and one zero byte too many.
        var cases = new List<byte[]> { Array.Empty<byte>(), good[..3], good[..^1], good[..(good.Length / 2)], good.Append((byte)0).ToArray() };
        for (int i = 0; i < 300; i++)
        {
            byte[] bad = (byte[])good.Clone();
            bad[rng.Next(bad.Length)] ^= (byte)(1 << rng.Next(8));
            cases.Add(bad);
        }
        foreach (byte[] bad in cases)
        {
            // Assert.Throws accepts this exact exception type only, so an index or overflow error
            // from the reader fails the test.
            var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(bad));
            Assert.False(string.IsNullOrWhiteSpace(e.Message));
            refused++;
        }
        Assert.Equal(cases.Count, refused);
    }

    [Fact]
    public void AFileThatSaysItHoldsMoreThanItDoesIsRefusedBeforeAnythingIsMadeOfThatSize()
    {
        Replay r = ReplayFile.Read(Runs.Value[0]);
        // A well-formed file (right checksum) whose input claims 32 MiB and more.
        byte[] lying = RewriteRaw(r, inputLength: uint.MaxValue);
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(lying));
        Assert.Contains("more than a replay may hold", e.Message);
    }

    [Fact]
    public void ManyThreadsVerifyAtOnceWithTheSameResults()
    {
        List<Replay> replays = Runs.Value.Select(f => ReplayFile.Read(f)).ToList();
        // The results from a single thread are the measure for the parallel ones.
        VerifyResult[] alone = replays.Select(r => ReplayVerifier.Verify(r, VerifyBudget.Default)).ToArray();
        var results = new VerifyResult[replays.Count * 8];
        // Each replay is verified eight times: with four replays, i = 0, 4, 8 and so on all take
        // the first. Every call writes to its own slot, so the array needs no lock.
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            results[i] = ReplayVerifier.Verify(replays[i % replays.Count], VerifyBudget.Default));
        for (int i = 0; i < results.Length; i++)
        {
            Assert.True(results[i].Reproduced, results[i].Failure);
            Assert.Equal(alone[i % replays.Count], results[i]);
        }
    }

    /// <summary>
    /// Unpacks the input into one entry per frame. The reader needs the frame count and the screen
    /// size the run started with.
    /// </summary>
    internal static List<StepInput> Steps(Replay r)
    {
        var reader = new InputTrack.Reader(r.Input, r.FrameCount, r.Start.Width, r.Start.Height);
        var list = new List<StepInput>();
        while (reader.Next(out StepInput s)) list.Add(s);
        return list;
    }

    /// <summary>
    /// Packs the steps again and takes the frame count from the list, so the two agree. The claimed
    /// score stays as it was, even if the new input no longer earns it.
    /// </summary>
    internal static Replay Rewrite(Replay r, List<StepInput> steps)
    {
        var w = new InputTrack.Writer(r.Start.Width, r.Start.Height);
        foreach (StepInput s in steps) w.Add(s);
        return new Replay(r.FormatVersion, r.Build, r.Seed, r.Ranked, steps.Count, r.ClaimedScore, r.Start, w.ToArray());
    }

    internal static Replay With(Replay r, int? seed = null, string? build = null, int? frames = null)
    {
        List<StepInput> steps = Steps(r);
        // Padding repeats the last pointer position with nothing pressed, and therefore needs at
        // least one step; cutting takes steps from the end. A run of 500 steps becomes 530 by
        // adding 30 idle ones, or 499 by losing the last.
        if (frames is int n)
        {
            while (steps.Count < n) steps.Add(new StepInput { Position = steps[^1].Position, Width = r.Start.Width, Height = r.Start.Height });
            if (steps.Count > n) steps.RemoveRange(n, steps.Count - n);
        }
        Replay t = Rewrite(r, steps);
        return new Replay(t.FormatVersion, build ?? r.Build, seed ?? r.Seed, r.Ranked, t.FrameCount, r.ClaimedScore, r.Start, t.Input);
    }

    // The file's bytes with the input length field replaced and the checksum made right again.
    private static byte[] RewriteRaw(Replay r, uint inputLength)
    {
        byte[] file = ReplayFile.Write(r);
        // Find the two varints before the packed input: input length, then packed length = the rest minus the checksum.
        for (int at = 5; at < file.Length - 4; at++)
        {
            int p = at;
            uint? len = Varint.Read(file, ref p);
            int q = p;
            uint? packed = Varint.Read(file, ref q);
            // Both numbers must fit, since other bytes may look like the input length by chance.
            // In a file of 200 bytes with q at 60, the packed length has to be 136, which leaves 4
            // for the checksum. A failed read gives null, which equals neither.
            if (len == (uint)r.Input.Length && packed == (uint)(file.Length - 4 - q))
            {
                var s = new MemoryStream();
                s.Write(file, 0, at);
                Varint.Write(s, inputLength);
                // Continues at p, just behind the old length, because the new one may take a
                // different number of bytes. The old checksum is left out and worked out anew over
                // all that precedes it.
                s.Write(file, p, file.Length - 4 - p);
                uint crc = Crc32.Of(s.ToArray());
                s.Write(BitConverter.GetBytes(crc));
                return s.ToArray();
            }
        }
        throw new InvalidOperationException("no input length found");
    }
}

/// <summary>The best run is kept in the data folder; every run with a record folder.</summary>
[Collection(WorldCollection.Name)]
public class RunKeeperTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-runs-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    // What was kept before the session: nothing, a better run, a damaged file.
    [InlineData("none")]
    [InlineData("better")]
    [InlineData("damaged")]
    public void TheBestRunIsKeptAndOnlyABetterOneReplacesIt(string before)
    {
        string data = Path.Combine(temp, "data"), record = Path.Combine(temp, "runs");
        Directory.CreateDirectory(data);
        string best = Path.Combine(data, RunKeeper.BestRunFileName);
        byte[]? kept = null;
        if (before == "better")
        {
            Replay h = ReplayFile.Read(ReplayTamperTests.Runs.Value[0]);
            // A real run whose claimed score is raised to 1000, above what the bot's five short
            // runs are expected to reach.
            kept = ReplayFile.Write(new Replay(h.FormatVersion, h.Build, h.Seed, h.Ranked, h.FrameCount, 1000, h.Start, h.Input));
            File.WriteAllBytes(best, kept);
        }
        // Three bytes do not make a replay, so the keeper must carry on as if no best run were
        // there, and the session's best has to replace them.
        if (before == "damaged") File.WriteAllBytes(best, [1, 2, 3]);

        RunKeeper? keeper = null;
        List<byte[]> runs = ReplayTests.RecordBotRuns(seed: 9, missRate: 0.3f, runs: 5, onLoad: r => keeper = new RunKeeper(r, data, record));
        // Waits up to 30 seconds for the keeper's pending writes; reading the folders before that
        // could miss files.
        Assert.True(keeper!.Flush(TimeSpan.FromSeconds(30)));

        Assert.Equal(runs.Count, Directory.GetFiles(record).Length);
        byte[] now = File.ReadAllBytes(best);
        if (kept is not null) Assert.Equal(kept, now);
        else
        {
            // The first run with the highest score of the session.
            int top = runs.Max(f => ReplayFile.Read(f).ClaimedScore);
            // Among equal scores the earlier run stays: for 2, 5, 5 the second file is expected,
            // so a tie must not replace the best.
            Assert.Equal(runs.First(f => ReplayFile.Read(f).ClaimedScore == top), now);
        }
        // A leftover temporary file would mean that a write was not carried through to its final
        // name.
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }
}

/// <summary>A ranked run ends at its first fall: coins the server cannot vouch for buy nothing.</summary>
[Collection(WorldCollection.Name)]
public class RankedRunTests
{
    [Fact]
    public void ARankedRunOffersNoReviveAndItsReplayVerifiesAsRanked()
    {
        Replay? ranked = null;
        bool offered = false;
        int started = 0;
        List<byte[]> files = ReplayTests.RecordBotRuns(seed: 12, missRate: 0.5f, runs: 3, coins: 5000, onLoad: runs =>
        {
            runs.Finished += r => { if (r.Ranked) ranked = r; };
            // A ranked run on the server's seed, started from the home screen before the bot
            // presses Play, as the online client starts one; the later games play unranked.
            World.Current.AddSystem(new RankedStarter(runs, () => started++, () => offered |= UIManager.Instance.savemeUI!.ActiveSelf));
        });
        Assert.True(started > 0);
        Assert.NotNull(ranked);
        Assert.False(offered, "a revive was offered in a ranked run");
        // The recording runs on seed 12, so 4242 shows that the ranked run took the seed it was
        // given.
        Assert.Equal(4242, ranked!.Seed);
        // This check and the next keep the test honest: without a score or the 20 coins, a missing
        // offer would not show that the ranked rule held it back.
        Assert.True(ranked.ClaimedScore > 0, "the ranked run fell before a revive could be offered");
        Assert.True(ranked.Start.Coins >= 20, "the run could have paid for a revive");
        VerifyResult v = ReplayVerifier.Verify(ReplayFile.Read(ReplayFile.Write(ranked)), VerifyBudget.Default, claim: ranked.ClaimedScore);
        Assert.True(v.Reproduced, v.Failure);
        Assert.True(files.Count >= 3);
    }

    // Starts the ranked run a few frames after the home screen first shows, and watches for a
    // revive offer while it is under way.
    private sealed class RankedStarter(Runs runs, Action started, Action watch) : IFrameSystem
    {
        private int homeFrames;
        public FramePhase Phase => FramePhase.AfterLateUpdate;
        public int Order => 0;

        public void Run(World world)
        {
            // Looks at the revive card on each frame of the ranked run, so an offer that shows
            // only briefly is still noticed.
            if (runs.Ranked) watch();
            // The counter moves only while the home screen shows and no run is under way, and it
            // is not reset. It therefore equals 5 just once, and later visits to the home screen
            // start no second ranked run.
            if (UIManager.Instance.homeUI!.ActiveSelf && !runs.InRun && ++homeFrames == 5)
            {
                Assert.True(runs.StartRanked(4242));
                Assert.False(runs.StartRanked(1), "a second start during a run");
                started();
            }
        }
    }
}
