using System.Diagnostics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;
using Engine.Testing;

namespace Bench;

/// <summary>
/// The whole store run for hours of game time, stepped as fast as it runs: every zone and station
/// bought, every cashier and worker hired. Watches every open product line and fails (exit code 1 from
/// the bench program) when one sells nothing for <see cref="DeadLineSeconds"/> of game time.
/// LONG_RUN_HOURS sets the game time (default 4).
/// </summary>
public sealed class LongRunBench : IBenchmark
{
    public string Name => "LongRun";

    public const double DeadLineSeconds = 600;
    static readonly double Hours =
        double.TryParse(Environment.GetEnvironmentVariable("LONG_RUN_HOURS"), System.Globalization.CultureInfo.InvariantCulture, out var h) ? h : 4;

    public void Run()
    {
        using var store = new BenchStore("longrun", quiet: true, headless: true);
        var warnings = new List<string>();
        void Record(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning) lock (warnings) warnings.Add(level + " " + message);
        }
        Log.Written += Record;
        // the same figures on every run: no wall-clock path budget, bakes land in a fixed frame
        Application.IsRepeatable = true;
        try
        {
            Rand.Seed(2025);
            LongRun.PastTheTutorial();
            var level = GameSceneBuilder.Build(LevelFile.Load());
            var host = new HeadlessHost();
            var run = LongRun.Start(level, host);
            var clock = Stopwatch.StartNew();
            var report = run.Watch(Hours * 3600, DeadLineSeconds);
            double wall = clock.Elapsed.TotalSeconds;
            Console.WriteLine($"  {level.Zones.Length} zones, {run.Lines.Count} lines, {run.Hired} workers and {run.Cashiers} cashiers hired; {Hours:0.##} game hours in {wall:F0} s ({Hours * 3600 / wall:F0}x real time)");
            foreach (var line in run.Lines)
                Console.WriteLine($"    {line.Name,-28} sold {line.Sold,6}  longest gap {line.LongestGap,6:F0} s");
            lock (warnings)
            {
                Console.WriteLine($"  {warnings.Count} warning or error lines");
                for (int i = 0; i < warnings.Count && i < 20; i++) Console.WriteLine("    " + warnings[i]);
            }
            if (report.Count > 0)
            {
                foreach (var r in report) Console.WriteLine("  DEAD " + r);
                Console.WriteLine("  FAILED: " + report.Count + " line(s) sold nothing for " + DeadLineSeconds + " s");
                Environment.ExitCode = 1;
            }
            else Console.WriteLine("  every open line sold within every " + DeadLineSeconds + " s");
        }
        finally
        {
            Application.IsRepeatable = false;
            Log.Written -= Record;
        }
    }
}
