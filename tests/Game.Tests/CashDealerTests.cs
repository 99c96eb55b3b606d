/*
 * Follows a cash dealer through the shipped level, from its spawn and walk to its payout or expiry
 * and its departure. Dealer sets up the level and spawns one, WalkUntil moves the simulation on
 * until a condition holds, and placing the player next to the dealer opens the claim panel.
 * VisitorSpawner.CashVIPInLevel is static and must be false again once the dealer has gone.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The cash dealer: its walk to the dealer point, the two-minute countdown and its claims.</summary>
public class CashDealerTests : ShippedGameFixture
{
    /// <summary>
    /// Filled by the analytics capture that Dealer installs, so a claim can be checked by the event
    /// names it sends.
    /// </summary>
    readonly List<string> events = new();

    CashVIPBehaviour Dealer(out Zone shop)
    {
        var level = PlayShippedBaked();
        shop = level.Zones[0];
        foreach (var s in shop.visitorSpawners) s.DisableAutoSpawn();
        AnalyticsCapture.PlainEvents(events);
        Assert.True(shop.visitorSpawners[0].SpawnCashVIP());
        var dealer = FindDealer()!;
        Assert.NotNull(dealer);
        return dealer;
    }

    static CashVIPBehaviour? FindDealer() => GameObject.FindObjectOfType<CashVIPBehaviour>();

    /// <summary>
    /// Two limits apply: the simulated seconds at 60 frames each, and 30 s of real time in case
    /// stepping is slow. Either one ends the loop without an error, so the assertions that follow
    /// have to notice it.
    /// </summary>
    static void WalkUntil(Func<bool> done, float seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames && !done(); i++)
        {
            Runtime.Step(1f / 60f);
            if (clock.Elapsed.TotalSeconds > 30) break;
        }
    }

    static int Money => CurrenciesController.Get(Currency.Type.Money);

    [Fact]
    public void The_dealer_walks_to_its_point_shows_its_reward_and_counts_down_from_two_minutes()
    {
        var dealer = Dealer(out var shop);
        Assert.True(VisitorSpawner.CashVIPInLevel);
        Assert.Equal("700", dealer.amount!.Value);
        Assert.True(dealer.rewardSign!.ActiveSelf);
        Assert.Equal("02:00", dealer.TimerText);
        // The extra 0.05 s carries the clock safely past the one-second tick despite rounding in
        // the frame steps.
        StepSeconds(1.05f);
        Assert.Equal("01:59", dealer.TimerText);
        var point = shop.cashVIPPositions[0].Position;
        WalkUntil(() => Vector3.Distance(dealer.Transform.Position, point) < 0.6f && !dealer.IsMoving, 20f);
        // Slightly looser than the 0.6 used for the walk, so small movement at the stopping point
        // does not fail the test.
        Assert.True(Vector3.Distance(dealer.Transform.Position, point) < 0.8f, "at the dealer point");
        Assert.True(UIController.GamePage!.cashVIPIndicatorPanel!.ActiveSelf);
        Assert.Same(dealer.GameObject, UIController.GamePage.cashVIPIndicatorPanel.GetComponent<CashVIPTargetIndicator>()!.point);
    }

    [Theory]
    [InlineData(false, 700)]
    [InlineData(true, 1400)]
    public void A_claim_pays_what_its_button_says_once_and_the_dealer_goes(bool twice, int paid)
    {
        var dealer = Dealer(out var shop);
        // Standing still is not enough to count as having arrived. The waiting routine must be
        // running too before the player is brought over.
        WalkUntil(() => !dealer.IsMoving && dealer.WaitAndMoveRunning, 20f);
        // The doubled claim is given one SkipIt to use, while the plain claim needs none.
        if (twice) CurrenciesController.Add(Currency.Type.SkipIt, 1, true);
        var player = PlayerBehavior.playerBehavior!;
        player.Transform.Position = dealer.Transform.Position + new Vector3(0.8f, 0f, 0f);
        StepSeconds(0.3f);
        var panel = dealer.ClaimCashVIPBehaviour!;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Same(dealer, panel.Visitor);

        int before = Money;
        // Despite its name, Claim5x pays double: 700 becomes 1400.
        if (twice) panel.Claim5x(); else panel.Claim();
        StepSeconds(0.1f);
        Assert.Equal(before + paid, Money);
        Assert.Equal(twice ? 1 : 0, events.Count(e => e == "Dealer_Cash_Claimed"));
        // the buttons do nothing more for this dealer
        panel.Claim();
        panel.Claim5x();
        // Both buttons are pressed again after the payout, and the unchanged balance shows that a
        // dealer can be claimed only once, whichever button came first.
        StepSeconds(0.1f);
        Assert.Equal(before + paid, Money);
        Assert.True(dealer.IsLeaving);
        if (twice)
        {
            StepSeconds(1.6f);
            Assert.False(dealer.briefCaseTop!.LocalRotation.IsIdentity);
        }
        WalkUntil(() => !dealer.GameObject.ActiveSelf, 30f);
        Assert.False(dealer.GameObject.ActiveSelf);
        Assert.False(VisitorSpawner.CashVIPInLevel);
        // Checked again after the walk out, because leaving must not pay a second time.
        Assert.Equal(before + paid, Money);
    }

    [Fact]
    public void The_countdown_running_out_while_the_player_stands_by_hides_the_panel_and_sends_the_dealer_away()
    {
        var dealer = Dealer(out _);
        WalkUntil(() => !dealer.IsMoving && dealer.WaitAndMoveRunning, 20f);
        var player = PlayerBehavior.playerBehavior!;
        player.Transform.Position = dealer.Transform.Position + new Vector3(0.8f, 0f, 0f);
        StepSeconds(0.3f);
        var panel = dealer.ClaimCashVIPBehaviour!;
        Assert.True(panel.GameObject.ActiveSelf);
        int before = Money;
        // The limit is the dealer's full stay plus two seconds, so the loop normally ends because
        // it starts to leave and not because time ran out.
        WalkUntil(() => dealer.IsLeaving, CashVIPBehaviour.TIME_IN_ZONE + 2f);
        Assert.Equal("00:00", dealer.TimerText);
        StepSeconds(0.2f);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(dealer.rewardSign!.ActiveSelf);
        // too late now
        panel.Claim();
        // The claim comes after the countdown has ended, so the balance must equal the one read
        // while the panel was still open.
        Assert.Equal(before, Money);
        WalkUntil(() => !dealer.GameObject.ActiveSelf, 30f);
        Assert.False(VisitorSpawner.CashVIPInLevel);
    }
}
