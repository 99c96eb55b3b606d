using System.Numerics;

namespace Engine;

/// <summary>
/// Put on the main camera's object to set how it follows the virtual cameras. Disabled, the main
/// camera stays where it is; enabled again, it cuts straight to the winning virtual camera instead
/// of blending from wherever it was. Without a brain the main camera follows with the defaults.
/// </summary>
public sealed class CameraBrain : Component
{
    /// <summary>Seconds of a blend between two virtual cameras (0: cut).</summary>
    public float DefaultBlend { get; set; } = CameraSystem.DefaultBlendTime;

    public VirtualCamera? ActiveCamera => CameraSystem.ActiveCamera;
    public bool IsBlending => CameraSystem.IsBlending;

    protected internal override void OnEnable() => CameraSystem.RequestCut();
}

/// <summary>
/// After every LateUpdate: moves each live virtual camera to its pose, picks the winner and drives
/// <see cref="Camera.Main"/> (position, rotation, field of view) to it, blending with an ease in-out
/// when the winner changes. A change during a blend starts the new blend from where the camera is.
/// Blends run in real time so a paused game still settles its view.
/// </summary>
public sealed class CameraSystem : IRuntimeSystem
{
    public const float DefaultBlendTime = 0.8f;

    static readonly CameraSystem instance = new();
    static bool added;
    readonly List<VirtualCamera> cameras = new();
    VirtualCamera? active;
    Camera? driven;
    bool cut = true;
    bool blending;
    float blendTime, blendDuration;
    Vector3 fromPos;
    Quaternion fromRot;
    float fromFov;

    public int Order => 500;

    public static VirtualCamera? ActiveCamera => instance.active;
    public static bool IsBlending => instance.blending;
    /// <summary>0..1 of the running blend (1 when none runs).</summary>
    public static float BlendProgress => instance.blending && instance.blendDuration > 0f ? Mathf.Clamp01(instance.blendTime / instance.blendDuration) : 1f;
    public static IReadOnlyList<VirtualCamera> Cameras => instance.cameras;

    internal static void Register(VirtualCamera c)
    {
        if (!added) { added = true; Runtime.AddSystem(instance); }
        if (!instance.cameras.Contains(c)) instance.cameras.Add(c);
    }

    internal static void Unregister(VirtualCamera c) => instance.cameras.Remove(c);

    /// <summary>The next frame jumps to the winner without a blend.</summary>
    public static void RequestCut() => instance.cut = true;

    /// <summary>The live camera that would win now.</summary>
    public static VirtualCamera? FindBest()
    {
        VirtualCamera? best = null;
        var list = instance.cameras;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.activation > best.activation)) best = c;
        }
        return best;
    }

    public void FixedStep() { }
    public void Update() { }

    public void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        var list = cameras;
        for (int i = 0; i < list.Count; i++) list[i].UpdatePose(Time.DeltaTime);

        var cam = Camera.Main;
        if (cam == null || cam.IsDestroyed) { active = null; cut = true; return; }
        if (cam != driven) { driven = cam; cut = true; }
        var brain = cam.GetComponent<CameraBrain>();
        if (brain != null && !brain.IsActiveAndEnabled) { cut = true; blending = false; return; }

        var best = FindBest();
        if (best == null) { active = null; blending = false; return; }
        var t = cam.Transform;
        if (best != active)
        {
            float dur = best.BlendTime >= 0f ? best.BlendTime : brain?.DefaultBlend ?? DefaultBlendTime;
            if (active == null || cut || dur <= 0f) blending = false;
            else
            {
                blending = true;
                blendTime = 0f;
                blendDuration = dur;
                fromPos = t.Position;
                fromRot = t.Rotation;
                fromFov = cam.FieldOfView;
            }
            active = best;
        }
        cut = false;

        var bt = best.Transform;
        Vector3 pos = bt.Position;
        Quaternion rot = bt.Rotation;
        float fov = best.FieldOfView;
        if (blending)
        {
            blendTime += dt;
            float u = Mathf.Clamp01(blendTime / blendDuration);
            if (u >= 1f) blending = false;
            else
            {
                u = u * u * (3f - 2f * u);
                pos = Vector3.Lerp(fromPos, pos, u);
                rot = Quaternion.Slerp(fromRot, rot, u);
                fov = fromFov + (fov - fromFov) * u;
            }
        }
        t.SetPositionAndRotation(pos, rot);
        cam.FieldOfView = fov;
    }

    public void Reset()
    {
        cameras.Clear();
        active = null;
        driven = null;
        cut = true;
        blending = false;
        added = false;
    }
}
