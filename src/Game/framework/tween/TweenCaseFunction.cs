using Engine;

namespace Halvorn;

/// <summary>
/// A case that drives one property of one target from the value it had when the case was made to
/// a result value. Subclasses set <see cref="TweenCase.parentObject"/> and read the start value.
/// </summary>
public abstract class TweenCaseFunction<TBaseObject, TValue> : TweenCase
{
    public TBaseObject tweenObject;
    public TValue startValue = default!;
    public TValue resultValue;

    protected TweenCaseFunction(TBaseObject tweenObject, TValue resultValue)
    {
        this.tweenObject = tweenObject;
        this.resultValue = resultValue;
    }

    /// <summary>Valid while the owning scene object exists.</summary>
    public override bool Validate() => parentObject != null && !parentObject.IsDestroyed;
}

/// <summary>Calls an action with the start value, the result value and the eased progress; has no owner.</summary>
public sealed class TweenCaseAction<T> : TweenCase
{
    public delegate void TweenAction(T startValue, T resultValue, float progress);

    public TweenAction action;
    public T startValue;
    public T resultValue;

    public TweenCaseAction(TweenAction action, T startValue, T resultValue)
    {
        this.action = action;
        this.startValue = startValue;
        this.resultValue = resultValue;
    }

    public override bool Validate() => true;
    public override void Invoke(float deltaTime) => action(startValue, resultValue, easeFunction.Interpolate(state));
    public override void DefaultComplete() => action(startValue, resultValue, 1f);
}

/// <summary>A group of cases with one callback once all of them have completed.</summary>
public sealed class TweenCaseCollection
{
    readonly List<TweenCase> tweenCases = new();
    Tween.TweenCallback? onCompleteCallback;
    int completedTweensCount;
    int tweensCount;

    public IReadOnlyList<TweenCase> TweenCases => tweenCases;

    public void AddTween(TweenCase tweenCase)
    {
        if (tweenCase == null) return;
        tweenCase.OnComplete(OnTweenCaseComplete);
        tweenCases.Add(tweenCase);
        tweensCount++;
    }

    public static TweenCaseCollection operator +(TweenCaseCollection collection, TweenCase tweenCase)
    {
        collection.AddTween(tweenCase);
        return collection;
    }

    public bool IsComplete()
    {
        for (int i = 0; i < tweenCases.Count; i++)
            if (!tweenCases[i].isCompleted) return false;
        return true;
    }

    public void Complete()
    {
        for (int i = 0; i < tweenCases.Count; i++) tweenCases[i].Complete();
    }

    public void Kill()
    {
        for (int i = 0; i < tweenCases.Count; i++) tweenCases[i].Kill();
    }

    public TweenCaseCollection OnComplete(Tween.TweenCallback callback)
    {
        onCompleteCallback += callback;
        return this;
    }

    void OnTweenCaseComplete()
    {
        completedTweensCount++;
        if (completedTweensCount == tweensCount) onCompleteCallback?.Invoke();
    }
}
