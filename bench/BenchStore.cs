using Engine;
using Halvorn;

namespace Bench;

/// <summary>
/// One run of a store benchmark: a fresh engine over an empty data folder of its own (never the
/// player's), the project settings loaded. Disposing ends the run and removes the folder.
/// </summary>
public sealed class BenchStore : IDisposable
{
    readonly string dir;
    readonly bool quiet;
    readonly bool console;

    /// <param name="name">Names the folder, so two benchmarks never share one.</param>
    /// <param name="quiet">Keeps the game's log lines off the console while the run lasts.</param>
    /// <param name="headless">Tells the game it runs with no window.</param>
    public BenchStore(string name, bool quiet = false, bool headless = false)
    {
        dir = Path.Combine(Path.GetTempPath(), "halvorn-" + name + "-bench-" + Environment.ProcessId);
        this.quiet = quiet;
        console = Log.ToConsole;
        try
        {
            if (quiet) Log.ToConsole = false;
            Runtime.ResetAll();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            Directory.CreateDirectory(dir);
            Application.PersistentDataPath = dir;
            if (headless) Application.IsHeadless = true;
            ProjectInitSettings.Load();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (quiet) Log.ToConsole = console;
        Runtime.ResetAll();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
