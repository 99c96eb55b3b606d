using Engine;
using Halvorn;

/// <summary>
/// A scene event a decor component raises by name. The names come from <see cref="SceneEvents"/>'s
/// fixed list, each bound to its own code: a name from data is looked up there, never resolved
/// through reflection, so a scene can only ever start what the list offers.
/// </summary>
[Serializable]
public sealed class SceneEvent
{
    public string name = "";

    public SceneEvent() { }
    public SceneEvent(string name) => this.name = name;

    /// <summary>Runs the named event for <paramref name="source"/>; an empty name does nothing.</summary>
    public void Invoke(Component source)
    {
        if (!string.IsNullOrEmpty(name)) SceneEvents.Raise(name, source);
    }
}

/// <summary>The fixed registry of scene events and what each one does.</summary>
public static class SceneEvents
{
    public const string PlayChime = "PlayChime";
    public const string PlayPop = "PlayPop";
    public const string Confetti = "Confetti";
    public const string SpinOnce = "SpinOnce";
    public const string Hide = "Hide";

    static readonly Dictionary<string, Action<Component>> handlers = new(StringComparer.Ordinal)
    {
        [PlayChime] = _ => AudioController.PlaySound(AudioController.Sounds.tableOpenSound),
        [PlayPop] = _ => AudioController.PlaySound(AudioController.Sounds.itemPickUpSound),
        [Confetti] = source => ParticlesController.PlayParticle(TableBehaviour.PARTICLE_CONFETTI_HASH)?.SetPosition(source.Transform.Position),
        [SpinOnce] = source => source.Transform.DORotate(source.Transform.EulerAngles + new System.Numerics.Vector3(0f, 180f, 0f), 0.5f),
        [Hide] = source => source.GameObject.SetActive(false),
    };

    static readonly HashSet<string> reported = new();
    static int raised;

    static SceneEvents() => Runtime.Resetting += () => { reported.Clear(); raised = 0; };

    /// <summary>Every name a scene may use.</summary>
    public static IReadOnlyCollection<string> Names => handlers.Keys;
    /// <summary>Events run so far (tests and tools).</summary>
    public static int Raised => raised;

    public static bool IsKnown(string name) => name != null && handlers.ContainsKey(name);

    public static void Raise(string name, Component source)
    {
        if (!handlers.TryGetValue(name, out var handler))
        {
            if (reported.Add(name)) Log.Warning("[Scene event]: \"" + name + "\" is not a scene event (one of: " + string.Join(", ", handlers.Keys) + ")");
            return;
        }
        raised++;
        handler(source);
    }
}
