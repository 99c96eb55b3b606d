/*
 * Runs a shop visit as a set of states: arriving at a stall's line, waiting for the ordered
 * pieces, finding a changing room or cash line, paying and leaving, with lobby machines and VIP
 * payment beside them. A state moves the visitor with SetTargetPosition and hands over with
 * SetState, from its Update or from a callback on arrival. What one state leaves for another
 * travels on the visitor, such as its changing room, cash counter and order counts. Steps put off
 * with NextFrame compare visit numbers before they act.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;
using E = ExpressionsHandler.Expressions;

/// <summary>
/// Base of every visitor state: the visitor, its animator and agent, cached when registered. The visitor's
/// machine registers its states again for every visit, and each state starts that visit as new: a state
/// with fields of its own sets them all back in <see cref="OnStateRegistered"/>.
/// </summary>
public abstract class VisitorStateBehaviour : StateBehaviour<VisitorStateMachineController>
{
    protected VisitorBehaviour visitor = null!;
    protected Animator? animator;
    protected NavMeshAgent? agent;

    protected VisitorStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

    /// <summary>
    /// An override has to call this first: its use of visitor, animator or agent would otherwise
    /// meet null or the values of an earlier registration. The animator and the agent may be
    /// missing, which is why the states test them before use.
    /// </summary>
    public override void OnStateRegistered()
    {
        visitor = stateMachineController.ParentBehaviour;
        animator = visitor.VisitorAnimator;
        agent = visitor.NavMeshAgent;
    }

    public override void OnStateActivated() { }
    public override void OnStateDisabled() { }
    public override void Update() { }

    /// <summary>The visit numbered <paramref name="visit"/> still runs on this machine.</summary>
    protected bool IsCurrent(int visit) => visitor.IsVisit(visit) && visitor.VisitorStateMachineController == stateMachineController;

    /// <summary>
    /// Runs a step in the next frame, unless the visit has ended meanwhile. The step is a delegate the
    /// state keeps; <paramref name="visit"/> is where the state keeps the number of the visit that asked.
    /// </summary>
    protected void NextFrame(ref int visit, Tween.TweenCallback step)
    {
        // The number goes into the state's own field, because the kept delegate reads that field
        // when it runs; a second request before then overwrites it. Nothing is checked here: each
        // step has to call IsCurrent itself, and that tells visits apart, not states.
        visit = visitor.VisitNumber;
        Tween.NextFrame(step);
    }

    protected void StandDown()
    {
        if (animator == null) return;
        animator.SetBool(VisitorBehaviour.EATING_HASH, false);
        animator.SetBool(VisitorBehaviour.DRINKING_HASH, false);
        animator.SetBool(VisitorBehaviour.SIT_HASH, false);
    }

    protected void Run()
    {
        visitor.SetRun(true);
        if (agent != null) { agent.Enabled = true; agent.IsStopped = false; }
    }
}

/// <summary>Counts down an emoji moment while its state runs (next in base + 0..4 s).</summary>
public struct ExpressionTimerCase
{
    /// <summary>
    /// Gives whole seconds, as the upper bound is left out. The states keep the countdown
    /// themselves and add this to MaxExpressionsTimer: 10 to 14 s between emojis while arriving, 15
    /// to 19 s while waiting.
    /// </summary>
    public static int NextExtra() => Rand.Range(0, 5);
}

public class VisitorArrivingStateBehaviour : VisitorStateBehaviour
{
    static readonly E[] Set = { E.Cool, E.Shocked, E.Smile };

    public Vector3 nextQueuePos, firstQueuePos;
    /// <summary>
    /// False until the frame after the walk was requested, so that Update doesn't judge arrival by
    /// the remaining distance of an older path.
    /// </summary>
    public bool calculationDone;
    public float MaxExpressionsTimer, ExpressionTimer;
    public bool isTableFound, isChairFound;
    public TableBehaviour? targetTableBehaviour;
    public ChairBehaviour? targetChairBehaviour;

    public const float FIRST_EXPRESSION_MAX = 10f, FIRST_EXPRESSION_IN = 5f;

    // the steps this state leaves for later, made once, and the visits that asked for them
    SimpleCallback? reachedLine;
    Tween.TweenCallback? calculated, startWaiting;
    int calculatedVisit, startWaitingVisit;

    public VisitorArrivingStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

    public override void OnStateRegistered()
    {
        base.OnStateRegistered();
        nextQueuePos = firstQueuePos = default;
        calculationDone = false;
        MaxExpressionsTimer = FIRST_EXPRESSION_MAX;
        ExpressionTimer = FIRST_EXPRESSION_IN;
        isTableFound = isChairFound = false;
        targetTableBehaviour = null;
        targetChairBehaviour = null;
    }

    public override void OnStateActivated()
    {
        var line = visitor.StallQueue;
        if (line == null) return;
        firstQueuePos = line.FirstSlot != null ? line.FirstSlot.Position : line.Transform.Position;
        // Joining comes before the reads below, so the position and rotation are those the line
        // holds with this visitor already added.
        line.AddCustomerInQueue(visitor);
        nextQueuePos = line.nextQueuePosition;
        visitor.rotation = line.nextQueueRotation;
        calculationDone = false;
        if (agent != null) agent.Enabled = true;
        visitor.SetTargetPosition(nextQueuePos, reachedLine ??= ReachedLine);
        NextFrame(ref calculatedVisit, calculated ??= () => { if (IsCurrent(calculatedVisit)) calculationDone = true; });
    }

    /// <summary>
    /// One of two ways into the waiting state; the other is the distance check in Update, which
    /// sets arrived. This one sets canPickItems, without which the waiting state starts no pick.
    /// The change of state is left to the next frame instead of being made inside the movement
    /// callback.
    /// </summary>
    void ReachedLine()
    {
        visitor.StopMovement();
        visitor.canPickItems = true;
        if (agent != null) agent.Enabled = true;
        NextFrame(ref startWaitingVisit, startWaiting ??= () =>
        {
            if (IsCurrent(startWaitingVisit)) stateMachineController.SetState(VisitorStateMachineController.State.Waiting);
        });
    }

    public override void Update()
    {
        if (agent != null) agent.Enabled = true;
        ExpressionTimer -= Time.DeltaTime;
        if (ExpressionTimer <= 0f)
        {
            ExpressionTimer = MaxExpressionsTimer + ExpressionTimerCase.NextExtra();
            visitor.RandomizeExpressions(Set, 2);
        }
        // The remaining distance says something only for a finished path of an active agent on the
        // mesh, so until all of these hold the check waits for another frame.
        if (!calculationDone || agent == null || !agent.IsActiveAndEnabled || agent.PathPending || !agent.IsOnNavMesh) return;
        if (agent.RemainingDistance > agent.StoppingDistance) return;
        // The visitor also has to be within 10 units of the head of the line, so an agent that
        // came to rest farther off doesn't count as arrived.
        if (Vector3.Distance(visitor.Transform.Position, firstQueuePos) > 10f) return;
        // Compares the squared speed, so the limit is about 1.41 units per second: at 1.5 the
        // square is 2.25 and the visitor still counts as walking. Without a path the speed is not
        // looked at.
        if (agent.HasPath && agent.Velocity.LengthSquared() > 2f) return;
        visitor.arrived = true;
        stateMachineController.SetState(VisitorStateMachineController.State.Waiting);
    }

    public void InitialiseTargetChair() => VisitorChairSearch.Run(visitor, stateMachineController, false);
}

public class VisitorWaitingStateBehaviour : VisitorStateBehaviour
{
    static readonly E[] Set = { E.Angry, E.Sad, E.Neutral };
    const float PICK_DELAY = 0.2f;

    public float MaxExpressionsTimer, ExpressionTimer;
    public bool isTableFound, isChairFound;
    public TableBehaviour? targetTableBehaviour;
    public ChairBehaviour? targetChairBehaviour;

    // one attempt is pending at a time; scheduling one more every frame would pile them up
    float pickAttemptIn = -1f;
    /// <summary>
    /// The received count at which this order was last taken as served. Once it reaches
    /// OrderQuantity no further check is scheduled and the tutorial isn't told again.
    /// </summary>
    int servedQuantity;

    public const float EXPRESSION_MAX = 15f, FIRST_EXPRESSION_IN = 15f;

    public VisitorWaitingStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

    public bool HasPendingPick => pickAttemptIn >= 0f;

    public override void OnStateRegistered()
    {
        base.OnStateRegistered();
        MaxExpressionsTimer = EXPRESSION_MAX;
        ExpressionTimer = FIRST_EXPRESSION_IN;
        isTableFound = isChairFound = false;
        targetTableBehaviour = null;
        targetChairBehaviour = null;
        pickAttemptIn = -1f;
        servedQuantity = 0;
    }

    public override void OnStateActivated()
    {
        pickAttemptIn = -1f;
        // Pieces received before this entry count as already handled: with an order of 3 and 3
        // received, no served check follows.
        servedQuantity = visitor.QuantityReceived;
    }

    /// <summary>
    /// Drops an attempt still counting down, so HasPendingPick doesn't stay true after the state is
    /// left.
    /// </summary>
    public override void OnStateDisabled() => pickAttemptIn = -1f;

    public override void Update()
    {
        if (visitor.FirstInQueue && !visitor.IsWaitingForOrder) visitor.RequestTakeawayOrder();

        var stall = visitor.TargetTakeawayCounter;
        if (pickAttemptIn < 0f && visitor.IsWaitingForOrder && stall != null && stall.HasRequiredOrder(visitor.RequiredOrder) && visitor.canPickItems)
            pickAttemptIn = PICK_DELAY;
        if (pickAttemptIn >= 0f)
        {
            // The frame that schedules an attempt already counts towards it. With 0.03 s frames
            // 0.2 falls to 0.17 first and to -0.01 in the seventh frame, when PickAttempt runs.
            // The stall isn't asked again at that point; the negative value lets the next frame
            // schedule another.
            pickAttemptIn -= Time.DeltaTime;
            if (pickAttemptIn < 0f) PickAttempt();
        }

        ExpressionTimer -= Time.DeltaTime;
        if (ExpressionTimer <= 0f)
        {
            ExpressionTimer = MaxExpressionsTimer + ExpressionTimerCase.NextExtra();
            visitor.RandomizeExpressions(Set, 2);
        }
    }

    void PickAttempt()
    {
        // Read before PickItem, which may raise the count: an order already full before this
        // attempt needs no new check, while one completed by it does.
        bool wasServed = visitor.QuantityReceived >= visitor.OrderQuantity;
        visitor.PickItem();
        if (wasServed || servedQuantity >= visitor.OrderQuantity) return;
        // the order counts as served once the last piece is on its way
        Tween.DelayedCall(0.25f, servedCheck ??= ServedCheck);
    }

    Tween.TweenCallback? servedCheck;

    /// <summary>
    /// Judges by the counts of the moment, not by the attempt that scheduled it. For an order of 3,
    /// checks that find 1 or 2 received return; the first that finds 3 stores it, and later ones
    /// stop at that. The count is stored even when the tutorial is done.
    /// </summary>
    void ServedCheck()
    {
        if (servedQuantity >= visitor.OrderQuantity || visitor.QuantityReceived < visitor.OrderQuantity) return;
        servedQuantity = visitor.QuantityReceived;
        if (!TutorialController.IsDone) TutorialController.RaiseOrderServed();
    }

    public void InitialiseTargetChair() => VisitorChairSearch.Run(visitor, stateMachineController, true);
}

/// <summary>The chair search the arriving and waiting states still carry; nothing calls it.</summary>
static class VisitorChairSearch
{
    public static void Run(VisitorBehaviour visitor, VisitorStateMachineController machine, bool log)
    {
        var chair = visitor.Zone?.GetRandomFreeChair(false);
        if (chair == null) return;
        chair.isBusy = true;
        visitor.SetRun(true);
        visitor.TargetChair = chair;
        if (log) Log.Info("Chair Found");
        machine.SetState(VisitorStateMachineController.State.GoingToTable);
    }
}

/// <summary>
/// Despite its name this state looks for no table. Each frame it tries to send the visitor on: a
/// VIP to WaitingToPay, one whose item needs trying on to a free changing room, others to a cash
/// line. Until a place is found the visitor isn't taken out of the stall's line, and Update tries
/// again.
/// </summary>
public class VisitorGoingToTableStateBehaviour : VisitorStateBehaviour
{
    static readonly E[] HappySet = { E.Smile, E.Happy };
    static readonly E[] NoRoomSet = { E.Sad, E.Angry, E.ThumbsDown, E.Neutral };

    public bool isPosFound;
    public QueueManager? targetCashCounterBehaviour;
    public ChangingRoomBehaviour? targetChangingRoom;
    public bool expressionShown;
    /// <summary>
    /// Cleared at registration only, so the emoji for finding no place comes once a visit, however
    /// many frames find none.
    /// </summary>
    bool noRoomShown;

    SimpleCallback? reachedChangingRoom, reachedCashLine;
    Tween.TweenCallback? enterChangingRoom;
    int enterChangingRoomVisit;

    public VisitorGoingToTableStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

    public override void OnStateRegistered()
    {
        base.OnStateRegistered();
        isPosFound = false;
        targetCashCounterBehaviour = null;
        targetChangingRoom = null;
        expressionShown = false;
        noRoomShown = false;
    }

    static bool NeedsChangingRoom(Item.Type type) => type is Item.Type.Shirts or Item.Type.Boxers or Item.Type.LipStick or Item.Type.MakeUp;

    public override void OnStateActivated()
    {
        if (agent != null) { agent.StoppingDistance = 1f; agent.Speed = 5f; }
        isPosFound = false;
        visitor.WaitingForEmptyLine();
        targetCashCounterBehaviour = null;
    }

    public override void Update()
    {
        if (isPosFound) return;
        var zone = visitor.Zone;
        if (zone == null) return;

        if (!visitor.IsVIP && NeedsChangingRoom(visitor.RequiredOrder))
        {
            // A flag already set means the changing room has had its turn: it is cleared and the
            // room search left out for this frame, so the cash line is tried below.
            if (visitor.GoToChangingRoom) visitor.GoToChangingRoom = false;
            else
            {
                var rooms = zone.changingRooms;
                for (int i = 0; i < rooms.Length; i++)
                {
                    // Takes the first room in array order that can have a visitor and marks it
                    // busy at once, not on arrival. When none is free, the code falls through to
                    // the cash line in the same frame.
                    var room = rooms[i];
                    if (room == null || !room.CanHaveAVisitor()) continue;
                    isPosFound = true;
                    visitor.GoToChangingRoom = true;
                    visitor.ChangingRoom = room;
                    targetChangingRoom = room;
                    room.MarkAsBusy();
                    break;
                }
            }
        }

        if (visitor.IsVIP)
        {
            visitor.FinishedShoppingVIP();
            visitor.RemoveNoSeatIndicator();
            isPosFound = true;
            stateMachineController.SetState(VisitorStateMachineController.State.WaitingToPay);
            return;
        }

        // Update returned at the top if isPosFound was already set, so being true here means the
        // search has just found a room.
        if (isPosFound && targetChangingRoom != null)
        {
            visitor.StallQueue?.RemoveCustomerFromQueue(visitor);
            Run();
            var spot = targetChangingRoom.visitorPos != null ? targetChangingRoom.visitorPos.Position : targetChangingRoom.Transform.Position;
            visitor.PositionFound(spot);
            visitor.SetTargetPosition(spot, reachedChangingRoom ??= ReachedChangingRoom);
            ShowHappy();
            return;
        }

        var queue = zone.GetATargetCounter(visitor) ?? zone.GetATargetCounter(visitor);
        if (queue != null && !queue.CheckQueueSizeFull())
        {
            isPosFound = true;
            visitor.StallQueue?.RemoveCustomerFromQueue(visitor);
            queue.AddCustomerInQueue(visitor);
            Run();
            visitor.CashCounter = queue;
            var place = queue.nextQueuePosition;
            visitor.PositionFound(place);
            ShowHappy();
            visitor.SetTargetPosition(place, reachedCashLine ??= () => visitor.StandInTheQueue(true));
            targetCashCounterBehaviour = queue;
            return;
        }

        if (!noRoomShown)
        {
            noRoomShown = true;
            visitor.RandomizeExpressions(NoRoomSet, 2);
        }
    }

    void ReachedChangingRoom() => NextFrame(ref enterChangingRoomVisit, enterChangingRoom ??= () =>
    {
        if (IsCurrent(enterChangingRoomVisit)) stateMachineController.SetState(VisitorStateMachineController.State.GoingToChangingRoom);
    });

    void ShowHappy()
    {
        if (expressionShown) return;
        expressionShown = true;
        visitor.RandomizeExpressions(HappySet, 1);
    }
}

/// <summary>
/// Keeps the visitor in the changing room for perVisitorTime, then looks each frame for a cash line
/// with space and moves on only when one is found.
/// </summary>
public class VisitorGoingToChangingRoomStateBehaviour : VisitorStateBehaviour
{
    public const float perVisitorTime = 5f;
    static readonly E[] HappySet = { E.Smile, E.Happy };

    public float actionTime;
    /// <summary>
    /// True here means no search is due. It turns false when the time in the room is up and true
    /// again once a line is found.
    /// </summary>
    public bool isPosFound = true;
    public QueueManager? targetCashCounterBehaviour;
    public bool expressionShown;

    SimpleCallback? reachedCashLine;

    public VisitorGoingToChangingRoomStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

    public override void OnStateRegistered()
    {
        base.OnStateRegistered();
        actionTime = 0f;
        isPosFound = true;
        targetCashCounterBehaviour = null;
        expressionShown = false;
    }

    public override void OnStateActivated()
    {
        visitor.StopMovement();
        targetCashCounterBehaviour = null;
        var room = visitor.ChangingRoom;
        if (room != null)
        {
            room.CloseCurtains();
            room.EnableFillCanvas(perVisitorTime, false);
        }
        actionTime = 0f;
    }

    public override void Update()
    {
        if (actionTime < perVisitorTime)
        {
            actionTime += Time.DeltaTime;
            // Reached in one frame only, as actionTime then stays at 5 or above: from 4.99 a 0.02
            // s frame gives 5.01, and the search starts at once, in this same Update.
            if (actionTime >= perVisitorTime) isPosFound = false;
        }
        if (isPosFound) return;
        var zone = visitor.Zone;
        if (zone == null) return;
        var queue = zone.GetATargetCounter(visitor) ?? zone.GetATargetCounter(visitor);
        // A full line changes nothing: the visitor stays in the room and asks again in the next
        // frame.
        if (queue == null || queue.QueueSize() >= queue.maxQueueSize) return;
        isPosFound = true;
        visitor.GoToChangingRoom = false;
        queue.AddCustomerInQueue(visitor);
        Run();
        visitor.CashCounter = queue;
        // The paying state reads ZoneTakeawayCounter to see whether the counter is manned. The
        // index is read after the visitor has joined the line, and one outside the array leaves
        // the earlier counter in place.
        if (visitor.CashCounterIndex >= 0 && visitor.CashCounterIndex < zone.takeawayCounter.Length)
            visitor.ZoneTakeawayCounter = zone.takeawayCounter[visitor.CashCounterIndex];
        if (!expressionShown)
        {
            expressionShown = true;
            visitor.RandomizeExpressions(HappySet, 1);
        }
        // Told only once a line has been found, so the room doesn't hear of a departure while its
        // visitor still waits inside.
        visitor.ChangingRoom?.AfterVisitorLeave();
        visitor.SetTargetPosition(queue.nextQueuePosition, reachedCashLine ??= () => visitor.StandInTheQueue(false));
        targetCashCounterBehaviour = queue;
    }
}

/// <summary>
/// Payment advances only while the visitor is first in line and the counter is manned; 2.5 s of
/// that complete it and send the visitor off. VIPs take no part and are passed to WaitingToPay.
/// </summary>
public class VisitorPayingStateBehaviour : VisitorStateBehaviour
{
    public const float perVisitorTime = 2.5f;
    static readonly E[] EatSet = { E.Silly, E.StarSruck, E.Drool, E.ThumbsUp };

    public float actionTime, nextItemTime;
    public bool isDonePaying, isTimeComplete, isShoeBoxReady;

    public const float FIRST_EXPRESSION_AT = 0.5f;

    public VisitorPayingStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

    public override void OnStateRegistered()
    {
        base.OnStateRegistered();
        actionTime = 0f;
        nextItemTime = FIRST_EXPRESSION_AT;
        isDonePaying = isTimeComplete = isShoeBoxReady = false;
    }

    public override void OnStateActivated()
    {
        visitor.arrived = false;
        isDonePaying = false;
        isTimeComplete = false;
        actionTime = 0f;
    }

    public override void Update()
    {
        var zone = visitor.Zone;
        if (visitor.FirstInQueue && !visitor.IsVIP && !isDonePaying && zone != null)
        {
            var counter = visitor.ZoneTakeawayCounter;
            int i = visitor.CashCounterIndex;
            var bill = i >= 0 && i < zone.billingCanvas.Count ? zone.billingCanvas[i] : null;
            bool manned = counter != null && counter.IsManned;
            if (manned)
            {
                if (bill != null && !bill.ActiveSelf) bill.SetActive(true);
                if (!isShoeBoxReady)
                {
                    // Set before the box is made, so a failed attempt isn't repeated every frame.
                    // It stays set when the counter loses its staff, which keeps a second box from
                    // appearing when payment starts over.
                    isShoeBoxReady = true;
                    var anchor = counter!.shoeBox ?? counter.Transform;
                    var box = zone.InstantiatePrefab(anchor);
                    var shoeBox = box?.GetComponent<ShoeBox>();
                    // The box is kept only when it can be packed; without its component or a
                    // carrying container it is destroyed, so no empty one stays at the counter.
                    if (shoeBox != null && visitor.CarryingContainer != null)
                        shoeBox.PackAfter(0.2f, visitor.CarryingContainer, visitor.PlacedOrder, zone.id);
                    else if (box != null)
                    {
                        if (shoeBox == null) Log.Warning("[Cash Counter]: the shoe box template has no ShoeBox component");
                        GameObject.Destroy(box);
                    }
                }
                if (actionTime < perVisitorTime)
                {
                    actionTime += Time.DeltaTime;
                    if (actionTime >= perVisitorTime)
                    {
                        Log.Info("time complete");
                        isTimeComplete = true;
                    }
                }
                if (isTimeComplete)
                {
                    Log.Info("OrderComplete");
                    // Closes the whole block for the following frames, so Leaving isn't called
                    // again; its argument is true or false with equal chance.
                    isDonePaying = true;
                    isShoeBoxReady = false;
                    visitor.IsReached = false;
                    visitor.Leaving(Rand.Range(0, 2) == 0);
                }
            }
            else
            {
                // An unmanned counter loses all progress: after 2 s of paying, the full 2.5 s
                // start from zero once it is manned again.
                actionTime = 0f;
                if (bill != null && bill.ActiveSelf) bill.SetActive(false);
            }
        }
        if (agent != null) agent.StoppingDistance = 3f;
        if (visitor.IsVIP)
        {
            visitor.FinishedShoppingVIP();
            stateMachineController.SetState(VisitorStateMachineController.State.WaitingToPay);
            return;
        }
        // Measured on the game clock, not with actionTime: an emoji at 40 s puts the next one
        // after 42.5 s.
        if (visitor.IsEating && Time.TimeSinceStart > nextItemTime)
        {
            visitor.RandomizeExpressions(EatSet, 3);
            nextItemTime = Time.TimeSinceStart + perVisitorTime;
        }
    }
}

/// <summary>
/// Chooses one errand on entry, a balloon or a lobby machine, stores it in targetItemPick and walks
/// there; ReachedTarget runs it. Update watches meanwhile and sends the visitor away when the
/// source runs out.
/// </summary>
public class VisitorGoingToLobbyMachines : VisitorStateBehaviour
{
    public bool isMachineFound;
    public LobbyMachine? targetMachine;
    public BalloonVisitor? balloonGuy;
    public Vector3 targetPos;
    public Action? targetItemPick;
    /// <summary>
    /// Latch for Leave, which Update and several callbacks can reach; it is cleared at registration
    /// only, so a visit leaves from here once.
    /// </summary>
    bool leaving;

    SimpleCallback? reachedTarget;
    Action? takeMachineProduct;

    public VisitorGoingToLobbyMachines(VisitorStateMachineController controller) : base(controller) { }

    public override void OnStateRegistered()
    {
        base.OnStateRegistered();
        isMachineFound = false;
        targetMachine = null;
        balloonGuy = null;
        targetPos = default;
        targetItemPick = null;
        leaving = false;
    }

    public override void OnStateActivated()
    {
        if (agent != null) agent.StoppingDistance = 6f;
        visitor.HideOrderBubble();
        StandDown();
        visitor.SetRun(true);
        Log.Info("Initialize Target Machine!!");
        isMachineFound = true;
        var machines = LevelController.UnlockedLobbyMachines;
        if (machines.Count == 0) { Leave(); return; }
        // Even odds: 1 goes for the balloon vendor and 0 for a machine. When the vendor isn't
        // ready there is no second try at a machine; the visitor leaves.
        if (Rand.Range(0, 2) == 1)
        {
            // the balloon vendor, when one stands ready; in the shipped store none ever comes
            var vendor = VipHandler.balloonVisitor;
            if (vendor == null || !vendor.IsActiveAndEnabled || !vendor.IsInIdleState)
            {
                Leave();
                return;
            }
            balloonGuy = vendor;
            targetMachine = null;
            targetPos = vendor.Transform.Position;
            var seller = vendor;
            // Holds the vendor itself, since ReachedTarget clears balloonGuy before it runs this.
            targetItemPick = () => BuyBalloon(seller);
            visitor.SetTargetPosition(targetPos, reachedTarget ??= ReachedTarget);
            return;
        }
        var table = machines[Rand.Range(0, machines.Count)];
        targetMachine = table.GetComponentInChildren<LobbyMachine>(true) ?? table.GetComponent<LobbyMachine>();
        visitor.TargetTable = table;
        var at = (targetMachine != null ? targetMachine.Transform : table.Transform);
        // Seven units along the machine's right: at x 10 with right pointing along x, the target
        // is x 17.
        targetPos = at.Position + at.Right * 7f;
        targetItemPick = takeMachineProduct ??= TakeMachineProduct;
        visitor.SetTargetPosition(targetPos, reachedTarget ??= ReachedTarget);
    }

    void ReachedTarget()
    {
        var action = targetItemPick;
        balloonGuy = null;
        action?.Invoke();
    }

    void Leave()
    {
        if (leaving) return;
        leaving = true;
        visitor.EnterWhenMeshReady(VisitorStateMachineController.State.Leaving);
    }

    /// <summary>
    /// The first branch that fits decides. A machine sends the visitor off once it is empty, a
    /// vendor still being walked to once there are no balloons; with neither, the destination is
    /// renewed and the visitor leaves.
    /// </summary>
    public override void Update()
    {
        if (leaving) return;
        if (targetMachine != null)
        {
            if (targetMachine.IsEmptyCheck()) Leave();
        }
        else if (balloonGuy != null)
        {
            if (!balloonGuy.BalloonAvailCheck()) Leave();
        }
        else
        {
            if (agent != null && agent.IsActiveAndEnabled && agent.IsOnNavMesh) agent.SetDestination(targetPos);
            Leave();
        }
    }

    void BuyBalloon(BalloonVisitor vendor)
    {
        visitor.EnableHands(0f, true);
        var hand = visitor.OneHandContainer ?? visitor.Transform;
        // A local instead of a field, as the callback is made anew for each sale and must compare
        // with the visit that bought.
        int visit = visitor.VisitNumber;
        vendor.SellBalloon(hand, () => NavMeshController.InvokeOrSubscribe(() =>
        {
            if (IsCurrent(visit)) Leave();
        }));
    }

    // what the machine product is paid to, kept from the pick until the visitor pays (one pick a visit)
    LobbyMachine? pickedFrom;
    TableBehaviour? paidTo;
    int pickVisit;
    SimpleCallback? machineDone, payForProduct;

    void TakeMachineProduct()
    {
        visitor.EnableHands(0f, false);
        pickedFrom = targetMachine;
        paidTo = visitor.TargetTable;
        pickVisit = visitor.VisitNumber;
        var done = machineDone ??= MachineDone;
        // Without a machine or a container nothing is picked, but done still has to run, or the
        // visitor would wait for a callback that doesn't come.
        if (pickedFrom != null && visitor.CarryingContainer != null) pickedFrom.GetItem(visitor.CarryingContainer, done);
        else done();
    }

    void MachineDone() => NavMeshController.InvokeOrSubscribe(payForProduct ??= PayForProduct);

    void PayForProduct()
    {
        // This may run later than the pick, so the visit is checked again; a visitor already on
        // its way out pays nothing.
        if (!IsCurrent(pickVisit) || leaving) return;
        var machine = pickedFrom;
        var picked = machine != null ? machine.pickedItem : Item.Type.None;
        paidTo?.OnMoneyAdded(VisitorBehaviour.RoundedAmount(LevelController.ProfitMultiplier, ProductRewards.GetReward(picked)));
        Leave();
    }
}

/// <summary>
/// Has no Update: the walk to the spawn position is all there is, and its arrival callback,
/// DisableVisitorStep, takes over from there. StandDown comes before the walk so that it doesn't
/// begin with the sitting or eating flags set.
/// </summary>
public class VisitorLeavingStateBehaviour : VisitorStateBehaviour
{
    public VisitorLeavingStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

    public override void OnStateActivated()
    {
        visitor.HideOrderBubble();
        StandDown();
        visitor.SetRun(true);
        visitor.SetTargetPosition(visitor.SpawnPosition, visitor.DisableVisitorStep);
    }
}

/// <summary>
/// Has no timer and makes no change of state itself; the player's entering and leaving the trigger
/// shows and hides the claim panel.
/// </summary>
public class VisitorWaitingToPayBehaviour : VisitorStateBehaviour
{
    public VisitorBehaviour? customer;

    public VisitorWaitingToPayBehaviour(VisitorStateMachineController controller) : base(controller) { }

    public override void OnStateActivated()
    {
        customer = visitor;
        StandDown();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || !visitor.IsVIP || visitor.IsVipClaimed) return;
        // still on its way to the VIP spot: nothing to claim until it stands there with its sign up
        if (visitor.IsMoving) return;
        // a VIP that arrived before the HUD had its panel takes it now
        visitor.ClaimVIPBehaviour ??= VisitorBehaviour.ClaimPanel();
        var panel = visitor.ClaimVIPBehaviour;
        if (panel == null) return;
        // Filled before it is shown, and given this visitor, with whom OnTriggerExit later
        // compares to see whose panel it is.
        panel.Initialise(visitor.VipBill(), visitor.Transform.Position + VisitorBehaviour.CLAIM_PANEL_OFFSET, visitor);
        panel.Show(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Tag != "Player" || !visitor.IsVIP || visitor.ClaimVIPBehaviour == null) return;
        // the shared panel may already serve another VIP
        if (visitor.ClaimVIPBehaviour.Visitor == visitor) visitor.ClaimVIPBehaviour.Show(false);
    }
}

// ---- states no live path enters ----

public class VisitorPickingAnimalStateBehaviour : VisitorStateBehaviour
{
    public const float PATH_RECALCULATION_DELAY = 0.3f;
    public const float PICK_DISTANCE = 1.6f;
    public static readonly int PARTICLE_HEART_HASH = SaveController.GetHash("Heart");

    public AnimalBehaviour? animalBehaviour;
    public float pathRecalculationTime;
    public bool isAnimalPicked;

    public VisitorPickingAnimalStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

    /// <summary>
    /// Has to be called before the state is entered: OnStateDisabled clears the animal, so each
    /// entry needs it set again, and entering without one logs an error and goes to Waiting.
    /// </summary>
    public void SetAnimal(AnimalBehaviour? animal) => animalBehaviour = animal;

    public override void OnStateActivated()
    {
        isAnimalPicked = false;
        if (animalBehaviour == null)
        {
            Log.Error("Animal isn't linked!");
            stateMachineController.SetState(VisitorStateMachineController.State.Waiting);
            return;
        }
        visitor.AnimalBehaviour = animalBehaviour;
        visitor.SetRun(true);
        pathRecalculationTime = 0f;
        visitor.SetTargetPosition(animalBehaviour.Transform.Position, null);
    }

    public override void Update()
    {
        var animal = animalBehaviour;
        if (animal == null || isAnimalPicked) return;
        // Tested before the path delay, so the pick isn't held up by it; exactly 1.6 units still
        // counts.
        if (Vector3.Distance(visitor.Transform.Position, animal.Transform.Position) <= PICK_DISTANCE)
        {
            // the cured animal greets its owner and follows them out
            isAnimalPicked = true;
            visitor.StopMovement();
            ClinicEffects.Play("Heart", animal.Transform.Position);
            animal.FollowOwner(visitor);
            visitor.SetTargetPosition(visitor.SpawnPosition, visitor.DisableVisitor);
            return;
        }
        if (Time.TimeSinceStart < pathRecalculationTime) return;
        // The animal may move, so the path is renewed, but not every frame: asked at 12 s, the
        // next request comes at 12.3 s or later.
        pathRecalculationTime = Time.TimeSinceStart + PATH_RECALCULATION_DELAY;
        visitor.SetTargetPosition(animal.Transform.Position, null);
    }

    public override void OnStateDisabled() => animalBehaviour = null;
}

public class VisitorSittingAtTableStateBehaviour : VisitorStateBehaviour
{
    public VisitorSittingAtTableStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

    /// <summary>
    /// The sitting flag outlasts this state; the leaving and lobby machine states clear it through
    /// StandDown when they are entered.
    /// </summary>
    public override void OnStateActivated()
    {
        animator?.SetBool(VisitorBehaviour.SIT_HASH, true);
        visitor.SetRun(false);
    }
}

public class VisitorDeliveringStateBehaviour : VisitorStateBehaviour
{
    public VisitorDeliveringStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

    public override void OnStateActivated() => WalkToPlace();

    Tween.TweenCallback? startLeaving;
    int startLeavingVisit;

    /// <summary>
    /// Called on entry and again when the player or a worker steps away, so the walk resumes from
    /// wherever it was stopped. On arrival the pick animation is triggered, and the next frame
    /// moves on to Leaving.
    /// </summary>
    void WalkToPlace() => visitor.SetTargetPosition(visitor.PlacePosition, () =>
    {
        visitor.StopMovement();
        animator?.SetTrigger(VisitorBehaviour.PICK_HASH);
        NextFrame(ref startLeavingVisit, startLeaving ??= () =>
        {
            if (IsCurrent(startLeavingVisit)) stateMachineController.SetState(VisitorStateMachineController.State.Leaving);
        });
    });

    public override void OnTriggerEnter(Collider other)
    {
        // The stop made here is undone by OnTriggerExit, so both have to accept the same tags; a
        // tag tested only here would leave the visitor halted.
        if (other.Tag != "Player" && other.Tag != "Worker") return;
        visitor.StopMovement();
        visitor.Transform.DOLookAt(other.Transform.Position, 0.15f);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Player" || other.Tag == "Worker") WalkToPlace();
    }
}
