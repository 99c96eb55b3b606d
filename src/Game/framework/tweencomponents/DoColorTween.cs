/*
 * Animates a Graphic's colour, one tween per loop run by the base class.
 */
using Engine;

namespace Halvorn.Driftmoor;

public sealed class DoColorTween : DoTween<Graphic, Color>
{
    protected override Color TargetValue
    {
        get => TargetComponent.Color;
        set => TargetComponent.Color = value;
    }

    protected override void StartLoop(float delay)
    {
        TargetValue = startValue;
        tweenCase = TargetComponent.DOColor(endValue, duration, 0f, false, TweenType.Update);
        base.StartLoop(delay);
    }

    protected override void IncrementLoopChangeValues()
    {
        var s = startValue;
        var e = endValue;
        startValue = e;
        // Each channel, alpha included, moves on by its own last step: red 0.2 to 0.5 is followed
        // by 0.5 to 0.8.
        endValue = new Color(e.R + (e.R - s.R), e.G + (e.G - s.G), e.B + (e.B - s.B), e.A + (e.A - s.A));
    }
}
