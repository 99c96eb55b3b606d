/*
 * Drives lobby vending machines through stocking, taking units, refilling and saving. Most tests
 * use a small machine built here from empty slots, while the purchase and refill panel tests play
 * the shipped level and use the first zone's machine. The item database is set up before a machine
 * exists, and game time is stepped by hand, which lets a test look at a machine while units are
 * still moving. Refills are checked by stock, ticket balance and the analytics events they send.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>Lobby machines: their stock across restarts, hand-outs, payments and the refill popup.</summary>
public class LobbyTests : SaveStoreFixture
{
    static void Items()
    {
        var controller = new GameObject("Item Controller").AddComponent<ItemController>();
        controller.itemsDatabase = ItemsFile.Load().ToDatabase();
        controller.Initialise();
    }

    /// <summary>
    /// The controller may already exist from a played level, so it is created only when needed. The
    /// balance is set either way, which is why the panel test calls this after starting the level:
    /// its ticket count must win.
    /// </summary>
    static void Currencies(int tickets)
    {
        if (!CurrenciesController.IsInitialised) new GameObject("Currencies").AddComponent<CurrenciesController>().Initialise();
        CurrenciesController.Set(Currency.Type.SkipIt, tickets, false);
    }

    /// <summary>A machine with one group of four slots per product.</summary>
    static LobbyMachine Machine(params Item.Type[] groups)
    {
        // Capacity follows from the slots: two products give 2 × 4 = 8 units. The item type and
        // slots are in place before the caller runs Initialize.
        var root = new GameObject("Test Vending");
        var table = root.AddComponent<VendingMachineBehaviour>();
        table.isAutoMachine = true;
        var machine = root.AddComponent<LobbyMachine>();
        var list = new List<ItemDetails>();
        foreach (var type in groups)
        {
            var group = new GameObject("Group " + type, root.Transform);
            var details = group.AddComponent<ItemDetails>();
            details.itemType = type;
            for (int i = 0; i < 4; i++) new GameObject("Slot " + i, group.Transform).Transform.LocalPosition = new Vector3(i * 0.3f, 1f, 0f);
            list.Add(details);
        }
        machine.itemGroupList = list.ToArray();
        return machine;
    }

    /// <summary>
    /// Stock is rounded up to whole groups of four: 1 becomes 4 and 5 becomes 8, while 0 stays
    /// empty and exact multiples are unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 8)]
    [InlineData(8, 8)]
    public void A_restored_machine_comes_back_with_whole_groups(int saved, int stocked)
    {
        Items();
        var machine = Machine(Item.Type.Shoes, Item.Type.Socks);
        // Load has to come before Initialize(false), which stocks the machine from the loaded
        // count. Initialize(true), used by other tests, fills it without any save.
        machine.Load(new LobbyMachineSaveData(saved, 0));
        machine.Initialize(false);
        Assert.Equal(8, machine.TotalItems);
        Assert.Equal(stocked, machine.itemsAvailCount);
        Assert.Equal(stocked == 0, machine.IsEmptyCheck());
        // Saving returns the rounded count, so a second restart would not round up again.
        Assert.Equal(stocked, machine.Save().itemsAvailCount);
    }

    [Fact]
    public void A_refill_right_after_the_last_unit_was_taken_restocks_every_slot()
    {
        Items();
        var machine = Machine(Item.Type.Shoes);
        machine.Initialize(true);
        var hands = new GameObject("Hands").Transform;
        for (int i = 0; i < 4; i++) machine.GetItem(hands, null);
        // The stock falls when a unit is taken, not when it arrives: no time has passed since the
        // four calls.
        Assert.True(machine.IsEmptyCheck());
        StepSeconds(0.2f);   // the units are still on their way out
        machine.Refill();
        Assert.Equal(4, machine.itemsAvailCount);
        Assert.False(machine.IsEmptyCheck());
        // The old units land during these two seconds. Their arrival must not lower the new stock,
        // and all four must still reach the hands.
        StepSeconds(2f);
        Assert.Equal(4, machine.itemsAvailCount);
        Assert.Equal(4, hands.ChildCount);
    }

    [Fact]
    public void A_machine_with_two_products_charges_the_unit_actually_taken()
    {
        Items();
        var machine = Machine(Item.Type.Shoes, Item.Type.Socks);
        machine.Initialize(true);
        Assert.Equal(8, machine.itemsAvailCount);
        var hands = new GameObject("Hands").Transform;
        var taken = new List<Item.Type>();
        for (int i = 0; i < 8; i++)
        {
            bool arrived = false;
            machine.GetItem(hands, () => arrived = true);
            // One unit is given time to arrive before the next is asked for, so pickedItem is read
            // while it still refers to this unit.
            StepSeconds(1.6f);
            Assert.True(arrived);
            taken.Add(machine.pickedItem);
        }
        Assert.Equal(4, taken.Count(t => t == Item.Type.Shoes));
        Assert.Equal(4, taken.Count(t => t == Item.Type.Socks));
        // Only the first pick is pinned, to the first group; for the rest the totals matter, not
        // the order.
        Assert.Equal(Item.Type.Shoes, taken[0]);
        Assert.Equal(8, hands.ChildCount);
        Assert.True(machine.IsEmptyCheck());

        bool calledBack = false;
        machine.GetItem(hands, () => calledBack = true);
        // No frame is stepped between the call and this check, so the callback must run inside
        // GetItem. A caller waiting for it would otherwise hang on an empty machine.
        Assert.True(calledBack, "an empty machine answers at once");
    }

    [Fact]
    public void Buying_the_shops_machine_fills_every_slot_one_after_another_and_writes_the_save_at_once()
    {
        Items();
        var shop = CounterTests.PlayShipped().Zones[0];
        var table = shop.AutoMachine!;
        var machine = table.GetComponent<LobbyMachine>()!;
        table.Unlock();
        CounterTests.Buy(table);
        // Waits for pending save writes to finish, so that looking for the file does not race with
        // them.
        Assert.True(SaveController.WaitForWrites());
        Assert.True(File.Exists(SavePath));
        Assert.Equal(machine.TotalItems, machine.itemsAvailCount);
        Assert.True(machine.EffectsParent!.ActiveSelf);
        Assert.False(machine.refillUi!.ActiveSelf);
    }

    [Fact]
    public void Growing_units_come_in_a_tenth_of_a_second_apart()
    {
        Items();
        var machine = Machine(Item.Type.Shoes);
        machine.Initialize(true);
        Runtime.Step(1f / 60f);
        // About 0.17 seconds have passed with the single step above. With starts 0.1 apart, the
        // first unit is ahead of the second, and the fourth, due at 0.3, is still at zero.
        StepSeconds(0.15f);
        var units = machine.itemsAvail;
        Assert.True(units[0].Transform.LocalScale.X > units[1].Transform.LocalScale.X);
        Assert.Equal(0f, units[3].Transform.LocalScale.X);
        StepSeconds(1f);
        Assert.Equal(1f, units[3].Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void The_refill_panel_shows_when_the_last_unit_is_taken_with_the_ticket_or_the_video_button(int tickets, bool ticketButton)
    {
        Items();
        var shop = CounterTests.PlayShipped().Zones[0];
        Currencies(tickets);
        var table = shop.AutoMachine!;
        var machine = table.GetComponent<LobbyMachine>()!;
        table.Unlock();
        CounterTests.Buy(table);
        var popup = machine.refillBehavior!;
        var hands = new GameObject("Hands").Transform;
        int count = machine.itemsAvailCount;
        // Stops one short of empty to show that the panel stays hidden while a single unit is
        // left.
        for (int i = 0; i < count - 1; i++) machine.GetItem(hands, null);
        StepSeconds(0.1f);
        Assert.False(popup.refillPanel!.ActiveSelf);
        machine.GetItem(hands, null);
        StepSeconds(0.1f);
        Assert.True(popup.refillPanel.ActiveSelf);
        // The panel is up within a tenth of a second, but its buttons are judged only after two
        // more seconds.
        StepSeconds(2f);
        Assert.Equal(ticketButton, popup.refillSkipItBtn!.ActiveSelf);
        Assert.Equal(!ticketButton, popup.refillRewardedAdBtn!.ActiveSelf);

        var events = new List<string>();
        // Capture starts after the purchase, so buying the machine adds nothing to the list.
        AnalyticsCapture.PlainEvents(events);
        if (ticketButton)
        {
            popup.RefillWithSkipIt();
            Assert.Equal(tickets - 1, CurrenciesController.Get(Currency.Type.SkipIt));
            Assert.Equal(new[] { "Refilled_Caps Vending_With_SkipIt" }, events);
        }
        else
        {
            popup.RefillWithSkipIt();
            Assert.True(machine.IsEmptyCheck(), "no ticket, no refill");
            // The ad outcome is chosen before the video is requested, since the request is what
            // uses it.
            AdsRigOutcomes.Answering(AdOutcome.Watched);
            popup.RefillWithVideo();
            AdsRig.WatchToTheEnd();
            // Exactly one refill event may exist, which also shows that the attempt without a
            // ticket sent none.
            Assert.Single(events, e => e.StartsWith("Refilled_", StringComparison.Ordinal));
            Assert.Contains("Refilled_Caps Vending_With_Video", events);
        }
        StepSeconds(0.1f);
        Assert.Equal(count, machine.itemsAvailCount);
        Assert.False(popup.refillPanel.ActiveSelf);
    }

    [Fact]
    public void A_refill_by_video_with_no_video_ready_leaves_the_machine_empty_and_sends_nothing()
    {
        Items();
        Currencies(0);
        var machine = Machine(Item.Type.Caps);
        // With no saved data loaded, Initialize(false) leaves the machine empty, which is the
        // state the popup would refill.
        machine.Initialize(false);
        var popup = new GameObject("Popup", machine.Transform).AddComponent<RepairPopupBehaviour>();
        popup.Initialise(0, machine.Transform.Position, machine.Transform, Vector2.Zero);
        var events = new List<string>();
        AnalyticsCapture.PlainEvents(events);
        AdsRigOutcomes.Answering(AdOutcome.NoFill);
        popup.RefillWithVideo();
        StepSeconds(0.1f);
        Assert.True(machine.IsEmptyCheck());
        Assert.Empty(events);
    }
}
