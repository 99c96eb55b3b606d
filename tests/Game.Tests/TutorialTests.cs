/*
 * Checks the first level's tutorial piece by piece on the shipped store, jumping to a stage with
 * EnableTutorial and raising its events directly instead of playing up to it. A table gives the
 * stages their banners, events and next stages. Other tests write a save, call EndRun and load
 * again to see where a restored store lands, or look at the guidance after the tutorial, camera
 * visits and ground arrows. The controllers are static, so a test that wants a second run must
 * call EndRun before the next PlayFresh.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;
using Xunit;

namespace Game.Tests;

/// <summary>The first-level tutorial on the shipped store: its stage table, restarts, arrows and camera visits.</summary>
public class TutorialTests : ShippedGameFixture
{
    // a new store here starts where a new player's does
    protected override TutorialStage? NewStoreStage => null;

    /// <summary>
    /// These lookups follow the loaded level. After EndRun and PlayFresh they give the new run's
    /// objects, while a local taken earlier, such as a shop variable, still refers to the old one.
    /// </summary>
    static Zone Shop => LevelController.CurrentLevel!.Zones[0];
    static LevelTutorialBehaviour Script => LevelController.CurrentLevel!.levelTutorialBehaviour!;
    static UIGame Hud => UIController.GetPage<UIGame>();
    static TutorialStage Stage => TutorialController.CurrentTutorialStage;

    /// <summary>The banner's text, or null while it is hidden.</summary>
    static string? Banner
    {
        // Hiding switches off the label's parent, so the text alone would not tell a hidden banner
        // from a shown one.
        get
        {
            var text = Hud.tutorialText!;
            return text.Transform.Parent!.GameObject.ActiveSelf ? text.Value : null;
        }
    }

    /// <summary>
    /// "Fresh" means a new run, not an empty save: after ForceSave and EndRun it comes up with what
    /// was stored. The short step lets the first stage's entry run before a test looks at it.
    /// </summary>
    static Level PlayFresh()
    {
        var level = PlayShippedBaked();
        StepSeconds(0.2f);
        return level;
    }

    // ---- the stage table ----

    public enum Moment { MoneyPicked, ZoneOpened, TableUnlocked, DispenserOpened, SocksPicked, ShoesPicked, SocksDelivered, ShoesDelivered, EightVisitorsLeave, NurseHired, FashionOpened, SecondZoneOpened }

    /// <summary>Stage, its banner once its entry has run (null: hidden), the moments raised in turn, and where it ends up.</summary>
    public static TheoryData<TutorialStage, string?, Moment[], TutorialStage> StageTable => new()
    {
        { TutorialStage.PickStartingMoney, "Pick up money!", new[] { Moment.TableUnlocked, Moment.MoneyPicked }, TutorialStage.OpenTeaShop },
        { TutorialStage.OpenTeaShop, "Open Shop!", new[] { Moment.MoneyPicked, Moment.ZoneOpened }, TutorialStage.OpenSelfSerivceCounter },
        // any station bought during 13 or 4 moves it on, not only the one pointed at
        { TutorialStage.OpenSelfSerivceCounter, "Buy Self Service Counter", new[] { Moment.TableUnlocked }, TutorialStage.UnlockFirstTable },
        { TutorialStage.UnlockFirstTable, "Unlock a Display Rack!", new[] { Moment.TableUnlocked }, TutorialStage.OpenFirstDispenser },
        { TutorialStage.OpenFirstDispenser, "Buy a Storage Rack!", new[] { Moment.TableUnlocked, Moment.DispenserOpened }, TutorialStage.PickFirstItem },
        // other goods than shoes do not count
        { TutorialStage.PickFirstItem, "Pick up Shoes From Store", new[] { Moment.SocksPicked }, TutorialStage.PickFirstItem },
        { TutorialStage.PickFirstItem, "Pick up Shoes From Store", new[] { Moment.SocksPicked, Moment.ShoesPicked }, TutorialStage.DeliverFirstItem },
        { TutorialStage.DeliverFirstItem, "Deliver Shoes To Display Rack", new[] { Moment.SocksDelivered, Moment.ShoesDelivered }, TutorialStage.ServeOrder },
        { TutorialStage.ServeOrder, "Serve Customer", new[] { Moment.EightVisitorsLeave }, TutorialStage.UnlockSecondTable },
        { TutorialStage.UnlockSecondTable, "Buy Another Display Rack!", new[] { Moment.NurseHired, Moment.TableUnlocked }, TutorialStage.OpenHROffice },
        { TutorialStage.OpenHROffice, "Hire HR To Get Employees", new[] { Moment.TableUnlocked }, TutorialStage.HireCashier },
        { TutorialStage.HireCashier, "Hire Cashier", new[] { Moment.TableUnlocked, Moment.NurseHired }, TutorialStage.Done },
        { TutorialStage.Done, null, new[] { Moment.TableUnlocked, Moment.NurseHired }, TutorialStage.Done },
        // stages off the main path that this store can still finish; the last three leave the banner they found
        { TutorialStage.OpenUpgradeOffice, "Open an Upgrade Office", new[] { Moment.TableUnlocked }, TutorialStage.Done },
        { TutorialStage.UnlockNextLocation, "Pick up money!", new[] { Moment.FashionOpened, Moment.SecondZoneOpened }, TutorialStage.Done },
        { TutorialStage.OpenSecondDispenser, "Pick up money!", new[] { Moment.DispenserOpened }, TutorialStage.Done },
        { TutorialStage.UnlockThirdTable, "Pick up money!", new[] { Moment.TableUnlocked }, TutorialStage.Done },
    };

    /// <summary>
    /// Calls the tutorial's event methods as the game would, with objects of the loaded shop, then
    /// steps a little so that a stage change has happened before the next moment is raised.
    /// </summary>
    static void Raise(Moment moment)
    {
        var shop = Shop;
        switch (moment)
        {
            case Moment.MoneyPicked: TutorialController.OnMoneyPicked(); break;
            case Moment.ZoneOpened: TutorialController.OnZoneOpened(shop); break;
            // Checks in between that opening Zones[1] leaves the stage alone; otherwise the row
            // could pass although the stage had ended one zone early.
            case Moment.FashionOpened: TutorialController.OnZoneOpened(LevelController.CurrentLevel!.Zones[1]); Assert.Equal(TutorialStage.UnlockNextLocation, Stage); break;
            case Moment.SecondZoneOpened: TutorialController.OnZoneOpened(LevelController.CurrentLevel!.Zones[2]); break;
            // A changing room is passed on purpose for the stages that ask for a counter or a
            // rack: it shows that they accept a station other than the one they point at.
            case Moment.TableUnlocked: TutorialController.OnTableUnlocked(shop.changingRooms[0]); break;
            case Moment.DispenserOpened: TutorialController.OnFirstDispenserOpened(shop.dispensers[0]); break;
            case Moment.SocksPicked: TutorialController.OnItemPicked(null, Item.Type.Socks); break;
            case Moment.ShoesPicked: TutorialController.OnItemPicked(null, Item.Type.Shoes); break;
            case Moment.SocksDelivered: TutorialController.OnItemDelivered(Item.Type.Socks); break;
            case Moment.ShoesDelivered: TutorialController.OnItemDelivered(Item.Type.Shoes); break;
            case Moment.NurseHired: TutorialController.OnNurseHired(); break;
            case Moment.EightVisitorsLeave:
                var spawner = shop.visitorSpawners[0];
                // Keeps the spawner from adding visitors of its own to the eight made here.
                spawner.DisableAutoSpawn();
                for (int i = 0; i < 8; i++)
                {
                    // Runs before each visitor, the last time after seven have left. So seven
                    // departures must not end the stage, and the eighth has to, as the table row
                    // expects OpenHROffice's predecessor, UnlockSecondTable, next.
                    Assert.Equal(TutorialStage.ServeOrder, Stage);
                    var visitor = LevelController.SpawnVisitor()!;
                    visitor.Initialise(spawner, spawner.Transform.Position, Quaternion.Identity, shop, shop.stallQueuePoints[0], SpawnerType.Shoes1, false);
                    visitor.Leaving(true);
                    StepSeconds(0.3f);
                }
                break;
        }
        StepSeconds(0.1f);
    }

    [Theory]
    [MemberData(nameof(StageTable))]
    public void Each_stage_shows_its_banner_and_moves_on_at_its_own_moment(TutorialStage stage, string? banner, Moment[] moments, TutorialStage next)
    {
        PlayFresh();
        // The count is static and would carry over from an earlier test, so the row with eight
        // visitors needs it back at zero.
        VisitorBehaviour.customerCount = 0;
        TutorialController.EnableTutorial(stage);
        // the entries with a camera visit or a wait for the floor show their banner a little later
        StepSeconds(2.5f);
        // Null stands for a hidden banner, as in the Done row. Rows for other stages that expect
        // "Pick up money!" see the text left from the start of the run.
        Assert.Equal(banner, Banner);
        // Just the stage after the last moment is compared. That socks do not finish PickFirstItem
        // is shown by the row that raises SocksPicked alone and expects the same stage.
        foreach (var moment in moments) Raise(moment);
        Assert.Equal(next, Stage);
        Assert.Empty(Errors());
    }

    // ---- edge cases of the stages ----

    [Fact]
    public void A_new_store_starts_closed_with_180_on_the_first_money_stack_and_a_restart_adds_no_second_180()
    {
        var level = PlayFresh();
        Assert.Equal(TutorialStage.PickStartingMoney, Stage);
        Assert.False(Shop.IsOpened);
        Assert.NotNull(Shop.ZonePurchaseBehaviour);
        var stack = Shop.moneyStackBehaviour!;
        Assert.Equal(LevelTutorialBehaviour.STARTING_MONEY, stack.CollectedMoney);
        Assert.NotNull(Script.BounceArrow);
        Assert.True(Script.directionArrows!.ActiveSelf);
        Assert.False(Shop.visitorSpawners[0].IsSpawning);

        // the stage's entry again in the same run, money still lying there: no second 180
        Script.ActivateStage(TutorialStage.PickStartingMoney, TutorialStage.PickStartingMoney);
        // The whole amount is compared, so a second payment would show as 360.
        Assert.Equal(LevelTutorialBehaviour.STARTING_MONEY, stack.CollectedMoney);

        // The same check across a restart: the stage and the unclaimed money both come back from
        // the save, and the stack must again hold a single payment.
        SaveController.ForceSave();
        EndRun();
        PlayFresh();
        Assert.Equal(TutorialStage.PickStartingMoney, Stage);
        Assert.Equal(LevelTutorialBehaviour.STARTING_MONEY, Shop.moneyStackBehaviour!.CollectedMoney);
    }

    [Fact]
    public void A_served_order_before_serving_uses_up_the_one_time_guidance()
    {
        PlayFresh();
        TutorialController.EnableTutorial(TutorialStage.PickFirstItem);
        // An order served this early already uses up the guidance, so the one raised during
        // ServeOrder changes nothing and the banner stays "Serve Customer", without the final s.
        TutorialController.RaiseOrderServed();
        TutorialController.EnableTutorial(TutorialStage.ServeOrder);
        StepSeconds(0.2f);
        TutorialController.RaiseOrderServed();
        StepSeconds(0.2f);
        Assert.Equal("Serve Customer", Banner);

        // in a run where serving comes first, the first order brings "Serve Customers"
        EndRun();
        // The new run has the guidance unused again, which the second half needs.
        PlayFresh();
        TutorialController.EnableTutorial(TutorialStage.ServeOrder);
        TutorialController.RaiseOrderServed();
        StepSeconds(0.2f);
        Assert.Equal("Serve Customers", Banner);
    }

    [Fact]
    public void Every_update_of_the_money_label_with_80_or_more_during_the_second_rack_stage_points_at_it_again()
    {
        PlayFresh();
        Buy(Shop);
        TutorialController.EnableTutorial(TutorialStage.UnlockSecondTable);
        StepSeconds(2.5f);
        // Hidden by hand, so that a banner seen later can come from the label's update and from
        // nothing else.
        Hud.DisableTutorialText();
        // 79 and 80 are the two sides of the limit: the update at 79 leaves the banner hidden, the
        // one at 80 brings it back together with the arrow and the unblocked purchase area.
        CurrenciesController.Set(Currency.Type.Money, 79, true);
        Hud.UpdateCollectedZoneMoney();
        Assert.Null(Banner);
        CurrenciesController.Set(Currency.Type.Money, 80, true);
        Hud.UpdateCollectedZoneMoney();
        Assert.Equal("Buy Another Display Rack!", Banner);
        Assert.False(Script.secondTableBehaviour!.PurchaseAreaBehaviour!.IsBlocked);
        Assert.NotNull(Script.NavigationArrow);
    }

    public static TheoryData<TutorialStage> EveryStage()
    {
        var data = new TheoryData<TutorialStage>();
        // None is left out because the tests use it for "no stage recorded", not as a stage to
        // restore.
        foreach (var stage in Enum.GetValues<TutorialStage>()) if (stage != TutorialStage.None) data.Add(stage);
        return data;
    }

    /// <summary>Stages with a moment this store can still bring.</summary>
    static readonly HashSet<TutorialStage> Live = new()
    {
        TutorialStage.PickStartingMoney, TutorialStage.OpenTeaShop, TutorialStage.OpenSelfSerivceCounter, TutorialStage.UnlockFirstTable,
        TutorialStage.OpenFirstDispenser, TutorialStage.PickFirstItem, TutorialStage.DeliverFirstItem, TutorialStage.ServeOrder,
        TutorialStage.UnlockSecondTable, TutorialStage.OpenHROffice, TutorialStage.HireCashier, TutorialStage.UnlockNextLocation,
        TutorialStage.OpenSecondDispenser, TutorialStage.UnlockThirdTable, TutorialStage.OpenUpgradeOffice, TutorialStage.Done,
    };

    [Theory]
    [MemberData(nameof(EveryStage))]
    public void A_store_restored_at_any_stage_lands_on_a_stage_it_can_finish(TutorialStage saved)
    {
        PlayFresh();
        // Puts the stage under test straight into the save record and sets the controller to None,
        // so that the next run's stage comes from the record and not from what this run was
        // playing.
        SaveController.GetSaveObject<TutorialSave>(TutorialController.SAVE_NAME)!.TutorialStage = saved;
        TutorialController.SetStageQuietly(TutorialStage.None);
        SaveController.ForceSave();
        EndRun();

        PlayFresh();
        Assert.Contains(Stage, Live);
        // Three outcomes: the two trash stages turn into HireCashier, a stage in Live comes back
        // unchanged, and for the others it is enough to land on one in Live, as asserted above.
        if (saved is TutorialStage.PickTrash or TutorialStage.DropTrash) Assert.Equal(TutorialStage.HireCashier, Stage);
        else if (Live.Contains(saved)) Assert.Equal(saved, Stage);
        // The log names the stage as it was saved, before any replacement: for PickTrash it says
        // PickTrash although the store goes on at HireCashier.
        Assert.Contains(logs, l => l.Text == "Tutorial Controller Tutorial Stage: " + saved);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_store_restored_after_its_goal_was_reached_moves_on_to_the_next_goal()
    {
        PlayFresh();
        var shop = Shop;
        Buy(shop);
        Buy(Script.takeawayCounterBehaviour!);
        // Set after both purchases, so the save holds a stage whose goal, the counter, is already
        // bought. The next run has to notice this and go one stage further.
        TutorialController.SetStageQuietly(TutorialStage.OpenSelfSerivceCounter);
        SaveController.ForceSave();
        EndRun();

        PlayFresh();
        Assert.Equal(TutorialStage.UnlockFirstTable, Stage);
        Assert.Equal("Unlock a Display Rack!", Banner);
    }

    [Fact]
    public void A_save_from_before_the_tutorial_keeps_playing_past_it()
    {
        // an older save: a level record with its zones, no tutorial record
        PlayFresh();
        var record = SaveController.GetSaveObject<LevelSave>("level")!;
        // The record is linked to the live zones before Flush, which comes after the two purchases
        // so that the stored zones include them. The asserts after the restart rely on both.
        record.LinkZones(LevelController.CurrentLevel!.Zones);
        Buy(Shop);
        Buy(Shop.tableBehave[0]);
        record.Flush();
        // The level record says Done while the tutorial record below is set to None, and the next
        // run must still come out at Done.
        record.SavedTutorialStage = TutorialStage.Done;
        record.activeZones = null;
        var tutorial = SaveController.GetSaveObject<TutorialSave>(TutorialController.SAVE_NAME)!;
        TutorialController.SetStageQuietly(TutorialStage.None);
        tutorial.TutorialStage = TutorialStage.None;
        SaveController.ForceSave();
        EndRun();

        PlayFresh();
        Assert.Equal(TutorialStage.Done, Stage);
        Assert.True(Shop.IsOpened);
        Assert.True(Shop.tableBehave[0].IsOpened);
        Assert.Null(Banner);
    }

    // ---- after the tutorial ----

    [Fact]
    public void After_the_tutorial_the_guidance_points_at_the_next_station_and_a_finished_shop_points_at_the_next_zone_once()
    {
        // Has to be set before PlayFresh, because a new store takes its first stage from it as it
        // starts.
        TutorialController.NewSaveStage = TutorialStage.Done;
        PlayFresh();
        var shop = Shop;
        StepSeconds(2.5f);
        Assert.Equal(Script.UnlockStrings[0], Banner);
        Assert.Same(shop.tableBehave[0].Transform, Script.NavigationArrow!.targetTransform);

        foreach (var table in shop.tableBehave) if (!table.IsOpened) Buy(table);
        // Sets the count to the full number of racks by hand, so the shop is finished whatever the
        // purchases above have counted.
        shop.unlockableTables = shop.tableBehave.Length;
        var next = shop.zonePurchaseCases[1];
        // Locked by hand, so that finding it true below proves that OnObjectUnlocked released it.
        next.canBeUnlock = false;
        var events = new List<string>();
        AnalyticsCapture.PlainEvents(events);
        Script.OnObjectUnlocked(shop);
        Assert.Equal("Unlock New Zone", Banner);
        // a later unlock in the finished shop does not point there again
        Script.OnObjectUnlocked(shop);
        Assert.Null(Banner);
        // The list spans both calls, so a single entry proves that the second one did not report
        // the zone again.
        Assert.Single(events, e => e == "Unlock_New_Zone");
        Assert.True(next.canBeUnlock);
        Assert.False(next.linkedZone!.ZonePurchaseBehaviour!.IsBlocked);
        // a shop finished is a normal moment
        Assert.Contains(logs, l => l.Text == "Zon ID 0" && l.Level == LogLevel.Info);
        Assert.Empty(Errors());
    }

    /// <summary>
    /// Two texts make 0 and 1 valid. Index 2, just past the end, and -1 must both give null instead
    /// of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(1, "b")]
    [InlineData(2, null)]
    [InlineData(-1, null)]
    public void A_guidance_index_past_the_list_shows_no_text(int index, string? text) =>
        Assert.Equal(text, LevelTutorialBehaviour.GuidanceText(new[] { "a", "b" }, index));

    // ---- camera visits ----

    [Fact]
    public void A_second_camera_visit_while_one_runs_keeps_the_camera_for_its_whole_time()
    {
        PlayFresh();
        // Lets the start of the level settle, so that the times below count from a quiet state.
        StepSeconds(5f);
        var camera = CameraController.GetCamera(CameraType.Tutorial);
        var stick = Hud.joystick!;
        TutorialController.FocusOnObject(camera, Shop.dispensers[0].Transform, 3f);
        Assert.False(stick.GameObject.ActiveSelf);
        StepSeconds(2f);
        // Counted from the first visit, that one ends at 3 s and this one, begun at 2 s, at 5 s.
        // The checks fall at 3.5 s, when the camera must still be held, and at 5.2 s, when the
        // main camera and the stick must be back.
        TutorialController.FocusOnObject(camera, Shop.storeStallBehaviours[0].Transform, 3f);
        StepSeconds(1.5f);
        // the first visit's time is up, the second one's is not
        Assert.Same(camera, CameraController.ActiveVirtualCamera);
        Assert.False(stick.GameObject.ActiveSelf);
        StepSeconds(1.7f);
        Assert.Equal(CameraType.Main, CameraController.ActiveVirtualCamera!.CameraType);
        Assert.True(stick.GameObject.ActiveSelf);
    }

    // ---- ground arrows ----

    static Transform Marker(Vector3 at)
    {
        // A bare object whose position the tests set directly, so the distances to an arrow's
        // target are exact and nobody has to walk.
        var go = new GameObject("Marker");
        go.Transform.Position = at;
        return go.Transform;
    }

    [Fact]
    public void A_ground_arrow_rides_beside_the_player_faces_its_target_at_once_and_finishes_within_its_hide_distance()
    {
        PlayFresh();
        var player = Marker(Vector3.Zero);
        // Hide distance 7 with auto-disable on: coming near ends this arrow for good instead of
        // just hiding it.
        var arrow = NavigationController.RegisterArrow(player, new Vector3(0f, 0f, 20f), Color.White, 7f, true)!;
        Assert.Contains(arrow, NavigationController.ActiveArrows);
        // Turning the z axis by the arrow's rotation gives the way it faces. A dot product above
        // 0.99 means within about 8 degrees of the target, and no frame has been stepped yet, so
        // registering alone must set it.
        var forward = Vector3.Transform(Vector3.UnitZ, arrow.arrowTransform!.Rotation);
        Assert.True(Vector3.Dot(forward, Vector3.UnitZ) > 0.99f, "a new arrow faces its target");
        StepSeconds(0.1f);
        Assert.Equal(player.Position + NavigationController.RIDE_OFFSET, arrow.arrowTransform.Position);

        // beside the player the arrow stands 3 m further north-west: within 7 of the target it finishes
        player.Position = new Vector3(3f, 0f, 11f);
        // The player is still about 9.5 m from the target (3 across, 9 along), more than 7.
        // Finishing in this frame shows that the distance is taken from the arrow and not from the
        // player.
        Runtime.Step(1f / 60f);
        Assert.True(arrow.IsTargetReached);
        Assert.DoesNotContain(arrow, NavigationController.ActiveArrows);
        Assert.False(arrow.arrowTransform.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_auto_disable_an_arrow_hides_near_its_target_and_shows_again_further_off_and_with_no_hide_distance_never_hides()
    {
        PlayFresh();
        var player = Marker(Vector3.Zero);
        var target = Marker(new Vector3(0f, 0f, 20f));
        // Two arrows to one target: this one hides near it but stays registered and unfinished,
        // while the next has a hide distance of -1, so its auto-disable flag never comes into
        // play.
        var hiding = NavigationController.RegisterArrow(player, target, Color.White, 7f, false)!;
        var never = NavigationController.RegisterArrow(player, target, Color.White, -1f, true)!;
        player.Position = new Vector3(3f, 0f, 12f);
        Runtime.Step(1f / 60f);
        Assert.False(hiding.IsShown);
        Assert.False(hiding.IsTargetReached);
        Assert.True(never.IsShown);
        player.Position = new Vector3(3f, 0f, -2f);
        Runtime.Step(1f / 60f);
        Assert.True(hiding.IsShown);

        // a moving target: the arrow turns towards where it went, a little each frame
        target.Position = new Vector3(30f, 0f, -2f);
        // 120 frames are two seconds, time for the gradual turn. Seen from the player the target
        // now lies along positive x, hence the comparison with UnitX; 0.95 allows about 18
        // degrees, as the arrow stands a little to the side.
        for (int i = 0; i < 120; i++) Runtime.Step(1f / 60f);
        var forward = Vector3.Transform(Vector3.UnitZ, never.arrowTransform!.Rotation);
        Assert.True(Vector3.Dot(forward, Vector3.UnitX) > 0.95f, "the arrow turned to the moved target");
        // Called twice to show that disabling an arrow already disabled does no harm. Its absence
        // from the active list is checked after one more frame.
        never.DisableArrow();
        never.DisableArrow();
        Runtime.Step(1f / 60f);
        Assert.DoesNotContain(never, NavigationController.ActiveArrows);
    }
}
