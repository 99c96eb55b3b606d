/*
 * Checks the player's behaviour on small hand-built scenes: paying in purchase areas, carrying
 * products and trash, steering, character models and speed power-ups. PlayerTests builds a clean
 * runtime with its own save folder, currencies and a spawned player for each test, then moves time
 * on with Step and reads the results. TestPurchase stands in for a buyable object and records what
 * it is paid, while ScriptedStick gives a test direct control of the joystick. PlayerWalkTests
 * needs neither save nor currencies and works on a barer scene. The runtime state is shared and
 * static, so both test classes reset it before and after each test.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>Anything buyable, with its payments recorded.</summary>
sealed class TestPurchase : IPurchaseObject
{
    readonly GameObject go = new("Buyable");
    public int price, placed, upgradePrice, upgradePlaced, completions;
    public bool opened, rewardedOnly;
    /// <summary>
    /// Amounts in the order they were paid, so a test can check the growing steps as well as the
    /// sum.
    /// </summary>
    public readonly List<int> payments = new();
    public readonly List<float> slider = new();

    public bool IsOpened => opened;
    public bool IsOpenedOnRewarded => rewardedOnly;
    public Currency.Type PriceCurrencyType => Currency.Type.Money;
    public int PriceAmount => price;
    public string ObjectName => "Buyable";
    public int PlacedCurrencyAmount => placed;
    public int UpgradePriceAmount => upgradePrice;
    public int UpgradePlacedCurrencyAmount => upgradePlaced;
    public Transform Transform => go.Transform;

    public void PlaceCurrency(int amount)
    {
        payments.Add(amount);
        // Payments made after opening count towards the upgrade, so the price and the upgrade
        // price fill up separately. An object that starts with opened set only ever collects
        // upgrade money.
        if (opened) upgradePlaced += amount;
        else placed += amount;
    }

    public void OnPurchaseCompleted()
    {
        // Counted instead of flagged, so that a purchase completed twice would show up as 2.
        completions++;
        opened = true;
    }

    public void OnPlayerEntered(PlayerBehavior playerBehavior) { }
    public void OnPlayerExited(PlayerBehavior playerBehavior) { }
    public void FillRewardedAdSlider(float sliderPercentage) => slider.Add(sliderPercentage);
}

public sealed class PlayerTests : IDisposable
{
    readonly PlayerBehavior player;
    readonly List<string> warnings = new();
    /// <summary>
    /// Kept in a field so that Dispose unsubscribes the same delegate that the constructor
    /// subscribed.
    /// </summary>
    readonly Log.Sink sink;

    public PlayerTests()
    {
        // Clears static state left by an earlier test before anything is created; objects made
        // before this call would belong to the old state.
        Runtime.ResetAll();
        // A new folder for each test keeps one test's save from being loaded by another.
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "halvorn-player-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Application.PersistentDataPath);
        // Keeps whatever is logged above Info, so this list holds errors as well as warnings.
        sink = (level, text) => { if (level != LogLevel.Info) warnings.Add(text); };
        Log.Written += sink;
        SaveController.Initialise(0f, useAutoSave: false, clearSave: false);
        new GameObject("Currencies").AddComponent<CurrenciesController>().Initialise();
        TextProbe.Start();
        player = SpawnPlayer(0);
    }

    public void Dispose()
    {
        Log.Written -= sink;
        Runtime.ResetAll();
    }

    static PlayerBehavior SpawnPlayer(int charIndex)
    {
        // Two models exist, so 0 and 1 are the valid character indexes and anything higher
        // exercises the fallback.
        var models = new[] { PlayerModels.Graphics(new CharacterData { name = "A" }), PlayerModels.Graphics(new CharacterData { name = "B", shirt = "#E8505B" }) };
        var go = PlayerModels.Player(models).Instantiate(Vector3.Zero, Quaternion.Identity, null);
        var p = go.GetComponent<PlayerBehavior>()!;
        p.Initialise(charIndex);
        return p;
    }

    static void Step(float seconds)
    {
        // Time moves in whole frames of 1/60 s, rounded to the nearest: 0.45 s is 27 frames and
        // 0.05 s is 3. A wait shorter than half a frame runs no frame at all.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) Runtime.Step(1f / 60f);
    }

    static void SetMoney(int amount) => CurrenciesController.Set(Currency.Type.Money, amount);

    // ---- the purchase routine ----

    [Theory]
    [InlineData(10, 100, new[] { 1, 2, 3, 4 }, 0)]
    [InlineData(100, 7, new[] { 1, 2, 3, 1 }, 93)]
    public void Standing_in_an_area_pays_growing_steps_capped_by_price_and_balance(int price, int balance, int[] expected, int offered)
    {
        // In the first case 1 + 2 + 3 + 4 reaches the price of 10 exactly. In the second the steps
        // 1 + 2 + 3 leave 1 of the 7 coins, so the fourth payment is cut to 1, and the panel is
        // offered the missing 100 - 7 = 93.
        SetMoney(balance);
        var target = new TestPurchase { price = price };
        var panel = new List<int>();
        player.OnNotEnoughCoins += panel.Add;

        player.SetPurchaseObject(target, true);
        Step(0.45f);
        Assert.Empty(target.payments);            // nothing in the first half second
        Step(1.5f);

        Assert.Equal(expected, target.payments);
        Assert.Equal(balance - expected.Sum(), CurrenciesController.Get(Currency.Type.Money));
        if (offered == 0)
        {
            Assert.True(target.IsOpened);
            Assert.Equal(1, target.completions);
            // Completion must let go of the object without the player leaving the area.
            Assert.Null(player.ActivePurchaseObject);
            Assert.Empty(panel);
        }
        else
        {
            Assert.False(target.IsOpened);
            Assert.Equal(new[] { offered }, panel);   // offered once per visit
            Assert.False(player.IsPurchaseParticleActive);
        }
    }

    [Fact]
    public void Without_skipping_the_panel_is_never_offered_for_a_purchase()
    {
        SetMoney(3);
        var target = new TestPurchase { price = 50 };
        var panel = new List<int>();
        player.OnNotEnoughCoins += panel.Add;
        // The second argument is what differs from the test above: with false, the 47 coins still
        // missing after 1 + 2 = 3 are not offered on the panel.
        player.SetPurchaseObject(target, false);
        Step(2f);
        Assert.Equal(new[] { 1, 2 }, target.payments);
        Assert.Empty(panel);
    }

    [Fact]
    public void The_money_sound_plays_at_most_every_third_of_a_second()
    {
        SetMoney(100000);
        var target = new TestPurchase { price = 100000 };
        player.SetPurchaseObject(target, false);
        // Half a second of waiting, then 0.2 s of paying, which is long enough for several
        // payments but shorter than the gap between two sounds.
        Step(0.5f + 0.2f);
        Assert.True(target.payments.Count >= 3);
        Assert.Equal(1, player.MoneySoundCount);   // several payments, one sound
        Step(1.0f);
        // One more second at three sounds a second brings the count to about 4; the range leaves
        // room for rounding to whole frames.
        Assert.InRange(player.MoneySoundCount, 3, 5);
    }

    [Fact]
    public void Leaving_keeps_the_partial_payment_and_coming_back_starts_again_at_one()
    {
        SetMoney(100);
        var target = new TestPurchase { price = 100 };
        player.SetPurchaseObject(target, false);
        // After the wait, frames are run one by one so the test leaves right after the third
        // payment; a fixed time could let a fourth one through.
        Step(0.5f);
        while (target.payments.Count < 3) Step(1f / 60f);
        player.ResetPurchaseObject(target);
        Step(0.5f);
        // 1 + 2 + 3 = 6, and the half second that passed since leaving added nothing.
        Assert.Equal(6, target.placed);
        Assert.Null(player.ActivePurchaseObject);

        player.SetPurchaseObject(target, false);
        Step(0.55f);
        // Index 3 is the first payment after coming back. Had the step size carried on from the
        // earlier visit, it would be 4.
        Assert.Equal(1, target.payments[3]);
    }

    [Fact]
    public void A_new_area_stops_the_old_routine_and_only_the_new_object_is_paid()
    {
        SetMoney(1000);
        // Already opened, so what it is paid goes into upgradePlaced, and the routine being
        // interrupted is an upgrade and not a first purchase.
        var upgrading = new TestPurchase { opened = true, upgradePrice = 500 };
        var next = new TestPurchase { price = 500 };
        player.SetPurchaseObject(upgrading, false);
        Step(0.6f);
        int paidBefore = upgrading.payments.Count;
        Assert.True(paidBefore > 0);

        // There is no ResetPurchaseObject call in between: setting the new object has to stop the
        // old routine by itself. If both kept running, the old object's payment count would still
        // rise.
        player.SetPurchaseObject(next, false);
        Step(1f);
        Assert.Equal(paidBefore, upgrading.payments.Count);
        Assert.NotEmpty(next.payments);
        Assert.Same(next, player.ActivePurchaseObject);
    }

    [Fact]
    public void An_opened_object_whose_upgrade_is_paid_completes_right_after_the_wait()
    {
        // Upgrade price and placed amount are both 50, so nothing is left to pay. The object must
        // still wait out the half second: no completion at 0.45 s, one at 0.55 s.
        var target = new TestPurchase { opened = true, upgradePrice = 50, upgradePlaced = 50 };
        player.SetPurchaseObject(target, false);
        Step(0.45f);
        Assert.Equal(0, target.completions);
        Step(0.1f);
        Assert.Equal(1, target.completions);
        Assert.Null(player.ActivePurchaseObject);
    }

    [Fact]
    public void An_advert_only_object_fills_its_slider_and_a_ticket_buys_it()
    {
        // One ticket is all the test grants, and the purchase has to use it up instead of spending
        // money or showing a video.
        CurrenciesController.Set(Currency.Type.SkipIt, 1);
        var target = new TestPurchase { price = 100, rewardedOnly = true };
        player.SetPurchaseObject(target, true);
        // The half-second wait, fifty slider steps of two frames each and a small margin, about
        // 2.27 s together.
        Step(0.5f + 50 * 2f / 60f + 0.1f);
        Assert.Equal(50, target.slider.Count(v => v > 0f));
        Assert.Equal(99f, target.slider.Where(v => v > 0f).Last());
        Assert.True(target.IsOpened);
        Assert.Equal(0, CurrenciesController.Get(Currency.Type.SkipIt));
        Assert.Equal(0f, target.slider[^1]);   // leaving resets the slider
    }

    [Fact]
    public void A_video_that_reports_after_the_player_walked_into_another_area_buys_nothing()
    {
        AdsRigOutcomes.Answering(AdOutcome.Watched);
        var advertOnly = new TestPurchase { price = 100, rewardedOnly = true };
        var other = new TestPurchase { price = 1000 };
        player.SetPurchaseObject(advertOnly, true);
        // Waiting and filling the slider take about 2.2 s, so after 3 s the video is already on
        // screen.
        Step(3f);
        Assert.NotNull(LocalAdNetwork.Showing);

        // The order matters: the player leaves and enters the other area while the video is still
        // showing, and only then does the video report that it was watched.
        player.ResetPurchaseObject(advertOnly);
        player.SetPurchaseObject(other, true);
        AdsRig.WatchToTheEnd();
        // 0.2 s is shorter than the wait before any payment, so a completion seen here could only
        // come from the late report of the video.
        Step(0.2f);
        Assert.Equal(0, other.completions);
        Assert.Equal(0, advertOnly.completions);
    }

    [Fact]
    public void A_video_watched_while_still_standing_there_buys_the_object()
    {
        AdsRigOutcomes.Answering(AdOutcome.Watched);
        var advertOnly = new TestPurchase { price = 100, rewardedOnly = true };
        player.SetPurchaseObject(advertOnly, true);
        Step(3f);
        Assert.NotNull(LocalAdNetwork.Showing);
        // The player has not left the area, which is the one difference from the test above, and
        // now the report counts.
        AdsRig.WatchToTheEnd();
        Step(0.1f);
        Assert.Equal(1, advertOnly.completions);
        Assert.Null(player.ActivePurchaseObject);
    }

    // ---- the carried stack ----

    /// <summary>An open shoe machine stocked with products, the player standing at it.</summary>
    DispenserBuilding Dispenser(int stock = 10)
    {
        var go = new GameObject("Dispenser");
        go.Transform.Position = new Vector3(2f, 0f, 0f);
        var dispenser = go.AddComponent<DispenserBuilding>();
        dispenser.Unlock();
        for (int i = 0; i < stock; i++)
        {
            var product = new GameObject("Shoes");
            product.AddComponent<ItemDetails>().itemType = Item.Type.Shoes;
            // Products stand 0.3 apart above the machine, the first at height 1 and the tenth at
            // 3.7.
            product.Transform.Position = go.Transform.Position + new Vector3(0f, 1f + i * 0.3f, 0f);
            // This list is the machine's remaining stock; products leave it as they are handed
            // over, which is what Handed relies on.
            dispenser.CupsAvailable.Add(product);
        }
        return dispenser;
    }

    /// <summary>
    /// Works out the number handed over from what is left: 10 stocked and 7 remaining gives 3. The
    /// stock passed here must equal the one the dispenser was built with.
    /// </summary>
    static int Handed(DispenserBuilding dispenser, int stock = 10) => stock - dispenser.CupsAvailable.Count;

    [Fact]
    public void A_full_dispenser_fills_the_stack_to_capacity_then_shows_one_max()
    {
        var dispenser = Dispenser();
        // The zone callback is called directly, so the player does not have to walk to the machine
        // or touch a trigger.
        dispenser.OnZoneEnter(player);
        Step(2f);
        Assert.Equal(3, player.MaxItemsAmount);
        Assert.Equal(3, player.CarryingItemsAmount);
        Assert.Equal(3, Handed(dispenser));
        Assert.Equal(new[] { "Max:MAX" }, TextProbe.Shown());
        // the stack stands in the hand, one above the other
        var list = player.CarryingItemsList;
        // Each carried product has its own holder. The holders hang side by side in the hierarchy
        // under StorageTransform, and the product is a child of its holder, so moving a holder
        // moves its product.
        Assert.True(list[2].StorageObject!.Transform.LocalPosition.Y > list[1].StorageObject!.Transform.LocalPosition.Y);
        Assert.Same(player.StorageTransform, list[0].StorageObject!.Transform.Parent);
        Assert.Same(list[1].StorageObject!.Transform, list[1].ItemObject!.Transform.Parent);
    }

    [Fact]
    public void Two_max_hints_within_a_second_show_one()
    {
        // The hints come at 0 s, 0.5 s and 1.1 s. The second is swallowed, and the third appears
        // because the second is counted from the last hint shown; measured from the swallowed one,
        // only 0.6 s would have passed.
        PlayerBehavior.SpawnMaxText();
        Step(0.5f);
        PlayerBehavior.SpawnMaxText();
        Assert.Single(TextProbe.Shown());
        Step(0.6f);
        PlayerBehavior.SpawnMaxText();
        Assert.Equal(2, TextProbe.Shown().Count);
    }

    [Fact]
    public void Dropping_everything_frees_the_hands_for_new_products()
    {
        var dispenser = Dispenser();
        dispenser.OnZoneEnter(player);
        Step(2f);
        Assert.False(player.HasFreeSpace());

        PlayerBehavior.DropItemsAndAnimals();
        Assert.Equal(0, player.CarryingItemsAmount);
        Assert.True(player.HasFreeSpace());

        // Leaving and entering again starts a fresh visit; three more products on top of the first
        // three make the 6 checked below.
        dispenser.OnZoneExit(player);
        dispenser.OnZoneEnter(player);
        Step(2f);
        Assert.Equal(3, player.CarryingItemsAmount);
        Assert.Equal(6, Handed(dispenser));
    }

    [Fact]
    public void Leaving_the_dispenser_during_a_flight_still_lands_that_product_and_no_more()
    {
        var dispenser = Dispenser();
        dispenser.OnZoneEnter(player);
        // Three frames are enough for the first product to leave the machine but not to arrive, so
        // the exit falls within its flight.
        Step(0.05f);
        dispenser.OnZoneExit(player);
        Step(1f);
        Assert.Equal(1, player.CarryingItemsAmount);
        Assert.Equal(1, Handed(dispenser));
    }

    [Fact]
    public void Handing_over_by_type_takes_the_topmost_match_and_restacks()
    {
        var dispenser = Dispenser();
        dispenser.OnZoneEnter(player);
        Step(2f);
        // Relabelling the middle entry makes the only match lie below the top, so a hand-over that
        // just took the last product would be caught.
        var middle = player.CarryingItemsList[1];
        middle.itemType = Item.Type.Shirts;
        float topBefore = player.CarryingItemsList[2].StorageObject!.Transform.LocalPosition.Y;

        player.RemoveOrder(Item.Type.Shirts);
        Assert.Equal(2, player.CarryingItemsAmount);
        Assert.False(player.HasItem(Item.Type.Shirts));
        // The former top product has moved from index 2 to index 1 and must have sunk to close the
        // gap.
        Assert.True(player.CarryingItemsList[1].StorageObject!.Transform.LocalPosition.Y < topBefore);
        Assert.True(middle.ItemObject!.ActiveSelf);   // the stall has it now

        // Two products are left: the first two calls place them, and the third finds empty hands
        // and returns null.
        var last = player.PlaceItem(Vector3.Zero, new GameObject("Counter").Transform);
        Assert.NotNull(last);
        player.PlaceItem(Vector3.Zero, new GameObject("Counter").Transform);
        Assert.Null(player.PlaceItem(Vector3.Zero, new GameObject("Counter").Transform));
        Assert.Equal(0, player.CarryingItemsAmount);
    }

    [Fact]
    public void Removing_a_product_by_type_puts_it_and_its_holder_away()
    {
        var dispenser = Dispenser();
        dispenser.OnZoneEnter(player);
        Step(2f);
        var top = player.CarryingItemsList[^1];
        player.DevRemove();
        Assert.Equal(2, player.CarryingItemsAmount);
        // Here the product is switched off along with its holder, whereas RemoveOrder leaves the
        // product active for whoever receives it.
        Assert.False(top.ItemObject!.ActiveSelf);
        Assert.False(top.StorageObject!.ActiveSelf);
        Assert.True(player.HasFreeSpace());
    }

    [Fact]
    public void AddItem_on_the_player_logs_and_changes_nothing()
    {
        var product = new GameObject("Shoes");
        // The player gets products through PickItem. AddItem on it must return null and leave a
        // logged message naming the method.
        Assert.Null(player.AddItem(Item.Type.Shoes, Dispenser(), product));
        Assert.Equal(0, player.CarryingItemsAmount);
        Assert.Contains(warnings, w => w.Contains("AddItem"));
    }

    // ---- trash ----

    TableBehaviour DirtyTable(int bags)
    {
        var table = new GameObject("Table").AddComponent<TableBehaviour>();
        table.storageContainer = new GameObject("Storage", table.Transform).Transform;
        for (int i = 0; i < bags; i++)
        {
            var bag = new GameObject("Trash", table.storageContainer);
            bag.AddComponent<ItemDetails>().itemType = Item.Type.Trash;
            new GameObject("Bag Model", bag.Transform).SetActive(false);
        }
        // Marks the table as dirty by hand; picking up the bags is expected to clear this again.
        table.HasTrash = true;
        return table;
    }

    [Fact]
    public void Sixty_bags_hang_one_per_anchor_and_the_rest_on_the_last()
    {
        var table = DirtyTable(60);
        int picked = 0;
        TutorialController.OnTrashPickedEvent += () => picked++;
        player.PickTrash(table, null);
        // Allows 0.2 s for each bag, 12 s in all.
        Step(60 * 0.2f);

        Assert.Equal(60, player.CarryingItemsAmount);
        Assert.True(player.IsCarryingTrash);
        Assert.False(table.HasTrash);
        // The event is raised once for the whole pile, not once for each bag.
        Assert.Equal(1, picked);
        var anchors = player.PlayerGraphics!.TrashChain!.itemParents;
        // Anchors 0 to 48 hold one bag each, which makes 49. The other 60 - 49 = 11 share the last
        // anchor, index 49, so a pile larger than the chain still finds a place.
        for (int i = 0; i < 49; i++) Assert.Equal(1, anchors[i].ChildCount);
        Assert.Equal(11, anchors[49].ChildCount);
        Assert.False(player.HasFreeSpace());
    }

    [Fact]
    public void No_product_is_picked_while_carrying_trash_and_no_trash_while_carrying_products()
    {
        var dispenser = Dispenser();
        dispenser.OnZoneEnter(player);
        Step(1f);
        dispenser.OnZoneExit(player);
        var table = DirtyTable(3);
        player.PickTrash(table, null);
        Step(1f);
        // All three bags are still on the table, so the refused pick did not take any of them
        // away.
        Assert.Equal(3, table.storageContainer!.ChildCount);

        PlayerBehavior.DropItemsAndAnimals();
        player.PickTrash(table, null);
        Step(2f);
        Assert.True(player.IsCarryingTrash);
        Assert.False(player.HasFreeSpace());
        // The machine has already handed out products in the first half, so the count is noted
        // here and compared instead of being expected to be zero.
        int handed = Handed(dispenser);
        dispenser.OnZoneEnter(player);
        Step(1f);
        Assert.Equal(handed, Handed(dispenser));
        // These three are the bags; a product taken by mistake would make it four.
        Assert.Equal(3, player.CarryingItemsAmount);
    }

    [Fact]
    public void The_bin_takes_the_bags_one_by_one_and_reports_once_empty()
    {
        var table = DirtyTable(5);
        int dropped = 0;
        TutorialController.OnTrashDroppedEvent += () => dropped++;
        player.PickTrash(table, null);
        Step(2f);
        var bin = new GameObject("Bin").Transform;
        player.DropTrash(bin, null);
        // After 0.25 s between two and four of the five bags should be gone. The exact number
        // depends on how the 0.1 s gaps fall on whole frames.
        Step(0.25f);
        Assert.InRange(player.CarryingItemsAmount, 1, 3);   // 0.1 s apart, not all at once
        Step(2f);
        Assert.Equal(0, player.CarryingItemsAmount);
        Assert.False(player.IsCarryingTrash);
        Assert.Equal(1, dropped);
        Assert.True(player.HasFreeSpace());
    }

    // ---- steering ----

    [Theory]
    // camera looking along +Z: up the screen is +Z, right is +X
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 1f, 0f, 0f)]
    // camera looking along +X: up the screen walks +X, right walks -Z
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f, -1f)]
    // tilted down the way the game camera is: the height is dropped
    [InlineData(0f, -0.9f, 0.44f, 0f, 1f, 0f, 0f, 1f)]
    // straight down: no forward at all, only the right vector steers
    [InlineData(0f, -1f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(0f, -1f, 0f, 1f, 0f, 1f, 0f, 0f)]
    public void The_stick_steers_relative_to_the_camera(float fx, float fy, float fz, float sx, float sy, float ex, float ey, float ez)
    {
        var forward = Vector3.Normalize(new Vector3(fx, fy, fz));
        // The right vector is up crossed with the flattened forward: +Z gives +X, and +X gives -Z.
        // Looking straight down, the flattened forward is zero and normalising the cross product
        // would give NaN, so +Z is used in its place.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, new Vector3(fx, 0f, fz) == Vector3.Zero ? Vector3.UnitZ : new Vector3(fx, 0f, fz)));
        // The stick's vertical deflection travels in Z. In the tilted case the forward's Z is only
        // about 0.44 but the expected result is a full 1, so the direction has to be brought back
        // to full length once its height is dropped.
        var d = PlayerBehavior.SteeringDirection(forward, right, new Vector3(sx, 0f, sy));
        Assert.Equal(ex, d.X, 3);
        Assert.Equal(ey, d.Y, 3);
        Assert.Equal(ez, d.Z, 3);
    }

    /// <summary>
    /// The dead zone is judged on the squared length: (0.2, 0.2) gives 0.08 and stays inside, while
    /// (0.4, 0) gives 0.16 and walks.
    /// </summary>
    [Theory]
    [InlineData(true, 0.3f, 0.1f, false)]   // squared length 0.1: still inside the dead zone
    [InlineData(true, 0.2f, 0.2f, false)]
    [InlineData(true, 0.4f, 0f, true)]
    [InlineData(false, 1f, 0f, false)]      // a stick that is not held never walks
    public void The_stick_walks_only_past_its_dead_zone(bool held, float x, float y, bool walks) =>
        Assert.Equal(walks, PlayerBehavior.IsStickActive(held, new Vector3(x, y, 0f)));

    [Fact]
    public void Half_a_stick_walks_at_half_speed()
    {
        var stick = new GameObject("Stick").AddComponent<ScriptedStick>();
        player.Joystick = stick;
        // The squared length is 0.25, past the dead zone, so the player walks, and the length of
        // 0.5 scales both the speed and the run animation.
        stick.Hold(new Vector2(0f, 0.5f));
        var start = player.Transform.Position;
        Step(1f);
        Assert.True(player.IsRunning);
        Assert.Equal(player.MaxSpeed * 0.5f, player.Speed, 3);
        Assert.Equal(0.5f, player.PlayerGraphics!.Animator!.GetFloat("Movement Multiplier"), 3);
        Assert.Equal(player.MaxSpeed * 0.5f, Vector3.Distance(start, player.Transform.Position), 1);

        // Still held, but the squared length is down to 0.1. The player must stop without the
        // stick being released.
        stick.Hold(new Vector2(0.3f, 0.1f));
        Step(0.1f);
        Assert.False(player.IsRunning);
        Assert.False(player.PlayerGraphics.Animator.GetBool("Run"));
    }

    // ---- model and power-ups ----

    [Fact]
    public void A_saved_character_outside_the_list_falls_back_to_the_first()
    {
        // Only indexes 0 and 1 exist, so 7 must end at 0, both in the stored index and in the
        // model shown.
        var other = SpawnPlayer(7);
        Assert.Equal(0, other.currentCharIndex);
        Assert.NotNull(other.PlayerGraphics);
        Assert.Equal("Graphics A", other.PlayerGraphics!.GameObject.Name);
    }

    [Fact]
    public void Switching_characters_keeps_the_carried_stack_in_order()
    {
        var dispenser = Dispenser();
        dispenser.OnZoneEnter(player);
        Step(2f);
        var before = player.PlayerGraphics!;
        // ToList takes a snapshot now. A lazy query would read the list again after the switch and
        // compare it with itself.
        var holders = player.CarryingItemsList.Select(c => c.StorageObject).ToList();

        player.SetCharacter(0);
        Assert.Same(before, player.PlayerGraphics);   // the same model stays

        player.SetCharacter(1);
        Step(0.1f);
        Assert.True(before.IsDestroyed || before.GameObject.IsDestroyed);
        Assert.Equal(1, player.currentCharIndex);
        Assert.Equal(holders, player.CarryingItemsList.Select(c => c.StorageObject).ToList());
        // StorageTransform is read again after the switch, so the holders must have moved to
        // wherever the new model carries things instead of going down with the old one.
        foreach (var h in holders) Assert.Same(player.StorageTransform, h!.Transform.Parent);
    }

    [Fact]
    public void A_power_up_replaces_the_running_one_and_ending_it_restores_the_upgrade_speed()
    {
        float normal = player.MaxSpeed;
        // Going by the flags checked below, 1 starts the skateboard and 0 the ride that shows the
        // hoverboard.
        player.SpeedRewardedAdSuccess(1);
        Assert.True(player.IsSkateboard);
        Assert.Equal(30f, player.MaxSpeed);
        // Started without ending the skateboard first, so the new ride has to clear the old flag
        // and hide the old board itself.
        player.SpeedRewardedAdSuccess(0);
        Assert.False(player.IsSkateboard);
        Assert.True(player.IsCycle);
        Assert.False(player.skateboard!.ActiveSelf);
        Assert.True(player.hoverboard!.ActiveSelf);
        player.SpeedPowerupEnded();
        Assert.False(player.IsCycle);
        Assert.Equal(normal, player.MaxSpeed);

        // a speed upgrade bought during a ride brings the upgrade's pace back at once
        player.SpeedRewardedAdSuccess(1);
        player.OnUpgrade(UpgradeType.PlayerMovementSpeed, null!);
        Assert.Equal(normal, player.MaxSpeed);
    }
}

/// <summary>A stick whose deflection a test sets directly.</summary>
public sealed class ScriptedStick : FloatingJoystick
{
    /// <summary>
    /// Writes the joystick's state directly, with no pointer event. The deflection stays as set
    /// until the next Hold, and the stick counts as held even at zero.
    /// </summary>
    public void Hold(Vector2 deflection)
    {
        input = deflection;
        isJoysticActive = true;
    }
}

public sealed class PlayerWalkTests : IDisposable
{
    public PlayerWalkTests() => Runtime.ResetAll();
    public void Dispose() => Runtime.ResetAll();

    [Fact]
    public void Walking_diagonally_into_a_station_slides_along_its_side()
    {
        var station = new GameObject("Station");
        station.Transform.Position = new Vector3(0f, 0f, 3f);
        var box = station.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 2f, 2f);
        box.Center = new Vector3(0f, 1f, 0f);
        // The player is placed first and given its models before Initialise, which is the call
        // that picks one by index.
        var player = PlayerModels.Player().Instantiate(Vector3.Zero, Quaternion.Identity, null).GetComponent<PlayerBehavior>()!;
        player.playerGraphicsPrefabs = new[] { PlayerModels.Graphics(new CharacterData { name = "A" }) };
        player.Initialise(0);
        Runtime.Step(1f / 60f);

        // One frame's worth of walking at 4 units a second. Ninety such steps cover 6 units, about
        // 4.24 along each axis if nothing were in the way.
        var step = Vector3.Normalize(new Vector3(1f, 0f, 1f)) * (4f / 60f);
        for (int i = 0; i < 90; i++) player.Walk(step);

        var p = player.Transform.Position;
        // The box is 2 deep around z = 3, so its front is at z = 2. Keeping 0.4 away from it puts
        // the limit at 1.6, well short of the free 4.24.
        Assert.True(p.Z <= 3f - 1f - 0.4f, "stopped at the station's front, z " + p.Z);
        Assert.True(p.X > 2f, "kept going sideways, x " + p.X);
    }

    [Fact]
    public void The_drop_button_empties_the_hands()
    {
        var player = PlayerModels.Player().Instantiate(Vector3.Zero, Quaternion.Identity, null).GetComponent<PlayerBehavior>()!;
        player.playerGraphicsPrefabs = new[] { PlayerModels.Graphics(new CharacterData { name = "A" }) };
        player.Initialise(0);
        var product = new GameObject("Shoes");
        player.PickItem(Item.Type.Shoes, Vector3.Zero, null, product);
        // Half a second lets the product finish its flight into the hand before the count is read.
        for (int i = 0; i < 30; i++) Runtime.Step(1f / 60f);
        Assert.Equal(1, player.CarryingItemsAmount);
        Assert.True(player.IsHandEnabled);

        // The HUD object is given no reference to the player, so the button has to find the
        // current player by itself.
        new GameObject("HUD").AddComponent<UIGame>().DropButton();
        for (int i = 0; i < 30; i++) Runtime.Step(1f / 60f);
        Assert.Equal(0, player.CarryingItemsAmount);
        Assert.False(product.ActiveSelf);
        Assert.False(player.IsHandEnabled);
    }
}
