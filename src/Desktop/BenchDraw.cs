/*
 * Measures drawing speed by running the real window host and timing it from a per-frame callback.
 * Run passes Host.Run a scene builder and that callback, which lets a warm-up pass, starts a
 * stopwatch, then adds up frame intervals and host timings until the requested seconds are over
 * and it asks the runtime to quit. Only after Host.Run returns are the totals printed and turned
 * into an exit code. Build fills the label arrays the callback draws; in store mode MakeBusy must
 * first report true.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// <c>--bench-draw [SECONDS]</c>: the window at 540x960 drawing 2,000 shapes and 200 texts, uncapped,
/// then one line with the frame rate. Shapes turn every frame so nothing can be cached between frames.
/// With <c>--bench-store</c> it draws the shipped store instead, every station bought, every worker and
/// cashier hired, visitors coming, with its interface, at the game's own 60 fps cap, and the timing
/// starts once the store is busy.
/// </summary>
public static class BenchDraw
{
    /// <summary>
    /// Counts the floor too, so Build makes one spinning shape fewer.
    /// </summary>
    public const int Shapes = 2000;
    public const int Texts = 200;

    sealed class Spinner : Component
    {
        /// <summary>
        /// Scaled by the frame's delta, so the turning speed stays the same however fast the
        /// uncapped loop runs.
        /// </summary>
        protected internal override void Update() => Transform.Rotate(Vector3.UnitY, 45f * Time.DeltaTime);
    }

    /// <summary>
    /// Filled once in Build, so drawing the labels creates no strings that would count in the bytes
    /// per frame.
    /// </summary>
    static readonly string[] labels = new string[Texts];
    static readonly Vector2[] labelPositions = new Vector2[Texts];

    /// <summary>
    /// Returns the host's own exit code if it is not zero, without a report; otherwise 0 when the
    /// average reaches 60 fps and 1 when it does not.
    /// </summary>
    public static int Run(HostOptions options)
    {
        float seconds = options.BenchDraw;
        const float warmUp = 1f;
        var clock = new Stopwatch();
        int frames = 0;
        double worst = 0, last = 0;
        long allocStart = 0, allocEnd = 0;
        int slow = 0;
        double sumStep = 0, sumWorld = 0, sumUi = 0, sumPresent = 0;
        bool store = options.BenchStore;
        if (Environment.GetEnvironmentVariable("HALVORN_BENCH_NO_CULL") == "1") WorldDraw.CullOffScreen = false;
        // Negative means the store is not ready yet; after that it holds the time MakeBusy
        // succeeded, which also stops further calls to it.
        double busySince = -1;
        int exit = Host.Run(options, store ? DevKeys.Boot : Build, () =>
        {
            double now = Time.RealtimeSinceStartup;
            if (store)
            {
                if (busySince < 0)
                {
                    if (!MakeBusy()) return;
                    busySince = now;
                }
                // a few seconds for the crowd to come in and the code to settle
                if (now < busySince + warmUp + 4) return;
            }
            else
            {
                Application.TargetFrameRate = -1;
                for (int i = 0; i < Texts; i++) Fonts.DrawText(labels[i], labelPositions[i], 12f + (i % 3) * 3f, RColor.White);
                if (now < warmUp) return;
            }
            // The first call after the warm-up only sets the baselines and is not counted, so
            // every counted frame has a full interval behind it.
            if (!clock.IsRunning) { clock.Start(); last = 0; allocStart = GC.GetAllocatedBytesForCurrentThread(); return; }
            double t = clock.Elapsed.TotalSeconds;
            worst = Math.Max(worst, t - last);
            if (t - last > 1.0 / 60.0) slow++;
            var lt = Host.LastTimings;
            sumStep += lt.Step; sumWorld += lt.World; sumUi += lt.Ui; sumPresent += lt.Present;
            last = t;
            frames++;
            allocEnd = GC.GetAllocatedBytesForCurrentThread();
            if (t >= seconds) Runtime.Quit();
        });
        if (exit != 0) return exit;
        // Time of the last counted frame, not of the shutdown: 600 frames ending at 10.0 s give 60
        // fps.
        double elapsed = last;
        long allocated = allocEnd - allocStart;
        double fps = elapsed > 0 ? frames / elapsed : 0;
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "bench-draw: {0} at {2}x{3}: {4:0.0} fps average over {5:0.0} s, {9:0.0}% of frames over 16.7 ms, slowest {6:0.0} ms, {7} bytes allocated per frame{8}",
            store ? "the busy store (" + busyWorkers + " workers, " + busyCashiers + " cashiers, " + VisibleVisitors() + " visitors)" : Shapes + " shapes + " + Texts + " texts", Texts, Engine.Screen.Width, Engine.Screen.Height, fps, elapsed, worst * 1000, frames > 0 ? allocated / frames : 0,
            fps >= 60 ? " (holds 60 fps)" : " (BELOW 60 fps)", frames > 0 ? 100.0 * slow / frames : 0));
        if (frames > 0)
            Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "bench-draw: per frame {0:0.00} ms game step, {1:0.00} ms 3D pass, {2:0.00} ms texts, {3:0.00} ms present",
                sumStep / frames, sumWorld / frames, sumUi / frames, sumPresent / frames));
        return fps >= 60 ? 0 : 1;
    }

    static int busyWorkers, busyCashiers;
    /// <summary>
    /// 0 until everything is bought, then a count of calls.
    /// </summary>
    static int busyStep;

    // once the level stands and its floor is baked: buy everything, then (a second later) hire everyone
    static bool MakeBusy()
    {
        var level = LevelController.CurrentLevel;
        // False makes the callback try again next frame.
        if (level == null || !Halvorn.LevelSystem.NavMeshController.IsNavMeshCalculated) return false;
        if (busyStep == 0)
        {
            BusyStore.OpenEverything(level);
            busyStep = 1;
            return false;
        }
        // Counts from 1 after the purchase, so 59 calls wait and the 60th hires.
        if (busyStep++ < 60) return false;
        (busyWorkers, busyCashiers) = BusyStore.HireEveryone(level);
        return true;
    }

    static int VisibleVisitors()
    {
        var level = LevelController.CurrentLevel;
        int n = 0;
        if (level != null) foreach (var zone in level.Zones) foreach (var s in zone.visitorSpawners) n += s.SpawnedVisitorsCount;
        return n;
    }

    static void Build()
    {
        // Seeded before any Range call, so each run lays out the same scene; adding or reordering
        // calls changes it.
        Rand.Seed(7);
        var camera = new GameObject("Bench Camera").AddComponent<Engine.Camera>();
        camera.Transform.Position = new Vector3(0f, 34f, -30f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.FieldOfView = 60f;
        var floor = new GameObject("Floor").AddComponent<ShapeRenderer>();
        floor.Shape = Shape.Quad;
        floor.Size = new Vector3(80f, 1f, 80f);
        floor.Color = new Engine.Color(0.45f, 0.5f, 0.45f);
        var kinds = new[] { Shape.Box, Shape.Sphere, Shape.Cylinder, Shape.Capsule, Shape.Quad };
        for (int i = 0; i < Shapes - 1; i++)
        {
            var go = new GameObject("Shape " + i);
            go.Transform.Position = new Vector3(Rand.Range(-30f, 30f), Rand.Range(0.5f, 3f), Rand.Range(-25f, 35f));
            var s = go.AddComponent<ShapeRenderer>();
            s.Shape = kinds[i % kinds.Length];
            s.Size = new Vector3(Rand.Range(0.5f, 1.5f), Rand.Range(0.5f, 2f), Rand.Range(0.5f, 1.5f));
            // Every tenth shape is translucent; as kinds repeats every five, these are all boxes.
            s.Color = new Engine.Color(Rand.Range(0.2f, 1f), Rand.Range(0.2f, 1f), Rand.Range(0.2f, 1f), i % 10 == 0 ? 0.6f : 1f);
            go.AddComponent<Spinner>();
        }
        for (int i = 0; i < Texts; i++)
        {
            labels[i] = "Label " + i + ": $" + (i * 37 % 1000) + "G";
            // Four columns by fifty rows: label 199 lands at x 406, y 931.2, still inside 540x960.
            labelPositions[i] = new Vector2(10 + (i % 4) * 132, 10 + (i / 4) * 18.8f);
        }
    }
}
