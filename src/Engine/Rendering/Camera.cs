using System.Numerics;

namespace Engine;

/// <summary>A perspective camera. The host draws the world through <see cref="Main"/>.</summary>
public sealed class Camera : Component
{
    public static Camera? Main { get; private set; }

    public float FieldOfView { get; set; } = 50f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public Color Background { get; set; } = new(0.55f, 0.75f, 0.9f);

    static readonly List<Camera> enabled = new();

    static Camera()
    {
        Runtime.Resetting += () => { enabled.Clear(); Main = null; };
    }

    protected internal override void OnEnable()
    {
        if (!enabled.Contains(this)) enabled.Add(this);
        if (Main == null || !Main.IsActiveAndEnabled) Main = this;
    }

    // when the main camera goes away the most recently enabled other one takes over
    protected internal override void OnDisable()
    {
        enabled.Remove(this);
        if (Main == this) Main = enabled.Count > 0 ? enabled[^1] : null;
    }

    public void MakeMain() => Main = this;

    /// <summary>
    /// World to view space (view space looks down -Z, +X to the right of the screen). The world is
    /// left-handed (+Z forward, +X right), so the usual look-at is mirrored in X to keep right on the right.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position;
            return Matrix4x4.CreateLookAt(p, p + Transform.Forward, Transform.Up) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, Screen.Aspect, NearClip, FarClip);

    /// <summary>Viewport point (0..1, origin bottom-left) with Z = distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float depth = -view.Z;
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(0.5f, 0.5f, depth);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, depth);
    }

    /// <summary>Screen point in pixels (origin bottom-left, like the pointer) with Z = depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    /// <summary>A ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float x = screen.X / MathF.Max(1, Screen.Width) * 2f - 1f;
        float y = screen.Y / MathF.Max(1, Screen.Height) * 2f - 1f;
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inv);
        var near = Vector4.Transform(new Vector4(x, y, 0f, 1f), inv);
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, Vector3.Normalize(b - a));
    }

    internal static void ResetMain() => Main = null;
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the horizontal plane y = height, if it does in front.</summary>
    public bool IntersectGround(float height, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Y) < 1e-6f) return false;
        float t = (height - Origin.Y) / Direction.Y;
        if (t < 0f) return false;
        point = GetPoint(t);
        return true;
    }
}
