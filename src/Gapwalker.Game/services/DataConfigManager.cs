using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>The remote configuration and the sound switch; created on first use, one per process.</summary>
public sealed partial class DataConfigManager
{
    public static DataConfigManager Instance => World.Current.GetOrCreate<DataConfigManager>();
}
