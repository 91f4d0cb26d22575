/*
 * Keeps sparks in one preallocated array whose first AliveCount entries are the live ones, in no
 * fixed order. Play fires a burst through Emit, which appends; Update adds the steady emission,
 * then ages and moves the sparks and removes the expired. A host reads Particles and asks ColorAt
 * and SizeAt for the look of each. Enabling and disabling the component enters it in and takes it
 * out of the world's RenderList.
 */
using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>
/// A burst of simple particles simulated in the engine: on play it emits a number of sparks
/// that fly out, slow, fade and shrink. The host draws the live ones.
/// </summary>
public sealed class ParticleEffect : Component
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
    }

    private Particle[] particles = Array.Empty<Particle>();
    // Reused by Play and Stop with children, so restarting an effect allocates nothing.
    private readonly List<ParticleEffect> family = new(4);
    /// <summary>
    /// Fraction of a particle still owed by the steady emission, carried from frame to frame.
    /// </summary>
    private float emitClock;

    public int BurstCount { get; set; } = 12;
    /// <summary>Extra particles per second while playing, after the burst.</summary>
    public float EmissionRate { get; set; }
    public float Lifetime { get; set; } = 0.4f;
    public float SpeedMin { get; set; } = 0.5f;
    public float SpeedMax { get; set; } = 1.5f;
    public float StartSize { get; set; } = 0.06f;
    public float Gravity { get; set; } = -2f;
    public Color StartColor { get; set; } = new(1f, 0.9f, 0.3f);
    public Color EndColor { get; set; } = new(1f, 0.6f, 0.1f, 0f);
    public int SortingOrder { get; set; } = 50;
    /// <summary>
    /// A change takes effect at the next Reserve, so on Awake or the next play; a negative value
    /// counts as zero.
    /// </summary>
    public int Capacity { get; set; } = 64;

    /// <summary>
    /// Stays true after the burst has died out, until StopSelf clears it.
    /// </summary>
    public bool IsPlaying { get; private set; }
    public int AliveCount { get; private set; }
    /// <summary>
    /// A view of the live array, not a copy: later updates change what it shows.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, AliveCount);

    public void Play(bool withChildren = true)
    {
        if (!withChildren)
        {
            PlaySelf();
            return;
        }
        GameObject.GetComponentsInChildren(family, true);
        for (int i = 0; i < family.Count; i++) family[i].PlaySelf();
        family.Clear();
    }

    public void Stop(bool withChildren = true)
    {
        if (!withChildren)
        {
            StopSelf();
            return;
        }
        GameObject.GetComponentsInChildren(family, true);
        for (int i = 0; i < family.Count; i++) family[i].StopSelf();
        family.Clear();
    }

    // Made as the effect comes into the scene, so its first burst in play allocates nothing.
    public override void Awake() => Reserve();

    private void Reserve()
    {
        // With the size unchanged, live sparks survive a replay and the new burst joins them; a
        // new size discards them.
        if (particles.Length == Math.Max(0, Capacity)) return;
        particles = new Particle[Math.Max(0, Capacity)];
        AliveCount = 0;
    }

    private void PlaySelf()
    {
        Reserve();
        IsPlaying = true;
        emitClock = 0;
        for (int i = 0; i < BurstCount; i++) Emit();
    }

    private void StopSelf()
    {
        IsPlaying = false;
        AliveCount = 0;
    }

    private void Emit()
    {
        // A full array drops the new spark rather than growing.
        if (AliveCount >= particles.Length) return;
        float angle = Rng.Range(0f, MathF.PI * 2f);
        float speed = Rng.Range(SpeedMin, SpeedMax);
        particles[AliveCount++] = new Particle
        {
            Position = Transform.Position,
            Velocity = new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, 0),
            Life = Lifetime * Rng.Range(0.7f, 1f),
            Size = StartSize,
        };
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (IsPlaying && EmissionRate > 0)
        {
            // At a rate of 10 and a step of 0.25 s the clock gains 2.5: two sparks now, 0.5 kept.
            emitClock += dt * EmissionRate;
            while (emitClock >= 1f)
            {
                emitClock -= 1f;
                Emit();
            }
        }
        for (int i = 0; i < AliveCount;)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last live spark fills the gap, and i stays put so that the moved one is
                // still updated this frame.
                particles[i] = particles[--AliveCount];
                continue;
            }
            // Drag scales with the step: 0.1 s keeps 80% of the velocity, before gravity is added.
            p.Velocity = p.Velocity * (1f - 2f * dt) + new Vector3(0, Gravity * dt, 0);
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Age / p.Life);
    /// <summary>
    /// Shrinks linearly towards 40% of the starting size, so 0.06 ends near 0.024.
    /// </summary>
    public float SizeAt(in Particle p) => p.Size * (1f - 0.6f * p.Age / p.Life);

    public override void OnEnable() => World.Current.GetOrCreate<RenderList>().AddEffect(this);
    public override void OnDisable() => World.Current.GetOrCreate<RenderList>().RemoveEffect(this);
}
