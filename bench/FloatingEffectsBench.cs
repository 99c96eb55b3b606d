using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Halvorn;

namespace Bench;

/// <summary>
/// A burst of 50 floating texts and 20 world effects (confetti and pillars) spawned in one frame, as
/// when a player collects every money stack at once while stations open. Measures that frame (the
/// spawn calls plus the frame step) and the bytes allocated over the burst and the seconds the texts
/// and effects live, once every pool is warm.
/// </summary>
public sealed class FloatingEffectsBench : IBenchmark
{
    public string Name => "FloatingTexts.Particles";

    const int Texts = 50, Effects = 20, Rounds = 40, LifeFrames = 240;

    static readonly string[] Amounts = { "+5", "+15", "+25", "+60", "+120" };

    public void Run()
    {
        Screen.SetSize(540, 960);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 21, -10);
        cam.Transform.LookAt(Vector3.Zero);

        var particles = new GameObject("Particles Controller").AddComponent<ParticlesController>();
        particles.particles = ParticleTemplates.Standard();
        particles.Initialise();
        var texts = new GameObject("Floating Text Controller").AddComponent<FloatingTextController>();
        texts.floatingTextCases = FloatingTextTemplates.Standard();
        texts.Inititalise();
        int confetti = ParticlesController.GetHash(ParticleTemplates.CONFETTI);
        int pillar = ParticlesController.GetHash(ParticleTemplates.MACHINE_UPGRADE);

        // warm: every pool grows to the burst's size, tiered compilation settles
        for (int r = 0; r < 30; r++) Round(confetti, pillar, null);

        var burst = new double[Rounds];
        var sw = new Stopwatch();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < Rounds; r++) burst[r] = Round(confetti, pillar, sw);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Array.Sort(burst);
        double median = burst[Rounds / 2], worst = burst[Rounds - 1];
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  burst of {0} texts + {1} effects: frame median {2:0.000} ms, worst {3:0.000} ms (target < 1 ms) {4}; {5} bytes allocated over {6} bursts and their lives (target 0) {7}",
            Texts, Effects, median, worst, median < 1.0 ? "OK" : "MISSED", allocated, Rounds, allocated == 0 ? "OK" : "MISSED"));
        Console.WriteLine("  pooled: " + FloatingTextController.PoolOf(FloatingTextStyle.Money)!.PooledObjects.Count + " money texts, "
            + FloatingTextController.PoolOf(FloatingTextStyle.Max)!.PooledObjects.Count + " max texts");
    }

    /// <summary>One burst frame (timed when a watch is given), then the frames until everything is back in its pool.</summary>
    static double Round(int confetti, int pillar, Stopwatch? sw)
    {
        sw?.Restart();
        for (int i = 0; i < Texts; i++)
        {
            var at = new Vector3(i % 10 - 5f, 6f, i / 10 - 2f);
            if (i % 5 == 4) FloatingTextController.SpawnFloatingText(FloatingTextStyle.Max, "MAX", at);
            else FloatingTextController.SpawnFloatingText(FloatingTextStyle.Money, Amounts[i % Amounts.Length], at);
        }
        for (int i = 0; i < Effects; i++)
            ParticlesController.PlayParticle(i % 4 == 3 ? pillar : confetti)?.SetPosition(new Vector3(i % 5 * 3f, 0f, i / 5 * 3f));
        Runtime.Step(1f / 60f);
        sw?.Stop();
        double ms = sw?.Elapsed.TotalMilliseconds ?? 0;
        for (int f = 0; f < LifeFrames; f++) Runtime.Step(1f / 60f);
        return ms;
    }
}
