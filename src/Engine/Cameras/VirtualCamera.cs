using System.Numerics;

namespace Engine;

/// <summary>
/// A camera placement the main camera can take: follows a target at an offset and looks at a
/// target. The live virtual camera with the highest priority wins (the most recently activated one
/// among equals); a change of winner blends. The virtual camera's own transform is moved to the pose
/// it computes, so it can be inspected or parented like any object.
/// </summary>
public sealed class VirtualCamera : Component
{
    static int activationCounter;
    internal int activation;
    int priority = 10;
    Vector3 dampedPosition;
    Vector3 dampVelocity;
    bool hasDamped;

    /// <summary>Higher wins. Raising a camera's priority counts as activating it (it wins ties).</summary>
    public int Priority
    {
        get => priority;
        set
        {
            if (value > priority) activation = ++activationCounter;
            priority = value;
        }
    }

    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    /// <summary>Camera position relative to <see cref="Follow"/>, in world axes.</summary>
    public Vector3 FollowOffset { get; set; } = new(0, 12, -9);
    /// <summary>Point aimed at, relative to <see cref="LookAt"/>.</summary>
    public Vector3 LookAtOffset { get; set; }
    public float FieldOfView { get; set; } = 50f;
    /// <summary>Seconds the follow lags behind its target (0: locked on).</summary>
    public float FollowDamping { get; set; }
    /// <summary>Blend time when this camera takes over; negative: the brain's default.</summary>
    public float BlendTime { get; set; } = -1f;

    /// <summary>Enabled and active: it can win.</summary>
    public bool IsLive => IsActiveAndEnabled;

    /// <summary>Moves its transform to the pose it computes from its targets (once a frame, by the camera system).</summary>
    internal void UpdatePose(float dt)
    {
        var t = Transform;
        Vector3 pos = t.Position;
        if (Follow != null && !Follow.GameObject.IsDestroyed)
        {
            var want = Follow.Position + FollowOffset;
            if (FollowDamping > 0f && hasDamped && dt > 0f)
                pos = Mathf.SmoothDamp(dampedPosition, want, ref dampVelocity, FollowDamping, dt);
            else { pos = want; dampVelocity = Vector3.Zero; }
            dampedPosition = pos;
            hasDamped = true;
        }
        Quaternion rot = t.Rotation;
        if (LookAt != null && !LookAt.GameObject.IsDestroyed)
        {
            var dir = LookAt.Position + LookAtOffset - pos;
            if (dir.LengthSquared() > 1e-8f)
            {
                var d = Vector3.Normalize(dir);
                // straight down has no yaw of its own; keep the camera's forward on screen as up
                var up = MathF.Abs(d.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
                rot = MathUtil.LookRotation(d, up);
            }
        }
        t.SetPositionAndRotation(pos, rot);
    }

    /// <summary>Jumps straight to the target (no follow lag), e.g. after a teleport.</summary>
    public void SnapToTarget()
    {
        hasDamped = false;
        UpdatePose(0f);
    }

    protected internal override void OnEnable()
    {
        activation = ++activationCounter;
        hasDamped = false;
        CameraSystem.Register(this);
    }

    protected internal override void OnDisable() => CameraSystem.Unregister(this);
}
