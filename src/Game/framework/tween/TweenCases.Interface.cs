/*
 * Animates a single property of a UI element, sound source, camera or shape. The property cases
 * read the present value into startValue when constructed, and Invoke then rewrites the property
 * from startValue, resultValue and easeFunction applied to state. DefaultComplete writes the end
 * value exactly, so the finish does not depend on the last eased step. Validate reports whether
 * the target can still be written and belongs before Invoke, which touches the target unguarded.
 * The particle wait stands apart: it writes no property and calls Complete itself.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>A case on a component target: valid while the component and its object exist.</summary>
public abstract class TweenCaseComponent<TBaseObject, TValue> : TweenCaseFunction<TBaseObject, TValue> where TBaseObject : Component
{
    /// <summary>
    /// A null tweenObject throws here, at construction, and not later in Invoke.
    /// </summary>
    protected TweenCaseComponent(TBaseObject tweenObject, TValue resultValue) : base(tweenObject, resultValue)
    {
        parentObject = tweenObject.GameObject;
    }

    /// <summary>
    /// The component is tested apart from its object because it can be destroyed while the object
    /// lives on. The null test comes first, so the two tests on the object itself cannot run on
    /// null.
    /// </summary>
    public override bool Validate() => parentObject != null && !parentObject.IsDestroyed && !tweenObject.IsDestroyed;
}

public sealed class TweenCaseRectTransformAnchoredPosition : TweenCaseComponent<RectTransform, Vector2>
{
    public TweenCaseRectTransformAnchoredPosition(RectTransform tweenObject, Vector2 resultValue) : base(tweenObject, resultValue)
    {
        // The start is fixed at construction. If other code moves the rectangle before the first
        // Invoke, that move is overwritten.
        startValue = tweenObject.AnchoredPosition;
    }

    /// <summary>
    /// Each step is worked out from the fixed start and never added to the previous one, so uneven
    /// frames cause no drift. From (0, 0) to (100, 50), an eased progress of 0.5 gives (50, 25). An
    /// ease that returns 1.1 overshoots to (110, 55), since nothing clamps it.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        tweenObject.AnchoredPosition = startValue + (resultValue - startValue) * easeFunction.Interpolate(state);

    public override void DefaultComplete() => tweenObject.AnchoredPosition = resultValue;
}

public sealed class TweenCaseRectTransformAnchoredPosition3D : TweenCaseComponent<RectTransform, Vector3>
{
    public TweenCaseRectTransformAnchoredPosition3D(RectTransform tweenObject, Vector3 resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.AnchoredPosition3D;
    }

    public override void Invoke(float deltaTime) =>
        tweenObject.AnchoredPosition3D = startValue + (resultValue - startValue) * easeFunction.Interpolate(state);

    public override void DefaultComplete() => tweenObject.AnchoredPosition3D = resultValue;
}

/// <summary>Drives the rectangle's size (its size delta).</summary>
public sealed class TweenCaseRectTransformSizeScale : TweenCaseComponent<RectTransform, Vector2>
{
    public TweenCaseRectTransformSizeScale(RectTransform tweenObject, Vector2 resultValue) : base(tweenObject, resultValue)
    {
        // SizeDelta is captured and written as it is. The case never reads the rectangle's final
        // size, so start and result must both be expressed as size deltas.
        startValue = tweenObject.SizeDelta;
    }

    public override void Invoke(float deltaTime) =>
        tweenObject.SizeDelta = startValue + (resultValue - startValue) * easeFunction.Interpolate(state);

    public override void DefaultComplete() => tweenObject.SizeDelta = resultValue;
}

/// <summary>
/// Jitters the anchored position around its starting point and puts it back at the end. The offset
/// grows with the eased progress, so an ease rising from 0 to 1 starts still and ends at full
/// strength.
/// </summary>
public sealed class TweenCaseRectTransformShake : TweenCaseComponent<RectTransform, Vector2>
{
    public float magnitude;

    public TweenCaseRectTransformShake(RectTransform tweenObject, float magnitude) : base(tweenObject, Vector2.Zero)
    {
        this.magnitude = magnitude;
        startValue = tweenObject.AnchoredPosition;
        // The end of a shake is its start, and that is known only once the position has been read,
        // so the zero passed to the base constructor is replaced here.
        resultValue = startValue;
    }

    /// <summary>
    /// A fresh random point is drawn on every call and added to the fixed start, so offsets do not
    /// pile up. With magnitude 10 and eased progress 0.5 the offset stays within 5 units.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        tweenObject.AnchoredPosition = startValue + Rand.InsideUnitCircle() * magnitude * easeFunction.Interpolate(state);

    public override void DefaultComplete() => tweenObject.AnchoredPosition = startValue;
}

/// <summary>Moves to a point while a curve, on the raw progress, bends the height of the way.</summary>
public sealed class TweenCaseRectTransformAnchoredPositionWithVerticalOffset : TweenCaseComponent<RectTransform, Vector2>
{
    /// <summary>
    /// Multiplies the target height, not the start height. The curve should end at 1, or the last
    /// Invoke and DefaultComplete will disagree and the rectangle jumps.
    /// </summary>
    public AnimationCurve verticalOffset;

    public TweenCaseRectTransformAnchoredPositionWithVerticalOffset(RectTransform tweenObject, Vector2 resultValue, AnimationCurve verticalOffset) : base(tweenObject, resultValue)
    {
        // Without a curve the factor is 1 throughout, which leaves a plain straight move.
        this.verticalOffset = verticalOffset ?? AnimationCurve.Constant(0f, 1f, 1f);
        startValue = tweenObject.AnchoredPosition;
    }

    public override void Invoke(float deltaTime)
    {
        float p = easeFunction.Interpolate(state);
        // The curve is sampled with raw state while the move uses eased p. From Y 0 to Y 100 with
        // p 0.5 and c 1.4, the height is 0 + (140 - 0) * 0.5 = 70, against 50 on the straight way.
        float c = verticalOffset.Evaluate(state);
        tweenObject.AnchoredPosition = new Vector2(
            startValue.X + (resultValue.X - startValue.X) * p,
            startValue.Y + (resultValue.Y * c - startValue.Y) * p);
    }

    public override void DefaultComplete() => tweenObject.AnchoredPosition = resultValue;
}

public sealed class TweenCaseLayoutElementPrefferedHeight : TweenCaseComponent<LayoutElement, float>
{
    public TweenCaseLayoutElementPrefferedHeight(LayoutElement tweenObject, float resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.PreferredHeight;
    }

    /// <summary>
    /// Works in both directions: from 120 to 0, an eased progress of 0.25 gives 90.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        tweenObject.PreferredHeight = startValue + (resultValue - startValue) * easeFunction.Interpolate(state);

    public override void DefaultComplete() => tweenObject.PreferredHeight = resultValue;
}

public sealed class TweenCaseGraphicColor : TweenCaseComponent<Graphic, Color>
{
    public TweenCaseGraphicColor(Graphic tweenObject, Color resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.Color;
    }

    /// <summary>
    /// Alpha is blended along with the other channels, so running this with TweenCaseGraphicFade on
    /// one graphic makes both write alpha, and the later write wins. The unclamped blend lets an
    /// overshooting ease pass the result colour.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        tweenObject.Color = Color.LerpUnclamped(startValue, resultValue, easeFunction.Interpolate(state));

    public override void DefaultComplete() => tweenObject.Color = resultValue;
}

/// <summary>Alpha only: red, green and blue stay whatever other code makes them meanwhile.</summary>
public sealed class TweenCaseGraphicFade : TweenCaseComponent<Graphic, float>
{
    public TweenCaseGraphicFade(Graphic tweenObject, float resultValue) : base(tweenObject, resultValue)
    {
        // Only alpha is remembered; the rest of the colour is read again at each write.
        startValue = tweenObject.Color.A;
    }

    public override void Invoke(float deltaTime) =>
        tweenObject.Color = tweenObject.Color.WithAlpha(startValue + (resultValue - startValue) * easeFunction.Interpolate(state));

    public override void DefaultComplete() => tweenObject.Color = tweenObject.Color.WithAlpha(resultValue);
}

public sealed class TweenCaseImageFill : TweenCaseComponent<Image, float>
{
    public TweenCaseImageFill(Image tweenObject, float resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.FillAmount;
    }

    public override void Invoke(float deltaTime) =>
        tweenObject.FillAmount = startValue + (resultValue - startValue) * easeFunction.Interpolate(state);

    public override void DefaultComplete() => tweenObject.FillAmount = resultValue;
}

/// <summary>Whole font sizes, truncated toward zero on the way.</summary>
public sealed class TweenCaseTextFontSize : TweenCaseComponent<Text, int>
{
    public TweenCaseTextFontSize(Text tweenObject, int resultValue) : base(tweenObject, resultValue)
    {
        // A fractional size loses its fraction here, so 14.6 starts from 14.
        startValue = (int)tweenObject.FontSize;
    }

    /// <summary>
    /// From 10 to 13 at 0.5 the sum is 11.5, which gives 11. When growing, the last size appears
    /// only once the eased progress reaches 1; when shrinking from 13 to 10, the first small step
    /// already drops to 12.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        tweenObject.FontSize = (int)(startValue + (resultValue - startValue) * easeFunction.Interpolate(state));

    public override void DefaultComplete() => tweenObject.FontSize = resultValue;
}

public sealed class TweenCaseCanvasGroupFade : TweenCaseComponent<CanvasGroup, float>
{
    public TweenCaseCanvasGroupFade(CanvasGroup tweenObject, float resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.Alpha;
    }

    public override void Invoke(float deltaTime) =>
        tweenObject.Alpha = startValue + (resultValue - startValue) * easeFunction.Interpolate(state);

    public override void DefaultComplete() => tweenObject.Alpha = resultValue;
}

public sealed class TweenCaseAudioSourceVolume : TweenCaseComponent<AudioSource, float>
{
    public TweenCaseAudioSourceVolume(AudioSource tweenObject, float resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.Volume;
    }

    /// <summary>
    /// Fading to 0 only lowers the volume. Nothing here stops the source.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        tweenObject.Volume = startValue + (resultValue - startValue) * easeFunction.Interpolate(state);

    public override void DefaultComplete() => tweenObject.Volume = resultValue;
}

public sealed class TweenCaseCameraFOV : TweenCaseComponent<Camera, float>
{
    public TweenCaseCameraFOV(Camera tweenObject, float resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.FieldOfView;
    }

    public override void Invoke(float deltaTime) =>
        tweenObject.FieldOfView = startValue + (resultValue - startValue) * easeFunction.Interpolate(state);

    public override void DefaultComplete() => tweenObject.FieldOfView = resultValue;
}

/// <summary>
/// A shape's colour, our stand-in for a material colour property. Shapes have one colour, so
/// every property id drives it. Like a material it has no owner: the shape must outlive the case.
/// </summary>
public sealed class TweenCaseMaterialColor : TweenCaseFunction<ShapeRenderer, Color>
{
    /// <summary>
    /// Stored for callers; neither Invoke nor DefaultComplete reads it.
    /// </summary>
    public int colorID;

    public TweenCaseMaterialColor(ShapeRenderer tweenObject, int colorID, Color resultValue) : base(tweenObject, resultValue)
    {
        this.colorID = colorID;
        startValue = tweenObject.Color;
    }

    public override bool Validate() => true;

    public override void Invoke(float deltaTime) =>
        tweenObject.Color = Color.LerpUnclamped(startValue, resultValue, easeFunction.Interpolate(state));

    public override void DefaultComplete() => tweenObject.Color = resultValue;
}

/// <summary>Completes once the particle system has nothing left alive; applies nothing.</summary>
public sealed class ParticleSystemWaitTweenCase : TweenCase
{
    public ParticleSystem particleSystem;

    public ParticleSystemWaitTweenCase(ParticleSystem particleSystem)
    {
        this.particleSystem = particleSystem;
    }

    /// <summary>
    /// A destroyed particle system is not reported as invalid; Invoke treats it as finished, so the
    /// wait ends through Complete.
    /// </summary>
    public override bool Validate() => true;

    public override void Invoke(float deltaTime)
    {
        // The destroyed test comes first so that IsAlive is not called on a destroyed system. The
        // check reads neither state nor deltaTime.
        if (particleSystem.IsDestroyed || !particleSystem.IsAlive()) Complete();
    }

    public override void DefaultComplete() { }
}
