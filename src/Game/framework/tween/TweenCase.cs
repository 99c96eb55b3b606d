using Engine;

namespace Halvorn;

/// <summary>
/// One running animation or timer. Subclasses decide what a pass changes (<see cref="Invoke"/>),
/// what completion leaves behind (<see cref="DefaultComplete"/>) and when the target is gone
/// (<see cref="Validate"/>). Every setter returns the case so calls chain.
/// </summary>
public abstract class TweenCase
{
    public int activeId = -1;
    public TweenType tweenType;
    internal TweenType registeredType;

    public float duration;
    public float delay;
    public float currentDelay;

    /// <summary>Progress from 0 to 1.</summary>
    public float state;

    public bool isActive;
    public bool isPaused;
    public bool isUnscaled;
    public bool isCompleted;
    public bool isKilling;

    // in its loop's list of cases to take out at the end of the pass
    internal bool isQueuedForRemoval;
    // joined a case collection, which keeps hold of it: never handed out again
    internal bool isHeldByCollection;

    public Ease.IEasingFunction easeFunction;
    public Tween.TweenCallback? onCompleteCallback;

    /// <summary>The object whose existence keeps an object-bound case valid.</summary>
    public GameObject? parentObject;

    protected TweenCase()
    {
        easeFunction = Ease.GetFunction(Ease.Type.Linear);
    }

    public bool IsActive => isActive;
    public bool IsCompleted => isCompleted;
    public bool IsPaused => isPaused;
    public bool IsKilling => isKilling;
    public float State => state;
    public float Duration => duration;
    public float Delay => delay;
    public TweenType TweenType => tweenType;

    /// <summary>
    /// True when no loop holds the case nor will take it out: never started, or already taken out
    /// after it was killed or completed. Only a case in this state may be handed out again.
    /// </summary>
    public bool IsDetached => activeId < 0 && !isQueuedForRemoval;

    /// <summary>The name failures of this case are reported under.</summary>
    protected internal virtual string KindName => GetType().Name;

    /// <summary>
    /// Called once, right after the loop took the killed or completed case out. Owners that reuse
    /// cases take them back here; a case must not be touched by its loop after this.
    /// </summary>
    protected internal virtual void Detached() { }

    /// <summary>Every field as a new case has it, for owners that reuse a detached case.</summary>
    protected void ResetForReuse()
    {
        activeId = -1;
        tweenType = TweenType.Update;
        registeredType = TweenType.Update;
        duration = 0f;
        delay = 0f;
        currentDelay = 0f;
        state = 0f;
        isActive = false;
        isPaused = false;
        isUnscaled = false;
        isCompleted = false;
        isKilling = false;
        isQueuedForRemoval = false;
        isHeldByCollection = false;
        easeFunction = Ease.GetFunction(Ease.Type.Linear);
        onCompleteCallback = null;
        parentObject = null;
    }

    /// <summary>Registers the case with its loop.</summary>
    public virtual TweenCase StartTween()
    {
        // a case runs once: starting it again would put it in two slots
        if (activeId >= 0 || isKilling || isCompleted) return this;
        Tween.AddTween(this, tweenType);
        return this;
    }

    /// <summary>False once the target no longer exists.</summary>
    public abstract bool Validate();

    /// <summary>Applies the value for the current <see cref="state"/>.</summary>
    public abstract void Invoke(float deltaTime);

    /// <summary>Applies the final value.</summary>
    public abstract void DefaultComplete();

    internal void NextState(float step)
    {
        state += step / duration;
        if (state < 0f) state = 0f;
        else if (state >= 1f)
        {
            state = 1f;
            isCompleted = true;
        }
        // a zero-length case: step / 0 is NaN when the step is 0 too
        else if (float.IsNaN(state))
        {
            state = 1f;
            isCompleted = true;
        }
    }

    // ---- control ----

    /// <summary>Stops the case; it is removed at the end of its loop's pass and never calls back.</summary>
    public TweenCase Kill()
    {
        if (isKilling) return this;
        isActive = false;
        isKilling = true;
        Tween.MarkForKilling(this);
        return this;
    }

    /// <summary>The final value and the callbacks come in the next pass of the case's loop.</summary>
    public TweenCase Complete()
    {
        isPaused = false;
        state = 1f;
        isCompleted = true;
        return this;
    }

    public TweenCase Pause()
    {
        isPaused = true;
        return this;
    }

    public TweenCase Resume()
    {
        isPaused = false;
        return this;
    }

    // ---- easing ----

    public TweenCase SetEasing(Ease.Type ease)
    {
        easeFunction = Ease.GetFunction(ease);
        return this;
    }

    public TweenCase SetCurveEasing(AnimationCurve easingCurve)
    {
        easeFunction = new AnimationCurveEasingFunction(easingCurve);
        return this;
    }

    public TweenCase EnableCustomEasing(AnimationCurve easingCurve) => SetCurveEasing(easingCurve);

    public TweenCase SetCustomEasing(Ease.IEasingFunction easingFunction)
    {
        easeFunction = easingFunction ?? Ease.GetFunction(Ease.Type.Linear);
        return this;
    }

    /// <summary>The easing's value at progress <paramref name="p"/>.</summary>
    public float Interpolate(float p) => easeFunction.Interpolate(p);

    // ---- timing ----

    public TweenCase SetDelay(float delay)
    {
        this.delay = delay;
        currentDelay = 0f;
        return this;
    }

    public TweenCase SetType(TweenType tweenType)
    {
        this.tweenType = tweenType;
        return this;
    }

    public TweenCase SetUnscaledMode(bool isUnscaled)
    {
        this.isUnscaled = isUnscaled;
        return this;
    }

    public TweenCase SetTime(float duration)
    {
        this.duration = duration;
        return this;
    }

    /// <summary>Adds a completion callback; earlier ones still run, first.</summary>
    public TweenCase OnComplete(Tween.TweenCallback callback)
    {
        onCompleteCallback += callback;
        return this;
    }
}
