using System.Numerics;

namespace Engine;

public enum LightType { Directional, Point }

/// <summary>
/// A light the host may draw with (or ignore). A directional light shines along its transform's
/// forward; switching it off is just disabling the component or its object.
/// </summary>
public sealed class Light : Component
{
    static readonly List<Light> lights = new();

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of a point light.</summary>
    public float Range { get; set; } = 10f;
    /// <summary>Whether the light casts shadows where the renderer draws them.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Direction the light travels.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>Every enabled light on an active object.</summary>
    public static IReadOnlyList<Light> All => lights;

    /// <summary>The brightest lights directional light, or none.</summary>
    public static Light? Sun
    {
        get
        {
            Light? best = null;
            for (int i = 0; i < lights.Count; i++)
            {
                var l = lights[i];
                if (l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            }
            return best;
        }
    }

    protected internal override void OnEnable() { if (!lights.Contains(this)) lights.Add(this); }
    protected internal override void OnDisable() => lights.Remove(this);
}
