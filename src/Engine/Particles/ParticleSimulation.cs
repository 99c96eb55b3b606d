namespace Engine;

/// <summary>Steps every live <see cref="ParticleSystem"/> once a frame, after Update, and lists them for drawing.</summary>
public sealed class ParticleSimulation : IRuntimeSystem
{
    static readonly ParticleSimulation instance = new();
    static bool added;
    readonly List<ParticleSystem> systems = new();

    public int Order => 400;

    /// <summary>The systems to draw (live ones; most have no particles at a given moment).</summary>
    public static IReadOnlyList<ParticleSystem> Systems => instance.systems;

    /// <summary>Particles alive in all systems together.</summary>
    public static int TotalParticles
    {
        get
        {
            int n = 0;
            var list = instance.systems;
            for (int i = 0; i < list.Count; i++) n += list[i].ParticleCount;
            return n;
        }
    }

    internal static void Register(ParticleSystem p)
    {
        if (!added) { added = true; Runtime.AddSystem(instance); }
        instance.systems.Add(p);
    }

    internal static void Unregister(ParticleSystem p) => instance.systems.Remove(p);

    public void FixedStep() { }

    public void Update()
    {
        var list = systems;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            p.Step(p.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        }
    }

    public void LateUpdate() { }

    public void Reset()
    {
        for (int i = 0; i < systems.Count; i++) systems[i].Unregistered();
        systems.Clear();
        added = false;
    }
}
