using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>VIP visitors waiting at their spot, the claim panel beside them and the arrow that points at them.</summary>
public class VipClaimTests : ShippedGameFixture
{
    /// <summary>Rewarded videos asked of the facade so far.</summary>
    int videosAsked => CountLogs("Ostrada: Trying to show ad for GamePlay");

    /// <summary>
    /// The local networks' next video: watched to its end (true), not ready (false), or left playing on
    /// screen so that it reports later, when <see cref="AdsRig.WatchToTheEnd"/> plays it out (null).
    /// </summary>
    static void AdsReport(bool? result) => AdsRigOutcomes.Answer(result == false ? AdOutcome.NoFill : AdOutcome.Watched);

    static int Money => CurrenciesController.Get(Currency.Type.Money);
    static int Tickets => CurrenciesController.Get(Currency.Type.SkipIt);

    /// <summary>A VIP of the shoe shop standing at its spot with the claim panel bound, the player beside it.</summary>
    static (VisitorBehaviour vip, ClaimVIPBehaviour panel) VipAtItsSpot(Zone shop)
    {
        var vip = SendVip(shop);
        var panel = VisitorBehaviour.ClaimPanel()!;
        for (int i = 0; i < 60 * 40 && panel.Visitor != vip; i++) Runtime.Step(1f / 60f);
        Assert.Same(vip, panel.Visitor);
        return (vip, panel);
    }

    /// <summary>The 21st visitor: a VIP who takes a pair of shoes and heads for the VIP spot.</summary>
    static VisitorBehaviour SendVip(Zone shop)
    {
        VisitorFlowTests.Stock(shop.storeStallBehaviours[0], 1);
        var spawner = shop.visitorSpawners[0];
        VisitorSpawner.countTillVIP = VisitorSpawner.COUNT_TILL_VIP;
        spawner.MyStall();
        var vip = spawner.SpawnRandomVisitorSelfService()!;
        Assert.True(vip.IsVIP);
        return vip;
    }

    static void PlayerWalksUpTo(VisitorBehaviour vip)
    {
        PlayerBehavior.playerBehavior!.Transform.Position = vip.Transform.Position + new Vector3(1f, 0f, 0f);
        StepSeconds(0.1f);
    }

    static void PlayerWalksAway(VisitorBehaviour vip)
    {
        PlayerBehavior.playerBehavior!.Transform.Position = vip.Transform.Position + new Vector3(8f, 0f, 0f);
        StepSeconds(0.1f);
    }

    [Theory]
    [InlineData(false, 0, 10)]  // claim: the bill
    [InlineData(true, 1, 20)]   // double claim with a ticket: twice the bill, the ticket spent
    public void A_claim_pays_the_bill_or_twice_it_and_the_vip_walks_out(bool twice, int tickets, int paid)
    {
        var shop = ShoeShopWithStall();
        CurrenciesController.Set(Currency.Type.SkipIt, tickets, true);
        TextProbe.Start();
        var (vip, panel) = VipAtItsSpot(shop);
        Assert.True(vip.rewardSign!.ActiveSelf);
        Assert.Equal("10", vip.amount!.Value);

        PlayerWalksUpTo(vip);
        int before = Money;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal("10", panel.amount!.Value);
        // the double claim offers the ticket when one is held, the video otherwise
        Assert.Equal(tickets > 0, panel.skipItBtn!.ActiveSelf);
        Assert.Equal(tickets == 0, panel.rewardedAdBtn!.ActiveSelf);

        if (twice) panel.Claim5x(); else panel.Claim();
        Assert.Equal(before + paid, Money);
        Assert.Equal(0, Tickets);
        Assert.Contains("Money:+" + paid, TextProbe.Shown());
        Assert.Equal(100, panel.LastParticleRestarts);   // ten per money of the bill, also when twice is paid
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(vip.IsVipClaimed);
        Assert.False(vip.rewardSign.ActiveSelf);
        Assert.False(vip.VipTargetIndicator?.GameObject.ActiveSelf ?? false);

        // pressing again, or once more with a ticket, pays nothing more
        CurrenciesController.Set(Currency.Type.SkipIt, 1, true);
        panel.Claim();
        panel.Claim5x();
        Assert.Equal(before + paid, Money);
        Assert.Equal(1, Tickets);
        Assert.Single(TextProbe.Shown(), t => t == "Money:+" + paid);

        for (int i = 0; i < 60 * 40 && vip.GameObject.ActiveSelf; i++) Runtime.Step(1f / 60f);
        Assert.False(vip.GameObject.ActiveSelf);
        Assert.False(VisitorSpawner.isVipActivated);
    }

    [Fact]
    public void The_money_burst_of_a_big_claim_is_one_routine_not_a_delayed_call_per_bill()
    {
        var shop = ShoeShopWithStall();
        var (_, panel) = VipAtItsSpot(shop);
        panel.billAmount = 5000;
        int tweens = Tween.GetActiveCount(TweenType.Update);
        panel.AddMoney(5000);
        Assert.Equal(50000, panel.LastParticleRestarts);
        Assert.True(Tween.GetActiveCount(TweenType.Update) - tweens < 10);
        var player = PlayerBehavior.playerBehavior!;
        int restarts = player.moneyParticleRestarts;
        StepSeconds(1.2f);
        Assert.InRange(player.moneyParticleRestarts - restarts, 1, 60);
    }

    [Fact]
    public void A_double_claim_by_video_pays_on_a_true_report_and_reopens_on_a_false_one()
    {
        var shop = ShoeShopWithStall();
        var (vip, panel) = VipAtItsSpot(shop);
        PlayerWalksUpTo(vip);
        StepSeconds(1f);
        int before = Money;

        AdsReport(false);
        panel.Claim5x();
        StepSeconds(0.1f);
        Assert.Equal(1, videosAsked);
        Assert.True(panel.GameObject.ActiveSelf);       // no video ready: the offer comes back
        Assert.Equal(before, Money);
        Assert.False(vip.IsVipClaimed);

        AdsReport(true);
        panel.Claim5x();
        AdsRig.WatchToTheEnd();
        Assert.Equal(before + 20, Money);
        Assert.True(vip.IsVipClaimed);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_video_that_never_reports_leaves_the_vip_claimable_and_a_late_report_cannot_pay_twice()
    {
        var shop = ShoeShopWithStall();
        var (vip, panel) = VipAtItsSpot(shop);
        PlayerWalksUpTo(vip);
        StepSeconds(1f);
        int before = Money;

        AdsReport(null);
        panel.Claim5x();
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(before, Money);
        StepSeconds(1f);
        Assert.Equal(VisitorStateMachineController.State.WaitingToPay, vip.State.Value);

        // walking off and back opens the offer again, and the plain claim still pays
        PlayerWalksAway(vip);
        PlayerWalksUpTo(vip);
        Assert.True(panel.GameObject.ActiveSelf);
        panel.Claim();
        Assert.Equal(before + 10, Money);

        // the video that was asked for earlier reports at last: nothing more is paid
        AdsRig.WatchToTheEnd();
        StepSeconds(0.5f);
        Assert.Equal(before + 10, Money);
    }

    [Fact]
    public void Leaving_the_vip_hides_the_panel_without_claiming()
    {
        var shop = ShoeShopWithStall();
        var (vip, panel) = VipAtItsSpot(shop);
        PlayerWalksUpTo(vip);
        Assert.True(panel.GameObject.ActiveSelf);
        StepSeconds(0.5f);
        Assert.Equal(1f, panel.canvasGroup!.Alpha);
        PlayerWalksAway(vip);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(vip.IsVipClaimed);
        Assert.True(vip.rewardSign!.ActiveSelf);
    }

    [Fact]
    public void A_vip_that_arrives_before_the_claim_panel_exists_waits_for_it()
    {
        var shop = ShoeShopWithStall();
        var hud = UIController.GetPage<UIGame>();
        var panelObject = hud.claimVIPPanel;
        hud.claimVIPPanel = null;
        var vip = SendVip(shop);
        for (int i = 0; i < 60 * 40 && vip.State.Value != VisitorStateMachineController.State.WaitingToPay; i++) Runtime.Step(1f / 60f);
        StepSeconds(5f);
        Assert.Equal(VisitorStateMachineController.State.WaitingToPay, vip.State.Value);
        Assert.True(Vector3.Distance(vip.Transform.Position, shop.vipCustPos[0].Position) < 3f);
        Assert.True(vip.GameObject.ActiveSelf);

        hud.claimVIPPanel = panelObject;
        StepSeconds(1f);
        var panel = VisitorBehaviour.ClaimPanel()!;
        Assert.Same(vip, panel.Visitor);
        Assert.Equal(10, panel.billAmount);
        PlayerWalksUpTo(vip);
        Assert.True(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Unclaimed_after_ten_seconds_the_camera_shows_the_vip_once()
    {
        var shop = ShoeShopWithStall();
        VisitorSpawner.vipFirstTimeArrival = false;   // this device has seen a VIP arrive before
        var camera = CameraController.GetCamera(Halvorn.CameraType.Tutorial)!.VirtualCamera!;
        var (vip, _) = VipAtItsSpot(shop);
        // counts the visits: each time the tutorial camera turns to the VIP
        int visits = 0;
        bool looking = false;
        void Watch(float seconds)
        {
            for (int i = 0; i < (int)(seconds * 60f); i++)
            {
                Runtime.Step(1f / 60f);
                bool now = camera.LookAt == vip.Transform;
                if (now && !looking) visits++;
                looking = now;
            }
        }
        Watch(9.5f);
        Assert.Equal(0, visits);
        Watch(1f);
        Assert.Equal(1, visits);
        Watch(15f);
        Assert.Equal(1, visits);
    }

    // ---- the arrow ----

    [Theory]
    // far to the right: pinned at 0.6 W, y held between 0.3 H and 0.4 H, arrow shown
    [InlineData(2000f, 500f, true, 324f, 384f)]
    // on screen near the top edge (above 0.98 H) counts as off screen
    [InlineData(300f, 950f, true, 300f, 384f)]
    // on screen: the arrow hides and the indicator sits on the VIP
    [InlineData(200f, 500f, false, 200f, 500f)]
    // far below: pinned to the lowest place the arrow may take
    [InlineData(-100f, -400f, true, 54f, 288f)]
    public void The_arrow_sits_on_a_visible_vip_and_is_pinned_to_the_screen_side_otherwise(float sx, float sy, bool shown, float x, float y)
    {
        var at = VIPTargetIndicator.Placement(new Vector2(sx, sy), 540f, 960f, out bool arrow);
        Assert.Equal(shown, arrow);
        Assert.Equal(x, at.X, 0.01f);
        Assert.Equal(y, at.Y, 0.01f);
    }

    [Theory]
    [InlineData(324f, 384f, 270, 480, 119.36)]   // right of and below the centre: turned up and to the left
    [InlineData(54f, 480f, 270, 480, 0)]         // straight left of the centre: points right
    public void The_arrow_turns_towards_the_screen_centre(float x, float y, int w, int h, double degrees) =>
        Assert.Equal(degrees, VIPTargetIndicator.Angle(new Vector2(x, y), w * 2, h * 2), 1);

    [Fact]
    public void The_zone_arrow_points_at_its_vip_from_the_screen_edge_while_the_vip_is_out_of_view()
    {
        var shop = ShoeShopWithStall();
        var (vip, _) = VipAtItsSpot(shop);
        var arrow = vip.VipTargetIndicator!;
        Assert.Same(UIController.GetPage<UIGame>().VIPIndicatorPanels[shop.id], arrow.GameObject);
        // the player far off on the other side of the store: the camera follows and the VIP drops out of view
        PlayerBehavior.playerBehavior!.Transform.Position = LevelController.CurrentLevel!.Zones[3].Transform.Position;
        StepSeconds(2f);
        // the shop's guidance may be showing the next station: the camera comes back to the player after it
        for (int i = 0; i < 600 && CameraController.ActiveVirtualCamera?.CameraType != Halvorn.CameraType.Main; i++) Runtime.Step(1f / 60f);
        StepSeconds(1.5f);
        Assert.True(arrow.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(Quaternion.Identity, arrow.vipIcon!.Transform.Rotation);
    }
}
