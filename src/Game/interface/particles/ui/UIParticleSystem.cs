/*
 * Emits interface particles at a steady rate and in timed bursts, and holds the per-frame steps it
 * shares with UIParticleTrail. Init sizes the pool and sets the clocks from the settings, and Play
 * starts the spawning. LateUpdate first passes the live list to TickAndKeepSpawning, which removes
 * ended particles and decides whether to go on, then spawns what has fallen due. A spawn is told
 * how late it is, so particles due at different moments of one slow frame do not all start at the
 * same age.
 */
using System.Numerics;
using Engine;

using Halvorn.UI.Particle;

namespace Halvorn;

/// <summary>
/// An interface emitter driven by a rate and bursts. Its pool is sized when it wakes from the rate,
/// the longest lifetime and a margin of 1.2, plus every burst's live loops; particles tick after
/// every frame.
/// </summary>
public class UIParticleSystem : Component
{
    public const float POOL_MARGIN = 1.2f;

    public sealed class BurstData
    {
        public bool isActive;
        public UIParticleSettings.BurstSettings burstSettings;
        public int counter;
        public float timeToSpawn;

        public BurstData(UIParticleSettings.BurstSettings settings, bool isActive, float timeToSpawn)
        {
            burstSettings = settings;
            this.isActive = isActive;
            this.timeToSpawn = timeToSpawn;
        }
    }

    public RectTransform? rectTransform;
    public UIParticleSettings settings = new();
    public RuntimeGenericPool<UIParticle>? particlesPool;
    public bool IsPlaying { get; set; }
    public readonly List<UIParticle> particles = new();
    public bool DisableWhenReady { get; set; }
    /// <summary>
    /// Seconds between two particles, not particles per second: an emission of 20 gives 0.05.
    /// Infinity turns the rate off, since no elapsed time reaches it.
    /// </summary>
    public float spawnRate;
    /// <summary>
    /// Moves on by whole intervals rather than to the current time, so a leftover fraction counts
    /// towards the next particle. It lies in the future during the start delay.
    /// </summary>
    public float lastSpawnTime;
    public readonly List<BurstData> burstsData = new();
    public bool isInited;

    protected override void Awake() => Init();

    public void Init()
    {
        // Only the first call counts, so later changes to the settings alter neither spawnRate nor
        // the pool's size.
        if (isInited) return;
        rectTransform = GetComponent<RectTransform>();
        float now = Time.TimeSinceStart;
        float longest = settings.MaxLifetime;
        int n;
        if (settings.emissionPerSecond >= 1)
        {
            spawnRate = 1f / settings.emissionPerSecond;
            // A lifetime of 1.5 s at 3 per second keeps about 4.5 particles alive; the margin
            // makes that 5.4, rounded up to 6.
            n = (int)MathF.Ceiling(longest * settings.emissionPerSecond * POOL_MARGIN);
        }
        else
        {
            spawnRate = float.PositiveInfinity;
            n = 0;
        }
        burstsData.Clear();
        for (int i = 0; i < settings.bursts.Length; i++)
        {
            var burst = settings.bursts[i];
            // Counts the firings whose particles can be alive together: a lifetime of 2 s and an
            // interval of 0.5 s give 4, which a loopsCount of 3 cuts to 3. A negative loopsCount
            // cuts nothing.
            int loops = burst.interval > 0f ? (int)MathF.Ceiling(longest / burst.interval) : 1;
            if (burst.loopsCount >= 0) loops = Math.Min(loops, burst.loopsCount);
            n += burst.count * loops;
            // A loopsCount of 0 makes the burst inactive from the start.
            burstsData.Add(new BurstData(burst, burst.loopsCount != 0, now + burst.delay));
        }
        if (settings.uiParticlePrefab != null)
            particlesPool = new RuntimeGenericPool<UIParticle>(settings.uiParticlePrefab, n == 0 ? 1 : n, Transform);
        lastSpawnTime = now + settings.startDelay;
        isInited = true;
    }

    protected override void OnEnable()
    {
        if (!settings.playOnAwake) return;
        Play();
    }

    public void Play()
    {
        IsPlaying = true;
        // If this stayed set, an emitter with no live particles would switch itself off in its
        // next LateUpdate.
        DisableWhenReady = false;
        lastSpawnTime = Time.TimeSinceStart + settings.startDelay;
    }

    public void Stop() => IsPlaying = false;

    protected override void LateUpdate()
    {
        if (!TickAndKeepSpawning(this, particles, DisableWhenReady, IsPlaying, ref lastSpawnTime)) return;
        float now = Time.TimeSinceStart;
        if (settings.emissionPerSecond >= 1)
        {
            // Negative during the start delay, so the loop is skipped and lastSpawnTime keeps its
            // value.
            float elapsed = now - lastSpawnTime;
            while (elapsed >= spawnRate)
            {
                // Subtracted before the spawn, so that elapsed is the particle's age: with a
                // spawnRate of 0.1 and 0.25 elapsed, two particles start at ages 0.15 and 0.05,
                // and 0.05 is carried over.
                elapsed -= spawnRate;
                Spawn(elapsed);
            }
            lastSpawnTime = now - elapsed;
        }
        for (int i = 0; i < burstsData.Count; i++)
        {
            var burst = burstsData[i];
            if (!burst.isActive) break;
            if (now < burst.timeToSpawn) continue;
            for (int k = 0; k < burst.burstSettings.count; k++) Spawn(now - burst.timeToSpawn);
            burst.counter++;
            if (burst.burstSettings.loopsCount >= 0 && burst.counter >= burst.burstSettings.loopsCount) burst.isActive = false;
            else burst.timeToSpawn += burst.burstSettings.interval;
        }
    }

    /// <summary>
    /// The start of both emitters' frame: tick the live particles, switch the emitter off once it is
    /// empty and asked to, hold the spawn clock while stopped. False when nothing is to be spawned.
    /// </summary>
    internal static bool TickAndKeepSpawning(Component emitter, List<UIParticle> live, bool disableWhenReady, bool playing, ref float lastSpawnTime)
    {
        // Ticking comes before the check for an empty list, so the emitter goes off in the same
        // frame as its last particle.
        TickParticles(live);
        if (live.Count == 0 && disableWhenReady)
        {
            emitter.GameObject.SetActive(false);
            return false;
        }
        if (playing) return true;
        // Without this, resuming would release a particle for each interval of the pause at once.
        lastSpawnTime = Time.TimeSinceStart;
        return false;
    }

    /// <summary>Ticks every live particle in order and switches off the ones that ended.</summary>
    internal static void TickParticles(List<UIParticle> live)
    {
        for (int i = 0; i < live.Count; i++)
        {
            if (!live[i].Tick()) continue;
            live[i].GameObject.SetActive(false);
            live.RemoveAt(i);
            // The removal moved the next particle into this index; without stepping back it would
            // miss its tick.
            i--;
        }
    }

    void Spawn(float timeSpend)
    {
        var particle = particlesPool?.GetComponent();
        if (particle == null) return;
        particle.Init(settings, timeSpend, SpawnPosition(settings), Vector2.UnitY);
        particles.Add(particle);
    }

    /// <summary>Where a particle starts, by the emitter's shape.</summary>
    public static Vector2 SpawnPosition(UIParticleSettings settings)
    {
        switch (settings.shape)
        {
            case UIParticleSettings.Shape.Circle:
                return Rand.InsideUnitCircle() * settings.circleRadius;
            case UIParticleSettings.Shape.Rect:
                // The rectangle is centred on the origin: a width of 100 gives X from -50 to 50.
                return new Vector2(
                    Rand.Range(-settings.rectSize.X / 2f, settings.rectSize.X / 2f),
                    Rand.Range(-settings.rectSize.Y / 2f, settings.rectSize.Y / 2f));
            default:
                return Vector2.Zero;
        }
    }
}
