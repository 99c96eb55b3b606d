/*
 * Spawns particles at the current position of a target rectangle, at a steady rate and without
 * bursts. The owner hands in the pool with SetPool, calls Init to reset the clock and sets
 * IsPlaying to start. LateUpdate leaves ticking, switching off and holding the clock to
 * UIParticleSystem.TickAndKeepSpawning, then spawns what is due.
 */
using System.Numerics;
using Engine;
using Halvorn.UI.Particle;

namespace Halvorn;

/// <summary>An interface emitter that leaves particles behind a moving rectangle, from a pool handed in.</summary>
public class UIParticleTrail : Component
{
    public UIParticleSettings settings = new();
    public RectTransform? targetRect;
    RuntimeGenericPool<UIParticle>? particlePool;
    public bool IsPlaying { get; set; }
    public bool DisableWhenReady { get; set; }
    public float spawnRate;
    public float lastSpawnTime;
    /// <summary>
    /// Passed on as it is, without Z and without being normalized here, so the setter must supply a
    /// unit vector.
    /// </summary>
    public Vector3 NormalizedVelocity { get; set; } = Vector3.UnitY;
    public readonly List<UIParticle> particles = new();

    protected override void Awake()
    {
        spawnRate = settings.emissionPerSecond >= 1 ? 1f / settings.emissionPerSecond : float.PositiveInfinity;
        lastSpawnTime = Time.TimeSinceStart;
    }

    public void SetPool(RuntimeGenericPool<UIParticle> pool) => particlePool = pool;

    public void Init()
    {
        // Clears a pending switch-off and drops time already elapsed, but does not set IsPlaying.
        DisableWhenReady = false;
        lastSpawnTime = Time.TimeSinceStart;
    }

    protected override void LateUpdate()
    {
        if (!UIParticleSystem.TickAndKeepSpawning(this, particles, DisableWhenReady, IsPlaying, ref lastSpawnTime)) return;
        float now = Time.TimeSinceStart;
        float elapsed = now - lastSpawnTime;
        while (elapsed >= spawnRate)
        {
            elapsed -= spawnRate;
            var particle = particlePool?.GetComponent();
            if (particle == null) break;
            // Particles due in the same frame share this one position and differ only in the age
            // passed to Init.
            var at = targetRect != null ? targetRect.AnchoredPosition : Vector2.Zero;
            particle.Init(settings, elapsed, at, new Vector2(NormalizedVelocity.X, NormalizedVelocity.Y));
            particles.Add(particle);
        }
        lastSpawnTime = now - elapsed;
    }
}
