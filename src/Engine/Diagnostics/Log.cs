namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The one log of the process: console, an optional log file and any extra sinks (tests listen here).
/// Counts warnings and errors so hosts can fail a run that logged an error.
/// </summary>
public static class Log
{
    public delegate void Sink(LogLevel level, string message);

    static readonly object gate = new();
    static StreamWriter? file;

    public static event Sink? Written;
    public static bool ToConsole { get; set; } = true;
    public static int WarningCount { get; private set; }
    public static int ErrorCount { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string where) =>
        Write(LogLevel.Error, where + ": " + e.GetType().Name + ": " + e.Message + Environment.NewLine + e.StackTrace);

    public static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (level == LogLevel.Warning) WarningCount++;
            else if (level == LogLevel.Error) ErrorCount++;
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
            if (ToConsole)
            {
                var w = level == LogLevel.Error ? Console.Error : Console.Out;
                w.WriteLine(prefix + message);
            }
            file?.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff") + " " + prefix + message);
        }
        Written?.Invoke(level, message);
    }

    /// <summary>Also writes to a file (replaced each run). Failing to open it is only a warning.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            try
            {
                file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(path, append: false) { AutoFlush = true };
            }
            catch (Exception e)
            {
                file = null;
                Console.Error.WriteLine("[warn] could not open log file " + path + ": " + e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }

    public static void ResetCounts()
    {
        lock (gate) { WarningCount = 0; ErrorCount = 0; }
    }
}
