using System.Numerics;

namespace Engine;

public enum Shape { Box, Sphere, Cylinder, Capsule, Quad }

/// <summary>
/// Draws one simple shape at the object's transform (scaled by <see cref="Size"/> times the transform's scale).
/// Quad lies flat on the XZ plane, facing up. Cylinder and capsule stand along Y, centred on the origin.
/// </summary>
public sealed class ShapeRenderer : Component
{
    static ShapeRenderer[] active = new ShapeRenderer[256];
    static int activeCount;
    int activeIndex = -1;

    public Shape Shape { get; set; } = Shape.Box;
    public Color Color { get; set; } = Color.White;
    /// <summary>Extra local offset of the shape from the object's origin.</summary>
    public Vector3 Offset { get; set; }
    /// <summary>Size of the shape before the transform's scale (box edges, sphere/cylinder diameter and height).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>A new object named <paramref name="name"/> under <paramref name="parent"/> at a local position, drawn as one shape.</summary>
    public static ShapeRenderer Create(string name, Transform? parent, Shape shape, Vector3 localPosition, Vector3 size, Color color)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var r = go.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        return r;
    }

    /// <summary>How many renderers are live (enabled on an active object); the host draws these.</summary>
    public static int ActiveCount => activeCount;
    public static ShapeRenderer GetActive(int index) => active[index];

    /// <summary>Shape space to world: size, then offset, then the object's transform.</summary>
    public Matrix4x4 LocalToWorld => Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Offset) * Transform.LocalToWorldMatrix;

    protected internal override void OnEnable()
    {
        if (activeIndex >= 0) return;
        if (activeCount == active.Length) Array.Resize(ref active, active.Length * 2);
        activeIndex = activeCount;
        active[activeCount++] = this;
    }

    protected internal override void OnDisable()
    {
        if (activeIndex < 0) return;
        var last = active[--activeCount];
        active[activeIndex] = last;
        last.activeIndex = activeIndex;
        active[activeCount] = null!;
        activeIndex = -1;
    }

    static ShapeRenderer()
    {
        Runtime.Resetting += () =>
        {
            for (int i = 0; i < activeCount; i++) active[i].activeIndex = -1;
            Array.Clear(active);
            activeCount = 0;
        };
    }
}
