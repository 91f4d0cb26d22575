/*
 * Checks that World.Reset gives a world that carries nothing over from the one before. The single
 * test first dirties the current world and the static state around it (prefs, time, input, log,
 * web launcher), then resets and looks at each of these again.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class WorldResetTests
{
    private sealed class Profile
    {
        public int Coins;
    }

    [Fact]
    public void ResetLeavesNothingOfTheOldWorldBehind()
    {
        World old = World.Reset();
        new GameObject("Old").AddComponent<Collider>();
        old.GetOrCreate<Profile>().Coins = 50;
        Prefs.SetInt("Coin", 5);
        Time.TimeScale = 0.5f;
        Time.TargetFrameRate = 30;
        old.Random = new ScriptedRandom(1f);
        old.Messages.Send("Old", "Ping", "x");
        old.Pointer.Press();
        Log.Warning("from the old world");
        Action<string, string[]> real = WebOpener.Launcher;
        WebOpener.Launcher = (_, _) => { };
        new HeadlessHost().Step(3);
        int oldId = new GameObject("Last").Id;

        World fresh = World.Reset();

        Assert.NotSame(old, World.Current);
        Assert.Same(fresh, World.Current);
        Assert.Empty(fresh.Roots);
        Assert.Null(GameObject.Find("Old"));
        Assert.Equal(0, fresh.GetOrCreate<Profile>().Coins);
        Assert.False(Prefs.HasKey("Coin"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(-1, Time.TargetFrameRate);
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(0f, Time.GameTime);
        Assert.IsType<SeededRandom>(fresh.Random);
        Assert.Equal(0, fresh.Messages.Pending);
        // One step runs first, so a press that was only waiting for the next frame would show as
        // well.
        new HeadlessHost().Step();
        Assert.False(Input.PointerHeld);
        Assert.False(Log.Contains("from the old world"));
        Assert.Equal(real, WebOpener.Launcher);
        // Ids must start over: with a counter that ran on, this one would be above oldId.
        Assert.True(new GameObject("First").Id <= oldId);
    }
}
