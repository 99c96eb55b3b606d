/*
 * Times one call at a time and prints its median, 99th percentile and allocated bytes. Run resets
 * the engine, points the data path at a temporary folder, then hands Measure three lambdas in
 * turn. The finally block resets the engine again and removes the folder.
 */
using System.Diagnostics;
using Engine;
using Halvorn;

namespace Bench;

/// <summary>
/// The cost on the main thread of sending one analytics event: the record handed to the event file
/// (the file itself is written on a pool thread), alone and through the analytics service with its
/// log line, and the bytes each call allocates.
/// </summary>
public sealed class AnalyticsBench : IBenchmark
{
    public string Name => "Analytics";

    const int Calls = 20_000;

    public void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "halvorn-analytics-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Application.PersistentDataPath = dir;
        Log.ToConsole = false;
        try
        {
            Runtime.ResetAll();
            AnalyticsEventFile.MaxBytes = 4 * 1024 * 1024;
            var fb = FirebaseManager.Instance;
            fb._FirebaseOkToUse = true;
            var paramsOnce = new[] { AnalyticsParameter.Of("Level", 3L) };

            Measure("record with one parameter (AnalyticsEventFile.Append)", () => AnalyticsEventFile.Append(AnalyticsEvent.Analytics, "Level_Reached", AnalyticsParameter.Of("Level", 3L)));
            Measure("plain event through the service, its log line on", () => fb.logEvent("Zone_1_Start"));
            // Opened only for the third measurement, so its difference from the second is the cost
            // of the log file.
            Log.OpenFile(Path.Combine(dir, "log.txt"));
            Measure("plain event through the service, log file open", () => fb.logEvent("Zone_1_Start"));
            Log.CloseFile();
            AnalyticsEventFile.Flush(TimeSpan.FromSeconds(30));
        }
        finally
        {
            Log.ToConsole = true;
            Runtime.ResetAll();
            // A file still in use leaves the folder behind instead of failing the benchmark.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static void Measure(string what, Action call)
    {
        // Untimed calls warm the code up, and the flush after them keeps their backlog out of the
        // timed calls.
        for (int i = 0; i < 2000; i++) call();
        AnalyticsEventFile.Flush(TimeSpan.FromSeconds(30));
        var times = new double[Calls];
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Calls; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            call();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)Calls;
        AnalyticsEventFile.Flush(TimeSpan.FromSeconds(30));
        Array.Sort(times);
        // On the sorted array of 20,000 samples the median is index 10,000 and p99 is index
        // 19,800.
        Console.WriteLine($"  {what}: median {times[Calls / 2]:F2} µs, p99 {times[Calls * 99 / 100]:F2} µs, {bytes:F0} bytes a call");
    }
}
