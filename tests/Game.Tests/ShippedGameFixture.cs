using Engine;
using Halvorn;
using Halvorn.LevelSystem;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The shipped store for tests that play it: the level built from its data or the whole game booted in
/// the headless host, and buying a station outright.
/// </summary>
public abstract class ShippedGameFixture : SaveStoreFixture
{
    /// <summary>The shipped level, a few frames after it was built.</summary>
    internal static Level PlayShipped()
    {
        var level = GameSceneBuilder.Build(LevelFile.Load());
        StepSeconds(0.2f);
        return level;
    }

    /// <summary>The shipped level once its floor is baked, so visitors and workers can walk.</summary>
    internal static Level PlayShippedBaked()
    {
        var level = PlayShipped();
        WaitForMesh();
        return level;
    }

    static void WaitForMesh()
    {
        for (int i = 0; i < 600 && !NavMeshController.IsNavMeshCalculated; i++) Runtime.Step(1f / 60f);
    }

    /// <summary>Pays a station's whole price at once and lets it pop in.</summary>
    internal static void Buy(IPurchaseObject target)
    {
        target.PlaceCurrency(target.PriceAmount - target.PlacedCurrencyAmount);
        target.OnPurchaseCompleted();
        StepSeconds(0.6f);
    }

    /// <summary>The shoe shop with its first stall open and no spawner sending anyone on its own.</summary>
    internal static Zone ShoeShopWithStall(bool waitForMesh = true)
    {
        var level = PlayShipped();
        if (waitForMesh) WaitForMesh();
        var shop = level.Zones[0];
        var stall = shop.storeStallBehaviours[0];
        if (!stall.IsOpened) Buy(stall);
        foreach (var spawner in shop.visitorSpawners) spawner.DisableAutoSpawn();
        return shop;
    }

    /// <summary>The whole game started in the headless host, past loading and with the floor baked.</summary>
    internal static HeadlessHost BootGame()
    {
        GameEntry.Boot();
        var host = new HeadlessHost();
        Assert.True(host.RunUntil(() => GameLoadingController.IsReadyToHide, maxSeconds: 10));
        // the floor is baked on a worker thread: give it real time, as a window would
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!NavMeshController.IsNavMeshCalculated && clock.Elapsed.TotalSeconds < 20)
        {
            host.StepFrame();
            Thread.Sleep(1);
        }
        Assert.True(NavMeshController.IsNavMeshCalculated, "the floor is baked");
        host.RunSeconds(0.5);
        return host;
    }
}
