/*
 * Drives the particle system through the static engine runtime in steps of 1/60 s and checks
 * particle counts, playing flags and positions after a known number of frames. Effects are built
 * as components on new game objects, started by Play, by a direct Emit or by activating the
 * object, and then stepped. Expected values follow from elapsed time, so frame counts are picked a
 * little before or after the moment of interest. The runtime is shared by the tests and reset
 * around every one, so no object carries over.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class ParticlesTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance per test, so this reset and the one in Dispose bracket every
    /// single test.
    /// </summary>
    public ParticlesTests() => Runtime.ResetAll();
    public void Dispose() => Runtime.ResetAll();

    /// <summary>
    /// Sixty frames make one simulated second. The sum of 1/60 steps is not exact in float, so
    /// checks at an exact boundary need a margin.
    /// </summary>
    static void Frames(int n) { for (int i = 0; i < n; i++) Runtime.Step(1f / 60f); }

    /// <summary>
    /// Fixes lifetime at 1 s and speed at 1, with no random spread, so that the moment of expiry
    /// can be worked out from the frame count. Tests override what they need before they emit.
    /// </summary>
    static ParticleSystem Effect(string name = "fx", Transform? parent = null)
    {
        var ps = new GameObject(name, parent).AddComponent<ParticleSystem>();
        ps.StartLifetime = new MinMax(1f);
        ps.StartSpeed = new MinMax(1f);
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_once_and_the_particles_expire_after_their_lifetime()
    {
        var ps = Effect();
        // Twice the particle lifetime, so the count drops to zero while the system is still
        // playing.
        ps.Duration = 2f;
        ps.AddBurst(0f, 30);
        ps.Play();
        Frames(1);
        Assert.Equal(30, ps.ParticleCount);
        // 31 frames in all, about 0.52 s: the burst must neither have fired again nor lost a
        // particle.
        Frames(30);
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsAlive());
        Frames(31); // just past one second of life
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying, "still inside its duration");
        // 132 frames in all, 2.2 s: past the duration with no particle left, so both flags must be
        // false.
        Frames(70);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive());
    }

    /// <summary>
    /// Bursts of 10 fall at 0, 0.5 and 1.0 s. At 1.6 s three have fired, giving 30; at 0.9 s only
    /// two, giving 20; a single cycle ignores the interval and stays at 10.
    /// </summary>
    [Theory]
    [InlineData(3, 0.5f, 1.6f, 30)]  // three cycles, all fired within the window
    [InlineData(3, 0.5f, 0.9f, 20)]  // the third is still to come
    [InlineData(1, 0.5f, 1.6f, 10)]
    public void Repeating_bursts_fire_their_cycles_on_time(int cycles, float interval, float seconds, int expected)
    {
        var ps = Effect();
        // Lives longer than any tested window, so the live count equals the total emitted.
        ps.StartLifetime = new MinMax(10f);
        ps.Duration = 5f;
        ps.AddBurst(new ParticleBurst(0f, 10, 10, cycles, interval));
        ps.Play();
        Frames((int)(seconds * 60));
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Rate_over_time_emits_steadily_and_a_loop_keeps_it_going()
    {
        var ps = Effect();
        // Nothing expires during the test and the cap is far above the 60 expected, so the count
        // measures emission alone.
        ps.StartLifetime = new MinMax(100f);
        ps.MaxParticles = 1000;
        ps.RateOverTime = 30f;
        ps.Duration = 1f;
        ps.Loop = true;
        ps.Play();
        Frames(120);
        // Two seconds at 30 per second give 60, over two loops of a 1 s duration. One either way
        // allows for rounding of the time steps.
        Assert.InRange(ps.ParticleCount, 59, 61);
        // Switching Emitting off freezes the count for a further second, yet the looping system
        // still counts as playing.
        ps.Emitting = false;
        Frames(60);
        Assert.InRange(ps.ParticleCount, 59, 61);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Max_particles_caps_emission_without_growing()
    {
        var ps = Effect();
        ps.MaxParticles = 8;
        // Emit works without Play. Of the 20 asked for, the 12 above the cap are dropped, and the
        // next frame must not add them later.
        ps.Emit(20);
        Assert.Equal(8, ps.ParticleCount);
        Frames(1);
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void Stop_lets_particles_finish_while_clear_removes_them()
    {
        var ps = Effect();
        ps.Loop = true;
        ps.RateOverTime = 60f;
        ps.Play();
        Frames(30);
        ps.Stop();
        // Taken after Stop, so it is the upper limit for later counts. Half a second at 60 per
        // second gives about 30, none old enough to expire.
        int left = ps.ParticleCount;
        Assert.True(left > 20);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        Frames(10);
        // The oldest particle is now about 0.67 s old, below its 1 s lifetime, so some must
        // remain, and no new ones may appear.
        Assert.InRange(ps.ParticleCount, 1, left);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Children_play_stop_and_count_as_alive_with_the_parent()
    {
        var parent = Effect("confetti");
        var child = Effect("sparks", parent.Transform);
        child.AddBurst(0f, 5);
        child.Duration = 0.5f;
        // The parent emits nothing and ends after 0.1 s, while the child's 5 particles live for 1
        // s. At 20 frames, 0.33 s, only the child is alive: IsAlive(false) looks at the parent
        // alone, IsAlive() includes the children.
        parent.Duration = 0.1f;
        parent.Play();
        Assert.True(child.IsPlaying);
        Frames(20);
        Assert.False(parent.IsAlive(false));
        Assert.True(parent.IsAlive());
        parent.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_world_space_leaves_them_behind()
    {
        var ps = Effect();
        ps.Shape = ParticleShape.Cone;
        // Zero angle and zero radius leave one straight line from the emitter, so the particle's
        // path has no randomness.
        ps.ConeAngle = 0f;
        ps.ShapeRadius = 0f;
        ps.StartSpeed = new MinMax(5f);
        ps.GravityModifier = 1f;
        ps.Emit(1);
        Frames(60);
        var p = ps.Particles[0];
        // up at 5 m/s for one second under gravity
        Assert.InRange(p.Position.Y, 5f - 9.81f / 2f - 0.2f, 5f - 9.81f / 2f + 0.2f);
        // The emitter moves after the particle was emitted. In world space the particle stays near
        // x = 0; read as local, the same stored position is offset by the emitter and lands near x
        // = 10.
        ps.Transform.Position = new Vector3(10f, 0f, 0f);
        Assert.InRange(ps.WorldPositionOf(ps.Particles[0]).X, -0.01f, 0.01f);
        ps.SimulationSpace = ParticleSpace.Local;
        Assert.InRange(ps.WorldPositionOf(ps.Particles[0]).X, 9.99f, 10.01f);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_hiding_it_ends_the_effect()
    {
        var go = new GameObject("dust");
        // Deactivated before the component is added, so PlayOnAwake and the burst are set by the
        // time activation starts the effect.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.AddBurst(0f, 4);
        go.SetActive(true);
        Frames(1);
        Assert.True(ps.IsPlaying);
        Assert.Equal(4, ps.ParticleCount);
        // Deactivation has to clear the particles at once: no frame is stepped before the checks.
        go.SetActive(false);
        Assert.False(ps.IsAlive());
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Sizes_and_colours_stay_within_their_ranges()
    {
        var ps = Effect();
        ps.StartSize = new MinMax(0.1f, 0.3f);
        ps.StartColor = new ColorRange(new Color(1, 0, 0), new Color(0, 0, 1));
        ps.MaxParticles = 200;
        ps.Emit(200);
        foreach (var p in ps.Particles)
        {
            Assert.InRange(p.StartSize, 0.1f, 0.3f);
            // A blend from red to blue keeps R + B at 1, for example 0.75 + 0.25. Picking the two
            // channels independently would break this sum.
            Assert.InRange(p.StartColor.R + p.StartColor.B, 0.999f, 1.001f);
            Assert.Equal(p.StartSize, ps.SizeOf(p));
        }
    }

    [Fact]
    public void A_palette_gives_each_particle_one_of_its_colours()
    {
        var ps = Effect();
        var palette = new[] { Color.Red, Color.Green, Color.Blue };
        ps.StartPalette = palette;
        ps.MaxParticles = 300;
        ps.Emit(300);
        var seen = new HashSet<Color>();
        foreach (var p in ps.Particles) { Assert.Contains(p.StartColor, palette); seen.Add(p.StartColor); }
        // With even picks, the chance that 300 particles miss one of three colours is about 3 ×
        // (2/3)^300, practically zero, so the random choice does not make this flaky.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void The_demo_bursts_every_few_seconds_and_the_walker_kicks_up_dust()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.MakeMain();
        // Baseline for the check at the end that the two demos logged no further errors.
        int errors = Log.ErrorCount;
        var demo = EffectsDemo.Add(new Vector3(2f, 1f, 0f), new Vector3(0f, 11f, -9f), Vector3.Zero, 55f, every: 3f);
        var walker = AnimatorDemo.AddWalker(new Vector3(-2f, 0f, 1f));
        var dust = GameObject.Find("Step Dust")!.GetComponent<ParticleSystem>()!;
        int bursts = 0, dusty = 0;
        int last = 0;
        for (int i = 0; i < 60 * 7; i++)
        {
            Runtime.Step(1f / 60f);
            int now = demo.Burst.ParticleCount;
            // Only a jump of 30 or more within one frame counts as a burst, so particles dying or
            // trickling in are not mistaken for one. The 420 frames cover 7 s, and a fourth burst
            // would come at 9.1 s.
            if (now >= last + 30) bursts++;
            last = now;
            if (dust.ParticleCount > 0) dusty++;
        }
        Assert.Equal(3, bursts); // at 0.1, 3.1 and 6.1 s
        Assert.True(dusty > 60, "dust while the walker runs");
        Assert.Equal(new Vector3(0f, 11f, -9f), cam.Transform.Position);
        Assert.Equal(55f, cam.FieldOfView);
        Assert.Equal(errors, Log.ErrorCount);
        Assert.True(walker.Transform.Position != new Vector3(-1f, 0f, 1f));
    }
}
