using System.Numerics;

namespace Engine;

/// <summary>
/// Scene dressing for the engine demo: a confetti burst that goes off every few seconds and a
/// virtual camera that frames the scene (following <paramref name="follow"/> when given).
/// </summary>
public static class EffectsDemo
{
    /// <summary>Pops each time the effect starts a new cycle (its burst goes off).</summary>
    sealed class BurstSound : Component
    {
        public ParticleSystem? Effect;
        float last = float.MaxValue;
        AudioSource? source;

        protected internal override void Start() => source = GetComponent<AudioSource>();

        protected internal override void Update()
        {
            if (Effect == null || source == null) return;
            float t = Effect.Time;
            // the burst fires 0.1 s into each cycle
            if (last < 0.1f && t >= 0.1f) source.PlayOneShot(SoundBank.Get(SoundBank.Pop));
            last = t;
        }
    }

    public sealed class Result
    {
        public GameObject Root { get; init; } = null!;
        public ParticleSystem Burst { get; init; } = null!;
        public VirtualCamera Camera { get; init; } = null!;
    }

    /// <summary>The burst, and a still virtual camera at <paramref name="cameraPosition"/> aimed at <paramref name="lookAt"/>.</summary>
    public static Result Add(Vector3 burstPosition, Vector3 cameraPosition, Vector3 lookAt, float fieldOfView = 50f, float every = 3f)
    {
        var r = Add(burstPosition, null, every);
        var focus = new GameObject("Camera Focus", r.Root.Transform);
        focus.Transform.Position = lookAt;
        r.Camera.Follow = null;
        r.Camera.LookAt = focus.Transform;
        r.Camera.Transform.Position = cameraPosition;
        r.Camera.FieldOfView = fieldOfView;
        r.Camera.SnapToTarget();
        return r;
    }

    public static Result Add(Vector3 burstPosition, Transform? follow = null, float every = 3f)
    {
        var root = new GameObject("[Effects Demo]");

        var fx = new GameObject("Confetti Burst", root.Transform);
        fx.Transform.Position = burstPosition;
        var ps = fx.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.Duration = MathF.Max(0.5f, every);
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 35f;
        ps.ShapeRadius = 0.3f;
        ps.StartSpeed = new MinMax(5f, 8f);
        ps.StartLifetime = new MinMax(1.2f, 1.8f);
        ps.StartSize = new MinMax(0.15f, 0.3f);
        ps.StartPalette = new[]
        {
            new Color(1f, 0.35f, 0.4f), new Color(0.35f, 0.6f, 1f), new Color(1f, 0.85f, 0.25f),
            new Color(0.45f, 0.9f, 0.5f), new Color(0.85f, 0.5f, 1f),
        };
        ps.GravityModifier = 0.9f;
        ps.Drag = 0.4f;
        ps.SpinSpeed = 360f;
        ps.AddBurst(0.1f, 40);
        ps.MaxParticles = 128;
        ps.Play();

        // a soft puff that trails each burst, to show rate emission too
        var puff = new GameObject("Sparkle", fx.Transform);
        var sparkle = puff.AddComponent<ParticleSystem>();
        sparkle.Loop = true;
        sparkle.Duration = ps.Duration;
        sparkle.Shape = ParticleShape.Sphere;
        sparkle.ShapeRadius = 0.6f;
        sparkle.RateOverTime = 12f;
        sparkle.StartSpeed = new MinMax(0.3f, 0.8f);
        sparkle.StartLifetime = new MinMax(0.6f, 1f);
        sparkle.StartSize = new MinMax(0.08f, 0.14f);
        sparkle.StartColor = new Color(1f, 0.95f, 0.6f);
        sparkle.Billboard = true;
        sparkle.MaxParticles = 64;
        sparkle.Play();

        var sound = fx.AddComponent<AudioSource>();
        sound.Volume = 0.6f;
        fx.AddComponent<BurstSound>().Effect = ps;

        var camObj = new GameObject("Demo Virtual Camera", root.Transform);
        var vcam = camObj.AddComponent<VirtualCamera>();
        vcam.Priority = 5;
        vcam.Follow = follow ?? fx.Transform;
        vcam.LookAt = follow ?? fx.Transform;
        vcam.FollowOffset = new Vector3(0f, 14f, -11f);
        vcam.FollowDamping = 0.15f;
        vcam.FieldOfView = 50f;
        return new Result { Root = root, Burst = ps, Camera = vcam };
    }
}
