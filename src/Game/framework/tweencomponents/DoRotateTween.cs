/*
 * Rotates a Transform between two sets of Euler angles, one tween per loop run by the base class.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

public sealed class DoRotateTween : DoTween<Transform, Vector3>
{
    protected override Vector3 TargetValue
    {
        get => TargetComponent.EulerAngles;
        set => TargetComponent.EulerAngles = value;
    }

    protected override void StartLoop(float delay)
    {
        TargetValue = startValue;
        tweenCase = TargetComponent.DORotate(endValue, duration, 0f, false, TweenType.Update);
        base.StartLoop(delay);
    }

    protected override void IncrementLoopChangeValues()
    {
        // Worked out per axis before startValue is overwritten: 0 to 90 leads to 90 to 180, with
        // no wrapping here.
        var step = endValue - startValue;
        startValue = endValue;
        endValue += step;
    }
}
