/*
 * Feeds visitors into one zone with two routines: one tops up the cash queue every second, the
 * other waits to ask the zone's first VisitorSpawner for a cash dealer. Initialise must come
 * first, since the zone supplies the queue, the spawners and the balloon waiting points.
 * StartAutoSpawn then starts both routines and StopAutoSpawn ends them. OnVisitorDisabled must be
 * told when a visitor goes, because it trims the list and lets the next VIP come.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;

/// <summary>
/// The clinic's visitor spawner, a twin of the store's: it keeps the zone's cash queue supplied with
/// visitors (a VIP after every 25), hands cured animals their owners, and knows the box animals wander.
/// Nothing in the shipped store starts it.
/// </summary>
public class AnimalSpawner : Component
{
    public const float MIN_SPAWN_DURATION = 2f, MAX_SPAWN_DURATION = 4f;
    public const float CASH_VIP_SPAWN_DELAY = 60f;
    public const int COUNT_TILL_VIP = 25;
    public const int MAX_WAITING_ANIMALS = 7;
    public const string DealerFirstTimeArrival = "CashVipFirst";
    public const string VipFirstTimeArrival = "VipFirst";
    public const float balloonVisiMaxTimer = 10f;

    public Transform? spawnPoint;
    public float spawnRadius = 1f;
    /// <summary>
    /// Sizes are half-extents: a random offset runs from minus to plus the value, so X = 1 gives a
    /// strip two units wide. The centre is an offset from this object's position.
    /// </summary>
    public Vector3 spawnZoneCenter, spawnZoneSize = new(1f, 0f, 1f);
    public Vector3 walkingZoneCenter, walkingZoneSize = new(3f, 0f, 3f);
    public SpawnerType[] spawnTypes = Array.Empty<SpawnerType>();
    public int maxQueueSize = 3;
    public float balloonVisiTimer = 10f;
    public bool spawnVip = true;

    Routine? spawnCoroutine, spawnCashVIPCoroutine;
    int spawnedVisitorsCount;
    readonly List<VisitorBehaviour> spawnedVisitors = new();
    int countTillVIP;
    Zone? zone;
    bool vipInZone;

    public static int countTillCashVIP;
    public static bool cashVIPInLevel, cashVipFirstTimeArrival, vipFirstTimeArrival, balloonVisitorSpawned, CashVipSpawned;
    public static BalloonVisitor? balloonVisitor;

    /// <summary>
    /// The static fields outlive any one spawner, so they are put back to their starting values on
    /// Runtime.Resetting; a new static that holds run state belongs in this handler too.
    /// </summary>
    static AnimalSpawner() => Runtime.Resetting += () =>
    {
        countTillCashVIP = 0; cashVIPInLevel = cashVipFirstTimeArrival = vipFirstTimeArrival = balloonVisitorSpawned = CashVipSpawned = false;
        balloonVisitor = null;
    };

    public Zone? Zone => zone;
    public IReadOnlyList<VisitorBehaviour> SpawnedVisitors => spawnedVisitors;
    public int SpawnedVisitorsCount => spawnedVisitorsCount;
    public bool IsSpawning => spawnCoroutine != null && spawnCoroutine.IsRunning;

    public void Initialise(Zone zone)
    {
        this.zone = zone;
        // A flag is true while its saved value is still 0, which is also the default for a key
        // that was never written.
        cashVipFirstTimeArrival = Prefs.GetInt(DealerFirstTimeArrival, 0) == 0;
        vipFirstTimeArrival = Prefs.GetInt(VipFirstTimeArrival, 0) == 0;
    }

    public void StartAutoSpawn(bool tutorial)
    {
        if (IsSpawning) return;
        spawnCoroutine = StartRoutine(SpawnLoop(tutorial));
        spawnCashVIPCoroutine = StartRoutine(CashVIPTimer());
    }

    public void StopAutoSpawn()
    {
        StopRoutine(spawnCoroutine);
        StopRoutine(spawnCashVIPCoroutine);
        spawnCoroutine = spawnCashVIPCoroutine = null;
    }

    int QueueSize => zone?.cashCounterQueuePoint?.CustomersInQueue.Count ?? 0;

    IEnumerator SpawnLoop(bool tutorial)
    {
        var wait = new WaitForSeconds(1f);
        while (true)
        {
            // In the tutorial the loop ends for good once the queue is full; otherwise it idles at
            // the limit and refills when the queue shrinks. At most one visitor comes per pass, so
            // an empty queue with a limit of 3 needs at least three passes.
            if (tutorial && QueueSize >= maxQueueSize) yield break;
            if (QueueSize < maxQueueSize) SpawnNext();
            yield return wait;
        }
    }

    void SpawnNext()
    {
        // With COUNT_TILL_VIP at 25 the test is countTillVIP > 24, so 25 ordinary visitors come
        // first and the next is the VIP. This spawner keeps one VIP at a time, and the count
        // stands still until that one is disabled.
        bool vip = spawnVip && !vipInZone && countTillVIP > COUNT_TILL_VIP - 1;
        var visitor = vip ? LevelController.SpawnVIP() : LevelController.SpawnVisitor();
        // Nothing has been counted yet, so a failed VIP spawn is simply tried again on the next
        // pass.
        if (visitor == null) return;
        if (vip)
        {
            countTillVIP = 0;
            vipInZone = true;
        }
        else if (!vipInZone) countTillVIP++;
        visitor.SetPlacePosition(SpawnBoxPoint());
        spawnedVisitors.Add(visitor);
        spawnedVisitorsCount++;
        if (zone != null) zone.WaitingCustomersAmount++;
    }

    Vector3 SpawnBoxPoint() => Transform.Position + spawnZoneCenter +
        new Vector3(Rand.Range(-spawnZoneSize.X, spawnZoneSize.X), 0f, Rand.Range(-spawnZoneSize.Z, spawnZoneSize.Z));

    public Vector3 GetRandomPositionWalkPosition() => Transform.Position + walkingZoneCenter +
        new Vector3(Rand.Range(-walkingZoneSize.X, walkingZoneSize.X), 0f, Rand.Range(-walkingZoneSize.Z, walkingZoneSize.Z));

    public void OnVisitorDisabled(VisitorBehaviour visitor)
    {
        spawnedVisitors.Remove(visitor);
        if (visitor.IsVIP) vipInZone = false;
    }

    IEnumerator CashVIPTimer()
    {
        float spawnTime = Time.TimeSinceStart + CASH_VIP_SPAWN_DELAY;
        var wait = new WaitForSeconds(3f);
        // The guard is read on each pass, so the routine ends at once if the tutorial is not done,
        // and ends when a cash dealer is in the level. After 60 seconds it asks every 3 seconds,
        // as long as the player is in this zone.
        while (TutorialController.IsDone && !VisitorSpawner.CashVIPInLevel)
        {
            if (Time.TimeSinceStart > spawnTime && zone != null && PlayerBehavior.currentZoneID == zone.id) SpawnCashVIP();
            yield return wait;
        }
    }

    public bool SpawnCashVIP()
    {
        var spawner = zone != null && zone.visitorSpawners.Length > 0 ? zone.visitorSpawners[0] : null;
        return spawner != null && spawner.SpawnCashVIP();
    }

    public BalloonVisitor? SpawnBalloonVisitor()
    {
        if (!NavMeshController.IsNavMeshCalculated || zone == null) return null;
        var vendor = LevelController.SpawnBalloonVisitor();
        if (vendor == null) return null;
        var around = spawnPoint != null ? spawnPoint.Position : Transform.Position;
        var offset = Rand.InsideUnitCircle() * spawnRadius;
        vendor.Initialize(around + new Vector3(offset.X, 0f, offset.Y), new List<Transform>(zone.waitPosBalloon));
        balloonVisitor = vendor;
        return vendor;
    }

    /// <summary>A visitor with that order walks into the cash-counter queue.</summary>
    public VisitorBehaviour? SpawnVisitorWithSpecifiedOrder(Item.Type order)
    {
        var visitor = SpawnVisitor();
        if (visitor == null) return null;
        visitor.RequiredOrder = order;
        var queue = zone?.cashCounterQueuePoint;
        if (queue != null) visitor.StartArriving(queue.Transform.Position);
        return visitor;
    }

    /// <summary>
    /// Sends a visitor to the queue point when it stands farther off than its agent's stopping
    /// distance; the state test keeps a walk in progress from being restarted.
    /// </summary>
    public void CheckArrivingState(VisitorBehaviour visitor)
    {
        var queue = zone?.cashCounterQueuePoint;
        if (queue == null || visitor.NavMeshAgent == null) return;
        if (visitor.State.Value != VisitorStateMachineController.State.Arriving &&
            Vector3.Distance(visitor.Transform.Position, queue.Transform.Position) > visitor.NavMeshAgent.StoppingDistance)
            visitor.StartArriving(queue.Transform.Position);
    }

    /// <summary>A visitor from the level's pool, started at this spawner (the owner of a cured animal).</summary>
    public VisitorBehaviour? SpawnVisitor()
    {
        if (zone == null) return null;
        var visitor = LevelController.SpawnVisitor();
        if (visitor == null) return null;
        var spawner = zone.visitorSpawners.Length > 0 ? zone.visitorSpawners[0] : null;
        var at = spawnPoint != null ? spawnPoint.Position : Transform.Position;
        // With no entry in visitorSpawners a null spawner is passed on. Unlike SpawnNext, this
        // leaves WaitingCustomersAmount and spawnedVisitorsCount as they are.
        visitor.Initialise(spawner!, at, Quaternion.Identity, zone, null!, SpawnerType.None, false);
        spawnedVisitors.Add(visitor);
        return visitor;
    }
}
