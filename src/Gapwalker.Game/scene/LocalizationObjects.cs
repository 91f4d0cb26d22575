using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>The text table, the fonts and the scene's "LocalizationManager" object that serves them.</summary>
public static class LocalizationObjects
{
    /// <summary>Resource path of the one text table (assets/Texts/Localization.csv).</summary>
    public const string TablePath = "Texts/Localization";

    public static void Build(World world)
    {
        GameFonts.Register(world);
        TextAsset? table = RegisterTable(world);
        if (world.Find(LocalizationManager.ObjectName, includeInactive: true) is not null) return;
        var o = new GameObject(LocalizationManager.ObjectName);
        o.AddComponent(new LocalizationManager { keysFile = table });
    }

    /// <summary>Registers the table as a text asset once per world; null (and a logged error) when the game lacks it.</summary>
    public static TextAsset? RegisterTable(World world)
    {
        if (world.Get<Registered>() is { } done) return done.Table;
        string? text = GameAssets.ReadText(TablePath + ".csv");
        TextAsset? table = text is null ? null : world.Resources.Register(TablePath, new TextAsset(text));
        if (table is null) Log.Error($"The text table {TablePath}.csv is missing; texts show their keys");
        world.Set(new Registered(table));
        return table;
    }

    private sealed record Registered(TextAsset? Table);
}
