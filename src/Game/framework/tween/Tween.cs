/*
 * Starts, advances and removes timed cases in three static loops, one each for the Update,
 * FixedUpdate and LateUpdate beats. A case enters through AddTween, which makes a host component
 * if none is alive and appends the case to the loop its type names. The component held in instance
 * forwards its beats to Loop.Run, which closes gaps, advances the cases in slot order and then
 * takes out the killed ones. Killing only marks and queues a case, so slots keep their places
 * while a pass walks them. The static helpers configure a case first and start it last, because
 * starting reads its type.
 */
using System.Collections;
using Engine;

namespace Halvorn;

/// <summary>The loop a tween case runs in.</summary>
public enum TweenType
{
    Update = 0,
    FixedUpdate = 1,
    LateUpdate = 2,
}

/// <summary>
/// Host of every running tween case and timer. The state is process-wide; the component only
/// gives the three loops a heartbeat. Cases live in fixed-capacity arrays so a pass and a start
/// allocate nothing; killed cases leave holes that are closed lazily before the next add or pass.
/// </summary>
public sealed class Tween : Component
{
    public delegate void TweenCallback();

    public const int DefaultUpdateCount = 300;
    public const int DefaultFixedUpdateCount = 30;
    /// <summary>
    /// No slots up front: the first late case makes Add grow the array to 50 and log a warning.
    /// </summary>
    public const int DefaultLateUpdateCount = 0;

    /// <summary>One loop's cases and bookkeeping.</summary>
    internal sealed class Loop
    {
        public readonly string label;
        public TweenCase?[] tweens = Array.Empty<TweenCase?>();
        /// <summary>
        /// Occupied slots, counting killed cases until RemoveKilled takes them out. After
        /// Reorganize the cases fill slots 0 to tweensCount - 1 without gaps.
        /// </summary>
        public int tweensCount;
        public bool hasActiveTweens;
        public bool requiresActiveReorganization;
        /// <summary>
        /// Lowest slot emptied since the last compaction, or -1 for none. Slots below it are still
        /// gap-free.
        /// </summary>
        public int reorganizeFromID = -1;
        /// <summary>
        /// Highest slot that may hold a case, or -1 for an empty loop. It can exceed tweensCount -
        /// 1 while there are gaps.
        /// </summary>
        public int maxActiveLookupID = -1;
        public readonly List<TweenCase> killingTweens = new();
        /// <summary>
        /// Passes run so far, counted even when the loop is empty because the frame timers compare
        /// against it. Clear leaves it alone; ResetState sets it back to 0.
        /// </summary>
        public int framesCount;

        public Loop(string label) { this.label = label; }

        public void Create(int capacity)
        {
            capacity = Math.Max(0, capacity);
            if (tweensCount > 0)
            {
                // cases started before the start-up settings arrived keep running
                if (requiresActiveReorganization) Reorganize();
                // Never smaller than the number of cases in hand, whatever capacity was asked for.
                // The gaps had to be closed first: with A, gap, C and a count of 2, copying two
                // slots would lose C.
                var kept = new TweenCase?[Math.Max(capacity, tweensCount)];
                Array.Copy(tweens, kept, tweensCount);
                tweens = kept;
                return;
            }
            tweens = new TweenCase?[capacity];
            ResetBookkeeping();
            killingTweens.Capacity = Math.Max(killingTweens.Capacity, tweens.Length);
        }

        /// <summary>
        /// Drops the cases without completing them and without calling Detached. Marking them
        /// isKilling makes a later StartTween refuse them, and resetting the queue flag lets
        /// IsDetached turn true. The array keeps its length.
        /// </summary>
        public void Clear()
        {
            for (int k = 0; k < killingTweens.Count; k++) killingTweens[k].isQueuedForRemoval = false;
            for (int i = 0; i < tweens.Length; i++)
            {
                var t = tweens[i];
                if (t == null) continue;
                t.isActive = false;
                t.isKilling = true;
                t.activeId = -1;
                tweens[i] = null;
            }
            ResetBookkeeping();
        }

        // An empty loop: no cases counted, nothing to reorganise or kill.
        void ResetBookkeeping()
        {
            tweensCount = 0;
            hasActiveTweens = false;
            requiresActiveReorganization = false;
            reorganizeFromID = -1;
            maxActiveLookupID = -1;
            killingTweens.Clear();
        }

        /// <summary>
        /// Appends at slot tweensCount, which is sure to be free only once the gaps are closed. A
        /// case added by a callback during a pass lands behind the current index and is still
        /// visited in that pass, because Advance rereads tweensCount at each step.
        /// </summary>
        public void Add(TweenCase tween)
        {
            if (tweensCount >= tweens.Length)
            {
                Array.Resize(ref tweens, tweens.Length + 50);
                Log.Warning("[Tween]: The amount of the tweens (" + label + ") was adjusted. Current size - " + tweens.Length + ". Change the default amount to prevent performance leak!");
            }
            if (requiresActiveReorganization) Reorganize();

            tween.isActive = true;
            tween.activeId = tweensCount;
            tweens[tweensCount] = tween;
            maxActiveLookupID = tweensCount;
            hasActiveTweens = true;
            tweensCount++;
        }

        /// <summary>
        /// Moves cases down over the gaps, keeping their order, and rewrites each activeId to match
        /// its new slot. With A, gap, C, gap, E the start is 1 and the top is 4: C goes to slot 1,
        /// E to slot 2, and the top becomes 2.
        /// </summary>
        public void Reorganize()
        {
            if (tweensCount == 0)
            {
                // everything was removed: the slots are already empty
                maxActiveLookupID = -1;
            }
            else if (reorganizeFromID == maxActiveLookupID)
            {
                // The lowest gap is also the top slot, so nothing sits above it that would have to
                // move.
                maxActiveLookupID--;
            }
            else
            {
                int write = reorganizeFromID;
                for (int read = reorganizeFromID; read <= maxActiveLookupID; read++)
                {
                    var t = tweens[read];
                    if (t == null) continue;
                    if (read != write)
                    {
                        tweens[write] = t;
                        tweens[read] = null;
                        t.activeId = write;
                    }
                    write++;
                }
                maxActiveLookupID = write - 1;
            }
            requiresActiveReorganization = false;
            reorganizeFromID = -1;
        }

        public void Run(float deltaTime, float unscaledDeltaTime)
        {
            framesCount++;
            if (!hasActiveTweens) return;
            if (requiresActiveReorganization) Reorganize();

            // Read once for the whole pass, so a callback that stops time holds back scaled cases
            // only from the next pass on.
            bool timeStopped = Engine.Time.TimeScale == 0f;
            int from = 0;
            while (true)
            {
                try
                {
                    Advance(from, deltaTime, unscaledDeltaTime, timeStopped);
                    break;
                }
                catch (Exception e)
                {
                    // one broken callback must not stall every other animation: drop that case, go on
                    int i = runIndex;
                    // The callback may have emptied the slot before it threw, hence the null
                    // checks and the general name in the report.
                    var failed = i < tweens.Length ? tweens[i] : null;
                    Runtime.ReportFailure(e, "[Tween]: " + (failed?.KindName ?? "A tween case") + " failed");
                    failed?.Kill();
                    // Goes on behind the failed slot, so earlier cases are not advanced twice in
                    // one pass and each retry starts further along.
                    from = i + 1;
                }
            }

            RemoveKilled();
        }

        /// <summary>
        /// Slot that Advance is working on, kept in a field so that Run still knows it after an
        /// exception.
        /// </summary>
        int runIndex;

        // kept apart from the exception handling above so the hot loop stays in registers
        void Advance(int from, float deltaTime, float unscaledDeltaTime, bool timeStopped)
        {
            for (int i = from; i < tweensCount; i++)
            {
                runIndex = i;
                var tween = tweens[i];
                if (tween == null) continue;
                // Checked ahead of the active and pause flags, so a paused case whose target is
                // gone is taken out as well.
                if (!tween.Validate())
                {
                    tween.Kill();
                    continue;
                }
                if (!tween.isActive || tween.isPaused) continue;

                float step;
                if (tween.isUnscaled) step = unscaledDeltaTime;
                else
                {
                    // At time scale 0 a scaled case is skipped whole. Invoke is not called either,
                    // so frame timers and condition polls on scaled time wait too.
                    if (timeStopped) continue;
                    step = deltaTime;
                }

                // The pass that reaches the delay is used up by it and the excess is not carried
                // over. A delay of 0.05 with steps of 0.02 counts 0.02, 0.04, 0.06, and the
                // animation takes its first step in the fourth pass.
                if (tween.delay > 0f && tween.delay > tween.currentDelay)
                {
                    tween.currentDelay += step;
                    continue;
                }

                tween.NextState(step);
                tween.Invoke(step);

                // isActive is tested again because Invoke can run game code that kills the case,
                // and a case killed there must not complete. The final value is applied before the
                // callbacks so that they see it.
                if (tween.isCompleted && tween.isActive)
                {
                    tween.DefaultComplete();
                    tween.onCompleteCallback?.Invoke();
                    tween.Kill();
                }
            }
        }

        void RemoveKilled()
        {
            var list = killingTweens;
            for (int k = list.Count - 1; k >= 0; k--)
            {
                var tween = list[k];
                tween.isQueuedForRemoval = false;
                int id = tween.activeId;
                // Only a case that still owns its slot is taken out. Otherwise another case could
                // lose its place, or tweensCount could drop twice for one slot.
                if (id < 0 || id >= tweens.Length || !ReferenceEquals(tweens[id], tween)) continue;
                tweens[id] = null;
                tween.activeId = -1;
                tweensCount--;
                // Keeps the lowest emptied slot, where Reorganize has to begin: taking out 7, then
                // 3, then 5 leaves 3.
                if (reorganizeFromID == -1 || id < reorganizeFromID) reorganizeFromID = id;
                requiresActiveReorganization = true;
            }
            hasActiveTweens = tweensCount > 0;
            // handed back only once the whole list is through: a case killed twice is listed once,
            // but its owner may start it again from inside Detached
            for (int k = 0; k < list.Count; k++)
            {
                var tween = list[k];
                if (tween.IsDetached) tween.Detached();
            }
            list.Clear();
        }

        /// <summary>
        /// Writes the flag on the cases present now. A case started later is not paused, and
        /// resuming also wakes cases that were paused one by one.
        /// </summary>
        public void SetPaused(bool paused)
        {
            for (int i = 0; i <= maxActiveLookupID && i < tweens.Length; i++)
            {
                var t = tweens[i];
                if (t != null) t.isPaused = paused;
            }
        }

        /// <summary>
        /// Only marks the cases. They keep their slots until RemoveKilled runs at the end of a
        /// pass.
        /// </summary>
        public void KillAll()
        {
            for (int i = 0; i <= maxActiveLookupID && i < tweens.Length; i++) tweens[i]?.Kill();
        }
    }

    static Tween? instance;
    static readonly Loop updateLoop = new("update");
    static readonly Loop fixedLoop = new("fixed");
    static readonly Loop lateLoop = new("late");
    static bool initialised;

    static TweenCaseCollection? activeTweenCaseCollection;
    static bool isActiveTweenCaseCollectionEnabled;

    /// <summary>Stored from the start-up settings; nothing reads it yet.</summary>
    bool systemLogs;

    /// <summary>
    /// Runs once, before the first use of the class, so ResetState is subscribed a single time.
    /// </summary>
    static Tween()
    {
        Runtime.Resetting += ResetState;
    }

    public static Tween? Instance => instance;
    public static int UpdateFramesCount => updateLoop.framesCount;
    public static int FixedUpdateFramesCount => fixedLoop.framesCount;
    public static int LateUpdateFramesCount => lateLoop.framesCount;

    internal static int GetCapacity(TweenType type) => GetLoop(type)?.tweens.Length ?? 0;
    internal static int GetActiveCount(TweenType type) => GetLoop(type)?.tweensCount ?? 0;

    // ---- host ----

    protected override void Awake()
    {
        // A second host stays passive. The loops are static, so two forwarding components would
        // advance each case twice per frame.
        if (instance.IsAlive()) return;
        instance = this;
        // the host may sit below the start-up object: keep the whole tree
        GameObject.DontDestroyOnLoad(Transform.Root.GameObject);
    }

    /// <summary>
    /// The cases stay in the static loops and stand still until another host takes over.
    /// </summary>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (instance != this) return;
        updateLoop.Run(Engine.Time.DeltaTime, Engine.Time.UnscaledDeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (instance != this) return;
        float step = Engine.Time.FixedDeltaTime;
        float scale = Engine.Time.TimeScale;
        // The fixed step is game time, so dividing by the scale gives real time: 0.02 at scale 0.5
        // becomes 0.04. At scale 0 the plain step is passed on, which avoids dividing by zero.
        fixedLoop.Run(step, scale > 0f ? step / scale : step);
    }

    protected override void LateUpdate()
    {
        if (instance != this) return;
        lateLoop.Run(Engine.Time.DeltaTime, Engine.Time.UnscaledDeltaTime);
    }

    /// <summary>Creates the three case arrays with the given capacities (start-up settings).</summary>
    public static void Init(int tweensUpdateCount, int tweensFixedUpdateCount, int tweensLateUpdateCount, bool systemLogs)
    {
        updateLoop.Create(tweensUpdateCount);
        fixedLoop.Create(tweensFixedUpdateCount);
        lateLoop.Create(tweensLateUpdateCount);
        initialised = true;
        if (instance.IsAlive()) instance!.systemLogs = systemLogs;
    }

    /// <summary>
    /// Game code may start a tween before the start-up object exists (tests, scenes opened on their
    /// own): make a host then, with the default capacities.
    /// </summary>
    static Tween EnsureHost()
    {
        // Tested separately from the host, so replacing a lost host does not size the arrays
        // again.
        if (!initialised) Init(DefaultUpdateCount, DefaultFixedUpdateCount, DefaultLateUpdateCount, false);
        if (instance.IsAlive()) return instance!;
        var go = new GameObject("Tween");
        var host = go.AddComponent<Tween>();
        if (instance != host)
        {
            // Awake runs at once on an active object; this only covers a host made while objects are being built
            instance = host;
            GameObject.DontDestroyOnLoad(go);
        }
        return host;
    }

    static void ResetState()
    {
        updateLoop.Clear(); updateLoop.framesCount = 0;
        fixedLoop.Clear(); fixedLoop.framesCount = 0;
        lateLoop.Clear(); lateLoop.framesCount = 0;
        instance = null;
        // Makes the next EnsureHost apply the default capacities, unless Init is called first.
        initialised = false;
        activeTweenCaseCollection = null;
        isActiveTweenCaseCollectionEnabled = false;
    }

    /// <summary>
    /// Gives null for a value outside the enum. Callers then do nothing, and AddTween leaves the
    /// case unstarted.
    /// </summary>
    static Loop? GetLoop(TweenType type) => type switch
    {
        TweenType.Update => updateLoop,
        TweenType.FixedUpdate => fixedLoop,
        TweenType.LateUpdate => lateLoop,
        _ => null,
    };

    internal static void AddTween(TweenCase tween, TweenType tweenType)
    {
        EnsureHost();
        var loop = GetLoop(tweenType);
        if (loop == null) return;
        tween.registeredType = tweenType;
        loop.Add(tween);
        // The collection adds its own completion callback at this point: it runs after callbacks
        // set before the start and before those chained on afterwards.
        if (isActiveTweenCaseCollectionEnabled && activeTweenCaseCollection != null)
        {
            tween.isHeldByCollection = true;
            activeTweenCaseCollection.AddTween(tween);
        }
    }

    internal static void MarkForKilling(TweenCase tween)
    {
        // the loop it was started in, even if its type was changed since
        var loop = GetLoop(tween.registeredType);
        // A case that was never started has no slot to free. Kill has already marked it, so
        // StartTween will refuse it from then on.
        if (loop == null || tween.activeId < 0) return;
        tween.isQueuedForRemoval = true;
        loop.killingTweens.Add(tween);
    }

    internal static int GetFramesCount(TweenType type) => GetLoop(type)?.framesCount ?? 0;

    /// <summary>One pass of a loop driven by hand with the given steps (benchmarks and tools).</summary>
    internal static void RunPass(TweenType type, float deltaTime, float unscaledDeltaTime)
    {
        EnsureHost();
        GetLoop(type)?.Run(deltaTime, unscaledDeltaTime);
    }

    // ---- timers ----

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds; at once (returning null) when the delay is not positive.</summary>
    public static TweenCase? DelayedCall(float delay, TweenCallback? callback, bool unscaledTime = false, TweenType tweenType = TweenType.Update)
    {
        if (delay <= 0f)
        {
            callback?.Invoke();
            return null;
        }
        var tween = new TweenCaseDefault();
        // The wait is the case's duration, not its delay, so state runs from 0 to 1 across it and
        // completion ends the wait.
        tween.SetTime(delay);
        tween.SetUnscaledMode(unscaledTime);
        tween.SetType(tweenType);
        if (callback != null) tween.OnComplete(callback);
        return tween.StartTween();
    }

    /// <summary>Calls <paramref name="callback"/> once <paramref name="framesOffset"/> passes of the loop have gone by.</summary>
    public static TweenCase? NextFrame(TweenCallback? callback, int framesOffset = 1, bool unscaledTime = false, TweenType updateMethod = TweenType.Update)
    {
        TweenCase tween;
        switch (updateMethod)
        {
            case TweenType.Update: tween = new TweenCaseUpdateNextFrame(callback, framesOffset); break;
            case TweenType.FixedUpdate: tween = new TweenCaseFixedUpdateNextFrame(callback, framesOffset); break;
            case TweenType.LateUpdate: tween = new TweenCaseLateUpdateNextFrame(callback, framesOffset); break;
            default: return null;
        }
        // Practically endless: state hardly moves, so the case ends through its frame check and
        // not by time.
        tween.SetTime(float.MaxValue);
        tween.SetUnscaledMode(unscaledTime);
        tween.SetType(updateMethod);
        return tween.StartTween();
    }

    /// <summary>
    /// The first callback comes in a pass, not here, and already includes one step: from 0 to 10 in
    /// 1 second, a linear case with a step of 0.25 first hands out 2.5.
    /// </summary>
    public static TweenCase DoFloat(float startValue, float resultValue, float time, TweenCaseFloat.TweenFloatCallback callback, float delay = 0f, bool unscaledTime = false, TweenType tweenType = TweenType.Update)
    {
        var tween = new TweenCaseFloat(startValue, resultValue, callback);
        return tween.SetDelay(delay).SetTime(time).SetUnscaledMode(unscaledTime).SetType(tweenType).StartTween();
    }

    public static TweenCase DoColor(Color startValue, Color resultValue, float time, TweenCaseColor.TweenColorCallback callback, bool unscaledTime = false, TweenType tweenType = TweenType.Update)
    {
        var tween = new TweenCaseColor(startValue, resultValue, callback);
        return tween.SetTime(time).SetUnscaledMode(unscaledTime).SetType(tweenType).StartTween();
    }

    /// <summary>
    /// The callback has to call Complete on the case it is given, or Kill to end it without
    /// completion callbacks. Just returning means it is asked again in the next pass.
    /// </summary>
    public static TweenCase DoWaitForCondition(TweenCaseCondition.TweenConditionCallback callback, bool unscaledTime = false, TweenType tweenType = TweenType.Update)
    {
        var tween = new TweenCaseCondition(callback);
        return tween.SetTime(float.MaxValue).SetUnscaledMode(unscaledTime).SetType(tweenType).StartTween();
    }

    // ---- routines on the host ----

    /// <summary>Runs a routine on the host object, which lives for the whole run.</summary>
    public static Routine InvokeCoroutine(IEnumerator enumerator) => EnsureHost().StartRoutine(enumerator);

    /// <summary>
    /// Does not go through EnsureHost, since stopping a routine is no reason to create a host.
    /// Without a live host the routine is stopped directly.
    /// </summary>
    public static void StopCustomCoroutine(Routine? coroutine)
    {
        if (coroutine == null) return;
        if (instance.IsAlive()) instance!.StopRoutine(coroutine);
        else coroutine.Stop();
    }

    // ---- whole loops ----

    public static void Pause(TweenType tweenType) => GetLoop(tweenType)?.SetPaused(true);
    public static void Resume(TweenType tweenType) => GetLoop(tweenType)?.SetPaused(false);

    public static void PauseAll()
    {
        updateLoop.SetPaused(true); fixedLoop.SetPaused(true); lateLoop.SetPaused(true);
    }

    public static void ResumeAll()
    {
        updateLoop.SetPaused(false); fixedLoop.SetPaused(false); lateLoop.SetPaused(false);
    }

    public static void Remove(TweenType tweenType) => GetLoop(tweenType)?.KillAll();

    public static void RemoveAll()
    {
        updateLoop.KillAll(); fixedLoop.KillAll(); lateLoop.KillAll();
    }

    /// <summary>Stops the host's routines and drops every case of all three loops.</summary>
    public static void DestroyObject()
    {
        // The host object itself stays, and so do the pass counters and array lengths. Dropped
        // cases get no completion callback.
        if (instance.IsAlive()) instance!.StopAllRoutines();
        updateLoop.Clear(); fixedLoop.Clear(); lateLoop.Clear();
    }

    /// <summary>
    /// Until EndTweenCaseCollection, cases started in any of the three loops join this collection,
    /// including those started by callbacks. A second call switches to a new collection; the
    /// earlier one keeps its cases but gains no more.
    /// </summary>
    public static TweenCaseCollection BeginTweenCaseCollection()
    {
        isActiveTweenCaseCollectionEnabled = true;
        activeTweenCaseCollection = new TweenCaseCollection();
        return activeTweenCaseCollection;
    }

    /// <summary>
    /// Only stops further cases from joining. The collection returned by BeginTweenCaseCollection
    /// goes on tracking those it holds.
    /// </summary>
    public static void EndTweenCaseCollection()
    {
        isActiveTweenCaseCollectionEnabled = false;
        activeTweenCaseCollection = null;
    }
}
