/*
 * Covers hiring the cashier of a takeaway counter, paying part of the price, and what the save
 * file brings back. Each test starts the shipped level through CounterTests and buys the counter
 * before paying for its cashier. Restart tests force a save, end the run and play again, then
 * fetch the counter and cashier anew because the earlier objects belong to the ended run.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>Hiring a counter's cashier, and what of it a restart keeps.</summary>
public class CashierTests : SaveStoreFixture
{
    [Fact]
    public void A_hired_cashier_is_back_behind_its_counter_after_a_restart()
    {
        var shop = CounterTests.PlayShipped().Zones[0];
        var counter = shop.takeawayCounter[0];
        CounterTests.Buy(counter);
        CounterTests.Buy(counter.CashierWorker!);
        Assert.True(counter.IsCashierOpened);
        // The save has to come before EndRun, since the second run can restore only what was
        // written.
        SaveController.ForceSave();
        EndRun();

        counter = CounterTests.PlayShipped().Zones[0].takeawayCounter[0];
        var cashier = counter.CashierWorker!;
        Assert.True(cashier.IsOpened);
        Assert.True(cashier.GameObject.ActiveInHierarchy);
        Assert.Equal(Cashier.PresentColor, cashier.borderImage!.Color);
        // A hired cashier has no purchase area, so the player can't be asked to pay for it twice.
        Assert.Null(cashier.PurchaseAreaBehaviour);
        Assert.True(counter.IsManned);
    }

    [Fact]
    public void Money_paid_towards_an_unfinished_hire_is_kept_across_a_restart()
    {
        var shop = CounterTests.PlayShipped().Zones[0];
        var counter = shop.takeawayCounter[0];
        CounterTests.Buy(counter);
        var cashier = counter.CashierWorker!;
        // Integer division rounds down, so the remainder is taken by subtraction: a price of 101
        // would give 50 paid and 51 still shown.
        int half = cashier.PriceAmount / 2;
        cashier.PlaceCurrency(half);
        SaveController.ForceSave();
        EndRun();

        counter = CounterTests.PlayShipped().Zones[0].takeawayCounter[0];
        cashier = counter.CashierWorker!;
        Assert.False(cashier.IsOpened);
        Assert.Equal(half, cashier.PlacedCurrencyAmount);
        Assert.Equal((cashier.PriceAmount - half).ToString(), cashier.PurchaseAreaBehaviour!.amountText!.Value);
        Assert.False(counter.IsCashierOpened);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hiring_during_the_tutorial_raises_the_staff_event_and_counts_a_task(bool tutorial)
    {
        var shop = CounterTests.PlayShipped().Zones[0];
        var counter = shop.takeawayCounter[0];
        CounterTests.Buy(counter);
        // The stage is set after the counter is bought, so only the cashier's purchase takes place
        // during the tutorial stage.
        if (tutorial) TutorialController.SetStageQuietly(TutorialStage.ServeOrder);
        HudProbe.Start();
        // The task count is read just before hiring, so tasks counted earlier don't affect the
        // difference.
        int hired = 0, before = PlayerProgressController.TaskCount;
        TutorialController.OnNurseHiredEvent += () => hired++;
        CounterTests.Buy(counter.CashierWorker!);
        Assert.Equal(tutorial ? 1 : 0, hired);
        Assert.Equal(tutorial ? 1 : 0, PlayerProgressController.TaskCount - before);
        Assert.True(counter.IsCashierOpened);
    }

    [Fact]
    public void The_cashier_does_not_answer_upgrade_or_video_questions()
    {
        var counter = CounterTests.PlayShipped().Zones[0].takeawayCounter[0];
        IPurchaseObject cashier = counter.CashierWorker!;
        // These members throw instead of returning a dummy value, so code handling purchase
        // objects in general must not call them on a cashier.
        Assert.Throws<NotImplementedException>(() => cashier.UpgradePriceAmount);
        Assert.Throws<NotImplementedException>(() => cashier.FillRewardedAdSlider(0.5f));
    }
}
