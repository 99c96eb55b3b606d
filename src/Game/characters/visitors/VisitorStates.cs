using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;
using E = ExpressionsHandler.Expressions;

/// <summary>Base of every visitor state: the visitor, its animator and agent, cached when registered.</summary>
public abstract class VisitorStateBehaviour : StateBehaviour<VisitorStateMachineController>
{
    protected VisitorBehaviour visitor = null!;
    protected Animator? animator;
    protected NavMeshAgent? agent;

    protected VisitorStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

    public override void OnStateRegistered()
    {
        visitor = stateMachineController.ParentBehaviour;
        animator = visitor.VisitorAnimator;
        agent = visitor.NavMeshAgent;
    }

    public override void OnStateActivated() { }
    public override void OnStateDisabled() { }
    public override void Update() { }

    protected bool IsCurrent => visitor.VisitorStateMachineController == stateMachineController;

    /// <summary>Runs a step in the next frame, unless the visit has ended meanwhile.</summary>
    protected void NextFrame(SimpleCallback action) =>
        Tween.NextFrame(() => { if (IsCurrent) action(); });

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
    public static int NextExtra() => Rand.Range(0, 5);
}

public class VisitorArrivingStateBehaviour : VisitorStateBehaviour
{
    static readonly E[] Set = { E.Cool, E.Shocked, E.Smile };

    public Vector3 nextQueuePos, firstQueuePos;
    public bool calculationDone;
    public float MaxExpressionsTimer, ExpressionTimer;
    public bool isTableFound, isChairFound;
    public TableBehaviour? targetTableBehaviour;
    public ChairBehaviour? targetChairBehaviour;

    public VisitorArrivingStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

    public override void OnStateActivated()
    {
        var line = visitor.StallQueue;
        if (line == null) return;
        firstQueuePos = line.FirstSlot != null ? line.FirstSlot.Position : line.Transform.Position;
        line.AddCustomerInQueue(visitor);
        nextQueuePos = line.nextQueuePosition;
        visitor.rotation = line.nextQueueRotation;
        calculationDone = false;
        if (agent != null) agent.Enabled = true;
        visitor.SetTargetPosition(nextQueuePos, () =>
        {
            visitor.StopMovement();
            visitor.canPickItems = true;
            if (agent != null) agent.Enabled = true;
            NextFrame(() => stateMachineController.SetState(VisitorStateMachineController.State.Waiting));
        });
        NextFrame(() => calculationDone = true);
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
        if (!calculationDone || agent == null || !agent.IsActiveAndEnabled || agent.PathPending || !agent.IsOnNavMesh) return;
        if (agent.RemainingDistance > agent.StoppingDistance) return;
        if (Vector3.Distance(visitor.Transform.Position, firstQueuePos) > 10f) return;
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
    int servedQuantity;

    public VisitorWaitingStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

    public bool HasPendingPick => pickAttemptIn >= 0f;

    public override void OnStateActivated()
    {
        pickAttemptIn = -1f;
        servedQuantity = visitor.QuantityReceived;
    }

    public override void OnStateDisabled() => pickAttemptIn = -1f;

    public override void Update()
    {
        if (visitor.FirstInQueue && !visitor.IsWaitingForOrder) visitor.RequestTakeawayOrder();

        var stall = visitor.TargetTakeawayCounter;
        if (pickAttemptIn < 0f && visitor.IsWaitingForOrder && stall != null && stall.HasRequiredOrder(visitor.RequiredOrder) && visitor.canPickItems)
            pickAttemptIn = PICK_DELAY;
        if (pickAttemptIn >= 0f)
        {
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
        bool wasServed = visitor.QuantityReceived >= visitor.OrderQuantity;
        visitor.PickItem();
        if (wasServed || servedQuantity >= visitor.OrderQuantity) return;
        // the order counts as served once the last piece is on its way
        Tween.DelayedCall(0.25f, () =>
        {
            if (servedQuantity >= visitor.OrderQuantity || visitor.QuantityReceived < visitor.OrderQuantity) return;
            servedQuantity = visitor.QuantityReceived;
            if (!TutorialController.IsDone) TutorialController.RaiseOrderServed();
        });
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

public class VisitorGoingToTableStateBehaviour : VisitorStateBehaviour
{
    static readonly E[] HappySet = { E.Smile, E.Happy };
    static readonly E[] NoRoomSet = { E.Sad, E.Angry, E.ThumbsDown, E.Neutral };

    public bool isPosFound;
    public QueueManager? targetCashCounterBehaviour;
    public ChangingRoomBehaviour? targetChangingRoom;
    public bool expressionShown;
    bool noRoomShown;

    public VisitorGoingToTableStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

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
            if (visitor.GoToChangingRoom) visitor.GoToChangingRoom = false;
            else
            {
                var rooms = zone.changingRooms;
                for (int i = 0; i < rooms.Length; i++)
                {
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

        if (isPosFound && targetChangingRoom != null)
        {
            visitor.StallQueue?.RemoveCustomerFromQueue(visitor);
            Run();
            var spot = targetChangingRoom.visitorPos != null ? targetChangingRoom.visitorPos.Position : targetChangingRoom.Transform.Position;
            visitor.PositionFound(spot);
            visitor.SetTargetPosition(spot, () => NextFrame(() => stateMachineController.SetState(VisitorStateMachineController.State.GoingToChangingRoom)));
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
            visitor.SetTargetPosition(place, () => visitor.StandInTheQueue(true));
            targetCashCounterBehaviour = queue;
            return;
        }

        if (!noRoomShown)
        {
            noRoomShown = true;
            visitor.RandomizeExpressions(NoRoomSet, 2);
        }
    }

    void ShowHappy()
    {
        if (expressionShown) return;
        expressionShown = true;
        visitor.RandomizeExpressions(HappySet, 1);
    }
}

public class VisitorGoingToChangingRoomStateBehaviour : VisitorStateBehaviour
{
    public const float perVisitorTime = 5f;
    static readonly E[] HappySet = { E.Smile, E.Happy };

    public float actionTime;
    public bool isPosFound = true;
    public QueueManager? targetCashCounterBehaviour;
    public bool expressionShown;

    public VisitorGoingToChangingRoomStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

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
            if (actionTime >= perVisitorTime) isPosFound = false;
        }
        if (isPosFound) return;
        var zone = visitor.Zone;
        if (zone == null) return;
        var queue = zone.GetATargetCounter(visitor) ?? zone.GetATargetCounter(visitor);
        if (queue == null || queue.QueueSize() >= queue.maxQueueSize) return;
        isPosFound = true;
        visitor.GoToChangingRoom = false;
        queue.AddCustomerInQueue(visitor);
        Run();
        visitor.CashCounter = queue;
        if (visitor.CashCounterIndex >= 0 && visitor.CashCounterIndex < zone.takeawayCounter.Length)
            visitor.ZoneTakeawayCounter = zone.takeawayCounter[visitor.CashCounterIndex];
        if (!expressionShown)
        {
            expressionShown = true;
            visitor.RandomizeExpressions(HappySet, 1);
        }
        visitor.ChangingRoom?.AfterVisitorLeave();
        visitor.SetTargetPosition(queue.nextQueuePosition, () => visitor.StandInTheQueue(false));
        targetCashCounterBehaviour = queue;
    }
}

public class VisitorPayingStateBehaviour : VisitorStateBehaviour
{
    public const float perVisitorTime = 2.5f;
    static readonly E[] EatSet = { E.Silly, E.StarSruck, E.Drool, E.ThumbsUp };

    public float actionTime, nextItemTime;
    public bool isDonePaying, isTimeComplete, isShoeBoxReady;

    public VisitorPayingStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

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
                    isShoeBoxReady = true;
                    var anchor = counter!.shoeBox ?? counter.Transform;
                    var box = zone.InstantiatePrefab(anchor);
                    var shoeBox = box?.GetComponent<ShoeBox>();
                    if (shoeBox != null && visitor.CarryingContainer != null)
                        shoeBox.StartRoutine(shoeBox.CallAfterDelay(0.2f, visitor.CarryingContainer, visitor.PlacedOrder, zone.id));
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
                    isDonePaying = true;
                    isShoeBoxReady = false;
                    visitor.IsReached = false;
                    visitor.Leaving(Rand.Range(0, 2) == 0);
                }
            }
            else
            {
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
        if (visitor.IsEating && Time.TimeSinceStart > nextItemTime)
        {
            visitor.RandomizeExpressions(EatSet, 3);
            nextItemTime = Time.TimeSinceStart + perVisitorTime;
        }
    }
}

public class VisitorGoingToLobbyMachines : VisitorStateBehaviour
{
    public bool isMachineFound;
    public LobbyMachine? targetMachine;
    public BalloonVisitor? balloonGuy;
    public Vector3 targetPos;
    public Action? targetItemPick;
    bool leaving;

    public VisitorGoingToLobbyMachines(VisitorStateMachineController controller) : base(controller) { }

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
            targetItemPick = () => BuyBalloon(seller);
            visitor.SetTargetPosition(targetPos, () =>
            {
                var action = targetItemPick;
                balloonGuy = null;
                action?.Invoke();
            });
            return;
        }
        var table = machines[Rand.Range(0, machines.Count)];
        targetMachine = table.GetComponentInChildren<LobbyMachine>(true) ?? table.GetComponent<LobbyMachine>();
        visitor.TargetTable = table;
        var at = (targetMachine != null ? targetMachine.Transform : table.Transform);
        targetPos = at.Position + at.Right * 7f;
        targetItemPick = TakeMachineProduct;
        visitor.SetTargetPosition(targetPos, () =>
        {
            var action = targetItemPick;
            balloonGuy = null;
            action?.Invoke();
        });
    }

    void Leave()
    {
        if (leaving) return;
        leaving = true;
        visitor.EnterWhenMeshReady(VisitorStateMachineController.State.Leaving);
    }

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
        vendor.SellBalloon(hand, () => NavMeshController.InvokeOrSubscribe(() =>
        {
            if (IsCurrent) Leave();
        }));
    }

    void TakeMachineProduct()
    {
        visitor.EnableHands(0f, false);
        var machine = targetMachine;
        var table = visitor.TargetTable;
        SimpleCallback done = () => NavMeshController.InvokeOrSubscribe(() =>
        {
            if (!IsCurrent || leaving) return;
            var picked = machine != null ? machine.pickedItem : Item.Type.None;
            table?.OnMoneyAdded(VisitorBehaviour.RoundedAmount(LevelController.ProfitMultiplier, ProductRewards.GetReward(picked)));
            Leave();
        });
        if (machine != null && visitor.CarryingContainer != null) machine.GetItem(visitor.CarryingContainer, done);
        else done();
    }
}

public class VisitorLeavingStateBehaviour : VisitorStateBehaviour
{
    public VisitorLeavingStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

    public override void OnStateActivated()
    {
        visitor.HideOrderBubble();
        StandDown();
        visitor.SetRun(true);
        visitor.SetTargetPosition(visitor.SpawnPosition, visitor.DisableVisitor);
    }
}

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
        // a VIP that arrived before the HUD had its panel takes it now
        visitor.ClaimVIPBehaviour ??= VisitorBehaviour.ClaimPanel();
        var panel = visitor.ClaimVIPBehaviour;
        if (panel == null) return;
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
        pathRecalculationTime = Time.TimeSinceStart + PATH_RECALCULATION_DELAY;
        visitor.SetTargetPosition(animal.Transform.Position, null);
    }

    public override void OnStateDisabled() => animalBehaviour = null;
}

public class VisitorSittingAtTableStateBehaviour : VisitorStateBehaviour
{
    public VisitorSittingAtTableStateBehaviour(VisitorStateMachineController controller) : base(controller) { }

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

    void WalkToPlace() => visitor.SetTargetPosition(visitor.PlacePosition, () =>
    {
        visitor.StopMovement();
        animator?.SetTrigger(VisitorBehaviour.PICK_HASH);
        NextFrame(() => stateMachineController.SetState(VisitorStateMachineController.State.Leaving));
    });

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" && other.Tag != "Worker") return;
        visitor.StopMovement();
        visitor.Transform.DOLookAt(other.Transform.Position, 0.15f);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Player" || other.Tag == "Worker") WalkToPlace();
    }
}
