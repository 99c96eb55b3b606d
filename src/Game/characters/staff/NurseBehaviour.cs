/*
 * Moves a worker, its carried stack and its hand pose, while the active state of its state machine
 * decides what to do next. Initialise must run after Awake, since it binds the zone and creates
 * the machine; from then on Update measures the real speed and runs the active state, which also
 * gets the trigger contacts. Walking is a single routine that reads the shared target, callback
 * and recalculation flag on each step, so a new order can redirect it underway. Products and trash
 * move one unit at a time in tween chains: each landing updates the carry fields and either starts
 * the next transfer or ends the chain.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;

/// <summary>
/// A hired staff worker of one zone: walks between dispensers, stalls, dirty tables and the bin,
/// carrying a stack of products or a chain of trash. Its choices are made by its state machine.
/// </summary>
public class NurseBehaviour : Component, IAnimalCarrying, IAnimalHolder, IItemCarrying
{
    public static readonly int IDLE_HASH = Animator.StringToHash("Idle");
    public static readonly int RUN_HASH = Animator.StringToHash("Run");
    public static readonly int MOVEMENT_MULTIPLIER_HASH = Animator.StringToHash("Movement Multiplier");

    const string HANDS_LAYER = "Hands";
    const int MAX_ANIMALS_AMOUNT = 5;

    /// <summary>
    /// Indexed by the numeric value of the state in Update, which is right only while the enum's
    /// values run from 0 upwards without gaps or duplicates.
    /// </summary>
    static readonly string[] stateNames = Enum.GetNames<NurseStateMachineController.State>();

    /// <summary>
    /// Starting capacity only; RecalculateStrength overwrites it with the zone's value.
    /// </summary>
    public int MAX_ITEMS_AMOUNT = 2;
    public int MAX_TIME_IN_STATE = 5;

    // ---- scene data ----
    public List<VisitorDataHolder> helpers = new();
    public GameObject? sleepingPS;

    /// <summary>
    /// Shared by all workers, so each Awake takes the next look: with three helpers, successive
    /// workers get 0, 1, 2, then 0 again.
    /// </summary>
    static int helperIndex;

    /// <summary>
    /// A static outlives the objects of a session, so the index goes back to the first look when
    /// the runtime resets.
    /// </summary>
    static NurseBehaviour() => Runtime.Resetting += () => helperIndex = 0;

    public static int HelperIndex { get => helperIndex; set => helperIndex = value; }

    // ---- runtime ----
    public Animator? visitorAnimator;
    public Transform? carryingContainer;
    NavMeshAgent? navMeshAgent;
    CapsuleCollider? capsuleCollider;
    public Zone? zone;
    public NurseStateMachineController? nurseStateMachineController;

    Vector3 movementTarget;
    SimpleCallback? movementCallback;
    public bool isMoving;
    /// <summary>
    /// Asks the walk to send the agent to movementTarget again. It stays set until the agent stands
    /// on the walkable ground and has taken the request.
    /// </summary>
    bool isRecalculationRequired;
    /// <summary>
    /// Handle of the walk in progress, null once it has arrived or been cancelled; walkRoutine
    /// keeps the same object longer so that it can be started again.
    /// </summary>
    Routine? movementCoroutine;

    public List<ItemStorageCase> carryingItemsList = new();
    public int carryingItemsAmount;
    /// <summary>
    /// Local height at which AddItem hangs the next product. It grows only when a unit lands, not
    /// when it sets off.
    /// </summary>
    public float carryingItemsHeight;
    public bool isItemsCarrying;
    /// <summary>
    /// Set as soon as a product starts flying over, before it is counted; while it is true
    /// PickTrashWorker takes no trash.
    /// </summary>
    public bool hasFoodItems;
    public bool hasTrash;
    public bool isDropingTrash;
    /// <summary>
    /// Bin used by the running chain of throws. If one is already stored here, it wins over the bin
    /// passed to DropTrashWorker.
    /// </summary>
    public Transform? tempTrashContainer;
    public StoreStallBehaviour? _targetStoreStall;
    public DispenserBuilding? _targetDispenser;
    public bool wasPlacingOrder;
    public bool AllTrashThrown = true;
    public string curState = "";

    bool isAnimalCarrying;
    AnimalBehaviour? carryingAnimal;
    int carryingAnimalsAmount;
    readonly List<AnimalStorageCase> carryingAnimalsList = new();
    float carryingAnimalsHeight;

    Vector3 lastPosition;
    Vector3 movedVelocity;

    bool isHandEnabled;
    TweenCase? handTweenCase;
    /// <summary>
    /// Negative means there is no hands layer to drive; SetHands then records the flag and changes
    /// nothing on the animator.
    /// </summary>
    int handLayerHash = -1;

    // ---- properties ----
    public Transform? CarryingContainer => carryingContainer;
    public AnimalBehaviour? CarryingAnimal => carryingAnimal;
    public int CarryingItemsAmount => carryingItemsAmount;
    public int CarryingAnimalsAmount => carryingAnimalsAmount;
    public List<ItemStorageCase> CarryingItemsList => carryingItemsList;
    public IReadOnlyList<AnimalStorageCase> CarryingAnimalsList => carryingAnimalsList;
    public bool IsItemCarrying => isItemsCarrying;
    public Animator? VisitorAnimator => visitorAnimator;
    public NavMeshAgent? NavMeshAgent => navMeshAgent;
    public Zone? Zone => zone;
    public bool IsHandEnabled => isHandEnabled;
    /// <summary>
    /// Reads as Disabled until Initialise has created the machine, so callers need no null check.
    /// </summary>
    public NurseStateMachineController.State CurrentState =>
        nurseStateMachineController?.CurrentState ?? NurseStateMachineController.State.Disabled;
    public AnimalBehaviour? AnimalBehaviour => carryingAnimal;

    /// <summary>
    /// How fast the worker actually moved last frame. An agent pressed against another one at a
    /// shared drop point still wants to walk; what counts for "has come to rest" is that it no longer moves.
    /// </summary>
    public Vector3 Velocity => movedVelocity;

    // ---- creation ----

    protected override void Awake()
    {
        navMeshAgent = GetComponent<NavMeshAgent>();
        capsuleCollider = GetComponent<CapsuleCollider>();

        if (helpers.Count > 0)
        {
            // The index can exceed this worker's own list, since it is shared and can be set from
            // outside; it wraps here before being used.
            if (helperIndex >= helpers.Count) helperIndex = 0;
            var variant = helpers[helperIndex];
            visitorAnimator = variant.visitorAnimator;
            carryingContainer = variant.carryingContainer;
            variant.GameObject.SetActive(true);
            helperIndex++;
        }
        // Without a carry point from the variant or the scene, things are stacked on the worker's
        // own transform. DropTrashWorker treats the children of this transform as trash.
        carryingContainer ??= Transform;
        // Looked up only after the variant is chosen, because the layer index belongs to that
        // variant's animator.
        if (visitorAnimator != null) handLayerHash = visitorAnimator.GetLayerIndex(HANDS_LAYER);
    }

    public void Initialise(Zone zone)
    {
        this.zone = zone;
        carryingAnimalsList.Clear();
        carryingItemsList.Clear();
        carryingAnimalsAmount = 0;
        carryingItemsAmount = 0;
        carryingAnimal = null;
        isAnimalCarrying = false;
        carryingAnimalsHeight = 0f;
        DisableHands(0f);

        // Starts the speed measurement from the present spot; otherwise the first Update would
        // read the jump from the old position as a burst of speed.
        lastPosition = Transform.Position;
        movedVelocity = Vector3.Zero;
        // The field is filled before the machine is initialised, so code reached from there that
        // asks the worker for its machine finds the new one.
        nurseStateMachineController = new NurseStateMachineController();
        nurseStateMachineController.Initialise(this, NurseStateMachineController.State.Waiting);
        NavMeshController.InvokeOrSubscribe(OnNavMeshUpdated);
    }

    /// <summary>
    /// Handed to NavMeshController as a callback, so it can arrive after the worker has been
    /// destroyed; that case is ignored.
    /// </summary>
    public void OnNavMeshUpdated()
    {
        if (navMeshAgent == null || !IsAlive()) return;
        navMeshAgent.Enabled = true;
        // spawned at a random spot of the idle area: stand on the walkable floor before going anywhere
        if (navMeshAgent.IsActiveAndEnabled && !navMeshAgent.IsOnNavMesh) navMeshAgent.Warp(Transform.Position);
    }

    bool IsAlive() => !GameObject.IsDestroyed;

    // ---- frame and contacts ----

    protected override void Update()
    {
        var position = Transform.Position;
        float dt = Time.DeltaTime;
        // A frame without elapsed time would divide by zero, so it counts as standing still.
        // Moving 0.1 units in 0.02 s gives a speed of 5.
        movedVelocity = dt > 0f ? (position - lastPosition) / dt : Vector3.Zero;
        // Height changes are left out, so a worker being lifted or settling onto the floor still
        // counts as at rest.
        movedVelocity.Y = 0f;
        lastPosition = position;

        // Kept in a local because the state's own Update may replace or clear the worker's
        // machine; the stuck report below is then skipped for the old one.
        var machine = nurseStateMachineController;
        if (machine == null) return;
        curState = stateNames[(int)machine.CurrentState];
        machine.ActiveStateBehaviour?.Update();
        if (machine == nurseStateMachineController && machine.ReportStuck(VisitorBehaviour.STUCK_WARNING_SECONDS))
            Log.Warning("[Staff]: " + Name + " has not moved on from " + machine.CurrentState + " for " + VisitorBehaviour.STUCK_WARNING_SECONDS.ToString("0", System.Globalization.CultureInfo.InvariantCulture)
                + " s, working for " + (_targetStoreStall != null ? _targetStoreStall.Name : "no stall") + " from " + (_targetDispenser != null ? _targetDispenser.Name : "no dispenser")
                + " (" + (zone != null ? zone.objectName : "no zone") + ")");
        // The smaller of the wanted and the real speed decides. An agent that wants 3 but is
        // blocked at 0.1 does not run on the spot, and one pushed along without wanting to walk
        // does not run either.
        if (visitorAnimator != null && navMeshAgent != null)
            visitorAnimator.SetBool(RUN_HASH, MathF.Min(navMeshAgent.Velocity.Length(), movedVelocity.Length()) > 0.5f);
    }

    /// <summary>
    /// Contacts go straight to the active state; those that come before Initialise, or while no
    /// state is active, are dropped.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => nurseStateMachineController?.ActiveStateBehaviour?.OnTriggerEnter(other);

    protected override void OnTriggerExit(Collider other) => nurseStateMachineController?.ActiveStateBehaviour?.OnTriggerExit(other);

    // ---- speed and strength ----

    public void RecalculateMoveSpeed()
    {
        if (zone == null) return;
        ApplyMoveSpeed(zone.NurseMovementSpeed, zone.NurseAngularSpeed, zone.NurseAcceleration, zone.NurseBlendTreeMultiplier);
    }

    /// <summary>The zone's own values handed over directly, as the zone does when it recalculates all its workers.</summary>
    public void RecalculateMoveSpeed(float speed, float angularSpeed, float acceleration, float blendTreeMultiplier) =>
        ApplyMoveSpeed(speed, angularSpeed, acceleration, blendTreeMultiplier);

    /// <summary>
    /// Agent and animator are handled separately, so a worker lacking one still gets the other's
    /// values. The multiplier matches the run animation to the zone's setting.
    /// </summary>
    void ApplyMoveSpeed(float speed, float angularSpeed, float acceleration, float blendTreeMultiplier)
    {
        if (navMeshAgent != null)
        {
            navMeshAgent.Acceleration = acceleration;
            navMeshAgent.Speed = speed;
            navMeshAgent.AngularSpeed = angularSpeed;
        }
        visitorAnimator?.SetFloat(MOVEMENT_MULTIPLIER_HASH, blendTreeMultiplier);
    }

    public void RecalculateStrength()
    {
        if (zone == null) return;
        // The cast cuts the fraction off, so 2.9 gives 2. A lower limit does not take away units
        // already held; it is compared when the next unit lands and in HasFreeSpace.
        MAX_ITEMS_AMOUNT = (int)zone.NurseStrength;
    }

    // ---- walking ----

    public void SetTargetPosition(Vector3 target, SimpleCallback? callback, float stoppingOffset)
    {
        // Replaces the callback of an unfinished walk, which is then never called.
        movementCallback = callback;
        movementTarget = target;
        isRecalculationRequired = true;
        // Between the steps of a running walk only the target, callback and flag change, and its
        // next step picks them up. The walk keeps the stopping offset it was started with.
        if (isMoving) return;
        // a walk whose flag was cleared from outside may still be stepping: one walk at a time
        movementCoroutine?.Stop();
        // one walk and its routine serve every round; a walk asked for from inside the last one's own step, or
        // while a walk nobody holds any more still runs, gets its own
        if (walk == null || walk.Busy || (walkRoutine != null && walkRoutine.IsRunning)) walk = new Walk(this);
        movementCoroutine = walkRoutine = StartRoutine(walk.Again(stoppingOffset), walkRoutine);
    }

    Walk? walk;
    Routine? walkRoutine;

    /// <summary>
    /// The walk to <see cref="movementTarget"/>, as a routine body: the agent is sent there (again when asked
    /// to or when it has lost its path) each frame until the worker is close enough, then the callback runs.
    /// </summary>
    sealed class Walk : IEnumerator
    {
        readonly NurseBehaviour w;
        float stoppingOffset;
        /// <summary>
        /// pathAsked tells whether this walk has itself requested a path. Until then the agent's
        /// corners may be left from an earlier walk and must not count as an arrival.
        /// </summary>
        bool started, pathAsked, busy;

        public Walk(NurseBehaviour worker) => w = worker;

        /// <summary>
        /// True while a step is executing, including the arrival callback; such a walk must not be
        /// rearmed from inside itself.
        /// </summary>
        public bool Busy => busy;
        public object? Current => null;

        /// <summary>
        /// Rearms the same object for another walk, so that a new round needs no new enumerator.
        /// </summary>
        public Walk Again(float offset)
        {
            stoppingOffset = offset;
            started = false;
            pathAsked = false;
            return this;
        }

        public void Reset() => Again(stoppingOffset);

        public bool MoveNext()
        {
            busy = true;
            // The flag is cleared even if the callback throws; otherwise this walk would look busy
            // for good and could not be used again.
            try { return Step(); }
            finally { busy = false; }
        }

        bool Step()
        {
            // The first step marks the worker as moving and wakes the agent, which may have been
            // switched off since the last walk.
            if (!started)
            {
                started = true;
                w.isMoving = true;
                if (w.navMeshAgent != null) w.navMeshAgent.Enabled = true;
            }
            var agent = w.navMeshAgent;
            // Off the walkable ground no destination is requested. The recalculation flag stays
            // set, so the request goes out on the first step after the agent is placed.
            if (agent != null && agent.IsActiveAndEnabled && agent.IsOnNavMesh)
            {
                // No path, none pending and no corners means the path was lost. An agent that has
                // finished its path still has corners, so it is not sent out again and AtPathEnd
                // can judge it.
                if (w.isRecalculationRequired || (!agent.HasPath && !agent.PathPending && agent.Corners.Count == 0))
                {
                    // asking again for the same point keeps the path already found
                    agent.SetDestination(w.movementTarget);
                    w.isRecalculationRequired = false;
                    pathAsked = true;
                }
            }
            // A stopping distance of 0.5 with an offset of 0.3 ends the walk within 0.8 units;
            // without an agent only the offset counts.
            float reach = (agent?.StoppingDistance ?? 0f) + stoppingOffset;
            // The direct test measures in three dimensions, so a target well above or below the
            // floor can fail it; the path-end test ignores height and covers that case.
            if (Vector3.Distance(w.Transform.Position, w.movementTarget) <= reach || w.AtPathEnd(agent, pathAsked, reach))
            {
                w.movementCallback?.Invoke();
                w.isMoving = false;
                w.movementCoroutine = null;
                return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Stations keep their drop points inside their bodies; a walk to such a point ends where the
    /// walkable ground does, instead of pressing on (and never arriving) for ever.
    /// </summary>
    bool AtPathEnd(NavMeshAgent? agent, bool pathAsked, float reach)
    {
        // Only an agent that has finished its path qualifies: while a path is active or still
        // being computed, the corners describe a way yet to go.
        if (!pathAsked || agent == null || !agent.IsActiveAndEnabled || agent.HasPath || agent.PathPending) return false;
        var corners = agent.Corners;
        if (corners.Count == 0) return false;
        var end = corners[corners.Count - 1];
        var pos = Transform.Position;
        float dx = pos.X - end.X, dz = pos.Z - end.Z;
        // Squares are compared to avoid a root, with 0.05 of slack. With a reach of 0.8 the limit
        // is 0.85 squared, 0.7225; being off by 0.6 and 0.5 gives 0.61, which counts as arrived.
        return dx * dx + dz * dz <= (reach + 0.05f) * (reach + 0.05f);
    }

    /// <summary>
    /// Clears the flag only: the routine is not stopped here and can still step. The next
    /// SetTargetPosition then stops it and starts a fresh walk with its own offset. Use
    /// CancelMovement to end a walk at once.
    /// </summary>
    public void StopMovement() => isMoving = false;

    /// <summary>Ends the walk in progress without calling its callback.</summary>
    internal void CancelMovement()
    {
        movementCoroutine?.Stop();
        movementCoroutine = null;
        isMoving = false;
    }

    // ---- hands ----

    public void EnableHands(float duration) => SetHands(true, duration);

    public void DisableHands(float duration) => SetHands(false, duration);

    void SetHands(bool enabled, float duration)
    {
        isHandEnabled = enabled;
        // The old fade must go first, or it would keep writing its own weights over the new ones.
        handTweenCase?.Kill();
        handTweenCase = null;
        var animator = visitorAnimator;
        if (animator == null || handLayerHash < 0) return;
        float target = enabled ? 1f : 0f;
        // A zero or negative duration sets the weight at once, without a tween.
        if (duration <= 0f)
        {
            animator.SetLayerWeight(handLayerHash, target);
            return;
        }
        handAnimator = animator;
        handLayer = handLayerHash;
        // Starts from the present weight, so reversing a half-finished fade does not make the arms
        // jump.
        handTweenCase = this.DOAction(handWeightStep ??= HandWeightStep, animator.GetLayerWeight(handLayer), target, duration);
    }

    // the fade in progress (only one: a new one kills the last) and its step, made once per worker
    Animator? handAnimator;
    int handLayer;
    TweenCaseAction<float>.TweenAction? handWeightStep;

    /// <summary>
    /// Linear blend: from 1 to 0 at t = 0.25 the weight is 0.75. The animator is set before the
    /// tween is created, so it is not null here.
    /// </summary>
    void HandWeightStep(float start, float end, float t) => handAnimator!.SetLayerWeight(handLayer, start + (end - start) * t);

    // ---- products ----

    static readonly Prefab storageHolderTemplate = new("Storage Holder", () => new GameObject("Storage Holder"));

    /// <summary>The holders are shared with the player's stack.</summary>
    static Pool HolderPool() =>
        PlayerBehavior.storageHolderPool ??= new Pool(new PoolSettings(PlayerBehavior.STORAGE_HOLDER_POOL, storageHolderTemplate, 3, true));

    /// <summary>
    /// Returns the record while the unit is still in flight; the list, count and height change only
    /// when it lands 0.2 s later. Returns null, taking nothing, for an unknown type or without a
    /// carry point.
    /// </summary>
    public ItemStorageCase? AddItem(Item.Type itemType, DispenserBuilding dispenser, GameObject itemGameObject)
    {
        var item = ItemController.GetItem(itemType);
        if (item == null || carryingContainer == null) return null;

        // Products and animals share one carry point, so the one kind is cleared before the other
        // is taken; the hands stay up because they are needed right away.
        if (isAnimalCarrying) DropAnimals(false);
        EnableHands(0f);

        var holder = HolderPool().GetPooledObject(true)!;
        holder.Transform.SetParent(carryingContainer, false);
        holder.Transform.LocalPosition = new Vector3(0f, carryingItemsHeight, 0f);
        holder.Transform.LocalRotation = Quaternion.Identity;
        holder.Transform.LocalScale = Vector3.One;

        itemGameObject.Transform.SetParent(holder.Transform, true);
        var record = new ItemStorageCase(itemGameObject, itemType, item, holder);
        // The index is the number of units already landed, so the first one gets 0. RemoveItem
        // relies on that to recognise the bottom of the stack.
        record.SetIndex(carryingItemsAmount);
        hasFoodItems = true;

        itemGameObject.Transform.DOBezierMove(holder.Transform.Position, 4f, 0f, 0.2f).SetEasing(Ease.Type.SineIn).OnComplete(() =>
        {
            // The worker may be destroyed during the flight, and then none of its fields or states
            // may be touched.
            if (!IsAlive()) return;
            if (itemGameObject.IsAlive())
            {
                itemGameObject.Transform.LocalPosition = Vector3.Zero;
                itemGameObject.Transform.LocalRotation = Quaternion.Identity;
            }
            record.MarkAsPicked();
            carryingItemsList.Add(record);
            carryingItemsAmount++;
            isItemsCarrying = true;
            // workers hold their stack looser than the player does
            carryingItemsHeight += 4f * item.ModelHeight;

            // Each landing decides the next step: a full stack goes to delivery, otherwise the
            // dispenser is asked for another unit. With a limit of 2, the first landing asks again
            // and the second switches the state.
            if (carryingItemsAmount >= MAX_ITEMS_AMOUNT)
            {
                // The claim is released only if it is this worker's; another worker may have taken
                // the dispenser meanwhile.
                if (dispenser.workerPlacing == this) dispenser.workerPlacing = null;
                nurseStateMachineController?.SetState(NurseStateMachineController.State.DeliveringItem);
            }
            else if (dispenser.IsAlive() && !HasMovedOnFrom(dispenser)) dispenser.PickItem(this, this);
            // the worker moved on while this unit flew over (its time at the dispenser ran out): the
            // dispenser is free for the others again, and what was picked is delivered from the next round
            else if (dispenser.workerPlacing == this) dispenser.workerPlacing = null;
        });
        return record;
    }

    public bool HasFreeSpace() => carryingItemsAmount < MAX_ITEMS_AMOUNT;

    /// <summary>
    /// The worker's round has left this dispenser (its time there ran out, or it is picking from another
    /// one): units it hands over now would be carried to the wrong shelf.
    /// </summary>
    public bool HasMovedOnFrom(DispenserBuilding dispenser) =>
        nurseStateMachineController != null &&
        (CurrentState != NurseStateMachineController.State.PickingItem || (_targetDispenser != null && _targetDispenser != dispenser));

    public bool HasItem(Item.Type itemType)
    {
        for (int i = carryingItemsList.Count - 1; i >= 0; i--)
            if (carryingItemsList[i].ItemType == itemType) return true;
        return false;
    }

    public void RemoveItem(Item.Type itemType)
    {
        for (int i = carryingItemsList.Count - 1; i >= 0; i--)
        {
            var record = carryingItemsList[i];
            if (record.ItemType != itemType) continue;
            record.ResetTransform();
            carryingItemsAmount--;
            carryingItemsList.RemoveAt(i);
            // Units are taken from the top, so in a stack of one type the one with index 0 leaves
            // last, and its removal counts as the hands being empty.
            if (record.Index == 0)
            {
                // pieces still listed above an emptied stack (a late hand-over) would hang on the
                // carry point for good: they go back to their pools with the stack
                ItemStorageCase.ResetAll(carryingItemsList);
                carryingItemsAmount = 0;
                carryingItemsHeight = 0f;
                isItemsCarrying = false;
                wasPlacingOrder = true;
                DisableHands(0.3f);
            }
            return;
        }
    }

    /// <summary>
    /// Clears the whole stack and marks the order as placed. Pass false when the hands must stay up
    /// for the next load, as AddAnimal does.
    /// </summary>
    public void RemoveItems(bool disableHands)
    {
        ItemStorageCase.ResetAll(carryingItemsList);
        carryingItemsHeight = 0f;
        carryingItemsAmount = 0;
        isItemsCarrying = false;
        wasPlacingOrder = true;
        if (disableHands) DisableHands(0.3f);
    }

    /// <summary>The type of the topmost product, <c>None</c> with empty hands.</summary>
    public Item.Type GetItem() =>
        carryingItemsList.Count > 0 ? carryingItemsList[^1].ItemType : Item.Type.None;

    /// <summary>Takes every carried product of the type off the stack; returns the lowest one's object.</summary>
    public GameObject? SetOrder(Item.Type order)
    {
        // The search runs from the top down and overwrites the result at each match, so the lowest
        // unit's object remains; null means no unit matched. Going backwards also keeps the
        // indexes valid while records are removed.
        GameObject? result = null;
        for (int i = carryingItemsList.Count - 1; i >= 0; i--)
        {
            var record = carryingItemsList[i];
            if (record.ItemType != order) continue;
            result = record.ItemObject;
            record.ResetTransform();
            carryingItemsList.RemoveAt(i);
            carryingItemsAmount--;
            carryingItemsHeight -= record.Item?.ModelHeight ?? 0f;
        }
        // This also runs when the list was empty on entry, so such a call still marks the order as
        // placed and lowers the hands.
        if (carryingItemsList.Count == 0)
        {
            wasPlacingOrder = true;
            carryingItemsHeight = 0f;
            isItemsCarrying = false;
            DisableHands(0.3f);
        }
        return result;
    }

    public void RegroupItems()
    {
        float height = 0f;
        for (int i = 0; i < carryingItemsList.Count; i++)
        {
            var record = carryingItemsList[i];
            if (!record.StorageObject.IsAlive())
            {
                // A record whose holder is gone is dropped, and the index steps back so that the
                // record which moved into its place is not skipped.
                carryingItemsList.RemoveAt(i);
                i--;
                continue;
            }
            record.SetIndex(i);
            record.StorageObject!.Transform.LocalPosition = new Vector3(0f, height, 0f);
            height += record.Item?.ModelHeight ?? 0f;
        }
        // The count is taken from the list again, which also corrects it for the records dropped
        // above.
        carryingItemsAmount = carryingItemsList.Count;
        carryingItemsHeight = height;
    }

    // ---- trash ----

    static float TrashHeight => ItemController.GetItem(Item.Type.Trash)?.ModelHeight ?? 0f;

    /// <summary>
    /// Takes one piece per call and calls itself on landing until the table is empty, then hands
    /// over to the delivering state. Nothing happens while trash is being thrown away.
    /// </summary>
    public void PickTrashWorker(TableBehaviour? table)
    {
        if (table == null || isDropingTrash || carryingContainer == null) return;
        var storage = table.storageContainer;
        // Nothing left to fetch: the table is freed, chairs and assignment included, without
        // changing the worker's state.
        if (storage == null || storage.ChildCount == 0)
        {
            table.HasTrash = false;
            table.ResetChairs();
            table.HasServerAssigned = false;
            return;
        }
        if (hasFoodItems) return;
        var piece = storage.GetChild(storage.ChildCount - 1);
        var details = piece.GameObject.GetComponent<ItemDetails>();
        if (details == null || details.itemType != Item.Type.Trash) return;

        EnableHands(0f);
        carryingItemsAmount++;
        piece.SetParent(null);
        // Measured before the piece is attached, so the child count is the number of pieces below
        // it. With two pieces held and a height of 0.1 the new one sits at 0.4, and the first sits
        // at 0.
        var offset = Vector3.UnitY * carryingContainer.ChildCount * TrashHeight * 2f;
        piece.SetParent(carryingContainer, true);
        if (piece.ChildCount > 0) piece.GetChild(0).GameObject.SetActive(true);
        hasTrash = true;
        var container = carryingContainer;
        piece.DOBezierMove(container.Position + offset, 8f, 0f, 0.1f).SetEasing(Ease.Type.SineIn).OnComplete(() =>
        {
            if (!IsAlive()) return;
            if (!piece.GameObject.IsDestroyed)
            {
                // The flight aimed at where the carry point was when it began; this puts the piece
                // in its proper place if the worker has walked on since.
                piece.LocalPosition = offset;
                piece.LocalRotation = Quaternion.Identity;
            }
            if (table.IsAlive() && storage.ChildCount > 0)
            {
                PickTrashWorker(table);
                return;
            }
            if (table.IsAlive())
            {
                table.HasTrash = false;
                table.ResetChairs();
            }
            nurseStateMachineController?.SetState(NurseStateMachineController.State.DeliveringItem);
        });
    }

    /// <summary>
    /// Throws the topmost piece and calls itself on each landing until the carry point has no
    /// children. An empty carry point or a missing bin ends the call with no flags changed.
    /// </summary>
    public void DropTrashWorker(Transform? trashContainer)
    {
        var container = carryingContainer;
        if (container == null || container.ChildCount == 0) return;
        var piece = container.GetChild(container.ChildCount - 1);
        if (piece == null) return;
        tempTrashContainer ??= trashContainer;
        var bin = tempTrashContainer;
        if (bin == null) return;

        // Both flags stay false from the first throw until the last piece has landed, so a state
        // can wait on them for the whole chain.
        wasPlacingOrder = AllTrashThrown = false;
        carryingItemsAmount--;
        piece.SetParent(null);
        isDropingTrash = true;
        piece.SetParent(bin, true);
        piece.DOBezierMove(bin.Position, 8f, 0f, 0.2f).SetEasing(Ease.Type.SineIn).OnComplete(() =>
        {
            if (!piece.GameObject.IsDestroyed)
            {
                piece.LocalPosition = Vector3.Zero;
                piece.DOScale(Vector3.Zero, 0.5f).SetEasing(Ease.Type.CircOut).OnComplete(() =>
                {
                    if (piece.GameObject.IsDestroyed) return;
                    // Detached before being destroyed, so the piece stops counting as a child of
                    // the bin at once.
                    piece.SetParent(null);
                    piece.GameObject.SetActive(false);
                    GameObject.Destroy(piece.GameObject);
                });
            }
            // The piece's shrinking and removal are started before this check, so trash in flight
            // is cleaned up even if the worker is gone; only the worker's own bookkeeping stops
            // here.
            if (!IsAlive()) return;
            if (container.ChildCount > 0)
            {
                DropTrashWorker(bin);
                return;
            }
            // Set outright rather than counted down, so the count ends at zero whatever the single
            // steps left behind.
            carryingItemsAmount = 0;
            isItemsCarrying = false;
            isDropingTrash = false;
            AllTrashThrown = wasPlacingOrder = true;
            hasTrash = false;
            DisableHands(0f);
        });
    }

    // ---- animals (no code path hands a worker an animal) ----

    public bool IsAnimalCarrying() => isAnimalCarrying;

    public bool IsAnimalPickupAllowed() => carryingAnimalsAmount < MAX_ANIMALS_AMOUNT;

    public void CarryAnimal(AnimalBehaviour animal) => AddAnimal(animal);

    /// <summary>
    /// Unlike a product, an animal is listed and counted at once; only isPicked waits for the
    /// half-second flight to end.
    /// </summary>
    public void AddAnimal(AnimalBehaviour animal)
    {
        if (carryingContainer == null) return;
        RemoveItems(false);
        EnableHands(0f);
        var holder = HolderPool().GetPooledObject(true)!;
        holder.Transform.SetParent(carryingContainer, false);
        holder.Transform.LocalPosition = new Vector3(0f, carryingAnimalsHeight, 0f);
        holder.Transform.LocalRotation = Quaternion.Identity;
        var record = new AnimalStorageCase(animal, holder) { index = carryingAnimalsAmount };
        carryingAnimalsList.Add(record);
        carryingAnimalsAmount++;
        carryingAnimalsHeight += animal.GetCarryingHeight();
        carryingAnimal = animal;
        isAnimalCarrying = true;
        animal.Transform.SetParent(holder.Transform, true);
        animal.Transform.DORotate(holder.Transform.Rotation, 0.5f);
        animal.Transform.DOBezierMove(holder.Transform.Position, Rand.Range(3, 5), 0f, 0.5f).SetEasing(Ease.Type.SineIn)
            .OnComplete(() => record.isPicked = true);
    }

    public AnimalBehaviour? GetAnimal(List<Animal.Type>? allowedAnimalTypes) => AnimalStack.TopPicked(carryingAnimalsList, allowedAnimalTypes);

    public void RemoveAnimal(AnimalBehaviour animal)
    {
        int before = carryingAnimalsList.Count;
        AnimalStack.RemovePicked(carryingAnimalsList, animal);
        // The helper edits the list itself, so the count drops by the difference in length; an
        // animal that was not removed changes nothing.
        carryingAnimalsAmount -= before - carryingAnimalsList.Count;
        if (carryingAnimalsList.Count == 0)
        {
            isAnimalCarrying = false;
            carryingAnimal = null;
            carryingAnimalsHeight = 0f;
            DisableHands(0.3f);
            return;
        }
        RegroupAnimals();
    }

    public void RegroupAnimals()
    {
        carryingAnimalsHeight = AnimalStack.Regroup(carryingAnimalsList);
        carryingAnimal = carryingAnimalsList.Count > 0 ? carryingAnimalsList[0].animalBehaviour : null;
    }

    public void DropAnimals(bool disableHands)
    {
        // The animals are released at the worker's position, then the fields that mirror the list
        // are reset to match it.
        AnimalStack.DropAll(carryingAnimalsList, Transform.Position);
        carryingAnimalsAmount = 0;
        carryingAnimalsHeight = 0f;
        carryingAnimal = null;
        isAnimalCarrying = false;
        if (disableHands) DisableHands(0.3f);
    }

    public void OnAnimalPicked(AnimalBehaviour animal)
    {
        // Only the animal currently recorded as carried triggers the exit; a report about another
        // one is ignored.
        if (carryingAnimal != animal) return;
        isAnimalCarrying = false;
        CancelMovement();
        DisableHands(0.2f);
        // The worker leaves in steps: hands down in 0.2 s, shrinking from 0.8 s, inactive at about
        // 1.1 s. It may be destroyed in between, so each delayed step checks first.
        Tween.DelayedCall(0.8f, () => { if (IsAlive()) DisableVisitor(); });
    }

    void DisableVisitor()
    {
        carryingAnimal = null;
        DisableHands(0f);
        Transform.DOScale(Vector3.Zero, 0.3f).SetEasing(Ease.Type.BackIn).OnComplete(() => { if (IsAlive()) GameObject.SetActive(false); });
    }
}
