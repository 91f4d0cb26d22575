namespace Gapwalker.Engine;

/// <summary>Where random draws come from; tests put in a scripted one.</summary>
public interface IRandomSource
{
    /// <summary>A float uniform in [min, max], both ends included.</summary>
    float Range(float min, float max);

    /// <summary>An integer in [min, max): the top is never drawn (min when max &lt;= min).</summary>
    int Range(int min, int max);
}

public sealed class SeededRandom : IRandomSource
{
    private System.Random random;

    public SeededRandom(int seed) => random = new System.Random(seed);
    public SeededRandom() => random = new System.Random();

    /// <summary>Over a given generator (tests use one that gives the ends of its range).</summary>
    internal SeededRandom(System.Random source) => random = source;

    public void Reseed(int seed) => random = new System.Random(seed);

    public float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced steps so that both ends can come out.
        const int steps = 1 << 24;
        double t = random.Next(steps + 1) / (double)steps;
        return (float)(min + (max - min) * t);
    }

    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);
}

/// <summary>Replays given fractions in [0, 1] in turn; integers take the fraction of their span.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<float> values = new();
    public float Fallback { get; set; } = 0.5f;

    public ScriptedRandom(params float[] fractions)
    {
        foreach (float f in fractions) values.Enqueue(f);
    }

    public void Enqueue(params float[] fractions)
    {
        foreach (float f in fractions) values.Enqueue(f);
    }

    private float Next() => values.Count > 0 ? values.Dequeue() : Fallback;

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Range(int min, int max)
    {
        if (max <= min) return min;
        int v = min + (int)MathF.Floor((max - min) * Next());
        return Math.Clamp(v, min, max - 1);
    }
}

/// <summary>Static shortcuts onto the current world's random source.</summary>
public static class Rng
{
    public static float Range(float min, float max) => World.Current.Random.Range(min, max);
    public static int Range(int min, int max) => World.Current.Random.Range(min, max);
    public static float Value => World.Current.Random.Range(0f, 1f);
}
