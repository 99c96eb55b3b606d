/*
 * Plays the first level's tutorial without a screen, from a new save to the hired cashier. The
 * test loops over the current stage: each pass walks to what the arrows or the tutorial script
 * name, waits for the game to react, and calls Earn when money is short. Meanwhile BannerWatch
 * collects the banners and an event handler the stages, and both lists are checked after the loop.
 * The helpers read the running game through static controllers, so BootGame has to come first. At
 * the end the game is quit and booted again to see that the finished stage was kept.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// A new player's first session in the running game: from a fresh save, following only the banners
/// and arrows with the stick, from picking up the first money to hiring the cashier.
/// </summary>
public sealed class TutorialPlayThroughTests : ShippedGameFixture
{
    /// <summary>Game time the whole tutorial may take for this player (measured: see the note of the issue).</summary>
    const double BUDGET_SECONDS = 600;

    /// <summary>
    /// With null no stage is forced on a new store, so the test can assert that it starts at
    /// PickStartingMoney.
    /// </summary>
    protected override TutorialStage? NewStoreStage => null;

    readonly ITestOutputHelper output;

    public TutorialPlayThroughTests(ITestOutputHelper output) => this.output = output;

    static TutorialStage Stage => TutorialController.CurrentTutorialStage;
    /// <summary>
    /// Needs a loaded level. It is looked up on each use, so after a second boot it gives the new
    /// level's script.
    /// </summary>
    static LevelTutorialBehaviour Script => LevelController.CurrentLevel!.levelTutorialBehaviour!;
    static PlayerBehavior Player => PlayerBehavior.playerBehavior!;
    static int Money => CurrenciesController.Get(Currency.Type.Money);

    static string? Banner
    {
        get
        {
            var text = UIController.GetPage<UIGame>().tutorialText!;
            // The label's parent is what is switched on and off, so the parent's flag, not the
            // text, tells whether the player sees a banner.
            return text.Transform.Parent!.GameObject.ActiveSelf ? text.Value : null;
        }
    }

    /// <summary>
    /// Shared by the Travel calls; it holds the route computed last.
    /// </summary>
    readonly NavMeshPath path = new();

    /// <summary>Writes down every banner the player sees, frame by frame.</summary>
    sealed class BannerWatch : Component
    {
        public readonly List<string> seen = new();

        protected override void Update()
        {
            var b = Banner;
            // Adds a banner when it differs from the last entry: one shown for 100 frames gives
            // one entry, A then B then A gives three, and A, hidden, A gives one.
            if (b != null && (seen.Count == 0 || seen[^1] != b)) seen.Add(b);
        }
    }

    /// <summary>Walks with the stick along the floor's route to a point (round the stations, not through them).</summary>
    bool Travel(HeadlessHost host, Vector3 target, float within = 0.5f)
    {
        var from = Player.Transform.Position;
        // A target can lie inside a station and so off the walkable floor, hence the search for
        // the nearest floor point within 2 m. Without a point or a route the player heads straight
        // for the target.
        if (NavMesh.SamplePosition(target, out var hit, 2f) && NavMesh.CalculatePath(from, hit.Position, path) && path.Corners.Count > 1)
        {
            var corners = new List<Vector3>(path.Corners);
            // Leaves out the first corner, where the player stands, and the last, which the final
            // walk replaces with the real target. With four corners it visits 1 and 2; a straight
            // route of two skips the loop.
            for (int i = 1; i < corners.Count - 1; i++) WalkTo(host, corners[i], within: 0.45f, maxSeconds: 10f);
        }
        // The result tells about this last leg alone. The callers here ignore it and judge
        // progress by the stage or the station instead.
        return WalkTo(host, target, within, maxSeconds: 15f);
    }

    /// <summary>Where the tutorial points now: the ground arrow's target, else the bounce arrow's spot on the floor.</summary>
    static Vector3? Pointed()
    {
        var arrow = Script.NavigationArrow;
        // A followed object wins over the fixed point, because its position is current even if it
        // has moved.
        if (arrow != null) return arrow.targetTransform != null ? arrow.targetTransform.Position : arrow.targetPosition;
        var bounce = Script.BounceArrow;
        if (bounce != null && bounce.GameObject.ActiveSelf)
        {
            var p = bounce.Transform.Position;
            return new Vector3(p.X, 0f, p.Z);
        }
        return null;
    }

    /// <summary>The station of the shop (or the cashier) nearest to a point.</summary>
    static IPurchaseObject? StationAt(Vector3 point)
    {
        IPurchaseObject? best = null;
        // The start value doubles as the search radius: a station 2.5 m away or more is not taken,
        // and with none nearer the result is null.
        float bestDistance = 2.5f;
        var shop = LevelController.CurrentLevel!.Zones[0];
        foreach (var table in shop.tableBehave)
        {
            float d = Flat(table.Transform.Position - point);
            if (d < bestDistance) { bestDistance = d; best = table; }
        }
        var cashier = shop.takeawayCounter[0].CashierWorker!;
        var hire = cashier.purchaseZoneTransform!.Position;
        // The cashier is measured at the spot where it is bought, not where it stands, and must be
        // strictly nearer than the best table. bestDistance needs no update, as nothing is
        // compared after this.
        if (Flat(hire - point) < bestDistance) best = cashier;
        return best;
    }

    /// <summary>
    /// Length on the ground, height ignored: (3, 9, 4) gives 5.
    /// </summary>
    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// Null for a table without a purchase area or for another kind of station; the caller asserts
    /// that there is a value.
    /// </summary>
    static Vector3? AreaOf(IPurchaseObject target) => target switch
    {
        TableBehaviour table => table.PurchaseAreaBehaviour?.Transform.Position,
        CashierWorkerBehaviour cashier => cashier.purchaseZoneTransform!.Position,
        _ => null,
    };

    /// <summary>Earns a little: picks up waiting money, keeps the shoes rack stocked and stands at the till.</summary>
    void Earn(HeadlessHost host)
    {
        var shop = LevelController.CurrentLevel!.Zones[0];
        var counter = shop.takeawayCounter[0];
        var stacks = new List<MoneyStackBehaviour?> { counter.GetMoneyStack(), shop.moneyStackBehaviour };
        // Money comes first, and missing or empty stacks are skipped so that no game time is spent
        // walking to them.
        foreach (var stack in stacks)
            if (stack != null && stack.CollectedMoney > 0)
            {
                Travel(host, stack.Transform.Position);
                host.RunSeconds(1.5);
            }

        var stall = Script.firstTableBehaviour as StoreStallBehaviour;
        var dispenser = Script.FirstMachine!;
        // Fetches goods when the stall holds fewer than two and the player's hands are empty.
        // Goods still carried from an earlier pass skip this step and are delivered by the next
        // one.
        if (stall != null && stall.IsOpened && dispenser.IsOpened && stall.ItemCount < 2 && Player.CarryingItemsAmount == 0)
        {
            Travel(host, dispenser.interactableZoneBehaviour!.Transform.Position);
            // Ends with full hands or an empty dispenser, whichever comes first, and after 4 s at
            // the latest.
            host.RunUntil(() => Player.CarryingItemsAmount >= Player.MaxItemsAmount || dispenser.CupsAvailable.Count == 0, maxSeconds: 4);
        }
        if (stall != null && Player.CarryingItemsAmount > 0)
        {
            // Stands 1.4 m off the stall's origin towards negative z, the same spot the
            // DeliverFirstItem stage uses.
            Travel(host, stall.Transform.Position + new Vector3(0f, 0f, -1.4f));
            host.RunUntil(() => Player.CarryingItemsAmount == 0, maxSeconds: 3);
        }
        // Serves at the till until a cashier is there. The other branch still runs 2 s, so each
        // call moves game time on and customers can go on shopping.
        if (counter.IsOpened && counter.cashier != null && !counter.IsCashierOpened)
        {
            Travel(host, counter.cashier.Transform.Position);
            host.RunSeconds(5);
        }
        else host.RunSeconds(2);
    }

    [Fact]
    public void A_new_player_follows_the_banners_and_arrows_from_the_first_money_to_the_hired_cashier()
    {
        var host = BootGame();
        double start = Time.TimeSinceStart;
        var banners = new GameObject("Banner Watch").AddComponent<BannerWatch>().seen;
        var stages = new List<TutorialStage> { Stage };
        // The list begins with the present stage because the event adds just the later ones; Done,
        // the last expected entry, has to arrive through it. Repeats in a row are dropped.
        TutorialController.OnTutorialStageCompleted += (stage, _) => { if (stages[^1] != stage) stages.Add(stage); };

        Assert.Equal(TutorialStage.PickStartingMoney, Stage);
        Assert.False(LevelController.CurrentLevel!.Zones[0].IsOpened);

        int steps = 0;
        while (Stage != TutorialStage.Done && Time.TimeSinceStart - start < BUDGET_SECONDS)
        {
            // A second stop beside the time budget, for passes that use hardly any game time: the
            // 2000th pass fails the test.
            Assert.True(++steps < 2000, "the script went round too often");
            switch (Stage)
            {
                case TutorialStage.PickStartingMoney:
                case TutorialStage.OpenTeaShop:
                {
                    var spot = Pointed();
                    Assert.True(spot.HasValue, "stage " + Stage + " points somewhere");
                    Travel(host, spot!.Value, within: 0.4f);
                    host.RunSeconds(3);
                    break;
                }
                case TutorialStage.PickFirstItem:
                    Travel(host, Script.FirstMachine!.interactableZoneBehaviour!.Transform.Position);
                    // Returns as soon as the stage changes. If the 6 s run out first, the stage is
                    // the same and the next pass tries again.
                    host.RunUntil(() => Stage != TutorialStage.PickFirstItem, maxSeconds: 6);
                    break;
                case TutorialStage.DeliverFirstItem:
                    Travel(host, Script.firstTableBehaviour!.Transform.Position + new Vector3(0f, 0f, -1.4f));
                    host.RunUntil(() => Stage != TutorialStage.DeliverFirstItem, maxSeconds: 4);
                    break;
                case TutorialStage.ServeOrder:
                    Earn(host);
                    break;
                default:
                {
                    // a station to buy: the one the arrows point at
                    host.RunSeconds(0.2);
                    var spot = Pointed();
                    // Without an arrow there is nothing to follow yet, so it waits a second and
                    // looks again. The breaks in this block leave the switch, not the loop, so the
                    // progress line is still written.
                    if (!spot.HasValue) { host.RunSeconds(1); break; }
                    var target = StationAt(spot.Value);
                    Assert.True(target != null, "stage " + Stage + " points at a station (" + spot + ")");
                    // What is already paid in counts: a price of 100 with 60 placed leaves 40 to
                    // bring. With less in hand the player earns first and the next pass asks the
                    // arrows again.
                    int missing = target!.PriceAmount - target.PlacedCurrencyAmount;
                    if (Money < missing) { Earn(host); break; }
                    var area = AreaOf(target);
                    Assert.True(area.HasValue, "the station " + target.ObjectName + " has an area to stand on");
                    Travel(host, area!.Value, within: 0.4f);
                    host.RunUntil(() => target.IsOpened, maxSeconds: 6);
                    // Walks off the purchase area, so the next stage does not begin with the
                    // player still standing on it.
                    Travel(host, new Vector3(0f, 0f, -5f));
                    break;
                }
            }
            output.WriteLine(string.Format("{0,6:0.0} s  {1}  money {2}  banner {3}", Time.TimeSinceStart - start, Stage, Money, Banner));
        }
        double took = Time.TimeSinceStart - start;
        // Written before the asserts, so a run that hit the time budget still shows how far it
        // came.
        output.WriteLine("tutorial finished in " + took.ToString("0") + " s of game time; stages " + string.Join(" > ", stages));
        output.WriteLine("banners: " + string.Join(" | ", banners));

        Assert.Equal(TutorialStage.Done, Stage);
        Assert.True(took < BUDGET_SECONDS);
        // Compares the whole list in order, so a skipped, extra or swapped stage fails.
        Assert.Equal(new[]
        {
            TutorialStage.PickStartingMoney, TutorialStage.OpenTeaShop, TutorialStage.OpenSelfSerivceCounter, TutorialStage.UnlockFirstTable,
            TutorialStage.OpenFirstDispenser, TutorialStage.PickFirstItem, TutorialStage.DeliverFirstItem, TutorialStage.ServeOrder,
            TutorialStage.UnlockSecondTable, TutorialStage.OpenHROffice, TutorialStage.HireCashier, TutorialStage.Done,
        }, stages);
        // Here presence is enough, since other banners may appear between these.
        foreach (var text in new[] { "Pick up money!", "Open Shop!", "Buy Self Service Counter", "Unlock a Display Rack!", "Buy a Storage Rack!",
                     "Pick up Shoes From Store", "Deliver Shoes To Display Rack", "Serve Customer", "Buy Another Display Rack!", "Hire HR To Get Employees", "Hire Cashier" })
            Assert.Contains(text, banners);
        Assert.True(LevelController.CurrentLevel!.Zones[0].takeawayCounter[0].IsCashierOpened, "the cashier is hired");
        Assert.Empty(Errors());

        // the finished tutorial stays finished
        host.RunSeconds(1);
        // The test makes no save call of its own, so Done after the second boot shows that the
        // game stored its progress itself.
        Runtime.Quit();
        EndRun();
        BootGame();
        Assert.Equal(TutorialStage.Done, Stage);
        Assert.True(LevelController.CurrentLevel!.Zones[0].IsOpened);
    }
}
