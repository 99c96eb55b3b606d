using Engine;

namespace Engine.Testing;

/// <summary>
/// A fresh game world for one test: resets the runtime, points the data folder at a new temporary
/// folder, records the log, and steps frames with a fixed time step. Dispose it at the end of the test
/// (or make it a field set in the test class constructor and dispose it in Dispose).
/// </summary>
public sealed class TestHost : IDisposable
{
    readonly List<(LogLevel Level, string Message)> logs = new();
    readonly bool consoleWas;

    public HeadlessHost Host { get; }
    /// <summary>This test's own data folder (deleted on Dispose).</summary>
    public string DataPath { get; }
    public IReadOnlyList<(LogLevel Level, string Message)> Logs => logs;

    public TestHost(float stepSeconds = 1f / 60f)
    {
        Runtime.ResetAll();
        Log.ResetCounts();
        consoleWas = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += Record;
        DataPath = Path.Combine(Path.GetTempPath(), "halvorn-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Application.PersistentDataPath = DataPath;
        Application.IsHeadless = true;
        Host = new HeadlessHost(stepSeconds);
    }

    void Record(LogLevel level, string message)
    {
        lock (logs) logs.Add((level, message));
    }

    public void Frame() => Host.StepFrame();
    public void Frames(int count) => Host.StepFrames(count);
    /// <summary>Steps whole frames until at least this many seconds passed.</summary>
    public void Seconds(double seconds) => Host.RunSeconds(seconds);
    /// <summary>Steps until the condition holds (at most <paramref name="maxSeconds"/>); true when it did.</summary>
    public bool Until(Func<bool> condition, double maxSeconds = 30) => Host.RunUntil(condition, maxSeconds);

    /// <summary>A new root object with one component.</summary>
    public T Add<T>(string name = "Object") where T : Component, new() => new GameObject(name).AddComponent<T>();

    public IEnumerable<string> Errors => Messages(LogLevel.Error);
    public IEnumerable<string> Warnings => Messages(LogLevel.Warning);

    IEnumerable<string> Messages(LogLevel level)
    {
        lock (logs)
        {
            var list = new List<string>();
            foreach (var l in logs) if (l.Level == level) list.Add(l.Message);
            return list;
        }
    }

    /// <summary>True when some log line of that level contains the text.</summary>
    public bool Logged(LogLevel level, string contains)
    {
        foreach (var m in Messages(level)) if (m.Contains(contains, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Dispose()
    {
        Runtime.ResetAll();
        Log.Written -= Record;
        Log.ToConsole = consoleWas;
        Application.IsHeadless = false;
        try { Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
