/*
 * Exercises the message bus with receivers found by object name. Send only queues, so each test
 * sends, steps the headless host, then reads what its receiver recorded. The receiver notes
 * argument, thread and frame for each call, which lets the tests check when and where delivery
 * happens as well as that it happens. The constructor makes a fresh world before the host, and
 * handlers' results stay in the receiver because Send returns nothing the tests use.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class MessageTests
{
    private sealed class Receiver : Component
    {
        public readonly List<(string Arg, int Thread, long Frame)> Heard = new();
        public int SecretCalls;

        [MessageHandler]
        public void OnAnswer(string arg) => Heard.Add((arg, Environment.CurrentManagedThreadId, Time.FrameCount));

        [MessageHandler]
        public void Echo(string arg)
        {
            Heard.Add((arg, Environment.CurrentManagedThreadId, Time.FrameCount));
            World.Current.Messages.Send(Name, nameof(Echo), arg + "!");
        }

        /// <summary>
        /// Public but without the handler attribute, so a message naming it has to be dropped and
        /// the counter has to stay at zero.
        /// </summary>
        public void Secret(string arg) => SecretCalls++;
    }

    private readonly HeadlessHost host;

    public MessageTests()
    {
        TestWorld.Create(rethrow: true);
        host = new HeadlessHost();
    }

    [Fact]
    public void AMessageFromAnotherThreadIsDeliveredOnTheMainThreadAtTheStartOfTheNextFrame()
    {
        Receiver r = new GameObject("CorvaneReceiver").AddComponent<Receiver>();
        int main = Environment.CurrentManagedThreadId;
        var sender = new Thread(() => World.Current.Messages.Send("CorvaneReceiver", "OnAnswer", "1"));
        // Uses up frame 1, so the message sent afterwards is expected in frame 2.
        host.Step();
        sender.Start();
        sender.Join();
        Assert.Empty(r.Heard);

        var journal = new List<string>();
        Probe watch = Scene.Probe(journal, "Watch");
        // Records the count during Update. Seeing "heard=1" there proves that delivery came before
        // Update in the same frame.
        watch.OnMoment = (_, m) => { if (m == "Update") journal.Add("heard=" + r.Heard.Count); };
        host.Step();
        Assert.Equal(new[] { ("1", main, 2L) }, r.Heard);
        Assert.Contains("heard=1", journal);
    }

    [Fact]
    public void MessagesWithEverNewNamesLeaveTheHandlerLookupTheSameSize()
    {
        Receiver r = new GameObject("CorvaneReceiver").AddComponent<Receiver>();
        // Fills the lookup for this receiver type first, so the count taken below is already
        // settled.
        World.Current.Messages.Send("CorvaneReceiver", "OnAnswer", "warm");
        host.Step();
        int before = MessageBus.CachedLookups;
        bool echo = Log.EchoToStandardError;
        // Keeps the log lines for 20,000 dropped messages off standard error. The finally block
        // restores the setting for other tests.
        Log.EchoToStandardError = false;
        try
        {
            for (int i = 0; i < 20_000; i++) World.Current.Messages.Send("CorvaneReceiver", "Unknown" + i, "");
            World.Current.Messages.Send("CorvaneReceiver", "OnAnswer", "still heard");
            host.Step();
        }
        finally { Log.EchoToStandardError = echo; }

        Assert.Equal(before, MessageBus.CachedLookups);
        Assert.Equal("still heard", r.Heard[^1].Arg);
        World.Reset();
        Assert.Equal(before, MessageBus.CachedLookups);
    }

    [Fact]
    public void ManyThreadsSendingAtOnceLoseNothing()
    {
        Receiver r = new GameObject("R").AddComponent<Receiver>();
        Parallel.For(0, 200, i => World.Current.Messages.Send("R", "OnAnswer", i.ToString()));
        host.Step();
        Assert.Equal(200, r.Heard.Count);
        // Arrival order between threads is not fixed, so both sides are sorted as strings before
        // comparing.
        Assert.Equal(Enumerable.Range(0, 200).Select(i => i.ToString()).Order(), r.Heard.Select(h => h.Arg).Order());
    }

    [Fact]
    public void AMessageSentByAHandlerWaitsForTheNextFrame()
    {
        Receiver r = new GameObject("R").AddComponent<Receiver>();
        World.Current.Messages.Send("R", "Echo", "a");
        host.Step(3);
        // Each reply is queued during delivery and waits a frame: "a" in frame 1, "a!" in frame 2,
        // "a!!" in frame 3.
        Assert.Equal(new[] { ("a", 1L), ("a!", 2L), ("a!!", 3L) }, r.Heard.Select(h => (h.Arg, h.Frame)));
    }

    [Theory]
    [InlineData("R", "Secret", "Message Secret dropped: 'R' declares no such handler")]
    [InlineData("R", "Nothing", "Message Nothing dropped: 'R' declares no such handler")]
    [InlineData("Nobody", "OnAnswer", "Message OnAnswer dropped: no active object named 'Nobody'")]
    [InlineData("Hidden", "OnAnswer", "Message OnAnswer dropped: no active object named 'Hidden'")]
    public void AnythingButADeclaredHandlerOfAnActiveObjectIsLoggedAndDropped(string target, string method, string logged)
    {
        Receiver r = new GameObject("R").AddComponent<Receiver>();
        Receiver hidden = new GameObject("Hidden").AddComponent<Receiver>();
        hidden.GameObject.SetActive(false);
        World.Current.Messages.Send(target, method, "x");
        host.Step();
        Assert.True(Log.Contains(logged));
        Assert.Empty(r.Heard);
        Assert.Empty(hidden.Heard);
        Assert.Equal(0, r.SecretCalls);
        Assert.Equal(0, World.Current.Messages.Pending);
    }
}
