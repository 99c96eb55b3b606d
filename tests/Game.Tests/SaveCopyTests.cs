/*
 * Checks that a save snapshot stays cut off from the live game state. The first three tests fill
 * records, take a snapshot with FlushToSnapshot, change the live objects and only then encode the
 * snapshot with BinarySerializeToPath. EndRun then forgets the store, so the values read after the
 * next Initialise come from the file. The last test runs a normal forced save and asks
 * RecordCopier about the type of each live record.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The autosave copies the records on the main thread and makes their JSON on the writer's thread:
/// what lands in the file is the state at the moment of the save, whatever the game changes after.
/// </summary>
public sealed class SaveCopyTests : ShippedGameFixture
{
    /// <summary>
    /// Has one field for each shape a copy can get wrong: plain value, list, array, dictionary,
    /// nested object and list of objects. The test changes each of them after the snapshot, so a
    /// shared reference at any depth shows up in the file.
    /// </summary>
    public sealed class ShelfRecord : ISaveObject
    {
        public int coins;
        public List<int> stock = new();
        public int[] slots = new int[3];
        public Dictionary<string, int> counts = new();
        public ShelfPart part = new();
        public List<ShelfPart> parts = new();
        /// <summary>
        /// Gives the copier a live engine object to meet; JsonIgnore keeps it out of the file, so
        /// nothing is compared after loading.
        /// </summary>
        [System.Text.Json.Serialization.JsonIgnore] public GameObject? live;
        public void Flush() { }
    }

    public sealed class ShelfPart
    {
        public string name = "";
        public List<float> timers = new();
    }

    /// <summary>A record holding something the copier does not know: encoded on the main thread instead.</summary>
    public sealed class OddRecord : ISaveObject
    {
        public int value;
        /// <summary>
        /// Stays empty in these tests: CanCopy is given the type and not an instance, so the
        /// declared field type decides.
        /// </summary>
        public System.Collections.IList bag = new System.Collections.ArrayList();
        public void Flush() { }
    }

    [Fact]
    public void The_file_holds_the_state_at_the_save_even_when_the_game_changes_every_list_right_after()
    {
        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        var shelf = SaveController.GetSaveObject<ShelfRecord>("shelf")!;
        var odd = SaveController.GetSaveObject<OddRecord>("odd")!;
        shelf.coins = 5;
        shelf.stock.AddRange(new[] { 1, 2, 3 });
        shelf.slots[1] = 7;
        shelf.counts["shoes"] = 2;
        shelf.part.name = "top";
        shelf.part.timers.Add(0.5f);
        shelf.parts.Add(new ShelfPart { name = "left", timers = { 1f } });
        shelf.live = new GameObject("stall");
        odd.value = 9;

        // the snapshot the autosave hands to the writer; the game changes everything before it is encoded
        var snapshot = SaveController.Root!.FlushToSnapshot();
        shelf.coins = 99;
        shelf.stock.Clear();
        shelf.slots[1] = 0;
        shelf.counts["shoes"] = 40;
        shelf.part.name = "changed";
        shelf.part.timers.Add(9f);
        shelf.parts[0].name = "changed";
        odd.value = 10;
        // Encoding starts only here, after the changes above. A shared slots array, for example,
        // would put 0 in the file where 7 is expected.
        Assert.True(Serializer.BinarySerializeToPath(snapshot, SavePath));
        EndRun();

        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        var back = SaveController.GetSaveObject<ShelfRecord>("shelf")!;
        Assert.Equal(5, back.coins);
        Assert.Equal(new[] { 1, 2, 3 }, back.stock);
        Assert.Equal(7, back.slots[1]);
        Assert.Equal(2, back.counts["shoes"]);
        Assert.Equal("top", back.part.name);
        Assert.Equal(new[] { 0.5f }, back.part.timers);
        // Assert.Single also returns the element, so this checks the count and the name together.
        Assert.Equal("left", Assert.Single(back.parts).name);
        Assert.Equal(9, SaveController.GetSaveObject<OddRecord>("odd")!.value);
    }

    [Fact]
    public void The_level_record_shares_its_zone_records_with_the_writer_yet_the_file_holds_the_state_at_the_save()
    {
        BootGame();
        var shop = LevelController.CurrentLevel!.Zones[0];
        var stall = shop.storeStallBehaviours[0];
        bool stallWasOpen = stall.IsOpened;
        int speed = shop.SpeedUpgradeLevel;
        var live = SaveController.GetSaveObject<LevelSave>("level")!;

        var snapshot = SaveController.Root!.FlushToSnapshot();
        // The snapshot's copies follow the order of saveObjectsList, so the index of the live
        // record finds its copy.
        int at = SaveController.Root.saveObjectsList.FindIndex(c => c.saveObject == live);
        var copy = Assert.IsType<LevelSave>(snapshot.copies[at]);
        Assert.NotSame(live, copy);
        Assert.Null(copy.activeZones);
        // Sharing the array works only while a flush gives the live record a new array instead of
        // writing into the old one; the NotSame check further down guards that rule.
        Assert.Same(live.ZoneSaves, copy.ZoneSaves);

        // the game moves on and the next autosave flushes before the writer got to the first one
        shop.SpeedUpgradeLevel = speed + 2;
        BuyClosed(stall);
        SaveController.Root.FlushToSnapshot();
        Assert.NotSame(copy.ZoneSaves, live.ZoneSaves);
        // Writes already started by the game must land first, or one of them could replace the
        // file written by hand on the next line.
        Assert.True(SaveController.WaitForWrites());
        Assert.True(Serializer.BinarySerializeToPath(snapshot, SavePath));
        EndRun();

        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        var back = SaveController.GetSaveObject<LevelSave>("level")!;
        Assert.Equal(speed, back.ZoneSaves![0]._workerLevelSave.SpeedUpgradeLevel);
        // Saved tables sit at the same index as in the zone's tableBehave. IndexOf gives -1 for a
        // stall outside that array, and the check is then skipped.
        int slot = Array.IndexOf(shop.tableBehave, stall);
        if (slot >= 0) Assert.Equal(stallWasOpen, back.ZoneSaves[0].tableBehave![slot]!.isOpened);
    }

    [Fact]
    public void A_level_record_not_linked_to_zones_is_copied_deep()
    {
        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        var level = SaveController.GetSaveObject<LevelSave>("level")!;
        // These zones are built by hand with no running game behind them, and the test later
        // changes the same objects in place. A copy that shared them would write 50 instead of 4.
        level.ZoneSaves = new[] { new ZoneSave { id = 0, isOpened = true, tableBehave = new TableSaveData?[] { new() { placedCurrencyAmount = 4 } } } };
        var snapshot = SaveController.Root!.FlushToSnapshot();
        level.ZoneSaves[0].tableBehave![0]!.placedCurrencyAmount = 50;
        level.ZoneSaves[0].isOpened = false;
        Assert.True(Serializer.BinarySerializeToPath(snapshot, SavePath));
        EndRun();

        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        var back = SaveController.GetSaveObject<LevelSave>("level")!;
        Assert.True(back.ZoneSaves![0].isOpened);
        Assert.Equal(4, back.ZoneSaves[0].tableBehave![0]!.placedCurrencyAmount);
    }

    [Fact]
    public void Every_record_of_the_shipped_game_is_copied_so_none_is_encoded_on_the_main_thread()
    {
        BootGame();
        SaveController.ForceSave();
        Assert.True(SaveController.WaitForWrites());
        var records = SaveController.Root!.saveObjectsList;
        Assert.NotEmpty(records);
        // Entries without a live record have no type to ask about and are skipped.
        foreach (var c in records)
            if (c.saveObject != null) Assert.True(RecordCopier.CanCopy(c.saveObject.GetType()), c.saveObject.GetType().Name + " is copied");
        // The counter-example shows that CanCopy does not simply accept every type.
        Assert.False(RecordCopier.CanCopy(typeof(OddRecord)));
        Runtime.Quit();
        EndRun();
    }
}
