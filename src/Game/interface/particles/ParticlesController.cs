using System.Collections;
using Engine;

namespace Halvorn;

/// <summary>
/// Plays the named world effects (confetti when a station opens, a pillar when a stall is upgraded)
/// from one pool per effect. Callers take an effect's key with <see cref="GetHash"/> once and play by
/// it; finished effects are collected every fifth frame, not every frame. The registry lives for the
/// process; the sweep runs as long as a controller exists.
/// </summary>
public class ParticlesController : Component
{
    public const int SWEEP_FRAMES = 5;

    // ---- scene data ----
    public Particle[] particles = Array.Empty<Particle>();

    // ---- process-wide ----
    static Dictionary<int, Particle> registerParticles = new();
    static readonly List<ParticleCase> activeParticles = new(64);
    static readonly Stack<ParticleCase> freeCases = new(64);
    static int activeParticlesCount;
    static ParticlesController? instance;

    public static ParticlesController? Instance => instance;
    public static int ActiveParticlesCount => activeParticlesCount;
    public static IReadOnlyList<ParticleCase> ActiveParticles => activeParticles;

    static ParticlesController() => Runtime.Resetting += () =>
    {
        registerParticles = new Dictionary<int, Particle>();
        activeParticles.Clear();
        freeCases.Clear();
        activeParticlesCount = 0;
        instance = null;
    };

    public void Initialise()
    {
        instance = this;
        for (int i = 0; i < particles.Length; i++)
            if (particles[i] != null) RegisterParticle(particles[i]);
        StartRoutine(CheckForActiveParticles());
    }

    public static int GetHash(string particleName) => particleName.GetHashCode();

    /// <summary>Registers an effect and answers its key, or -1 when its name is taken (the first one stays).</summary>
    public static int RegisterParticle(Particle particle)
    {
        int hash = GetHash(particle.ParticleName);
        if (registerParticles.ContainsKey(hash))
        {
            Log.Error(string.Format("[Particle Controller]: Particle with name {0} already register!", particle.ParticleName));
            return -1;
        }
        particle.Initialise();
        registerParticles.Add(hash, particle);
        return hash;
    }

    public static int RegisterParticle(string particleName, Prefab particlePrefab) =>
        RegisterParticle(new Particle(particleName, particlePrefab));

    public static bool IsRegistered(string particleName) => registerParticles.ContainsKey(GetHash(particleName));

    /// <summary>
    /// Plays an effect by its key. A scene that started no effects controller at all (a bare test
    /// scene) shows nothing and says nothing; with a controller, a missing effect is an error.
    /// </summary>
    public static ParticleCase? PlayParticle(int particleHash)
    {
        if (registerParticles.TryGetValue(particleHash, out var particle)) return ActivateParticle(particle);
        if (instance == null) return null;
        Log.Error(string.Format("[Particles System]: Particle with hash {0} is missing!", particleHash));
        return null;
    }

    public static ParticleCase? PlayParticle(string particleName)
    {
        if (registerParticles.TryGetValue(GetHash(particleName), out var particle)) return ActivateParticle(particle);
        if (instance == null) return null;
        Log.Error(string.Format("[Particles System]: Particle with type {0} is missing!", particleName));
        return null;
    }

    internal static ParticleCase? ActivateParticle(Particle particle)
    {
        var go = particle.ParticlePool?.GetPooledObject();
        if (go == null) return null;
        var system = go.GetComponent<ParticleSystem>() ?? go.GetComponentInChildren<ParticleSystem>();
        if (system == null)
        {
            Log.Error("[Particles System]: Effect " + particle.ParticleName + " has no particle system");
            go.SetActive(false);
            return null;
        }
        var particleCase = freeCases.Count > 0 ? freeCases.Pop() : new ParticleCase();
        particleCase.Start(system);
        system.Play();
        activeParticles.Add(particleCase);
        activeParticlesCount++;
        return particleCase;
    }

    IEnumerator CheckForActiveParticles()
    {
        while (true)
        {
            for (int i = 0; i < SWEEP_FRAMES; i++) yield return null;
            Sweep();
        }
    }

    /// <summary>Stops forced and timed-out effects and returns the dead ones to their pools.</summary>
    internal static void Sweep()
    {
        for (int i = activeParticles.Count - 1; i >= 0; i--)
        {
            var particleCase = activeParticles[i];
            var system = particleCase.ParticleSystem;
            if (system == null || system.IsDestroyed)
            {
                RemoveAt(i, particleCase);
                continue;
            }
            if (particleCase.IsForceDisabledRequired()) system.Stop(true);
            if (!system.IsAlive(true) || !system.GameObject.ActiveInHierarchy) RemoveAt(i, particleCase);
        }
    }

    static void RemoveAt(int index, ParticleCase particleCase)
    {
        particleCase.OnDisable();
        activeParticles.RemoveAt(index);
        activeParticlesCount--;
        freeCases.Push(particleCase);
    }
}
