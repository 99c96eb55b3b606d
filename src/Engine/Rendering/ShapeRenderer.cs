using System.Numerics;

namespace Engine;

public enum Shape { Box, Sphere, Cylinder, Capsule, Quad }

/// <summary>
/// Draws one simple shape at the object's transform (scaled by <see cref="Size"/> times the transform's scale).
/// Quad lies flat on the XZ plane, facing up.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public Shape Shape { get; set; } = Shape.Box;
    public Color Color { get; set; } = Color.White;
    /// <summary>Extra local offset of the shape from the object's origin.</summary>
    public Vector3 Offset { get; set; }
    /// <summary>Size of the shape before the transform's scale (box edges, sphere/cylinder diameter and height).</summary>
    public Vector3 Size { get; set; } = Vector3.One;
}
