/*
 * Feeds PreferenceStore files that are partly wrong, oddly nested or in another encoding, and
 * checks that every value that can be read is kept. Each test writes the file by hand before
 * creating the store, since the constructor reads it and logs any warning. A bad value under a
 * known key is dropped, named in a single warning, and the file is set aside and rewritten without
 * it. A healthy file in UTF-16 is taken as it is, with no warning and no copy.
 */
using System.Text;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

/// <summary>A profile touched by hand or by another tool: what still reads is kept.</summary>
[Collection(WorldCollection.Name)]
public class PreferenceValueTests : IDisposable
{
    private readonly TempFolder folder = new();
    private string StoreFile => folder.File(PreferenceStore.FileName);

    public PreferenceValueTests() => TestWorld.Create();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each value is well-formed JSON but not accepted as an int: 1.0 and 1e3 are whole numbers in
    /// a refused form, and 4294967296 is 2 to the power 32, too large for 32 bits.
    /// </summary>
    public static TheoryData<string, string> OneBadValue => new()
    {
        { "coin", "1.0" },
        { "coin", "1e3" },
        { "coin", "\"1000\"" },
        { "coin", "null" },
        { "heroSanta", "true" },
        { "PlayTimes", "4294967296" },
    };

    [Theory]
    [MemberData(nameof(OneBadValue))]
    public void OneValueThatDoesNotReadLosesOnlyThatValue(string key, string json)
    {
        var values = new Dictionary<string, string> { ["coin"] = "5000", ["heroSanta"] = "1", ["PlayTimes"] = "12" };
        values[key] = json;
        // Joined by hand because a serializer would not write such values. For coin and null the
        // ints read {"coin":null,"heroSanta":1,"PlayTimes":12}.
        string text = "{\"ints\":{" + string.Join(",", values.Select(kv => $"\"{kv.Key}\":{kv.Value}")) + "},\"strings\":{\"CurrentHero\":\"Santa\"}}";
        File.WriteAllText(StoreFile, text);

        var store = new PreferenceStore(folder.Path);

        // The fallback of -1 appears nowhere in the file, so it shows that the key is absent and
        // not stored as 0 or cut down to fit.
        Assert.Equal(-1, store.GetInt(key, -1));
        foreach (string other in new[] { "coin", "heroSanta", "PlayTimes" }.Where(k => k != key))
            Assert.Equal(int.Parse(values[other]), store.GetInt(other, -1));
        Assert.Equal("Santa", store.GetString("CurrentHero"));
        string warning = Assert.Single(Log.Recent(), e => e.Level == LogLevel.Warning).Message;
        Assert.Contains($"the values of {key} could not be read", warning);
        // The file as it was is kept for a person to look at; the store holds what read.
        string aside = Assert.Single(Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".broken-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.True(PreferenceStore.TryRead(StoreFile, out var now));
        Assert.Equal("Santa", now.Strings["CurrentHero"]);
        // The rewritten file leaves the bad key out, so the next launch does not meet it again.
        Assert.False(now.Ints.ContainsKey(key));
    }

    [Fact]
    public void SeveralBadValuesAreNamedInOneWarning()
    {
        // Three of the five values have the wrong kind: text and a fraction among the ints, and a
        // number among the strings.
        File.WriteAllText(StoreFile, """{"ints":{"coin":"9","best":2.5,"heroSanta":1},"strings":{"CurrentHero":3,"CurrentScene":"Snow"}}""");

        var store = new PreferenceStore(folder.Path);

        Assert.Equal(1, store.GetInt("heroSanta"));
        Assert.Equal("Snow", store.GetString("CurrentScene"));
        // Dropped keys are absent altogether, not present with a default value.
        Assert.False(store.HasKey("coin") || store.HasKey("best") || store.HasKey("CurrentHero"));
        string warning = Assert.Single(Log.Recent(), e => e.Level == LogLevel.Warning).Message;
        Assert.Contains("coin, best, CurrentHero", warning);
    }

    // Whatever an unknown key holds, however deep or however broken as text, the known keys read.
    public static TheoryData<string, string> OddUnknownValue => new()
    {
        { "nested among the ints", "{\"ints\":{\"coin\":4321,\"heroSanta\":1,\"x\":[[[[[[[]]]]]]]},\"strings\":{\"CurrentHero\":\"Santa\"}}" },
        { "nested a hundred thousand deep", "{\"ints\":{\"coin\":4321,\"heroSanta\":1},\"strings\":{\"CurrentHero\":\"Santa\",\"x\":" + new string('[', 100_000) + new string(']', 100_000) + "}}" },
        { "nested beside the sections", "{\"x\":{\"y\":[[[[[[[[[[{}]]]]]]]]]]},\"ints\":{\"coin\":4321,\"heroSanta\":1},\"strings\":{\"CurrentHero\":\"Santa\"}}" },
        { "a lone surrogate", "{\"ints\":{\"coin\":4321,\"heroSanta\":1},\"strings\":{\"note\":\"\\ud800\",\"CurrentHero\":\"Santa\"}}" },
        { "a lone surrogate as a key", "{\"ints\":{\"coin\":4321,\"\\udc00\":5,\"heroSanta\":1},\"strings\":{\"CurrentHero\":\"Santa\"}}" },
        { "bytes that are not UTF-8", "{\"ints\":{\"coin\":4321,\"heroSanta\":1},\"strings\":{\"CurrentHero\":\"Santa\",\"note\":\"\u00ff\"}}" },
    };

    /// <summary>
    /// The cases cover nesting deep enough to defeat a parser with a depth limit or one that
    /// recurses, and text that cannot be decoded. Neither may cost the three known values.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddUnknownValue))]
    public void EveryKnownValueSurvivesWhateverAnUnknownKeyHolds(string what, string json)
    {
        // UTF-8 would turn the character U+00FF into the valid pair C3 BF, so that case is encoded
        // again as Latin-1, which gives the single byte FF. The rest of its text is ASCII and
        // comes out the same either way.
        byte[] bytes = Encoding.UTF8.GetBytes(json);
        // A raw 0xFF byte, which no UTF-8 text holds.
        if (what.StartsWith("bytes", StringComparison.Ordinal)) bytes = Encoding.Latin1.GetBytes(json);
        File.WriteAllBytes(StoreFile, bytes);

        var store = new PreferenceStore(folder.Path);

        Assert.Equal((4321, 1, "Santa"), (store.GetInt("coin"), store.GetInt("heroSanta"), store.GetString("CurrentHero")));
        // And they are still there after the next write.
        store.SetInt("PlayTimes", 3);
        // The write above replaced the whole file, so a fresh store shows that nothing was lost on
        // the way back to disk.
        var again = new PreferenceStore(folder.Path);
        Assert.Equal((4321, 1, "Santa", 3), (again.GetInt("coin"), again.GetInt("heroSanta"), again.GetString("CurrentHero"), again.GetInt("PlayTimes")));
    }

    public static TheoryData<string> Utf16 => new() { "little-endian", "big-endian" };

    [Theory]
    [MemberData(nameof(Utf16))]
    public void AProfileSavedAsUtf16WithAByteOrderMarkReadsWhole(string order)
    {
        string text = "{\"ints\":{\"coin\":5000,\"heroNinjia\":1},\"strings\":{\"CurrentHero\":\"Ninjia\",\"Name\":\"小明\"}}";
        Encoding encoding = order == "little-endian" ? Encoding.Unicode : Encoding.BigEndianUnicode;
        // GetBytes does not add the byte order mark, so the preamble is put in front: FF FE for
        // little-endian, FE FF for big-endian.
        File.WriteAllBytes(StoreFile, [.. encoding.GetPreamble(), .. encoding.GetBytes(text)]);

        var store = new PreferenceStore(folder.Path);

        Assert.Equal((5000, 1), (store.GetInt("coin"), store.GetInt("heroNinjia")));
        // The Chinese name has no ASCII form, so it survives only if the text is really decoded as
        // UTF-16, not merely stripped of zero bytes.
        Assert.Equal(("Ninjia", "小明"), (store.GetString("CurrentHero"), store.GetString("Name")));
        Assert.DoesNotContain(Log.Recent(), e => e.Level == LogLevel.Warning);
        Assert.Equal(new[] { PreferenceStore.FileName }, folder.Names());
        // The next write puts it back as UTF-8.
        store.SetInt("coin", 4000);
        Assert.StartsWith("{", File.ReadAllText(StoreFile, Encoding.UTF8));
        Assert.Equal(4000, new PreferenceStore(folder.Path).GetInt("coin"));
    }
}
