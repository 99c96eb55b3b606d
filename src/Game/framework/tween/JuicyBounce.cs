/*
 * Scales a transform along three curves, raised to a power that grows while bounces overlap.
 * Initialise supplies the transform; Bounce then replaces the running tween with one that calls
 * Apply from a matching curve time up to 1. Completion resets time and depth, while Clear also
 * blocks further bounces until Activate.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// A squash-and-stretch bounce driven by three designer curves. Bouncing again while a bounce runs
/// picks up from the matching point of the curve and digs a little deeper each time.
/// </summary>
public sealed class JuicyBounce
{
    public Transform? transform;
    public float bounceDuration = 0.3f;
    public float maxBounceDepth = 2f;
    public AnimationCurve bounceScaleX = AnimationCurve.Constant(0f, 1f, 1f);
    public AnimationCurve bounceScaleY = AnimationCurve.Constant(0f, 1f, 1f);
    public AnimationCurve bounceScaleZ = AnimationCurve.Constant(0f, 1f, 1f);

    float bounceValue;
    /// <summary>
    /// Exponent for the curve values; grows by 0.05 per Bounce up to maxBounceDepth and returns to
    /// 1 on completion or Clear.
    /// </summary>
    float bounceDepth = 1f;
    TweenCase? bounceCase;
    bool isActive = true;

    public float BounceValue => bounceValue;
    public float BounceDepth => bounceDepth;
    public bool IsActive => isActive;

    public void Initialise(Transform transform) => this.transform = transform;

    public void Bounce()
    {
        if (!isActive || transform == null) return;
        // Two live tweens would both write the scale.
        if (bounceCase != null && bounceCase.isActive) bounceCase.Kill();

        bounceDepth = MathF.Min(bounceDepth + 0.05f, maxBounceDepth);
        float startTime = GetStartBounceTime(bounceDepth);
        // The remaining stretch takes the full bounceDuration, however late it starts.
        bounceCase = new TweenCaseJuicyBounce(this, startTime, 1f)
            .SetTime(bounceDuration)
            .StartTween()
            .OnComplete(() =>
            {
                bounceValue = 0f;
                bounceDepth = 1f;
            });
    }

    public void Clear()
    {
        if (bounceCase != null && bounceCase.isActive) bounceCase.Kill();
        bounceCase = null;
        bounceValue = 0f;
        bounceDepth = 1f;
        isActive = false;
    }

    public void Activate() => isActive = true;

    void Apply(float t)
    {
        bounceValue = t;
        if (transform == null) return;
        // Replaces the scale outright. A curve value of 1 stays 1 at any depth, while 0.8 becomes
        // 0.64 at depth 2; a negative value with a fractional depth gives NaN.
        transform.LocalScale = new Vector3(
            MathF.Pow(bounceScaleX.Evaluate(t), bounceDepth),
            MathF.Pow(bounceScaleY.Evaluate(t), bounceDepth),
            MathF.Pow(bounceScaleZ.Evaluate(t), bounceDepth));
    }

    /// <summary>The first time whose height matches where the running bounce is now, so a new bounce joins it smoothly.</summary>
    public float GetStartBounceTime(float depth)
    {
        // Compares bare Y curve values, without the depth power. At rest bounceValue is 0, so the
        // search returns 0 at once.
        float current = bounceScaleY.Evaluate(bounceValue);
        // a few deeper tries with finer steps; past that start from the beginning
        for (int attempt = 0; attempt < 8; attempt++, depth++)
        {
            // Depth 2 gives steps of 0.0005. Zero or negative depth would give an endless or
            // backward step, hence the fixed one.
            float step = depth > 0f ? 0.01f / (10f * depth) : 0.01f;
            for (float t = 0f; t <= 1f; t += step)
                if (MathF.Abs(bounceScaleY.Evaluate(t) - current) <= 0.01f) return t;
        }
        return 0f;
    }

    public sealed class TweenCaseJuicyBounce : TweenCase
    {
        public JuicyBounce juicyBounce;
        public float startValue;
        public float resultValue;

        public TweenCaseJuicyBounce(JuicyBounce juicyBounce, float startValue, float resultValue)
        {
            this.juicyBounce = juicyBounce;
            this.startValue = startValue;
            this.resultValue = resultValue;
            parentObject = juicyBounce.transform?.GameObject;
        }

        /// <summary>
        /// The object is captured at construction, so a later Initialise does not change which one
        /// is checked.
        /// </summary>
        public override bool Validate() => parentObject != null && !parentObject.IsDestroyed;

        public override void Invoke(float deltaTime) =>
            juicyBounce.Apply(startValue + (resultValue - startValue) * easeFunction.Interpolate(state));

        public override void DefaultComplete() => juicyBounce.Apply(resultValue);
    }
}
