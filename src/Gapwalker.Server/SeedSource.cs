namespace Gapwalker.Server;

/// <summary>The seeds the server deals to runs: unpredictable, so no run can be played ahead of its start.</summary>
public class SeedSource
{
    public virtual int Next() => Secrets.NewSeed();
}
