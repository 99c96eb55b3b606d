using System.Diagnostics;
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;

namespace Bench;

/// <summary>
/// The player's walk in the real first level: one step against every solid of the store and the baked
/// floor (the per-frame movement), and whole frames with the stick held, both with the bytes they allocate.
/// </summary>
public sealed class PlayerBench : IBenchmark
{
    public string Name => "Player";

    sealed class HeldStick : FloatingJoystick
    {
        public void Hold(Vector2 deflection)
        {
            input = deflection;
            isJoysticActive = true;
        }
    }

    public void Run()
    {
        using var store = new BenchStore("player", headless: true);
        GameSceneBuilder.Build(LevelFile.Load());
        var clock = Stopwatch.StartNew();
        while ((!NavMeshController.IsNavMeshCalculated || PlayerBehavior.playerBehavior == null) && clock.Elapsed.TotalSeconds < 20)
        {
            Runtime.Step(1f / 60f);
            Thread.Sleep(1);
        }
        var player = PlayerBehavior.playerBehavior ?? throw new InvalidOperationException("no player in the level");
        Console.WriteLine($"  floor baked: {NavMeshController.IsNavMeshCalculated}, {Physics.ColliderCount} colliders live");

        // single steps, walking a square so it meets walls and stations
        var dirs = new[] { Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX };
        const int Steps = 20000;
        for (int i = 0; i < 2000; i++) player.Walk(dirs[(i / 120) % 4] * (5f / 60f));
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Steps; i++) player.Walk(dirs[(i / 120) % 4] * (5f / 60f));
        double stepUs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0 / Steps;
        long stepBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"  one walk step: {stepUs:F2} us, {stepBytes} bytes over {Steps} steps");

        // whole frames with the stick held
        var stick = new GameObject("Bench Stick").AddComponent<HeldStick>();
        player.Joystick = stick;
        stick.Hold(new Vector2(0.7f, 0.7f));
        const int Frames = 1200;
        // one lap first: the first visits of areas and stacks start their routines
        for (int i = 0; i < Frames; i++)
        {
            if (i % 90 == 0) stick.Hold(new Vector2(MathF.Cos(i * 0.7f), MathF.Sin(i * 0.7f)));
            Runtime.Step(1f / 60f);
        }
        var frame = new double[Frames];
        bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            if (i % 90 == 0) stick.Hold(new Vector2(MathF.Cos(i * 0.7f), MathF.Sin(i * 0.7f)));
            long f0 = Stopwatch.GetTimestamp();
            Runtime.Step(1f / 60f);
            frame[i] = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
        }
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(frame);
        Console.WriteLine($"  whole frame while walking (second lap): median {frame[Frames / 2]:F3} ms, p99 {frame[Frames * 99 / 100]:F3} ms, {frameBytes / Frames} bytes per frame (all systems)");
        // the same frames standing still, to tell the walk's share from the rest of the store
        stick.OnPointerUp(new PointerEventData());
        for (int i = 0; i < 60; i++) Runtime.Step(1f / 60f);
        bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) Runtime.Step(1f / 60f);
        Console.WriteLine($"  standing still: {(GC.GetAllocatedBytesForCurrentThread() - bytes0) / Frames} bytes per frame (all systems)");
        Console.WriteLine(stepUs < 100.0 ? "  OK" : "  OVER BUDGET");
    }
}
