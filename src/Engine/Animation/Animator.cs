namespace Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>
/// Named parameters (bool, float, int, trigger) and layer weights that the renderer reads to pose
/// a character. Layer 0 is the base layer. Parameters are keyed by <see cref="StringToHash"/>, so
/// callers may cache the hash of a name once and set it every frame without string work.
/// Setting a parameter the controller does not declare simply creates it (no error), which keeps
/// models without a controller usable.
/// </summary>
public sealed class Animator : Component
{
    struct Param
    {
        public AnimatorParameterType Type;
        public float Value; // bool and trigger: 0/1; int: exact up to 2^24, stored separately below
        public int IntValue;
    }

    readonly Dictionary<int, Param> parameters = new();
    readonly List<string> layerNames = new() { BaseLayerName };
    readonly List<float> layerWeights = new() { 1f };
    internal readonly List<AnimatorTimedEvent> timedEvents = new();
    AnimatorController? controller;
    string controllerName = "";

    public const string BaseLayerName = "Base Layer";

    /// <summary>Playback speed; scales the timed events (0 freezes them).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Whether <see cref="AnimatorSystem"/> poses the model (walk bob, arm swing, carry pose).</summary>
    public bool ProceduralPose { get; set; } = true;
    /// <summary>What bobs while running; empty: the child "Model", else the first child.</summary>
    public Transform? PoseTarget { get; set; }
    /// <summary>Height of the walk bob, local units.</summary>
    public float BobHeight { get; set; } = 0.12f;
    /// <summary>Strides per second while running; the body bobs once per foot.</summary>
    public float BobRate { get; set; } = 1.6f;

    /// <summary>Raised by every timed event with its name, after its own callback.</summary>
    public event Action<string>? EventRaised;

    /// <summary>Name of the controller in use (or set directly when there is none).</summary>
    public string ControllerName
    {
        get => controller?.Name ?? controllerName;
        set { if (controller == null) controllerName = value ?? ""; }
    }

    /// <summary>
    /// The parameter and layer set. Swapping keeps the values of parameters the two controllers share
    /// (same name and type) so a look change in mid-run does not drop a running walk; everything else
    /// starts from the new controller's defaults. Layers are rebuilt from the new controller, keeping
    /// the weight of layers with the same name.
    /// </summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            if (value == null) return;
            ApplyController(value);
        }
    }

    void ApplyController(AnimatorController c)
    {
        var old = new Dictionary<int, Param>(parameters);
        parameters.Clear();
        for (int i = 0; i < c.Parameters.Count; i++)
        {
            var d = c.Parameters[i];
            int h = StringToHash(d.Name);
            if (old.TryGetValue(h, out var kept) && kept.Type == d.Type && d.Type != AnimatorParameterType.Trigger)
                parameters[h] = kept;
            else
                parameters[h] = new Param { Type = d.Type, Value = d.Type == AnimatorParameterType.Int ? 0f : d.DefaultValue, IntValue = (int)d.DefaultValue };
        }
        var oldNames = new List<string>(layerNames);
        var oldWeights = new List<float>(layerWeights);
        layerNames.Clear(); layerWeights.Clear();
        layerNames.Add(BaseLayerName); layerWeights.Add(1f);
        for (int i = 0; i < c.Layers.Count; i++)
        {
            var l = c.Layers[i];
            if (layerNames.Contains(l.Name)) continue;
            int was = oldNames.IndexOf(l.Name);
            layerNames.Add(l.Name);
            layerWeights.Add(was >= 0 ? oldWeights[was] : l.DefaultWeight);
        }
    }

    // ---- hashes ----

    static readonly Dictionary<string, int> hashCache = new();
    static readonly Dictionary<int, string> hashNames = new();

    /// <summary>A stable id for a parameter name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        if (name == null) return 0;
        lock (hashCache)
        {
            if (hashCache.TryGetValue(name, out int h)) return h;
            unchecked
            {
                uint x = 2166136261;
                for (int i = 0; i < name.Length; i++) { x ^= name[i]; x *= 16777619; }
                h = (int)x;
            }
            hashCache[name] = h;
            hashNames.TryAdd(h, name);
            return h;
        }
    }

    /// <summary>The name a hash was made from, when it was made in this process.</summary>
    public static string? NameOfHash(int hash)
    {
        lock (hashCache) return hashNames.TryGetValue(hash, out var n) ? n : null;
    }

    // ---- parameters ----

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) => Set(id, AnimatorParameterType.Bool, value ? 1f : 0f, 0);
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => parameters.TryGetValue(id, out var p) && p.Value != 0f;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) => Set(id, AnimatorParameterType.Float, float.IsFinite(value) ? value : 0f, 0);
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => parameters.TryGetValue(id, out var p) ? (p.Type == AnimatorParameterType.Int ? p.IntValue : p.Value) : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) => Set(id, AnimatorParameterType.Int, 0f, value);
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) => parameters.TryGetValue(id, out var p) ? (p.Type == AnimatorParameterType.Int ? p.IntValue : (int)p.Value) : 0;

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 1f, 0);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id)
    {
        if (parameters.TryGetValue(id, out var p) && p.Type == AnimatorParameterType.Trigger) { p.Value = 0f; parameters[id] = p; }
    }
    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));
    public bool IsTriggerSet(int id) => parameters.TryGetValue(id, out var p) && p.Type == AnimatorParameterType.Trigger && p.Value != 0f;

    /// <summary>Reads and clears a trigger, the way a state transition would use it up.</summary>
    public bool ConsumeTrigger(string name) => ConsumeTrigger(StringToHash(name));
    public bool ConsumeTrigger(int id)
    {
        if (!IsTriggerSet(id)) return false;
        ResetTrigger(id);
        return true;
    }

    public bool HasParameter(string name) => parameters.ContainsKey(StringToHash(name));
    public int ParameterCount => parameters.Count;

    void Set(int id, AnimatorParameterType type, float value, int intValue)
    {
        parameters.TryGetValue(id, out var p);
        if (!parameters.ContainsKey(id)) p.Type = type;
        // a float written to an int parameter (or the reverse) converts, like the designer's tools do
        if (p.Type == AnimatorParameterType.Int)
            p.IntValue = type == AnimatorParameterType.Int ? intValue : (int)value;
        else
            p.Value = type == AnimatorParameterType.Int ? intValue : value;
        parameters[id] = p;
    }

    // ---- layers ----

    /// <summary>Adds a layer (or returns the index of the one with that name).</summary>
    public int AddLayer(string name, float weight = 0f)
    {
        int i = layerNames.IndexOf(name);
        if (i >= 0) return i;
        layerNames.Add(name);
        layerWeights.Add(Mathf.Clamp01(weight));
        return layerNames.Count - 1;
    }

    public int LayerCount => layerNames.Count;
    /// <summary>Index of the layer, or -1 when the model has none of that name.</summary>
    public int GetLayerIndex(string name) => layerNames.IndexOf(name);
    public string GetLayerName(int index) => index >= 0 && index < layerNames.Count ? layerNames[index] : "";
    public float GetLayerWeight(int index) => index >= 0 && index < layerWeights.Count ? layerWeights[index] : 0f;
    public float GetLayerWeight(string name) => GetLayerWeight(GetLayerIndex(name));
    /// <summary>Weights are clamped to 0..1; an unknown index (-1 from a missing layer) is ignored.</summary>
    public void SetLayerWeight(int index, float weight)
    {
        if (index >= 0 && index < layerWeights.Count) layerWeights[index] = float.IsFinite(weight) ? Mathf.Clamp01(weight) : 0f;
    }

    // ---- timed events ----

    /// <summary>
    /// An event raised every <paramref name="interval"/> seconds while the bool <paramref name="whileBool"/>
    /// is on (footsteps of a run cycle). The first one comes <paramref name="phase"/> seconds after the
    /// bool turns on, so a left and a right foot can share one interval half a cycle apart. With
    /// <paramref name="speedParameter"/> set, that float scales the rate (a slow walk steps slower).
    /// </summary>
    public AnimatorTimedEvent AddTimedEvent(string name, string whileBool, float interval, float phase = 0f, Action? callback = null, string? speedParameter = null)
    {
        var e = new AnimatorTimedEvent(this, name, StringToHash(whileBool), MathF.Max(0.01f, interval), MathF.Max(0f, phase), callback,
            speedParameter == null ? 0 : StringToHash(speedParameter), speedParameter != null);
        timedEvents.Add(e);
        return e;
    }

    /// <summary>Left and right footsteps while <paramref name="whileBool"/> is on, half a step period apart.</summary>
    public void AddStepEvents(string whileBool, float stepPeriod, Action left, Action right, string? speedParameter = null)
    {
        AddTimedEvent("LeftStep", whileBool, stepPeriod * 2f, stepPeriod * 0.5f, left, speedParameter);
        AddTimedEvent("RightStep", whileBool, stepPeriod * 2f, stepPeriod * 1.5f, right, speedParameter);
    }

    public bool RemoveTimedEvent(AnimatorTimedEvent e) => timedEvents.Remove(e);
    public void ClearTimedEvents() => timedEvents.Clear();
    public int TimedEventCount => timedEvents.Count;

    internal void StepEvents(float dt)
    {
        if (timedEvents.Count == 0) return;
        float speed = Speed;
        for (int i = 0; i < timedEvents.Count; i++)
        {
            var e = timedEvents[i];
            if (!GetBool(e.WhileHash)) { e.Clock = 0f; e.Armed = false; continue; }
            float rate = speed;
            if (e.HasSpeedParameter) rate *= MathF.Max(0f, GetFloat(e.SpeedHash));
            if (rate <= 0f) continue;
            if (!e.Armed) { e.Armed = true; e.Clock = e.Interval - e.Phase; }
            e.Clock += dt * rate;
            // a long frame may owe several steps; at most a few so a stall does not fire a burst
            int fired = 0;
            while (e.Clock >= e.Interval && fired < 4)
            {
                e.Clock -= e.Interval;
                fired++;
                e.Raise();
                if (!IsActiveAndEnabled || i >= timedEvents.Count || timedEvents[i] != e) return;
            }
            if (e.Clock >= e.Interval) e.Clock %= e.Interval;
        }
    }

    internal void RaiseEvent(string name) => EventRaised?.Invoke(name);

    // ---- runtime ----

    protected internal override void OnEnable() => AnimatorSystem.Register(this);
    protected internal override void OnDisable() => AnimatorSystem.Unregister(this);

    /// <summary>State the procedural pose keeps between frames (model bob, arm pose).</summary>
    internal AnimatorPoseState? pose;
}

/// <summary>One repeating event of an <see cref="Animator"/> (see <see cref="Animator.AddTimedEvent"/>).</summary>
public sealed class AnimatorTimedEvent
{
    readonly Animator owner;
    readonly Action? callback;
    internal readonly int WhileHash, SpeedHash;
    internal readonly bool HasSpeedParameter;
    internal float Clock;
    internal bool Armed;

    public string Name { get; }
    public float Interval { get; set; }
    public float Phase { get; }
    public int FireCount { get; private set; }

    internal AnimatorTimedEvent(Animator owner, string name, int whileHash, float interval, float phase, Action? callback, int speedHash, bool hasSpeed)
    {
        this.owner = owner; Name = name; WhileHash = whileHash; Interval = interval; Phase = MathF.Min(phase, interval);
        this.callback = callback; SpeedHash = speedHash; HasSpeedParameter = hasSpeed;
    }

    internal void Raise()
    {
        FireCount++;
        try { callback?.Invoke(); owner.RaiseEvent(Name); }
        catch (Exception ex) { Log.Exception(ex, "Animation event '" + Name + "' on '" + owner.Name + "' failed"); }
    }
}

/// <summary>
/// A named parameter and layer set that can be put on an <see cref="Animator"/> (and swapped for
/// another, as a costume change does). Built once, shared by every model that uses it.
/// </summary>
public sealed class AnimatorController
{
    public readonly record struct ParameterDef(string Name, AnimatorParameterType Type, float DefaultValue);
    public readonly record struct LayerDef(string Name, float DefaultWeight);

    readonly List<ParameterDef> parameters = new();
    readonly List<LayerDef> layers = new();

    public string Name { get; }
    public IReadOnlyList<ParameterDef> Parameters => parameters;
    public IReadOnlyList<LayerDef> Layers => layers;

    public AnimatorController(string name) { Name = name; }

    public AnimatorController Bool(string name, bool value = false) { parameters.Add(new(name, AnimatorParameterType.Bool, value ? 1f : 0f)); return this; }
    public AnimatorController Float(string name, float value = 0f) { parameters.Add(new(name, AnimatorParameterType.Float, value)); return this; }
    public AnimatorController Int(string name, int value = 0) { parameters.Add(new(name, AnimatorParameterType.Int, value)); return this; }
    public AnimatorController Trigger(string name) { parameters.Add(new(name, AnimatorParameterType.Trigger, 0f)); return this; }
    public AnimatorController Layer(string name, float weight = 0f) { layers.Add(new(name, Mathf.Clamp01(weight))); return this; }
}
