using System.Text;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Splits the text table into a grid of cells, column first. The rules are the table's own and
/// simpler than common CSV: rows end at line feeds (a carriage return stays in the last cell),
/// cells end at commas, quotes stay in the text, and a comma written directly after a double
/// quote does not end a cell; quote-comma-quote inside a cell reads as a plain comma.
/// </summary>
public static class CSVReader
{
    /// <summary>A row holding this anywhere is a comment and is dropped.</summary>
    public static readonly string COMMENT_KEY = "[@comment]";

    /// <summary>
    /// The grid [column, row]: one column and one row more than the table has; the extra
    /// ones, and cells right of a row's own, are null. An empty cell is "", not null.
    /// </summary>
    public static string?[,] SplitCsvGrid(string csvText)
    {
        string[] rows = SplitCsvGridByRows(csvText);
        int width = 0;
        for (int r = 0; r < rows.Length; r++)
            width = Math.Max(width, SplitCsvLine(rows[r]).Length);

        var grid = new string?[width + 1, rows.Length + 1];
        for (int r = 0; r < rows.Length; r++)
        {
            string[] cells = SplitCsvLine(rows[r]);
            for (int c = 0; c < cells.Length; c++) grid[c, r] = cells[c];
        }
        return grid;
    }

    /// <summary>The rows of the text in order, comment rows removed; empty rows stay.</summary>
    public static string[] SplitCsvGridByRows(string csvText)
    {
        string[] pieces = csvText.Split('\n');
        var rows = new List<string>(pieces.Length);
        foreach (string p in pieces)
            if (!p.Contains(COMMENT_KEY, StringComparison.Ordinal)) rows.Add(p);
        return rows.ToArray();
    }

    /// <summary>The cells of one row; an empty row has none, and a comma ending the row stays in its last cell.</summary>
    public static string[] SplitCsvLine(string line)
    {
        line = line.Replace("\"\"", "\"", StringComparison.Ordinal);
        var cells = new List<string>();
        int start = 0;
        int last = line.Length - 1;
        for (int p = 0; p <= last; p++)
        {
            // A comma at the very start has nothing before it: it separates an empty first cell.
            bool separator = line[p] == ',' && (p == 0 || line[p - 1] != '"');
            if (!separator && p != last) continue;
            int end = p == last ? p + 1 : p;
            cells.Add(line[start..end].Replace("\",\"", ",", StringComparison.Ordinal));
            start = p + 1;
        }
        return cells.ToArray();
    }

    /// <summary>Writes each row with a non-empty key to the debug log, cells followed by ", ".</summary>
    public static void DebugOutputGrid(string?[,] grid)
    {
        int columns = grid.GetLength(0);
        int rows = grid.GetLength(1);
        var line = new StringBuilder();
        for (int r = 0; r < rows - 1; r++)
        {
            if (string.IsNullOrEmpty(grid[0, r])) continue;
            line.Clear();
            for (int c = 0; c < columns - 1; c++) line.Append(grid[c, r]).Append(", ");
            Log.Info(line.ToString());
        }
    }

    /// <summary>Writes "key,value" lines to path (emptied first), as they are, UTF-8 without a byte-order mark.</summary>
    public static void SaveCSV(Dictionary<string, string> keysData, string path)
    {
        using var writer = new StreamWriter(path, append: false, new UTF8Encoding(false));
        foreach (KeyValuePair<string, string> kv in keysData) writer.WriteLine(kv.Key + "," + kv.Value);
    }

    /// <summary>Appends one "key,value" line to assets/Texts/NAME.csv under the working directory.</summary>
    public static void SaveLineToCSV(string key, string value, string fileName)
    {
        // The name picks a file in that folder only; a path in it would write elsewhere.
        if (fileName.Length == 0 || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        string path = Path.Combine(ResourceFolder, "Texts", fileName + ".csv");
        using var writer = new StreamWriter(path, append: true, new UTF8Encoding(false));
        writer.WriteLine(key + "," + value);
    }

    /// <summary>The packaged-resource folder of the project, relative to the working directory.</summary>
    public const string ResourceFolder = "assets";
}
