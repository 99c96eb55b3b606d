/*
 * Plays delayed calls and eased value changes, advanced once per frame. The factory methods wrap
 * their work in a Case and pass it to Add, which makes the runner object when none is alive; the
 * runner's Update calls Step. New cases wait in a second list and join the main one when Step
 * begins, so a callback can start another animation without disturbing the list being walked. Step
 * drops killed and finished cases as it goes, and a runtime reset empties both lists.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The few eased animations and timers the store world plays (pop-ins, area fades, delayed calls),
/// stepped by one runner object. Small on purpose: the game's tween engine takes these over.
/// </summary>
public static class WorldTween
{
    public enum Ease { Linear, SineIn, SineOut, CircOut, BackOut, QuintIn, QuintOut }

    /// <summary>
    /// Handle to one running animation or timer. Without SetEasing it runs Linear, the enum's zero
    /// value. It holds a single completion callback, so OnComplete replaces whatever was set
    /// before, including the one DelayedCall stored.
    /// </summary>
    public sealed class Case
    {
        internal float delay, duration, elapsed;
        internal bool unscaled;
        internal Action<float>? step;
        internal Action? complete;
        internal Ease ease;
        internal bool killed;
        /// <summary>
        /// Once this component is destroyed, Step drops the case without running its step or
        /// completion.
        /// </summary>
        internal Component? owner;

        /// <summary>
        /// Also turns false on a normal finish, because Step marks the case killed before it calls
        /// the completion.
        /// </summary>
        public bool IsActive => !killed;
        public Case SetEasing(Ease value) { ease = value; return this; }
        public Case OnComplete(Action callback) { complete = callback; return this; }
        /// <summary>
        /// Leaves the animated value where it stands; the case stays in its list, and in
        /// ActiveCount, until Step next passes it.
        /// </summary>
        public void Kill() => killed = true;
    }

    sealed class Runner : Component
    {
        protected override void Update() => Step();
    }

    static readonly List<Case> cases = new();
    static readonly List<Case> adding = new();
    static Runner? runner;

    static WorldTween() => Runtime.Resetting += () => { cases.Clear(); adding.Clear(); runner = null; };

    public static int ActiveCount => cases.Count + adding.Count;

    static Case Add(Case c)
    {
        if (!runner.IsAlive())
        {
            var go = new GameObject("World Tweens");
            // Without this a scene change would destroy the runner and stall the cases still in
            // the lists.
            GameObject.DontDestroyOnLoad(go);
            runner = go.AddComponent<Runner>();
        }
        adding.Add(c);
        return c;
    }

    /// <summary>
    /// Maps progress 0..1 to eased progress, with 0 giving 0 and 1 giving 1 for each curve. BackOut
    /// passes its goal on the way: at t = 0.5 it gives about 1.088, then settles back to 1.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.SineIn: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.SineOut: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.CircOut: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.BackOut:
            {
                const float s = 1.70158f;
                float u = t - 1f;
                return u * u * ((s + 1f) * u + s) + 1f;
            }
            case Ease.QuintIn: return t * t * t * t * t;
            case Ease.QuintOut: { float u = t - 1f; return u * u * u * u * u + 1f; }
            default: return t;
        }
    }

    static void Step()
    {
        if (adding.Count > 0) { cases.AddRange(adding); adding.Clear(); }
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
        // Survivors are moved forward in place. With three cases and the middle one finished,
        // write ends at 2 and the last entry is cut off.
        int write = 0;
        for (int i = 0; i < cases.Count; i++)
        {
            var c = cases[i];
            if (!c.killed && c.owner != null && c.owner.IsDestroyed) c.killed = true;
            if (c.killed) continue;
            float d = c.unscaled ? udt : dt;
            if (c.delay > 0f)
            {
                c.delay -= d;
                if (c.delay > 0f) { cases[write++] = c; continue; }
                // Time left over from the delay counts towards the animation: 0.05 s of delay and
                // a 0.08 s frame leave 0.03 s.
                d = -c.delay;
                c.delay = 0f;
            }
            c.elapsed += d;
            // A zero duration gives t = 1 at once, so a plain timer completes in the same pass in
            // which its delay runs out.
            float t = c.duration <= 0f ? 1f : Mathf.Clamp01(c.elapsed / c.duration);
            c.step?.Invoke(Evaluate(c.ease, t));
            if (t >= 1f)
            {
                c.killed = true;
                c.complete?.Invoke();
                continue;
            }
            cases[write++] = c;
        }
        cases.RemoveRange(write, cases.Count - write);
    }

    /// <summary>Calls back after <paramref name="delay"/> seconds.</summary>
    public static Case DelayedCall(float delay, Action callback, bool unscaledTime = false) =>
        Add(new Case { delay = delay, duration = 0f, complete = callback, unscaled = unscaledTime });

    /// <summary>Calls back in the next frame.</summary>
    public static Case NextFrame(Action callback) => Add(new Case { delay = 0f, duration = 0f, complete = callback });

    /// <summary>
    /// The step callback receives eased progress, not seconds.
    /// </summary>
    public static Case Value(float duration, Action<float> step, Component? owner = null) =>
        Add(new Case { duration = duration, step = step, owner = owner });

    /// <summary>
    /// The starting scale is read now, not at the first step. If the target is destroyed the writes
    /// stop, but the completion still runs.
    /// </summary>
    public static Case ScaleTo(Transform target, Vector3 to, float duration)
    {
        var from = target.LocalScale;
        return Value(duration, t => { if (!target.GameObject.IsDestroyed) target.LocalScale = Vector3.Lerp(from, to, t); });
    }

    /// <summary>
    /// Applies the starting scale immediately, so the old one is not shown until the first step.
    /// </summary>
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
        // The start is fixed here while the end is read again on each step, so a moving target is
        // still met.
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
