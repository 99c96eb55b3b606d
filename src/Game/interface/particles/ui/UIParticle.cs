/*
 * Moves and draws one interface particle without a physics or particle system behind it. Init
 * draws the random values once from the settings and places the particle; Tick then advances it by
 * a frame and answers true when its life is over. Tick does not switch the object off: that is
 * left to the caller, and UIParticlePool reuses a copy only once it is inactive. Size and colour
 * are worked out from the stored start values each frame, while position, velocity and rotation
 * accumulate.
 */
using System.Numerics;
using Engine;

namespace Halvorn.UI.Particle;

/// <summary>One interface particle: an image that flies, falls, spins, scales and tints over its life.</summary>
public class UIParticle : Component
{
    public Image? image;
    public float spawnTime;
    public float lifetime;
    public Color32 startColor;
    public float startSize;
    public Vector2 velocity;
    public float dumping;
    public Vector3 angularVelocity;
    UIParticleSettings? settings;

    public UIParticleSettings? Settings => settings;
    public bool IsActive => GameObject.ActiveSelf;
    /// <summary>
    /// The object needs an image or a RectTransform of its own, since size and position go through
    /// here.
    /// </summary>
    RectTransform Rect => image != null ? image.RectTransform : GameObject.GetComponent<RectTransform>()!;

    public string? Sprite { get => image?.Sprite; set { if (image != null) image.Sprite = value; } }
    public float Size
    {
        get => Rect.SizeDelta.X;
        set => Rect.SizeDelta = new Vector2(value, value);
    }
    public Vector2 AnchoredPosition { get => Rect.AnchoredPosition; set => Rect.AnchoredPosition = value; }
    public Vector3 EulerAngles { get => Transform.LocalEulerAngles; set => Transform.LocalEulerAngles = value; }
    public Color32 Color
    {
        get => image != null ? image.Color : new Color32(255, 255, 255, 255);
        set { if (image != null) image.Color = value; }
    }

    protected override void Awake() => image ??= GetComponent<Image>();

    /// <summary>
    /// Restarts a new or reused copy. timeSpend is how many seconds ago the particle should have
    /// been born, so several spawned in one frame need not sit on top of each other.
    /// </summary>
    public void Init(UIParticleSettings settings, float timeSpend, Vector2 targetAnchoredPosition, Vector2 normalizedVelocity)
    {
        this.settings = settings;
        Sprite = settings.sprite;
        float now = Time.TimeSinceStart;
        spawnTime = now - timeSpend;
        lifetime = settings.lifetime.Random();

        if (settings.speed3d)
        {
            // In this mode the emitter's direction and the angle are ignored, and Z is dropped
            // because the canvas is flat.
            var v = settings.speed3dValues.Random();
            velocity = new Vector2(v.X, v.Y);
        }
        else
        {
            velocity = Rotate(normalizedVelocity, settings.angle.Random()) * settings.speed.Random();
        }

        // A particle born at the emitter's origin has no outward direction to turn towards, so it
        // keeps its own.
        if (targetAnchoredPosition.LengthSquared() >= 1e-10f)
        {
            float speed = velocity.Length();
            var d = speed > 1e-5f ? velocity / speed : Vector2.Zero;
            float fl = targetAnchoredPosition.Length();
            var f = fl > 1e-5f ? targetAnchoredPosition / fl : Vector2.Zero;
            float s = Math.Clamp(settings.spherizeDirection, 0f, 1f);
            // The blend is not normalised again: with s = 0.5, direction (1, 0), outward (0, 1)
            // and speed 100, the result is (50, 50), about 71 long.
            velocity = (d + (f - d) * s) * speed;
        }

        dumping = settings.dumping.Random();
        startColor = settings.startDuoColor.RandomBetween();
        Color = settings.colorOverLifetime ? Multiply(startColor, settings.colorOverLifetimeGradient.Evaluate(0f)) : startColor;
        angularVelocity = settings.rotationOverLifetime ? new Vector3(0f, 0f, settings.angularSpeed.Random()) : Vector3.Zero;

        // Catches up the flight already missed: at velocity (100, 0) and timeSpend 0.02 the
        // particle starts 2 units along. Gravity is left out of this step.
        AnchoredPosition = targetAnchoredPosition + velocity * timeSpend;
        startSize = settings.startSize.Random();
        Size = startSize;
    }

    /// <summary>One frame of life; true when the particle has ended.</summary>
    public bool Tick()
    {
        if (settings == null) return true;
        float age = Time.TimeSinceStart - spawnTime;
        if (age >= lifetime) return true;
        float dt = Time.DeltaTime;
        // Gravity acts on velocity before the move; a modifier of 100 takes 50 off the Y speed in
        // half a second.
        velocity += new Vector2(0f, -1f) * settings.gravityModifier * dt;
        AnchoredPosition += velocity * dt;
        if (angularVelocity != Vector3.Zero) EulerAngles += angularVelocity * dt;
        // The end check above keeps the age below the lifetime, so an age of 0.5 in a life of 2
        // reads the curves at 0.25.
        float t = lifetime > 0f ? age / lifetime : 1f;
        Size = startSize * settings.scaleCurve.Evaluate(t);
        if (settings.colorOverLifetime) Color = Multiply(startColor, settings.colorOverLifetimeGradient.Evaluate(t));
        return false;
    }

    /// <summary>
    /// Turns counter-clockwise for positive degrees: (1, 0) by 90 becomes (0, 1).
    /// </summary>
    static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>
    /// The products are computed as int, so they cannot overflow a byte before the division: 200 ×
    /// 128 / 255 gives 100, and 255 leaves the other channel unchanged.
    /// </summary>
    static Color32 Multiply(Color32 a, Color32 b) => new(
        (byte)(a.r * b.r / 255), (byte)(a.g * b.g / 255), (byte)(a.b * b.b / 255), (byte)(a.a * b.a / 255));
}
