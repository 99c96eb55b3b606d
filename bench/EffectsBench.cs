/*
 * Builds three separate scenes in one Run: particles, animators, then sound with cameras. Each is
 * filled first, stepped by FrameMeter.Measure and printed by FrameMeter.Report with its own time
 * target. Runtime.ResetAll between them keeps one scene's load out of the next figure. Chatter and
 * Director are small components that keep the last scene busy while it is stepped.
 */
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// A busy store's effects at once: 150 looping particle systems (rate and bursts, about 6,000 live
/// particles), 300 animated characters running with footstep events and the carry pose, 40 sources
/// firing one-shots, and three virtual cameras trading priority with blends.
/// </summary>
public sealed class EffectsBench : IBenchmark
{
    public string Name => "Effects.Particles.Animators.Audio.Cameras";

    /// <summary>
    /// Plays its clip on the first Update, then about every 0.25 s, or some 15 frames at 60 a
    /// second. Source and Clip must be set before that first Update.
    /// </summary>
    sealed class Chatter : Component
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        float next;
        protected override void Update()
        {
            next -= Time.DeltaTime;
            if (next > 0f) return;
            next = 0.25f;
            Source!.PlayOneShot(Clip);
        }
    }

    /// <summary>
    /// Hands top priority to the next view about every 1.5 s, in the order 1, 2, 0, 1. Views must
    /// be filled before the first Update, since an empty array fails at the index.
    /// </summary>
    sealed class Director : Component
    {
        public VirtualCamera[] Views = Array.Empty<VirtualCamera>();
        float next;
        int current;
        protected override void Update()
        {
            next -= Time.DeltaTime;
            if (next > 0f) return;
            next = 1.5f;
            Views[current].Priority = 0;
            current = (current + 1) % Views.Length;
            Views[current].Priority = 100;
        }
    }

    public void Run()
    {
        for (int i = 0; i < 150; i++)
        {
            var ps = new GameObject("fx" + i).AddComponent<ParticleSystem>();
            // Lays the systems out in 15 columns and 10 rows: i = 37 lands at x = 7, z = 2.
            ps.Transform.Position = new Vector3(i % 15, 0f, i / 15);
            ps.Loop = true;
            ps.Duration = 1f;
            ps.RateOverTime = 25f;
            ps.AddBurst(0f, 15);
            ps.StartLifetime = new MinMax(1f, 1.5f);
            ps.GravityModifier = 0.5f;
            ps.Shape = ParticleShape.Cone;
            ps.MaxParticles = 128;
            ps.Play();
        }
        // the first frames grow each system's particle array to its working size
        var (ms, bytes) = FrameMeter.Measure(600, 2000);
        FrameMeter.Report("150 particle systems, " + ParticleSimulation.TotalParticles + " particles", ms, bytes, 0.6);

        Runtime.ResetAll();
        int steps = 0;
        var controller = new AnimatorController("Visitor").Bool("Run").Float("Movement Multiplier", 1f).Layer("Hands");
        for (int i = 0; i < 300; i++)
        {
            var root = new GameObject("visitor" + i);
            var anim = root.AddComponent<Animator>();
            anim.Controller = controller;
            var model = new GameObject("Model", root.Transform);
            new GameObject("ArmL", model.Transform);
            new GameObject("ArmR", model.Transform);
            // The delegates are created here, during setup, so they stay out of the measured
            // allocations.
            anim.AddStepEvents("Run", 0.3f, () => steps++, () => steps++, "Movement Multiplier");
            // Two in three run, and every odd one has full weight on the Hands layer, so all four
            // mixes occur: i = 0 has neither, 1 both, 2 only running, 3 only the layer.
            anim.SetBool("Run", i % 3 != 0);
            anim.SetLayerWeight(anim.GetLayerIndex("Hands"), i % 2);
        }
        (ms, bytes) = FrameMeter.Measure(120, 2000);
        FrameMeter.Report("300 animators posing, with step events", ms, bytes, 0.3);

        Runtime.ResetAll();
        var clip = SoundBank.Get(SoundBank.Coin);
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("speaker" + i);
            var src = go.AddComponent<AudioSource>();
            var c = go.AddComponent<Chatter>();
            c.Source = src;
            c.Clip = clip;
        }
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.MakeMain();
        var target = new GameObject("target").Transform;
        var views = new VirtualCamera[3];
        for (int i = 0; i < 3; i++)
        {
            views[i] = new GameObject("view" + i).AddComponent<VirtualCamera>();
            views[i].Follow = target;
            views[i].LookAt = target;
            // The offsets differ in x (0, 5 and 10), so a change of priority really moves the
            // picture although the target stands still.
            views[i].FollowOffset = new Vector3(i * 5f, 12f, -9f);
        }
        new GameObject("director").AddComponent<Director>().Views = views;
        (ms, bytes) = FrameMeter.Measure(240, 3000);
        FrameMeter.Report("40 sources with one-shots (" + AudioMixer.VoiceCount + " voices) and camera blends", ms, bytes, 0.2);
    }
}
