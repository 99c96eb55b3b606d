/*
 * Covers the counter and what belongs to it: who mans the till, how a shoe box packs a product and
 * is used again, and how purchases and payments are recorded. Tests that need the shop take the
 * first zone of the shipped level and open things with Buy; the box timing and shrinking tests run
 * on a template box alone. Much of the behaviour is animated, so results are read only after
 * StepSeconds has moved game time to a chosen moment.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The cash counter: its till, the hired cashier, the shoe box and its purchase.</summary>
public class CounterTests : ShippedGameFixture
{
    /// <summary>
    /// The short step after the move lets the till's trigger register who came or went before
    /// anything is asserted.
    /// </summary>
    static void Place(GameObject body, Vector3 position)
    {
        body.Transform.Position = position;
        StepSeconds(0.1f);
    }

    /// <summary>
    /// The two "player leaves" rows show the rule: without a hired cashier the counter is unmanned
    /// once the player has gone, with one it stays manned and green.
    /// </summary>
    [Theory]
    [InlineData("player", false, true, true)]
    [InlineData("visitor", false, false, false)]
    [InlineData("player leaves", false, false, false)]
    [InlineData("nobody", true, true, true)]
    [InlineData("player leaves", true, true, true)]
    public void The_counter_is_manned_while_the_player_stands_at_the_till_or_a_cashier_is_hired(string who, bool hired, bool manned, bool green)
    {
        var shop = PlayShipped().Zones[0];
        var counter = shop.takeawayCounter[0];
        Buy(counter);
        if (hired) Buy(counter.CashierWorker!);
        var till = counter.cashier!.Transform.Position;
        var player = PlayerBehavior.playerBehavior!.GameObject;
        // along the wall behind the counters, where nothing stands in the way
        var away = new Vector3(till.X, 0f, -7.4f);
        Place(player, away);

        if (who == "player" || who == "player leaves") Place(player, till);
        if (who == "player leaves") Place(player, away);
        if (who == "visitor")
        {
            var visitor = new GameObject("Visitor");
            visitor.AddComponent<Rigidbody>();
            visitor.AddComponent<CapsuleCollider>();
            Place(visitor, till);
            // Proves that the trigger did pick up the visitor, so the counter is unmanned because
            // visitors do not count, not because the body was missed.
            Assert.Contains(visitor, counter.cashier.objectsInTrigger);
        }

        Assert.Equal(manned, counter.IsManned);
        Assert.Equal(green ? Cashier.PresentColor : Cashier.AbsentColor, counter.CashierWorker!.borderImage!.Color);
    }

    [Fact]
    public void A_shoe_box_is_packed_and_in_the_visitors_hands_about_four_point_nine_seconds_after_service_begins()
    {
        var box = WorldTemplates.ShoeBox.Instantiate(new Vector3(0f, 1.2f, 0f), Quaternion.Identity);
        var hands = new GameObject("Hands").Transform;
        hands.Position = new Vector3(3f, 1f, 0f);
        var product = new GameObject("Shoes");
        product.Transform.LocalScale = new Vector3(0.8f);
        var shoeBox = box.GetComponent<ShoeBox>()!;
        shoeBox.moveDuration = 1f;
        shoeBox.rotateDuration = 0.2f;
        shoeBox.StartRoutine(shoeBox.CallAfterDelay(0.2f, hands, product, 0));

        // The two steps put the hand-over between 4.7 s and 5.05 s. At 4.7 s the product is
        // already hidden in the box, but the box has no parent yet.
        StepSeconds(4.7f);
        Assert.Null(box.Transform.Parent);
        Assert.False(product.ActiveSelf, "the product is in the closed box");
        // Zone id 0 packs without shrinking, so the scale of 0.8 is kept.
        Assert.Equal(new Vector3(0.8f), product.Transform.LocalScale);
        StepSeconds(0.35f);
        Assert.Same(hands, box.Transform.Parent);
        Assert.Equal(Vector3.Zero, box.Transform.LocalPosition);
        Assert.Equal(0f, box.GetComponent<ShoeBox>()!.lid!.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_shoe_box_put_away_by_its_visitor_packs_the_next_sale_open_and_empty()
    {
        var shop = PlayShipped().Zones[0];
        var till = new GameObject("Till").Transform;
        till.Position = new Vector3(1f, 1.2f, 2f);
        var visitor = new GameObject("Visitor");
        // The hands are a child of the visitor, so switching the visitor off also reaches the box
        // held in them.
        var hands = new GameObject("Hands", visitor.Transform).Transform;
        hands.Position = new Vector3(3f, 1f, 0f);

        var first = shop.InstantiatePrefab(till)!;
        var box = first.GetComponent<ShoeBox>()!;
        // Remembered while the box is fresh, to show later that a reused box has its lid back in
        // the open position.
        var lidStart = box.lid!.Transform.LocalPosition;
        var unpooled = new GameObject("Shoes");
        box.StartRoutine(box.CallAfterDelay(0.2f, hands, unpooled, 0));
        // Longer than the whole packing routine, so the box is closed and in the hands by now.
        StepSeconds(6f);
        Assert.Same(hands, first.Transform.Parent);
        Assert.NotEqual(lidStart, box.lid.Transform.LocalPosition);

        // the visitor walks out and is switched off: its box goes, the product packed in it with it
        visitor.SetActive(false);
        StepSeconds(0.1f);
        Assert.False(first.ActiveSelf);
        // This product came from no pool and is destroyed, while the box is only switched off and
        // can serve again.
        Assert.True(unpooled.IsDestroyed);

        visitor.SetActive(true);
        Assert.Null(hands.GameObject.GetComponentInChildren<ShoeBox>());
        // Moving the till shows that a reused box is placed anew and does not keep its earlier
        // position.
        till.Position = new Vector3(-2f, 1.2f, 4f);
        var second = shop.InstantiatePrefab(till)!;
        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        Assert.Null(second.Transform.Parent);
        Assert.Equal(till.Position, second.Transform.Position);
        Assert.Equal(lidStart, box.lid.Transform.LocalPosition);
        Assert.Equal(0, box.ItemPlaceInBox!.ChildCount);
        // and the next box while that one is out is a new one
        Assert.NotSame(second, shop.InstantiatePrefab(till));
    }

    /// <summary>
    /// Final scale by zone id: 0 keeps the full size, 1 shrinks to a fifth and 2 shrinks to
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0.2f)]
    [InlineData(2, 0f)]
    public void A_packed_product_shrinks_by_its_zone(int zoneId, float inBox)
    {
        var box = WorldTemplates.ShoeBox.Instantiate(Vector3.Zero, Quaternion.Identity);
        var product = new GameObject("Product");
        box.GetComponent<ShoeBox>()!.moveDuration = 1f;
        box.GetComponent<ShoeBox>()!.AnimateItemIntoBox(new GameObject("Hands").Transform, product, zoneId, null);
        // landed after 0.5 s, then a second of shrinking: look just before it is hidden
        StepSeconds(1.48f);
        Assert.True(product.ActiveSelf);
        // At 1.48 s the shrinking has 0.02 s left, so the scale is only close to its final value;
        // the margin of 0.05 allows for that.
        Assert.InRange(product.Transform.LocalScale.X, inBox - 0.05f, inBox + 0.05f);
    }

    [Fact]
    public void Payments_after_opening_are_ignored()
    {
        var shop = PlayShipped().Zones[0];
        var counter = shop.takeawayCounter[0];
        var room = shop.changingRooms[0];
        Buy(counter);
        Buy(room);
        var cashier = counter.CashierWorker!;
        Buy(cashier);
        counter.PlaceCurrency(9);
        room.PlaceCurrency(9);
        cashier.PlaceCurrency(9);
        // The placed amount must stop at the price; counting the extra 9 would give price + 9.
        Assert.Equal(counter.PriceAmount, counter.PlacedCurrencyAmount);
        Assert.Equal(room.PriceAmount, room.PlacedCurrencyAmount);
        Assert.Equal(cashier.PriceAmount, cashier.PlacedCurrencyAmount);
        // Activating a cashier that is already open must leave it open.
        cashier.ActivateWithAnimation();
        Assert.True(cashier.IsOpened);
    }

    /// <summary>
    /// The cashier's purchase area appears in both cases, but during the tutorial it is blocked.
    /// OnNurseHiredEvent is raised here by opening the counter, since no cashier is bought in this
    /// test.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_the_counter_during_the_tutorial_keeps_the_cashier_blocked(bool tutorial)
    {
        var shop = PlayShipped().Zones[0];
        // The stage has to be set before the counter is bought, because opening it is what decides
        // whether the area is blocked.
        if (tutorial) TutorialController.SetStageQuietly(TutorialStage.ServeOrder);
        int hired = 0;
        TutorialController.OnNurseHiredEvent += () => hired++;
        var counter = shop.takeawayCounter[0];
        Buy(counter);
        var area = counter.CashierWorker!.PurchaseAreaBehaviour!;
        Assert.True(area.GameObject.ActiveSelf);
        Assert.Equal(tutorial, area.IsBlocked);
        Assert.Equal(tutorial ? 1 : 0, hired);
    }

    [Fact]
    public void A_counter_stacks_the_money_paid_into_it()
    {
        var shop = PlayShipped().Zones[0];
        var counter = shop.takeawayCounter[0];
        Buy(counter);
        counter.OnMoneyAdded(15);
        // The notes are counted after a second of game time: 15 money makes 3 notes.
        StepSeconds(1f);
        Assert.Equal(3, counter.GetMoneyStack()!.ActiveMoneyElementsAmount); // one note per 5 money
        Assert.Equal(15, counter.GetMoneyStack()!.CollectedMoney);
    }
}
