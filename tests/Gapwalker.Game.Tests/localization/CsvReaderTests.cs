/*
 * Pins down how CSVReader turns text into rows, cells and grids, and how it writes tables to disk.
 * SplitCsvLine handles one row, SplitCsvGridByRows separates rows and drops comments, and
 * SplitCsvGrid combines the results into an array indexed by column first, then row. The file
 * tests work in temporary directories, which they delete afterwards.
 */
using System.Text;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class CsvReaderTests
{
    private const char Q = '"';

    // Row -> its cells, written with | between cells so quotes and commas read plainly.
    public static TheoryData<string, string[]> Rows => new()
    {
        { "a,b,c", ["a", "b", "c"] },
        { "a,,c", ["a", "", "c"] },
        { "a,b,", ["a", "b,"] },
        { "a,b,,", ["a", "b", ","] },
        { "", [] },
        { "x", ["x"] },
        { ",a", ["", "a"] },
        { ",,a", ["", "", "a"] },
        { ",", [","] },
        { $"a{Q}{Q}b,c", [$"a{Q}b", "c"] },
        { $"k,{Q}v{Q}", ["k", $"{Q}v{Q}"] },
        { $"{Q}a{Q},b", [$"{Q}a{Q},b"] },
        { $"k,Hello{Q},{Q}world", ["k", "Hello,world"] },
        { $"k,{Q}{Q}{Q}{Q}", ["k", $"{Q}{Q}"] },
        { $"a{Q}{Q}{Q}{Q},b", [$"a{Q}{Q},b"] },
        { $"a{Q},b,c", [$"a{Q},b", "c"] },
        { "k,v\r", ["k", "v\r"] },
        { "k,\r", ["k", "\r"] },
        { "key,中文，不是分隔", ["key", "中文，不是分隔"] },
    };

    /// <summary>
    /// The rows show the rule: a comma splits unless a quote stands right before it or nothing
    /// follows it. So \"a,b,\" gives \"a\" and \"b,\". Within a cell, a doubled quote becomes one,
    /// and a comma between two quotes becomes a bare comma; single quotes stay.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void ARowSplitsIntoItsCells(string row, string[] cells) => Assert.Equal(cells, CSVReader.SplitCsvLine(row));

    [Fact]
    public void CommentRowsAreDroppedAndEmptyRowsStayInOrder()
    {
        // The marker drops a row wherever it stands in it. The final line feed leaves one last
        // empty row.
        Assert.Equal(["a,1", "", "c,3", ""], CSVReader.SplitCsvGridByRows("a,1\nx,[@comment] note\n\nc,3\n"));
        Assert.Equal([""], CSVReader.SplitCsvGridByRows(""));
        Assert.Equal("[@comment]", CSVReader.COMMENT_KEY);
    }

    [Fact]
    public void TheGridHasOneExtraColumnAndRowAndTextlessCellsAreNull()
    {
        // The widest row has two cells and there are two rows, so the grid is 3 by 3. Cell (1, 1)
        // is null because the second row is shorter.
        string?[,] g = CSVReader.SplitCsvGrid("a,b\nc");
        Assert.Equal(3, g.GetLength(0));
        Assert.Equal(3, g.GetLength(1));
        Assert.Equal("a", g[0, 0]);
        Assert.Equal("b", g[1, 0]);
        Assert.Equal("c", g[0, 1]);
        foreach ((int c, int r) in new[] { (2, 0), (1, 1), (2, 1), (0, 2), (1, 2), (2, 2) }) Assert.Null(g[c, r]);
    }

    [Fact]
    public void AnEmptyCellHoldsTheEmptyTextNotNothing()
    {
        string?[,] g = CSVReader.SplitCsvGrid("a,,c\n\nd");
        Assert.Equal((4, 4), (g.GetLength(0), g.GetLength(1)));
        Assert.Equal("", g[1, 0]);
        // The blank row has no cells at all, hence null here, while the gap between two commas is
        // a real but empty cell.
        Assert.Null(g[0, 1]);
        Assert.Equal("d", g[0, 2]);
        Assert.Null(g[1, 2]);
    }

    [Fact]
    public void ACommentRowInTheMiddleLeavesTwoRowsAndTheCarriageReturnStaysInTheLastCell()
    {
        string?[,] g = CSVReader.SplitCsvGrid("k1,one\r\n[@comment] skip,me\r\nk2,two\r");
        // Two rows remain plus the extra one. Rows are cut at the line feed only, so the carriage
        // return belongs to the last cell.
        Assert.Equal(3, g.GetLength(1));
        Assert.Equal("one\r", g[1, 0]);
        Assert.Equal("k2", g[0, 1]);
        Assert.Equal("two\r", g[1, 1]);
    }

    [Fact]
    public void ATextWithoutRowsOfCellsGivesAOneByTwoGrid()
    {
        string?[,] g = CSVReader.SplitCsvGrid("");
        // Empty text is one row with no cells: 0 + 1 columns and 1 + 1 rows.
        Assert.Equal((1, 2), (g.GetLength(0), g.GetLength(1)));
        Assert.Null(g[0, 0]);
    }

    [Fact]
    public void TheDebugDumpWritesRowsWithAKeyAndSkipsTheExtraColumnAndRow()
    {
        TestWorld.Create();
        CSVReader.DebugOutputGrid(CSVReader.SplitCsvGrid("a,1,x\n,2\nb\n"));
        // The second row has an empty key and is skipped. Each cell is followed by a comma and a
        // space, so the short row still shows its missing cells.
        Assert.Equal(["a, 1, x, ", "b, , , "], Log.Recent().Select(e => e.Message).ToArray());
    }

    [Fact]
    public void SaveCsvWritesKeyCommaValueLinesInUtf8WithoutAMarkOverAnOldFile()
    {
        string dir = Directory.CreateTempSubdirectory("csv").FullName;
        try
        {
            string path = Path.Combine(dir, "out.csv");
            // The old text is longer than the new, so a write that did not truncate would leave a
            // tail behind.
            File.WriteAllText(path, "old content that is longer than the new one\n");
            CSVReader.SaveCSV(new Dictionary<string, string> { ["a"] = "1", ["名"] = "x,y" }, path);
            byte[] bytes = File.ReadAllBytes(path);
            // 0xEF is the first byte of a UTF-8 byte order mark.
            Assert.NotEqual(0xEF, bytes[0]);
            Assert.Equal("a,1" + Environment.NewLine + "名,x,y" + Environment.NewLine, Encoding.UTF8.GetString(bytes));
            Assert.Throws<DirectoryNotFoundException>(() => CSVReader.SaveCSV(new(), Path.Combine(dir, "no", "such.csv")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void SaveLineAppendsToTheNamedTableUnderTheWorkingDirectoryAndRefusesPaths()
    {
        string dir = Directory.CreateTempSubdirectory("csv").FullName;
        string before = Environment.CurrentDirectory;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "assets", "Texts"));
            // The working directory belongs to the whole process, so it is restored before the
            // temporary directory is deleted.
            Environment.CurrentDirectory = dir;
            CSVReader.SaveLineToCSV("a", "1", "Extra");
            CSVReader.SaveLineToCSV("b", "二", "Extra");
            Assert.Equal("a,1" + Environment.NewLine + "b,二" + Environment.NewLine, File.ReadAllText(Path.Combine(dir, "assets", "Texts", "Extra.csv")));
            foreach (string bad in new[] { "../Escape", "sub/Name", "", ".." })
                Assert.Throws<ArgumentException>(() => CSVReader.SaveLineToCSV("k", "v", bad));
            // This is where \"../Escape\" would lead from assets/Texts.
            Assert.False(File.Exists(Path.Combine(dir, "assets", "Escape.csv")));
        }
        finally
        {
            Environment.CurrentDirectory = before;
            Directory.Delete(dir, true);
        }
    }
}
