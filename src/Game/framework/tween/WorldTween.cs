using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The eased animations and timers the store world plays (pop-ins, area fades, delayed calls, bills
/// flying to the player), as short calls on the game's tween engine that take plain callbacks.
/// The cases behind them are reused: a busy store starts several a second, and each would otherwise
/// leave a case, a wrapper and a closure or two behind. Callers hold a <see cref="Case"/>, which
/// goes dead once its run is over, so a kept one can never reach the next run of the same case.
/// </summary>
public static class WorldTween
{
    public enum Ease { Linear, SineIn, SineOut, CircOut, BackOut, QuintIn, QuintOut }

    /// <summary>One running animation or timer of the game's tween engine; does nothing once that run is over.</summary>
    public readonly struct Case
    {
        readonly WorldCase? tween;
        readonly int run;

        internal Case(WorldCase? tween)
        {
            this.tween = tween;
            run = tween?.run ?? 0;
        }

        bool Live => tween != null && tween.run == run;

        public TweenCase? TweenCase => Live ? tween : null;
        public bool IsActive => Live && tween!.IsActive;
        public bool IsCompleted => Live && tween!.IsCompleted;

        public Case SetEasing(Ease value)
        {
            if (Live) tween!.SetEasing(ToEngineEase(value));
            return this;
        }

        public Case SetEasing(Halvorn.Ease.Type value)
        {
            if (Live) tween!.SetEasing(value);
            return this;
        }

        /// <summary>Replaces the completion callback.</summary>
        public Case OnComplete(Action callback)
        {
            // a timer of no length has already fired
            if (tween == null) callback();
            else if (Live) tween.SetComplete(callback, null, null, null);
            return this;
        }

        /// <summary>Replaces the completion callback with one that is handed <paramref name="state"/> (a static lambda then makes nothing).</summary>
        public Case OnComplete<T>(Action<T> callback, T state) where T : class
        {
            if (tween == null) callback(state);
            else if (Live) tween.SetComplete(null, Relay<T>.Invoke, callback, state);
            return this;
        }

        public void Kill()
        {
            if (Live) tween!.Kill();
        }
    }

    // calls a typed callback kept as a plain delegate with its state; one per type, made once
    static class Relay<T> where T : class
    {
        internal static readonly Action<Delegate, object> Invoke = (callback, state) => ((Action<T>)callback)((T)state);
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
        var c = WorldCase.Rent(WorldCase.Kind.Timer);
        c.SetTime(delay);
        c.SetUnscaledMode(unscaledTime);
        return Start(c).OnComplete(callback);
    }

    /// <summary>Calls back after <paramref name="delay"/> seconds, handing over <paramref name="state"/>.</summary>
    public static Case DelayedCall<T>(float delay, Action<T> callback, T state) where T : class
    {
        if (delay <= 0f)
        {
            callback(state);
            return new Case(null);
        }
        var c = WorldCase.Rent(WorldCase.Kind.Timer);
        c.SetTime(delay);
        return Start(c).OnComplete(callback, state);
    }

    /// <summary>Calls back in the next frame.</summary>
    public static Case NextFrame(Action callback)
    {
        var c = WorldCase.Rent(WorldCase.Kind.NextFrame);
        c.SetTime(float.MaxValue);
        // counted from the pass the case is started in, as the engine's own next-frame timers do
        c.resultFrame = Tween.UpdateFramesCount + 1;
        return Start(c).OnComplete(callback);
    }

    public static Case Value(float duration, Action<float> step)
    {
        var c = WorldCase.Rent(WorldCase.Kind.Value);
        c.step = step;
        return Start(c, duration);
    }

    public static Case ScaleTo(Transform target, Vector3 to, float duration) => ScaleFrom(target, target.LocalScale, to, duration);

    public static Case ScaleFromTo(Transform target, Vector3 from, Vector3 to, float duration)
    {
        target.LocalScale = from;
        return ScaleFrom(target, from, to, duration);
    }

    static Case ScaleFrom(Transform target, Vector3 from, Vector3 to, float duration)
    {
        var c = WorldCase.Rent(WorldCase.Kind.Scale);
        c.transform = target;
        c.from = from;
        c.to = to;
        return Start(c, duration);
    }

    public static Case RotateTo(Transform target, Quaternion to, float duration) => Turn(WorldCase.Kind.Rotate, target, target.Rotation, to, duration, bound: false);

    public static Case Fade(CanvasGroup group, float to, float duration)
    {
        var c = WorldCase.Rent(WorldCase.Kind.Fade);
        c.group = group;
        c.from = new Vector3(group.Alpha, 0f, 0f);
        c.to = new Vector3(to, 0f, 0f);
        return Start(c, duration);
    }

    public static Case Fill(Image image, float from, float to, float duration)
    {
        image.FillAmount = from;
        var c = WorldCase.Rent(WorldCase.Kind.Fill);
        c.image = image;
        c.from = new Vector3(from, 0f, 0f);
        c.to = new Vector3(to, 0f, 0f);
        return Start(c, duration);
    }

    public static Case ColorTo(ShapeRenderer shape, Color to, float duration)
    {
        var c = WorldCase.Rent(WorldCase.Kind.Color);
        c.shape = shape;
        c.colorFrom = shape.Color;
        c.colorTo = to;
        return Start(c, duration);
    }

    /// <summary>Moves along a quadratic curve raised by <paramref name="height"/> to a target read every frame.</summary>
    public static Case CurveTo(Transform target, Func<Vector3> end, float height, float duration)
    {
        var c = WorldCase.Rent(WorldCase.Kind.Curve);
        c.transform = target;
        c.from = target.Position;
        c.end = end;
        c.height = height;
        return Start(c, duration);
    }

    /// <summary>Moves along a quadratic curve raised by <paramref name="height"/> to <paramref name="end"/>'s position (read every frame) plus <paramref name="offset"/>.</summary>
    public static Case CurveTo(Transform target, Transform end, Vector3 offset, float height, float duration)
    {
        var c = WorldCase.Rent(WorldCase.Kind.Curve);
        c.transform = target;
        c.from = target.Position;
        c.endTarget = end;
        c.to = offset;
        c.height = height;
        return Start(c, duration);
    }

    // ---- the engine's own placement tweens, made over again from reused cases ----
    // These keep the engine shortcuts' arithmetic and their rule that a case whose object was
    // destroyed stops without calling back.

    /// <summary>As <c>DOMove</c>.</summary>
    public static Case Move(Transform target, Vector3 to, float duration) => Placement(WorldCase.Kind.Move, target, target.Position, to, duration);

    /// <summary>As <c>DOLocalMoveX</c>.</summary>
    public static Case LocalMoveX(Transform target, float x, float duration) => Placement(WorldCase.Kind.LocalMoveX, target, new Vector3(target.LocalPosition.X, 0f, 0f), new Vector3(x, 0f, 0f), duration);

    /// <summary>As <c>DOLocalMoveY</c>.</summary>
    public static Case LocalMoveY(Transform target, float y, float duration) => Placement(WorldCase.Kind.LocalMoveY, target, new Vector3(target.LocalPosition.Y, 0f, 0f), new Vector3(y, 0f, 0f), duration);

    /// <summary>As <c>DOScale</c> with a vector.</summary>
    public static Case Scale(Transform target, Vector3 to, float duration) => Placement(WorldCase.Kind.ScaleExact, target, target.LocalScale, to, duration);

    /// <summary>As <c>DOBezierMove</c>.</summary>
    public static Case BezierMove(Transform target, Vector3 to, float upOffset, float rightOffset, float duration)
    {
        var c = WorldCase.Rent(WorldCase.Kind.Bezier);
        c.Bind(target);
        c.from = target.Position;
        c.to = to;
        BezierKeys.Build(c.from, to, upOffset, rightOffset, out c.key1, out c.key2);
        return Start(c, duration);
    }

    /// <summary>As <c>DORotate</c> with a quaternion.</summary>
    public static Case Rotate(Transform target, Quaternion to, float duration) => Turn(WorldCase.Kind.RotateExact, target, target.Rotation, to, duration, bound: true);

    /// <summary>As <c>DOLocalRotate</c> with a quaternion.</summary>
    public static Case LocalRotate(Transform target, Quaternion to, float duration) => Turn(WorldCase.Kind.LocalRotate, target, target.LocalRotation, to, duration, bound: true);

    static Case Turn(WorldCase.Kind kind, Transform target, Quaternion from, Quaternion to, float duration, bool bound)
    {
        var c = WorldCase.Rent(kind);
        if (bound) c.Bind(target);
        else c.transform = target;
        c.rotationFrom = from;
        c.rotationTo = to;
        return Start(c, duration);
    }

    /// <summary>As <c>DOFade</c> on a canvas group.</summary>
    public static Case GroupFade(CanvasGroup group, float to, float duration)
    {
        var c = WorldCase.Rent(WorldCase.Kind.GroupFade);
        c.parentObject = group.GameObject;
        c.group = group;
        c.from = new Vector3(group.Alpha, 0f, 0f);
        c.to = new Vector3(to, 0f, 0f);
        return Start(c, duration);
    }

    static Case Placement(WorldCase.Kind kind, Transform target, Vector3 from, Vector3 to, float duration)
    {
        var c = WorldCase.Rent(kind);
        c.Bind(target);
        c.from = from;
        c.to = to;
        return Start(c, duration);
    }

    static Case Start(WorldCase c, float duration)
    {
        c.SetTime(duration);
        return Start(c);
    }

    static Case Start(WorldCase c)
    {
        c.StartTween();
        return new Case(c);
    }

    /// <summary>Cases made since the last reset and cases waiting in the pool (tests and benchmarks).</summary>
    internal static int Made => WorldCase.made;
    internal static int Pooled => WorldCase.PoolCount;

    /// <summary>The one case type behind every world tween; what a pass changes depends on its kind.</summary>
    internal sealed class WorldCase : TweenCase
    {
        internal enum Kind { Timer, NextFrame, Value, Scale, Rotate, Fade, Fill, Color, Curve, Move, LocalMoveX, LocalMoveY, ScaleExact, Bezier, RotateExact, LocalRotate, GroupFade }

        static readonly Stack<WorldCase> pool = new();
        internal static int made;
        internal static int PoolCount => pool.Count;

        static WorldCase()
        {
            Runtime.Resetting += () => { pool.Clear(); made = 0; };
        }

        // counts the runs of this case: a handle from an earlier run no longer matches
        internal int run;
        bool inPool;
        Kind kind;
        internal int resultFrame;
        internal Action<float>? step;
        internal Transform? transform, endTarget;
        internal CanvasGroup? group;
        internal Image? image;
        internal ShapeRenderer? shape;
        internal Func<Vector3>? end;
        internal Vector3 from, to, key1, key2;
        internal Color colorFrom, colorTo;
        internal Quaternion rotationFrom, rotationTo;
        internal float height;
        Action? complete;
        Action<Delegate, object>? relay;
        Delegate? completeTyped;
        object? completeState;
        readonly Tween.TweenCallback callComplete;

        WorldCase()
        {
            callComplete = CallComplete;
        }

        internal static WorldCase Rent(Kind kind)
        {
            WorldCase c;
            if (pool.Count > 0)
            {
                c = pool.Pop();
                c.inPool = false;
            }
            else
            {
                c = new WorldCase();
                made++;
            }
            c.kind = kind;
            c.OnComplete(c.callComplete);
            return c;
        }

        internal void SetComplete(Action? callback, Action<Delegate, object>? relay, Delegate? typed, object? state)
        {
            complete = callback;
            this.relay = relay;
            completeTyped = typed;
            completeState = state;
        }

        void CallComplete()
        {
            if (relay != null) relay(completeTyped!, completeState!);
            else complete?.Invoke();
        }

        protected internal override string KindName => kind switch
        {
            Kind.Timer => nameof(TweenCaseDefault),
            Kind.NextFrame => nameof(TweenCaseUpdateNextFrame),
            Kind.Move => nameof(TweenCaseTransfomPosition),
            Kind.LocalMoveX => nameof(TweenCaseTransfomLocalPositionX),
            Kind.LocalMoveY => nameof(TweenCaseTransfomLocalPositionY),
            Kind.ScaleExact => nameof(TweenCaseTransfomScale),
            Kind.Bezier => nameof(TweenCaseBezierTransfomPosition),
            Kind.RotateExact => nameof(TweenCaseTransfomRotateQuaternion),
            Kind.LocalRotate => nameof(TweenCaseTransfomLocalRotate),
            Kind.GroupFade => nameof(TweenCaseCanvasGroupFade),
            _ => nameof(TweenCaseFloat),
        };

        protected internal override void Detached()
        {
            // a case a collection keeps is left to it
            if (inPool || isHeldByCollection) return;
            run++;
            inPool = true;
            ResetForReuse();
            step = null;
            transform = endTarget = null;
            group = null;
            image = null;
            shape = null;
            end = null;
            SetComplete(null, null, null, null);
            pool.Push(this);
        }

        // the engine's placement kinds stop, without calling back, once their object is destroyed
        internal void Bind(Transform target)
        {
            transform = target;
            parentObject = target.GameObject;
        }

        public override bool Validate() =>
            parentObject == null || (!parentObject.IsDestroyed && (kind != Kind.GroupFade || !group!.IsDestroyed));

        public override void Invoke(float deltaTime)
        {
            switch (kind)
            {
                case Kind.Timer: return;
                case Kind.NextFrame:
                    if (resultFrame <= Tween.UpdateFramesCount) Complete();
                    return;
                case Kind.Move:
                case Kind.LocalMoveX:
                case Kind.LocalMoveY:
                case Kind.ScaleExact:
                case Kind.GroupFade:
                    Place(from + (to - from) * easeFunction.Interpolate(state));
                    return;
                case Kind.Bezier:
                    transform!.Position = Bezier.EvaluateCubic(from, key1, key2, to, easeFunction.Interpolate(state));
                    return;
                case Kind.RotateExact:
                    transform!.Rotation = Quaternion.Lerp(rotationFrom, rotationTo, easeFunction.Interpolate(state));
                    return;
                case Kind.LocalRotate:
                    transform!.LocalRotation = Quaternion.Lerp(rotationFrom, rotationTo, easeFunction.Interpolate(state));
                    return;
                default:
                    Apply(0f + (1f - 0f) * easeFunction.Interpolate(state));
                    return;
            }
        }

        public override void DefaultComplete()
        {
            switch (kind)
            {
                case Kind.Timer:
                case Kind.NextFrame:
                    return;
                case Kind.Move:
                case Kind.LocalMoveX:
                case Kind.LocalMoveY:
                case Kind.ScaleExact:
                case Kind.GroupFade:
                case Kind.Bezier:
                    Place(to);
                    return;
                case Kind.RotateExact:
                    transform!.Rotation = rotationTo;
                    return;
                case Kind.LocalRotate:
                    transform!.LocalRotation = rotationTo;
                    return;
                default:
                    Apply(1f);
                    return;
            }
        }

        void Place(Vector3 value)
        {
            if (kind == Kind.GroupFade)
            {
                group!.Alpha = value.X;
                return;
            }
            var t = transform!;
            switch (kind)
            {
                case Kind.Move:
                case Kind.Bezier:
                    t.Position = value;
                    break;
                case Kind.LocalMoveX:
                    var px = t.LocalPosition;
                    t.LocalPosition = new Vector3(value.X, px.Y, px.Z);
                    break;
                case Kind.LocalMoveY:
                    var py = t.LocalPosition;
                    t.LocalPosition = new Vector3(py.X, value.X, py.Z);
                    break;
                case Kind.ScaleExact:
                    t.LocalScale = value;
                    break;
            }
        }

        void Apply(float t)
        {
            switch (kind)
            {
                case Kind.Value:
                    step!(t);
                    break;
                case Kind.Scale:
                    if (!transform!.GameObject.IsDestroyed) transform.LocalScale = Vector3.Lerp(from, to, t);
                    break;
                case Kind.Rotate:
                    transform!.Rotation = Quaternion.Slerp(rotationFrom, rotationTo, t);
                    break;
                case Kind.Fade:
                    group!.Alpha = Mathf.Lerp(from.X, to.X, t);
                    break;
                case Kind.Fill:
                    image!.FillAmount = Mathf.Lerp(from.X, to.X, t);
                    break;
                case Kind.Color:
                    shape!.Color = new Color(
                        Mathf.Lerp(colorFrom.R, colorTo.R, t), Mathf.Lerp(colorFrom.G, colorTo.G, t), Mathf.Lerp(colorFrom.B, colorTo.B, t), Mathf.Lerp(colorFrom.A, colorTo.A, t));
                    break;
                case Kind.Curve:
                    if (transform!.GameObject.IsDestroyed) return;
                    var e = end != null ? end() : endTarget!.Position + to;
                    var mid = (from + e) * 0.5f + new Vector3(0f, height, 0f);
                    transform.Position = Bezier.Quadratic(from, mid, e, t);
                    break;
            }
        }
    }
}
