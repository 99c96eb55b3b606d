/*
 * Checks a meter of three small levels: UpdateTaskCount raises a running count, reaching a target
 * raises the level and opens the reward panel, and a claim pays the reward. StartMeter brings up
 * saving, currencies and the meter in that order, and Unlock then feeds it stations with time for
 * their stars to land. Level and count are kept in Prefs, so a test that plants them must do so
 * before StartMeter. The last tests leave the meter aside and check how level files are loaded and
 * refused.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>Player levels: unlocks fill the meter with stars, reaching a target opens the level-up panel, claims pay once.</summary>
public class ProgressTests : SaveStoreFixture
{
    /// <summary>
    /// Targets are running totals, not amounts per level: three unlocks reach level 2, and the
    /// meter then reads 3/7. Rewards are indexed by level minus one, so reaching level 2 pays 100
    /// and level 3 pays 250.
    /// </summary>
    static readonly ProgressSettings ThreeLevels = new()
    {
        perLevelTasks = new float[] { 3, 7, 12 },
        cashRewardAmount = new[] { 0, 100, 250 },
        levelNumber = new[] { "1", "2", "3" },
    };

    /// <summary>
    /// May be called again after Runtime.ResetAll: the save is kept, as clearSave is false, and the
    /// currencies object is built only when none is initialised.
    /// </summary>
    static PlayerProgressController StartMeter()
    {
        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        if (!CurrenciesController.IsInitialised) new GameObject("Currencies").AddComponent<CurrenciesController>().Initialise();
        return HudProbe.Start(ThreeLevels);
    }

    /// <summary>Unlocks <paramref name="count"/> stations one after another, each with its stars landed.</summary>
    static void Unlock(PlayerProgressController progress, int count, Zone? zone = null)
    {
        for (int i = 0; i < count; i++)
        {
            progress.UpdateTaskCount(zone);
            // Long enough for the three stars to leave, which is when the count goes up; the 1.5
            // seconds after the loop let the last ones land.
            StepSeconds(0.35f);
        }
        StepSeconds(1.5f);
    }

    static int Money => CurrenciesController.Get(Currency.Type.Money);

    // ---- the level table ----

    [Theory]
    [InlineData(2, 1, "2/3", 2f / 3f, false)]
    [InlineData(3, 2, "3/7", 3f / 7f, true)]
    [InlineData(6, 2, "6/7", 6f / 7f, true)]
    public void Unlocks_fill_the_meter_and_the_third_opens_level_two(int unlocks, int level, string count, float fill, bool panel)
    {
        var progress = StartMeter();
        Unlock(progress, unlocks);
        Assert.Equal(level, PlayerProgressController.Level);
        Assert.Equal(unlocks, PlayerProgressController.TaskCount);
        Assert.Equal(level.ToString(), progress.currentLvlText!.Value);
        Assert.Equal(count, progress.progressText!.Value);
        Assert.Equal(fill, progress.progressFill!.FillAmount, 3);
        Assert.Equal(panel, progress.IsPanelShown);
        if (panel)
        {
            Assert.Equal("100", progress.levelUpPanel.rewardTxt!.Value);
            Assert.True(progress.levelUpPanel.levelNumber[1].ActiveSelf);
            Assert.False(progress.levelUpPanel.levelNumber[0].ActiveSelf);
            Assert.Equal(progress.levelUpPanel.spritesHolder.shirts, progress.levelUpPanel.newUnlockImg1!.Sprite);
            Assert.Equal(progress.levelUpPanel.spritesHolder.changigRoom, progress.levelUpPanel.newUnlockImg2!.Sprite);
        }
    }

    /// <summary>
    /// Pins the count between 0.25 and 0.35 seconds after the unlock: three stars are out while it
    /// still reads 0/3, then it reads 1/3. By 1.55 seconds the stars must be destroyed, not merely
    /// hidden.
    /// </summary>
    [Fact]
    public void Three_stars_fly_into_the_meter_per_unlock_and_go_away()
    {
        var progress = StartMeter();
        progress.UpdateTaskCount(null);
        StepSeconds(0.25f);
        Assert.Equal(3, Stars(progress));
        // the count follows once the third star has left
        Assert.Equal("0/3", progress.progressText!.Value);
        StepSeconds(0.1f);
        Assert.Equal("1/3", progress.progressText!.Value);
        StepSeconds(1.2f);
        Assert.Equal(0, Stars(progress));
    }

    static int Stars(PlayerProgressController progress) =>
        progress.GameObject.GetComponentsInChildren<MoveStars>(true).Count(s => !s.IsDestroyed);

    /// <summary>
    /// The count goes from 2 to 4 before the target is checked, so a check for exactly 3 would miss
    /// the level. Only one level is gained, since 4 is short of 7.
    /// </summary>
    [Fact]
    public void Two_unlocks_in_one_frame_past_the_target_still_level_up()
    {
        var progress = StartMeter();
        Unlock(progress, 2);
        // both checks see 4 when the target is 3
        progress.UpdateTaskCount(null);
        progress.UpdateTaskCount(null);
        StepSeconds(1.5f);
        Assert.Equal(2, PlayerProgressController.Level);
        Assert.True(progress.IsPanelShown);
        Assert.Equal("4/7", progress.progressText!.Value);
    }

    /// <summary>
    /// With 8 stored and no level, the start opens level 2, because 8 is past 3. Claiming its 100
    /// lets the next target, 7, open level 3 with 250, so the total is 350 and no reward is
    /// skipped.
    /// </summary>
    [Fact]
    public void A_count_restored_past_several_targets_levels_up_one_claim_at_a_time()
    {
        Prefs.SetInt(PlayerProgressController.COUNT_KEY, 8);
        var progress = StartMeter();
        Assert.Equal(2, PlayerProgressController.Level);
        Assert.True(progress.IsPanelShown);
        progress.ClaimReward(1);
        StepSeconds(0.1f);
        Assert.Equal(3, PlayerProgressController.Level);
        Assert.True(progress.IsPanelShown);
        Assert.Equal("250", progress.levelUpPanel.rewardTxt!.Value);
        progress.ClaimReward(1);
        Assert.Equal(350, Money);
        Assert.False(progress.IsPanelShown);
    }

    /// <summary>
    /// 12 is the last target, so there is no further level to reach: the count runs on to 14 while
    /// the bar's fill is held at 1.
    /// </summary>
    [Fact]
    public void At_the_last_level_unlocks_keep_counting_and_no_panel_opens()
    {
        Prefs.SetInt(PlayerProgressController.LEVEL_KEY, 3);
        Prefs.SetInt(PlayerProgressController.COUNT_KEY, 12);
        var progress = StartMeter();
        Unlock(progress, 2);
        Assert.Equal(3, PlayerProgressController.Level);
        Assert.Equal(14, PlayerProgressController.TaskCount);
        Assert.Equal("14/12", progress.progressText!.Value);
        Assert.Equal(1f, progress.progressFill!.FillAmount);
        Assert.False(progress.IsPanelShown);
    }

    /// <summary>
    /// Level 3 reads the last entry. Level 0 is held to the first entry and level 40 to the last,
    /// so a level outside the table still gets a target and a reward.
    /// </summary>
    [Theory]
    [InlineData(0, 3f, 0)]
    [InlineData(1, 3f, 0)]
    [InlineData(3, 12f, 250)]
    [InlineData(40, 12f, 250)]
    public void Past_the_last_level_the_last_entries_hold(int level, float target, int reward)
    {
        var progress = StartMeter();
        Assert.Equal(target, progress.TargetOf(level));
        Assert.Equal(reward, progress.RewardOf(level));
    }

    // ---- the reward claim ----

    public enum Ad { Plain, VideoWatched, NoVideoInterstitialWatched, NoVideoInterstitialFails, NoAdvertisement, NoFacade }

    /// <summary>
    /// Doubling 100 to 200 takes an advertisement watched to its end; the other roads fall back to
    /// the plain 100, even with no facade started. The plain claim has a video ready and still pays
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(Ad.Plain, 100)]
    [InlineData(Ad.VideoWatched, 200)]
    [InlineData(Ad.NoVideoInterstitialWatched, 200)]
    [InlineData(Ad.NoVideoInterstitialFails, 100)]
    [InlineData(Ad.NoAdvertisement, 100)]
    [InlineData(Ad.NoFacade, 100)]
    public void The_level_reward_pays_once_and_double_after_a_watched_advertisement(Ad ad, int paid)
    {
        // videos come from network 1, rewarded interstitials from network 2
        if (ad is Ad.Plain or Ad.VideoWatched) AdsRigOutcomes.Answering(AdOutcome.Watched);
        // A fill rate of zero leaves the first network without videos, so the request falls to the
        // second. The next case also makes that one fail when it shows.
        if (ad == Ad.NoVideoInterstitialWatched) AdsRig.Start(n => n.fillRate = 0f);
        if (ad == Ad.NoVideoInterstitialFails) AdsRig.Start(n => n.fillRate = 0f, n => n.showFailureRate = 1f);
        if (ad == Ad.NoAdvertisement) AdsRigOutcomes.Answering(AdOutcome.NoFill);
        var progress = StartMeter();
        Unlock(progress, 3);
        int before = Money;

        if (ad == Ad.Plain) progress.ClaimReward(1);
        else progress.Claim2XReward();
        AdsRig.WatchToTheEnd();
        StepSeconds(0.1f);
        Assert.Equal(paid, Money - before);
        Assert.False(progress.IsPanelShown);
        Assert.False(progress.RewardPending);

        // the panel's buttons do nothing more once paid
        progress.ClaimReward(1);
        progress.Claim2XReward();
        StepSeconds(3f);
        Assert.Equal(paid, Money - before);
    }

    /// <summary>The level-up panel of level 2 with a doubled claim asked for and a video closed before its reward.</summary>
    static (PlayerProgressController progress, int before) ClosedVideo()
    {
        AdsRigOutcomes.Answering(AdOutcome.ClosedEarly);
        var progress = StartMeter();
        Unlock(progress, 3);
        int before = Money;
        progress.Claim2XReward();
        Assert.False(progress.IsPanelShown);
        return (progress, before);
    }

    /// <summary>
    /// The doubled claim hides the panel, and a video closed early brings no reward. Once
    /// AD_REPORT_WAIT has passed, the panel comes back with nothing paid, so the player can still
    /// take the plain 100.
    /// </summary>
    [Fact]
    public void A_video_that_never_reports_gives_the_panel_back_and_it_pays_once()
    {
        var (progress, before) = ClosedVideo();
        AdsRig.WatchToTheEnd();
        StepSeconds(PlayerProgressController.AD_REPORT_WAIT + 0.1f);
        Assert.True(progress.IsPanelShown);
        Assert.Equal(0, Money - before);
        progress.ClaimReward(1);
        Assert.Equal(100, Money - before);
        Assert.False(progress.IsPanelShown);
    }

    // ---- restarts and the tutorial ----

    [Fact]
    public void A_restart_keeps_level_count_and_an_unclaimed_reward()
    {
        var progress = StartMeter();
        Unlock(progress, 4);
        Assert.True(progress.IsPanelShown);

        // Acts as quitting and starting again. The data path is set before StartMeter so that the
        // new meter finds the same stored progress.
        Runtime.ResetAll();
        Application.PersistentDataPath = dataDir;
        progress = StartMeter();
        Assert.Equal(2, PlayerProgressController.Level);
        Assert.Equal(4, PlayerProgressController.TaskCount);
        Assert.Equal("4/7", progress.progressText!.Value);
        Assert.True(progress.IsPanelShown, "the reward shown before the quit is offered again");
        progress.ClaimReward(1);

        // The second restart shows that the claim itself was stored; otherwise the same reward
        // would be offered and paid again.
        Runtime.ResetAll();
        Application.PersistentDataPath = dataDir;
        progress = StartMeter();
        Assert.False(progress.IsPanelShown);
        Assert.Equal(2, PlayerProgressController.Level);
    }

    /// <summary>
    /// With the tutorial done, the first unlock asks once, the next two add one between them and
    /// the claim adds one: 1 * 2 + 1 = 3. During the tutorial only the claim asks: 0 * 2 + 1 = 1.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void After_the_tutorial_an_unlock_asks_for_the_next_guidance(bool tutorialDone, int asked)
    {
        var progress = StartMeter();
        if (!tutorialDone) TutorialController.SetStageQuietly(TutorialStage.ServeOrder);
        var zones = new List<Zone?>();
        TutorialController.OnObjectUnlockedEvent += zones.Add;
        var zone = new GameObject("Zone").AddComponent<Zone>();
        Unlock(progress, 1, zone);
        Assert.Equal(asked, zones.Count);
        // the level reward asks whatever the stage
        Unlock(progress, 2, zone);
        progress.ClaimReward(1);
        Assert.Equal(asked * 2 + 1, zones.Count);
    }

    /// <summary>
    /// The whole list is compared, so the unlocks before the target must add no event of their own.
    /// </summary>
    [Fact]
    public void Reaching_a_level_sends_its_analytics_event()
    {
        var progress = StartMeter();
        var events = new List<string>();
        AnalyticsCapture.PlainEvents(events);
        Unlock(progress, 3);
        Assert.Equal(new[] { "Player_Level_2" }, events);
    }

    /// <summary>
    /// Here the count comes from a purchase in the shipped store and not from a direct call, which
    /// shows that buying reaches the meter and passes on its zone.
    /// </summary>
    [Fact]
    public void Buying_a_station_in_the_store_counts_a_task_with_stars()
    {
        var shop = ShippedGameFixture.PlayShipped().Zones[0];
        var progress = HudProbe.Start();
        var stall = shop.storeStallBehaviours[1];
        ShippedGameFixture.Buy(stall);
        Assert.Equal(1, PlayerProgressController.TaskCount);
        Assert.Same(shop, progress.currentZone);
    }

    // ---- the level file ----

    [Fact]
    public void The_shipped_level_file_is_valid()
    {
        var settings = ProgressSettings.Load();
        Assert.True(settings.Levels >= 12, "the level-up previews name twelve levels");
    }

    /// <summary>
    /// Targets must rise: after a first target of 3 the second must be at least 4, so both 3 and 2
    /// are refused. Rewards may be 0 but not negative, and the other two lists must be as long as
    /// perLevelTasks.
    /// </summary>
    [Theory]
    [InlineData("[3, 3, 12]", "[0, 1, 2]", "[\"1\",\"2\",\"3\"]", "perLevelTasks[1]", "must be a whole number from 4 to 100000 (found 3)")]
    [InlineData("[3, 2, 12]", "[0, 1, 2]", "[\"1\",\"2\",\"3\"]", "perLevelTasks[1]", "must be a whole number from 4 to 100000 (found 2)")]
    [InlineData("[3, 7.5, 12]", "[0, 1, 2]", "[\"1\",\"2\",\"3\"]", "perLevelTasks[1]", "must be a whole number (found 7.5)")]
    [InlineData("[0, 7, 12]", "[0, 1, 2]", "[\"1\",\"2\",\"3\"]", "perLevelTasks[0]", "must be a whole number from 1 to 100000 (found 0)")]
    [InlineData("[3, 7, 12]", "[0, 1]", "[\"1\",\"2\",\"3\"]", "cashRewardAmount", "must have one entry per level: 3, as many as perLevelTasks (found 2)")]
    [InlineData("[3, 7, 12]", "[0, 1, 2]", "[\"1\",\"2\"]", "levelNumber", "must have one entry per level: 3, as many as perLevelTasks (found 2)")]
    [InlineData("[3, 7, 12]", "[0, -1, 2]", "[\"1\",\"2\",\"3\"]", "cashRewardAmount[1]", "must be a whole number from 0 to 1000000000 (found -1)")]
    [InlineData("[]", "[]", "[]", "perLevelTasks", "must list from 1 to 1000 levels (found 0)")]
    public void A_bad_level_file_stops_the_start_with_file_field_and_what_it_must_be(string tasks, string rewards, string badges, string field, string words)
    {
        var e = LoadWritten("{ \"perLevelTasks\": " + tasks + ", \"cashRewardAmount\": " + rewards + ", \"levelNumber\": " + badges + " }");
        Assert.Equal("data/progress.json: " + field + ": " + words, e.Message);
    }

    /// <summary>
    /// A missing list must be reported and not taken as empty; the message need only name the file
    /// and the field.
    /// </summary>
    [Fact]
    public void A_level_file_without_its_rewards_is_refused()
    {
        var e = LoadWritten("{ \"perLevelTasks\": [3, 7], \"levelNumber\": [\"1\", \"2\"] }");
        Assert.StartsWith("data/progress.json", e.Message);
        Assert.Contains("cashRewardAmount", e.Message);
    }

    /// <summary>
    /// Writes the text as a level file in the test's own data folder and loads it from there. The
    /// data root is static, so it is put back in finally even when the expected exception does not
    /// come; otherwise later loads would read this folder.
    /// </summary>
    DataException LoadWritten(string json)
    {
        var folder = Path.Combine(dataDir, "data");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, ProgressSettings.FILE_NAME), json);
        var root = DataFiles.Root;
        try
        {
            DataFiles.Root = folder;
            return Assert.Throws<DataException>(() => ProgressSettings.Load());
        }
        finally { DataFiles.Root = root; }
    }
}
