using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The eased animations and timers the store world plays (pop-ins, area fades, delayed calls, bills
/// flying to the player), as short calls on the game's tween engine that take plain callbacks.
/// </summary>
public static class WorldTween
{
    public enum Ease { Linear, SineIn, SineOut, CircOut, BackOut, QuintIn, QuintOut }

    /// <summary>One running animation or timer of the game's tween engine.</summary>
    public sealed class Case
    {
        readonly TweenCase? tween;
        Action? complete;

        internal Case(TweenCase? tween)
        {
            this.tween = tween;
            tween?.OnComplete(() => complete?.Invoke());
        }

        public TweenCase? TweenCase => tween;
        public bool IsActive => tween != null && tween.IsActive;

        public Case SetEasing(Ease value)
        {
            tween?.SetEasing(ToEngineEase(value));
            return this;
        }

        public Case OnComplete(Action callback)
        {
            complete = callback;
            // a timer of no length has already fired
            if (tween == null) callback();
            return this;
        }

        public void Kill() => tween?.Kill();
    }

    static Halvorn.Ease.Type ToEngineEase(Ease ease) => ease switch
    {
        Ease.SineIn => Halvorn.Ease.Type.SineIn,
        Ease.SineOut => Halvorn.Ease.Type.SineOut,
        Ease.CircOut => Halvorn.Ease.Type.CircOut,
        Ease.BackOut => Halvorn.Ease.Type.BackOut,
        Ease.QuintIn => Halvorn.Ease.Type.QuintIn,
        Ease.QuintOut => Halvorn.Ease.Type.QuintOut,
        _ => Halvorn.Ease.Type.Linear,
    };

    /// <summary>Calls back after <paramref name="delay"/> seconds.</summary>
    public static Case DelayedCall(float delay, Action callback, bool unscaledTime = false)
    {
        if (delay <= 0f)
        {
            callback();
            return new Case(null);
        }
        var c = new Case(Tween.DelayedCall(delay, null, unscaledTime));
        c.OnComplete(callback);
        return c;
    }

    /// <summary>Calls back in the next frame.</summary>
    public static Case NextFrame(Action callback)
    {
        var c = new Case(Tween.NextFrame(null));
        c.OnComplete(callback);
        return c;
    }

    public static Case Value(float duration, Action<float> step) =>
        new(Tween.DoFloat(0f, 1f, duration, v => step(v)));

    public static Case ScaleTo(Transform target, Vector3 to, float duration)
    {
        var from = target.LocalScale;
        return Value(duration, t => { if (!target.GameObject.IsDestroyed) target.LocalScale = Vector3.Lerp(from, to, t); });
    }

    public static Case ScaleFromTo(Transform target, Vector3 from, Vector3 to, float duration)
    {
        target.LocalScale = from;
        return Value(duration, t => { if (!target.GameObject.IsDestroyed) target.LocalScale = Vector3.Lerp(from, to, t); });
    }

    public static Case Fade(CanvasGroup group, float to, float duration)
    {
        float from = group.Alpha;
        return Value(duration, t => group.Alpha = Mathf.Lerp(from, to, t));
    }

    public static Case Fill(Image image, float from, float to, float duration)
    {
        image.FillAmount = from;
        return Value(duration, t => image.FillAmount = Mathf.Lerp(from, to, t));
    }

    public static Case ColorTo(ShapeRenderer shape, Color to, float duration)
    {
        var from = shape.Color;
        return Value(duration, t => shape.Color = new Color(
            Mathf.Lerp(from.R, to.R, t), Mathf.Lerp(from.G, to.G, t), Mathf.Lerp(from.B, to.B, t), Mathf.Lerp(from.A, to.A, t)));
    }

    /// <summary>Moves along a quadratic curve raised by <paramref name="height"/> to a target read every frame.</summary>
    public static Case CurveTo(Transform target, Func<Vector3> end, float height, float duration)
    {
        var start = target.Position;
        return Value(duration, t =>
        {
            if (target.GameObject.IsDestroyed) return;
            var e = end();
            var mid = (start + e) * 0.5f + new Vector3(0f, height, 0f);
            target.Position = Bezier.Quadratic(start, mid, e, t);
        });
    }
}
