using System.Numerics;
using Engine;

namespace Halvorn.UI.Particle;

/// <summary>The settings of an interface emitter (a designers' data asset).</summary>
[Serializable]
public class UIParticleSettings
{
    public enum Shape { Point = 0, Circle = 1, Rect = 2 }

    [Serializable]
    public class BurstSettings
    {
        public int count;
        /// <summary>Negative: endless.</summary>
        public int loopsCount;
        public float interval;
        public float delay;
    }

    public Prefab? uiParticlePrefab;
    public string? sprite;
    public bool playOnAwake;
    public float startDelay;
    public DuoFloat startSize = new(20f, 30f);
    public DuoColor startDuoColor = new(new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255));
    public float gravityModifier;
    public Shape shape;
    public float circleRadius;
    public Vector2 rectSize;
    /// <summary>0 to 1: how far the start direction turns towards the outward direction of the spawn point.</summary>
    public float spherizeDirection;
    public DuoFloat lifetime = new(1f, 1f);
    /// <summary>Below 1: no rate spawning.</summary>
    public int emissionPerSecond;
    public BurstSettings[] bursts = Array.Empty<BurstSettings>();
    public DuoFloat angle;
    public bool speed3d;
    public DuoFloat speed = new(100f, 100f);
    public DuoVector3 speed3dValues;
    /// <summary>Drawn per particle and kept, not applied.</summary>
    public DuoFloat dumping;
    public AnimationCurve scaleCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public bool rotationOverLifetime;
    public DuoFloat angularSpeed;
    public bool colorOverLifetime;
    public Gradient colorOverLifetimeGradient = new();

    /// <summary>The longest lifetime a particle can draw.</summary>
    public float MaxLifetime => MathF.Max(lifetime.firstValue, lifetime.secondValue);
}

/// <summary>Colour over a normalised time, blended linearly between keys.</summary>
[Serializable]
public sealed class Gradient
{
    public (float time, Color32 color)[] keys = { (0f, new Color32(255, 255, 255, 255)), (1f, new Color32(255, 255, 255, 255)) };

    public Color32 Evaluate(float t)
    {
        if (keys.Length == 0) return new Color32(255, 255, 255, 255);
        if (t <= keys[0].time) return keys[0].color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].time) continue;
            var (t0, a) = keys[i - 1];
            var (t1, b) = keys[i];
            float f = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            return new Color32(
                (byte)(a.r + (b.r - a.r) * f), (byte)(a.g + (b.g - a.g) * f),
                (byte)(a.b + (b.b - a.b) * f), (byte)(a.a + (b.a - a.a) * f));
        }
        return keys[^1].color;
    }
}
