using System.Numerics;

namespace Engine;

/// <summary>
/// Steps every live <see cref="Animator"/> once a frame, after Update: raises its timed events and
/// applies the simple procedural pose the shapes show in place of clips:
///   - while "Run" is on, the pose target (child "Model", else the first child, or
///     <see cref="Animator.PoseTarget"/>) bobs up and down and arms named "ArmL"/"ArmR" swing;
///   - the weight of layer "Hands" raises both arms forward into the carry pose ("OneHand" only "ArmR").
/// Arms should have their origin at the shoulder. The pose is written on top of whatever game code
/// put there: an offset applied last frame is taken off first, unless game code has since written the
/// value itself, in which case that write becomes the new rest pose.
/// </summary>
public sealed class AnimatorSystem : IRuntimeSystem
{
    static readonly AnimatorSystem instance = new();
    static bool added;
    readonly List<Animator> animators = new();
    Animator[] frameList = new Animator[64];

    public static readonly int RunHash = Animator.StringToHash("Run");
    public const string HandsLayer = "Hands";
    public const string OneHandLayer = "OneHand";

    /// <summary>Forward lift of the arms at full "Hands" weight, degrees.</summary>
    public static float CarryAngle { get; set; } = 75f;
    /// <summary>Arm swing each way while running, degrees.</summary>
    public static float SwingAngle { get; set; } = 28f;

    public int Order => 300;
    public static int Count => instance.animators.Count;

    internal static void Register(Animator a)
    {
        if (!added) { added = true; Runtime.AddSystem(instance); }
        if (!instance.animators.Contains(a)) instance.animators.Add(a);
    }

    internal static void Unregister(Animator a)
    {
        instance.animators.Remove(a);
        // the shapes go back to rest when the animator stops driving them
        if (a.pose != null && !a.IsDestroyed) a.pose.Restore();
    }

    public void FixedStep() { }

    public void Update()
    {
        float dt = Time.DeltaTime;
        // events run game code that may switch animators on or off: walk a copy of the list
        int n = animators.Count;
        if (frameList.Length < n) frameList = new Animator[Math.Max(n, frameList.Length * 2)];
        animators.CopyTo(frameList);
        for (int i = 0; i < n; i++)
        {
            var a = frameList[i];
            frameList[i] = null!;
            if (!a.IsActiveAndEnabled) continue;
            a.StepEvents(dt);
            if (a.ProceduralPose && a.IsActiveAndEnabled) Pose(a, dt);
        }
    }

    public void LateUpdate() { }

    public void Reset()
    {
        animators.Clear();
        added = false;
    }

    static void Pose(Animator a, float dt)
    {
        var p = a.pose ??= new AnimatorPoseState();
        p.Resolve(a);
        bool run = a.GetBool(RunHash);
        float speed = MathF.Max(0f, a.Speed);
        p.RunBlend = Mathf.MoveTowards(p.RunBlend, run ? 1f : 0f, dt * 6f);
        if (run) p.Phase += dt * speed * a.BobRate * MathF.Tau;
        if (p.Phase > 1000f) p.Phase -= MathF.Tau * 100f;

        float s = MathF.Sin(p.Phase);
        if (p.Body != null)
            p.BodyOffset = ApplyPosition(p.Body, ref p.BodyWritten, p.BodyOffset, new Vector3(0f, MathF.Abs(s) * a.BobHeight * p.RunBlend, 0f));

        int hands = p.HandsLayer(a, HandsLayer, ref p.HandsIndex);
        int one = p.HandsLayer(a, OneHandLayer, ref p.OneHandIndex);
        float handsW = a.GetLayerWeight(hands);
        float rightW = MathF.Max(handsW, a.GetLayerWeight(one));
        float swing = s * SwingAngle * p.RunBlend;
        if (p.ArmL != null)
            p.ArmLOffset = ApplyRotation(p.ArmL, ref p.ArmLWritten, p.ArmLOffset, ArmPose(handsW, swing));
        if (p.ArmR != null)
            p.ArmROffset = ApplyRotation(p.ArmR, ref p.ArmRWritten, p.ArmROffset, ArmPose(rightW, -swing));
    }

    static Quaternion ArmPose(float carry, float swing)
    {
        // carrying holds the arms still; otherwise they swing with the stride
        float angle = -CarryAngle * carry + swing * (1f - carry);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathUtil.Deg2Rad);
    }

    static Vector3 ApplyPosition(Transform t, ref Vector3 written, Vector3 lastOffset, Vector3 offset)
    {
        var cur = t.LocalPosition;
        var rest = cur == written ? cur - lastOffset : cur;
        var next = rest + offset;
        if (next != cur) t.LocalPosition = next;
        // what the transform actually holds, so next frame's comparison is exact
        written = t.LocalPosition;
        return offset;
    }

    static Quaternion ApplyRotation(Transform t, ref Quaternion written, Quaternion lastOffset, Quaternion offset)
    {
        var cur = t.LocalRotation;
        var rest = cur == written ? cur * Quaternion.Inverse(lastOffset) : cur;
        var next = Quaternion.Normalize(rest * offset);
        if (next != cur) t.LocalRotation = next;
        // the transform normalises again; compare with what it holds or the pose would pile up
        written = t.LocalRotation;
        return offset;
    }
}

/// <summary>What an animator's procedural pose moved last frame, so it can be taken off again.</summary>
internal sealed class AnimatorPoseState
{
    public Transform? Body, ArmL, ArmR;
    public Vector3 BodyOffset, BodyWritten;
    public Quaternion ArmLOffset = Quaternion.Identity, ArmROffset = Quaternion.Identity;
    public Quaternion ArmLWritten, ArmRWritten;
    public float Phase, RunBlend;
    public int HandsIndex = -2, OneHandIndex = -2;
    int childCount = -1;
    Transform? explicitTarget;
    int layerCount = -1;

    public void Resolve(Animator a)
    {
        var t = a.Transform;
        bool stale = childCount != t.ChildCount || explicitTarget != a.PoseTarget
            || (Body != null && Body.GameObject.IsDestroyed) || (ArmL != null && ArmL.GameObject.IsDestroyed) || (ArmR != null && ArmR.GameObject.IsDestroyed);
        if (!stale) return;
        Restore();
        childCount = t.ChildCount;
        explicitTarget = a.PoseTarget;
        Body = explicitTarget ?? t.Find("Model") ?? (t.ChildCount > 0 ? t.GetChild(0) : null);
        ArmL = t.FindDeep("ArmL");
        ArmR = t.FindDeep("ArmR");
        if (Body != null) BodyWritten = Body.LocalPosition;
        if (ArmL != null) ArmLWritten = ArmL.LocalRotation;
        if (ArmR != null) ArmRWritten = ArmR.LocalRotation;
        BodyOffset = Vector3.Zero;
        ArmLOffset = ArmROffset = Quaternion.Identity;
    }

    public int HandsLayer(Animator a, string name, ref int index)
    {
        if (layerCount != a.LayerCount) { layerCount = a.LayerCount; HandsIndex = OneHandIndex = -2; }
        if (index == -2) index = a.GetLayerIndex(name);
        return index;
    }

    /// <summary>Takes this frame's offsets off again (the animator stopped, or the model changed).</summary>
    public void Restore()
    {
        if (Body != null && !Body.GameObject.IsDestroyed && Body.LocalPosition == BodyWritten) Body.LocalPosition -= BodyOffset;
        if (ArmL != null && !ArmL.GameObject.IsDestroyed && ArmL.LocalRotation == ArmLWritten) ArmL.LocalRotation = Quaternion.Normalize(ArmLWritten * Quaternion.Inverse(ArmLOffset));
        if (ArmR != null && !ArmR.GameObject.IsDestroyed && ArmR.LocalRotation == ArmRWritten) ArmR.LocalRotation = Quaternion.Normalize(ArmRWritten * Quaternion.Inverse(ArmROffset));
        BodyOffset = Vector3.Zero;
        ArmLOffset = ArmROffset = Quaternion.Identity;
        if (Body != null) BodyWritten = Body.LocalPosition;
        if (ArmL != null) ArmLWritten = ArmL.LocalRotation;
        if (ArmR != null) ArmRWritten = ArmR.LocalRotation;
    }
}
