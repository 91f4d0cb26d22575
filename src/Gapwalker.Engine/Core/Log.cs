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
    private static readonly ConcurrentQueue<LogEntry> Tail = new();
    private const int TailLimit = 2000;
    private static StreamWriter? file;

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
        Tail.Enqueue(new LogEntry(level, message));
        while (Tail.Count > TailLimit && Tail.TryDequeue(out _)) { }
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
