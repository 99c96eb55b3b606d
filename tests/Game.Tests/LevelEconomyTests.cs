using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The shipped level never strands a player: until the store earns, only what makes it earn is on
/// sale, and the welcome money pays for all of it.
/// </summary>
public class LevelEconomyTests : ShippedGameFixture
{
    /// <summary>Every area a player could pay into right now, with what it sells.</summary>
    static List<string> OnSale()
    {
        // a player walking past every open stall brings its upgrade area up
        foreach (var zone in LevelController.CurrentLevel!.Zones)
            foreach (var stall in zone.storeStallBehaviours)
                if (stall.IsOpened) stall.EnableUpgradeZone(true);
        StepSeconds(0.5f);

        var roots = new List<GameObject>();
        SceneManager.ActiveScene.GetRootGameObjects(roots);
        var areas = new List<PurchaseAreaBehaviour>();
        foreach (var root in roots) root.GetComponentsInChildren(areas);
        var names = new List<string>();
        foreach (var area in areas)
        {
            var target = area.TargetPurchaseObject;
            if (area.IsBlocked || target == null) continue;
            if (area.IsUpgrade ? target.UpgradePlacedCurrencyAmount >= target.UpgradePriceAmount : target.IsOpened) continue;
            names.Add((area.IsUpgrade ? "upgrade of " : "") + target.ObjectName);
        }
        return names;
    }

    static bool StoreEarns()
    {
        foreach (var zone in LevelController.CurrentLevel!.Zones) if (zone.IsOpened && zone.CanEarn) return true;
        return false;
    }

    [Fact]
    public void Until_the_store_earns_only_its_first_earning_stations_are_on_sale_and_the_welcome_money_pays_them()
    {
        var level = PlayShipped();
        int money = level.welcomeMoney;
        // walk every zone's unlock list in order, zone by zone, as a player buying everything would
        foreach (var zone in level.Zones)
        {
            if (!zone.IsOpened)
            {
                Assert.True(StoreEarns(), zone.objectName + " is bought before anything earns");
                Buy(zone);
            }
            for (int k = 0; k <= zone.tableBehave.Length; k++)
            {
                var state = zone.objectName + " with " + k + " bought";
                if (!StoreEarns())
                {
                    Assert.True(k < zone.tableBehave.Length, state + ": the whole list is bought and nothing earns");
                    var next = zone.tableBehave[k];
                    // the one thing to pay into is the next station, and the player still has its price
                    Assert.Equal(new[] { next.ObjectName }, OnSale());
                    Assert.True(money >= next.PriceAmount, state + $": {next.ObjectName} costs {next.PriceAmount}, {money} left");
                    money -= next.PriceAmount;
                }
                else if (zone.CanEarn && zone.AutoMachine != null && !zone.AutoMachine.IsOpened)
                    Assert.Contains(zone.AutoMachine.ObjectName, OnSale());   // the zone earns: its machine is for sale
                if (k < zone.tableBehave.Length) Buy(zone.tableBehave[k]);
            }
            Assert.True(StoreEarns(), zone.objectName + " bought out and nothing earns");
        }
    }
}
