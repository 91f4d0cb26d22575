/*
 * Checks that playing and stopping a particle effect reaches the effects below it, and that
 * searching children into a reused list gives only fresh results. Both tests build a small parent
 * and child tree in a new world and read the effects directly, without stepping frames.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class ParticleEffectTests
{
    public ParticleEffectTests() => TestWorld.Create(rethrow: true);

    [Fact]
    public void PlayAndStopWithChildrenReachEveryEffectBelowAlsoInactiveOnesAndAgainAndAgain()
    {
        var root = new GameObject("Burst");
        ParticleEffect a = root.AddComponent(new ParticleEffect { BurstCount = 3 });
        var child = new GameObject("Child", root.Transform);
        ParticleEffect b = child.AddComponent(new ParticleEffect { BurstCount = 5 });
        child.SetActive(false);

        // Repeating shows that counts return to 3 and 5 each round instead of piling up.
        for (int round = 0; round < 3; round++)
        {
            a.Play();
            Assert.True(a.IsPlaying && b.IsPlaying);
            Assert.Equal((3, 5), (a.AliveCount, b.AliveCount));
            a.Stop();
            Assert.False(a.IsPlaying || b.IsPlaying);
            Assert.Equal((0, 0), (a.AliveCount, b.AliveCount));
        }

        // The child plays by itself first, so the parent's calls without children must leave it
        // untouched.
        b.Play();
        a.Play(withChildren: false);
        Assert.Equal((3, 5), (a.AliveCount, b.AliveCount));
        a.Stop(withChildren: false);
        Assert.True(b.IsPlaying);
    }

    [Fact]
    public void ComponentsInChildrenIntoAKeptListClearItFirstAndHonourTheActiveFlag()
    {
        var root = new GameObject("Root");
        root.AddComponent(new ParticleEffect());
        var off = new GameObject("Off", root.Transform);
        off.AddComponent(new ParticleEffect());
        off.SetActive(false);
        // Starts with a stray effect, which would make the first count two if the list were not
        // cleared.
        var kept = new List<ParticleEffect> { new() };

        root.GetComponentsInChildren(kept);
        Assert.Single(kept);
        root.GetComponentsInChildren(kept, includeInactive: true);
        Assert.Equal(2, kept.Count);
    }
}
