/*
 * Turns joystick input into walking each frame and holds what the rest of the game asks about the
 * player: speed, capacity, model, ride and camera target. Initialise must run first: it sets the
 * static playerBehavior, fetches the upgrades, builds the model and only then works out speed and
 * strength. From then on Update reads the stick, Walk moves the body against solids and the
 * walkable floor, and the camera target follows. Upgrade events and the speed rides change
 * maxSpeed, which the next Update picks up. SetGraphics swaps the model and refreshes every
 * reference that points into it.
 */
using System.Numerics;
using Engine;
using Halvorn.LevelSystem;
using Halvorn.Upgrades;

namespace Halvorn;

/// <summary>
/// The one character the player steers: joystick walking relative to the camera, speed and strength
/// from the player upgrades, the speed power-up rides, its model and the camera target.
/// </summary>
public partial class PlayerBehavior : Component, IItemCarrying
{
    public static PlayerBehavior? playerBehavior;
    public static int currentZoneID;
    public static Pool? storageHolderPool;
    /// <summary>
    /// Holds the earliest time the next "MAX" text may appear, one second after the last one.
    /// </summary>
    public static float maxTextLastTime;

    /// <summary>
    /// The strings "Run" and "Movement Multiplier" are also passed to AddStepEvents in
    /// PlayerModels, so a rename has to be made in both places.
    /// </summary>
    public static readonly int RUN_HASH = Animator.StringToHash("Run");
    public static readonly int HOVERBOARD_HASH = Animator.StringToHash("HoverBoard");
    public static readonly int SKATBOARD_HASH = Animator.StringToHash("Skateboard");
    public static readonly int MOVEMENT_MULTIPLIER_HASH = Animator.StringToHash("Movement Multiplier");
    public static readonly Vector3 STORAGE_OFFSET = new(0.029f, 1.098f, -0.23f);

    public const string STORAGE_HOLDER_POOL = "StorageHolder";
    public const float POWERUP_SPEED = 30f;
    public const float DEFAULT_SPEED = 4f;
    public const int DEFAULT_CAPACITY = 3;

    public NavMeshAgent? agent;
    public RigidBodyRoot? rbRoot;
    public ParticleSystem? stepParticleSystem, moneyParticleSystem, moneyPickUpParticleSystem;
    public GameObject? hoverboard, skateboard;
    public Prefab[] playerGraphicsPrefabs = Array.Empty<Prefab>();
    /// <summary>
    /// Multiplied by the frame time to give the share of the turn made per frame: at 60 frames a
    /// second 20 / 60 turns the body a third of the remaining way.
    /// </summary>
    public float rotationSpeed = 20f;
    public int currentCharIndex;
    /// <summary>The body's footprint for sliding along solids.</summary>
    public float bodyRadius = 0.45f, bodyHeight = 1.8f;

    /// <summary>
    /// The template of the current model; SetGraphics compares against it to skip a swap to the
    /// same character.
    /// </summary>
    internal Prefab? playerPrefabGraphics;
    internal PlayerGraphics? playerGraphics;
    internal Animator? playerAnimator;
    internal Animator? speedPowerUpAnimator;
    internal Transform? leftFootTransform, rightFootTransform;
    /// <summary>
    /// A layer index, with -1 meaning the model has no hands layer; SetHandsWeight then does
    /// nothing.
    /// </summary>
    internal int handLayerHash = -1;
    /// <summary>
    /// Changes only once a fade has finished, so during a fade it still holds the old state.
    /// </summary>
    internal bool isHandEnabled;
    internal TweenCase? handTweenCase;
    internal Transform? storageTransform;
    internal FloatingJoystick? joystick;
    internal UIGame? mainUI;
    internal bool isRunning;
    /// <summary>
    /// maxSpeed is the full-stick pace and speed the pace of the last steered frame. Letting go of
    /// the stick does not zero speed, so ask isRunning whether the player is moving.
    /// </summary>
    internal float speed, maxSpeed;
    /// <summary>
    /// isCycle stands for the hoverboard. At most one of the two is true, since SpeedPowerupEnded
    /// clears both before a ride starts.
    /// </summary>
    internal bool isCycle, isSkateboard;
    internal int maxItemsAmount, maxAnimalsAmount;
    internal MovementSpeedUpgrade? movementSpeedUpgrade;
    internal CharacterStrengthUpgrade? characterStrengthUpgrade;
    public Transform? cameraTarget;
    bool subscribed;

    /// <summary>
    /// Statics outlive a single run, so they are put back to their starting values on each runtime
    /// reset.
    /// </summary>
    static PlayerBehavior() => Runtime.Resetting += () =>
    {
        playerBehavior = null; currentZoneID = 0; storageHolderPool = null; maxTextLastTime = 0f;
    };

    /// <summary>
    /// With no living player the getter gives the zero vector and the setter does nothing, so
    /// callers need no check but cannot tell a missing player from one at the origin.
    /// </summary>
    public static Vector3 Position
    {
        get => playerBehavior.IsAlive() ? playerBehavior!.Transform.Position : Vector3.Zero;
        set { if (playerBehavior.IsAlive()) playerBehavior!.Transform.Position = value; }
    }

    public static PlayerBehavior? GetBehavior() => playerBehavior;

    public Transform CameraTarget => cameraTarget ?? Transform;
    public PlayerGraphics? PlayerGraphics => playerGraphics;
    public Animator? SpeedPowerUpAnimator => speedPowerUpAnimator;
    public Transform? StorageTransform => storageTransform;
    public bool IsRunning => isRunning;
    public float Speed => speed;
    public float MaxSpeed => maxSpeed;
    public int MaxItemsAmount => maxItemsAmount;
    public int MaxAnimalsAmount => maxAnimalsAmount;
    public bool IsCycle => isCycle;
    public bool IsSkateboard => isSkateboard;
    public FloatingJoystick? Joystick { get => joystick; set => joystick = value; }

    public void Initialise(int charIndex)
    {
        playerBehavior = this;
        currentCharIndex = charIndex;
        speedPowerUpAnimator = hoverboard?.GetComponent<Animator>();

        // A separate object that copies only the player's position, so the camera target does not
        // turn when the body does.
        var target = new GameObject("[CameraTarget]").Transform;
        target.ResetGlobal();
        cameraTarget = target;
        cameraTarget.Position = Transform.Position;

        movementSpeedUpgrade = UpgradesController.GetUpgrade<MovementSpeedUpgrade>(UpgradeType.PlayerMovementSpeed);
        characterStrengthUpgrade = UpgradesController.GetUpgrade<CharacterStrengthUpgrade>(UpgradeType.PlayerStrength);
        // Initialise may run again on the same player; the flag keeps OnUpgrade from being
        // subscribed twice.
        if (!subscribed)
        {
            UpgradesEventsHandler.OnUpgraded += OnUpgrade;
            subscribed = true;
        }

        ClearCarrying();

        // Prefabs set beforehand, as PlayerModels.Player can do, win over the level's list.
        if (playerGraphicsPrefabs.Length == 0) playerGraphicsPrefabs = LevelController.PlayerGraphicsPrefabs;
        // a save from a build with more characters than this one falls back to the first
        if (currentCharIndex < 0 || currentCharIndex >= playerGraphicsPrefabs.Length) currentCharIndex = 0;

        storageHolderPool = new Pool(new PoolSettings(STORAGE_HOLDER_POOL, StorageHolderTemplate, 3, true, storageTransform));

        mainUI = UIController.TryGetPage<UIGame>();
        joystick = mainUI?.Joystick ?? joystick;

        // Detached so that dust already in the air is not dragged along; StepParticle puts it at
        // the foot before each puff.
        stepParticleSystem?.Transform.SetParent(null, true);

        if (playerGraphicsPrefabs.Length > 0) SetGraphics(playerGraphicsPrefabs[currentCharIndex]);
        RecalculateSpeed();
        RecalculateStrength();

        currentZoneID = 0;
        isCycle = isSkateboard = false;
        rbRoot?.Transform.SetParent(null, true);

        // The agent stays off until a navigation mesh exists; OnNavMeshUpdated switches it on.
        if (agent != null) agent.Enabled = false;
        NavMeshController.InvokeOrSubscribe(OnNavMeshUpdated);
    }

    static readonly Prefab StorageHolderTemplate = new("Storage Holder", () => new GameObject("Storage Holder"));

    protected override void OnDestroy()
    {
        // The upgrade event would otherwise keep this destroyed player referenced and go on
        // calling it.
        if (subscribed) UpgradesEventsHandler.OnUpgraded -= OnUpgrade;
        subscribed = false;
        if (cameraTarget != null && cameraTarget.GameObject.IsAlive() && cameraTarget.GameObject != GameObject) GameObject.Destroy(cameraTarget.GameObject);
        // A newer player may already have taken the static reference, so it is cleared only if it
        // still points here.
        if (playerBehavior == this) playerBehavior = null;
    }

    public void SetCharacter(int index)
    {
        // An index outside the prefab list leaves both the model and currentCharIndex as they are.
        if (index < 0 || index >= playerGraphicsPrefabs.Length) return;
        SetGraphics(playerGraphicsPrefabs[index]);
        currentCharIndex = index;
    }

    public void SetGraphics(Prefab graphics)
    {
        if (graphics == playerPrefabGraphics) return;
        playerPrefabGraphics = graphics;

        if (playerGraphics.IsAlive())
        {
            // The carry point belongs to the model about to be destroyed, so carried things are
            // taken off first and put back at the end, once storageTransform points into the new
            // model.
            DetachCarried();
            GameObject.Destroy(playerGraphics!.GameObject);
        }

        var model = graphics.Instantiate(Vector3.Zero, Quaternion.Identity, Transform);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.SetActive(true);
        playerGraphics = model.GetComponent<PlayerGraphics>() ?? model.AddComponent<PlayerGraphics>();
        playerGraphics.Inititalise(this);

        playerAnimator = playerGraphics.Animator;
        leftFootTransform = FootOf(model.Transform, PlayerModels.LEFT_FOOT);
        rightFootTransform = FootOf(model.Transform, PlayerModels.RIGHT_FOOT);
        handLayerHash = playerAnimator?.GetLayerIndex("Hands") ?? -1;
        // A model without a carry point of its own carries at its root.
        storageTransform = playerGraphics.StorageTransform ?? model.Transform;

        ReattachCarried();
    }

    /// <summary>
    /// Prefers the bone's first child, which in the built models is the toe, then the bone itself,
    /// and gives null when the model has no such bone; StepParticle accepts the null.
    /// </summary>
    static Transform? FootOf(Transform model, string bone)
    {
        var t = model.FindDeep(bone);
        return t == null ? null : t.ChildCount > 0 ? t.GetChild(0) : t;
    }

    public void OnUpgrade(UpgradeType type, BaseUpgrade upgrade)
    {
        // Other upgrade types raise the same event and are ignored here.
        if (type == UpgradeType.PlayerStrength) RecalculateStrength();
        else if (type == UpgradeType.PlayerMovementSpeed) RecalculateSpeed();
    }

    /// <summary>
    /// Also the way back from a ride: SpeedPowerupEnded calls it to replace the power-up speed with
    /// the upgrade's.
    /// </summary>
    public void RecalculateSpeed()
    {
        var stage = movementSpeedUpgrade?.GetCurrentStage();
        // a scene without upgrade data still walks at the first stage's pace
        maxSpeed = stage != null ? stage.playerMovementSpeed : DEFAULT_SPEED;
        if (agent != null)
        {
            agent.Speed = maxSpeed;
            // High enough to make the agent's start practically instant: 4 units per second are
            // reached in 0.004 s.
            agent.Acceleration = 1000f;
        }
    }

    public void RecalculateStrength()
    {
        var stage = characterStrengthUpgrade?.GetCurrentStage();
        if (stage != null)
        {
            maxItemsAmount = stage.itemsCapacity;
            maxAnimalsAmount = stage.animalsCapacity;
        }
        else
        {
            // Without upgrade data the player can hold three items and one animal.
            maxItemsAmount = DEFAULT_CAPACITY;
            maxAnimalsAmount = 1;
        }
    }

    // ---- movement ----

    protected override void Update()
    {
        var stick = joystick;
        var input = stick != null ? stick.FormatInput : Vector3.Zero;
        // The dead zone is tested on the squared length, so 0.1 means a push of about 0.32. An
        // input of (0.3, 0, 0) gives 0.09 and does not steer.
        if (stick != null && IsStickActive(stick.IsJoysticActive, stick.Input))
        {
            if (!isRunning)
            {
                isRunning = true;
                playerAnimator?.SetBool(RUN_HASH, true);
                speed = 0f;
            }

            // Falls back from the controller's camera to the main one, and with neither to the
            // world axes, so steering works without a camera.
            var cam = CameraController.MainCamera ?? Camera.Main;
            var camTransform = cam?.Transform;
            var direction = SteeringDirection(camTransform?.Forward ?? Vector3.UnitZ, camTransform?.Right ?? Vector3.UnitX, input);
            // The direction has length one, so the strength of the push counts only here. Half a
            // push at a maxSpeed of 4 walks at 2 units per second, and the animation multiplier
            // becomes 0.5.
            speed = new Vector3(input.X, input.Y, input.Z).Length() * maxSpeed;
            Walk(direction * Time.DeltaTime * speed);

            playerAnimator?.SetFloat(MOVEMENT_MULTIPLIER_HASH, maxSpeed > 0f ? speed / maxSpeed : 0f);
            if ((isSkateboard || isCycle) && speedPowerUpAnimator != null)
                speedPowerUpAnimator.SetFloat(MOVEMENT_MULTIPLIER_HASH, maxSpeed > 0f ? speed / maxSpeed : 0f);

            // A zero direction has no facing to turn to, so the body keeps its rotation.
            if (direction != Vector3.Zero)
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(direction, Vector3.UnitY), Mathf.Clamp01(rotationSpeed * Time.DeltaTime));
        }
        else if (isRunning)
        {
            isRunning = false;
            playerAnimator?.SetBool(RUN_HASH, false);
        }

        if (playerAnimator != null)
        {
            // Written every frame, standing still included, so an animator that arrived with a new
            // model takes on the ride pose at the next Update.
            playerAnimator.SetBool(HOVERBOARD_HASH, isCycle);
            playerAnimator.SetBool(SKATBOARD_HASH, isSkateboard);
        }
        // Copied after the walk, so the target has this frame's position and not the last one's.
        if (cameraTarget != null) cameraTarget.Position = Transform.Position;
    }

    /// <summary>Whether the stick steers: held and pushed past the dead zone.</summary>
    public static bool IsStickActive(bool joystickActive, Vector3 input) => joystickActive && input.LengthSquared() > 0.1f;

    /// <summary>The walk direction for a stick input (x right, z up the screen) seen from a camera.</summary>
    public static Vector3 SteeringDirection(Vector3 cameraForward, Vector3 cameraRight, Vector3 formatInput)
    {
        // Dropping the height takes out the camera's tilt: a forward of (0, -0.7, 0.7) becomes (0,
        // 0, 1). With a right of (1, 0, 0), a stick at x 1 and z 1 then walks along (0.71, 0,
        // 0.71).
        var forward = Flatten(cameraForward);
        var right = Flatten(cameraRight);
        return Normalized(forward * formatInput.Z + right * formatInput.X);
    }

    static Vector3 Flatten(Vector3 v) => Normalized(new Vector3(v.X, 0f, v.Z));

    static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        // Dividing by a length near zero would give huge or NaN parts that end up in the position,
        // so such vectors become exactly zero.
        return len < 0.00001f ? Vector3.Zero : v / len;
    }

    /// <summary>
    /// Moves the body by a step, sliding along walls and stations and never leaving the walkable floor.
    /// </summary>
    public void Walk(Vector3 delta)
    {
        var from = Transform.Position;
        // Solids are settled first and the result is then held to the floor, so both limits apply
        // to the same step.
        var to = Physics.MoveCharacter(from, delta, bodyRadius, bodyHeight, GameObject);
        // with no bake yet there is no floor to keep to, so the solids alone decide
        if (NavMesh.IsWalkable(from)) to = NavMesh.MoveAlong(from, to);
        else if (NavMesh.SamplePosition(to, out var hit, 2f)) to = hit.Position;   // placed off the floor: step back onto it
        // Walking never changes the height, whatever the solids or the floor sample returned.
        to.Y = from.Y;
        Transform.Position = to;
    }

    // ---- power-ups ----

    public void SpeedRewardedAdSuccess(int index)
    {
        // Clearing the former ride first keeps two boards from showing together. Index 1 then
        // gives the skateboard and 0 the hoverboard; another index leaves the player on foot at
        // normal speed.
        SpeedPowerupEnded();
        if (agent != null) agent.Speed = maxSpeed;
        if (index == 1)
        {
            isSkateboard = true;
            maxSpeed = POWERUP_SPEED;
            skateboard?.SetActive(true);
        }
        else if (index == 0)
        {
            isSkateboard = false;
            skateboard?.SetActive(false);
            isCycle = true;
            hoverboard?.SetActive(true);
            maxSpeed = POWERUP_SPEED;
        }
    }

    public void SpeedPowerupEnded()
    {
        hoverboard?.SetActive(false);
        skateboard?.SetActive(false);
        isCycle = isSkateboard = false;
        RecalculateSpeed();
    }

    // ---- hands layer ----

    public void EnableHands(float duration)
    {
        if (isHandEnabled) return;
        // A fade still running is stopped before the new one starts, so two tweens never write the
        // layer weight at once.
        handTweenCase.KillActive();
        if (duration > 0f)
        {
            handTweenCase = Tween.DoFloat(0f, 1f, duration, SetHandsWeight).OnComplete(() => isHandEnabled = true);
        }
        else
        {
            SetHandsWeight(1f);
            isHandEnabled = true;
        }
    }

    public void DisableHands(float duration)
    {
        if (!isHandEnabled) return;
        handTweenCase.KillActive();
        // A duration of zero or less skips the tween and drops the weight and the flag at once.
        if (duration > 0f)
        {
            handTweenCase = Tween.DoFloat(1f, 0f, duration, SetHandsWeight).OnComplete(() => isHandEnabled = false);
        }
        else
        {
            SetHandsWeight(0f);
            isHandEnabled = false;
        }
    }

    void SetHandsWeight(float weight)
    {
        if (playerAnimator != null && handLayerHash >= 0) playerAnimator.SetLayerWeight(handLayerHash, weight);
    }

    public bool IsHandEnabled => isHandEnabled;

    // ---- effects ----

    public void LeftFootParticle() => StepParticle(leftFootTransform);
    public void RightFootParticle() => StepParticle(rightFootTransform);

    void StepParticle(Transform? foot)
    {
        if (!isRunning || foot == null || stepParticleSystem == null) return;
        // The puff starts 0.4 units behind the foot, measured along the way the body faces.
        stepParticleSystem.Transform.Position = foot.Position - Transform.Forward * 0.4f;
        stepParticleSystem.Play();
    }

    /// <summary>How many pick-up bursts started; money stacks restart it per bill.</summary>
    public int moneyParticleRestarts;

    public void PlayMoneyPickUpParticle()
    {
        // Counted before the check, so the number rises even when the player has no particle
        // system.
        moneyParticleRestarts++;
        if (moneyPickUpParticleSystem == null) return;
        moneyPickUpParticleSystem.Stop();
        moneyPickUpParticleSystem.Play();
    }

    public static void SpawnMaxText()
    {
        // Shared by every caller: however many full stacks ask, one text a second appears.
        if (Time.TimeSinceStart < maxTextLastTime) return;
        maxTextLastTime = Time.TimeSinceStart + 1f;
        FloatingTextController.SpawnFloatingText(FloatingTextStyle.Max, "MAX", Position + FloatingTextController.MAX_OFFSET);
    }

    // ---- rarely used helpers ----

    public void SetGraphicsState(bool state) => playerGraphics?.GameObject.SetActive(state);

    public void OnNavMeshUpdated()
    {
        if (agent != null) agent.Enabled = true;
    }

    public void LevelStart(Vector3 position)
    {
        // Set directly as well as through the agent, so the player is placed even when there is no
        // agent.
        Transform.Position = position;
        agent?.Warp(position);
    }

    public void Warp(Transform destination)
    {
        agent?.Warp(destination.Position);
        Transform.Rotation = destination.Rotation;
    }

    internal Component? activeBuilding;

    public void SetActiveBuilding(Component building) => activeBuilding = building;

    public void ResetBuildingLink(Component building)
    {
        // Only the building that holds the link may clear it, so leaving an old building late does
        // not drop the link to a new one.
        if (activeBuilding == building) activeBuilding = null;
    }
}
