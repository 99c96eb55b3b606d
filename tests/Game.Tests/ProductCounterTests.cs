/*
 * Checks how carried units move onto a shelf as simulated time passes. Shelf starts the store and
 * fills the player's hands, StandAt puts the player in the shelf's zone, and StepSeconds then lets
 * the fill bar run. Waits are worked out from LevelController.ProfitMultiplier, which is the
 * length of one fill in seconds.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The self-service shelf: carried units go onto it one at a time, each after its fill bar, five at most.</summary>
public class ProductCounterTests : ShippedGameFixture
{
    /// <summary>"MAX" texts on screen now.</summary>
    static int MaxTexts => TextProbe.Shown().Count(t => t == "Max:MAX");

    (ProductCounter Counter, PlayerBehavior Player) Shelf(int carrying)
    {
        var shop = PlayShipped().Zones[0];
        TextProbe.Start();
        // Visitors are switched off so that they cannot take units from the shelf and upset the
        // counts.
        foreach (var spawner in shop.visitorSpawners) spawner.GameObject.SetActive(false);
        var counter = shop.GetComponentInChildren<ProductCounter>()!;
        var player = PlayerBehavior.playerBehavior!;
        for (int i = 0; i < carrying; i++) player.AddItem(Item.Type.Shoes, null);
        StepSeconds(0.5f);
        return (counter, player);
    }

    /// <summary>
    /// Only moves the player; the shelf reacts during the steps that follow, so time must be
    /// advanced before anything is asserted.
    /// </summary>
    static void StandAt(ProductCounter counter, PlayerBehavior player) =>
        player.Transform.Position = counter.interactableZoneBehaviour!.Transform.Position;

    [Fact]
    public void Three_carried_units_go_on_one_per_fill_and_the_steps_stop_when_the_hands_are_empty()
    {
        var (counter, player) = Shelf(3);
        var first = counter.cupSpawnPosition;
        StandAt(counter, player);
        float fill = LevelController.ProfitMultiplier;

        // Brackets the first fill: 0.15 seconds before its end nothing has landed, and 0.15 after
        // it one unit has.
        StepSeconds(fill - 0.15f);
        Assert.Equal(0, counter.CupsAmount);
        Assert.True(counter.waitingIndicatorBehaviour!.GameObject.ActiveSelf);
        StepSeconds(0.3f);
        Assert.Equal(1, counter.CupsAmount);
        Assert.Equal(2, player.CarryingItemsAmount);

        // Allows a tenth of a second between units on top of each fill, plus 0.3 to spare.
        StepSeconds(2f * (fill + 0.1f) + 0.3f);
        Assert.Equal(3, counter.CupsAmount);
        Assert.Equal(0, player.CarryingItemsAmount);
        // each unit raised the next landing spot by one unit's height
        float height = ItemController.GetItem(Item.Type.Shoes)!.ModelHeight;
        Assert.Equal(first.Y + 3 * height, counter.cupSpawnPosition.Y, 3);

        StepSeconds(3f);
        Assert.False(counter.IsPlacing);
        Assert.Equal(3, counter.CupsAmount);
        Assert.Equal(0, MaxTexts);
    }

    /// <summary>
    /// Seven are carried and five fit, so two must stay in the hands.
    /// </summary>
    [Fact]
    public void A_sixth_unit_is_never_placed_and_a_full_shelf_shows_max()
    {
        var (counter, player) = Shelf(7);
        StandAt(counter, player);
        StepSeconds(5f * (LevelController.ProfitMultiplier + 0.1f) + 2f);
        Assert.Equal(counter.maxCups, counter.CupsAmount);
        Assert.Equal(2, player.CarryingItemsAmount);
        int shown = MaxTexts;
        Assert.True(shown > 0);

        // Stepping out and back in makes a new visit, which must show the text again although
        // nothing can be placed.
        player.Transform.Position = new Vector3(0f, 0f, -3f);
        StepSeconds(1.2f);
        StandAt(counter, player);
        StepSeconds(0.3f);
        Assert.True(MaxTexts > shown);
        Assert.Equal(2, player.CarryingItemsAmount);
    }

    [Fact]
    public void Walking_away_stops_the_fill_and_nothing_lands()
    {
        var (counter, player) = Shelf(2);
        StandAt(counter, player);
        StepSeconds(LevelController.ProfitMultiplier * 0.5f);
        player.Transform.Position = new Vector3(0f, 0f, -3f);
        StepSeconds(2f);
        Assert.Equal(0, counter.CupsAmount);
        Assert.Equal(2, player.CarryingItemsAmount);
        Assert.False(counter.IsPlacing);
    }

    /// <summary>
    /// The shelf is locked before the player arrives, and even the entry must go unrecorded, not
    /// just the placing.
    /// </summary>
    [Fact]
    public void A_locked_shelf_ignores_the_player()
    {
        var (counter, player) = Shelf(2);
        counter.SetUnlockState(false);
        StandAt(counter, player);
        StepSeconds(3f);
        Assert.Equal(0, counter.CupsAmount);
        Assert.False(counter.IsPlayerEnteredZone);
    }
}
