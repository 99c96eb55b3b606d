/*
 * Places a balloon vendor in the shipped level and steps the simulation to follow its sales, its
 * departure and its introduction by the camera. The Vendor helper builds the handler, spawns the
 * vendor and waits until it idles at its waiting point. Tests then either call SellBalloon with
 * bare transforms as buyers or send a real visitor to it. VipHandler keeps the current vendor in
 * static fields, which the tests read to see it arrive and go.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The balloon vendor: its stock, its sales to visitors, its money pile and its walk back.</summary>
public class BalloonVendorTests : ShippedGameFixture
{
    /// <summary>
    /// Steps at 60 frames a second and checks the condition before each frame, so a limit of 20 s
    /// allows at most 1200 steps. Running out of time is not reported, so callers must assert the
    /// condition afterwards.
    /// </summary>
    static void Until(Func<bool> done, float seconds)
    {
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames && !done(); i++) Runtime.Step(1f / 60f);
    }

    static BalloonVisitor Vendor(out VipHandler handler)
    {
        var level = PlayShippedBaked();
        var shop = level.Zones[0];
        // Automatic visitors are turned off so that no stray customer takes a balloon and upsets
        // the stock counts.
        foreach (var s in shop.visitorSpawners) s.DisableAutoSpawn();
        handler = new GameObject("Vip Handler").AddComponent<VipHandler>();
        handler.Transform.Position = shop.Transform.Position + new Vector3(-3f, 0f, -14f);
        handler.allWaitPos.Add(shop.waitPosBalloon[0]);
        // Calling this directly brings the vendor at once, without the long delay that the routine
        // tested further down goes through.
        handler.BalloonVisitorTimer();
        var vendor = VipHandler.balloonVisitor!;
        Assert.NotNull(vendor);
        Until(() => vendor.IsInIdleState, 20f);
        Assert.True(vendor.IsInIdleState, "the vendor reached its waiting point");
        return vendor;
    }

    static Transform Buyer(string name) => new GameObject(name).Transform;

    [Fact]
    public void A_vendor_with_three_holders_sells_three_balloons_and_leaves_half_a_second_after_the_last()
    {
        var vendor = Vendor(out _);
        Assert.Equal(3, vendor.balloonAvail.Count);
        var pile = vendor.moneyStackBehaviour!;
        // The amount is rounded for one balloon and multiplied afterwards, since each sale pays
        // separately. Rounding the total of three could give another figure.
        int reward = VisitorBehaviour.RoundedAmount(LevelController.ProfitMultiplier, ItemController.GetItem(Item.Type.Balloon)!.RewardAmount);
        int sold = 0;
        for (int i = 0; i < 3; i++)
        {
            var hand = Buyer("Hand " + i);
            vendor.SellBalloon(hand, () => sold++);
            // A sale takes time. Within 1.1 s the balloon has become a child of the hand and the
            // completion callback has run.
            StepSeconds(1.1f);
            Assert.Equal(i + 1, sold);
            Assert.Equal(1, hand.ChildCount);
        }
        Assert.False(vendor.BalloonAvailCheck());
        Assert.Equal(3 * reward, pile.CollectedMoney);
        // Selling out does not send the vendor away immediately. It is still there at this check
        // and is leaving after another 0.5 s.
        Assert.False(vendor.IsLeaving);
        StepSeconds(0.5f);
        Assert.True(vendor.IsLeaving);

        // a late buyer gets nothing, and its completion never runs
        bool late = false;
        vendor.SellBalloon(Buyer("Late"), () => late = true);
        // The wait is longer than the 1.1 s that was enough for the real sales, so a callback that
        // was merely slow would also be caught.
        StepSeconds(1.5f);
        Assert.False(late);

        Until(() => !vendor.GameObject.ActiveSelf, 30f);
        Assert.False(vendor.GameObject.ActiveSelf);
        Assert.Null(VipHandler.balloonVisitor);
        Assert.False(VipHandler.balloonVisitorSpawned);
    }

    [Fact]
    public void A_visitor_from_the_lobby_step_walks_to_an_idle_vendor_and_leaves_with_a_balloon()
    {
        var vendor = Vendor(out _);
        var shop = LevelController.CurrentLevel!.Zones[0];
        // a machine to send visitors to the lobby step at all
        var machine = shop.AutoMachine!;
        machine.PlaceCurrency(machine.PriceAmount);
        machine.OnPurchaseCompleted();
        StepSeconds(0.6f);
        Assert.NotEmpty(LevelController.UnlockedLobbyMachines);

        int bought = 0;
        // One visitor may leave without buying, so up to twelve are sent one after another, and
        // the loop ends at the first sale.
        for (int attempt = 0; attempt < 12 && bought == 0; attempt++)
        {
            var visitor = LevelController.SpawnVisitor()!;
            visitor.Initialise(shop.visitorSpawners[0], shop.visitorSpawners[0].Transform.Position, Quaternion.Identity, shop, shop.stallQueuePoints[0], SpawnerType.None, false);
            // Setting the state directly skips the stalls and the queue, so the visitor heads
            // straight for the step that can lead to the vendor.
            visitor.VisitorStateMachineController!.SetState(VisitorStateMachineController.State.GoingToLobbyMachine);
            Until(() => visitor.OneHandContainer!.ChildCount > 0 || visitor.VisitorStateMachineController == null
                || visitor.VisitorStateMachineController.CurrentState == VisitorStateMachineController.State.Leaving, 20f);
            // The wait above can end because the visitor is already leaving, so this gives a
            // balloon on its way time to reach the hand before it is counted.
            StepSeconds(1.2f);
            if (visitor.OneHandContainer!.ChildCount > 0) bought++;
        }
        Assert.Equal(1, bought);
        Assert.Equal(2, vendor.balloonAvail.Count);
    }

    [Fact]
    public void The_handler_brings_the_vendor_three_minutes_after_it_starts_and_shows_the_first_arrival_once()
    {
        var level = PlayShippedBaked();
        var shop = level.Zones[0];
        foreach (var s in shop.visitorSpawners) s.DisableAutoSpawn();
        var handler = new GameObject("Vip Handler").AddComponent<VipHandler>();
        handler.Transform.Position = shop.Transform.Position + new Vector3(-3f, 0f, -14f);
        handler.allWaitPos.Add(shop.waitPosBalloon[0]);
        Assert.True(handler.balloonGuyFirstTimeArrival);
        handler.StartRoutine(handler.SpawnBalloonGuyAfterDelay());
        // The flag is set as soon as the routine starts, although the vendor itself is null until
        // the delay has passed.
        Assert.True(VipHandler.balloonVisitorSpawned);
        // The checks bracket the delay: one second before its end there is no vendor, and 0.2 s
        // after it there is one.
        StepSeconds(VipHandler.balloonVisiMaxTimer - 1f);
        Assert.Null(VipHandler.balloonVisitor);
        StepSeconds(1.2f);
        Assert.NotNull(VipHandler.balloonVisitor);
        StepSeconds(5.2f);
        // the first arrival ever: the camera shows the vendor
        Assert.Same(VipHandler.balloonVisitor!.Transform, CameraController.GetCamera(CameraType.Tutorial)!.VirtualCamera!.LookAt);
        Assert.Equal(CameraType.Tutorial, CameraController.ActiveVirtualCamera!.CameraType);
        // The stored 1 records that the introduction has been shown, so the fact outlives this
        // run.
        Assert.Equal(1, Prefs.GetInt(VipHandler.FirstTimeArrivalSave, 0));
    }

    [Fact]
    public void Two_buyers_at_once_get_two_different_balloons()
    {
        var vendor = Vendor(out _);
        var first = Buyer("First");
        var second = Buyer("Second");
        vendor.SellBalloon(first, () => { });
        // No frame passes between the two calls, so the first sale must claim its balloon
        // immediately. If it waited until delivery, both buyers could be given the same one. Two
        // of three are sold, which leaves one.
        vendor.SellBalloon(second, () => { });
        StepSeconds(1.1f);
        Assert.Equal(1, first.ChildCount);
        Assert.Equal(1, second.ChildCount);
        Assert.NotSame(first.GetChild(0), second.GetChild(0));
        Assert.Single(vendor.balloonAvail);
    }
}
