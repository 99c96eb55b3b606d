/*
 * Describes world effects as code: each prefab holds a builder that makes a game object, sets up
 * its particle system and returns the object. Standard pairs the prefabs with their names in new
 * Particle entries, which ParticlesController registers and gives a pool each. Calls to Standard
 * share the prefabs but not the entries, and an entry whose name is already registered is refused
 * and gets no pool. Playing sets no duration, so an effect ends when its particles die, unless the
 * caller limits it.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The store's named world effects, built from shapes: confetti for every opening, a rising pillar
/// for a stall upgrade, hearts for the clinic. <see cref="Standard"/> is the scene's effect list.
/// </summary>
public static class ParticleTemplates
{
    /// <summary>
    /// The registry key is the hash of this text, so a play by name must match it exactly; changing
    /// it breaks callers that use the literal.
    /// </summary>
    public const string CONFETTI = "Table Confetti";
    public const string MACHINE_UPGRADE = "Machine Upgrade";
    public const string HEART = "Heart";
    public const string STACK_DROP = "Stack Drop";

    static readonly Color[] ConfettiPalette =
    {
        new(0.98f, 0.33f, 0.36f), new(1f, 0.78f, 0.2f), new(0.3f, 0.8f, 0.45f),
        new(0.3f, 0.6f, 1f), new(0.8f, 0.45f, 0.95f), new(1f, 1f, 1f),
    };

    public static readonly Prefab Confetti = new("Table Confetti", () =>
    {
        var ps = new GameObject("Table Confetti").AddComponent<ParticleSystem>();
        ps.Duration = 0.3f;
        ps.AddBurst(new ParticleBurst(0f, 45, 55));
        // The second burst must fall inside the 0.3 s duration. Its last pieces can live until
        // about 0.12 + 1.9 = 2.02 s, and the object stays out of its pool until then.
        ps.AddBurst(new ParticleBurst(0.12f, 15, 20));
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 38f;
        ps.ShapeRadius = 0.6f;
        ps.StartSpeed = new MinMax(6f, 10f);
        ps.StartLifetime = new MinMax(1.3f, 1.9f);
        ps.StartSize = new MinMax(0.14f, 0.24f);
        ps.StartPalette = ConfettiPalette;
        ps.GravityModifier = 0.9f;
        ps.Drag = 1.6f;
        ps.SpinSpeed = 540f;
        ps.EndSizeFactor = 0.8f;
        // Both bursts together give at most 55 + 20 = 75 pieces, so the cap leaves room; raise it
        // along with the bursts.
        ps.MaxParticles = 96;
        return ps.GameObject;
    });

    public static readonly Prefab MachineUpgrade = new("Machine Upgrade", () =>
    {
        var ps = new GameObject("Machine Upgrade").AddComponent<ParticleSystem>();
        ps.Duration = 0.9f;
        // About 70 × 0.9 = 63 particles flow out over the duration, plus 20 at the start: some 83
        // against the cap of 128.
        ps.RateOverTime = 70f;
        ps.AddBurst(new ParticleBurst(0f, 20));
        ps.Shape = ParticleShape.Cone;
        // The near-zero angle keeps the particles in a column as wide as the shape radius instead
        // of a spreading fountain.
        ps.ConeAngle = 4f;
        ps.ShapeRadius = 0.9f;
        ps.StartSpeed = new MinMax(4f, 7f);
        ps.StartLifetime = new MinMax(0.7f, 1.1f);
        ps.StartSize = new MinMax(0.16f, 0.3f);
        ps.StartColor = new ColorRange(new Color(1f, 0.92f, 0.45f), new Color(0.55f, 0.95f, 1f));
        ps.Drag = 0.6f;
        ps.EndSizeFactor = 0.2f;
        ps.Billboard = true;
        ps.MaxParticles = 128;
        return ps.GameObject;
    });

    public static readonly Prefab Heart = new("Heart", () =>
    {
        var ps = new GameObject("Heart").AddComponent<ParticleSystem>();
        ps.Duration = 0.6f;
        ps.AddBurst(new ParticleBurst(0f, 6, 9));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.4f;
        ps.StartSpeed = new MinMax(0.8f, 1.6f);
        ps.StartLifetime = new MinMax(0.9f, 1.3f);
        ps.StartSize = new MinMax(0.22f, 0.32f);
        ps.StartColor = new ColorRange(new Color(1f, 0.3f, 0.45f), new Color(1f, 0.55f, 0.7f));
        // Negative gravity makes the hearts drift upwards, whichever way the sphere sent them off.
        ps.GravityModifier = -0.12f;
        ps.EndSizeFactor = 0.6f;
        ps.Billboard = true;
        ps.MaxParticles = 16;
        return ps.GameObject;
    });

    /// <summary>A puff of dust where the player let the carried stack go.</summary>
    public static readonly Prefab StackDrop = new("Stack Drop", () =>
    {
        var ps = new GameObject("Stack Drop").AddComponent<ParticleSystem>();
        ps.Duration = 0.2f;
        ps.AddBurst(new ParticleBurst(0f, 14, 18));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.45f;
        ps.StartSpeed = new MinMax(1.2f, 2.4f);
        ps.StartLifetime = new MinMax(0.35f, 0.6f);
        ps.StartSize = new MinMax(0.18f, 0.3f);
        ps.StartColor = new ColorRange(new Color(0.9f, 0.88f, 0.82f, 0.9f), new Color(0.75f, 0.72f, 0.66f, 0.8f));
        ps.Drag = 3f;
        // Above 1 the puff grows while it fades out of motion: a 0.3 particle ends at 0.54, where
        // the other effects shrink.
        ps.EndSizeFactor = 1.8f;
        ps.Billboard = true;
        ps.MaxParticles = 24;
        return ps.GameObject;
    });

    /// <summary>The scene's effect list, in registration order.</summary>
    public static Particle[] Standard() => new[]
    {
        new Particle(CONFETTI, Confetti),
        new Particle(MACHINE_UPGRADE, MachineUpgrade),
        new Particle(HEART, Heart),
        new Particle(STACK_DROP, StackDrop),
    };
}
