using Engine;

namespace Halvorn;

/// <summary>
/// A designer's looping animation of one property of a sibling component: from a start to an end
/// value, repeated, bounced back and forth, or stepped further each loop. Stops when switched off.
/// </summary>
public abstract class DoTween<C, T> : Component where C : class
{
    public enum LoopType { Repeat = 0, Yoyo = 1, Increment = 2 }
    public enum TweenTargetType { From = 0, To = 1 }

    public float duration = 1f;
    public float delay;
    public Ease.Type easing = Ease.Type.Linear;
    public bool hasCustomCurve;
    public AnimationCurve? customCurve;
    public int loopAmount = 1;
    public LoopType loopType = LoopType.Repeat;
    public TweenTargetType type = TweenTargetType.To;
    public T target = default!;

    C? targetComponent;
    protected int loopId;
    protected TweenCase? tweenCase;
    protected T initialValue = default!;
    protected T startValue = default!;
    protected T endValue = default!;

    /// <summary>The first component of kind <typeparamref name="C"/> on this object, found once.</summary>
    public C TargetComponent => targetComponent ??= FindTarget();

    C FindTarget()
    {
        if (Transform is C placement) return placement;
        return GetComponent<C>() ?? throw new InvalidOperationException(GetType().Name + " on '" + Name + "' needs a " + typeof(C).Name);
    }

    public T InitialValue => initialValue;
    public T StartValue => startValue;
    public T EndValue => endValue;
    public TweenCase? TweenCase => tweenCase;

    protected abstract T TargetValue { get; set; }

    protected override void Awake() => initialValue = TargetValue;

    protected override void OnEnable()
    {
        if (type == TweenTargetType.To)
        {
            startValue = initialValue;
            endValue = target;
        }
        else
        {
            startValue = target;
            endValue = initialValue;
        }
        loopId = 0;
        StartLoop(delay);
    }

    /// <summary>Called by each component after it has started the loop's case.</summary>
    protected virtual void StartLoop(float delay)
    {
        loopId++;
        if (tweenCase == null) return;
        tweenCase.SetDelay(delay);
        if (hasCustomCurve && customCurve != null) tweenCase.SetCurveEasing(customCurve);
        else tweenCase.SetEasing(easing);
        if (loopId != loopAmount) tweenCase.OnComplete(OnComplete);
    }

    protected virtual void OnComplete()
    {
        if (loopType == LoopType.Increment) IncrementLoopChangeValues();
        else if (loopType == LoopType.Yoyo) (startValue, endValue) = (endValue, startValue);
        StartLoop(0f);
    }

    protected abstract void IncrementLoopChangeValues();

    protected override void OnDisable() => tweenCase.KillActive();
}
