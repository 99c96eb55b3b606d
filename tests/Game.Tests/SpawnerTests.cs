/*
 * Drives the first zone's visitor spawner and checks when it sends someone, how many, and when a
 * VIP comes. ShoeShopWithStall opens the stall and turns automatic spawning off, so a test either
 * spawns by hand, calling MyStall first each time, or starts the loop itself and steps game time.
 * The VIP counter and flag are static, shared by all spawners, while the spawn count belongs to
 * one spawner.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;
using Xunit;

namespace Game.Tests;

/// <summary>When and whom the spawner sends into the store.</summary>
public class SpawnerTests : ShippedGameFixture
{
    [Fact]
    public void The_twenty_first_spawn_is_a_vip_and_spawns_during_its_visit_are_not_counted()
    {
        var shop = ShoeShopWithStall();
        var spawner = shop.visitorSpawners[0];
        var kinds = new List<bool>();
        for (int i = 0; i < 21; i++)
        {
            spawner.MyStall();
            kinds.Add(spawner.SpawnRandomVisitorSelfService()!.IsVIP);
        }
        Assert.Equal(20, kinds.Count(k => !k));
        Assert.True(kinds[20]);
        Assert.True(VisitorSpawner.isVipActivated);
        Assert.Equal(0, VisitorSpawner.countTillVIP);

        // These 25 exceed the 20 that would bring the next VIP, yet the counter stays at 0 while
        // one is visiting.
        for (int i = 0; i < 25; i++)
        {
            spawner.MyStall();
            Assert.False(spawner.SpawnRandomVisitorSelfService()!.IsVIP);
        }
        Assert.Equal(0, VisitorSpawner.countTillVIP);

        var vip = spawner.SpawnedVisitors.First(v => v.IsVIP);
        // The VIP's departure is reported by hand instead of playing out its visit.
        spawner.OnVisitorDisabled(vip);
        Assert.False(VisitorSpawner.isVipActivated);
        Assert.False(spawner.VipInZone);
        // 21 + 25 = 46 were spawned, and the departed VIP is taken off.
        Assert.Equal(45, spawner.SpawnedVisitorsCount);
        // Counting begins again from zero: 20 ordinary visitors, then a VIP.
        for (int i = 0; i < 20; i++) { spawner.MyStall(); Assert.False(spawner.SpawnRandomVisitorSelfService()!.IsVIP); }
        spawner.MyStall();
        Assert.True(spawner.SpawnRandomVisitorSelfService()!.IsVIP);
    }

    [Fact]
    public void Only_the_first_start_takes_effect()
    {
        var shop = ShoeShopWithStall();
        var spawner = shop.visitorSpawners[0];
        spawner.DisableAutoSpawn();
        spawner.StartAutoSpawn(3f, false);
        StepSeconds(1f);
        // One second into the 3 s delay, this start without delay is ignored. Nobody has come at
        // 2.5 s, the first visitor is there by 3.2 s and the second by 5.2 s.
        spawner.StartAutoSpawn(0f, false);
        StepSeconds(1.5f);
        Assert.Equal(0, spawner.SpawnedVisitorsCount);
        StepSeconds(0.7f);
        Assert.Equal(1, spawner.SpawnedVisitorsCount);
        StepSeconds(2f);
        Assert.Equal(2, spawner.SpawnedVisitorsCount);
    }

    [Fact]
    public void Stopping_cancels_a_pending_start_and_the_spawner_can_start_again()
    {
        var shop = ShoeShopWithStall();
        var spawner = shop.visitorSpawners[0];
        spawner.DisableAutoSpawn();
        spawner.StartAutoSpawn(1f, false);
        spawner.DisableAutoSpawn();
        // Three seconds is well past the cancelled 1 s delay, so a start that survived would show.
        StepSeconds(3f);
        Assert.Equal(0, spawner.SpawnedVisitorsCount);
        Assert.False(spawner.IsSpawning);
        spawner.StartAutoSpawn(0f, false);
        StepSeconds(0.1f);
        Assert.Equal(1, spawner.SpawnedVisitorsCount);
    }

    [Fact]
    public void Nobody_is_spawned_before_the_navigation_mesh_is_built()
    {
        var shop = ShoeShopWithStall();
        // The mesh is dropped after the shop is ready. The refused spawn returns null and must not
        // move the VIP counter either.
        NavMeshController.Reset();
        var spawner = shop.visitorSpawners[0];
        spawner.MyStall();
        Assert.Null(spawner.SpawnRandomVisitorSelfService());
        Assert.Equal(0, spawner.SpawnedVisitorsCount);
        Assert.Equal(0, VisitorSpawner.countTillVIP);
    }

    [Fact]
    public void The_tutorial_loop_fills_the_line_a_second_apart_and_ends_at_the_queue_size()
    {
        var shop = ShoeShopWithStall();
        var spawner = shop.visitorSpawners[0];
        spawner.DisableAutoSpawn();
        // The second argument selects the tutorial loop. Checks at 0.1, 1.1 and 2.1 s find 1, 2
        // and 3 visitors, and 3 s more add none because the line is full.
        spawner.StartAutoSpawn(0f, true);
        StepSeconds(0.1f);
        Assert.Equal(1, spawner.SpawnedVisitorsCount);
        StepSeconds(1f);
        Assert.Equal(2, spawner.SpawnedVisitorsCount);
        StepSeconds(1f);
        Assert.Equal(3, spawner.SpawnedVisitorsCount);
        StepSeconds(3f);
        Assert.Equal(3, spawner.SpawnedVisitorsCount);
        Assert.Equal(3, shop.stallQueuePoints[0].QueueSize());
        Assert.False(spawner.IsSpawning);

        // The loop ended by itself, so a new start is accepted here, unlike one made while another
        // is pending.
        spawner.StartAutoSpawn(0f, false);
        StepSeconds(0.1f);
        Assert.True(spawner.IsSpawning);
    }

    [Fact]
    public void A_full_line_gets_nobody_at_its_turn()
    {
        var shop = ShoeShopWithStall();
        var spawner = shop.visitorSpawners[0];
        spawner.DisableAutoSpawn();
        spawner.StartAutoSpawn(0f, false);
        // Time for several more turns than the three that fill the line; the extra turns must add
        // nobody.
        StepSeconds(12f);
        Assert.Equal(shop.stallQueuePoints[0].maxQueueSize, shop.stallQueuePoints[0].QueueSize());
        Assert.Equal(3, spawner.SpawnedVisitorsCount);
    }

    [Fact]
    public void The_first_vip_on_a_device_gets_the_camera_once_and_the_device_remembers()
    {
        var shop = ShoeShopWithStall();
        var spawner = shop.visitorSpawners[0];
        var tutorialCamera = CameraController.GetCamera(Halvorn.CameraType.Tutorial)!.VirtualCamera!;
        // Initialise reads whether this device has seen a VIP, so it is called again at the end to
        // pick up the stored mark.
        spawner.Initialise(shop);
        Assert.True(VisitorSpawner.IsVipArrivingFirstTime());
        // Setting the counter to its limit makes the next visitor a VIP without spawning twenty
        // others.
        VisitorSpawner.countTillVIP = VisitorSpawner.COUNT_TILL_VIP;
        spawner.MyStall();
        var vip = spawner.SpawnRandomVisitorSelfService()!;
        Assert.True(vip.IsVIP);
        // The camera turns to the VIP about 5 s after the spawn: not yet at 4.9 s, done at 5.1 s.
        StepSeconds(4.9f);
        Assert.NotSame(vip.Transform, tutorialCamera.LookAt);
        StepSeconds(0.2f);
        Assert.Same(vip.Transform, tutorialCamera.LookAt);
        Assert.Same(CameraController.GetCamera(Halvorn.CameraType.Tutorial), CameraController.ActiveVirtualCamera);
        Assert.Equal(1, Prefs.GetInt(VisitorSpawner.VipFirstTimeArrival, 0));
        spawner.Initialise(shop);
        Assert.False(VisitorSpawner.IsVipArrivingFirstTime());
    }

    [Fact]
    public void Without_a_tutorial_a_zone_starts_spawning_once_its_first_stall_is_open()
    {
        var level = GameSceneBuilder.Build(LevelFile.Load());
        StepSeconds(0.2f);
        // At most 600 steps of 1/60 s, which is 10 s of game time.
        for (int i = 0; i < 600 && !NavMeshController.IsNavMeshCalculated; i++) Runtime.Step(1f / 60f);
        Assert.True(NavMeshController.IsNavMeshCalculated, "the floor is baked within 10 s");
        var shop = level.Zones[0];
        var spawner = shop.visitorSpawners[0];
        StepSeconds(5f);
        Assert.Equal(0, spawner.SpawnedVisitorsCount);
        var stall = shop.storeStallBehaviours[0];
        // Paid by hand because Buy would also step 0.6 s and shift the times below. Spawning is on
        // by 2.5 s, but the first visitor comes only between 2.5 and 4 s.
        stall.PlaceCurrency(stall.PriceAmount - stall.PlacedCurrencyAmount);
        stall.OnPurchaseCompleted();
        StepSeconds(2.5f);
        Assert.True(spawner.IsSpawning);
        Assert.Equal(0, spawner.SpawnedVisitorsCount);
        StepSeconds(1.5f);
        Assert.Equal(1, spawner.SpawnedVisitorsCount);
    }
}
