using System.Collections.Concurrent;

namespace Gapwalker.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The debug log: every line goes to standard error, to the log file (when one is open)
/// and to an in-memory tail that tests and the host can read.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    // The file and the echo switch belong to the host process; the tail belongs to the world,
    // so that a test's World.Reset() starts with an empty one.
    private static Stream? file;
    private static string? filePath;
    private static long fileBytes;
    // The file's line is put together in these (under the gate), not in fresh strings and arrays per line.
    private static char[] lineChars = new char[256];
    private static byte[] lineBytes = new byte[1024];
    private static ConcurrentQueue<LogEntry> Tail => World.Current.LogTail.Entries;

    /// <summary>
    /// The log file's limit: one that is larger at opening, or grows past it while the game
    /// runs, is moved to "NAME.old" and a new one begun, so a log takes at most twice this.
    /// </summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>
    /// Bytes the log leaves free on its disk, so a nearly full disk keeps its last space for the
    /// profile's saves: lines that would go below it are left out of the file (and counted, in a
    /// line written once there is room again). The host sets the margin the pictures keep.
    /// </summary>
    public static long KeepFreeBytes
    {
        get => keepFreeBytes;
        set
        {
            keepFreeBytes = value;
            room = 0;
        }
    }

    private static long keepFreeBytes = 64 * 1024;
    // Bytes the file may still take before the disk is asked again (at least once a second).
    private static long room;
    private static long roomCheckedAt;
    private static int leftOut;

    /// <summary>Set false in tests that produce many lines, to keep the runner output small.</summary>
    public static bool EchoToStandardError { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Opens (appending) the log file; false when it could not (said on standard error only).</summary>
    public static bool OpenFile(string path)
    {
        lock (Gate)
        {
            CloseQuietly();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // A link planted as the log would have us append to whatever it points at, and a
                // pipe would block the start: such a name is cleared and a file of our own made.
                // Unbuffered: each line is written whole or not at all, and nothing is left
                // over to fail again when the file is closed (a full disk, say).
                FileStream stream = OutsideFile.OpenOwn(path, append: true, out string? replaced);
                if (replaced is not null) Console.Error.WriteLine($"[warning] log file {path} was {replaced}; replaced it with a new file");
                // Appending for ever would fill the disk: a big log is kept as the one previous log.
                if (stream.Length > MaxFileBytes)
                {
                    stream.Dispose();
                    OutsideFile.MoveOver(path, path + ".old");
                    stream = OutsideFile.OpenOwn(path, append: true, out _);
                }
                file = stream;
                filePath = path;
                fileBytes = stream.Length;
                room = 0;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                CloseQuietly();
                Console.Error.WriteLine($"[warning] cannot open log file {path}: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>Writes the log into the given stream instead of a file (tests).</summary>
    internal static void OpenStream(Stream stream)
    {
        lock (Gate)
        {
            CloseQuietly();
            file = stream;
            filePath = null;
            fileBytes = 0;
        }
    }

    /// <summary>Closes the log file; never throws, whatever the disk says.</summary>
    public static void CloseFile()
    {
        lock (Gate) CloseQuietly();
    }

    private static void CloseQuietly()
    {
        Stream? f = file;
        file = null;
        filePath = null;
        if (f is null) return;
        try { f.Dispose(); }
        catch (Exception) { }
    }

    public static void Write(LogLevel level, string message)
    {
        World world = World.Current;
        world.LogTail.Add(new LogEntry(level, message));
        if (!world.LogsToHost || (!EchoToStandardError && file is null)) return;
        string prefix = level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "[info] ",
        };
        string text = Escaped(message);
        lock (Gate)
        {
            // The time, the line, a line feed: standard error gets the line, the file all of it.
            int length = Compose(prefix, text, out char[] chars, out int lineStart);
            if (EchoToStandardError)
            {
                try { Console.Error.WriteLine(chars.AsSpan(lineStart, length - lineStart - 1)); }
                catch (Exception) { }
            }
            if (file is null) return;
            try
            {
                int most = System.Text.Encoding.UTF8.GetMaxByteCount(length);
                byte[] bytes = most <= lineBytes.Length ? lineBytes : most <= KeptBytes ? lineBytes = new byte[KeptBytes] : new byte[most];
                int count = System.Text.Encoding.UTF8.GetBytes(chars, 0, length, bytes, 0);
                if (!HasRoom(count))
                {
                    leftOut++;
                    return;
                }
                if (leftOut > 0) WriteLeftOutNote();
                file.Write(bytes, 0, count);
                fileBytes += count;
                if (fileBytes > MaxFileBytes && filePath is not null) StartNewFile(filePath);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException) { }
        }
    }

    // Under the gate, with a file open: whether the line leaves the margin free.
    private static bool HasRoom(int count)
    {
        if (filePath is null || KeepFreeBytes <= 0) return true;
        long now = Environment.TickCount64;
        if (room < count || now - roomCheckedAt >= 1000)
        {
            roomCheckedAt = now;
            room = OutsideFile.FreeBytes(filePath) is long free ? free - KeepFreeBytes : long.MaxValue;
        }
        if (room < count) return false;
        room -= count;
        return true;
    }

    // Rare (a disk that had filled up): its own small line, not the kept buffers the line being written is in.
    private static void WriteLeftOutNote()
    {
        string note = DateTime.Now.ToString(Stamp, System.Globalization.CultureInfo.InvariantCulture)
            + $"[warning] {leftOut} log lines were left out while the disk was nearly full (its last {KeepFreeBytes / 1024} kB are kept for the profile)\n";
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(note);
        if (!HasRoom(bytes.Length)) return;
        leftOut = 0;
        file!.Write(bytes, 0, bytes.Length);
        fileBytes += bytes.Length;
    }

    private const string Stamp = "yyyy-MM-dd HH:mm:ss.fff ";
    // Usual lines are put together in kept buffers of this size; a rare longer one (a stack
    // trace) gets its own, so the kept ones stay small.
    private const int KeptChars = 4096;
    private const int KeptBytes = 3 * KeptChars + 3;

    // "yyyy-MM-dd HH:mm:ss.fff " + prefix + text + "\n"; returns its length and where the prefix starts.
    private static int Compose(string prefix, string text, out char[] chars, out int lineStart)
    {
        int length = Stamp.Length + prefix.Length + text.Length + 1;
        chars = length <= lineChars.Length ? lineChars : length <= KeptChars ? lineChars = new char[KeptChars] : new char[length];
        DateTime.Now.TryFormat(chars, out lineStart, Stamp, System.Globalization.CultureInfo.InvariantCulture);
        int n = lineStart;
        prefix.CopyTo(0, chars, n, prefix.Length);
        n += prefix.Length;
        text.CopyTo(0, chars, n, text.Length);
        n += text.Length;
        chars[n++] = '\n';
        return n;
    }

    /// <summary>
    /// One entry, one line: control characters (C0, DEL, C1, the Unicode line and paragraph
    /// separators) are written as escapes, so a value holding a line feed cannot forge a line
    /// and a terminal escape cannot act. Several-line texts (stack traces) stay on one line.
    /// </summary>
    internal static string Escaped(string line)
    {
        int i = 0;
        while (i < line.Length && !NeedsEscape(line[i])) i++;
        if (i == line.Length) return line;
        var sb = new System.Text.StringBuilder(line.Length + 16);
        sb.Append(line, 0, i);
        for (; i < line.Length; i++)
        {
            char c = line[i];
            if (!NeedsEscape(c)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => c < ' ' || (c >= '\u007F' && c <= '\u009F') || c == '\u2028' || c == '\u2029';

    // The running game keeps its log under the limit too: the full one becomes the old one.
    private static void StartNewFile(string path)
    {
        CloseQuietly();
        try { OutsideFile.MoveOver(path, path + ".old"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _ = OpenFile(path);
    }

    /// <summary>The most recent lines, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Recent() => Tail.ToArray();

    public static bool Contains(string message) => Tail.Any(e => e.Message == message);

    public static int Count(string message) => Tail.Count(e => e.Message == message);

    public static void ClearRecent()
    {
        while (Tail.TryDequeue(out _)) { }
    }
}

/// <summary>The most recent log lines, bounded.</summary>
internal sealed class LogTail
{
    private const int Limit = 2000;
    public readonly ConcurrentQueue<LogEntry> Entries = new();

    public void Add(LogEntry e)
    {
        Entries.Enqueue(e);
        while (Entries.Count > Limit && Entries.TryDequeue(out _)) { }
    }
}
