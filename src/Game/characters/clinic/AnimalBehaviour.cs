/*
 * Takes a clinic animal from wandering through pickup, table and cure to following its owner out.
 * AnimalBehaviour keeps the data and carries out the actions, while its state machine decides
 * when: Update and trigger contacts are passed to the active state, which calls back into the
 * animal, and those actions switch the state. Initialise has to run first, as it creates the
 * machine, and Disable drops it again. The zone's waiting list follows along: the animal is added
 * on Initialise and on a drop, and removed on pickup and on Disable. WaitingPointBehaviour
 * separately tracks one animal set down on a spot.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;

/// <summary>
/// A sick animal of the clinic: it wanders its zone's walking box until the player (or a worker) picks
/// it up, is carried to a table, cured there with the product its sickness asks for, and goes home
/// with a visitor. Nothing in the shipped store creates one; a scene or a showcase does.
/// </summary>
public class AnimalBehaviour : Component
{
    public const float MOVEMENT_SPEED_DEFAULT = 1.8f;
    public const float MOVEMENT_SEEED_RUN = 3.5f;
    public const float PICK_UP_DELAY_AFTER_DROP = 2f;
    public const float NEW_POINT_MIN = 5f, NEW_POINT_MAX = 9f;
    public static readonly int RUN_HASH = Animator.StringToHash("Run");
    public static readonly int MOVEMENT_SPEED_HASH = Animator.StringToHash("Movement Speed");
    public const string HEART_TRAIL_PARTICLE = "Heart Trail";
    public static readonly Vector3 INDICATOR_OFFSET = new(0f, 5f, 2f);

    // ---- template ----
    public Animator? animalAnimator;
    public ShapeRenderer? skinnedMeshRenderer;
    public Color defaultMaterial = Color.White;
    public GameObject? outline;

    // ---- per life ----
    NavMeshAgent? navMeshAgent;
    Animal? animal;
    Zone? zone;
    AnimalSpawner? animalSpawner;
    /// <summary>
    /// Means that a walk is wanted, not that the agent has speed; a queued path request checks it
    /// before setting its destination.
    /// </summary>
    bool isMoving;
    Vector3 spawnPoint;
    IAnimalHolder? animalHolder;
    bool isPicked;
    public WaitingIndicatorBehaviour? activeWaitingIndicator;
    bool isCured;
    Sickness? activeSickness;
    SicknessBehaviour? activeSicknessBehaviour;
    ItemIndicatorBehaviour? itemIndicatorBehaviour;
    TableBehaviour? tableBehaviour;
    AnimalStateMachineController? animalStateMachineController;
    /// <summary>
    /// Set on pickup and cleared by a drop or Initialise, but not by placing on a table, so
    /// CanBePicked stays false there although isPicked is false again.
    /// </summary>
    public bool isBusy;
    bool isMovementAllowed = true;
    /// <summary>
    /// A moment on the Time.TimeSinceStart clock: dropped at 12 s, the animal can be picked from 14
    /// s. Zero allows it at once.
    /// </summary>
    float pickAllowedAfter;
    VisitorBehaviour? owner;

    public Animal? Animal => animal;
    public Animal.Type animalType => animal?.animalType ?? global::Animal.Type.Cat_01;
    public Zone? Zone => zone;
    public AnimalSpawner? AnimalSpawner => animalSpawner;
    public NavMeshAgent? NavMeshAgent => navMeshAgent;
    public bool IsPicked => isPicked;
    public bool IsCured => isCured;
    public bool IsMoving => isMoving;
    public bool IsMovementAllowed => isMovementAllowed;
    public Sickness? ActiveSickness => activeSickness;
    public SicknessBehaviour? ActiveSicknessBehaviour => activeSicknessBehaviour;
    public TableBehaviour? TableBehaviour => tableBehaviour;
    public IAnimalHolder? AnimalHolder => animalHolder;
    public VisitorBehaviour? Owner => owner;
    /// <summary>
    /// Disabled is what a caller reads while there is no machine, before Initialise and after
    /// Disable.
    /// </summary>
    public AnimalStateMachineController.State State => animalStateMachineController?.CurrentState ?? AnimalStateMachineController.State.Disabled;
    public bool CanBePicked => Time.TimeSinceStart >= pickAllowedAfter && !isPicked && !isBusy;

    protected override void Awake() => navMeshAgent = GetComponent<NavMeshAgent>();

    /// <summary>
    /// Clears what an earlier life left behind, so the same object can be used again. The machine
    /// comes last because the Waiting state asks for a walking point and starts the agent, which
    /// need the zone, spawner and speed set above.
    /// </summary>
    public void Initialise(Animal animal, Zone zone, AnimalSpawner? spawner)
    {
        this.animal = animal;
        this.zone = zone;
        animalSpawner = spawner;
        spawnPoint = Transform.Position;
        isPicked = isCured = isBusy = false;
        owner = null;
        tableBehaviour = null;
        animalHolder = null;
        isMovementAllowed = true;
        pickAllowedAfter = 0f;
        ClearSickness();
        if (navMeshAgent != null)
        {
            navMeshAgent.Enabled = true;
            navMeshAgent.Speed = MOVEMENT_SPEED_DEFAULT;
        }
        if (animalAnimator != null) animalAnimator.Enabled = true;
        zone.AddWaitingAnimal(this);
        animalStateMachineController = new AnimalStateMachineController();
        animalStateMachineController.Initialise(this, AnimalStateMachineController.State.Waiting);
    }

    /// <summary>Makes the animal sick: the sickness's look for this kind of animal goes onto it.</summary>
    public void SetSickness(Sickness sickness)
    {
        // The old look is disabled first, so two sicknesses never show at once.
        ClearSickness();
        activeSickness = sickness;
        activeSicknessBehaviour = sickness.GetSicknessBehaviour(animalType);
        // A sickness may have no look for this kind of animal. It still counts as active: its
        // product is asked for and cures it, and only the visual and the extra carrying height are
        // missing.
        if (activeSicknessBehaviour == null) return;
        activeSicknessBehaviour.Transform.SetParent(Transform, false);
        activeSicknessBehaviour.Transform.LocalPosition = Vector3.Zero;
        activeSicknessBehaviour.Activate(this);
    }

    void ClearSickness()
    {
        activeSicknessBehaviour?.DisableSickness();
        activeSicknessBehaviour = null;
        activeSickness = null;
    }

    /// <summary>
    /// Base height plus what the sickness look adds: 0.8 with an extra 0.3 stacks as 1.1. An animal
    /// without data counts as 0.8.
    /// </summary>
    public float GetCarryingHeight() =>
        (animal?.carryingHeight ?? 0.8f) + (activeSickness != null && activeSicknessBehaviour != null ? activeSicknessBehaviour.ExtraCarryingHeight : 0f);

    public void SetMaterial(Color color)
    {
        if (skinnedMeshRenderer != null) skinnedMeshRenderer.Color = color;
    }

    public void RestoreMaterial() => SetMaterial(defaultMaterial);

    /// <summary>
    /// Forbidding stops the current walk at once; allowing does not resume it, and the animal moves
    /// again at the next WalkTo.
    /// </summary>
    public void SetMovementAllowed(bool allowed)
    {
        isMovementAllowed = allowed;
        if (!allowed) StopMovement();
    }

    public void SetState(AnimalStateMachineController.State state) => animalStateMachineController?.SetState(state);

    // ---- walking ----

    public Vector3 RandomWalkingPoint()
    {
        if (animalSpawner != null) return animalSpawner.GetRandomPositionWalkPosition();
        var around = zone != null ? zone.Transform.Position : spawnPoint;
        return around + new Vector3(Rand.Range(-3f, 3f), 0f, Rand.Range(-3f, 3f));
    }

    public void WalkTo(Vector3 point, float speed)
    {
        if (!isMovementAllowed || navMeshAgent == null) return;
        navMeshAgent.Enabled = true;
        navMeshAgent.Speed = speed;
        isMoving = true;
        animalAnimator?.SetBool(RUN_HASH, true);
        NavMeshController.InvokeOrSubscribe(() =>
        {
            // The request may be carried out later than WalkTo, so the state is read again here: a
            // StopMovement in between cancels it, and so does an agent that was switched off or is
            // off the mesh.
            if (isMoving && navMeshAgent.IsActiveAndEnabled && navMeshAgent.IsOnNavMesh) navMeshAgent.SetDestination(point);
        });
    }

    /// <summary>
    /// Also true when the animal is not walking or its agent cannot walk, so a state waiting for
    /// arrival does not hang.
    /// </summary>
    public bool HasArrived()
    {
        if (!isMoving || navMeshAgent == null) return true;
        if (!navMeshAgent.IsActiveAndEnabled || !navMeshAgent.IsOnNavMesh) return true;
        // A path still being computed does not count as arrival. The tolerance is at least 0.3: a
        // stopping distance of 0.1 gives 0.3, one of 0.5 gives 0.5.
        return !navMeshAgent.PathPending && navMeshAgent.RemainingDistance <= Math.Max(0.3f, navMeshAgent.StoppingDistance);
    }

    /// <summary>
    /// Clears isMoving even if the agent is off or not on the mesh; only the path reset needs a
    /// working agent.
    /// </summary>
    public void StopMovement()
    {
        isMoving = false;
        if (navMeshAgent != null && navMeshAgent.IsActiveAndEnabled && navMeshAgent.IsOnNavMesh) navMeshAgent.ResetPath();
        animalAnimator?.SetBool(RUN_HASH, false);
    }

    protected override void Update()
    {
        animalStateMachineController?.ActiveStateBehaviour?.Update();
        if (animalAnimator != null && navMeshAgent != null)
            animalAnimator.SetFloat(MOVEMENT_SPEED_HASH, navMeshAgent.Speed > 0f ? navMeshAgent.Velocity.Length() / navMeshAgent.Speed : 0f);
    }

    protected override void OnTriggerEnter(Collider other) => animalStateMachineController?.ActiveStateBehaviour?.OnTriggerEnter(other);
    protected override void OnTriggerExit(Collider other) => animalStateMachineController?.ActiveStateBehaviour?.OnTriggerExit(other);

    // ---- the chain ----

    /// <summary>A carrier takes the animal into its hands.</summary>
    public void PickAnimal(IAnimalCarrying carrier)
    {
        // Keeps a second carrier from taking an animal that is already in someone's hands.
        if (isPicked) return;
        isPicked = true;
        isBusy = true;
        StopMovement();
        // A running agent would go on steering the transform while the carrier moves it.
        if (navMeshAgent != null) navMeshAgent.Enabled = false;
        zone?.RemoveWaitingAnimal(this);
        // The previous holder is told before the field is overwritten, so it can let go of the
        // animal. The new carrier is recorded only if it is also an IAnimalHolder; otherwise the
        // field becomes null.
        animalHolder?.OnAnimalPicked(this);
        animalHolder = carrier as IAnimalHolder;
        SetState(AnimalStateMachineController.State.Picked);
        carrier.CarryAnimal(this);
    }

    /// <summary>Put down off a table (the carrier dropped everything): back to waiting, not to be picked for a moment.</summary>
    public void OnAnimalDropped()
    {
        isPicked = false;
        isBusy = false;
        Transform.SetParent(null, true);
        var p = Transform.Position;
        // Puts the animal on the ground at height 0, and the next line stands it upright, since it
        // keeps its carried height and tilt when it is detached.
        Transform.Position = new Vector3(p.X, 0f, p.Z);
        Transform.Rotation = Quaternion.Identity;
        // Must be set before the animal can return to Waiting, whose trigger check reads it
        // through CanBePicked; otherwise the player who dropped it could take it straight back.
        pickAllowedAfter = Time.TimeSinceStart + PICK_UP_DELAY_AFTER_DROP;
        zone?.AddWaitingAnimal(this);
        SetState(AnimalStateMachineController.State.ReturnToWaiting);
    }

    /// <summary>
    /// Makes the table the holder and shows the product needed. An animal without a sickness yields
    /// Item.Type.None and gets no indicator.
    /// </summary>
    public void OnAnimalPlacedOnTable(TableBehaviour table)
    {
        tableBehaviour = table;
        animalHolder = table;
        isPicked = false;
        var item = activeSickness?.requiredItem ?? Item.Type.None;
        if (item != Item.Type.None)
            itemIndicatorBehaviour = ItemController.SpawnIndicator(table.Transform.Position + INDICATOR_OFFSET, item, 1, false);
        SetState(AnimalStateMachineController.State.PlacedOnTable);
    }

    /// <summary>The carrier brings the product the sickness asks for.</summary>
    public bool CanBeCured(PlayerBehavior carrier) =>
        !isCured && activeSickness != null && carrier.HasItem(activeSickness.requiredItem);

    /// <summary>
    /// Checks again by itself, so a call without the product, or for an animal already cured, takes
    /// no item and pays nothing.
    /// </summary>
    public void CureAnimal(PlayerBehavior carrier)
    {
        if (!CanBeCured(carrier)) return;
        // Has to come before OnAnimalCured, which clears the sickness that names the product.
        carrier.RemoveItem(activeSickness!.requiredItem);
        AudioController.PlaySound(AudioController.Sounds.animalCureSound);
        OnAnimalCured();
    }

    /// <summary>
    /// Pays at once, then plays the exit: 1 s of waiting, a 0.5 s arc to the floor and a 0.5 s
    /// straight move, so the zone is told of the cure about 2 s later. The animal may be destroyed
    /// in that time, hence the check in each step.
    /// </summary>
    public void OnAnimalCured()
    {
        isCured = true;
        itemIndicatorBehaviour?.Disable();
        itemIndicatorBehaviour = null;
        int reward = animal?.rewardAmount ?? 0;
        ClearSickness();
        zone?.OnMoneyAdded(reward);
        // Copied so that the delayed steps and the zone get the table of this cure even if the
        // field has changed by then.
        var table = tableBehaviour;
        WorldTween.DelayedCall(1f, () =>
        {
            if (!this.IsAlive()) return;
            Transform.SetParent(null, true);
            // The landing spot is 1.2 units in front of the table, or the animal's own position if
            // it has no table.
            var ground = table != null ? table.Transform.Position + table.Transform.Forward * 1.2f : Transform.Position;
            Transform.DOBezierMove(new Vector3(ground.X, 0f, ground.Z), 2f, 0f, 0.5f).OnComplete(() =>
            {
                if (!this.IsAlive()) return;
                Transform.DOMove(Transform.Position + Transform.Forward * 4.4f, 0.5f).OnComplete(() =>
                {
                    if (this.IsAlive()) zone?.OnAnimalCured(this, table);
                });
            });
        });
    }

    /// <summary>A visitor takes the cured animal home: it follows them out.</summary>
    public void FollowOwner(VisitorBehaviour visitor)
    {
        // Has to be set before the state changes, because the Leaving state disables an animal
        // that has no owner.
        owner = visitor;
        ClinicEffects.Play(HEART_TRAIL_PARTICLE, Transform.Position);
        SetState(AnimalStateMachineController.State.Leaving);
    }

    /// <summary>Back to its pool, once its owner has gone.</summary>
    public void Disable()
    {
        StopMovement();
        if (navMeshAgent != null) navMeshAgent.Enabled = false;
        zone?.RemoveWaitingAnimal(this);
        // Without a machine, Update and the trigger handlers reach no state, and State reads
        // Disabled until the next Initialise.
        animalStateMachineController = null;
        GameObject.SetActive(false);
    }
}

/// <summary>An animal's machine: waiting about, carried, back to waiting, picked, on a table, leaving with its owner.</summary>
public class AnimalStateMachineController : StateMachineController<AnimalBehaviour, AnimalStateMachineController.State>
{
    public enum State { Disabled = 0, Carrying = 1, Waiting = 2, ReturnToWaiting = 3, Picked = 4, PlacedOnTable = 5, Leaving = 6 }

    /// <summary>
    /// Disabled has no behaviour registered; it only stands for an animal without a machine.
    /// </summary>
    protected override void RegisterStates()
    {
        RegisterState(new AnimalCarryingStateBehaviour(this), State.Carrying);
        RegisterState(new AnimalWaitingStateBehaviour(this), State.Waiting);
        RegisterState(new AnimalReturnToWaitingStateBehaviour(this), State.ReturnToWaiting);
        RegisterState(new AnimalPickedStateBehaviour(this), State.Picked);
        RegisterState(new AnimalPlacedOnTableStateBehaviour(this), State.PlacedOnTable);
        RegisterState(new AnimalLeavingStateBehaviour(this), State.Leaving);
    }
}

/// <summary>
/// Gives every callback an empty body, so a state overrides only what it reacts to.
/// </summary>
public abstract class AnimalStateBehaviour : StateBehaviour<AnimalStateMachineController>
{
    protected AnimalBehaviour animal => stateMachineController.ParentBehaviour;

    protected AnimalStateBehaviour(AnimalStateMachineController controller) : base(controller) { }

    public override void OnStateRegistered() { }
    public override void OnStateActivated() { }
    public override void OnStateDisabled() { }
    public override void Update() { }

    /// <summary>
    /// The tag is compared first, so the component is looked up only on objects tagged Player;
    /// anything else gives null.
    /// </summary>
    protected static PlayerBehavior? PlayerOf(Collider other) =>
        other.GameObject.CompareTag("Player") ? other.GameObject.GetComponent<PlayerBehavior>() : null;
}

/// <summary>
/// Adds nothing to the empty callbacks, so in this state the animal neither wanders nor answers to
/// contacts.
/// </summary>
public class AnimalCarryingStateBehaviour : AnimalStateBehaviour
{
    public AnimalCarryingStateBehaviour(AnimalStateMachineController c) : base(c) { }
}

/// <summary>Wanders the walking box; the player walking up takes it.</summary>
public class AnimalWaitingStateBehaviour : AnimalStateBehaviour
{
    public float lastPathGeneratedTime = float.MinValue;
    /// <summary>
    /// Seconds that the current goal may last, drawn anew between 5 and 9 for each point.
    /// </summary>
    float nextPointAfter;

    public AnimalWaitingStateBehaviour(AnimalStateMachineController c) : base(c) { }

    public override void OnStateActivated() => NewPoint();

    void NewPoint()
    {
        lastPathGeneratedTime = Time.TimeSinceStart;
        nextPointAfter = Rand.Range(AnimalBehaviour.NEW_POINT_MIN, AnimalBehaviour.NEW_POINT_MAX);
        animal.WalkTo(animal.RandomWalkingPoint(), AnimalBehaviour.MOVEMENT_SPEED_DEFAULT);
    }

    public override void Update()
    {
        // A new goal comes when its time is up, even if the animal got stuck on the way, or when
        // it arrives, but at least 0.5 s after the last one so that near points are not redrawn
        // every frame. With 7 s drawn at t = 10, arriving at 12 gives a new point then; without
        // arrival it comes just after 17.
        if (Time.TimeSinceStart - lastPathGeneratedTime > nextPointAfter || (animal.IsMoving && animal.HasArrived() && Time.TimeSinceStart - lastPathGeneratedTime > 0.5f))
            NewPoint();
    }

    public override void OnTriggerEnter(Collider other)
    {
        var player = PlayerOf(other);
        // Both sides must agree: the animal has to be free and past its drop delay, and the player
        // has to allow a pickup.
        if (player == null || !animal.CanBePicked || !player.IsAnimalPickupAllowed()) return;
        animal.StopMovement();
        var at = player.Transform.Position;
        // Uses the animal's own height for the target, so it turns towards the player without
        // tilting up or down.
        animal.Transform.DOLookAt(new Vector3(at.X, animal.Transform.Position.Y, at.Z), 0.15f);
        animal.PickAnimal(player);
    }
}

/// <summary>Dropped: runs off to a walking point, and is not to be picked for two seconds.</summary>
public class AnimalReturnToWaitingStateBehaviour : AnimalStateBehaviour
{
    float since;

    public AnimalReturnToWaitingStateBehaviour(AnimalStateMachineController c) : base(c) { }

    public override void OnStateActivated()
    {
        since = Time.TimeSinceStart;
        animal.WalkTo(animal.RandomWalkingPoint(), AnimalBehaviour.MOVEMENT_SEEED_RUN);
    }

    public override void Update()
    {
        // Waits at least 0.3 s before testing arrival, then returns to Waiting. If the animal
        // could not walk at all, HasArrived is true and it changes after those 0.3 s. The longer
        // pickup delay still holds in Waiting.
        if (Time.TimeSinceStart - since < 0.3f || !animal.HasArrived()) return;
        animal.SetState(AnimalStateMachineController.State.Waiting);
    }
}

/// <summary>
/// Reacts to nothing: while it is held, the carrier moves the animal, and the next state comes from
/// being dropped or put on a table.
/// </summary>
public class AnimalPickedStateBehaviour : AnimalStateBehaviour
{
    public AnimalPickedStateBehaviour(AnimalStateMachineController c) : base(c) { }
}

/// <summary>On a table, waiting for its cure: the player bringing the product cures it.</summary>
public class AnimalPlacedOnTableStateBehaviour : AnimalStateBehaviour
{
    public AnimalPlacedOnTableStateBehaviour(AnimalStateMachineController c) : base(c) { }

    /// <summary>
    /// Tested at the moment of contact, so the player has to be holding the product when entering
    /// the trigger.
    /// </summary>
    public override void OnTriggerEnter(Collider other)
    {
        var player = PlayerOf(other);
        if (player != null && animal.CanBeCured(player)) animal.CureAnimal(player);
    }
}

/// <summary>Cured: runs after its owner to a walking point and stops there.</summary>
public class AnimalLeavingStateBehaviour : AnimalStateBehaviour
{
    public AnimalLeavingStateBehaviour(AnimalStateMachineController c) : base(c) { }

    public override void Update()
    {
        var owner = animal.Owner;
        // An owner who is missing or has been deactivated ends the animal's life too.
        if (owner == null || !owner.GameObject.ActiveInHierarchy)
        {
            animal.Disable();
            return;
        }
        // The goal is 1.2 units behind the owner and is worked out again on each Update, so the
        // animal trails a moving owner.
        var behind = owner.Transform.Position - owner.Transform.Forward * 1.2f;
        // Within 0.6 units of that point it stands still, which avoids constant small corrections:
        // at 1.0 it runs, at 0.5 it stops.
        if (Vector3.Distance(animal.Transform.Position, behind) > 0.6f) animal.WalkTo(behind, AnimalBehaviour.MOVEMENT_SEEED_RUN);
        else animal.StopMovement();
    }
}

/// <summary>A spot where a waiting animal is set down.</summary>
public class WaitingPointBehaviour : Component
{
    AnimalBehaviour? animalBehaviour;
    /// <summary>
    /// Two separate marks: Place sets the first and MarkAsBusy the second, so a point can be busy
    /// with no animal on it. ResetPoint clears both.
    /// </summary>
    bool isAnimalPlaced, isPointBusy;

    public AnimalBehaviour? AnimalBehaviour => animalBehaviour;
    public bool IsAnimalPlaced => isAnimalPlaced;
    public bool IsPointBusy => isPointBusy;

    /// <summary>
    /// The point counts as taken at once, while the animal is still on its half-second way there.
    /// </summary>
    public void Place(AnimalBehaviour animal)
    {
        animalBehaviour = animal;
        animal.Transform.DORotate(Transform.Rotation, 0.5f);
        animal.Transform.DOBezierMove(Transform.Position, Rand.Range(3, 5), 0f, 0.5f).SetEasing(Ease.Type.SineIn);
        isAnimalPlaced = true;
    }

    public void MarkAsBusy() => isPointBusy = true;

    public void ResetPoint()
    {
        animalBehaviour = null;
        isAnimalPlaced = false;
        isPointBusy = false;
    }

    public void OnAnimalPicked(AnimalBehaviour animal)
    {
        // Only the animal held here frees the point, so a notice about another one leaves it
        // taken.
        if (animalBehaviour == animal) ResetPoint();
    }
}
