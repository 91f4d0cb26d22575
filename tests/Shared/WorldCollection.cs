namespace Gapwalker.Testing;

/// <summary>
/// Every test class that uses the current world (which is process-wide) joins this collection:
/// its tests run one at a time, and never beside a test of another class.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "World";
}
