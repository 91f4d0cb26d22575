/*
 * Runs VerifyCommand on a replay in a temporary folder and checks its exit code and both output
 * streams. The Case picks the file's bytes and, separately, the arguments. Code 0 goes with a
 * confirmed score, 1 with a replay that is missing, unreadable or contradicted, and 2 with
 * unusable arguments. xUnit creates an instance per case, so each has its own folder, which
 * Dispose deletes.
 */
namespace Gapwalker.Server.Tests;

public sealed class VerifyCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gapwalker-verify-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    public enum Case { Plain, RightClaim, ClaimOneAbove, InputChanged, Damaged, Missing, NoFile, BadClaim, UnknownOption }

    /// <summary>
    /// The score is known only once the run is played, so the test fills in {score} and {claim}
    /// itself.
    /// </summary>
    public static TheoryData<Case, int, string> Cases => new()
    {
        { Case.Plain, 0, "{score}" },
        { Case.RightClaim, 0, "{score}" },
        { Case.ClaimOneAbove, 1, "not the {claim} claimed" },
        { Case.InputChanged, 1, "not reproduced" },
        { Case.Damaged, 1, "not a readable replay" },
        { Case.Missing, 1, "no such file" },
        { Case.NoFile, 2, "no replay file given" },
        { Case.BadClaim, 2, "--claim takes a score" },
        { Case.UnknownOption, 2, "unknown argument" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Verify_prints_the_score_or_why_not(Case c, int exit, string said)
    {
        (byte[] bytes, int score) = TestReplays.Played(41);
        string file = Path.Combine(folder, "run.gwreplay");
        int claim = score + 1;
        File.WriteAllBytes(file, c switch
        {
            Case.InputChanged => TestReplays.WithInputChanged(bytes),
            Case.Damaged => bytes[..^3],
            _ => bytes,
        });
        // The two claim cases also cover both spellings of the option, as a separate argument and
        // after an equals sign.
        string[] args = c switch
        {
            Case.RightClaim => [file, "--claim", score.ToString()],
            Case.ClaimOneAbove => [file, $"--claim={claim}"],
            Case.Missing => [Path.Combine(folder, "none.gwreplay")],
            Case.NoFile => [],
            Case.BadClaim => [file, "--claim", "many"],
            Case.UnknownOption => [file, "--fast"],
            _ => [file],
        };
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(exit, VerifyCommand.Run(args, output, error));
        string expected = said.Replace("{score}", score.ToString()).Replace("{claim}", claim.ToString());
        // Success must print exactly the score, while a failure need only contain the phrase; the
        // other stream must stay empty.
        if (exit == 0)
        {
            Assert.Equal(expected, output.ToString().Trim());
            Assert.Empty(error.ToString());
        }
        else
        {
            Assert.Contains(expected, error.ToString());
            Assert.Empty(output.ToString());
        }
    }
}
