using System.Collections;
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;

/// <summary>
/// One customer of the store, pooled. The visitor builds its state machine once and opens it afresh for
/// each visit; this class holds the order, the walk, the hands and the steps the states call. Steps that
/// come later (a delay, a walk, the navigation mesh) carry the number of the visit that asked for them and
/// do nothing once that visit is over.
/// </summary>
public partial class VisitorBehaviour : Component
{
    public static readonly int RUN_HASH = Animator.StringToHash("Run");
    public static readonly int PICK_HASH = Animator.StringToHash("Pick");
    public static readonly int SIT_HASH = Animator.StringToHash("Sit");
    public static readonly int EATING_HASH = Animator.StringToHash("Eating");
    public static readonly int DRINKING_HASH = Animator.StringToHash("Drinking");
    public static readonly int MOVEMENT_SPEED_HASH = Animator.StringToHash("Movement Speed");

    /// <summary>Round-robin counters over the looks of regular visitors and of VIPs.</summary>
    public static int index;
    public static int vipIndex;
    /// <summary>Customers that left during the serve-order tutorial step.</summary>
    public static int customerCount;

    static VisitorBehaviour() => Runtime.Resetting += () => { index = 0; vipIndex = 0; customerCount = 0; };

    // ---- template settings ----
    public List<VisitorDataHolder> visitors = new();
    public Text? amount;
    public GameObject? rewardSign;
    public Quaternion rotation = Quaternion.Identity;

    // ---- per visit ----
    protected Zone? zone;
    protected VisitorSpawner? animalSpawner;
    protected StallQueueManager? stallQueue;
    protected QueueManager? cashCounter;
    protected ChangingRoomBehaviour? changingRoom;
    protected TableBehaviour? targetTable;
    protected ChairBehaviour? targetChair;
    protected TakeawayCounterBehaviour? zoneTakeawayCounter;
    protected StoreStallBehaviour? targetTakeawayCounter;
    protected ItemIndicatorBehaviour? itemIndicatorBehaviour;
    protected ItemIndicatorBehaviour? noSeatIndicatorBehaviour;
    protected ClaimVIPBehaviour? claimVIPBehaviour;
    protected VIPTargetIndicator? vipTargetIndicator;
    protected ItemIndicatorBehaviour? moneyIndicatorBehaviour;
    protected VisitorStateMachineController? visitorStateMachineController;
    // built with the first visit, opened again for every later one
    VisitorStateMachineController? builtMachine;
    int visitNumber;
    protected VirtualCameraCase? tutorialVirtualCamera, mainVirtualCamera;
    protected Animator? visitorAnimator;
    protected Transform? carryingContainer;
    protected Transform? oneHandContainer;
    protected VisitorAnimatorCallbackHandler? visitorAnimatorCallbackHandler;
    protected NavMeshAgent? navMeshAgent;
    protected ExpressionsHandler? expressionsHandler;

    // ---- order and visit state ----
    protected Item.Type requiredOrder = Item.Type.DOMpizza;
    protected int myStallIndex;
    protected int orderQuantity = 1;
    protected int quantityReceived;
    public GameObject? PlacedOrder;
    public int cashCounterIndex;
    public bool FirstInQueue;
    protected bool isWaitingForOrder;
    public bool canPickItems;
    protected bool isPickingItem;
    protected bool isReached;
    protected bool isVIP;
    protected bool isVipClaimed;
    protected bool goToChangingRoom;
    protected bool posFound;
    protected Vector3 queuePos;
    public bool arrived;
    protected Vector3 spawnPosition;
    protected Vector3 placePosition;
    protected Vector3 waitPosition;
    protected bool isCashVIP;
    protected bool isLeaving;
    protected bool isTakeaway;
    protected bool isEating;
    protected bool hasServerAssigned;

    // ---- movement and hands ----
    protected Vector3 movementTarget;
    protected SimpleCallback? movementCallback;
    protected Routine? movementCoroutine;
    protected bool isMoving;
    float walkStoppingDistance = 0.3f;
    protected bool isRecalculationRequired;
    protected bool isHandEnabled;
    protected TweenCase? handTweenCase;
    // the hands blend in and out twice a visit: one set of callbacks per visitor, reading the layer
    // of the blend under way (at most one runs, the next kills it first)
    Animator? handAnimator;
    int handLayer;
    TweenCaseFloat.TweenFloatCallback? setHandWeight;
    Tween.TweenCallback? handsEnabled, handsDisabled;
    protected int handLayerHash = -1;
    protected int OnehandLayerHash = -1;
    int walkRequest;

    // ---- properties ----
    public ExpressionsHandler? ExpressionHandlerPub => expressionsHandler;
    public NavMeshAgent? NavMeshAgent => navMeshAgent;
    public StallQueueManager? StallQueue => stallQueue;
    public Zone? Zone => zone;
    public Vector3 SpawnPosition => spawnPosition;
    public Vector3 PlacePosition => placePosition;
    public bool IsWaitingForOrder => isWaitingForOrder;
    public VisitorStateMachineController? VisitorStateMachineController => visitorStateMachineController;
    /// <summary>Counts this object's visits; it moves on when a visit starts and when it ends.</summary>
    public int VisitNumber => visitNumber;
    /// <summary>The visit numbered <paramref name="visit"/> is still under way (its steps may go on).</summary>
    public bool IsVisit(int visit) => visit == visitNumber;
    /// <summary>The cured animal this visitor takes home (the clinic only).</summary>
    public AnimalBehaviour? AnimalBehaviour { get; set; }
    public QueueManager? CashCounter { get => cashCounter; set => cashCounter = value; }
    public ChangingRoomBehaviour? ChangingRoom { get => changingRoom; set => changingRoom = value; }
    public TableBehaviour? TargetTable { get => targetTable; set => targetTable = value; }
    public ChairBehaviour? TargetChair { get => targetChair; set => targetChair = value; }
    public TakeawayCounterBehaviour? ZoneTakeawayCounter { get => zoneTakeawayCounter; set => zoneTakeawayCounter = value; }
    public StoreStallBehaviour? TargetTakeawayCounter { get => targetTakeawayCounter; set => targetTakeawayCounter = value; }
    public ItemIndicatorBehaviour? ItemIndicatorBehaviour { get => itemIndicatorBehaviour; set => itemIndicatorBehaviour = value; }
    public ItemIndicatorBehaviour? NoSeatIndicatorBehaviour { get => noSeatIndicatorBehaviour; set => noSeatIndicatorBehaviour = value; }
    /// <summary>An order bubble is up.</summary>
    public bool IsOrderShown => itemIndicatorBehaviour != null && itemIndicatorBehaviour.GameObject.ActiveSelf;
    public ClaimVIPBehaviour? ClaimVIPBehaviour { get => claimVIPBehaviour; set => claimVIPBehaviour = value; }
    public Item.Type RequiredOrder { get => requiredOrder; set => requiredOrder = value; }
    public int MyStallIndex => myStallIndex;
    public int CashCounterIndex { get => cashCounterIndex; set => cashCounterIndex = value; }
    public int OrderQuantity { get => orderQuantity; set => orderQuantity = value; }
    public int QuantityReceived { get => quantityReceived; set => quantityReceived = value; }
    public bool IsReached { get => isReached; set => isReached = value; }
    public bool GoToChangingRoom { get => goToChangingRoom; set => goToChangingRoom = value; }
    public Vector3 WaitPosition { get => waitPosition; set => waitPosition = value; }
    public bool IsEating { get => isEating; set => isEating = value; }
    public bool HasServerAssigned { get => hasServerAssigned; set => hasServerAssigned = value; }
    public bool IsVIP { get => isVIP; set => isVIP = value; }
    public bool IsCashVIP { get => isCashVIP; set => isCashVIP = value; }
    public bool IsTakeaway { get => isTakeaway; set => isTakeaway = value; }
    public bool IsLeaving { get => isLeaving; set => isLeaving = value; }
    public bool IsVipClaimed => isVipClaimed;
    public bool IsMoving => isMoving;
    public bool IsPickingItem => isPickingItem;
    public Animator? VisitorAnimator => visitorAnimator;
    public Transform? CarryingContainer => carryingContainer;
    public Transform? OneHandContainer => oneHandContainer;
    public Vector3 MovementTarget => movementTarget;
    public Vector3 QueuePos => queuePos;
    public StateMachineSafe State => new(visitorStateMachineController);

    /// <summary>The current state, or Disabled between visits.</summary>
    public readonly struct StateMachineSafe
    {
        readonly VisitorStateMachineController? machine;
        public StateMachineSafe(VisitorStateMachineController? machine) => this.machine = machine;
        public VisitorStateMachineController.State Value => machine?.CurrentState ?? VisitorStateMachineController.State.Disabled;
    }

    protected override void Awake()
    {
        navMeshAgent = GetComponent<NavMeshAgent>();
        if (navMeshAgent == null)
        {
            navMeshAgent = AddComponent<NavMeshAgent>();
            navMeshAgent.Speed = 3.5f;
            navMeshAgent.Radius = 0.35f;
            navMeshAgent.StoppingDistance = 0.3f;
            navMeshAgent.Acceleration = 12f;
        }
        walkStoppingDistance = navMeshAgent.StoppingDistance;
        if (visitors.Count == 0) VisitorLooks.Build(this);
        expressionsHandler = GetComponent<ExpressionsHandler>() ?? VisitorLooks.BuildExpressions(this);
        navMeshAgent.Enabled = false;
    }

    /// <summary>Game seconds in one state after which a visitor or worker counts as stuck and is logged.</summary>
    public const float STUCK_WARNING_SECONDS = 600f;

    protected override void Update()
    {
        var machine = visitorStateMachineController;
        int visit = visitNumber;
        machine?.ActiveStateBehaviour?.Update();
        // a VIP at its spot waits for the player's claim, as long as that takes: that is no fault
        if (machine != null && visit == visitNumber && machine == visitorStateMachineController && !(isVIP && machine.CurrentState == VisitorStateMachineController.State.WaitingToPay)
            && machine.ReportStuck(STUCK_WARNING_SECONDS))
            Log.Warning("[Visitors]: " + Name + " has not moved on from " + machine.CurrentState + " for " + STUCK_WARNING_SECONDS.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s, at " + WhereStuck());
        if (visitorAnimator != null && navMeshAgent != null)
        {
            float speed = navMeshAgent.Speed;
            visitorAnimator.SetFloat(MOVEMENT_SPEED_HASH, speed > 0f ? navMeshAgent.Velocity.Length() / speed : 0f);
            var model = visitorAnimator.Transform;
            var local = model.LocalPosition;
            if (local.Y != 0f) model.LocalPosition = new Vector3(local.X, 0f, local.Z);
        }
    }

    /// <summary>The line or station a stuck visitor is held at, for the warning.</summary>
    string WhereStuck()
    {
        string zoneName = zone != null ? (zone.objectName.Length > 0 ? zone.objectName : "zone " + zone.id) : "no zone";
        if (cashCounter != null) return "the cash counter line " + cashCounter.Name + " (" + zoneName + ")";
        if (changingRoom != null) return "changing room " + changingRoom.Name + " (" + zoneName + ")";
        var stalls = zone?.storeStallBehaviours;
        if (stalls != null && myStallIndex >= 0 && myStallIndex < stalls.Length) return "the line of " + stalls[myStallIndex].Name + " (" + zoneName + ")";
        return stallQueue != null ? "the line " + stallQueue.Name + " (" + zoneName + ")" : zoneName;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isVIP) visitorStateMachineController?.ActiveStateBehaviour?.OnTriggerEnter(other);
    }

    protected override void OnTriggerExit(Collider other) =>
        visitorStateMachineController?.ActiveStateBehaviour?.OnTriggerExit(other);

    // ---- starting a visit ----

    public virtual void Initialise(VisitorSpawner animalSpawner, Vector3 spawnPosition, Quaternion spawnRotation, Zone zone, StallQueueManager myStallQueue, SpawnerType type, bool isVIP)
    {
        this.zone = zone;
        this.animalSpawner = animalSpawner;
        stallQueue = myStallQueue;
        this.spawnPosition = spawnPosition;
        Transform.SetPositionAndRotation(spawnPosition, spawnRotation);
        Transform.LocalRotation = Quaternion.Identity;

        // a pooled visitor would keep the stopping distance of its last visit (the lobby walk stops six
        // metres short): carried into a stall line, it would call itself arrived far from its slot and stand
        // in the aisle, blocking everybody walking up behind it
        if (navMeshAgent != null) navMeshAgent.StoppingDistance = walkStoppingDistance;

        FirstInQueue = false;
        isWaitingForOrder = false;
        isEating = false;
        hasServerAssigned = false;
        isReached = false;
        isVipClaimed = false;
        this.isVIP = isVIP;
        orderQuantity = 1;
        quantityReceived = 0;
        // the rest of the visit's state, so a reused object starts clean
        canPickItems = false;
        isPickingItem = false;
        goToChangingRoom = false;
        posFound = false;
        arrived = false;
        PlacedOrder = null;
        cashCounter = null;
        changingRoom = null;
        targetTable = null;
        targetTakeawayCounter = null;
        zoneTakeawayCounter = null;
        claimVIPBehaviour = null;

        tutorialVirtualCamera = CameraController.GetCamera(Halvorn.CameraType.Tutorial);
        mainVirtualCamera = CameraController.GetCamera(Halvorn.CameraType.Main);

        StopMovement();
        DisableHands(0f, false);

        GetMyCurrentOrder(type);
        orderQuantity = 1;
        ChooseStallFallback();

        // the look first, so the states cache this visit's animator
        ChooseModel();

        if (isVIP && rewardSign != null) rewardSign.SetActive(false);

        visitNumber++;
        visitorStateMachineController = builtMachine ??= new VisitorStateMachineController();
        builtMachine.Restart(this, VisitorStateMachineController.State.Arriving);

        if (isVIP) PointVipIndicator(zone.id, vipIndex - 1 == 0);
    }

    /// <summary>Points the zone's HUD arrow at this VIP, with the lady icon for the first look.</summary>
    void PointVipIndicator(int zoneId, bool lady)
    {
        var panels = UIController.GamePage?.VIPIndicatorPanels;
        vipTargetIndicator = panels != null && zoneId >= 0 && zoneId < panels.Count ? panels[zoneId]?.GetComponent<VIPTargetIndicator>() : null;
        if (vipTargetIndicator == null) return;
        vipTargetIndicator.point = GameObject;
        if (lady) vipTargetIndicator.LadyVipIsComing();
        else vipTargetIndicator.GuyVipIsComing();
        vipTargetIndicator.GameObject.SetActive(true);
    }

    /// <summary>The HUD arrow pointing at this VIP; null for everybody else.</summary>
    public VIPTargetIndicator? VipTargetIndicator => vipTargetIndicator;

    void ChooseModel()
    {
        int counter = isVIP ? vipIndex : index;
        if (counter >= visitors.Count) counter = 0;
        for (int i = 0; i < visitors.Count; i++) visitors[i].GameObject.SetActive(i == counter);
        if (visitors.Count > 0)
        {
            var look = visitors[counter];
            visitorAnimator = look.visitorAnimator;
            carryingContainer = look.carryingContainer;
            oneHandContainer = isVIP ? null : look.oneHandContainer;
        }
        if (isVIP) vipIndex = counter + 1; else index = counter + 1;

        handLayerHash = visitorAnimator != null ? visitorAnimator.GetLayerIndex("Hands") : -1;
        OnehandLayerHash = visitorAnimator != null ? visitorAnimator.GetLayerIndex("OneHand") : -1;
        visitorAnimatorCallbackHandler = visitorAnimator?.GetComponent<VisitorAnimatorCallbackHandler>();
        if (visitorAnimatorCallbackHandler != null) visitorAnimatorCallbackHandler.visitorBehaviour = this;
    }

    /// <summary>The dealer and the vendor wear the one look their template brings.</summary>
    protected void UseOwnLook()
    {
        if (visitors.Count == 0) return;
        var look = visitors[0];
        look.GameObject.SetActive(true);
        visitorAnimator = look.visitorAnimator;
        carryingContainer = look.carryingContainer;
        oneHandContainer = look.oneHandContainer;
        handLayerHash = visitorAnimator != null ? visitorAnimator.GetLayerIndex("Hands") : -1;
        OnehandLayerHash = visitorAnimator != null ? visitorAnimator.GetLayerIndex("OneHand") : -1;
    }

    /// <summary>Index of the look the next regular visit takes (tests and tools).</summary>
    public int ActiveModelIndex
    {
        get
        {
            for (int i = 0; i < visitors.Count; i++) if (visitors[i].GameObject.ActiveSelf) return i;
            return -1;
        }
    }

    /// <summary>The order table: what a line's slot sells in each zone, and which stall that is.</summary>
    public void GetMyCurrentOrder(SpawnerType type)
    {
        if (zone == null) return;
        if (OrderTable.TryGet(zone.id, type, out var order, out var stallIndex))
        {
            requiredOrder = order;
            myStallIndex = stallIndex;
        }
    }

    // A line whose slot type the scene left unset (or whose stall index lies outside the zone) would
    // send the visitor to a stall that does not exist: it buys from the stall its own line serves.
    void ChooseStallFallback()
    {
        if (zone == null || stallQueue == null) return;
        var stalls = zone.storeStallBehaviours;
        bool known = stallQueue.type != SpawnerType.None && OrderTable.TryGet(zone.id, stallQueue.type, out _, out _);
        if (known && myStallIndex >= 0 && myStallIndex < stalls.Length) return;
        int line = Array.IndexOf(zone.stallQueuePoints, stallQueue);
        if (line < 0 || line >= stalls.Length) return;
        myStallIndex = line;
        requiredOrder = stalls[line].currentRequiredOrder;
    }

    // ---- movement ----

    public void SetTargetPosition(Vector3 target, SimpleCallback? callback)
    {
        movementTarget = target;
        movementCallback = callback;
        walkRequest++;
        if (movementCoroutine != null && movementCoroutine.IsRunning) return;
        // one walk and its routine serve every walk; a walk asked for from inside the last one's own step gets its own
        if (walk == null || walk.Busy) walk = new Walk(this);
        movementCoroutine = walkRoutine = StartRoutine(walk.Again(), walkRoutine);
    }

    Walk? walk;
    Routine? walkRoutine;

    /// <summary>
    /// The walk to <see cref="movementTarget"/>, as a routine body: the agent heads there every frame until the
    /// visitor is there; the arrival's callback may ask for the next walk, which carries on in the same routine.
    /// </summary>
    sealed class Walk : IEnumerator
    {
        readonly VisitorBehaviour v;
        bool started, busy;
        int frames;

        public Walk(VisitorBehaviour visitor) => v = visitor;

        public bool Busy => busy;
        public object? Current => null;

        public Walk Again()
        {
            started = false;
            frames = 0;
            return this;
        }

        public void Reset() => Again();

        public bool MoveNext()
        {
            busy = true;
            try { return Step(); }
            finally { busy = false; }
        }

        bool Step()
        {
            var agent = v.navMeshAgent;
            if (!started)
            {
                started = true;
                v.isMoving = true;
                if (agent != null) agent.Enabled = true;
                v.SetRun(true);
                frames = 0;
            }
            while (true)
            {
                if (frames > 0 && agent != null && v.HasReached())
                {
                    int request = v.walkRequest;
                    var callback = v.movementCallback;
                    v.movementCallback = null;
                    callback?.Invoke();
                    // the arrival asked for another walk: carry on with it
                    if (request != v.walkRequest && v.isMoving) { frames = 0; continue; }
                    if (!v.isMoving) return false;
                    v.Transform.Rotation = v.rotation;
                    v.isMoving = false;
                    agent.Enabled = false;
                    v.SetRun(false);
                    v.movementCoroutine = null;
                    return false;
                }
                if (agent != null && agent.IsActiveAndEnabled && agent.IsOnNavMesh)
                    agent.SetDestination(v.movementTarget);
                frames++;
                return true;
            }
        }
    }

    // Within the stopping distance, or the agent has walked as far as the walkable area lets it
    // (a target just off the floor, next to a station, ends a little short).
    bool HasReached()
    {
        var agent = navMeshAgent!;
        if (Vector3.Distance(Transform.Position, movementTarget) <= agent.StoppingDistance) return true;
        return agent.IsActiveAndEnabled && agent.IsOnNavMesh && !agent.PathPending && !agent.HasPath
            && agent.Velocity.LengthSquared() < 0.01f && HorizontalDistance(Transform.Position, movementTarget) < 1.5f + agent.StoppingDistance;
    }

    static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public void StopMovement()
    {
        if (!isMoving) return;
        if (navMeshAgent != null) navMeshAgent.Enabled = false;
        if (movementCoroutine != null) StopRoutine(movementCoroutine);
        movementCoroutine = null;
        movementTarget = Transform.Position;
        movementCallback = null;
        isMoving = false;
        SetRun(false);
    }

    public void SetRun(bool run) => visitorAnimator?.SetBool(RUN_HASH, run);

    public void OnNavMeshUpdated(VisitorStateMachineController.State nextState)
    {
        if (!GameObject.ActiveInHierarchy || visitorStateMachineController == null) return;
        if (navMeshAgent != null) navMeshAgent.Enabled = true;
        visitorStateMachineController.SetState(nextState);
    }

    /// <summary>Enters a state once the navigation mesh is ready.</summary>
    public void EnterWhenMeshReady(VisitorStateMachineController.State nextState)
    {
        if (NavMeshController.IsNavMeshCalculated) { OnNavMeshUpdated(nextState); return; }
        int visit = visitNumber;
        NavMeshController.InvokeOrSubscribe(() =>
        {
            // a later visit of this pooled object is not this one
            if (visit == visitNumber) OnNavMeshUpdated(nextState);
        });
    }

    public void StartArriving(Vector3 positionToStand)
    {
        waitPosition = positionToStand;
        EnterWhenMeshReady(VisitorStateMachineController.State.Arriving);
    }

    public void SetPlacePosition(Vector3 position) => placePosition = position;

    // ---- hands ----

    public void EnableHands(float duration, bool oneHandt)
    {
        if (isHandEnabled) return;
        handTweenCase?.Kill();
        int layer = oneHandt ? OnehandLayerHash : handLayerHash;
        var animator = visitorAnimator;
        if (duration > 0f && animator != null && layer >= 0)
        {
            handAnimator = animator;
            handLayer = layer;
            handTweenCase = Tween.DoFloat(0f, 1f, duration, setHandWeight ??= SetHandWeight).OnComplete(handsEnabled ??= () => isHandEnabled = true);
        }
        else
        {
            if (animator != null && layer >= 0) animator.SetLayerWeight(layer, 1f);
            isHandEnabled = true;
        }
    }

    void SetHandWeight(float weight) => handAnimator?.SetLayerWeight(handLayer, weight);

    public void DisableHands(float duration, bool oneHand)
    {
        if (!isHandEnabled) return;
        handTweenCase?.Kill();
        int layer = oneHand ? OnehandLayerHash : handLayerHash;
        var animator = visitorAnimator;
        if (duration > 0f && animator != null && layer >= 0)
        {
            handAnimator = animator;
            handLayer = layer;
            handTweenCase = Tween.DoFloat(1f, 0f, duration, setHandWeight ??= SetHandWeight).OnComplete(handsDisabled ??= () => isHandEnabled = false);
        }
        else
        {
            if (animator != null && layer >= 0) animator.SetLayerWeight(layer, 0f);
            isHandEnabled = false;
        }
    }

    public bool IsHandEnabled => isHandEnabled;

    public IEnumerator WaitForSecondsAndExecuteRoutine(float waitTime, SimpleCallback? callback)
    {
        yield return new WaitForSeconds(waitTime);
        callback?.Invoke();
    }

    public Routine WaitForSecondsAndExecute(float waitTime, SimpleCallback? callback) =>
        StartRoutine(WaitForSecondsAndExecuteRoutine(waitTime, callback));

    /// <summary>
    /// Runs <paramref name="step"/> with the current visit's number after <paramref name="waitTime"/>, as
    /// <see cref="WaitForSecondsAndExecute"/> would; the step is a delegate the visitor keeps, so nothing is made per call.
    /// </summary>
    protected void AfterSeconds(float waitTime, Action<int> step) => InvokeAfter(waitTime, step, visitNumber);

    public void RandomizeExpressions(ExpressionsHandler.Expressions[] set, int noEmojiChances) =>
        expressionsHandler?.RandomizeExpressions(set, noEmojiChances);
}

/// <summary>Receives the model's animation events.</summary>
public class VisitorAnimatorCallbackHandler : Component
{
    public VisitorBehaviour? visitorBehaviour;

    public void Inititalise(VisitorBehaviour visitorBehaviour) => this.visitorBehaviour = visitorBehaviour;
    public void OnAnimalPlaced() => visitorBehaviour?.OnPlaceAnimation();
    public void LeftStepCallback() { }
    public void RightStepCallback() { }
}
