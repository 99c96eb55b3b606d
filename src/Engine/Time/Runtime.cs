namespace Engine;

/// <summary>
/// The frame loop. A host calls <see cref="Step"/> once a frame (or <see cref="BeginFrame"/> and
/// <see cref="EndFrame"/> around its drawing). Order within a frame:
///   1. time advances; pending scene loads progress; new components get Start
///   2. physics steps at Time.FixedDeltaTime: FixedUpdate, systems' FixedStep (triggers), routines waiting for it
///   3. Update, then routines, then systems' Update
///   4. LateUpdate, then systems' LateUpdate
///   5. (host draws)
///   6. end-of-frame routines, then queued destroys
/// Adding or removing components during a pass takes effect between passes.
/// </summary>
public static class Runtime
{
    sealed class PassList
    {
        readonly int slotIndex;
        Component?[] items = new Component?[64];
        int count;
        int holes;
        readonly List<Component> pendingAdd = new();
        public int Count => count - holes + pendingAdd.Count;

        public PassList(int slotIndex) { this.slotIndex = slotIndex; }

        // The component's own slot field for this list: -1 not in it, -2 waiting to be added, else its index.
        ref int SlotOf(Component c)
        {
            if (slotIndex == 0) return ref c.fixedSlot;
            if (slotIndex == 1) return ref c.updateSlot;
            return ref c.lateSlot;
        }

        public void Add(Component c)
        {
            ref int slot = ref SlotOf(c);
            if (slot != -1) return;
            slot = -2;
            pendingAdd.Add(c);
        }

        public void Remove(Component c)
        {
            ref int slot = ref SlotOf(c);
            int s = slot;
            if (s == -1) return;
            if (s == -2) pendingAdd.Remove(c);
            else { items[s] = null; holes++; }
            slot = -1;
        }

        public void Commit()
        {
            if (holes > 0)
            {
                int w = 0;
                for (int i = 0; i < count; i++)
                {
                    var c = items[i];
                    if (c == null) continue;
                    SlotOf(c) = w;
                    items[w++] = c;
                }
                Array.Clear(items, w, count - w);
                count = w;
                holes = 0;
            }
            if (pendingAdd.Count == 0) return;
            if (count + pendingAdd.Count > items.Length)
            {
                int size = items.Length;
                while (size < count + pendingAdd.Count) size *= 2;
                Array.Resize(ref items, size);
            }
            for (int i = 0; i < pendingAdd.Count; i++)
            {
                var c = pendingAdd[i];
                SlotOf(c) = count;
                items[count++] = c;
            }
            pendingAdd.Clear();
        }

        public void Run(int pass)
        {
            Commit();
            int n = count;
            for (int i = 0; i < n; i++)
            {
                var c = items[i];
                if (c == null || !c.live) continue;
                long t0 = Profile != null ? MarkProfile() : 0;
                try
                {
                    if (pass == 0) c.FixedUpdate();
                    else if (pass == 1) c.Update();
                    else c.LateUpdate();
                }
                catch (Exception e)
                {
                    ReportFailure(e, c.GetType().Name + " on '" + c.Name + "' failed in " + (pass == 0 ? "FixedUpdate" : pass == 1 ? "Update" : "LateUpdate"));
                }
                if (Profile != null) AddProfile(c.GetType(), t0);
            }
        }

        public void Clear()
        {
            for (int i = 0; i < count; i++) if (items[i] != null) SlotOf(items[i]!) = -1;
            Array.Clear(items);
            count = 0; holes = 0;
            pendingAdd.Clear();
        }
    }

    static readonly PassList fixedList = new(0), updateList = new(1), lateList = new(2);
    static readonly List<Component> startQueue = new();
    static readonly List<Component> startBatch = new();
    static readonly List<Component> buildQueue = new();
    static readonly List<GameObject> destroyQueue = new();
    static readonly List<Component> destroyComponentQueue = new();
    static readonly List<IRuntimeSystem> systems = new();
    static readonly List<Component> scratch = new();
    static int buildDepth;
    static double timeExact, realTimeExact, fixedTimeExact, unscaledExact;
    static double fixedAccumulator;
    static bool inFrame;

    /// <summary>Most physics steps per frame; a slower frame drops the rest rather than spiralling.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 8;
    public static bool IsQuitting { get; private set; }
    public static bool IsBuilding => buildDepth > 0;
    public static int UpdateCount => updateList.Count;

    internal static double TimeExact => timeExact;
    internal static double RealTimeExact => realTimeExact;

    /// <summary>
    /// Picks out errors that must end the program (bad designer data) instead of being logged
    /// and skipped like other failures inside a component's callback. Set by the hosts.
    /// </summary>
    public static Func<Exception, bool>? IsFatalError { get; set; }

    /// <summary>A callback failed: logged with where it happened, the frame goes on; fatal errors propagate.</summary>
    public static void ReportFailure(Exception e, string where)
    {
        if (IsFatalError != null && IsFatalError(e)) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        Log.Exception(e, where);
    }

    /// <summary>Raised by <see cref="ResetAll"/> so process-wide state elsewhere can clear itself.</summary>
    public static event Action? Resetting;
    /// <summary>Raised when <see cref="Quit"/> is called; hosts close their window on it.</summary>
    public static event Action? QuitRequested;

    // ---- systems ----

    public static void AddSystem(IRuntimeSystem system)
    {
        if (systems.Contains(system)) return;
        int i = 0;
        while (i < systems.Count && systems[i].Order <= system.Order) i++;
        systems.Insert(i, system);
    }

    public static void RemoveSystem(IRuntimeSystem system) => systems.Remove(system);

    public static T? GetSystem<T>() where T : class, IRuntimeSystem
    {
        for (int i = 0; i < systems.Count; i++) if (systems[i] is T t) return t;
        return null;
    }

    // ---- the frame ----

    /// <summary>One whole frame of <paramref name="realDelta"/> seconds (headless hosts and tests).</summary>
    public static void Step(float realDelta)
    {
        BeginFrame(realDelta);
        EndFrame();
    }

    /// <summary>Runs a frame up to and including LateUpdate; the host then draws and calls <see cref="EndFrame"/>.</summary>
    public static void BeginFrame(float realDelta)
    {
        if (inFrame) EndFrame();
        if (Application.TakeQuitRequest()) Quit();
        inFrame = true;
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        realTimeExact += realDelta;
        float unscaled = MathF.Min(realDelta, Time.MaximumDeltaTime);
        float scaled = unscaled * Time.TimeScale;
        unscaledExact += unscaled;
        timeExact += scaled;
        Time.FrameCount++;
        Time.RealtimeSinceStartup = (float)realTimeExact;
        Time.UnscaledDeltaTime = unscaled;
        Time.UnscaledTime = (float)unscaledExact;

        SceneManager.AdvanceLoads();
        RunStarts();

        // physics steps
        fixedAccumulator += scaled;
        int steps = 0;
        double frameTime = timeExact;
        while (fixedAccumulator >= Time.FixedDeltaTime - 1e-7 && Time.FixedDeltaTime > 0f)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            if (steps++ >= MaxFixedStepsPerFrame) { fixedAccumulator = 0; break; }
            fixedTimeExact += Time.FixedDeltaTime;
            Time.InFixedStep = true;
            Time.DeltaTime = Time.FixedDeltaTime;
            Time.FixedTime = (float)fixedTimeExact;
            Time.TimeSinceStart = (float)fixedTimeExact;
            fixedList.Run(0);
            for (int i = 0; i < systems.Count; i++) RunSystem(systems[i], 0);
            Routines.Run(Routines.Phase.Fixed);
            Time.InFixedStep = false;
            RunStarts();
        }
        Time.DeltaTime = scaled;
        Time.TimeSinceStart = (float)frameTime;

        updateList.Run(1);
        long r0 = Profile != null ? MarkProfile() : 0;
        Routines.Run(Routines.Phase.Frame);
        if (Profile != null) AddProfile(typeof(Routines), r0);
        for (int i = 0; i < systems.Count; i++) RunSystem(systems[i], 1);
        lateList.Run(2);
        for (int i = 0; i < systems.Count; i++) RunSystem(systems[i], 2);
    }

    public static void EndFrame()
    {
        if (!inFrame) return;
        inFrame = false;
        Routines.Run(Routines.Phase.EndOfFrame);
        CommitDestroys();
    }

    /// <summary>
    /// When set (benchmarks), every component pass call and system step adds its milliseconds under its
    /// type, and routines under <see cref="Routines"/>. Off, it costs one null check a call.
    /// </summary>
    public static Dictionary<Type, double>? Profile { get; set; }
    /// <summary>With <see cref="Profile"/>: the main thread's allocated bytes by the same types.</summary>
    public static Dictionary<Type, long>? ProfileBytes { get; set; }
    static long profileBytesMark;

    static void AddProfile(Type type, long t0)
    {
        ref double ms = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(Profile!, type, out _);
        ms += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (ProfileBytes == null) return;
        long now = GC.GetAllocatedBytesForCurrentThread();
        ref long bytes = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(ProfileBytes, type, out _);
        bytes += now - profileBytesMark;
        profileBytesMark = now;
    }

    static long MarkProfile()
    {
        if (ProfileBytes != null) profileBytesMark = GC.GetAllocatedBytesForCurrentThread();
        return System.Diagnostics.Stopwatch.GetTimestamp();
    }

    static void RunSystem(IRuntimeSystem s, int phase)
    {
        long t0 = Profile != null ? MarkProfile() : 0;
        try
        {
            if (phase == 0) s.FixedStep();
            else if (phase == 1) s.Update();
            else s.LateUpdate();
        }
        catch (Exception e)
        {
            ReportFailure(e, s.GetType().Name + " failed");
        }
        if (Profile != null) AddProfile(s.GetType(), t0);
    }

    static void RunStarts()
    {
        // Start may add components that want Start too; keep going until none are left
        int guard = 0;
        while (startQueue.Count > 0 && guard++ < 64)
        {
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                c.startQueued = false;
                if (c.started || !c.live) continue;
                c.started = true;
                Call(c, 3);
            }
            startBatch.Clear();
        }
    }

    // ---- component life ----

    internal static void OnComponentAdded(Component c)
    {
        if (buildDepth > 0)
        {
            c.pendingBuild = true;
            buildQueue.Add(c);
            return;
        }
        Refresh(c);
    }

    internal static void BeginBuild() => buildDepth++;

    internal static void EndBuild()
    {
        if (--buildDepth > 0) return;
        // awaken in creation order, exactly like objects that were made one by one
        for (int i = 0; i < buildQueue.Count; i++) buildQueue[i].pendingBuild = false;
        for (int i = 0; i < buildQueue.Count; i++) Refresh(buildQueue[i]);
        buildQueue.Clear();
    }

    /// <summary>Brings a component's awake/enabled state in line with its flags.</summary>
    internal static void Refresh(Component c)
    {
        if (c.pendingBuild || c.destroyed) return;
        var go = c.GameObject;
        if (go.activeInHierarchy && !c.awoken)
        {
            c.awoken = true;
            if (c.typeInfo.HasAwake)
            {
                Call(c, 0);
                if (c.destroyed) return;
            }
        }
        bool want = c.Enabled && go.activeInHierarchy && !go.destroyed && c.awoken;
        if (want == c.live) return;
        c.live = want;
        if (want)
        {
            if (c.typeInfo.HasFixedUpdate) fixedList.Add(c);
            if (c.typeInfo.HasUpdate) updateList.Add(c);
            if (c.typeInfo.HasLateUpdate) lateList.Add(c);
            if (!c.started && !c.startQueued)
            {
                // a type without Start has nothing to wait for: it counts as started at once
                if (!c.typeInfo.HasStart) c.started = true;
                else
                {
                    c.startQueued = true;
                    startQueue.Add(c);
                }
            }
            if (c.typeInfo.HasOnEnable) Call(c, 1);
        }
        else
        {
            Unlist(c);
            if (c.typeInfo.HasOnDisable) Call(c, 2);
        }
    }

    // A component only ever joins the pass lists its type steps in, so the others need no look.
    static void Unlist(Component c)
    {
        var info = c.typeInfo;
        if (info.HasFixedUpdate) fixedList.Remove(c);
        if (info.HasUpdate) updateList.Remove(c);
        if (info.HasLateUpdate) lateList.Remove(c);
    }

    /// <summary>Recomputes active-in-hierarchy below an object after SetActive or a re-parent.</summary>
    internal static void RefreshHierarchy(GameObject go)
    {
        var parent = go.Transform.Parent;
        bool parentActive = parent == null || parent.GameObject.activeInHierarchy;
        RefreshDeep(go, parentActive);
    }

    static void RefreshDeep(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.activeSelf && !go.destroyed;
        bool changed = now != go.activeInHierarchy;
        go.activeInHierarchy = now;
        if (changed)
        {
            var list = go.components;
            int n = list.Count;
            if (n == 1)
            {
                // the common pooled or single-behaviour object: no copy needed for one component
                var only = list[0];
                if (!now && only.routines != null) only.StopAllRoutines();
                Refresh(only);
            }
            else if (n > 1)
            {
                if (!now) StopRoutines(list);
                // copy: callbacks may add or remove components
                int start = scratch.Count;
                scratch.AddRange(list);
                int end = scratch.Count;
                for (int i = start; i < end; i++) Refresh(scratch[i]);
                scratch.RemoveRange(start, end - start);
            }
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) RefreshDeep(children[i].GameObject, now);
    }

    static void StopRoutines(List<Component> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.routines != null) c.StopAllRoutines();
        }
    }

    static void Call(Component c, int which)
    {
        try
        {
            switch (which)
            {
                case 0: c.Awake(); break;
                case 1: c.OnEnable(); break;
                case 2: c.OnDisable(); break;
                case 3: c.Start(); break;
                case 4: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            string name = which switch { 0 => "Awake", 1 => "OnEnable", 2 => "OnDisable", 3 => "Start", _ => "OnDestroy" };
            ReportFailure(e, c.GetType().Name + " on '" + c.Name + "' failed in " + name);
        }
    }

    // ---- destroying ----

    internal static void QueueDestroy(GameObject? go)
    {
        if (go == null || go.destroyed || go.pendingDestroy) return;
        go.pendingDestroy = true;
        destroyQueue.Add(go);
        if (!inFrame) CommitDestroys();
    }

    internal static void QueueDestroy(Component? c)
    {
        if (c == null || c.destroyed) return;
        destroyComponentQueue.Add(c);
        if (!inFrame) CommitDestroys();
    }

    static void CommitDestroys()
    {
        for (int i = 0; i < destroyComponentQueue.Count; i++) DestroyComponentNow(destroyComponentQueue[i]);
        destroyComponentQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    static void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.live)
        {
            c.live = false;
            Unlist(c);
            Call(c, 2);
        }
        c.StopAllRoutines();
        c.destroyed = true;
        if (c.awoken) Call(c, 4);
        c.GameObject.components.Remove(c);
    }

    internal static void DestroyNow(GameObject? go)
    {
        if (go == null || go.destroyed) return;
        // disable the whole subtree first, then destroy bottom-up
        if (go.activeInHierarchy)
        {
            go.activeSelf = false;
            RefreshHierarchy(go);
        }
        MarkDestroyed(go);
        var t = go.Transform;
        if (t.Parent != null) t.Parent.children.Remove(t);
        else go.scene?.RemoveRoot(go);
    }

    static void MarkDestroyed(GameObject go)
    {
        var children = go.Transform.children;
        for (int i = children.Count - 1; i >= 0; i--) MarkDestroyed(children[i].GameObject);
        go.destroyed = true;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            c.StopAllRoutines();
            c.destroyed = true;
            if (c.awoken) Call(c, 4);
        }
    }

    // ---- application ----

    public static void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Broadcast(c => c.OnApplicationQuit());
        QuitRequested?.Invoke();
    }

    public static void SetFocus(bool focused) => Broadcast(c => c.OnApplicationFocus(focused));
    public static void SetPaused(bool paused) => Broadcast(c => c.OnApplicationPause(paused));

    static void Broadcast(Action<Component> call)
    {
        var objects = new List<GameObject>();
        SceneManager.GetAllObjects(objects);
        foreach (var go in objects)
            for (int i = 0; i < go.components.Count; i++)
            {
                var c = go.components[i];
                if (!c.live) continue;
                try { call(c); }
                catch (Exception e) { ReportFailure(e, c.GetType().Name + " on '" + c.Name + "' failed"); }
            }
    }

    /// <summary>Tears everything down and starts time again: each test begins from nothing.</summary>
    public static void ResetAll()
    {
        inFrame = false;
        Resetting?.Invoke();
        SceneManager.DestroyAll();
        SceneManager.Reset();
        fixedList.Clear(); updateList.Clear(); lateList.Clear();
        startQueue.Clear(); buildQueue.Clear(); destroyQueue.Clear(); destroyComponentQueue.Clear();
        for (int i = 0; i < systems.Count; i++) systems[i].Reset();
        systems.Clear();
        Routines.Clear();
        buildDepth = 0;
        timeExact = realTimeExact = fixedTimeExact = unscaledExact = fixedAccumulator = 0;
        IsQuitting = false;
        Time.Reset();
    }
}
