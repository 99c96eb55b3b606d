using Engine;
using Halvorn;
using Halvorn.LevelSystem;

namespace Engine.Testing;

/// <summary>
/// The whole store left to run by itself: every zone and station bought, every worker and cashier
/// hired, then stepped frame after frame while each open product line is watched. A line sells when a
/// unit leaves its shelf; a line that sells nothing for the allowed gap is reported with what its queue
/// and the zone's workers were doing at that moment.
/// </summary>
public sealed class LongRun
{
    public sealed class Line
    {
        public readonly StoreStallBehaviour Stall;
        public readonly string Name;
        public int Sold;
        public double LastSale;
        public double LongestGap;
        public bool Reported;
        internal int lastCount;

        internal Line(StoreStallBehaviour stall, double now)
        {
            Stall = stall;
            Name = (stall.Zone?.objectName is { Length: > 0 } zone ? zone : "zone " + (stall.Zone?.ID ?? -1)) + " / " + stall.GameObject.Name;
            LastSale = now;
            lastCount = stall.ItemCount;
        }
    }

    readonly Level level;
    readonly HeadlessHost host;
    public readonly List<Line> Lines = new();
    public int Hired { get; private set; }
    public int Cashiers { get; private set; }

    LongRun(Level level, HeadlessHost host)
    {
        this.level = level;
        this.host = host;
    }

    /// <summary>
    /// A store whose player is past the tutorial, as a store with everything bought always is: call before
    /// the level is built, so each zone's first spawner starts the way it does for a returning player.
    /// </summary>
    public static void PastTheTutorial()
    {
        TutorialController.NewSaveStage = TutorialStage.Done;
        TutorialController.SetStageQuietly(TutorialStage.Done);
    }

    /// <summary>Buys the whole store and hires every worker and cashier, the way a player's money would.</summary>
    public static LongRun Start(Level level, HeadlessHost host)
    {
        var run = new LongRun(level, host);
        host.StepFrames(2);
        foreach (var zone in level.Zones)
        {
            if (!zone.IsOpened) zone.OnPurchaseCompleted();
            foreach (var t in zone.tableBehave) Buy(t);
            if (zone.AutoMachine != null) Buy(zone.AutoMachine);
        }
        if (!host.RunUntil(() => NavMeshController.IsNavMeshCalculated, 30))
            throw new InvalidOperationException("the store's floor was not baked within 30 game seconds");
        host.RunSeconds(1);
        foreach (var zone in level.Zones)
        {
            while (zone.GetNextNurseSettings() != null) { zone.UnlockNurse(); run.Hired++; }
            run.Cashiers += HireCashiers(zone);
        }
        host.RunSeconds(1);
        foreach (var zone in level.Zones)
            foreach (var stall in zone.storeStallBehaviours)
                if (stall.IsOpened) run.Lines.Add(new Line(stall, host.Elapsed));
        return run;
    }

    /// <summary>
    /// Hires the cashier of every open cash counter of the zone, paying the hire in full, so the tills
    /// serve without the player. Returns how many were hired.
    /// </summary>
    public static int HireCashiers(Zone zone)
    {
        int hired = 0;
        foreach (var counter in zone.takeawayCounter)
        {
            var cashier = counter.CashierWorker;
            if (cashier == null || !counter.IsOpened || cashier.IsOpened) continue;
            cashier.PlaceCurrency(cashier.PriceAmount - cashier.PlacedCurrencyAmount);
            cashier.OnPurchaseCompleted();
            hired++;
        }
        return hired;
    }

    static void Buy(IPurchaseObject target)
    {
        if (target.IsOpened) return;
        target.PlaceCurrency(target.PriceAmount - target.PlacedCurrencyAmount);
        target.OnPurchaseCompleted();
    }

    /// <summary>
    /// Steps <paramref name="seconds"/> of game time. Returns one entry per line that went
    /// <paramref name="gapSeconds"/> without a sale (each line once), with what stood in its way.
    /// </summary>
    public List<string> Watch(double seconds, double gapSeconds)
    {
        var dead = new List<string>();
        long frames = (long)Math.Ceiling(seconds / host.StepSeconds);
        for (long f = 0; f < frames && !Runtime.IsQuitting; f++)
        {
            host.StepFrame();
            double now = host.Elapsed;
            foreach (var line in Lines)
            {
                int count = line.Stall.ItemCount;
                if (count < line.lastCount)
                {
                    line.Sold += line.lastCount - count;
                    line.LongestGap = Math.Max(line.LongestGap, now - line.LastSale);
                    line.LastSale = now;
                }
                line.lastCount = count;
                if (!line.Reported && now - line.LastSale >= gapSeconds)
                {
                    line.Reported = true;
                    dead.Add(Describe(line, now));
                }
            }
        }
        foreach (var line in Lines) line.LongestGap = Math.Max(line.LongestGap, host.Elapsed - line.LastSale);
        return dead;
    }

    /// <summary>Visitors and workers that have sat in one state for at least <paramref name="seconds"/> (a VIP waiting for its claim excepted).</summary>
    public List<string> StuckAgents(float seconds)
    {
        var stuck = new List<string>();
        float now = Time.TimeSinceStart;
        foreach (var zone in level.Zones)
        {
            foreach (var spawner in zone.visitorSpawners)
                foreach (var v in spawner.SpawnedVisitors)
                {
                    var machine = v.VisitorStateMachineController;
                    if (machine == null || !v.GameObject.ActiveInHierarchy) continue;
                    if (v.IsVIP && machine.CurrentState == VisitorStateMachineController.State.WaitingToPay) continue;
                    if (now - machine.StateSince >= seconds) stuck.Add(v.Name + " in " + machine.CurrentState);
                }
            foreach (var w in zone.ActiveNurseBehaviours)
            {
                var machine = w.nurseStateMachineController;
                if (machine != null && now - machine.StateSince >= seconds) stuck.Add(w.Name + " in " + machine.CurrentState);
            }
        }
        return stuck;
    }

    static string Describe(Line line, double now)
    {
        var s = new System.Text.StringBuilder();
        s.Append(line.Name).Append(" at ").Append((now / 3600).ToString("0.00")).Append(" h: ")
         .Append(line.Stall.ItemCount).Append(" on the shelf");
        var zone = line.Stall.Zone;
        if (zone == null) return s.ToString();
        int index = Array.IndexOf(zone.storeStallBehaviours, line.Stall);
        if (index >= 0 && index < zone.stallQueuePoints.Length)
        {
            var queue = zone.stallQueuePoints[index];
            s.Append("; queue ").Append(queue.QueueSize()).Append('/').Append(queue.MaxQueueSize).Append(':');
            foreach (var v in queue.CustomersInQueue)
                s.Append(' ').Append(v.Name).Append('(').Append(v.VisitorStateMachineController?.CurrentState.ToString() ?? "none")
                 .Append(v.FirstInQueue ? ",first" : "").Append(v.canPickItems ? ",pick" : "").Append(v.GameObject.ActiveSelf ? "" : ",inactive").Append(v.IsWaitingForOrder ? ",ordered" : "")
                 .Append(v.IsPickingItem ? ",picking" : "").Append(v.TargetTakeawayCounter == line.Stall ? "" : ",other stall")
                 .Append(",wants ").Append(v.RequiredOrder).Append(' ').Append(v.QuantityReceived).Append('/').Append(v.OrderQuantity).Append(')');
            var shelf = line.Stall.storageContainerTea;
            s.Append("; stall sells ").Append(line.Stall.currentRequiredOrder).Append(", shelf holds");
            if (shelf != null)
                for (int i = 0; i < shelf.ChildCount; i++)
                    s.Append(' ').Append(shelf.GetChild(i).GameObject.GetComponent<ItemDetails>()?.itemType.ToString() ?? shelf.GetChild(i).GameObject.Name);
        }
        int live = 0;
        foreach (var sp in zone.visitorSpawners) live += sp.SpawnedVisitorsCount;
        s.Append("; ").Append(live).Append(" visitors live; workers:");
        foreach (var w in zone.ActiveNurseBehaviours)
            s.Append(' ').Append(w.Name).Append('(').Append(w.CurrentState).Append(", carrying ").Append(w.carryingItemsAmount).Append(')');
        s.Append("; dispensers:");
        foreach (var d in zone.dispensers)
            s.Append(' ').Append(d.Name).Append('(').Append(d.IsOpened ? "open" : "closed").Append(", ").Append(d.CupsAvailable.Count).Append(" ready")
             .Append(d.workerPlacing != null ? ", held by " + d.workerPlacing.Name : "").Append(')');
        return s.ToString();
    }
}
