using Gapwalker.Engine;

namespace Gapwalker.Game;

public sealed partial class DataConfigManager
{
    /// <summary>The sound switch: 1 on, -1 off. Read from the store every time; no cached copy.</summary>
    public int EnableAudio
    {
        get => Prefs.GetInt("EnableAudio", 1);
        set => Prefs.SetInt("EnableAudio", value);
    }
}
