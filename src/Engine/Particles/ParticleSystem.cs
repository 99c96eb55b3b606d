using System.Numerics;

namespace Engine;

public enum ParticleShape { Point, Sphere, Hemisphere, Cone }
public enum ParticleSpace { Local, World }
public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>A value drawn uniformly between <see cref="Min"/> and <see cref="Max"/> for each particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public MinMax(float value) : this(value, value) { }
    public float Lerp(float t) => Min + (Max - Min) * t;
    public static implicit operator MinMax(float v) => new(v, v);
}

/// <summary>A colour drawn between two colours (one random fraction for all channels).</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public ColorRange(Color value) : this(value, value) { }
    public Color Lerp(float t) => new(Min.R + (Max.R - Min.R) * t, Min.G + (Max.G - Min.G) * t, Min.B + (Max.B - Min.B) * t, Min.A + (Max.A - Min.A) * t);
    public static implicit operator ColorRange(Color c) => new(c, c);
}

/// <summary>
/// A burst of particles <see cref="Time"/> seconds into each cycle, repeated <see cref="Cycles"/> times
/// (0: for as long as the system emits) every <see cref="Interval"/> seconds.
/// </summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount, int Cycles = 1, float Interval = 0.5f)
{
    public ParticleBurst(float time, int count) : this(time, count, count) { }
}

/// <summary>One live particle, in the system's simulation space (see <see cref="ParticleSystem.SimulationSpace"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    public float Spin;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// Small cube or billboard particles: bursts and a rate over time, each particle with a random
/// lifetime, speed, size and colour, pulled by gravity and fading out. Particles live in a fixed
/// array sized by <see cref="MaxParticles"/> (nothing is allocated while it runs). Operations that
/// take <c>withChildren</c> also act on particle systems on child objects, as one effect.
/// Simulated by <see cref="ParticleSimulation"/> after Update, in game time.
/// </summary>
public sealed class ParticleSystem : Component
{
    Particle[] particles = Array.Empty<Particle>();
    int count;
    int maxParticles = 256;
    float cycleTime;     // seconds into the current cycle
    float totalTime;     // seconds since Play
    float emitDebt;      // fractional particles owed by the rate
    bool emittingPhase;  // playing and still inside the duration (or looping)
    int[] burstFired = Array.Empty<int>();
    float[] burstNext = Array.Empty<float>();
    readonly List<ParticleBurst> bursts = new();
    uint rng = NextSeed();
    static uint seedCounter = 0x2545F491;
    bool registered;

    // ---- state ----

    /// <summary>True between Play and Stop (or the natural end of a non-looping cycle once all particles died).</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>The emission switch: off, a playing system makes no new particles (bursts and rate alike).</summary>
    public bool Emitting { get; set; } = true;
    /// <summary>Playing, emission on and still inside its duration.</summary>
    public bool IsEmitting => IsPlaying && Emitting && emittingPhase;
    public bool IsStopped => !IsPlaying && count == 0;
    public int ParticleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;

    // ---- main settings ----

    public bool PlayOnAwake { get; set; }
    public bool Loop { get; set; }
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;
    public float StartDelay { get; set; }
    public MinMax StartLifetime { get; set; } = new(0.6f, 1f);
    public MinMax StartSpeed { get; set; } = new(2f, 4f);
    public MinMax StartSize { get; set; } = new(0.15f, 0.3f);
    public ColorRange StartColor { get; set; } = new(Color.White);
    /// <summary>When set, each particle takes one of these colours instead of a blend of <see cref="StartColor"/> (confetti).</summary>
    public Color[]? StartPalette { get; set; }
    /// <summary>Multiples of 9.81 m/s² pulling down (world Y).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Velocity lost per second (0 none, 1 a lot).</summary>
    public float Drag { get; set; }
    /// <summary>Degrees per second of spin, drawn per particle between minus and plus this.</summary>
    public float SpinSpeed { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;
    public float SimulationSpeed { get; set; } = 1f;
    /// <summary>Advance in unscaled time (interface effects while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Clamp(value, 1, 100_000);
            if (particles.Length > maxParticles) { Array.Resize(ref particles, maxParticles); count = Math.Min(count, maxParticles); }
        }
    }

    // ---- emission ----

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; }
    public IReadOnlyList<ParticleBurst> Bursts => bursts;

    public ParticleSystem AddBurst(ParticleBurst b) { bursts.Add(b); ResizeBurstState(); return this; }
    public ParticleSystem AddBurst(float time, int count) => AddBurst(new ParticleBurst(time, count));
    public void ClearBursts() { bursts.Clear(); ResizeBurstState(); }

    // ---- shape ----

    public ParticleShape Shape { get; set; } = ParticleShape.Point;
    /// <summary>Sphere radius, or the cone's base radius.</summary>
    public float ShapeRadius { get; set; } = 0.2f;
    /// <summary>Half-angle of the cone in degrees; the cone opens along the object's local up (+Y).</summary>
    public float ConeAngle { get; set; } = 25f;

    // ---- over lifetime ----

    /// <summary>Size at the end of life as a factor of the start size (sizes ease between).</summary>
    public float EndSizeFactor { get; set; } = 0.4f;
    /// <summary>Alpha fades to zero over the last part of life.</summary>
    public bool FadeOut { get; set; } = true;
    /// <summary>Drawn as flat camera-facing squares instead of small cubes.</summary>
    public bool Billboard { get; set; }

    /// <summary>The live particles (simulation space), for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    // ---- control ----

    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(this, static p => p.PlaySelf());
    }

    public void Stop(bool withChildren = true) => Stop(withChildren, ParticleStopBehavior.StopEmitting);

    public void Stop(bool withChildren, ParticleStopBehavior behavior)
    {
        StopSelf(behavior);
        if (withChildren)
        {
            if (behavior == ParticleStopBehavior.StopEmitting) ForChildren(this, static p => p.StopSelf(ParticleStopBehavior.StopEmitting));
            else ForChildren(this, static p => p.StopSelf(ParticleStopBehavior.StopEmittingAndClear));
        }
    }

    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(this, static p => p.count = 0);
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureRegistered();
        for (int i = 0; i < count; i++) if (!Spawn()) break;
    }

    /// <summary>Still emitting or with live particles (here or, with children, below).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (AliveSelf) return true;
        return withChildren && AnyChildAlive(Transform);
    }

    /// <summary>Advances by hand (tests, previews); normally the runtime steps it.</summary>
    public void Simulate(float seconds)
    {
        if (seconds > 0f) Step(seconds);
    }

    bool AliveSelf => count > 0 || (IsPlaying && emittingPhase);

    void PlaySelf()
    {
        if (IsPlaying && emittingPhase) return;
        IsPlaying = true;
        emittingPhase = true;
        cycleTime = -MathF.Max(0f, StartDelay);
        totalTime = 0f;
        emitDebt = 0f;
        ResetBursts();
        EnsureRegistered();
    }

    void StopSelf(ParticleStopBehavior b)
    {
        IsPlaying = false;
        emittingPhase = false;
        if (b == ParticleStopBehavior.StopEmittingAndClear) count = 0;
    }

    static void ForChildren(ParticleSystem root, Action<ParticleSystem> act) => ForChildren(root.Transform, root, act);

    static void ForChildren(Transform t, ParticleSystem root, Action<ParticleSystem> act)
    {
        int n = t.ChildCount;
        for (int i = 0; i < n; i++)
        {
            var c = t.GetChild(i);
            var go = c.GameObject;
            for (int k = 0; k < go.ComponentCount; k++)
                if (go.GetComponentAt(k) is ParticleSystem p && p != root) act(p);
            ForChildren(c, root, act);
        }
    }

    static bool AnyChildAlive(Transform t)
    {
        int n = t.ChildCount;
        for (int i = 0; i < n; i++)
        {
            var c = t.GetChild(i);
            var go = c.GameObject;
            for (int k = 0; k < go.ComponentCount; k++)
                if (go.GetComponentAt(k) is ParticleSystem p && p.AliveSelf) return true;
            if (AnyChildAlive(c)) return true;
        }
        return false;
    }

    // ---- simulation ----

    internal void Step(float dt)
    {
        dt *= SimulationSpeed;
        if (dt <= 0f) return;
        if (IsPlaying && emittingPhase) StepEmission(dt);
        StepParticles(dt);
        // a finished one-shot cycle ends the play once its particles are gone
        if (IsPlaying && !emittingPhase && count == 0) IsPlaying = false;
    }

    void StepEmission(float dt)
    {
        float prev = cycleTime;
        cycleTime += dt;
        totalTime += dt;
        if (cycleTime < 0f) return; // start delay
        float from = MathF.Max(0f, prev);
        float duration = MathF.Max(0.0001f, Duration);
        while (true)
        {
            float to = MathF.Min(cycleTime, duration);
            if (Emitting)
            {
                if (RateOverTime > 0f)
                {
                    emitDebt += (to - from) * RateOverTime;
                    int n = (int)emitDebt;
                    emitDebt -= n;
                    for (int i = 0; i < n; i++) Spawn();
                }
                FireBursts(to);
            }
            if (cycleTime < duration) break;
            if (!Loop) { emittingPhase = false; break; }
            // next cycle: bursts start over
            cycleTime -= duration;
            from = 0f;
            ResetBursts();
        }
    }

    void FireBursts(float upTo)
    {
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            int guard = 0;
            while (burstNext[i] <= upTo && (b.Cycles <= 0 || burstFired[i] < b.Cycles) && guard++ < 64)
            {
                int n = b.MaxCount > b.MinCount ? b.MinCount + (int)(NextFloat() * (b.MaxCount - b.MinCount + 1)) : b.MinCount;
                for (int k = 0; k < n; k++) if (!Spawn()) break;
                burstFired[i]++;
                burstNext[i] += MathF.Max(0.01f, b.Interval);
            }
        }
    }

    void ResetBursts()
    {
        ResizeBurstState();
        for (int i = 0; i < bursts.Count; i++) { burstFired[i] = 0; burstNext[i] = MathF.Max(0f, bursts[i].Time); }
    }

    void ResizeBurstState()
    {
        if (burstFired.Length == bursts.Count) return;
        Array.Resize(ref burstFired, bursts.Count);
        Array.Resize(ref burstNext, bursts.Count);
        for (int i = 0; i < bursts.Count; i++) burstNext[i] = MathF.Max(0f, bursts[i].Time);
    }

    void StepParticles(float dt)
    {
        if (count == 0) return;
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0f)
        {
            // gravity is a world pull; in local space it has to be turned into the object's frame
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        }
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // swap the last one in; order does not matter for drawing
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    bool Spawn()
    {
        if (count >= maxParticles) return false;
        if (particles.Length <= count)
        {
            int size = particles.Length == 0 ? WorkingSize() : Math.Min(maxParticles, particles.Length * 2);
            Array.Resize(ref particles, size);
        }
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = RandomDirection();
                pos = dir * ShapeRadius * MathF.Cbrt(NextFloat());
                break;
            case ParticleShape.Hemisphere:
                dir = RandomDirection();
                if (dir.Y < 0f) dir.Y = -dir.Y;
                pos = dir * ShapeRadius * MathF.Cbrt(NextFloat());
                break;
            case ParticleShape.Cone:
            {
                float a = NextFloat() * MathF.Tau;
                float r = MathF.Sqrt(NextFloat());
                var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                pos = radial * (ShapeRadius * r);
                // particles at the rim lean out by the full angle, at the centre straight up
                float tilt = ConeAngle * MathUtil.Deg2Rad * r;
                dir = Vector3.Normalize(new Vector3(0f, MathF.Cos(tilt), 0f) + radial * MathF.Sin(tilt));
                break;
            }
            default:
                pos = Vector3.Zero;
                dir = RandomDirection();
                break;
        }
        float speed = StartSpeed.Lerp(NextFloat());
        var vel = dir * speed;
        if (SimulationSpace == ParticleSpace.World)
        {
            var t = Transform;
            pos = t.TransformPoint(pos);
            vel = t.TransformDirection(vel);
        }
        ref var p = ref particles[count++];
        p.Position = pos;
        p.Velocity = vel;
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.01f, StartLifetime.Lerp(NextFloat()));
        p.StartSize = MathF.Max(0f, StartSize.Lerp(NextFloat()));
        var palette = StartPalette;
        p.StartColor = palette != null && palette.Length > 0
            ? palette[Math.Min(palette.Length - 1, (int)(NextFloat() * palette.Length))]
            : StartColor.Lerp(NextFloat());
        p.Spin = SpinSpeed == 0f ? 0f : (NextFloat() * 2f - 1f) * SpinSpeed;
        return true;
    }

    /// <summary>
    /// How many particles the settings keep alive at most, with a margin: the array is made this big
    /// at the first emission so a running effect never has to grow it.
    /// </summary>
    int WorkingSize()
    {
        float life = MathF.Max(StartLifetime.Min, StartLifetime.Max);
        float est = RateOverTime * life;
        float cycle = Loop ? MathF.Max(0.01f, Duration) : float.PositiveInfinity;
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            float spacing = b.Cycles == 1 ? cycle : MathF.Min(MathF.Max(0.01f, b.Interval), cycle);
            float alive = float.IsInfinity(spacing) ? (b.Cycles <= 0 ? 1f : b.Cycles) : MathF.Ceiling(life / spacing) + 1f;
            if (b.Cycles > 0 && !Loop) alive = MathF.Min(alive, b.Cycles);
            est += Math.Max(b.MinCount, b.MaxCount) * alive;
        }
        return Math.Min(maxParticles, Math.Max(16, (int)MathF.Min(1e6f, MathF.Ceiling(est * 1.25f) + 8f)));
    }

    Vector3 RandomDirection()
    {
        float z = NextFloat() * 2f - 1f;
        float a = NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    float NextFloat()
    {
        // own generator: effects must not shift the game's random sequence
        uint s = rng;
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        rng = s;
        return (s >> 8) * (1f / 16777216f);
    }

    // ---- drawing helpers ----

    /// <summary>Size of a particle now (start size eased towards <see cref="EndSizeFactor"/>).</summary>
    public float SizeOf(in Particle p)
    {
        float u = Mathf.Clamp01(p.NormalizedAge);
        return p.StartSize * (1f + (EndSizeFactor - 1f) * u * u * (3f - 2f * u));
    }

    /// <summary>Colour of a particle now (fading out over the last 40 % of its life).</summary>
    public Color ColorOf(in Particle p)
    {
        if (!FadeOut) return p.StartColor;
        float u = Mathf.Clamp01(p.NormalizedAge);
        float a = u < 0.6f ? 1f : 1f - (u - 0.6f) / 0.4f;
        return p.StartColor with { A = p.StartColor.A * a };
    }

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPositionOf(in Particle p) =>
        SimulationSpace == ParticleSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;

    // ---- lifecycle ----

    static uint NextSeed()
    {
        uint s = seedCounter = seedCounter * 747796405u + 2891336453u;
        return s == 0 ? 1u : s;
    }

    /// <summary>Restarts this system's random sequence (tests, replays).</summary>
    public void SetSeed(uint seed) => rng = seed == 0 ? 1u : seed;

    protected internal override void OnEnable()
    {
        EnsureRegistered();
        if (PlayOnAwake) Play(false);
    }

    protected internal override void OnDisable()
    {
        // a hidden effect is over: nothing lingers to pop up when it is shown again
        IsPlaying = false;
        emittingPhase = false;
        count = 0;
        ParticleSimulation.Unregister(this);
        registered = false;
    }

    void EnsureRegistered()
    {
        if (registered || !IsActiveAndEnabled) return;
        registered = true;
        ParticleSimulation.Register(this);
    }

    internal void Unregistered() => registered = false;
}
