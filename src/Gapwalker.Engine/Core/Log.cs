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
    private static StreamWriter? file;
    private static ConcurrentQueue<LogEntry> Tail => World.Current.LogTail.Entries;

    /// <summary>A log file larger than this at opening is moved to "NAME.old" and a new one begun.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Set false in tests that produce many lines, to keep the runner output small.</summary>
    public static bool EchoToStandardError { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Opens (appending) the log file; failure is reported on standard error only.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // Appending for ever would fill the disk: a big log is kept as the one previous log.
                var info = new FileInfo(path);
                if (info.Exists && info.Length > MaxFileBytes) File.Move(path, path + ".old", overwrite: true);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"[warning] cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    public static void Write(LogLevel level, string message)
    {
        World.Current.LogTail.Add(new LogEntry(level, message));
        if (!EchoToStandardError && file is null) return;
        string line = level switch
        {
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Error => "[error] " + message,
            _ => "[info] " + message,
        };
        lock (Gate)
        {
            if (EchoToStandardError) Console.Error.WriteLine(line);
            try { file?.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ") + line); }
            catch (IOException) { }
        }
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
