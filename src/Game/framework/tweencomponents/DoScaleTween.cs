/*
 * Animates a Transform's local scale, one tween per loop run by the base class.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

public sealed class DoScaleTween : DoTween<Transform, Vector3>
{
    protected override Vector3 TargetValue
    {
        get => TargetComponent.LocalScale;
        set => TargetComponent.LocalScale = value;
    }

    protected override void StartLoop(float delay)
    {
        TargetValue = startValue;
        tweenCase = TargetComponent.DOScale(endValue, duration, 0f, false, TweenType.Update);
        base.StartLoop(delay);
    }

    protected override void IncrementLoopChangeValues()
    {
        // Taken before startValue is overwritten; 1 to 1.5 is followed by 1.5 to 2, the same
        // amount again and not the same ratio.
        var step = endValue - startValue;
        startValue = endValue;
        endValue += step;
    }
}
