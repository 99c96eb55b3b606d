/*
 * Runs a balloon vendor's visit: Initialize stocks it and sends it to a waiting point, SellBalloon
 * flies a balloon to a buyer and pays into the pile, and Leaving walks it back to its spawn point,
 * where DisableVisitor shrinks and deactivates it. Much of this finishes later, in path, tween and
 * delay callbacks. Initialize therefore raises a visit number that those callbacks compare with
 * the copy they took, dropping work left over from an earlier visit. The vendor goes home only
 * when its stock is empty and no sold balloon is still in the air.
 */
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The balloon vendor: walks to one of its waiting points, stands there with a bunch of balloons and
/// its own money pile, sells one balloon to each visitor that comes to it, and walks away once the last
/// is sold. Nothing in the store sends one: only <see cref="VipHandler"/> (or a showcase) does.
/// </summary>
public class BalloonVisitor : VisitorBehaviour
{
    public static readonly int MOVEMENT_SPEED_HASH_VENDOR = Animator.StringToHash("Movement Speed");
    public static readonly int SELL_BALLOON_HASH = Animator.StringToHash("SellBalloon");
    public const float maxWaitTimer = 30f;
    public const float MONEY_PILE_DISTANCE = 8f;

    public static bool canSellBalloon;

    /// <summary>
    /// A static constructor runs once per class, so the reset handler is subscribed a single time
    /// however many vendors exist.
    /// </summary>
    static BalloonVisitor() => Runtime.Resetting += () => canSellBalloon = false;

    // ---- template ----
    public Transform[] balloonContainer = Array.Empty<Transform>();
    public MoneyStackBehaviour? moneyStackBehaviour;
    public Transform? moneyStackPos;

    // ---- per visit ----
    public List<Transform> waitPositions = new();
    public Vector3 SpawnPos;
    public readonly List<GameObject> balloonAvail = new();
    bool isInIdleState;
    bool sellingBalloons;
    /// <summary>
    /// Balloons taken out of stock whose flight has not ended. With two overlapping sales it goes
    /// 2, 1, 0, and sellingBalloons stays true until the second one lands.
    /// </summary>
    int salesInFlight;
    public float waitTimer;
    public bool changePosition;
    /// <summary>
    /// Raised by each Initialize and never set back, so a number held by an old callback cannot
    /// match a later visit.
    /// </summary>
    int visit;

    public bool IsInIdleState => isInIdleState;
    public bool SellingBalloons => sellingBalloons;

    public void Initialize(Vector3 spawnPos, List<Transform> waitPos)
    {
        visit++;
        UseOwnLook();
        Transform.Position = spawnPos;
        Transform.LocalScale = Vector3.One;
        waitPositions = waitPos;
        SpawnPos = spawnPos;
        canSellBalloon = true;
        sellingBalloons = false;
        salesInFlight = 0;
        isLeaving = false;
        waitTimer = maxWaitTimer;
        // the pile stays where it is put while the vendor walks on
        moneyStackBehaviour?.Initialise((Zone?)null);
        moneyStackBehaviour?.Transform.SetParent(null, true);
        GenerateBalloons();
        EnableHands(0f, true);
        WaitAndMoveToNext();
    }

    /// <summary>
    /// Hangs one pooled balloon on each container. Without a balloon item or pool the stock stays
    /// empty, and a failed fetch skips its container, so the stock can be smaller than the
    /// container count.
    /// </summary>
    public void GenerateBalloons()
    {
        balloonAvail.Clear();
        var item = ItemController.GetItem(Item.Type.Balloon);
        if (item?.Pool == null) return;
        for (int i = 0; i < balloonContainer.Length; i++)
        {
            var balloon = item.Pool.GetPooledObject(true);
            if (balloon == null) continue;
            balloon.Transform.SetParent(balloonContainer[i], true);
            // The child switched on has the container's own index: container 2 shows child 2,
            // which needs a balloon with at least three children.
            if (i < balloon.Transform.ChildCount) balloon.Transform.GetChild(i).GameObject.SetActive(true);
            balloon.Transform.LocalPosition = Vector3.Zero;
            balloon.Transform.LocalRotation = Quaternion.Identity;
            balloonAvail.Add(balloon);
        }
    }

    /// <summary>
    /// Draws a waiting point at random without excluding the current one, so the vendor may be sent
    /// to where it already stands.
    /// </summary>
    public void WaitAndMoveToNext()
    {
        if (waitPositions.Count == 0) return;
        var point = waitPositions[Rand.Range(0, waitPositions.Count)];
        if (navMeshAgent != null) navMeshAgent.Enabled = true;
        isInIdleState = false;
        changePosition = true;
        int thisVisit = visit;
        Halvorn.LevelSystem.NavMeshController.InvokeOrSubscribe(() =>
        {
            // This may run later than the call that queued it, when the vendor has already turned
            // home or begun another visit; a new target would then override that walk.
            if (thisVisit != visit || isLeaving) return;
            SetTargetPosition(point.Position, () =>
            {
                isInIdleState = true;
                changePosition = false;
                if (moneyStackBehaviour != null) moneyStackBehaviour.Transform.Position = point.Position + point.Forward * MONEY_PILE_DISTANCE;
                FaceCamera();
                StopMovement();
            });
        });
    }

    public System.Collections.IEnumerator MoveToWaitPos()
    {
        yield return new WaitForSeconds(maxWaitTimer);
        if (!isLeaving) WaitAndMoveToNext();
    }

    public void FaceCamera()
    {
        var camera = CameraController.MainCamera ?? Camera.Main;
        if (camera == null) return;
        var at = camera.Transform.Position;
        // The camera's height is replaced by the vendor's own, so it turns about the vertical axis
        // only and does not tilt.
        var flat = new Vector3(at.X, Transform.Position.Y, at.Z);
        // The squared limit 1e-6 is a distance of 0.001; closer than that there is no usable
        // direction to look in.
        if ((flat - Transform.Position).LengthSquared() > 1e-6f) Transform.DOLookAt(flat, 1f);
    }

    public bool BalloonAvailCheck() => balloonAvail.Count > 0;

    /// <summary>
    /// With no stock it returns without calling OnComplete, so a caller that waits for the callback
    /// must ask BalloonAvailCheck first.
    /// </summary>
    public void SellBalloon(Transform container, Action OnComplete)
    {
        if (balloonAvail.Count == 0) return;
        sellingBalloons = true;
        salesInFlight++;
        visitorAnimator?.SetTrigger(SELL_BALLOON_HASH);
        var balloon = balloonAvail[Rand.Range(0, balloonAvail.Count)];
        // taken out of stock at once, so two buyers arriving together never get the same balloon
        balloonAvail.Remove(balloon);
        int thisVisit = visit;
        balloon.Transform.SetParent(null, true);
        // The target position is read once, at the start. If the buyer moves during the second of
        // flight, parenting and zeroing the local position at the end puts the balloon on the
        // container.
        balloon.Transform.DOMove(container.Position, 1f).OnComplete(() =>
        {
            if (balloon.IsAlive() && container.GameObject.IsAlive())
            {
                balloon.Transform.SetParent(container, false);
                balloon.Transform.LocalPosition = Vector3.Zero;
                balloon.Transform.LocalRotation = Quaternion.Identity;
            }
            OnComplete?.Invoke();
            // The buyer's callback has already run, so the buyer is served even if the vendor was
            // started again; only the count, the pay and the departure belong to the old visit.
            if (thisVisit != visit) return;
            salesInFlight--;
            sellingBalloons = salesInFlight > 0;
            var item = ItemController.GetItem(Item.Type.Balloon);
            OnMoneyAdded(RoundedAmount(LevelController.ProfitMultiplier, item?.RewardAmount ?? 0));
            InvokeAfter(0.5f, leaveWhenSoldOut ??= LeaveWhenSoldOut, thisVisit);
        });
    }

    /// <summary>
    /// Created on the first sale and kept, with the visit number passed as an argument, so later
    /// sales reuse one delegate.
    /// </summary>
    Action<int>? leaveWhenSoldOut;

    // the last balloon may still be on its way to a buyer: the vendor waits for it
    void LeaveWhenSoldOut(int thisVisit)
    {
        // When two last sales overlap, the check after the first can find one still in flight and
        // do nothing; the check after the second sends the vendor home. isLeaving stops a second
        // departure.
        if (thisVisit == visit && balloonAvail.Count == 0 && salesInFlight == 0 && !isLeaving) Leaving(true);
    }

    public void OnMoneyAdded(int amount) => moneyStackBehaviour?.AddMoney(amount);

    protected override void Update()
    {
        if (visitorAnimator == null || navMeshAgent == null) return;
        float speed = navMeshAgent.Speed;
        // Sends the share of full speed in use, e.g. velocity 0.9 at speed 1.8 gives 0.5; a zero
        // speed gives 0 instead of a division by zero.
        visitorAnimator.SetFloat(MOVEMENT_SPEED_HASH_VENDOR, speed > 0f ? navMeshAgent.Velocity.Length() / speed : 0f);
        var model = visitorAnimator.Transform;
        var local = model.LocalPosition;
        if (local.Y != 0f) model.LocalPosition = new Vector3(local.X, 0f, local.Z);
    }

    // the vendor takes no part in trigger contacts
    protected override void OnTriggerEnter(Collider other) { }
    protected override void OnTriggerExit(Collider other) { }

    /// <summary>
    /// Sets isLeaving before asking for the path, so a walk to a waiting point that is still queued
    /// gives up when its callback runs.
    /// </summary>
    public override void Leaving(bool fromTable)
    {
        isLeaving = true;
        isInIdleState = false;
        DisableHands(0f, true);
        int thisVisit = visit;
        Halvorn.LevelSystem.NavMeshController.InvokeOrSubscribe(() =>
        {
            if (thisVisit != visit) return;
            SetTargetPosition(SpawnPos, () =>
            {
                StopMovement();
                canSellBalloon = true;
                DisableVisitor();
                isLeaving = false;
            });
        });
    }

    /// <summary>
    /// The VipHandler slot is released only after the half-second shrink. The reference is cleared
    /// only if it still points to this vendor, and a new Initialize during the shrink cancels the
    /// rest.
    /// </summary>
    public override void DisableVisitor()
    {
        int thisVisit = visit;
        Transform.DOScale(0f, 0.5f).OnComplete(() =>
        {
            if (thisVisit != visit) return;
            if (VipHandler.balloonVisitor == this) VipHandler.balloonVisitor = null;
            if (navMeshAgent != null) navMeshAgent.Enabled = false;
            GameObject.SetActive(false);
            VipHandler.balloonVisitorSpawned = false;
        });
    }
}
