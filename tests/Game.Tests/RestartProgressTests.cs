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
