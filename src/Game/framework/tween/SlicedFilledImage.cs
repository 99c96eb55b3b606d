using Engine;

namespace Halvorn;

/// <summary>
/// A nine-sliced picture filled part of the way in one direction (progress bars whose rounded ends
/// must not stretch). Holds the fill state the drawing layer reads; the fill shortcut drives it.
/// </summary>
public sealed class SlicedFilledImage : Graphic
{
    public enum FillDirection
    {
        Right = 0,
        Left = 1,
        Up = 2,
        Down = 3,
    }

    string? m_Sprite;
    FillDirection m_FillDirection = FillDirection.Right;
    float m_FillAmount = 1f;
    bool m_FillCenter = true;
    bool m_PreserveBorder;
    float m_PixelsPerUnitMultiplier = 1f;

    public string? Sprite { get => m_Sprite; set => m_Sprite = value; }
    public FillDirection Direction { get => m_FillDirection; set => m_FillDirection = value; }

    /// <summary>0..1; values outside are clamped and NaN counts as empty.</summary>
    public float FillAmount
    {
        get => m_FillAmount;
        set => m_FillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool FillCenter { get => m_FillCenter; set => m_FillCenter = value; }
    public bool PreserveBorder { get => m_PreserveBorder; set => m_PreserveBorder = value; }

    public float PixelsPerUnitMultiplier
    {
        get => m_PixelsPerUnitMultiplier;
        set => m_PixelsPerUnitMultiplier = MathF.Max(0.01f, float.IsFinite(value) ? value : 1f);
    }
}

public static class SlicedFilledImageExtensions
{
    public sealed class TweenCaseSlicedImageFill : TweenCaseComponent<SlicedFilledImage, float>
    {
        public TweenCaseSlicedImageFill(SlicedFilledImage tweenObject, float resultValue) : base(tweenObject, resultValue)
        {
            startValue = tweenObject.FillAmount;
        }

        public override void Invoke(float deltaTime) =>
            tweenObject.FillAmount = startValue + (resultValue - startValue) * easeFunction.Interpolate(state);

        public override void DefaultComplete() => tweenObject.FillAmount = resultValue;
    }

    public static TweenCase DOFillAmount(this SlicedFilledImage tweenObject, float resultValue, float time, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update) =>
        TweenExtensions.Run(new TweenCaseSlicedImageFill(tweenObject, resultValue), time, delay, unscaledTime, tweenType);
}
