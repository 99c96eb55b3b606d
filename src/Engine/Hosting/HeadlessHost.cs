using System.Diagnostics;

namespace Engine;

/// <summary>
/// Runs the game without a window: fixed steps of <see cref="StepSeconds"/> through <see cref="Runtime.Step"/>.
/// Tests, benchmarks and <c>--headless</c> all drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public float StepSeconds { get; }
    /// <summary>Frames stepped by this host.</summary>
    public int Frames { get; private set; }
    /// <summary>Seconds stepped by this host (unscaled).</summary>
    public double Elapsed { get; private set; }

    public HeadlessHost(float stepSeconds = 1f / 60f)
    {
        if (!(stepSeconds > 0f) || !float.IsFinite(stepSeconds)) throw new ArgumentOutOfRangeException(nameof(stepSeconds));
        StepSeconds = stepSeconds;
    }

    FrameStats? stats;

    public void StepFrame()
    {
        stats?.FrameStart();
        Runtime.Step(StepSeconds);
        Frames++;
        Elapsed += StepSeconds;
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames && !Runtime.IsQuitting; i++) StepFrame();
    }

    /// <summary>Steps until <paramref name="seconds"/> more seconds have passed (or the game quits).</summary>
    public void RunSeconds(double seconds)
    {
        // count whole frames so a run of N seconds is the same number of frames every time
        long frames = (long)Math.Ceiling(seconds / StepSeconds - 1e-6);
        for (long i = 0; i < frames && !Runtime.IsQuitting; i++) StepFrame();
    }

    /// <summary>Steps until <paramref name="done"/> is true or <paramref name="maxSeconds"/> passed; true when it came true.</summary>
    public bool RunUntil(Func<bool> done, double maxSeconds = 60)
    {
        long frames = (long)Math.Ceiling(maxSeconds / StepSeconds);
        for (long i = 0; i < frames; i++)
        {
            if (done()) return true;
            if (Runtime.IsQuitting) return false;
            StepFrame();
        }
        return done();
    }

    /// <summary>Steps in real time (sleeping between frames) until the game quits: <c>--headless</c> without <c>--seconds</c>.</summary>
    public void RunRealTime()
    {
        var clock = Stopwatch.StartNew();
        double next = 0;
        while (!Runtime.IsQuitting)
        {
            StepFrame();
            next += StepSeconds;
            double wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -1) next = clock.Elapsed.TotalSeconds; // fell far behind: do not try to catch up
        }
    }

    /// <summary>
    /// The whole headless program: apply the flags, boot the game, run, quit (so the game saves),
    /// save preferences. Returns the process exit code.
    /// </summary>
    public static int Run(HostOptions options, Action boot)
    {
        options.Apply();
        Log.Info("Headless run, data folder " + Application.PersistentDataPath);
        boot();
        var host = new HeadlessHost();
        if (options.Stats) host.stats = new FrameStats();
        if (options.Seconds.HasValue) host.RunSeconds(options.Seconds.Value);
        else host.RunRealTime();
        if (host.stats != null) Log.Info(host.stats.Report());
        Runtime.Quit();
        Prefs.SaveIfChanged();
        Log.Info("Headless run ended after " + host.Frames + " frames (" + host.Elapsed.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " s)");
        return 0;
    }
}
