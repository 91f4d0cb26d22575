/*
 * Checks that a World's singletons can be looked up and created from several threads at once. One
 * test reads a known singleton without pause while another thread adds hundreds more; the other
 * lets eight threads race to create the same one. Waits have time limits, so a deadlock shows as a
 * failure and not as a hung run.
 */
using System.Reflection;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class SingletonThreadTests
{
    /// <summary>
    /// Each type argument makes a distinct type, and so a separate singleton.
    /// </summary>
    private sealed class Tag<T>;

    /// <summary>
    /// The types are built at run time, so the generic method has to be called through reflection.
    /// </summary>
    private static readonly MethodInfo GetOrCreate = typeof(World).GetMethods()
        .Single(m => m.Name == nameof(World.GetOrCreate) && m.GetParameters().Length == 0);

    [Fact]
    public async Task LookupsOnTheMainThreadStayRightWhileAnotherThreadAddsSingletons()
    {
        World world = TestWorld.Create();
        var mine = new Tag<int>();
        world.Set(mine);
        // Hundreds of distinct types, so the table grows (and rehashes) while it is read.
        var types = new List<Type> { typeof(Tag<long>) };
        // Each type wraps the one before, as in Tag<Tag<long>>, which gives 400 different types,
        // none of them the Tag<int> being read.
        for (int i = 1; i < 400; i++) types.Add(typeof(Tag<>).MakeGenericType(types[^1]));
        var made = new List<object>();

        Exception? wrong = null;
        using var stop = new CancellationTokenSource();
        Task reader = Task.Run(() =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                    if (!ReferenceEquals(world.Get<Tag<int>>(), mine)) throw new InvalidOperationException("lookup lost the singleton");
            }
            catch (Exception e) { wrong = e; }
        }, TestContext.Current.CancellationToken);
        Task writer = Task.Run(() =>
        {
            foreach (Type t in types) made.Add(GetOrCreate.MakeGenericMethod(t).Invoke(world, null)!);
        }, TestContext.Current.CancellationToken);
        // WhenAny does not throw when the writer fails, so its outcome is checked below, after the
        // reader has been stopped.
        await Task.WhenAny(writer, Task.Delay(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken));
        stop.Cancel();
        await Task.WhenAny(reader, Task.Delay(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken));

        Assert.True(writer.IsCompletedSuccessfully, "the adding thread did not finish: " + writer.Exception?.InnerException?.Message);
        Assert.Null(wrong);
        // The writer added in list order, so made[i] belongs to types[i].
        for (int i = 0; i < types.Count; i++) Assert.Same(made[i], GetOrCreate.MakeGenericMethod(types[i]).Invoke(world, null));
    }

    [Fact]
    public void ThreadsAskingForTheSameSingletonAtOnceAllGetTheOneMade()
    {
        // The race exists only while the singleton is missing, so each round needs a new world.
        for (int round = 0; round < 200; round++)
        {
            World world = TestWorld.Create();
            var got = new Tag<string>[8];
            // Threads of their own, so the barrier never waits for a thread pool to grow.
            using var start = new Barrier(got.Length);
            Thread[] askers = Enumerable.Range(0, got.Length).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                got[i] = world.GetOrCreate<Tag<string>>();
            })).ToArray();
            foreach (Thread t in askers) t.Start();
            foreach (Thread t in askers) Assert.True(t.Join(TimeSpan.FromSeconds(10)));
            Assert.All(got, t => Assert.Same(got[0], t));
            Assert.Same(got[0], world.Get<Tag<string>>());
        }
    }
}
