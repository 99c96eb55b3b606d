using System.Runtime.CompilerServices;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The one log of the process: console, an optional log file and any extra sinks (tests listen here).
/// Counts warnings and errors so hosts can fail a run that logged an error.
/// Writing a line never throws: a full disk or a closed console must not turn a log line into a crash,
/// least of all the line that reports a crash. A log file that fails is given up with one line on
/// standard error, and the lines it could not take are counted.
/// </summary>
public static class Log
{
    public delegate void Sink(LogLevel level, string message);

    static readonly object gate = new();
    static TextWriter? file;
    static string filePath = "";
    static int dropped;

    public static event Sink? Written;
    public static bool ToConsole { get; set; } = true;
    public static int WarningCount { get; private set; }
    public static int ErrorCount { get; private set; }
    /// <summary>Lines the log file or the console could not take since the last <see cref="ResetCounts"/>.</summary>
    public static int DroppedCount { get { lock (gate) return dropped; } }
    /// <summary>True while lines also go to a log file.</summary>
    public static bool IsFileOpen { get { lock (gate) return file != null; } }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    // an interpolated line is written from its characters; a string is made only for listeners
    public static void Info(ref LogMessage message) => Write(LogLevel.Info, ref message);
    public static void Warning(ref LogMessage message) => Write(LogLevel.Warning, ref message);
    public static void Error(ref LogMessage message) => Write(LogLevel.Error, ref message);

    static void Write(LogLevel level, ref LogMessage message)
    {
        try { Write(level, message.Text, null); }
        finally { message.Release(); }
    }

    public static void Exception(Exception e, string where) =>
        Write(LogLevel.Error, where + ": " + e.GetType().Name + ": " + e.Message + Environment.NewLine + e.StackTrace);

    public static void Write(LogLevel level, string message) => Write(level, message.AsSpan(), message);

    static void Write(LogLevel level, ReadOnlySpan<char> message, string? text)
    {
        lock (gate)
        {
            if (level == LogLevel.Warning) WarningCount++;
            else if (level == LogLevel.Error) ErrorCount++;
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
            // the line is put together in a buffer kept under the gate: the game logs a few lines a
            // second while it runs, and each would otherwise make three or four strings
            int stamp = 0;
            if (file != null && !DateTime.Now.TryFormat(StampSpace(), out stamp, "HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)) stamp = 0;
            var line = Compose(prefix, message, stamp);
            if (ToConsole)
            {
                try
                {
                    var w = level == LogLevel.Error ? Console.Error : Console.Out;
                    w.WriteLine(line.Slice(StampLength + 1));
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { dropped++; }
            }
            if (file != null)
            {
                try { file.WriteLine(line.Slice(StampLength - stamp)); }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { GiveUpFile(e); }
            }
        }
        var written = Written;
        try { written?.Invoke(level, text ?? message.ToString()); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { lock (gate) dropped++; }
    }

    // "HH:mm:ss.fff" and a space, right-aligned before the prefix so console and file share one buffer
    const int StampLength = 12;
    static char[] lineBuffer = new char[256];

    static Span<char> StampSpace() => lineBuffer.AsSpan(0, StampLength);

    // called under the gate, after the stamp was written at the start of the buffer
    static ReadOnlySpan<char> Compose(string prefix, ReadOnlySpan<char> message, int stamp)
    {
        int need = StampLength + 1 + prefix.Length + message.Length;
        if (need > lineBuffer.Length)
        {
            var grown = new char[Math.Max(need, lineBuffer.Length * 2)];
            lineBuffer.AsSpan(0, StampLength).CopyTo(grown);
            lineBuffer = grown;
        }
        var b = lineBuffer.AsSpan();
        // move the stamp (shorter only if the format failed) against the space before the prefix
        if (stamp > 0 && stamp < StampLength) b.Slice(0, stamp).CopyTo(b.Slice(StampLength - stamp));
        b[StampLength] = ' ';
        prefix.AsSpan().CopyTo(b.Slice(StampLength + 1));
        message.CopyTo(b.Slice(StampLength + 1 + prefix.Length));
        return b.Slice(0, need);
    }

    // called under the gate: the line that failed is the first one dropped
    static void GiveUpFile(Exception e)
    {
        dropped++;
        var broken = file;
        file = null;
        try { broken?.Dispose(); } catch (Exception) { /* it could not write; closing it may fail the same way */ }
        ToStandardError("[warn] the log file " + filePath + " cannot be written (" + e.Message + "); further lines go to the console only");
    }

    static void ToStandardError(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { dropped++; }
    }

    /// <summary>Also writes to a file (replaced each run). Failing to open it is only a warning.</summary>
    public static void OpenFile(string path)
    {
        TextWriter? opened = null;
        string? failure = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            opened = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = e.Message;
        }
        lock (gate)
        {
            CloseFileLocked();
            file = opened;
            filePath = path;
            if (failure != null) ToStandardError("[warn] could not open log file " + path + ": " + failure);
        }
    }

    /// <summary>Writes the log into <paramref name="writer"/> instead of a file (tests give it one that fails).</summary>
    internal static void OpenWriter(TextWriter writer, string name)
    {
        lock (gate)
        {
            CloseFileLocked();
            file = writer;
            filePath = name;
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            CloseFileLocked();
            if (dropped > 0) ToStandardError("[warn] " + dropped + " log line(s) could not be written");
        }
    }

    static void CloseFileLocked()
    {
        var old = file;
        file = null;
        // the last buffered lines may meet the same full disk
        try { old?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { dropped++; }
    }

    public static void ResetCounts()
    {
        lock (gate) { WarningCount = 0; ErrorCount = 0; dropped = 0; }
    }
}
