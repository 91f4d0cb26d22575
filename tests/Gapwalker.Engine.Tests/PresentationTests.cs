/*
 * Drives the parts that produce pictures and sound without a screen or speakers: animator, audio
 * source, particle effects and cameras. HeadlessHost.Step moves the world on by a number of
 * frames, and the expected results follow from a step of 1/60 second. What would be drawn or
 * played is read from the components and from lists held by World.Current, so the constructor
 * creates the world before the host.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class PresentationTests
{
    private readonly HeadlessHost host;

    public PresentationTests()
    {
        TestWorld.Create(rethrow: true);
        host = new HeadlessHost();
    }

    private static Sprite[] Frames(int n)
    {
        var texture = new Texture(1, 1, new byte[4]);
        // The sprites share one texture but are separate objects, so Assert.Same can tell one
        // frame from the next.
        return Enumerable.Range(0, n).Select(_ => new Sprite(texture)).ToArray();
    }

    [Fact]
    public void AnAnimatorShowsItsFramesAndSwitchesStateOnABoolParameter()
    {
        Sprite[] idle = Frames(2), walk = Frames(3);
        var hero = new GameObject("Hero");
        // "*" as the source state stands for any state, so setting walk to true leads to Walk from
        // Idle too. Idle is added first and is the state the animator starts in.
        var animator = new Animator()
            .AddState(new AnimationState("Idle", idle, framesPerSecond: 6))
            .AddState(new AnimationState("Walk", walk, framesPerSecond: 6))
            .AddTransition("*", "Walk", "walk", true)
            .AddTransition("Walk", "Idle", "walk", false);
        hero.AddComponent(animator);
        // Added after the animator, outside a build: the animator still finds it.
        SpriteRenderer renderer = hero.AddComponent<SpriteRenderer>();

        // At 6 frames per second a picture lasts 10 steps: after 9 the first still shows, after 11
        // the second.
        host.Step(9);
        Assert.Same(idle[0], renderer.Sprite);
        host.Step(2);
        Assert.Same(idle[1], renderer.Sprite);

        animator.SetBool("walk", true);
        // No step lies between SetBool and this check, so the transition and the new state's first
        // picture take effect within the call.
        Assert.Equal("Walk", animator.Current!.Name);
        Assert.Same(walk[0], renderer.Sprite);
        // 25 steps into Walk falls in its third picture (steps 20 to 29). Ten more make 35, past
        // the 30 steps of the whole cycle, so it starts over.
        host.Step(25);
        Assert.Same(walk[2], renderer.Sprite);
        host.Step(10);
        Assert.Same(walk[0], renderer.Sprite);
        animator.SetBool("walk", false);
        Assert.Equal("Idle", animator.Current!.Name);

        animator.Play("Fly");
        Assert.True(Log.Contains("Animator on 'Hero': no state 'Fly'"));
        Assert.Equal("Idle", animator.Current!.Name);
    }

    [Fact]
    public void ASoundPlaysForTheLengthOfItsClipAndStopsWithItsObject()
    {
        // 4410 samples at 44100 a second last 0.1 second, or 6 steps: still playing after 5,
        // finished after 7.
        var clip = new AudioClip("blip", new float[4410], 44100);
        AudioSource source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Contains((source, true), World.Current.GetOrCreate<AudioQueue>().Requests);
        host.Step(5);
        Assert.True(source.IsPlaying);
        host.Step(2);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // Ten times the clip's length, so only looping can keep it playing.
        host.Step(60);
        Assert.True(source.IsPlaying);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // The first play ran out by itself and did not count; the one request comes from switching
        // the object off.
        Assert.Equal(1, source.StopRequests);
    }

    [Fact]
    public void AParticleEffectPlaysAndStopsWithItsChildren()
    {
        World.Current.Random = new SeededRandom(3);
        var root = new GameObject("Burst");
        ParticleEffect main = root.AddComponent<ParticleEffect>();
        ParticleEffect sparks = new GameObject("Sparks", root.Transform).AddComponent<ParticleEffect>();
        sparks.BurstCount = 5;

        main.Play();
        // The test sets no BurstCount on the main effect, so 12 is what it starts with, while the
        // child uses its own 5.
        Assert.Equal(12, main.AliveCount);
        Assert.Equal(5, sparks.AliveCount);
        Assert.Contains(sparks, World.Current.GetOrCreate<RenderList>().Effects);
        host.Step(60);
        Assert.Equal(0, main.AliveCount);

        main.Play();
        main.Stop();
        Assert.Equal(0, sparks.AliveCount);
        Assert.False(sparks.IsPlaying);

        main.Play();
        // Lowers the limit below the burst of 12, so the next play is cut to 4 and the particle
        // array shrinks to match.
        main.Capacity = 4;
        main.Play(withChildren: false);
        Assert.Equal(4, main.AliveCount);
        Assert.Equal(4, main.Particles.Length);
    }

    [Fact]
    public void CamerasAreListedByDepthAndShowTheLayersOfTheirMask()
    {
        // Created first but with the higher depth, so the list order must come from Depth and not
        // from creation. The mask 1 << 5 has just the bit of layer 5 set.
        Camera front = new GameObject("Front").AddComponent(new Camera { Depth = 1, CullingMask = 1 << 5 });
        Camera back = new GameObject("Back").AddComponent(new Camera { Depth = -1 });
        Assert.Equal(new[] { back, front }, World.Current.GetOrCreate<CameraList>().Items);
        Assert.True(front.Shows(5));
        Assert.False(front.Shows(0));

        front.Transform.Position = new Vector3(2, 1, -10);
        front.OrthographicSize = 5;
        Assert.Equal(new Vector2(0.5f, 0.5f), front.WorldToViewport(new Vector3(2, 1, 0), 0.5625f));
        // OrthographicSize is half the visible height: a point 5 above the camera's y of 1 lies at
        // 0.5 + 5 / 10 = 1, the edge of the view.
        Assert.Equal(1f, front.WorldToViewport(new Vector3(2, 6, 0), 0.5625f).Y, 5);

        front.GameObject.SetActive(false);
        Assert.Equal(new[] { back }, World.Current.GetOrCreate<CameraList>().Items);
    }
}
