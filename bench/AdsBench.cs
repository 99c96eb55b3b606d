using System.Diagnostics;
using Engine;
using Halvorn;

namespace Bench;

/// <summary>
/// The advertising code at rest (the layer's queue, the facade, its three managers and both local
/// networks, every format loaded, nothing on screen): time and bytes per frame against the same
/// runtime without them. Then one rewarded video from the request to the reward: bytes at the
/// request, while it plays, and at the close.
/// </summary>
public sealed class AdsBench : IBenchmark
{
    public string Name => "Ads";

    const int Frames = 20_000;
    const float Step = 1f / 60f;

    public void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "halvorn-ads-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Application.PersistentDataPath = dir;
        Log.ToConsole = false;
        try
        {
            Runtime.ResetAll();
            for (int i = 0; i < 100; i++) Runtime.Step(Step);
            var (bareMs, bareBytes) = Measure();

            StartLayer();
            var (idleMs, idleBytes) = Measure();
            Console.WriteLine($"  idle frame without the ad code: {bareMs * 1000:F2} µs, {bareBytes:F2} bytes");
            Console.WriteLine($"  idle frame with the ad code:    {idleMs * 1000:F2} µs, {idleBytes:F2} bytes (the ad code: {(idleMs - bareMs) * 1000:F2} µs)");

            for (int round = 0; round < 3; round++) Show(round);
        }
        finally
        {
            Log.ToConsole = true;
            Runtime.ResetAll();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static void StartLayer()
    {
        LocalAdNetwork.Initialise(AdNetworkSettings.Defaults());
        AdsManager.Init(new AdsManagerInitModule { settings = new AdsData() }, false);
        var facade = OstradaObject.Build();
        facade.runLaunch = false;
        Runtime.Step(Step);
        facade.initOstrada(1, 7, true);
        facade.enabelRVInterAds();
        Runtime.Step(Step);
        InterestitialsManager.Instance!.loadInterestitials();
        RVManager.Instance!.loadRewardedVideoAds();
        AdmobRVInter.Instance!.loadAdmobRVInter();
        for (int i = 0; i < 120; i++) Runtime.Step(Step);
    }

    static (double Ms, double Bytes) Measure()
    {
        // past tiered compilation first
        for (int i = 0; i < 5000; i++) Runtime.Step(Step);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++) Runtime.Step(Step);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / Frames;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)Frames;
        return (ms, bytes);
    }

    static void Show(int round)
    {
        bool rewarded = false;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        AdsManager.ShowRewardBasedVideo(r => rewarded = r, true);
        // the network opens it and reports the impression; the revenue total follows in the next frame
        Runtime.Step(Step);
        Runtime.Step(Step);
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        int playing = 0;
        var ad = LocalAdNetwork.Showing!;
        while (LocalAdNetwork.Showing == ad && ad.Remaining > 2 * Step)
        {
            Runtime.Step(Step);
            playing++;
        }
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600 && (LocalAdNetwork.Showing != null || !rewarded); i++) Runtime.Step(Step);
        long b3 = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"  rewarded video {round + 1}: request, open and impression {b1 - b0} bytes; {playing} frames playing {b2 - b1} bytes; reward, close, reload and result {b3 - b2} bytes; rewarded {rewarded}");
        for (int i = 0; i < 150; i++) Runtime.Step(Step);   // the next video loads
    }
}
