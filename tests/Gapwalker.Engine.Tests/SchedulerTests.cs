/*
 * Checks when coroutines and delayed calls run, by stepping a headless host frame by frame and
 * comparing frame numbers. The constructor runs before each test, so a test starts with a new
 * world and host at frame 0. Tests start routines or book calls on a Timer component, step the
 * host, then read the Timer's record of what fired and when. Where a test sets no frame rate, the
 * expected numbers rest on 60 frames a second, so half a second ends on frame 30.
 */
using System.Collections;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class SchedulerTests
{
    /// <summary>Notes the frame on which each wait ends and each delayed call fires.</summary>
    private sealed class Timer : Component
    {
        /// <summary>
        /// Kept in the order of firing, so tests that compare the whole list check the order within
        /// a frame as well as the frame itself.
        /// </summary>
        public readonly List<(string What, long Frame)> Fired = new();

        public void Mark(string what) => Fired.Add((what, Time.FrameCount));

        public IEnumerator Wait(string name, float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Mark(name);
        }

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                Mark("tick");
            }
        }

        /// <summary>
        /// Reached only by name through Invoke, so the calls to it also cover the lookup of a
        /// private method.
        /// </summary>
        private void Ring() => Mark("Ring");
        public void Chime() => Mark("Chime");
        public void Bell() => Mark("Bell");

        /// <summary>
        /// Gives the first match only. When nothing matches, Find returns a default tuple, so
        /// something that never fired reads as frame 0, which no test expects.
        /// </summary>
        public long FrameOf(string what) => Fired.Find(f => f.What == what).Frame;
    }

    private readonly HeadlessHost host;

    public SchedulerTests()
    {
        // With rethrow on, a failure inside a component should break the test; the test of a
        // throwing routine switches this off for itself.
        TestWorld.Create(rethrow: true);
        host = new HeadlessHost();
    }

    private static Timer NewTimer() => new GameObject("Timer").AddComponent<Timer>();

    [Theory]
    [InlineData(60, 1f, 60)]
    [InlineData(60, 0.5f, 30)]
    [InlineData(60, 3f, 180)]
    [InlineData(30, 1f, 30)]
    [InlineData(144, 1f, 144)]
    public void AWaitEndsOnTheFrameWhereGameTimeReachesIt(int frameRate, float seconds, long frame)
    {
        Time.TargetFrameRate = frameRate;
        Timer t = NewTimer();
        t.StartCoroutine(t.Wait("done", seconds));
        // Stopping one frame short proves the wait does not end early, and the single step after
        // it that it does not end late: half a second at 60 frames is still pending after 29 steps
        // and done on the 30th.
        host.Step((int)frame - 1);
        Assert.Empty(t.Fired);
        host.Step();
        Assert.Equal(frame, t.FrameOf("done"));
    }

    [Fact]
    public void SeveralRoutinesAndDelayedCallsRunSideBySide()
    {
        Timer t = NewTimer();
        t.StartCoroutine(t.Wait("half", 0.5f));
        t.StartCoroutine(t.Wait("one", 1f));
        t.StartCoroutine(t.Wait("also half", 0.5f));
        t.Invoke("Ring", 0.25f);
        t.Invoke("Bell", 1.5f);
        host.Step(120);
        // The frame is the delay times 60, so 0.25 s gives 15 and 1.5 s gives 90. The two waits
        // that end on frame 30 must come in the order they were started.
        Assert.Equal(new[] { ("Ring", 15L), ("half", 30L), ("also half", 30L), ("one", 60L), ("Bell", 90L) }, t.Fired);
    }

    [Fact]
    public void TimeScaleStretchesWaitsAndZeroHoldsThemWhileFramesGoOn()
    {
        Timer t = NewTimer();
        t.StartCoroutine(t.Wait("slow", 1f));
        t.Invoke("Bell", 1f);
        Time.TimeScale = 0.5f;
        // At half speed 119 frames make only 59.5 frames' worth of game time, just under the
        // second; the 120th completes it.
        host.Step(119);
        Assert.Empty(t.Fired);
        host.Step();
        Assert.Equal(new[] { ("slow", 120L), ("Bell", 120L) }, t.Fired);

        t.Fired.Clear();
        t.StartCoroutine(t.Wait("frozen", 0.1f));
        t.StartCoroutine(t.EveryFrame());
        // Scale zero adds no game time, so the 0.1 s wait cannot advance, while a null yield
        // counts frames and still ticks on all 200.
        Time.TimeScale = 0f;
        host.Step(200);
        Assert.Equal(200, t.Fired.Count(f => f.What == "tick"));
        Assert.DoesNotContain(t.Fired, f => f.What == "frozen");
        Assert.Equal(0f, Time.DeltaTime);

        Time.TimeScale = 1f;
        host.Step(6);
        // 120 frames before the freeze, 200 during it and 6 for the 0.1 s wait make 326: the
        // frozen frames count as frames but not towards the wait.
        Assert.Equal(326L, t.FrameOf("frozen"));
    }

    [Fact]
    public void AYieldOfNothingResumesOnTheNextFrameNotTheSameOne()
    {
        var journal = new List<string>();
        Timer t = NewTimer();
        Probe starter = Scene.Probe(journal, "Starter");
        // Starting the routine from inside frame 2's Update is the risky case: a scheduler that
        // resumed it later in that same frame would record a tick at 2.
        starter.OnMoment = (_, m) =>
        {
            if (m == "Update" && Time.FrameCount == 2) t.StartCoroutine(t.EveryFrame());
        };
        host.Step(4);
        Assert.Equal(new[] { ("tick", 3L), ("tick", 4L) }, t.Fired);
    }

    [Fact]
    public void ARoutineCanWaitForAnother()
    {
        Timer t = NewTimer();
        IEnumerator Outer()
        {
            yield return t.StartCoroutine(t.Wait("inner", 0.5f));
            t.Mark("outer");
        }
        t.StartCoroutine(Outer());
        host.Step(40);
        // The waiting routine goes on in the frame where the inner one ends, after it, and loses
        // no frame to the handover.
        Assert.Equal(new[] { ("inner", 30L), ("outer", 30L) }, t.Fired);
    }

    [Fact]
    public void AYieldedIteratorRunsAsANestedRoutine()
    {
        Timer t = NewTimer();
        IEnumerator Outer()
        {
            // Here the bare iterator is yielded without StartCoroutine, yet the frames must come
            // out the same as for a started routine.
            yield return t.Wait("inner", 0.5f);
            t.Mark("outer");
        }
        t.StartCoroutine(Outer());
        host.Step(40);
        Assert.Equal(new[] { ("inner", 30L), ("outer", 30L) }, t.Fired);
    }

    [Fact]
    public void DeactivatingStopsRoutinesButADelayedCallStillRunsOnTime()
    {
        Timer t = NewTimer();
        t.StartCoroutine(t.Wait("wait", 1f));
        t.StartCoroutine(t.EveryFrame());
        t.Invoke("Bell", 1f);
        host.Step(10);
        // Frame 60, when the call is due, falls in the 100 frames spent inactive. Both routines
        // end here for good: reactivating brings back neither the ticks nor the one-second wait,
        // which leaves 10 ticks and one Bell, 11 entries.
        t.GameObject.SetActive(false);
        host.Step(100);
        t.GameObject.SetActive(true);
        host.Step(100);
        Assert.Equal(11, t.Fired.Count);
        Assert.Equal(10, t.Fired.Count(f => f.What == "tick"));
        Assert.Equal(60L, t.FrameOf("Bell"));
        Assert.Equal(0, World.Current.Scheduler.RunningRoutines);
        Assert.Equal(0, World.Current.Scheduler.PendingCalls);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    [InlineData("inactive object")]
    public void DestroyingTheComponentOrItsObjectEndsRoutinesAndDelayedCalls(string what)
    {
        Timer t = NewTimer();
        t.StartCoroutine(t.EveryFrame());
        t.Invoke("Bell", 1f);
        host.Step(10);
        if (what == "component") GameObject.Destroy(t);
        else
        {
            // Deactivating stops the routines but leaves the delayed call booked, so in this case
            // it is the destruction that has to remove the call.
            if (what == "inactive object") t.GameObject.SetActive(false);
            GameObject.Destroy(t.GameObject);
        }
        host.Step(100);
        Assert.Equal(10, t.Fired.Count);
        Assert.All(t.Fired, f => Assert.Equal("tick", f.What));
        Assert.Equal(0, World.Current.Scheduler.RunningRoutines);
        Assert.Equal(0, World.Current.Scheduler.PendingCalls);
    }

    [Fact]
    public void ACallBookedOnAnInactiveObjectOrUnderAnInactiveParentRuns()
    {
        var parent = new GameObject("Parent");
        Timer child = new GameObject("Child", parent.Transform).AddComponent<Timer>();
        Timer alone = NewTimer();
        child.Invoke("Bell", 0.5f);
        // The two bookings differ in order: the child's call is made before its parent goes
        // inactive, the other on an object already inactive. Neither state holds a call back.
        parent.SetActive(false);
        alone.GameObject.SetActive(false);
        alone.Invoke("Ring", 0.25f);
        host.Step(40);
        Assert.Equal(new[] { ("Bell", 30L) }, child.Fired);
        Assert.Equal(new[] { ("Ring", 15L) }, alone.Fired);
    }

    [Fact]
    public void CancellingByNameEndsOnlyThatMethodsCallsAlsoOnAnInactiveObject()
    {
        Timer t = NewTimer();
        t.Invoke("Bell", 0.5f);
        t.Invoke("Bell", 0.75f);
        t.Invoke("Ring", 0.5f);
        t.GameObject.SetActive(false);
        // Asked before any step, so IsInvoking and CancelInvoke have to see calls booked in this
        // same frame. One cancel must take both Bell calls, although their delays differ.
        Assert.True(t.IsInvoking("Bell"));
        t.CancelInvoke("Bell");
        Assert.False(t.IsInvoking("Bell"));
        Assert.True(t.IsInvoking("Ring"));
        host.Step(60);
        Assert.Equal(new[] { ("Ring", 30L) }, t.Fired);
    }

    [Fact]
    public void CancellingByNameAfterTheCallsAreBookedLeavesTheOtherMethodsCalls()
    {
        Timer t = NewTimer();
        t.Invoke("Bell", 0.5f);
        t.Invoke("Ring", 0.5f);
        // A frame on, the calls are in the scheduler's own list, not the one of calls just made.
        host.Step();
        t.CancelInvoke("Bell");
        host.Step(60);
        Assert.Equal(new[] { ("Ring", 30L) }, t.Fired);
    }

    // Delays that are whole numbers of frames, booked on the first frame or later: each fires on
    // its frame, although the clock sums frame times that are not exact in binary (a fiftieth
    // of a second is a little short as a float, so five of them fall short of a tenth).
    [Theory]
    [InlineData(50, 0, 0.1f, 5)]
    [InlineData(50, 9, 1f, 50)]
    [InlineData(25, 4, 0.2f, 5)]
    [InlineData(60, 0, 0.1f, 6)]
    [InlineData(60, 0, 0.7f, 42)]
    [InlineData(60, 7, 1.1f, 66)]
    [InlineData(60, 13, 2.3f, 138)]
    [InlineData(30, 3, 0.3f, 9)]
    [InlineData(144, 11, 0.125f, 18)]
    [InlineData(120, 5, 0.05f, 6)]
    [InlineData(90, 17, 0.2f, 18)]
    public void ADelayOfWholeFramesFiresOnItsFrame(int frameRate, int after, float delay, int frames)
    {
        Time.TargetFrameRate = frameRate;
        Timer t = NewTimer();
        // Frames run before the booking let the clock build up its rounding error, so the delay is
        // also tried from a start time that is not zero.
        host.Step(after);
        long booked = Time.FrameCount;
        t.Invoke("Bell", delay);
        // Two frames beyond the due one let a late call still record its frame, so a failure shows
        // how late it was instead of 0.
        host.Step(frames + 2);
        Assert.Equal(booked + frames, t.FrameOf("Bell"));
    }

    [Fact]
    public void StopAllCoroutinesLeavesDelayedCallsBooked()
    {
        Timer t = NewTimer();
        t.StartCoroutine(t.Wait("wait", 0.1f));
        t.Invoke("Bell", 0.2f);
        // The wait would have ended on frame 6; the call at 0.2 s must still come on frame 12.
        t.StopAllCoroutines();
        host.Step(20);
        Assert.Equal(new[] { ("Bell", 12L) }, t.Fired);
    }

    [Fact]
    public void DeactivatingAParentStopsTheRoutinesOfItsChildren()
    {
        var parent = new GameObject("Parent");
        Timer t = new GameObject("Child", parent.Transform).AddComponent<Timer>();
        t.StartCoroutine(t.Wait("wait", 0.1f));
        // No frame runs between the two switches, so the routine has to be stopped by the
        // deactivation itself and not by a check made on the next step.
        parent.SetActive(false);
        parent.SetActive(true);
        host.Step(20);
        Assert.Empty(t.Fired);
    }

    [Fact]
    public void StopCoroutineAndCancelInvokeStopJustWhatTheyName()
    {
        Timer t = NewTimer();
        Routine a = t.StartCoroutine(t.Wait("a", 0.1f));
        t.StartCoroutine(t.Wait("b", 0.1f));
        t.Invoke("Bell", 0.1f);
        t.StopCoroutine(a);
        // Without a name this drops all of the component's delayed calls, but no routine: b still
        // ends on frame 6.
        t.CancelInvoke();
        host.Step(10);
        Assert.Equal(new[] { ("b", 6L) }, t.Fired);
        Assert.True(a.IsDone);
    }

    [Fact]
    public void ARoutineOnAnInactiveObjectDoesNotRunAndIsLogged()
    {
        Timer t = NewTimer();
        t.GameObject.SetActive(false);
        // A refused start still returns a routine, one that is already done, so callers can hold
        // or query it without a null check. Reactivating the object does not start it after all.
        Routine r = t.StartCoroutine(t.Wait("never", 0f));
        t.GameObject.SetActive(true);
        host.Step(5);
        Assert.True(r.IsDone);
        Assert.Empty(t.Fired);
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains("StartCoroutine on Timer:Timer"));
    }

    [Fact]
    public void ADelegateCallFiresAsTheNamedOneIsCancelledByItsNameAndRebookedAllocatesNothing()
    {
        Timer t = NewTimer();
        // Held in variables because turning a method into a delegate at each call would allocate,
        // and spoil the byte count below.
        Action bell = t.Bell, chime = t.Chime;
        t.Invoke("Bell", 0.2f);
        t.Invoke(bell, 0.2f);
        t.Invoke(chime, 0.2f);
        // A call booked with a delegate is found and cancelled under its method's name, just like
        // one booked by name.
        Assert.True(t.IsInvoking("Chime"));
        t.CancelInvoke("Chime");
        host.Step(13);
        Assert.Equal(new[] { ("Bell", 12L), ("Bell", 12L) }, t.Fired);

        // Booked and fired again and again, as a pickup's sparks stop each time: the calls are recycled.
        for (int i = 0; i < 3; i++)
        {
            t.Invoke(bell, 0.05f);
            host.Step(4);
        }
        // Room for all entries up front, so that growing this list is not counted as an allocation
        // by the scheduler.
        t.Fired.Capacity = 64;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            t.Invoke(bell, 0.05f);
            host.Step(4);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 2 calls from the first part, 3 from the warm-up rounds and 20 measured ones; each 0.05 s
        // delay is 3 frames, within the 4 stepped.
        Assert.Equal(25, t.Fired.Count);
    }

    [Fact]
    public void InvokeCallsPrivateAndPublicMethodsByNameAndLogsAnUnknownName()
    {
        Timer t = NewTimer();
        // A zero delay does not run the method at once: it fires on the next frame, 1.
        t.Invoke("Ring", 0f);
        t.Invoke("Bell", 0.1f);
        t.Invoke("Nope", 0.1f);
        Assert.True(Log.Contains("Invoke: Timer has no method 'Nope'"));
        Assert.True(World.Current.Scheduler.IsInvoking(t));
        host.Step(6);
        Assert.Equal(new[] { ("Ring", 1L), ("Bell", 6L) }, t.Fired);
        Assert.False(World.Current.Scheduler.IsInvoking(t));
    }

    [Fact]
    public void AnExceptionInARoutineEndsItAndIsLogged()
    {
        // Must be off here, or the exception would reach the test instead of being counted and
        // logged.
        World.Current.RethrowComponentExceptions = false;
        Timer t = NewTimer();
        IEnumerator Broken()
        {
            // The yield puts the throw in a resumed step, run by the host. Three steps with a
            // count of 1 show that the routine is not resumed after failing.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        Routine r = t.StartCoroutine(Broken());
        host.Step(3);
        Assert.True(r.IsDone);
        Assert.Equal(1, World.Current.ExceptionCount);
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }
}
