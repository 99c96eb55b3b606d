using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Base of everything that lives on a <see cref="GameObject"/>.
///
/// Lifecycle, in the order the runtime calls it:
///   Awake        once, the first time the object is active in the hierarchy (at once when added to an active object)
///   OnEnable     every time the component becomes live: enabled, and its object active in the hierarchy
///   Start        once, before the first FixedUpdate/Update after it first became live
///   FixedUpdate  every physics step (Time.FixedDeltaTime, 50 Hz by default) while live
///   Update       every frame while live; routines resume right after all Updates
///   LateUpdate   every frame after Update and routines
///   OnDisable    every time it stops being live (disabled, object deactivated, or destroyed)
///   OnDestroy    once, when it or its object is destroyed, if it was ever awoken
///   OnApplicationQuit / OnApplicationFocus / OnApplicationPause are broadcast to live components.
///
/// Only types that override Update, FixedUpdate or LateUpdate are put in that pass's list, so idle
/// components cost nothing per frame. Lifecycle methods that throw are logged with the object's
/// name; the frame goes on.
/// </summary>
public abstract class Component
{
    GameObject? gameObject;
    bool enabled = true;

    internal bool awoken;
    internal bool live;
    internal bool started;
    internal bool destroyed;
    internal bool pendingBuild;
    internal bool startQueued;
    // Index in the FixedUpdate/Update/LateUpdate pass lists (-1 not listed, -2 waiting to be listed).
    internal int fixedSlot = -1, updateSlot = -1, lateSlot = -1;
    internal List<Routine>? routines;
    internal ComponentTypeInfo typeInfo = null!;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public string Name => gameObject?.Name ?? GetType().Name;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed => destroyed;
    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject != null) Runtime.Refresh(this);
        }
    }

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        typeInfo = ComponentTypeInfo.Of(GetType());
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called for trigger contacts of any collider on this object (or, for trigger volumes, on the other).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- routines ----

    /// <summary>
    /// Runs the routine up to its first yield at once, then resumes it as its yields ask.
    /// It stops when the object is deactivated or destroyed. On an inactive object nothing runs.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine);

    /// <summary>
    /// As <see cref="StartRoutine(IEnumerator)"/>, but a finished routine of this component given as
    /// <paramref name="finished"/> runs the new body itself instead of a new handle being made (one still
    /// running, or in the middle of its own step, is left alone and a new one starts). For a caller that keeps
    /// the only handle and starts a routine again and again; anybody else holding it sees it running again.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? finished) => Routines.Start(this, routine, finished);

    /// <summary>
    /// Calls <paramref name="callback"/> with <paramref name="argument"/> after <paramref name="seconds"/> of game
    /// time, exactly as a routine that yields one WaitForSeconds and then calls would: in the same frame, in the
    /// same order among routines, and not at all once the object is deactivated or destroyed. There is no handle:
    /// the routine goes back to a pool when done, so with a delegate kept by the caller a call allocates nothing.
    /// </summary>
    public void InvokeAfter(float seconds, Action<int> callback, int argument) => Routines.StartCall(this, seconds, callback, argument);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    // ---- shortcuts ----
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public override string ToString() => GetType().Name + " on '" + Name + "'";
}

/// <summary>Which lifecycle methods a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly Dictionary<Type, ComponentTypeInfo> cache = new();

    public readonly bool HasUpdate, HasFixedUpdate, HasLateUpdate, HasStart;
    // The base versions are empty, so the runtime skips calling them (objects switch on and off a lot).
    public readonly bool HasAwake, HasOnEnable, HasOnDisable;

    ComponentTypeInfo(Type t)
    {
        HasUpdate = Overrides(t, nameof(Component.Update));
        HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate));
        HasLateUpdate = Overrides(t, nameof(Component.LateUpdate));
        HasStart = Overrides(t, nameof(Component.Start));
        HasAwake = Overrides(t, nameof(Component.Awake));
        HasOnEnable = Overrides(t, nameof(Component.OnEnable));
        HasOnDisable = Overrides(t, nameof(Component.OnDisable));
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    public static ComponentTypeInfo Of(Type t)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(t, out var info)) cache[t] = info = new ComponentTypeInfo(t);
            return info;
        }
    }
}
