/*
 * Takes a changing room through its whole cycle and checks when it may accept a visitor. OpenRoom
 * unlocks and buys the room, Visit makes the calls a visitor would make, and StepIn moves the
 * player across the threshold to start the cleaning. The tests then step time to either side of
 * the five-second visit and the four-second cleaning. The order matters: a visitor has to leave
 * before a cleaning can free the room.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>A changing room's round: free, occupied, dirty, cleaned by the player, free again.</summary>
public class ChangingRoomTests : SaveStoreFixture
{
    static ChangingRoomBehaviour OpenRoom(out Zone shop)
    {
        shop = CounterTests.PlayShipped().Zones[0];
        var room = shop.changingRooms[0];
        // the chain has reached the room: it is for sale
        room.Unlock();
        CounterTests.Buy(room);
        return room;
    }

    /// <summary>What a visitor does with a free room: takes it, and once inside draws the curtain for its five seconds.</summary>
    static void Visit(ChangingRoomBehaviour room)
    {
        Assert.True(room.CanHaveAVisitor());
        // The room is claimed before the curtain closes, so from this point CanHaveAVisitor
        // refuses anyone else.
        room.MarkAsBusy();
        room.CloseCurtains();
        room.EnableFillCanvas(VisitorGoingToChangingRoomStateBehaviour.perVisitorTime, false);
    }

    // in front of the open side, so the way in is clear
    static Vector3 Outside(ChangingRoomBehaviour room) => room.Transform.Position + new Vector3(-2.5f, 0f, 0f);

    static void StepIn(ChangingRoomBehaviour room, bool stayThere)
    {
        var player = PlayerBehavior.playerBehavior!.Transform;
        // Starting outside makes each call a fresh entry, even if the player was already standing
        // in the room. The short step lets the simulation notice each position before the next
        // move.
        player.Position = Outside(room);
        StepSeconds(0.1f);
        player.Position = room.Transform.Position;
        StepSeconds(0.1f);
        if (!stayThere)
        {
            player.Position = Outside(room);
            StepSeconds(0.1f);
        }
    }

    [Fact]
    public void A_room_goes_from_free_to_occupied_to_dirty_and_is_free_again_four_seconds_after_the_player_steps_in()
    {
        var room = OpenRoom(out _);
        var player = PlayerBehavior.playerBehavior!.Transform;
        player.Position = Outside(room);
        StepSeconds(0.1f);
        Assert.True(room.CanHaveAVisitor());
        Assert.False(room.barrier!.ActiveSelf);

        Visit(room);
        StepSeconds(1f);
        Assert.False(room.CanHaveAVisitor());
        Assert.True(room.inRoomParticle!.ActiveSelf);
        Assert.True(room.canvasObj!.ActiveSelf);
        Assert.Equal(room.closeSize, room.curtain!.Transform.LocalScale.X, 3);
        // With the second stepped above this makes 5.2 s, just beyond the five-second visit, so
        // the progress canvas has gone.
        StepSeconds(4.2f);
        Assert.False(room.canvasObj.ActiveSelf);

        room.AfterVisitorLeave();
        StepSeconds(1f);
        Assert.True(room.barrier.ActiveSelf);
        Assert.False(room.inRoomParticle.ActiveSelf);
        Assert.Equal(room.openSize, room.curtain.Transform.LocalScale.X, 3);
        // The curtain is open one second after the visitor leaves and closed again by three, which
        // marks the room as waiting for cleaning.
        StepSeconds(2f);
        Assert.Equal(room.closeSize, room.curtain.Transform.LocalScale.X, 3);
        Assert.False(room.CanHaveAVisitor(), "dirty until cleaned");

        // in and straight out again: the cleaning still finishes
        StepIn(room, stayThere: false);
        // StepIn has already used 0.2 s since the entry, so this reaches 3.8 s and the room is
        // still dirty. The next 0.4 s makes 4.2 s, past the four-second cleaning.
        StepSeconds(3.6f);
        Assert.False(room.CanHaveAVisitor());
        Assert.True(room.canvasObj.ActiveSelf);
        StepSeconds(0.4f);
        Assert.True(room.CanHaveAVisitor());
        Assert.False(room.barrier.ActiveSelf);
        Assert.False(room.canvasObj.ActiveSelf);
        StepSeconds(1f);
        Assert.Equal(room.openSize, room.curtain.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_player_cleaning_while_a_visitor_is_inside_frees_the_room_only_once_it_is_empty()
    {
        var room = OpenRoom(out _);
        Visit(room);
        StepIn(room, stayThere: true);
        // About 4.2 s have passed since the player entered, enough for a cleaning, yet the room
        // must stay taken while its visitor has not left.
        StepSeconds(4.1f);
        Assert.False(room.CanHaveAVisitor(), "freed with the visitor still inside");
        Assert.Equal(room.closeSize, room.curtain!.Transform.LocalScale.X, 3);

        // the visitor walks out and leaves it dirty; the next cleaning frees it
        room.AfterVisitorLeave();
        StepSeconds(2.5f);
        Assert.False(room.CanHaveAVisitor());
        Assert.True(room.barrier!.ActiveSelf);
        StepIn(room, stayThere: false);
        StepSeconds(4.1f);
        Assert.True(room.CanHaveAVisitor());
        Assert.False(room.barrier.ActiveSelf);
    }

    [Fact]
    public void A_room_claimed_by_a_visitor_still_on_the_way_is_not_freed_by_the_player()
    {
        var room = OpenRoom(out _);
        Assert.True(room.CanHaveAVisitor());
        // Only the claim is made and the curtain stays open, as when the visitor is still walking
        // over. The cleaning must respect the claim alone.
        room.MarkAsBusy();
        StepIn(room, stayThere: true);
        StepSeconds(4.1f);
        Assert.False(room.CanHaveAVisitor(), "a second visitor could walk into the same room");
    }

    [Fact]
    public void A_room_bought_while_the_tutorial_waits_for_the_first_product_leaves_the_next_station_locked()
    {
        var shop = CounterTests.PlayShipped().Zones[0];
        int index = Array.IndexOf(shop.tableBehave, shop.changingRooms[0]);
        // Everything before the room in the station order is bought first, so the room is reached
        // as it would be in play.
        for (int i = 0; i < index; i++) CounterTests.Buy(shop.tableBehave[i]);
        TutorialController.SetStageQuietly(TutorialStage.PickFirstItem);
        var next = shop.tableBehave[index + 1];
        // Locking the next station explicitly means that it could be unlocked below only by the
        // purchase of the room.
        next.Lock();
        CounterTests.Buy(shop.changingRooms[0]);
        Assert.False(next.IsUnlocked);
        // The zone's progress still moves past the room although the next station stays locked: a
        // room at index 4 would give 5.
        Assert.Equal(index + 1, shop.unlockableTables);
    }

    [Fact]
    public void A_dirty_room_is_clean_and_free_after_a_restart()
    {
        var room = OpenRoom(out _);
        Visit(room);
        StepSeconds(5.2f);
        room.AfterVisitorLeave();
        // Half a second is enough for the barrier to appear, so the save is made while the room is
        // dirty. The purchase is restored, but the dirt is not.
        StepSeconds(0.5f);
        Assert.True(room.barrier!.ActiveSelf);
        SaveController.ForceSave();
        EndRun();

        room = CounterTests.PlayShipped().Zones[0].changingRooms[0];
        Assert.True(room.IsOpened);
        Assert.True(room.CanHaveAVisitor());
        Assert.False(room.barrier!.ActiveSelf);
    }
}
