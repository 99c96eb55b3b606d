/*
 * Supplies ready-made cases that depend on no scene object: a plain timer, eased float and colour
 * values, a polled condition and pass-counting timers. The loop calls Invoke in each pass the case
 * is due and DefaultComplete when it has completed, so the types differ mainly in those two. Time
 * ends the first three. Tween starts the others with a duration of float.MaxValue, and they end
 * when Complete is called from within Invoke, which the loop notices in the same pass.
 */
using Engine;

namespace Halvorn;

/// <summary>A timer: changes nothing, only counts down to its callbacks.</summary>
public sealed class TweenCaseDefault : TweenCase
{
    /// <summary>
    /// There is no target to lose, so the timer runs until its time is up or it is killed.
    /// </summary>
    public override bool Validate() => true;
    public override void Invoke(float deltaTime) { }
    public override void DefaultComplete() { }
}

/// <summary>Hands an eased float to a callback every pass.</summary>
public sealed class TweenCaseFloat : TweenCase
{
    public delegate void TweenFloatCallback(float value);

    public float startValue;
    public float resultValue;
    public TweenFloatCallback callback;

    public TweenCaseFloat(float startValue, float resultValue, TweenFloatCallback callback)
    {
        this.startValue = startValue;
        this.resultValue = resultValue;
        this.callback = callback;
    }

    public override bool Validate() => true;

    /// <summary>
    /// From 2 to 6 with linear easing, progress 0.25 gives 2 + 4 * 0.25 = 3. An easing that returns
    /// more than 1 overshoots the result.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        callback(startValue + (resultValue - startValue) * easeFunction.Interpolate(state));

    /// <summary>
    /// Lands on the exact result whatever the easing returns at 1. The completing pass therefore
    /// calls back twice, first from Invoke and then from here.
    /// </summary>
    public override void DefaultComplete() => callback(resultValue);
}

/// <summary>Hands an eased colour to a callback every pass.</summary>
public sealed class TweenCaseColor : TweenCase
{
    public delegate void TweenColorCallback(Color color);

    public Color startValue;
    public Color resultValue;
    public TweenColorCallback callback;

    public TweenCaseColor(Color startValue, Color resultValue, TweenColorCallback callback)
    {
        this.startValue = startValue;
        this.resultValue = resultValue;
        this.callback = callback;
    }

    public override bool Validate() => true;

    /// <summary>
    /// Unclamped, so an easing that leaves 0..1 can overshoot the end colours.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        callback(Color.LerpUnclamped(startValue, resultValue, easeFunction.Interpolate(state)));

    public override void DefaultComplete() => callback(resultValue);
}

/// <summary>Never ends by time: asks its callback every pass, which completes the case when it is done.</summary>
public sealed class TweenCaseCondition : TweenCase
{
    public delegate void TweenConditionCallback(TweenCaseCondition tweenCase);

    public TweenConditionCallback callback;

    public TweenCaseCondition(TweenConditionCallback callback) { this.callback = callback; }

    public override bool Validate() => true;
    public override void Invoke(float deltaTime) => callback(this);
    public override void DefaultComplete() { }
}

/// <summary>Base of the frame-counting timers: fires once its loop's pass counter reaches the target.</summary>
public abstract class TweenCaseNextFrame : TweenCase
{
    public int resultFrame;
    public readonly int framesOffset;
    public readonly Tween.TweenCallback? callback;

    protected TweenCaseNextFrame(Tween.TweenCallback? callback, int framesOffset)
    {
        this.callback = callback;
        this.framesOffset = framesOffset;
    }

    /// <summary>
    /// Must read the counter of the loop the case runs in; Tween.NextFrame pairs each subclass with
    /// its type.
    /// </summary>
    protected abstract int FramesCount { get; }

    public override TweenCase StartTween()
    {
        // Counted from the start, not from construction. At counter 10 with offset 1 the target is
        // 11: a case started inside pass 10 is visited there but waits for the next pass.
        resultFrame = FramesCount + framesOffset;
        return base.StartTween();
    }

    public override bool Validate() => true;

    public override void Invoke(float deltaTime) => CheckFrameState();

    public virtual void CheckFrameState()
    {
        // Past the target counts too, because the counter goes on while the case is paused or
        // scaled time stands still.
        if (resultFrame <= FramesCount) Complete();
    }

    /// <summary>
    /// Runs ahead of callbacks added with OnComplete.
    /// </summary>
    public override void DefaultComplete() => callback?.Invoke();
}

public sealed class TweenCaseUpdateNextFrame : TweenCaseNextFrame
{
    public TweenCaseUpdateNextFrame(Tween.TweenCallback? callback, int framesOffset) : base(callback, framesOffset) { }
    protected override int FramesCount => Tween.UpdateFramesCount;
}

public sealed class TweenCaseFixedUpdateNextFrame : TweenCaseNextFrame
{
    public TweenCaseFixedUpdateNextFrame(Tween.TweenCallback? callback, int framesOffset) : base(callback, framesOffset) { }
    protected override int FramesCount => Tween.FixedUpdateFramesCount;
}

public sealed class TweenCaseLateUpdateNextFrame : TweenCaseNextFrame
{
    public TweenCaseLateUpdateNextFrame(Tween.TweenCallback? callback, int framesOffset) : base(callback, framesOffset) { }
    protected override int FramesCount => Tween.LateUpdateFramesCount;
}
