/*
 * Times the engine's tween pass for one easing curve at a time and sets it beside a plain array
 * loop that does the same arithmetic. The private Run first times the starting of tweens on a
 * reset engine, then keeps the tweens of the last start round alive as the load for the measured
 * passes. The tween pass, the bare pass and the whole engine frame take turns within each round,
 * and all hand their values to the same callback. Limits are only printed next to the figures, so
 * exceeding one does not stop the run.
 */
using System.Diagnostics;
using Engine;
using Halvorn;

namespace Bench;

/// <summary>
/// 64,000 float tweens: one pass of the frame loop against a bare loop over structs that does the
/// same easing and callback, the allocations of a pass, and the cost of starting them all.
/// </summary>
public sealed class TweenBench : IBenchmark
{
    public string Name => "Tween";

    const int Count = 64_000;
    const float Step = 1f / 60f;

    /// <summary>
    /// Adding into a static gives the callback a lasting effect, so the interpolated values cannot
    /// be dropped as unused. The GC.KeepAlive at the end of a run reads it once more.
    /// </summary>
    static float sink;
    static void Sink(float value) => sink += value;

    struct BareCase
    {
        /// <summary>
        /// state is progress from 0 to 1, not seconds; BarePass raises it by Step / duration.
        /// </summary>
        public float startValue, resultValue, state, duration;
    }

    public void Run()
    {
        // a case's own easing first, then a cheap and a costly curve for scale
        Run(Ease.Type.Linear);
        Run(Ease.Type.QuadOut);
        Run(Ease.Type.SineInOut);
    }

    static void Run(Ease.Type easing)
    {
        TweenCaseFloat.TweenFloatCallback callback = Sink;
        var ease = Ease.GetFunction(easing);

        // the very first start of the process pays for compiling the code: timed on its own
        Runtime.ResetAll();
        Tween.Init(Count, 30, 0, false);
        long c0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < 1000; i++) Tween.DoFloat(0f, i, 1000f, callback).SetEasing(easing);
        double cold = Stopwatch.GetElapsedTime(c0).TotalMilliseconds;

        // starting: fresh engine each round, capacity raised as the designers would for this many
        var start = new double[15];
        for (int round = 0; round < start.Length; round++)
        {
            Runtime.ResetAll();
            Tween.Init(Count, 30, 0, false);
            // A pass of zero length before the clock starts keeps whatever the first pass after a
            // reset costs out of the start time.
            Tween.RunPass(TweenType.Update, 0f, 0f);
            long t0 = Stopwatch.GetTimestamp();
            // Durations run from 1000 s to about 1064 s. The warm-up and the measured rounds
            // advance the tweens by 600 steps of 1/60 s, about 10 s, so no case should end while
            // the passes are timed.
            for (int i = 0; i < Count; i++) Tween.DoFloat(0f, i, 1000f + i * 0.001f, callback).SetEasing(easing);
            start[round] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        Console.WriteLine("  start rounds: " + string.Join(" ", Array.ConvertAll(start, v => v.ToString("F1"))));
        var bare = new BareCase[Count];
        // Case i gets the start, result and duration of tween i, so both loops interpolate the
        // same values.
        for (int i = 0; i < Count; i++) bare[i] = new BareCase { startValue = 0f, resultValue = i, duration = 1000f + i * 0.001f };

        const int rounds = 200;
        var tweenMs = new double[rounds];
        var bareMs = new double[rounds];
        var frameMs = new double[rounds];
        long passBytes = 0, frameBytes = 0;
        for (int warm = 0; warm < 100; warm++)
        {
            Tween.RunPass(TweenType.Update, Step, Step);
            BarePass(bare, ease, callback);
            Runtime.Step(Step);
        }
        for (int r = 0; r < rounds; r++)
        {
            // The byte counter is read before the first timestamp and again after the second, so
            // reading it is not part of the timed span. It counts allocations of this thread
            // alone.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Tween.RunPass(TweenType.Update, Step, Step);
            long t1 = Stopwatch.GetTimestamp();
            passBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            tweenMs[r] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;

            // Timing the bare loop in the same round as the tween pass lets a slow spell of the
            // machine touch both medians, which steadies the ratio.
            t0 = Stopwatch.GetTimestamp();
            BarePass(bare, ease, callback);
            bareMs[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

            // the same pass as the game gets it: the host's turn in a whole engine frame
            a0 = GC.GetAllocatedBytesForCurrentThread();
            t0 = Stopwatch.GetTimestamp();
            Runtime.Step(Step);
            t1 = Stopwatch.GetTimestamp();
            frameBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            frameMs[r] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        }

        // With fewer than Count live cases the pass times would cover less work than the report
        // claims, so a shortfall is printed.
        if (Tween.GetActiveCount(TweenType.Update) != Count) Console.WriteLine("  !! cases finished early: " + Tween.GetActiveCount(TweenType.Update));
        double tweenMed = Median(tweenMs), bareMed = Median(bareMs);
        Console.WriteLine($"  easing {easing}, {Count:N0} float cases");
        Console.WriteLine($"  pass:       median {tweenMed:F3} ms, p90 {Percentile(tweenMs, 0.9):F3} ms  (limit 1 ms)");
        Console.WriteLine($"  bare loop:  median {bareMed:F3} ms, p90 {Percentile(bareMs, 0.9):F3} ms");
        Console.WriteLine($"  ratio:      {tweenMed / bareMed:F2}x  (limit 2.5x)");
        Console.WriteLine($"  whole frame (Runtime.Step): median {Median(frameMs):F3} ms");
        Console.WriteLine($"  allocated:  {passBytes / (double)rounds:F1} B per pass, {frameBytes / (double)rounds:F1} B per frame");
        Console.WriteLine($"  start {Count:N0}: median {Median(start):F2} ms, max {Max(start):F2} ms of {start.Length} rounds  (limit 15 ms); first 1,000 of the process {cold:F2} ms");
        Runtime.ResetAll();
        GC.KeepAlive(sink);
    }

    static void BarePass(BareCase[] cases, Ease.IEasingFunction ease, TweenCaseFloat.TweenFloatCallback callback)
    {
        for (int i = 0; i < cases.Length; i++)
        {
            // The ref is needed: BareCase is a struct, so a plain local would be a copy and the
            // progress written to state would be lost.
            ref var c = ref cases[i];
            c.state += Step / c.duration;
            // A case that reaches the end stays at 1 and still calls back on later passes, so the
            // work per pass stays the same.
            if (c.state >= 1f) c.state = 1f;
            callback(c.startValue + (c.resultValue - c.startValue) * ease.Interpolate(c.state));
        }
    }

    static double Median(double[] values) => Percentile(values, 0.5);

    /// <summary>
    /// Sorts a copy, so the caller's rounds keep their order, and picks the nearest position
    /// without interpolating. For 200 values, q 0.9 gives 0.9 * 199 = 179.1, so index 179; q 0.5
    /// gives 99.5, which Math.Round takes to the even 100. An empty array would index -1 and throw.
    /// </summary>
    static double Percentile(double[] values, double q)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[(int)Math.Min(copy.Length - 1, Math.Round(q * (copy.Length - 1)))];
    }

    static double Max(double[] values)
    {
        double m = double.MinValue;
        foreach (var v in values) m = Math.Max(m, v);
        return m;
    }
}
