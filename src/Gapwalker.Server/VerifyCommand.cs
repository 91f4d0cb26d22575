/*
 * Checks one replay file from the command line by playing it again under the default server
 * limits. Run parses the arguments, reads and decodes the file, has ReplayVerifier reproduce the
 * score, then compares any claim with it. Each stage returns at its first failure with a message
 * on the error writer, so the output writer receives nothing but a reproduced score.
 */
using Gapwalker.Game.Replays;

namespace Gapwalker.Server;

/// <summary>
/// `Gapwalker.Server verify FILE [--claim N]`: replays a file headless and prints the score it
/// reproduces (exit 0), or why it cannot, or why the claim is not what it reproduces (exit 1).
/// A bad command line exits 2.
/// </summary>
public static class VerifyCommand
{
    private const string Usage = "usage: Gapwalker.Server verify FILE [--claim N]";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? file = null;
        int? claim = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Stays null when --claim is the last argument, which the parse below then rejects. A
            // second file name falls through to the unknown argument branch.
            string? value = null;
            if (a.StartsWith("--claim=", StringComparison.Ordinal)) value = a[8..];
            else if (a == "--claim") value = i + 1 < args.Length ? args[++i] : null;
            else if (!a.StartsWith("--", StringComparison.Ordinal) && file is null) { file = a; continue; }
            else { error.WriteLine($"verify: unknown argument '{a}'"); error.WriteLine(Usage); return 2; }
            // NumberStyles.None allows digits alone, so -5, +5 and a padded 5 fail, as does
            // 2147483648, one past the int range.
            if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
            {
                error.WriteLine("verify: --claim takes a score (a whole number from 0)");
                error.WriteLine(Usage);
                return 2;
            }
            // A repeated --claim overwrites the one before.
            claim = n;
        }
        if (file is null) { error.WriteLine("verify: no replay file given"); error.WriteLine(Usage); return 2; }

        byte[] bytes;
        try
        {
            // The size is checked before reading, so an oversized file is not loaded into memory.
            // Exactly 16 MiB (16,777,216 bytes) still passes.
            var info = new FileInfo(file);
            if (!info.Exists) { error.WriteLine($"verify: {file}: no such file"); return 1; }
            if (info.Length > 16 * 1024 * 1024) { error.WriteLine($"verify: {file}: too large to be a replay"); return 1; }
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"verify: {file}: {e.Message}");
            return 1;
        }
        Replay replay;
        try { replay = ReplayFile.Read(bytes); }
        catch (ReplayFormatException e) { error.WriteLine($"verify: {file}: not a readable replay: {e.Message}"); return 1; }

        // Created only for its default frame and time limits; the folder is not used here.
        var o = new ServerOptions { DataFolder = "." };
        VerifyResult r = ReplayVerifier.Verify(replay, new VerifyBudget(o.MaxReplayFrames, o.VerifyTime), claim, ReplayCheck.ExpectedBuild);
        if (!r.Reproduced)
        {
            error.WriteLine($"verify: {file}: not reproduced: {r.Failure ?? "unknown reason"}");
            return 1;
        }
        // Reached only for a reproduced run, so r.Score is a real result. Without a claim the
        // pattern does not match and the score is printed.
        if (claim is int c && c != r.Score)
        {
            error.WriteLine($"verify: {file}: claims {c}, reproduces {r.Score}");
            return 1;
        }
        output.WriteLine(r.Score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }
}
