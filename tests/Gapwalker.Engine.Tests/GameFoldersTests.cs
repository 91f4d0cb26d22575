/*
 * Checks where the profile, the art cache and the log are placed, and how an older profile's cache
 * and log are moved out of it. DataFolder.Locate gets its variables from a made-up environment, so
 * the tester's own settings play no part. The move tests build an old profile on disk with Old,
 * call DataFolder.MoveFromProfile, and compare the lines it returns and the files it leaves with
 * what should have moved or stayed.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

public class GameFoldersTests
{
    /// <summary>
    /// A name that is not listed gives null, like an unset variable: FirstOrDefault falls back to a
    /// default tuple, whose Value is null.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    public static TheoryData<string?, string, bool, string, string, string> Places => new()
    {
        // option, variables (name=value;...), linux, profile, art cache, log
        { null, "HOME=/home/p;XDG_DATA_HOME=/home/p/.local/share", true, "/home/p/.local/share/Gapwalker", "/home/p/.cache/Gapwalker/art-cache", "/home/p/.local/state/Gapwalker/gapwalker.log" },
        { null, "HOME=/home/p;XDG_DATA_HOME=/d;XDG_CACHE_HOME=/c;XDG_STATE_HOME=/s", true, "/d/Gapwalker", "/c/Gapwalker/art-cache", "/s/Gapwalker/gapwalker.log" },
        // Relative XDG folders are invalid and ignored.
        { null, "HOME=/home/p;XDG_DATA_HOME=/home/p/.local/share;XDG_CACHE_HOME=c;XDG_STATE_HOME=s", true, "/home/p/.local/share/Gapwalker", "/home/p/.cache/Gapwalker/art-cache", "/home/p/.local/state/Gapwalker/gapwalker.log" },
        // A folder named for the profile keeps everything.
        { "/tmp/mine", "HOME=/home/p;XDG_CACHE_HOME=/c;XDG_STATE_HOME=/s", true, "/tmp/mine", "/tmp/mine/art-cache", "/tmp/mine/gapwalker.log" },
        { null, "HOME=/home/p;GAPWALKER_PROFILE=/tmp/env;XDG_CACHE_HOME=/c", true, "/tmp/env", "/tmp/env/art-cache", "/tmp/env/gapwalker.log" },
        // Elsewhere the profile folder holds them, as it always has.
        { "/tmp/w", "XDG_CACHE_HOME=/c;XDG_STATE_HOME=/s", false, "/tmp/w", "/tmp/w/art-cache", "/tmp/w/gapwalker.log" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void TheCacheAndTheLogFollowXdgUnlessAProfileFolderIsNamed(string? option, string variables, bool linux, string profile, string cache, string log)
    {
        if (!OperatingSystem.IsLinux()) return;
        // "HOME=/home/p;XDG_DATA_HOME=/d" becomes (HOME, /home/p) and (XDG_DATA_HOME, /d). Each
        // entry needs an equals sign, and a value holding another one would be cut there.
        var vars = variables.Split(';').Select(v => v.Split('=')).Select(v => (v[0], v[1])).ToArray();
        GameFolders f = DataFolder.Locate(option, getVariable: Env(vars), linux: linux);
        Assert.Equal(new GameFolders(profile, cache, log), f);
    }

    /// <summary>
    /// Lays out a profile with preferences, cache and log all inside it. The cache and log paths it
    /// returns lie outside the profile and do not exist yet, so a move has to create their parent
    /// folders.
    /// </summary>
    private static GameFolders Old(TempFolder t, out string profile)
    {
        profile = Path.Combine(t.Path, "data", "Gapwalker");
        Directory.CreateDirectory(Path.Combine(profile, "art-cache"));
        File.WriteAllText(Path.Combine(profile, "preferences.json"), "{\"ints\":{\"coin\":1500}}");
        File.WriteAllText(Path.Combine(profile, "art-cache", "hero.bin"), "pixels");
        File.WriteAllText(Path.Combine(profile, "gapwalker.log"), "an older launch\n");
        return new GameFolders(profile, Path.Combine(t.Path, "cache", "Gapwalker", "art-cache"), Path.Combine(t.Path, "state", "Gapwalker", "gapwalker.log"));
    }

    [Fact]
    public void AnOlderProfilesCacheAndLogMoveOutAndTheProfileStays()
    {
        using var t = new TempFolder();
        GameFolders f = Old(t, out string profile);
        List<string> done = DataFolder.MoveFromProfile(f);
        // One line for the cache folder and one for the log.
        Assert.Equal(2, done.Count(l => l.StartsWith("Moved ", StringComparison.Ordinal)));
        Assert.Equal("pixels", File.ReadAllText(Path.Combine(f.ArtCache, "hero.bin")));
        Assert.Equal("an older launch\n", File.ReadAllText(f.LogFile));
        // Lists folders as well as files, so an emptied art-cache folder left behind would fail
        // too.
        Assert.Equal(new[] { "preferences.json" }, Directory.EnumerateFileSystemEntries(profile).Select(Path.GetFileName).ToArray());
        Assert.Equal("{\"ints\":{\"coin\":1500}}", File.ReadAllText(Path.Combine(profile, "preferences.json")));
        // Nothing is left to move the next time.
        Assert.Empty(DataFolder.MoveFromProfile(f));
    }

    [Fact]
    public void WhatCannotMoveIsLeftAndTheProfileIsUntouched()
    {
        using var t = new TempFolder();
        GameFolders f = Old(t, out string profile);
        // A newer cache is already in place, and the old log is a link planted in its stead.
        Directory.CreateDirectory(f.ArtCache);
        // A cache already at the destination blocks the move as a whole: the check below finds
        // only new.bin there, so the two are not merged.
        File.WriteAllText(Path.Combine(f.ArtCache, "new.bin"), "newer");
        string elsewhere = Path.Combine(t.Path, "elsewhere.txt");
        File.WriteAllText(elsewhere, "not the game's");
        File.Delete(Path.Combine(profile, "gapwalker.log"));
        // Following the link would bring a foreign file in as the log; the checks below want no
        // log at the destination and the linked file unchanged.
        File.CreateSymbolicLink(Path.Combine(profile, "gapwalker.log"), elsewhere);

        List<string> done = DataFolder.MoveFromProfile(f);
        Assert.Equal(2, done.Count(l => l.StartsWith("Left ", StringComparison.Ordinal)));
        Assert.Equal(new[] { "new.bin" }, Directory.EnumerateFileSystemEntries(f.ArtCache).Select(Path.GetFileName).ToArray());
        // The old cache stays whole where it was.
        Assert.True(File.Exists(Path.Combine(profile, "art-cache", "hero.bin")));
        Assert.False(File.Exists(f.LogFile));
        Assert.Equal("not the game's", File.ReadAllText(elsewhere));
        Assert.Equal("{\"ints\":{\"coin\":1500}}", File.ReadAllText(Path.Combine(profile, "preferences.json")));
    }

    [Fact]
    public void AProfileThatKeepsEverythingMovesNothing()
    {
        using var t = new TempFolder();
        GameFolders f = Old(t, out string profile);
        // Source and destination are now the same paths, as when a profile folder is named, so
        // there must be nothing to move and nothing to report.
        f = new GameFolders(profile, Path.Combine(profile, "art-cache"), Path.Combine(profile, "gapwalker.log"));
        Assert.Empty(DataFolder.MoveFromProfile(f));
        Assert.True(File.Exists(Path.Combine(profile, "art-cache", "hero.bin")));
        Assert.True(File.Exists(Path.Combine(profile, "gapwalker.log")));
    }
}
