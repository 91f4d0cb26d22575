using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>A fresh world with the game's fonts and a scene manager over a table given as text.</summary>
internal static class LocalizationFixture
{
    /// <summary>Columns: key, English, Simplified, Traditional; one row per key.</summary>
    public const string Table = "hello,Hello,你好,你好\nbye,Bye,再见,再見\nfrench,Bonjour,法语,法語\n";

    public static World NewWorld(string language = "en", bool fonts = true)
    {
        World w = TestWorld.Create(language: language, rethrow: true);
        if (fonts) GameFonts.Register(w);
        Log.ClearRecent();
        return w;
    }

    /// <summary>A scene manager object, enabled at once, over the given table text (null: no table).</summary>
    public static LocalizationManager Manager(string? table = Table, string name = LocalizationManager.ObjectName)
    {
        var o = new GameObject(name);
        return o.AddComponent(new LocalizationManager { keysFile = table is null ? null : new TextAsset(table) });
    }

    public static int Lines(LogLevel level, string prefix) =>
        Log.Recent().Count(e => e.Level == level && e.Message.StartsWith(prefix, StringComparison.Ordinal));
}
