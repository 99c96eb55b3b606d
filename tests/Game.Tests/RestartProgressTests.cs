using Engine;
using Halvorn;
using Halvorn.LevelSystem;
using Xunit;

namespace Game.Tests;

/// <summary>
/// A restart in the middle of a zone's unlock list: whatever was bought, the same stations stand open,
/// the same station is on sale and the next zone's area is as it was before quitting.
/// </summary>
public class RestartProgressTests : ShippedGameFixture
{
    /// <summary>Every zone of the shipped level with every prefix of its unlock list.</summary>
    public static IEnumerable<object[]> Prefixes()
    {
        var data = LevelFile.Load();
        for (int z = 0; z < data.zones!.Count; z++)
            for (int k = 0; k <= data.zones[z].stations!.Count; k++)
                yield return new object[] { z, k };
    }

    /// <summary>What a player sees of a zone's progress.</summary>
    static string Progress(Level level, int z)
    {
        var zone = level.Zones[z];
        var lines = new List<string>();
        foreach (var t in zone.tableBehave) lines.Add(t.objectName + ": " + StationState(t));
        if (zone.AutoMachine != null) lines.Add(zone.AutoMachine.objectName + ": " + StationState(zone.AutoMachine));
        foreach (var c in zone.zonePurchaseCases)
        {
            if (c.linkedZone == null || c.linkedZone == zone) continue;
            var area = c.linkedZone.ZonePurchaseBehaviour;
            string state = c.linkedZone.IsOpened ? "open" : area == null || !area.GameObject.ActiveSelf ? "no area" : area.IsBlocked ? "blocked" : "on sale";
            lines.Add("next zone " + c.linkedZone.objectName + ": " + state);
        }
        return string.Join("\n", lines);
    }

    static string StationState(TableBehaviour t)
    {
        if (t.IsOpened) return "open";
        var area = t.PurchaseAreaBehaviour;
        if (area == null || !area.GameObject.ActiveSelf) return "no area";
        return area.IsBlocked ? "blocked" : "on sale";
    }

    [Theory]
    [MemberData(nameof(Prefixes))]
    public void A_restart_keeps_what_was_bought_and_what_is_on_sale(int z, int bought)
    {
        var level = PlayShipped();
        var zone = level.Zones[z];
        if (!zone.IsOpened) Buy(zone);
        for (int i = 0; i < bought; i++) Buy(zone.tableBehave[i]);
        StepSeconds(1.2f);
        string before = Progress(level, z);
        int counted = zone.unlockableTables;
        SaveController.ForceSave();
        EndRun();

        level = PlayShipped();
        StepSeconds(1.2f);
        Assert.Equal(before, Progress(level, z));
        Assert.Equal(counted, level.Zones[z].unlockableTables);
        // and play goes on from there: the next entry can be bought and takes the one after on sale
        if (bought < level.Zones[z].tableBehave.Length)
            Assert.Contains(level.Zones[z].tableBehave[bought].objectName + ": on sale", before);
        Assert.Empty(Errors());
    }
}

/// <summary>Every purchase is confirmed once: one pulse a player feels, none while loading.</summary>
public class PurchaseConfirmationTests : ShippedGameFixture
{
    [Fact]
    public void Each_purchase_gives_one_pulse_and_a_restart_gives_none()
    {
        AudioController.vibrationState = true;
        var level = PlayShipped();
        var shop = level.Zones[0];
        foreach (var station in shop.tableBehave)
        {
            int before = Haptics.PulseCount;
            Buy(station);
            Assert.True(Haptics.PulseCount == before + 1, station.objectName + ": " + (Haptics.PulseCount - before) + " pulses");
        }
        int beforeZone = Haptics.PulseCount;
        Buy(level.Zones[1]);
        Assert.Equal(beforeZone + 1, Haptics.PulseCount);
        SaveController.ForceSave();
        EndRun();

        AudioController.vibrationState = true;
        PlayShipped();
        StepSeconds(1f);
        Assert.Equal(0, Haptics.PulseCount);
    }
}

/// <summary>A dispenser is saved once, as its station; files from before still load.</summary>
public class DispenserRecordTests : ShippedGameFixture
{
    // written by the build that saved every machine twice: the shoe machine open at upgrade level 2 with
    // 7 paid towards level 3, the shoe stall and the counter open, 12 paid into the socks machine
    static string OldFile => Path.Combine(AppContext.BaseDirectory, "saves", "dispensers-written-twice.save");

    static void AssertOldProgress(Level level)
    {
        var shop = level.Zones[0];
        var shoes = (DispenserBuilding)shop.tableBehave[0];
        Assert.True(shoes.IsOpened);
        Assert.Equal(2, shoes.UpgradeLevel);
        Assert.Equal(7, shoes.UpgradePlacedCurrencyAmount);
        Assert.True(shop.tableBehave[1].IsOpened);
        Assert.True(shop.tableBehave[2].IsOpened);
        var socks = shop.tableBehave[3];
        Assert.False(socks.IsOpened);
        Assert.Equal(12, socks.PlacedCurrencyAmount);
        Assert.False(socks.PurchaseAreaBehaviour!.IsBlocked);
        Assert.Equal(3, shop.unlockableTables);
    }

    [Fact]
    public void A_file_that_holds_every_machine_twice_loads_and_is_written_back_with_one_record_each()
    {
        File.Copy(OldFile, SavePath);
        AssertOldProgress(PlayShipped());
        Assert.Empty(Errors());

        var record = LevelController.CurrentLevel!.Zones[0].Save();
        Assert.All(record.dispenserSettings!, Assert.Null);
        Assert.Equal(2, record.tableBehave![0]!.upgradeLevel);
        Assert.Equal(7, record.tableBehave[0]!.upgradePlacedCurrencyAmount);
        SaveController.ForceSave();
        EndRun();

        AssertOldProgress(PlayShipped());
    }
}
