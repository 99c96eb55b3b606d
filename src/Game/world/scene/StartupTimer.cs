using System.Diagnostics;
using Engine;

/// <summary>
/// Says in the log how long the game scene took from reading its data to the end of its first frame,
/// and where the time went, so a slow start can be seen in any player's log. Removes itself after that.
/// </summary>
public sealed class StartupTimer : Component
{
    long started, dataRead, built;

    internal static StartupTimer Begin(GameObject host)
    {
        var timer = host.AddComponent<StartupTimer>();
        timer.started = Stopwatch.GetTimestamp();
        return timer;
    }

    internal void DataRead() => dataRead = Stopwatch.GetTimestamp();
    internal void Built() => built = Stopwatch.GetTimestamp();

    protected override void LateUpdate()
    {
        long now = Stopwatch.GetTimestamp();
        double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;
        double sinceProcess = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "[Game start] level ready {0:0} ms from data to the end of the first frame (reading the level data {1:0} ms, building the scene {2:0} ms, starting it and its first frame {3:0} ms); {4:0} ms since the process started",
            Ms(started, now), Ms(started, dataRead), Ms(dataRead, built), Ms(built, now), sinceProcess));
        Enabled = false;
        GameObject.Destroy(GameObject);
    }
}
