/*
 * Builds one dispenser by hand and follows its stock over simulated time, its hand-over to
 * workers, and its saved record. OpenDispenser does the shared setup: item registry first, then
 * the spots, then an opened record, and last Initialise, which starts the filling. The timing
 * tests rely on one cycle: a 2 s wait, a quick fill of the empty spots, and a pause of about 13 s
 * before the next wait.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>A dispenser filling its spots, serving the player and one worker at a time, and its record.</summary>
public class DispenserTests : SaveStoreFixture
{
    /// <summary>
    /// The dispenser looks its item type up here and takes units from pools, so this must run
    /// before it is initialised. The definitions come from the real items file.
    /// </summary>
    static void Registry()
    {
        var go = new GameObject("Items");
        go.AddComponent<PoolManager>();
        var c = go.AddComponent<ItemController>();
        c.itemsDatabase = ItemsFile.Load().ToDatabase();
        c.Initialise();
    }

    static DispenserBuilding OpenDispenser(int spots = 8, Item.Type type = Item.Type.Shoes)
    {
        Registry();
        var zone = new GameObject("Zone").AddComponent<Zone>();
        var root = new GameObject("Dispenser");
        var d = root.AddComponent<DispenserBuilding>();
        d.itemType = type;
        d.itemSpawnPosition = new GameObject("Spawn", root.Transform).Transform;
        // The children of the spawn object are the spots, one unit each, and so must exist before
        // Initialise gathers them.
        for (int i = 0; i < spots; i++) new GameObject("Spot " + i, d.itemSpawnPosition).Transform.LocalPosition = new Vector3(i * 0.3f, 0f, 0f);
        // The record's fields are type, paid amount, opened flag, upgrade level and amount paid
        // towards the upgrade. True makes the dispenser open, so it starts stocking without a
        // purchase.
        d.Load(new DispenserBuilding.SaveData(type, 0, true, 0, 0));
        d.Initialise(zone, false);
        return d;
    }

    [Fact]
    public void Eight_spots_fill_by_about_2_16_s_and_the_next_pass_refills_exactly_the_taken_units()
    {
        var d = OpenDispenser();
        // No unit comes during the first 2 s. The eight then follow about 0.02 s apart: some at
        // 2.05 s, all of them at 2.2 s.
        StepSeconds(1.95f);
        Assert.Empty(d.CupsAvailable);
        StepSeconds(0.1f);
        Assert.InRange(d.CupsAvailable.Count, 1, 7);
        StepSeconds(0.15f);
        Assert.Equal(8, d.CupsAvailable.Count);
        for (int i = 0; i < 8; i++) Assert.Equal(d.CupSpawnPositions[i], d.CupsAvailable[i].Transform.Position);

        // Index 0 is taken three times because the list closes up after each removal; five units
        // stay behind.
        var taken = new[] { d.RemoveCup(0)!, d.RemoveCup(0)!, d.RemoveCup(0)! };
        foreach (var unit in taken) { unit.Transform.SetParent(null); unit.SetActive(false); }
        StepSeconds(12.9f); // about 15.1 s: the pause is not over yet
        Assert.Equal(5, d.CupsAvailable.Count);
        StepSeconds(1.9f);  // the new pass begins at about 15.16 s with its 2 s wait
        Assert.Equal(5, d.CupsAvailable.Count);
        // The wait that began at about 15.16 s ends near 17.16 s, so at 17.0 s there are still
        // five units and at 17.3 s the three gaps are filled.
        StepSeconds(0.3f);
        Assert.Equal(8, d.CupsAvailable.Count);
    }

    [Fact]
    public void Initialising_an_open_dispenser_again_neither_doubles_its_spots_nor_its_refill()
    {
        var d = OpenDispenser(4);
        d.Initialise(d.Zone!, true);
        Assert.Equal(4, d.CupSpawnPositions.Count);
        StepSeconds(2.2f);
        Assert.Equal(4, d.CupsAvailable.Count);
        d.RemoveCup(0)!.SetActive(false);
        // Long enough for one complete refill. A second fill loop started by the repeated
        // Initialise would put more than four units on the spots.
        StepSeconds(15.2f);
        Assert.Equal(4, d.CupsAvailable.Count);
        Assert.Equal(4, d.CupSpawnPositions.Count);
    }

    [Fact]
    public void Units_cycle_through_their_variants()
    {
        var d = OpenDispenser(4);
        StepSeconds(2.2f);
        // Turns each unit into the index of its visible variant; with three variants the fourth
        // unit starts again at 0.
        var shown = d.CupsAvailable.ConvertAll(u => Array.FindIndex(u.GetComponent<ItemColorBehaviour>()!.items, v => v.ActiveSelf));
        Assert.Equal(new List<int> { 0, 1, 2, 0 }, shown);
    }

    [Fact]
    public void A_type_without_definition_never_stocks()
    {
        var d = OpenDispenser(4, Item.Type.PopCorn);
        // Past the 2 s wait and the fill, so an empty list means that nothing was stocked, not
        // that it is too early.
        StepSeconds(3f);
        Assert.Empty(d.CupsAvailable);
    }

    [Fact]
    public void A_second_worker_waits_and_retries_every_2_s_until_the_machine_is_free()
    {
        var d = OpenDispenser(4);
        StepSeconds(2.2f);
        var first = new GameObject("Worker A").AddComponent<NurseBehaviour>();
        var second = new GameObject("Worker B").AddComponent<NurseBehaviour>();
        d.PickItem(first, first);
        Assert.Same(first, d.workerPlacing);
        d.PickItem(second, second);
        StepSeconds(1f);
        // Freeing the machine does not call the waiting worker. It asked at 0 s and looks again at
        // 2 s, so the machine is still unclaimed at 1.9 s and taken at 2.1 s.
        d.workerPlacing = null; // the first one has walked off
        Assert.Null(d.workerPlacing);
        StepSeconds(0.9f);
        Assert.Null(d.workerPlacing);
        StepSeconds(0.2f);
        Assert.Same(second, d.workerPlacing);
    }

    [Fact]
    public void A_record_round_trip_keeps_payment_level_and_opened_flag_but_not_the_stock()
    {
        var d = OpenDispenser(4);
        StepSeconds(2.2f);
        // The dispenser is already open, so the payment counts towards its upgrade and not its
        // purchase.
        d.PlaceCurrency(9);
        // the machine's one record is its station record, upgrade state included
        var record = Json.FromJson<TableSaveData>(Json.ToJson(d.Save()));
        Assert.True(record.IsOpened);
        Assert.Equal(9, record.UpgradePlacedCurrencyAmount);
        Assert.Equal(d.UpgradeLevel, record.UpgradeLevel);

        var again = new GameObject("Again").AddComponent<DispenserBuilding>();
        again.Load(record);
        Assert.True(again.IsOpened);
        Assert.Equal(9, again.UpgradePlacedCurrencyAmount);
        Assert.Empty(again.CupsAvailable);
    }

    [Fact]
    public void A_bad_record_cannot_push_the_upgrade_level_outside_its_range()
    {
        var d = new GameObject("D").AddComponent<DispenserBuilding>();
        // Level 99 is cut to the maximum, and the negative amounts -5 and -3 both become 0.
        d.Load(new DispenserBuilding.SaveData(Item.Type.Shoes, -5, true, 99, -3));
        Assert.Equal(d.maxUpgradeLevel, d.UpgradeLevel);
        Assert.Equal(0, d.PlacedCurrencyAmount);
        Assert.Equal(0, d.UpgradePlacedCurrencyAmount);
    }
}
