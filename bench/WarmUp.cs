using System.Diagnostics;

namespace Bench;

/// <summary>
/// Runs a benchmark's step until it has run both a number of times and for some seconds of real time:
/// the runtime compiles a method quickly first and optimises it only after it has been called often
/// and a moment has passed, so a warm-up of a few hundred fast frames measures the quick code.
/// </summary>
public static class WarmUp
{
    public const double MinWallSeconds = 4;

    public static void Run(Action step, int minSteps, double minWallSeconds = MinWallSeconds)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < minSteps || clock.Elapsed.TotalSeconds < minWallSeconds; i++) step();
    }
}
