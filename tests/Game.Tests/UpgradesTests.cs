/*
 * Follows upgrades from their data through raising levels to saving and reloading them. StartGame
 * opens the save store and then initialises an UpgradesController, with upgrades made by the test
 * or with the designers' database. Player and profit levels are stored under a name derived from
 * the upgrade type, while nurse levels live in the zone passed to UpgradeStage. The base fixture
 * supplies the data folder, the logged errors and EndRun, which closes a run so that a second
 * StartGame can act as a restart.
 */
using Engine;
using Halvorn;
using Halvorn.Upgrades;
using Xunit;

namespace Game.Tests;

public sealed class UpgradesTests : SaveStoreFixture
{
    /// <summary>
    /// Holds a zone's worker levels in plain properties, so a test can set one directly or see
    /// which zone a raise has touched.
    /// </summary>
    sealed class TestZone : IUpgradeZone
    {
        public int SpeedUpgradeLevel { get; set; }
        public int StrengthUpgradeLevel { get; set; }
    }

    static NurseMovementSpeedUpgrade.NurseMovementSpeedStage SpeedStage(float speed) =>
        new() { nurseMovementSpeed = speed, nurseAngularSpeed = 1, nurseAcceleration = 1, nurseBlendTreeMultiplier = 1 };

    /// <summary>
    /// Prices follow the index, so stage 0 is free, stage 1 costs 100 and stage 2 costs 200.
    /// </summary>
    static ProfitUpUpgrade Profit(params float[] multipliers) => new()
    {
        upgradeType = UpgradeType.ProfitUp,
        upgrades = multipliers.Select((m, i) => new ProfitUpUpgrade.ProfitUpStage { profitMultiplier = m, price = i * 100 }).ToArray(),
    };

    static NurseMovementSpeedUpgrade NurseSpeed(params float[] speeds) => new()
    {
        upgradeType = UpgradeType.NurseSpeed,
        upgrades = speeds.Select(SpeedStage).ToArray(),
    };

    static void StartGame(params BaseUpgrade[] upgrades)
    {
        // The store comes first because the upgrades keep their levels in it. Earlier saves are
        // not cleared, which lets a second call in the same test find what the first run stored.
        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        var controller = new GameObject("Upgrades").AddComponent<UpgradesController>();
        // With no arguments the controller's database is left alone, and that is how a test gets
        // the designers' data.
        if (upgrades.Length > 0) controller.upgradesDatabase = new UpgradesDatabase { upgrades = upgrades };
        controller.Initialise();
    }

    /// <summary>
    /// These names are keys in players' saves, so a change to the hash or to its input would lose
    /// bought levels. .NET's own string hash differs between processes and could not serve here.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.PlayerMovementSpeed, "upgrades:221896407")]
    [InlineData(UpgradeType.PlayerStrength, "upgrades:1358785622")]
    [InlineData(UpgradeType.ProfitUp, "upgrades:2106084975")]
    [InlineData(UpgradeType.NurseSpeed, "upgrades:87539710")]
    [InlineData(UpgradeType.NurseStrength, "upgrades:128163290")]
    public void Each_upgrade_is_saved_under_the_fixed_hash_of_its_type(UpgradeType type, string name) =>
        Assert.Equal(name, UpgradesController.SaveName(type));

    [Fact]
    public void The_designers_database_holds_the_five_upgrades_with_a_free_first_stage()
    {
        StartGame();
        foreach (var type in new[] { UpgradeType.PlayerMovementSpeed, UpgradeType.PlayerStrength, UpgradeType.ProfitUp, UpgradeType.NurseSpeed, UpgradeType.NurseStrength })
        {
            var upgrade = UpgradesController.GetUpgradeByType(type)!;
            Assert.Equal(0, upgrade.UpgradeLevel);
            // A fresh save starts at level 0, so the first stage is one the player already has and
            // must cost nothing.
            Assert.Equal(0, upgrade.GetUpgradeCost(0));
            Assert.True(upgrade.UpgradesCount > 1);
        }
        Assert.Equal(1f, UpgradesController.GetUpgrade<ProfitUpUpgrade>(UpgradeType.ProfitUp)!.GetCurrentStage()!.profitMultiplier);
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_last_stage_is_maxed_out_and_is_not_raised_further()
    {
        var profit = Profit(1f, 1.5f, 2f);
        StartGame(profit);
        int announced = 0;
        profit.OnUpgraded += () => announced++;

        profit.UpgradeStage(null);
        profit.UpgradeStage(null);
        Assert.Equal(2, profit.UpgradeLevel);
        Assert.Equal(2, announced);
        Assert.True(profit.IsMaxedOut);
        Assert.Null(profit.NextStage);
        // Stages 0 to 2 exist, so index 3 is past the end and yields -1 instead of throwing.
        // Callers must not take that for a price.
        Assert.Equal(-1, profit.GetUpgradeCost(3));
        Assert.Equal(200, profit.GetUpgradeCost(2));

        // A raise at the last stage is ignored: the level stays at 2 and subscribers are not told,
        // so the announcement count stays at 2 as well.
        profit.UpgradeStage(null);
        Assert.Equal(2, profit.UpgradeLevel);
        Assert.Equal(2, announced);
        Assert.Equal(2f, profit.GetCurrentStage()!.profitMultiplier);
    }

    [Fact]
    public void Worker_upgrades_rise_per_zone_and_stop_at_the_zones_last_stage()
    {
        var speed = NurseSpeed(2f, 3f, 4f);
        StartGame(speed);
        var a = new TestZone();
        var b = new TestZone();

        speed.UpgradeStage(a);
        Assert.Equal(1, a.SpeedUpgradeLevel);
        Assert.Equal(0, b.SpeedUpgradeLevel);
        // The level went up in the first zone alone; the upgrade's own level is not used as a
        // shared counter for zones.
        Assert.Equal(0, speed.UpgradeLevel);
        Assert.Equal(3f, speed.GetCurrentStage(a)!.nurseMovementSpeed);
        Assert.Equal(2f, speed.GetCurrentStage(b)!.nurseMovementSpeed);

        speed.UpgradeLevel = 0;
        // Three stages make index 2 the last. The upgrade's own level is 0 here, so the stop has
        // to come from the zone's level.
        a.SpeedUpgradeLevel = 2;
        speed.UpgradeStage(a);
        Assert.Equal(2, a.SpeedUpgradeLevel);
    }

    [Fact]
    public void A_stage_out_of_range_or_an_unknown_type_is_logged_and_gives_nothing()
    {
        var speed = NurseSpeed(2f);
        StartGame(speed);
        Assert.Null(speed.GetCurrentStage(new TestZone { SpeedUpgradeLevel = 5 }));
        Assert.Null(UpgradesController.GetUpgrade<ProfitUpUpgrade>(UpgradeType.ProfitUp));
        // This type is registered but is not a ProfitUpUpgrade. The mismatch gives null without
        // logging, which is why three failed lookups leave just two messages below.
        Assert.Null(UpgradesController.GetUpgrade<ProfitUpUpgrade>(UpgradeType.NurseSpeed));
        Assert.Equal(new[] { "[Perks]: Perk level is out of range!", "[Perks]: Upgrade with type ProfitUp isn't registered!" }, Errors());
    }

    [Fact]
    public void Own_subscribers_hear_a_raise_before_the_global_event()
    {
        var profit = Profit(1f, 2f);
        StartGame(profit);
        var heard = new List<string>();
        profit.OnUpgraded += () => heard.Add("own");
        UpgradesEventsHandler.OnUpgraded += (type, upgrade) => heard.Add("global " + type);

        profit.UpgradeStage(null);
        // The upgrade's own subscribers come first, so a global listener can rely on them having
        // reacted already.
        Assert.Equal(new[] { "own", "global ProfitUp" }, heard);
    }

    [Fact]
    public void Two_upgrades_of_one_type_share_the_stored_level_and_the_first_is_registered()
    {
        var first = Profit(1f, 2f, 3f);
        var second = Profit(1f, 5f, 6f);
        StartGame(first, second);

        first.UpgradeStage(null);
        Assert.Same(first, UpgradesController.GetUpgradeByType(UpgradeType.ProfitUp));
        // The second upgrade was not raised itself. It reads 1 because both use the store entry
        // named after their common type.
        Assert.Equal(1, second.UpgradeLevel);
    }

    [Fact]
    public void Bought_levels_come_back_after_a_restart()
    {
        StartGame();
        var speed = UpgradesController.GetUpgrade<MovementSpeedUpgrade>(UpgradeType.PlayerMovementSpeed)!;
        speed.UpgradeStage(null);
        speed.UpgradeStage(null);
        // Read before the run ends, to be compared with the stage that the reloaded level selects.
        float expected = speed.GetCurrentStage()!.playerMovementSpeed;
        // Auto-save is off in StartGame, so the test marks the data as changed and saves by hand
        // before ending the run.
        SaveController.MarkAsSaveIsRequired();
        SaveController.Save();
        EndRun();

        StartGame();
        var again = UpgradesController.GetUpgrade<MovementSpeedUpgrade>(UpgradeType.PlayerMovementSpeed)!;
        // A different object shows that the level of 2 came from the store and not from an
        // instance left over from the first run.
        Assert.NotSame(speed, again);
        Assert.Equal(2, again.UpgradeLevel);
        Assert.Equal(expected, again.GetCurrentStage()!.playerMovementSpeed);
    }

    /// <summary>
    /// Each row breaks one rule and expects the path of the field at fault, with list positions
    /// counted from zero. The seventh entry is well formed by itself, so the error names the whole
    /// list. The others hold a single entry too, yet report the inner field, so entries are checked
    /// before the list.
    /// </summary>
    [Theory]
    [InlineData("{\"kind\":\"Rocket\",\"stages\":[{}]}", "upgrades[0].kind")]
    [InlineData("{\"kind\":\"ProfitUpUpgrade\",\"stages\":[]}", "upgrades[0].stages")]
    [InlineData("{\"kind\":\"ProfitUpUpgrade\",\"stages\":[{\"price\":0}]}", "upgrades[0].stages[0].profitMultiplier")]
    [InlineData("{\"kind\":\"ProfitUpUpgrade\",\"stages\":[{\"price\":-5,\"profitMultiplier\":1}]}", "upgrades[0].stages[0].price")]
    [InlineData("{\"kind\":\"ProfitUpUpgrade\",\"upgradeType\":\"NurseSpeed\",\"stages\":[{\"price\":0,\"profitMultiplier\":1}]}", "upgrades[0].upgradeType")]
    [InlineData("{\"kind\":\"ProfitUpUpgrade\",\"stages\":[{\"price\":0,\"profitMultiplier\":1}],\"zoneUpgradePrices\":[[]]}", "upgrades[0].zoneUpgradePrices[0]")]
    [InlineData("{\"kind\":\"ProfitUpUpgrade\",\"stages\":[{\"price\":0,\"profitMultiplier\":1}]}", "upgrades")]
    [InlineData("{\"kind\":\"ProfitUpUpgrade\",\"stages\":[{\"profitMultiplier\":1}]}", "upgrades[0].stages[0].price")]
    public void Bad_upgrade_data_names_the_file_and_the_field(string entry, string field)
    {
        var dir = Path.Combine(dataDir, "data");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "bad_upgrades.json"), "{\"upgrades\":[" + entry + "]}");
        var old = DataFiles.Root;
        // The root is static and shared by all data loading, so it is put back in the finally
        // block even when an assertion fails.
        DataFiles.Root = dir;
        try
        {
            var e = Assert.Throws<DataException>(() => UpgradesDatabase.Load("bad_upgrades.json"));
            // The file is loaded by its bare name, but the error reports it with the data folder
            // in front and not as a full path on disk.
            Assert.Equal("data/bad_upgrades.json", e.File);
            Assert.Equal(field, e.Field);
        }
        finally { DataFiles.Root = old; }
    }
}
