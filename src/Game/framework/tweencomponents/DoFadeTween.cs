/*
 * Animates a CanvasGroup's alpha, one tween per loop run by the base class.
 */
using Engine;

namespace Halvorn;

public sealed class DoFadeTween : DoTween<CanvasGroup, float>
{
    protected override float TargetValue
    {
        get => TargetComponent.Alpha;
        set => TargetComponent.Alpha = value;
    }

    protected override void StartLoop(float delay)
    {
        // DOFade is given only the end value, so the start must already be on the group when the
        // tween is made.
        TargetValue = startValue;
        tweenCase = TargetComponent.DOFade(endValue, duration, 0f, false, TweenType.Update);
        base.StartLoop(delay);
    }

    protected override void IncrementLoopChangeValues()
    {
        float step = endValue - startValue;
        startValue = endValue;
        endValue += step;
    }
}
