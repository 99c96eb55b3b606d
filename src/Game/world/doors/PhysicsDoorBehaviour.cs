using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The swinging door between two zones, on the object under the zone it leads into. While that zone
/// is closed the doorway is solid and the leaves hang still; once it opens the doorway lets people
/// through and the leaves swing away from whoever walks into them, then fall back shut.
/// </summary>
public class PhysicsDoorBehaviour : Component
{
    /// <summary>How far a pushed leaf swings (degrees), and how quickly it follows and settles.</summary>
    public const float SWING_STIFFNESS = 40f, SWING_DAMPING = 9f;
    /// <summary>A push lasts this long after the last contact, so a leaf does not flutter between steps.</summary>
    const float PUSH_MEMORY = 0.15f;

    // ---- scene data ----
    public Collider? leftDoorCollider;
    public Rigidbody? leftDoorRigidbody;
    public Collider? rightDoorCollider;
    public Rigidbody? rightDoorRigidbody;
    public AudioSource? leftRoomMusic, rightRoomMusic;
    /// <summary>The widest a leaf swings either way, degrees.</summary>
    public float maxSwingAngle = 80f;

    // ---- runtime ----
    Zone? zone;
    bool isActive;
    public AudioCase? previousAudioCase, nextAudioCase;
    bool goingRight;
    PlayerBehavior? player;
    readonly Leaf left = new(), right = new();
    Collider? doorCollider;

    public bool IsActive => isActive;
    public Zone? Zone => zone;
    public bool GoingRight => goingRight;
    /// <summary>The current swing of each leaf, degrees (0 shut).</summary>
    public float LeftAngle => left.angle;
    public float RightAngle => right.angle;

    sealed class Leaf
    {
        public float angle, velocity, target, lastPush = -1f;
    }

    protected override void Awake()
    {
        zone = Transform.Parent?.GameObject.GetComponent<Zone>();
        doorCollider = GetComponent<Collider>();
        ApplyState(false);
    }

    protected override void Start()
    {
        if (zone != null && zone.ID == 1 && leftRoomMusic != null) leftRoomMusic.DOVolume(1f, 2f);
        player = PlayerBehavior.playerBehavior;
    }

    public void SetState(bool state)
    {
        ApplyState(state);
        if (!state) return;
        if (leftRoomMusic != null) AudioController.AddMusic(leftRoomMusic);
        if (rightRoomMusic != null) AudioController.AddMusic(rightRoomMusic);
    }

    void ApplyState(bool state)
    {
        isActive = state;
        if (leftDoorCollider != null) leftDoorCollider.Enabled = state;
        if (leftDoorRigidbody != null) leftDoorRigidbody.IsKinematic = !state;
        if (rightDoorCollider != null) rightDoorCollider.Enabled = state;
        if (rightDoorRigidbody != null) rightDoorRigidbody.IsKinematic = !state;
        if (doorCollider != null) doorCollider.IsTrigger = state;
    }

    bool IsOwnLeaf(Collider other) => other == leftDoorCollider || other == rightDoorCollider;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsOwnLeaf(other)) return;
        goingRight = other.Transform.Position.X < Transform.Position.X;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!isActive || IsOwnLeaf(other)) return;
        // whoever stands in the doorway pushes the leaf in front of them away from their side
        var local = Transform.InverseTransformPoint(other.Transform.Position);
        float away = local.Z < 0f ? 1f : -1f;
        Push(left, leftDoorRigidbody, local, away, 1f);
        Push(right, rightDoorRigidbody, local, away, -1f);
    }

    void Push(Leaf leaf, Rigidbody? body, Vector3 local, float away, float tipSide)
    {
        if (body == null) return;
        var hinge = body.Transform.LocalPosition;
        // the leaf reaches from its hinge towards the middle of the doorway
        float reach = MathF.Abs(hinge.X) + 0.5f;
        float along = (local.X - hinge.X) * tipSide;
        if (along < -0.5f || along > reach) return;
        // a leaf tipped along +x swings its tip to +z by turning negatively about up
        leaf.target = -away * tipSide * maxSwingAngle;
        leaf.lastPush = Time.TimeSinceStart;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsOwnLeaf(other)) return;
        int id = PlayerBehavior.currentZoneID;
        PlayerBehavior.currentZoneID = id < 2 ? 1 : id > 3 ? 3 : id;
        UIController.GamePage?.UpdateCollectedZoneMoney();
    }

    protected override void FixedUpdate()
    {
        if (!isActive) return;
        Swing(left, leftDoorRigidbody, Time.FixedDeltaTime);
        Swing(right, rightDoorRigidbody, Time.FixedDeltaTime);
    }

    void Swing(Leaf leaf, Rigidbody? body, float dt)
    {
        if (body == null) return;
        float target = Time.TimeSinceStart - leaf.lastPush <= PUSH_MEMORY ? leaf.target : 0f;
        leaf.velocity += ((target - leaf.angle) * SWING_STIFFNESS - leaf.velocity * SWING_DAMPING) * dt;
        leaf.angle = Math.Clamp(leaf.angle + leaf.velocity * dt, -maxSwingAngle, maxSwingAngle);
        if (MathF.Abs(leaf.angle) < 0.01f && MathF.Abs(leaf.velocity) < 0.01f && target == 0f) leaf.angle = leaf.velocity = 0f;
        body.Transform.LocalRotation = MathUtil.AngleAxis(leaf.angle, Vector3.UnitY);
    }

    /// <summary>Fades the next room's music in; the handle is left for a scene to set.</summary>
    public void ChangeMusic(bool goingRight)
    {
        this.goingRight = goingRight;
        if (nextAudioCase == null) return;
        nextAudioCase.source.DOVolume(1f, 2f);
        previousAudioCase = nextAudioCase;
    }

    internal PlayerBehavior? Player => player;
}
