using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// A pooled world text that pops up, moves and goes away by itself. Each behaviour runs its own
/// small timeline in <see cref="Update"/> (no tween cases), so showing a text allocates nothing once
/// its pool is warm. Hiding means switching the object off, which returns it to its pool.
/// </summary>
public abstract class FloatingTextBaseBehaviour : Component
{
    public Text? text;
    protected float elapsed;
    protected bool animating;

    /// <summary>Shows <paramref name="value"/> and starts the behaviour's own animation.</summary>
    public abstract void Activate(string value);

    /// <summary>The dispenser's variant: pop up and stay until the owner hides it. Only the plain behaviour offers it.</summary>
    public virtual void ActivateDispenserText(string value) => RefuseDispenserText();

    protected void RefuseDispenserText()
    {
        Log.Error("[Floating Text]: " + GetType().Name + " has no dispenser variant");
        GameObject.SetActive(false);
    }

    protected void SetText(string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>Faces the main camera, so the label reads flat on the screen wherever it is spawned.</summary>
    protected void FaceCamera()
    {
        var camera = Camera.Main;
        if (camera != null && !camera.IsDestroyed) Transform.Rotation = camera.Transform.Rotation;
    }

    protected void Begin()
    {
        elapsed = 0f;
        animating = true;
    }

    protected override void Update()
    {
        if (!animating) return;
        elapsed += Time.DeltaTime;
        Animate(elapsed);
    }

    protected override void OnDisable() => animating = false;

    /// <summary>Advances the animation to <paramref name="t"/> seconds after it started.</summary>
    protected abstract void Animate(float t);

    protected void Hide()
    {
        animating = false;
        GameObject.SetActive(false);
    }

    protected static float Progress(float t, float duration) => duration > 0f ? Math.Clamp(t / duration, 0f, 1f) : 1f;

    protected static float Evaluate(AnimationCurve? curve, float p) => curve == null || curve.Length == 0 ? p : curve.Evaluate(p);
}

/// <summary>Plain label: grows in along a curve while it moves by <see cref="offset"/>, then hides.</summary>
public class FloatingTextBehaviour : FloatingTextBaseBehaviour
{
    public Vector3 offset = new(0f, 1.5f, 0f);
    public float time = 0.8f;
    public Ease.Type easing = Ease.Type.CubicOut;
    public float scaleTime = 0.25f;
    public AnimationCurve? scaleAnimationCurve;
    protected Vector3 defaultScale = Vector3.One;
    protected Vector3 startPosition;
    bool moves;

    protected override void Awake() => defaultScale = Transform.LocalScale;

    public override void Activate(string value) => Show(value, true);

    public override void ActivateDispenserText(string value) => Show(value, false);

    /// <summary>Whether the label reads colour tags.</summary>
    protected virtual bool RichText => false;

    protected void Show(string value, bool move)
    {
        if (text != null) text.RichTextEnabled = RichText;
        SetText(value);
        FaceCamera();
        moves = move;
        startPosition = Transform.Position;
        Transform.LocalScale = Vector3.Zero;
        Begin();
    }

    protected virtual float ScaleFactor(float p) => Evaluate(scaleAnimationCurve, p);

    protected override void Animate(float t)
    {
        Transform.LocalScale = defaultScale * ScaleFactor(Progress(t, scaleTime));
        if (!moves)
        {
            if (t >= scaleTime) animating = false;
            return;
        }
        float p = Progress(t, time);
        Transform.Position = startPosition + offset * Ease.Interpolate(p, easing);
        if (p >= 1f) Hide();
    }
}

/// <summary>The same as the plain label, shown as rich text (colour tags).</summary>
public class FloatingTextCreativeBehaviour : FloatingTextBehaviour
{
    protected override bool RichText => true;

    public override void ActivateDispenserText(string value) => RefuseDispenserText();
}

/// <summary>Rich-text label whose growth follows an easing instead of a curve.</summary>
public class FloatingTextFollowBehaviour : FloatingTextBehaviour
{
    public Ease.Type scaleEasing = Ease.Type.BackOut;

    protected override bool RichText => true;

    public override void ActivateDispenserText(string value) => RefuseDispenserText();

    protected override float ScaleFactor(float p) => Ease.Interpolate(p, scaleEasing);
}

/// <summary>
/// A hit: starts enlarged and tilted 18° to a random side, then after <see cref="delay"/> straightens
/// and shrinks back, and hides <see cref="disableDelay"/> seconds after it straightened.
/// </summary>
public class FloatingTextHitBehaviour : FloatingTextBaseBehaviour
{
    public const float TILT = 18f;
    public const float PITCH = 70f;

    public float delay = 0.15f;
    public float disableDelay = 0.4f;
    public float scale = 1.6f;
    public float time = 0.25f;
    public Ease.Type easing = Ease.Type.BackOut;
    public float scaleTime = 0.25f;
    public Ease.Type scaleEasing = Ease.Type.QuadOut;
    protected Vector3 defaultScale = Vector3.One;
    float startTilt;

    /// <summary>The side the text started tilted to: +18 or -18 degrees.</summary>
    public float StartTilt => startTilt;

    protected override void Awake() => defaultScale = Transform.LocalScale;

    public override void Activate(string value)
    {
        if (text != null) text.RichTextEnabled = true;
        SetText(value);
        Transform.LocalScale = defaultScale * scale;
        startTilt = Rand.Value >= 0.5f ? TILT : -TILT;
        Transform.LocalEulerAngles = new Vector3(PITCH, 0f, startTilt);
        Begin();
    }

    protected override void Animate(float t)
    {
        if (t < delay) return;
        float after = t - delay;
        float r = Ease.Interpolate(Progress(after, time), easing);
        Transform.LocalEulerAngles = new Vector3(PITCH, 0f, startTilt * (1f - r));
        float s = Ease.Interpolate(Progress(after, scaleTime), scaleEasing);
        Transform.LocalScale = defaultScale * (scale + (1f - scale) * s);
        if (after >= time + disableDelay) Hide();
    }
}

/// <summary>
/// An upgrade notice: a container with an icon and a label pops up, fades and rises by its offset;
/// it can follow a target after every frame.
/// </summary>
public class FloatingTextUpgradesBehaviour : FloatingTextBaseBehaviour
{
    public Transform? containerTransform;
    public CanvasGroup? containerCanvasGroup;
    public Image? iconImage;
    public Vector3 offset = new(0f, 40f, 0f);
    public float time = 1f;
    public Ease.Type easing = Ease.Type.CubicOut;
    public float scaleTime = 0.25f;
    public AnimationCurve? scaleAnimationCurve;
    public float fadeTime = 1f;
    public Ease.Type fadeEasing = Ease.Type.QuadIn;

    Transform? targetTransform;
    Vector3 targetOffset;
    bool fixToTarget;

    public override void Activate(string value)
    {
        SetText(value);
        fixToTarget = false;
        if (containerCanvasGroup != null) containerCanvasGroup.Alpha = 1f;
        if (containerTransform != null)
        {
            containerTransform.LocalScale = Vector3.Zero;
            containerTransform.LocalPosition = Vector3.Zero;
        }
        Begin();
    }

    public void FixToTarget(Transform target, Vector3 offset)
    {
        targetTransform = target;
        targetOffset = offset;
        fixToTarget = true;
    }

    public void SetIconAndColor(string? icon, Color color)
    {
        if (iconImage != null)
        {
            iconImage.Sprite = icon;
            iconImage.Color = color;
        }
        if (text != null) text.Color = color;
    }

    protected override void Animate(float t)
    {
        if (containerTransform != null)
        {
            containerTransform.LocalScale = Vector3.One * Evaluate(scaleAnimationCurve, Progress(t, scaleTime));
            containerTransform.LocalPosition = offset * Ease.Interpolate(Progress(t, time), easing);
        }
        if (containerCanvasGroup != null) containerCanvasGroup.Alpha = 1f - Ease.Interpolate(Progress(t, fadeTime), fadeEasing);
        if (t >= time)
        {
            Hide();
            if (Transform.Parent != null) Transform.SetParent(null, true);
        }
    }

    protected override void LateUpdate()
    {
        if (fixToTarget && targetTransform != null && !targetTransform.GameObject.IsDestroyed) Transform.Position = targetTransform!.Position + targetOffset;
    }
}
