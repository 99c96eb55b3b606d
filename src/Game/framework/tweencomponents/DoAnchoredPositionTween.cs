/*
 * Tweens a RectTransform's AnchoredPosition3D from startValue to endValue, one tween per loop run
 * by the base class.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

public sealed class DoAnchoredPositionTween : DoTween<RectTransform, Vector3>
{
    protected override Vector3 TargetValue
    {
        get => TargetComponent.AnchoredPosition3D;
        set => TargetComponent.AnchoredPosition3D = value;
    }

    protected override void StartLoop(float delay)
    {
        TargetValue = startValue;
        // Has to be assigned before the base call, which puts the delay, easing and completion
        // callback on tweenCase.
        tweenCase = TargetComponent.DOAnchoredPosition(endValue, duration, 0f, false, TweenType.Update);
        base.StartLoop(delay);
    }

    protected override void IncrementLoopChangeValues()
    {
        var step = endValue - startValue;
        startValue = endValue;
        endValue += step;
    }
}
