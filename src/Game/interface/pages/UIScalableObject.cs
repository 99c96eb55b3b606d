/*
 * Scales one panel part between zero and full size, killing the stored tween first so that two
 * never drive the same scale. Show and Hide mirror each other: both pass through an overshoot
 * size, and the long and short shares of the duration swap places. Without a rect, Show does
 * nothing and Hide only calls back.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>A panel part that pops in and out with a push-scale (the settings panel's buttons).</summary>
[Serializable]
public class UIScalableObject
{
    public RectTransform? rect;
    public float showHideDuration = 0.55f;

    TweenCase? scaleTweenCase;

    public RectTransform? RectTransform => rect;
    public float ShowHideDuration => showHideDuration;

    public void Show(bool immediately = false, float scaleMultiplier = 1.1f)
    {
        if (rect == null) return;
        scaleTweenCase?.Kill();
        if (immediately)
        {
            rect.Transform.LocalScale = Vector3.One;
            return;
        }
        rect.Transform.LocalScale = Vector3.Zero;
        // With the defaults the part grows from 0 to 1.1 in 0.352 s, then settles at 1 in 0.198 s.
        scaleTweenCase = rect.Transform.DOPushScale(Vector3.One * scaleMultiplier, Vector3.One,
            0.64f * showHideDuration, 0.36f * showHideDuration, Ease.Type.CubicOut, Ease.Type.CubicIn);
    }

    public void Hide(bool immediately = false, float scaleMultiplier = 1.1f, SimpleCallback? onCompleted = null)
    {
        // A caller that waits for the hide must still go on when there is nothing to scale.
        if (rect == null) { onCompleted?.Invoke(); return; }
        scaleTweenCase?.Kill();
        if (immediately)
        {
            rect.Transform.LocalScale = Vector3.Zero;
            onCompleted?.Invoke();
            return;
        }
        scaleTweenCase = rect.Transform.DOPushScale(Vector3.One * scaleMultiplier, Vector3.Zero,
            0.36f * showHideDuration, 0.64f * showHideDuration, Ease.Type.CubicOut, Ease.Type.CubicIn);
        if (onCompleted != null) scaleTweenCase.OnComplete(() => onCompleted());
    }
}
