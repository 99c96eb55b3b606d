/*
 * Holds the measuring loop that benchmarks share and two benchmarks of the engine's own overhead.
 * A benchmark fills the scene, calls FrameMeter.Measure to step the runtime at a fixed 1/60 s, and
 * passes the averages to Report. Both benchmarks here run two variants, with Runtime.ResetAll
 * between them so the first scene's objects don't count in the second.
 */
using System.Collections;
using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>Shared measuring loop: warm up, then time and count allocations over many frames.</summary>
static class FrameMeter
{
    /// <summary>
    /// Returns averages over the timed frames, so a single slow frame is spread out and not shown.
    /// The collection after the warm-up clears setup garbage before timing starts. Only allocations
    /// of the calling thread are counted, and frames must be above zero.
    /// </summary>
    public static (double msPerFrame, double bytesPerFrame) Measure(int warmupFrames, int frames)
    {
        for (int i = 0; i < warmupFrames; i++) Runtime.Step(1f / 60f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) Runtime.Step(1f / 60f);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds / frames, allocated / (double)frames);
    }

    /// <summary>
    /// Only prints the verdicts; a missed target stops nothing. The byte check is exact: 24 bytes
    /// over 5,000 frames is 0.0048, which prints as 0 yet still reads MISSED.
    /// </summary>
    public static void Report(string what, double ms, double bytes, double msTarget)
    {
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "  {0}: {1:0.0000} ms/frame (target <= {2} ms) {3}, {4:0.##} bytes allocated/frame (target 0) {5}",
            what, ms, msTarget, ms <= msTarget ? "OK" : "MISSED", bytes, bytes == 0 ? "OK" : "MISSED"));
    }
}

/// <summary>5,000 live components with Update, FixedUpdate and LateUpdate: the cost of the passes themselves.</summary>
public sealed class EngineComponentsBench : IBenchmark
{
    public string Name => "Engine.Components5000";

    /// <summary>
    /// Does next to nothing per call, so the time measured is mostly the engine's dispatch.
    /// </summary>
    sealed class Ticker : Component
    {
        public int Count;
        protected override void Update() => Count++;
    }

    sealed class FullTicker : Component
    {
        public int Count;
        protected override void FixedUpdate() => Count++;
        protected override void Update() => Count++;
        protected override void LateUpdate() => Count++;
    }

    public void Run()
    {
        // one object per component, as in a scene full of props
        for (int i = 0; i < 5000; i++) new GameObject("t" + i).AddComponent<Ticker>();
        var (ms, bytes) = FrameMeter.Measure(300, 5000);
        FrameMeter.Report("5,000 components with Update", ms, bytes, 0.3);

        Runtime.ResetAll();
        for (int i = 0; i < 5000; i++) new GameObject("f" + i).AddComponent<FullTicker>();
        (ms, bytes) = FrameMeter.Measure(300, 5000);
        FrameMeter.Report("5,000 components with FixedUpdate+Update+LateUpdate", ms, bytes, 0.3);
    }
}

/// <summary>1,000 routines waiting on seconds: the scheduler's cost per frame while they wait.</summary>
public sealed class EngineRoutinesBench : IBenchmark
{
    public string Name => "Engine.Routines1000";

    sealed class Host : Component
    {
        public int Ticks;
        /// <summary>
        /// Longer than the whole run: 5,300 frames at 1/60 s are about 88 s, so no routine resumes
        /// while being measured.
        /// </summary>
        static readonly WaitForSeconds Long = new(1000f);

        public IEnumerator WaitLong()
        {
            while (true) { yield return Long; Ticks++; }
        }

        /// <summary>
        /// The caller makes the wait once and the loop yields it again each time, so cycling
        /// creates no new wait objects.
        /// </summary>
        public IEnumerator Cycle(WaitForSeconds wait)
        {
            while (true) { yield return wait; Ticks++; }
        }
    }

    public void Run()
    {
        var hosts = new Host[100];
        for (int i = 0; i < hosts.Length; i++) hosts[i] = new GameObject("h" + i).AddComponent<Host>();
        // Spreads the routines evenly, ten to a host: host 0 gets i = 0, 100, 200 and so on up to
        // 900.
        for (int i = 0; i < 1000; i++) hosts[i % hosts.Length].StartRoutine(hosts[i % hosts.Length].WaitLong());
        var (ms, bytes) = FrameMeter.Measure(300, 5000);
        FrameMeter.Report("1,000 routines waiting on seconds", ms, bytes, 0.2);

        Runtime.ResetAll();
        // the same number, each resuming every 0.5 to 2 s with its own reused wait
        for (int i = 0; i < hosts.Length; i++) hosts[i] = new GameObject("h" + i).AddComponent<Host>();
        for (int i = 0; i < 1000; i++)
        {
            var h = hosts[i % hosts.Length];
            // i % 16 gives sixteen lengths, from 0.5 s at 0 to 2.0 s at 15, so the resumes are
            // spread over frames instead of all landing on one.
            h.StartRoutine(h.Cycle(new WaitForSeconds(0.5f + (i % 16) * 0.1f)));
        }
        (ms, bytes) = FrameMeter.Measure(300, 5000);
        FrameMeter.Report("1,000 routines resuming every 0.5-2 s", ms, bytes, 0.2);
    }
}
