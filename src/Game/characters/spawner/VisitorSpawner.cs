/*
 * Feeds shoppers into one zone. StartAutoSpawn arms a delayed call that starts SpawnCoroutine;
 * each round of that loop has MyStall pick a line and store it in stall, and
 * SpawnRandomVisitorSelfService then reads that field, so the pick has to come first. Visitors are
 * taken from LevelController, initialised with the zone and the picked line, and listed until
 * OnVisitorDisabled drops them. VIP counting and the dealer flags are static, so spawners share
 * them, while vipInZone belongs to one spawner. The cash dealer takes a separate path through
 * CashVIPTimer and SpawnCashVIP.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;

/// <summary>
/// Brings customers into a zone: every 2 s one visitor to a random open stall whose line has room,
/// a VIP after every 20 counted regular visitors (one VIP in the level at a time), and a tutorial
/// mode that fills the line once.
/// </summary>
public class VisitorSpawner : Component
{
    public const float MIN_SPAWN_DURATION = 2f;
    public const float MAX_SPAWN_DURATION = 5f;
    public const int MAX_WAITING_ANIMALS = 7;
    public const int COUNT_TILL_VIP = 20;
    public const float CASH_VIP_SPAWN_DELAY = 60f;
    public const string VipFirstTimeArrival = "VipFirst";
    public const string DealerFirstTimeArrival = "CashVipFirst";
    public const float TUTORIAL_SPAWN_DURATION = 1f;

    // ---- scene settings ----
    public Transform? spawnPoint;
    /// <summary>
    /// Half the side of a square around the spawn point, not a circle's radius: at 1, X and Z each
    /// shift by -1 to 1, so a corner lies about 1.41 away.
    /// </summary>
    public float spawnRadius = 1f;
    public Vector3 spawnZoneCenter;
    /// <summary>
    /// Used as half extents: a size of 1 on X reaches from -1 to 1 around the centre, two units in
    /// all. walkingZoneSize works the same way.
    /// </summary>
    public Vector3 spawnZoneSize = new(1f, 0f, 1f);
    public Vector3 walkingZoneCenter;
    public Vector3 walkingZoneSize = new(1f, 0f, 1f);
    public int maxQueueSize = 3;

    // ---- runtime ----
    protected Zone? zone;
    protected StallQueueManager? stall;
    protected Routine? spawnCoroutine;
    protected TweenCase? delaySpawnCoroutine;
    /// <summary>
    /// Changes together with spawnedVisitorsCount; code that adds or removes an entry must adjust
    /// the count too.
    /// </summary>
    protected List<VisitorBehaviour> spawnedVisitors = new();
    protected int spawnedVisitorsCount;
    protected bool vipInZone;
    protected bool spawnVip;
    protected Routine? spawnCashVIPCoroutine;
    protected float balloonVisiTimer = 10f;
    public float balloonVisiMaxTimer = 10f;
    /// <summary>
    /// True from StartAutoSpawn until the delayed call fires or is killed. It lets IsSpawning cover
    /// the wait before spawnCoroutine exists, so a second start in that gap is refused.
    /// </summary>
    bool startPending;

    // ---- process-wide ----
    public static int countTillVIP;
    public static bool isVipActivated;
    public static bool vipFirstTimeArrival;
    public static bool cashVipFirstTimeArrival;
    static bool cashVIPInLevel;
    public static int countTillCashVIP;
    public static bool CashVipSpawned;
    public static bool balloonVisitorSpawned;
    public static BalloonVisitor? balloonVisitor;

    /// <summary>
    /// Static values outlive the spawner instances, so they are cleared on Runtime.Resetting. A
    /// static constructor runs once per process, which keeps this to a single subscription; a new
    /// static field needs its reset added here.
    /// </summary>
    static VisitorSpawner() => Runtime.Resetting += () =>
    {
        countTillVIP = 0; isVipActivated = false; vipFirstTimeArrival = false; cashVipFirstTimeArrival = false;
        cashVIPInLevel = false; countTillCashVIP = 0; CashVipSpawned = false; balloonVisitorSpawned = false; balloonVisitor = null;
    };

    public Zone? Zone => zone;
    public int MaxQueueSize => maxQueueSize;
    public static bool CashVIPInLevel => cashVIPInLevel;
    /// <summary>The dealer has gone back to its pool: another may come.</summary>
    public static void ClearCashVIPInLevel() => cashVIPInLevel = false;
    public object? NavigationArrow => null;
    public IReadOnlyList<VisitorBehaviour> SpawnedVisitors => spawnedVisitors;
    public int SpawnedVisitorsCount => spawnedVisitorsCount;
    public bool VipInZone => vipInZone;
    public StallQueueManager? Stall => stall;
    /// <summary>A delayed start is armed or the loop runs.</summary>
    public bool IsSpawning => startPending || (spawnCoroutine != null && spawnCoroutine.IsRunning);

    Transform SpawnPoint => spawnPoint ?? Transform;

    public void Initialise(Zone zone)
    {
        this.zone = zone;
        vipInZone = false;
        cashVIPInLevel = false;
        // The stored value is 0 until the first visit has been shown and 1 afterwards, so a
        // missing key reads as a first arrival.
        cashVipFirstTimeArrival = Prefs.GetInt(DealerFirstTimeArrival, 0) == 0;
        vipFirstTimeArrival = Prefs.GetInt(VipFirstTimeArrival, 0) == 0;
    }

    public void StartAutoSpawn(float delay, bool istutorial)
    {
        if (IsSpawning) return;
        startPending = true;
        delaySpawnCoroutine = Tween.DelayedCall(delay, () =>
        {
            startPending = false;
            delaySpawnCoroutine = null;
            // The component may have been destroyed or disabled during the delay. startPending is
            // already cleared by then, so a later StartAutoSpawn can still succeed.
            if (!this.IsAlive() || !IsActiveAndEnabled) return;
            spawnCoroutine = StartRoutine(SpawnCoroutine(istutorial));
        });
        // Without a tween to wait for, the flag would otherwise stay set and IsSpawning would
        // block later starts.
        if (delaySpawnCoroutine == null) startPending = false;
    }

    /// <summary>
    /// Ends whichever phase is active, the armed delay or the running loop. Visitors already
    /// spawned are left alone. A killed call no longer reaches its own clean-up, so startPending is
    /// cleared here.
    /// </summary>
    public void DisableAutoSpawn()
    {
        if (startPending)
        {
            delaySpawnCoroutine?.Kill();
            delaySpawnCoroutine = null;
            startPending = false;
        }
        if (spawnCoroutine != null && spawnCoroutine.IsRunning) spawnCoroutine.Stop();
        spawnCoroutine = null;
    }

    IEnumerator SpawnCoroutine(bool istutorial)
    {
        var wait = new WaitForSeconds(istutorial ? TUTORIAL_SPAWN_DURATION : MIN_SPAWN_DURATION);
        while (true)
        {
            var line = MyStall();
            if (istutorial)
            {
                // The tutorial ends the loop once the picked line holds this spawner's
                // maxQueueSize visitors. The regular mode below never ends by itself: it checks
                // the line's own maxQueueSize and skips the round when there is no room.
                if (line != null && line.QueueSize() >= maxQueueSize) yield break;
                SpawnRandomVisitorSelfService();
            }
            else if (line != null && line.QueueSize() < line.maxQueueSize)
            {
                SpawnRandomVisitorSelfService();
            }
            yield return wait;
        }
    }

    /// <summary>
    /// Scratch list of open stall indices, cleared and refilled by each MyStall call.
    /// </summary>
    readonly List<int> openStalls = new();

    public StallQueueManager? MyStall()
    {
        if (zone == null) return stall = null;
        var stalls = zone.storeStallBehaviours;
        var lines = zone.stallQueuePoints;
        openStalls.Clear();
        for (int i = 0; i < stalls.Length; i++)
            if (stalls[i] != null && stalls[i].IsOpened) openStalls.Add(i);
        // With no stall open the pick falls back to index 0, so the first line is still returned
        // if the zone has one.
        int pick = openStalls.Count == 0 ? 0 : openStalls[Rand.Range(0, openStalls.Count)];
        stall = pick < lines.Length ? lines[pick] : null;
        return stall;
    }

    /// <summary>
    /// Returns null, with nothing counted or listed, when the navmesh isn't ready, no line is
    /// picked or LevelController has no visitor to give.
    /// </summary>
    public VisitorBehaviour? SpawnRandomVisitorSelfService()
    {
        if (!NavMeshController.IsNavMeshCalculated) return null;
        if (zone == null || stall == null) return null;
        float dx = Rand.Range(-spawnRadius, spawnRadius);
        float dz = Rand.Range(-spawnRadius, spawnRadius);

        VisitorBehaviour? visitor;
        // From a count of 0, twenty regular visitors raise it to 20 and the next spawn is a VIP.
        // While isVipActivated is set, a VIP is still about and regular visitors keep coming,
        // whatever the count.
        if (countTillVIP < COUNT_TILL_VIP || isVipActivated)
        {
            visitor = LevelController.SpawnVisitor();
            if (visitor == null) return null;
            InitialiseVisitor(visitor, dx, dz, false);
            if (!vipInZone) countTillVIP++;
            spawnVip = false;
        }
        else
        {
            visitor = LevelController.SpawnVIP();
            // The count stays where it was, so the next call tries for a VIP again.
            if (visitor == null) return null;
            isVipActivated = true;
            if (vipFirstTimeArrival) StartRoutine(CheckVipFirstTimeArrival(visitor));
            InitialiseVisitor(visitor, dx, dz, true);
            countTillVIP = 0;
            vipInZone = true;
            spawnVip = true;
        }

        visitor.SetPlacePosition(GetRandomPositionSpawnPosition());
        spawnedVisitors.Add(visitor);
        spawnedVisitorsCount++;
        zone.WaitingCustomersAmount++;
        return visitor;
    }

    void InitialiseVisitor(VisitorBehaviour visitor, float dx, float dz, bool isVIP)
    {
        var point = SpawnPoint;
        visitor.Initialise(this, point.Position + new Vector3(dx, 0f, dz), point.Rotation, zone!, stall!, stall!.type, isVIP);
    }

    public Vector3 GetRandomPositionSpawnPosition() =>
        Transform.Position + spawnZoneCenter + new Vector3(Rand.Range(-spawnZoneSize.X, spawnZoneSize.X), 0f, Rand.Range(-spawnZoneSize.Z, spawnZoneSize.Z));

    public Vector3 GetRandomPositionWalkPosition() =>
        Transform.Position + walkingZoneCenter + new Vector3(Rand.Range(-walkingZoneSize.X, walkingZoneSize.X), 0f, Rand.Range(-walkingZoneSize.Z, walkingZoneSize.Z));

    IEnumerator CheckVipFirstTimeArrival(VisitorBehaviour visitor)
    {
        yield return new WaitForSeconds(5f);
        vipFirstTimeArrival = false;
        Prefs.SetInt(VipFirstTimeArrival, 1);
        TutorialController.FocusOnObject(CameraController.GetCamera(Halvorn.CameraType.Tutorial), visitor.Transform, 3f);
    }

    public static bool IsVipArrivingFirstTime() => vipFirstTimeArrival;

    /// <summary>
    /// Clearing both flags for a VIP lets counting resume here and allows the next VIP. The count
    /// drops only if the visitor was still listed, so a repeated call can't lower it twice.
    /// </summary>
    public void OnVisitorDisabled(VisitorBehaviour visitorBehaviour)
    {
        if (visitorBehaviour.IsVIP)
        {
            vipInZone = false;
            isVipActivated = false;
        }
        if (spawnedVisitors.Remove(visitorBehaviour)) spawnedVisitorsCount--;
    }

    // ---- entry points no live path calls ----

    public VisitorBehaviour? SpawnVisitor()
    {
        _ = Rand.Range(-spawnRadius, spawnRadius);
        _ = Rand.Range(-spawnRadius, spawnRadius);
        return LevelController.SpawnVisitor();
    }

    /// <summary>
    /// Gives a regular visitor a fixed order, without touching countTillVIP.
    /// </summary>
    public VisitorBehaviour? SpawnVisitorWithSpecifiedOrder(Item.Type order)
    {
        if (!NavMeshController.IsNavMeshCalculated || zone == null) return null;
        if (MyStall() == null) return null;
        var visitor = LevelController.SpawnVisitor();
        if (visitor == null) return null;
        float dx = Rand.Range(-spawnRadius, spawnRadius), dz = Rand.Range(-spawnRadius, spawnRadius);
        InitialiseVisitor(visitor, dx, dz, false);
        visitor.SetPlacePosition(GetRandomPositionSpawnPosition());
        visitor.RequiredOrder = order;
        spawnedVisitors.Add(visitor);
        spawnedVisitorsCount++;
        var walkLine = MyStall();
        if (walkLine != null) visitor.StartArriving(walkLine.nextQueuePosition);
        MyStall()?.AddCustomerInQueue(visitor);
        zone.WaitingCustomersAmount++;
        return visitor;
    }

    /// <summary>
    /// Renews the walk target each frame, because nextQueuePosition moves as others join the line.
    /// Ends once the visitor is within its agent's stopping distance, or when the line or agent is
    /// gone.
    /// </summary>
    public IEnumerator CheckArrivingState(VisitorBehaviour visitor)
    {
        while (stall != null && visitor.NavMeshAgent != null &&
               Vector3.Distance(visitor.Transform.Position, stall.nextQueuePosition) > visitor.NavMeshAgent.StoppingDistance)
        {
            visitor.StartArriving(stall.nextQueuePosition);
            yield return null;
        }
    }

    /// <summary>
    /// Checks every 3 s and sends a dealer at the first check later than 60 s after the start that
    /// finds the player in this zone. A failed spawn is retried at the next check; a successful one
    /// ends the loop, so another dealer needs the routine started again.
    /// </summary>
    public IEnumerator CashVIPTimer()
    {
        float spawnTime = Time.TimeSinceStart + CASH_VIP_SPAWN_DELAY;
        var wait = new WaitForSeconds(3f);
        while (TutorialController.IsDone && !cashVIPInLevel)
        {
            if (Time.TimeSinceStart > spawnTime && zone != null && PlayerBehavior.currentZoneID == zone.id && SpawnCashVIP())
                cashVIPInLevel = true;
            yield return wait;
        }
    }

    /// <summary>Sends the cash dealer to the zone's dealer point (marked for the HUD arrow by the dealer itself).</summary>
    public bool SpawnCashVIP()
    {
        if (!NavMeshController.IsNavMeshCalculated) return false;
        CashVipSpawned = true;
        var dealer = LevelController.SpawnCashVIP();
        if (dealer == null || zone == null) return false;
        // The dealer gets its own list, so adding or removing points there leaves the zone's
        // collection unchanged.
        dealer.Initialise(this, Transform.Position, Transform.Rotation, zone, new List<Transform>(zone.cashVIPPositions));
        countTillCashVIP = 0;
        cashVIPInLevel = true;
        if (cashVipFirstTimeArrival) StartRoutine(CheckDealerFirstTimeArrival(dealer));
        return true;
    }

    /// <summary>
    /// The first-arrival flag stays true for these 5 s, then the visit is stored and the tutorial
    /// camera turns to the dealer.
    /// </summary>
    IEnumerator CheckDealerFirstTimeArrival(Component dealer)
    {
        yield return new WaitForSeconds(5f);
        cashVipFirstTimeArrival = false;
        Prefs.SetInt(DealerFirstTimeArrival, 1);
        TutorialController.FocusOnObject(CameraController.GetCamera(Halvorn.CameraType.Tutorial), dealer.Transform, 3f);
    }

    public BalloonVisitor? SpawnBalloonVisitor()
    {
        if (!NavMeshController.IsNavMeshCalculated) return null;
        return LevelController.SpawnBalloonVisitor();
    }
}
