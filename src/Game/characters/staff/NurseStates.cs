/*
 * Runs the worker's round: idle for a moment, choose a stocked dispenser, walk there, pick, carry
 * the load to a stall or bin, and pick again two seconds after the hands are empty. A pick that
 * finds no work or runs out of time goes through ReturnToWaitingStateBehaviour, which retries soon
 * or settles back into idle. Picking and returning write the stall or bin into the deliver state
 * before switching, because its activation reads them and its end clears them. The two animal
 * states form a similar loop that can rejoin the item loop once an animal is on its table.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Halvorn;
using NurseState = NurseStateMachineController.State;

/// <summary>Idle at the zone's staff point, sleeping, until a random short wait is over.</summary>
public class WaitingStateBehaviour : NurseStateBehaviour
{
    public const float MIN_DELAY_BEFORE_ACTION = 0.2f;
    public const float MAX_DELAY_BEFORE_ACTION = 3f;

    TweenCase? rotationTweenCase;
    float actionTime;
    ParticleSystem? sleepingPs;

    public WaitingStateBehaviour(NurseStateMachineController stateMachineController) : base(stateMachineController) { }

    public float ActionTime => actionTime;
    public ParticleSystem? SleepingPs => sleepingPs;

    public override void OnStateRegistered()
    {
        var holder = Worker.sleepingPS;
        if (holder == null) return;
        // The particle system may sit on the holder itself or on a child; the holder is searched
        // first.
        sleepingPs = holder.GetComponent<ParticleSystem>() ?? holder.GetComponentInChildren<ParticleSystem>(true);
        holder.SetActive(true);
    }

    public override void OnStateActivated()
    {
        SetSleeping(true);
        var agent = Worker.NavMeshAgent;
        // The agent stays off while idle, so the states that walk must turn it on again before
        // they steer.
        if (agent != null) agent.Enabled = false;
        Worker.RemoveItems(true);
        // An absolute moment rather than a countdown: activated at 10 s, the wait ends somewhere
        // between 10.2 s and 13 s.
        actionTime = Time.TimeSinceStart + Rand.Range(MIN_DELAY_BEFORE_ACTION, MAX_DELAY_BEFORE_ACTION);
    }

    public override void OnStateDisabled() => SetSleeping(false);

    void SetSleeping(bool on)
    {
        var ps = sleepingPs;
        if (ps == null) return;
        ps.Emitting = on;
        // Play is called just for a system that is not running yet, so entering idle again does
        // not restart it.
        if (on && !ps.IsPlaying) ps.Play();
    }

    public override void Update()
    {
        // a worker restored at load sleeps on until the floor is baked and it stands on it
        if (Time.TimeSinceStart > actionTime && NavMesh.IsBaked) SetState(NurseState.PickingItem);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        // Ends the previous turn first; two tweens on the same rotation would pull against each
        // other.
        rotationTweenCase?.Kill();
        var look = other.Transform.Position;
        // Looking at a point on the worker's own height makes it turn on the spot without tilting
        // up or down.
        look.Y = Worker.Transform.Position.Y;
        rotationTweenCase = Worker.Transform.DOLookAt(look, 0.15f);
    }
}

/// <summary>Heads back to the staff point (or to the bin with trash) and tries again soon.</summary>
public class ReturnToWaitingStateBehaviour : NurseStateBehaviour
{
    public const float MIN_DELAY_BEFORE_ACTION = 0.2f;
    public const float MAX_DELAY_BEFORE_ACTION = 1f;

    float actionTime;
    NavMeshAgent? navMeshAgent;

    public ReturnToWaitingStateBehaviour(NurseStateMachineController stateMachineController) : base(stateMachineController) { }

    public override void OnStateRegistered() => navMeshAgent = Worker.NavMeshAgent;

    /// <summary>
    /// A worker with food gets no new destination here: it waits out the timer, and the picking
    /// state settles what happens to the load. Trash leads to delivery, and empty hands lead to a
    /// walk to the staff point.
    /// </summary>
    public override void OnStateActivated()
    {
        var worker = Worker;
        var zone = worker.Zone;
        if (!worker.hasFoodItems)
        {
            if (worker.hasTrash)
            {
                var bin = zone?.TrashCan;
                if (bin != null)
                {
                    worker.SetTargetPosition(bin.Position, stopAtBin ??= StopAtBin, 0f);
                    // Must be set before the switch, since the deliver state reads its target
                    // while it activates.
                    stateMachineController.DeliverItemState.trashBin = bin;
                }
                SetState(NurseState.DeliveringItem);
            }
            else if (navMeshAgent != null && zone != null)
            {
                navMeshAgent.Enabled = true;
                navMeshAgent.IsStopped = false;
                navMeshAgent.SetDestination(zone.GetNurseSpawnPosition());
            }
        }
        actionTime = Time.TimeSinceStart + Rand.Range(MIN_DELAY_BEFORE_ACTION, MAX_DELAY_BEFORE_ACTION);
    }

    public override void OnStateDisabled() { }

    /// <summary>
    /// Holds the delegate after its first use, so later trips to the bin allocate no new one.
    /// </summary>
    SimpleCallback? stopAtBin;
    void StopAtBin() => Worker.isMoving = false;

    public override void Update()
    {
        // The retry does not wait for arrival: 0.2 to 1 s after activation the worker looks for
        // work again, even halfway to the staff point.
        if (Time.TimeSinceStart > actionTime) SetState(NurseState.PickingItem);

        var agent = navMeshAgent;
        // Idle needs a settled path, a short remaining distance, a real position within 7 units of
        // the destination, and near rest. The speed test compares squares, so 2 means about 1.4
        // units per second; a worker with no path passes it at any speed.
        if (agent != null && agent.IsActiveAndEnabled && agent.IsOnNavMesh && !agent.PathPending &&
            agent.RemainingDistance <= agent.StoppingDistance &&
            Vector3.Distance(Worker.Transform.Position, agent.Destination) <= 7f &&
            (!agent.HasPath || Worker.Velocity.LengthSquared() <= 2f))
            SetState(NurseState.Waiting);
    }
}

/// <summary>Chooses work (a stocked dispenser whose product a stall needs) and walks to it.</summary>
public class PickItemStateBehaviour : NurseStateBehaviour
{
    /// <summary>
    /// Upper limit for functionCounter, which counts draws that hit a closed or empty dispenser.
    /// Without it, a zone with nothing in stock would keep the search looping forever inside one
    /// frame.
    /// </summary>
    public const int MAX_DRAWS = 16;

    public DispenserBuilding? dispenserBuilding;
    public TableBehaviour? targetTable;
    public AnimalBehaviour? targetAnimalBehaviour;
    public VisitorBehaviour? targetVisitorBehaviour;
    NavMeshAgent? navMeshAgent;
    Animator? animator;
    /// <summary>
    /// What the walk is for: 0 is the dispenser, 1 a dirty table. PickItems reads it on arrival.
    /// </summary>
    public int randInt;
    public bool destinationReached;
    float stateEndTime;
    float stateCurrentTime;
    public string curState = "";
    public int functionCounter;

    public PickItemStateBehaviour(NurseStateMachineController stateMachineController) : base(stateMachineController) { }

    public override void OnStateRegistered()
    {
        navMeshAgent = Worker.NavMeshAgent;
        animator = Worker.VisitorAnimator;
    }

    /// <summary>
    /// Clears the last round's targets, then draws opened dispensers at random until one has stock.
    /// The first stocked one decides: if its product is needed the worker sets off, otherwise the
    /// round ends without trying another.
    /// </summary>
    public override void OnStateActivated()
    {
        dispenserBuilding = null;
        targetVisitorBehaviour = null;
        targetTable = null;
        destinationReached = false;
        var worker = Worker;
        // Update compares this with the clock, which frees a worker whose walk or pick never
        // finishes.
        stateEndTime = Time.TimeSinceStart + worker.MAX_TIME_IN_STATE;

        var zone = worker.Zone;
        // a zone without dispensers offers no work; the time limit sends the worker back
        if (zone == null || zone.dispensers.Length == 0) return;
        var dispensers = zone.dispensers;

        // Counts the unbroken run of opened dispensers at the front of the array; an opened one
        // behind a closed one is not drawn. With 3 opened of 5, the draw covers indexes 0 to 2.
        // With none opened, index 0 is tried and fails until the draws are used up.
        int opened = 0;
        while (opened < dispensers.Length && dispensers[opened].IsOpened) opened++;

        while (functionCounter < MAX_DRAWS)
        {
            var d = dispensers[opened > 0 ? Rand.Range(0, opened) : 0];
            if (d.IsOpened && d.CupsAvailable.Count > 0)
            {
                if (zone.CheckIfNeedItems(d.ItemType, worker))
                {
                    dispenserBuilding = d;
                    worker._targetDispenser = d;
                    // Task 0 fixes the dispenser as the goal; it reads dispenserBuilding, so that
                    // field has to be set first.
                    InitialiseTargetItem(0);
                    zone.assignedCounters.Add(d.ID);
                }
                else SetState(NurseState.ReturnToWaiting);
                return;
            }
            functionCounter++;
        }

        SetState(NurseState.ReturnToWaiting);
        // The draws are used up, so the count starts over for the next search.
        functionCounter = 0;
    }

    /// <summary>
    /// Turns a task into a walking target. Passing -1 keeps the random choice between dispenser and
    /// table, and another value replaces it. A missing table, dispenser or usable position sends
    /// the worker back instead of walking.
    /// </summary>
    public void InitialiseTargetItem(int task)
    {
        randInt = Rand.Range(0, 2);
        if (task != -1) randInt = task;
        var worker = Worker;
        Vector3 target;
        if (randInt == 1)
        {
            targetTable = worker.Zone?.GetRandomDirtyTable();
            if (targetTable == null) { SetState(NurseState.ReturnToWaiting); return; }
            // Marks the table as taken while the worker is on its way; PickItems takes the mark
            // off when the trash is picked.
            targetTable.HasServerAssigned = true;
            target = targetTable.Transform.Position;
        }
        else
        {
            var spot = dispenserBuilding?.itemSpawnPosition;
            if (dispenserBuilding == null) { SetState(NurseState.ReturnToWaiting); return; }
            // The dispenser's item spot is preferred, with the dispenser's own position as the
            // fallback.
            target = spot != null ? spot.Position : dispenserBuilding.Transform.Position;
        }

        // A target at the world origin counts as no position. The limit is on the squared length,
        // so it catches points within 0.00001 units of zero.
        if (target.LengthSquared() < 1e-10f) { SetState(NurseState.ReturnToWaiting); return; }

        worker.SetTargetPosition(target, reachedTarget ??= ReachedTarget, 2f);
    }

    // made once per worker: a round's arrival and its short pause before picking
    SimpleCallback? reachedTarget;
    Tween.TweenCallback? pickAfterPause;

    void ReachedTarget()
    {
        destinationReached = true;
        Tween.DelayedCall(0.2f, pickAfterPause ??= PickAfterPause);
    }

    void PickAfterPause()
    {
        var worker = Worker;
        // The worker may have been destroyed during the 0.2 s pause, and the delayed call still
        // arrives.
        if (!worker.IsAlive()) return;
        worker.isMoving = false;
        PickItems();
    }

    /// <summary>
    /// Decides by what the worker already holds, before looking at why it came: leftover food
    /// first, then leftover trash, then the dispenser or table chosen for this round. Taking new
    /// goods first would mix them with an old load.
    /// </summary>
    public void PickItems()
    {
        var worker = Worker;
        var zone = worker.Zone;
        var deliver = stateMachineController.DeliverItemState;
        if (worker.hasFoodItems)
        {
            // the load may be left from an earlier round (a delivery cut short by the time limit) and of
            // another kind than the dispenser drawn now: it goes to a stall that sells what is carried,
            // or, when none needs it, back to its pool, so no shelf fills with units nobody asks for
            var carried = worker.GetItem();
            if (carried != Item.Type.None && (zone == null || !zone.CheckIfNeedItems(carried, worker)))
            {
                worker.RemoveItems(true);
                // This flag picks the branch here and in ReturnToWaitingStateBehaviour, so it has
                // to go together with the load.
                worker.hasFoodItems = false;
                SetState(NurseState.ReturnToWaiting);
                return;
            }
            var stall = worker._targetStoreStall;
            // With no stall to go to, the worker stays in this state until the time limit in
            // Update sends it back.
            if (stall == null) return;
            var container = stall.storageContainer ?? stall.Transform;
            // No arrival callback is given, because the deliver state tests for arrival in its own
            // Update.
            worker.SetTargetPosition(container.Position, null, 0f);
            deliver.storeStallBehaviour = stall;
            SetState(NurseState.DeliveringItem);
        }
        else if (worker.hasTrash)
        {
            worker.PickTrashWorker(targetTable);
            if (targetTable != null)
            {
                targetTable.HasServerAssigned = false;
                var bin = zone?.TrashCan;
                if (bin != null) worker.SetTargetPosition(bin.Position, null, 0f);
                deliver.trashBin = bin;
                SetState(NurseState.DeliveringItem);
            }
            else SetState(NurseState.ReturnToWaiting);
        }
        else if (randInt == 0 && dispenserBuilding != null)
        {
            // This branch leaves the state unchanged. It starts the pick and notes the stall for
            // the later delivery; if no switch follows, the time limit ends the round.
            dispenserBuilding.PickItem(worker, worker);
            if (worker._targetStoreStall != null) deliver.storeStallBehaviour = worker._targetStoreStall;
        }
        else if (randInt == 1)
        {
            worker.PickTrashWorker(targetTable);
            if (targetTable != null)
            {
                targetTable.HasServerAssigned = false;
                deliver.trashBin = zone?.TrashCan;
            }
            else SetState(NurseState.ReturnToWaiting);
        }
    }

    public override void OnStateDisabled() { }

    public override void Update()
    {
        EnableAgent(navMeshAgent);
        // The trash can disappear while the worker is still walking, and then the trip has no
        // purpose.
        if (targetTable != null && !targetTable.HasTrash) { SetState(NurseState.ReturnToWaiting); return; }
        if (Time.TimeSinceStart > stateEndTime) { SetState(NurseState.ReturnToWaiting); return; }
        stateCurrentTime += Time.DeltaTime;
    }

    /// <summary>Waits while the worker still has room, then sends it to deliver; nothing starts it.</summary>
    public IEnumerator WaitForPick()
    {
        var worker = Worker;
        while (worker.HasFreeSpace()) yield return new WaitForSeconds(1f);
        SetState(NurseState.DeliveringItem);
    }
}

/// <summary>Carries the load to its stall or the trash to the bin, then looks for more work.</summary>
public class DeliverItemStateBehaviour : NurseStateBehaviour
{
    /// <summary>
    /// Used twice on arrival: for the agent's remaining distance and for the straight line to its
    /// destination.
    /// </summary>
    public const float ARRIVAL_RADIUS = 8f;
    public const float NEXT_PICK_DELAY = 2f;

    /// <summary>
    /// The stall and bin are inputs for one delivery. Set them after the previous delivery has
    /// ended and before switching to this state, because OnStateDisabled clears both.
    /// </summary>
    public StoreStallBehaviour? storeStallBehaviour;
    public Transform? trashBin;
    public AnimalBehaviour? animalBehaviour;
    public VisitorBehaviour? visitorBehaviour;
    public bool isAnimalLinked;
    public bool isCustomerLinked;
    NavMeshAgent? navMeshAgent;
    Animator? animator;
    float stateEndTime;
    /// <summary>
    /// True once the load has been handed over, so the handover runs at most once per activation
    /// although Update keeps coming back.
    /// </summary>
    public bool nextStateFound;
    public bool workerPlacingOrder;

    // the one switch back to picking of this delivery; cancelled when the delivery ends
    TweenCase? nextPickCase;

    public DeliverItemStateBehaviour(NurseStateMachineController stateMachineController) : base(stateMachineController) { }

    public bool NextPickScheduled => nextPickCase != null;

    public void SetTargetBehaviour(StoreStallBehaviour stall) => storeStallBehaviour = stall;
    public void SetTargetBehaviour(Transform bin) => trashBin = bin;

    public void SetTargetCustomerBehaviour(VisitorBehaviour visitor)
    {
        visitorBehaviour = visitor;
        isCustomerLinked = true;
    }

    public void SetTargetAnimalBehaviour(AnimalBehaviour animal)
    {
        animalBehaviour = animal;
        isAnimalLinked = true;
    }

    public override void OnStateRegistered()
    {
        navMeshAgent = Worker.NavMeshAgent;
        animator = Worker.VisitorAnimator;
        storeStallBehaviour = null;
    }

    /// <summary>
    /// Needs a stall or a bin, otherwise the worker is sent straight back. The route is set once
    /// here, and Update just waits for arrival.
    /// </summary>
    public override void OnStateActivated()
    {
        CancelNextPick();
        if (storeStallBehaviour == null && trashBin == null)
        {
            SetState(NurseState.ReturnToWaiting);
            return;
        }
        var worker = Worker;
        var agent = navMeshAgent;
        if (agent != null)
        {
            agent.Enabled = true;
            agent.IsStopped = false;
            var details = worker.CarryingContainer?.GameObject.GetComponentInChildren<ItemDetails>();
            // The object in the worker's hands decides the route: trash goes to the bin even when
            // a stall is also set.
            bool trash = details != null && details.itemType == Item.Type.Trash;
            if (trash || storeStallBehaviour == null)
            {
                if (trashBin != null) agent.SetDestination(trashBin.Position);
            }
            else agent.SetDestination((storeStallBehaviour.storageContainer ?? storeStallBehaviour.Transform).Position);
        }
        stateEndTime = Time.TimeSinceStart + worker.MAX_TIME_IN_STATE;
        nextStateFound = false;
    }

    public override void OnStateDisabled()
    {
        CancelNextPick();
        isCustomerLinked = false;
        visitorBehaviour = null;
        storeStallBehaviour = null;
        trashBin = null;
    }

    /// <summary>
    /// Can be called with nothing scheduled. Clearing the field as well lets Update schedule again.
    /// </summary>
    void CancelNextPick()
    {
        nextPickCase?.Kill();
        nextPickCase = null;
    }

    public override void Update()
    {
        var agent = navMeshAgent;
        EnableAgent(agent);
        var worker = Worker;
        // Both tests are needed: an agent may report 0 remaining while the worker stands 20 units
        // from the destination, and the straight-line check rejects that. Arrived is false for a
        // missing agent, so the agent is not null in the second half.
        if (!Arrived(agent, ARRIVAL_RADIUS) || Vector3.Distance(worker.Transform.Position, agent!.Destination) > ARRIVAL_RADIUS) return;

        if (storeStallBehaviour != null && !nextStateFound && worker.hasFoodItems)
        {
            storeStallBehaviour.PlaceOrderWorker(worker);
            worker.isMoving = false;
            nextStateFound = true;
        }
        else if (trashBin != null && !nextStateFound && worker.hasTrash)
        {
            worker.DropTrashWorker(trashBin);
            worker.isMoving = false;
            nextStateFound = true;
        }

        // Checked on each frame after arrival, since the load may run out later than the handover.
        // Hands empty at 30 s lead to picking at about 32 s, and the null test keeps later frames
        // from scheduling a second call.
        if ((!worker.IsItemCarrying || worker.CarryingItemsAmount == 0) && nextPickCase == null)
            nextPickCase = Tween.DelayedCall(NEXT_PICK_DELAY, nextPick ??= NextPick);
    }

    // one delegate per worker: a lambda here would capture on every frame of the delivery
    Tween.TweenCallback? nextPick;

    void NextPick()
    {
        // Cleared before the switch, because leaving this state runs CancelNextPick, which would
        // otherwise kill the tween that is calling this method.
        nextPickCase = null;
        var controller = stateMachineController;
        if (Worker.IsAlive() && controller.CurrentState == NurseState.DeliveringItem) controller.SetState(NurseState.PickingItem);
    }
}

/// <summary>
/// What the two animal states share: the worker's walking parts, and a path re-asked at most every
/// half second while the target may still move.
/// </summary>
public abstract class AnimalWalkStateBehaviour : NurseStateBehaviour
{
    public const float PATH_CALCULATION_COOLDOWN = 0.5f;

    protected bool isTargetFound;
    protected NavMeshAgent? navMeshAgent;
    protected Transform? workerTransform;
    protected Animator? animator;
    float lastCalculationTime;

    protected AnimalWalkStateBehaviour(NurseStateMachineController stateMachineController) : base(stateMachineController) { }

    public bool IsTargetFound => isTargetFound;

    public override void OnStateRegistered()
    {
        navMeshAgent = Worker.NavMeshAgent;
        workerTransform = Worker.Transform;
        animator = Worker.VisitorAnimator;
    }

    /// <summary>The next steer asks for a path at once.</summary>
    protected void ResetPathCooldown() => lastCalculationTime = float.MinValue;

    protected void SteerTowards(NavMeshAgent agent, Vector3 target)
    {
        // After a request at 12.0 s, a call at 12.3 s does nothing and one at 12.5 s asks again.
        // Callers can therefore steer on every frame.
        if (Time.TimeSinceStart - lastCalculationTime < PATH_CALCULATION_COOLDOWN) return;
        // Stamped before the mesh check, so a worker standing off the mesh also waits half a
        // second before the next try.
        lastCalculationTime = Time.TimeSinceStart;
        if (agent.IsOnNavMesh) agent.SetDestination(target);
    }
}

/// <summary>Walks to a free waiting animal and picks it up; no play hands a worker animals.</summary>
public class PickAnimalStateBehaviour : AnimalWalkStateBehaviour
{
    AnimalBehaviour? targetAnimal;

    public PickAnimalStateBehaviour(NurseStateMachineController stateMachineController) : base(stateMachineController) { }

    public override void OnStateActivated()
    {
        targetAnimal = null;
        isTargetFound = false;
        ResetPathCooldown();
    }

    public override void OnStateDisabled() { }

    /// <summary>
    /// Finds its target on the first update rather than on activation, then follows it, since the
    /// animal may still move.
    /// </summary>
    public override void Update()
    {
        var agent = navMeshAgent;
        if (targetAnimal == null)
        {
            targetAnimal = Worker.Zone?.GetFreeWaitingAnimal();
            if (targetAnimal == null) { SetState(NurseState.ReturnToWaiting); return; }
            // Claims the animal at once, before the walk begins, to mark it as no longer free.
            targetAnimal.isBusy = true;
            isTargetFound = true;
            if (agent != null) { agent.Enabled = true; agent.IsStopped = false; }
        }
        if (agent == null) return;
        SteerTowards(agent, targetAnimal.Transform.Position);
        if (Arrived(agent, 4.5f))
        {
            // The pick comes before the switch: the next state checks on activation that an animal
            // is carried and goes idle if not.
            targetAnimal.PickAnimal(Worker);
            SetState(NurseState.DeliveringAnimal);
        }
    }
}

/// <summary>Carries a picked animal to a free table; no play hands a worker animals.</summary>
public class DeliverAnimalStateBehaviour : AnimalWalkStateBehaviour
{
    TableBehaviour? targetTable;

    public DeliverAnimalStateBehaviour(NurseStateMachineController stateMachineController) : base(stateMachineController) { }

    /// <summary>
    /// Reserves a free table before walking. Without an animal or a table the worker goes idle, and
    /// picking starts again from there.
    /// </summary>
    public override void OnStateActivated()
    {
        isTargetFound = false;
        ResetPathCooldown();
        if (!Worker.IsAnimalCarrying()) { SetState(NurseState.Waiting); return; }
        targetTable = Worker.Zone?.GetRandomFreeTable();
        if (targetTable == null) { SetState(NurseState.Waiting); return; }
        targetTable.MarkAsBusy();
        isTargetFound = true;
    }

    public override void OnStateDisabled() { }

    public override void Update()
    {
        var agent = navMeshAgent;
        if (targetTable == null || agent == null) return;
        SteerTowards(agent, targetTable.Transform.Position);
        if (!Arrived(agent, 8f)) return;
        targetTable.PlaceAnimal(Worker);
        var zone = Worker.Zone;
        // A coin toss decides whether animals or items are looked at first, so neither kind of
        // work is always preferred.
        bool animalFirst = Rand.Range(0f, 1f) < 0.5f;
        for (int pass = 0; pass < 2; pass++)
        {
            // With animalFirst false, pass 0 gives true == false, so items are checked; pass 1
            // gives false == false, so animals are. With animalFirst true the order is reversed.
            bool checkAnimal = (pass == 0) == animalFirst;
            if (checkAnimal && zone?.GetFreeWaitingAnimal() != null) { SetState(NurseState.PickingAnimal); return; }
            if (!checkAnimal && zone != null && zone.HasRequiredItem()) { SetState(NurseState.PickingItem); return; }
        }
        SetState(NurseState.ReturnToWaiting);
    }
}
