/*
 * Builds one seeded level, bakes it repeatedly, then uses the last bake for two further
 * measurements: single path queries and a crowd of agents. Run keeps this order because the
 * queries need the baked floor and the agents reuse the points sampled for the queries. The first
 * rounds of each stage are left out of its figures, which are printed but not checked against
 * their targets.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>A 120 x 120 level with 300 obstacles: baking, path queries and 300 walking agents.</summary>
public sealed class NavBench : IBenchmark
{
    public string Name => "Navigation (120 x 120 level, 300 obstacles)";

    static NavMeshSurface BuildLevel()
    {
        // floor in 4 x 4 tiles, as levels are laid out in zones
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 4; z++)
            {
                var tile = new GameObject("Floor " + x + "," + z);
                // Centres fall at -45, -15, 15 and 45, so the 30-wide tiles meet edge to edge and
                // cover -60 to 60; the top of each 1-high tile lies at y = 0.
                tile.Transform.Position = new Vector3(-45f + x * 30f, -0.5f, -45f + z * 30f);
                tile.AddComponent<NavMeshSource>().Size = new Vector3(30f, 1f, 30f);
            }
        // Seeded before the first draw so the obstacles repeat from run to run. The order of the
        // draws matters too: one more draw would shift every later obstacle.
        Rand.Seed(5);
        for (int i = 0; i < 300; i++)
        {
            var o = new GameObject("Obstacle " + i);
            o.Transform.Position = new Vector3(Rand.Range(-58f, 58f), 1f, Rand.Range(-58f, 58f));
            if (i % 3 == 0) o.Transform.Rotation = MathUtil.FromEuler(0f, Rand.Range(0f, 90f), 0f);
            if (i % 5 == 0) o.AddComponent<CapsuleCollider>().Radius = Rand.Range(0.4f, 1.2f);
            else o.AddComponent<BoxCollider>().Size = new Vector3(Rand.Range(1f, 4f), 2f, Rand.Range(1f, 4f));
        }
        var surface = new GameObject("Level").AddComponent<NavMeshSurface>();
        surface.AgentRadius = 0.4f;
        return surface;
    }

    /// <summary>
    /// Multiplying by 1000.0 first turns the ticks into a double, so short spans keep their
    /// fraction.
    /// </summary>
    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public void Run()
    {
        var surface = BuildLevel();

        // ---- bake ----
        var bakeMs = new List<double>();
        var wallMs = new List<double>();
        var startMs = new List<double>();
        for (int i = 0; i < 12; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var op = surface.BuildAsync();
            long t1 = Stopwatch.GetTimestamp();
            // Steps the engine while the worker bakes, so the request-to-in-use time also holds
            // the frames run while waiting.
            while (!op.IsDone) { Thread.Sleep(0); Runtime.Step(1f / 60f); }
            long t2 = Stopwatch.GetTimestamp();
            if (i < 2) continue; // warm-up
            startMs.Add(Ms(t1 - t0));
            bakeMs.Add(op.Data!.BakeMilliseconds);
            wallMs.Add(Ms(t2 - t0));
        }
        var data = surface.Data!;
        Console.WriteLine($"  baked {data.WalkableCellCount} walkable cells into {data.RectangleCount} rectangles");
        Console.WriteLine($"  bake on the worker: median {Median(bakeMs):F2} ms, max {bakeMs.Max():F2} ms (target <= 50 ms)");
        Console.WriteLine($"  main thread to start it (reading the level): median {Median(startMs):F3} ms; request to in use: median {Median(wallMs):F2} ms");

        // ---- path queries ----
        var path = new NavMeshPath();
        var pts = new List<Vector3>();
        // Points that miss the floor are dropped and drawn again, so the loop ends only when 4000
        // walkable ones are found.
        while (pts.Count < 4000)
            if (NavMesh.SamplePosition(new Vector3(Rand.Range(-59f, 59f), 0, Rand.Range(-59f, 59f)), out var hit, 0.01f)) pts.Add(hit.Position);
        // The two indices differ by 6i + 1, which is never a multiple of 3 while 3999 is, so no
        // warm-up query starts and ends at the same list entry.
        for (int i = 0; i < 6000; i++) NavMesh.CalculatePath(pts[i % 3999], pts[(i * 7 + 1) % 3999], path); // warm-up (tiered JIT)
        long qa0 = GC.GetAllocatedBytesForCurrentThread();
        // Pairs 0-1, 2-3 up to 3998-3999 use each point once. Allocation gets its own pass; the
        // timed pass below repeats the same pairs.
        for (int i = 0; i < 2000; i++) NavMesh.CalculatePath(pts[2 * i], pts[2 * i + 1], path);
        Console.WriteLine($"  allocated per path query: {(GC.GetAllocatedBytesForCurrentThread() - qa0) / 2000.0:F1} bytes");
        var q = new double[2000];
        int complete = 0;
        double corners = 0, expanded = 0;
        for (int i = 0; i < q.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            NavMesh.CalculatePath(pts[2 * i], pts[2 * i + 1], path);
            q[i] = Ms(Stopwatch.GetTimestamp() - t0) * 1000.0;
            if (path.Status == NavMeshPathStatus.Complete) complete++;
            corners += path.Corners.Count;
            expanded += NavMesh.LastExpanded;
        }
        Array.Sort(q);
        Console.WriteLine($"  path queries (random pairs): median {q[q.Length / 2]:F1} us, p95 {q[q.Length * 95 / 100]:F1} us, max {q[^1]:F1} us (target median <= 50 us); {complete} of {q.Length} complete, {corners / q.Length:F1} corners and {expanded / q.Length:F0} rectangles searched on average");

        // ---- 300 agents ----
        var agents = new NavMeshAgent[300];
        for (int i = 0; i < agents.Length; i++)
        {
            var go = new GameObject("Agent " + i);
            go.Transform.Position = pts[i];
            var a = go.AddComponent<NavMeshAgent>();
            a.Speed = 3.5f; a.StoppingDistance = 0.5f;
            agents[i] = a;
        }
        Runtime.Step(1f / 60f);
        // Points 0 to 299 are the agents' starts, so targets begin at 300 and wrap to 0 after
        // 3999. The counter itself does not wrap, which lets next - 300 count the walks ordered,
        // warm-up frames included.
        int next = 300;
        void Retarget()
        {
            foreach (var a in agents)
                if (!a.PathPending && (!a.HasPath || a.RemainingDistance <= a.StoppingDistance))
                    a.SetDestination(pts[next++ % pts.Count]);
        }
        for (int f = 0; f < 300; f++) { Retarget(); Runtime.Step(1f / 60f); }
        const int frames = 1200;
        var ft = new double[frames];
        long alloc = 0;
        for (int f = 0; f < frames; f++)
        {
            // Kept outside the measured span: the frame time holds the work left to Step but not
            // the SetDestination calls.
            Retarget();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Runtime.Step(1f / 60f);
            ft[f] = Ms(Stopwatch.GetTimestamp() - t0);
            alloc += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        int off = agents.Count(a => !NavMesh.IsWalkable(a.Transform.Position));
        double mean = ft.Average();
        Array.Sort(ft);
        Console.WriteLine($"  300 agents walking (new walks as they arrive, {next - 300} paths planned): mean {mean:F3} ms, median {ft[frames / 2]:F3} ms, p99 {ft[frames * 99 / 100]:F3} ms per frame (target <= 0.5 ms)");
        Console.WriteLine($"  agents off the walkable area: {off}; allocated {alloc / (double)frames:F1} bytes per frame");
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An even count gives the upper middle
    /// value: s[5], the sixth smallest, for the 10 bakes kept. An empty list would throw.
    /// </summary>
    static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
}
