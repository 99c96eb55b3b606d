/*
 * Animates an interface label through three stages that its owner starts. Init places and fades it
 * in and resets the clock, UpdateText sets the amount, and Fly sends it away and reports its
 * arrival. Between Init and Fly, Update sets the scale each frame from ScaleAt; isAlive marks that
 * span.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// A "+N" label with an icon that rises into place, pulses while it grows over ten seconds (a little
/// stronger and faster as it goes), then flies to a point and fades.
/// </summary>
public class FlyingTextBehavior : Component
{
    public const float minScale = 1.0f;
    public const float maxScale = 1.5f;
    public const float maxDuration = 10f;
    public const float minValue = 0.1f;
    public const float maxValue = 0.2f;
    public const float minAnimSpeed = 0.6f;
    public const float maxAnimSpeed = 0.75f;
    public const Ease.Type ProgressEasing = Ease.Type.QuadIn;

    public RectTransform? rectTransform;
    public CanvasGroup? canvasGroup;
    public Text? text;
    public Image? image;
    public AnimationCurve scaleAnimationCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    int amount;
    public float startTime;
    public bool isAlive;

    public int Amount => amount;
    public int Order { get; set; }

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>();
        canvasGroup = GetComponent<CanvasGroup>();
    }

    public void Init(Transform parent, string? icon, Vector2 position)
    {
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        Transform.SetParent(parent, false);
        Transform.LocalScale = Vector3.One;
        Transform.LocalRotation = Quaternion.Identity;
        // It starts 50 units below its place and slides up while it fades in.
        if (rectTransform != null) rectTransform.AnchoredPosition = position - new Vector2(0f, 50f);
        if (image != null) image.Sprite = icon;
        canvasGroup?.DOFade(1f, 0.2f);
        rectTransform?.DOAnchoredPosition(position, 0.5f).SetEasing(Ease.Type.QuadOut);
        // This resets the number but not the visible text, which keeps its old value until
        // UpdateText is called.
        amount = 0;
        startTime = Time.TimeSinceStart;
        isAlive = true;
    }

    public void UpdateText(int amount)
    {
        this.amount = amount;
        if (text != null) text.Value = string.Format("+{0}", amount);
    }

    /// <summary>The label's scale at <paramref name="age"/> seconds after it was shown.</summary>
    public float ScaleAt(float age)
    {
        // At 5 s QuadIn turns 0.5 into 0.25, so the base scale is 1.125 and the pulse adds up to
        // 0.125. From 10 s on the base stays at 1.5 and the pulse adds up to 0.2.
        float p = maxDuration == 0f ? 0f : Ease.Interpolate(Math.Clamp(age / maxDuration, 0f, 1f), ProgressEasing);
        p = Math.Clamp(p, 0f, 1f);
        float speed = minAnimSpeed + p * (maxAnimSpeed - minAnimSpeed);
        float phase = age * speed;
        // Dropping the whole part of the phase repeats the 0-1-0 curve without end.
        float c = scaleAnimationCurve.Evaluate(phase - MathF.Floor(phase));
        return minScale + p * (maxScale - minScale) + (minValue + p * (maxValue - minValue)) * c;
    }

    protected override void Update()
    {
        if (!isAlive) return;
        Transform.LocalScale = Vector3.One * ScaleAt(Time.TimeSinceStart - startTime);
    }

    public void Fly(Vector3 finalPosition, SimpleCallback? onComplete)
    {
        // Cleared first, or Update would overwrite the shrinking scale on each frame.
        isAlive = false;
        Transform.DOMove(finalPosition, 0.6f).SetEasing(Ease.Type.QuadOutIn).OnComplete(() => onComplete?.Invoke());
        Transform.DOScale(0.5f, 0.6f).SetEasing(Ease.Type.SineOut);
        // The fade waits 0.4 s and lasts 0.2 s, so it ends with the 0.6 s flight.
        canvasGroup?.DOFade(0f, 0.2f, 0.4f);
    }
}
