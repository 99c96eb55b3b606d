using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Soft round shadows on the floor under everything that stands on it: characters, stations, stacks
/// and pick-ups. Each solid shape whose foot is near the floor lays a dark disc as wide as its
/// footprint, nudged away from the key light; walls and floors are left out by their size. Drawn
/// after the opaque shapes with the scene's depth, so a shadow never shows through what casts it.
/// </summary>
static class BlobShadows
{
    /// <summary>How high above the floor a shape's foot may be and still cast.</summary>
    public const float MaxFootHeight = 0.35f;
    /// <summary>Shapes wider than this (walls, floors, counters' tops) cast none.</summary>
    public const float MaxHalfWidth = 2.2f;
    const float MinHeight = 0.12f, Lift = 0.035f, Strength = 0.3f;
    const int Segments = 14;

    static readonly Vector2[] ring = BuildRing();
    public static int DrawnLastFrame { get; private set; }

    static Vector2[] BuildRing()
    {
        var r = new Vector2[Segments + 1];
        for (int i = 0; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            r[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return r;
    }

    public static void Draw(Vector3 lightDirection)
    {
        int n = ShapeRenderer.ActiveCount;
        // the shadow falls the way the light travels, further for taller casters
        var lean = new Vector2(lightDirection.X, lightDirection.Z) * (lightDirection.Y < -0.1f ? 0.22f / -lightDirection.Y : 0f);
        int drawn = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(0);
        for (int i = 0; i < n; i++)
        {
            var s = ShapeRenderer.GetActive(i);
            if (s.Shape == Shape.Quad || s.Color.A < 0.999f) continue;
            var m = s.LocalToWorld;
            float hx = 0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31));
            float hy = 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));
            float hz = 0.5f * (MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
            float foot = m.M42 - hy;
            if (foot > MaxFootHeight || foot < -0.2f || hy * 2f < MinHeight || hx > MaxHalfWidth || hz > MaxHalfWidth) continue;
            if (hx > 1.2f && hz < 0.25f || hz > 1.2f && hx < 0.25f) continue;   // long thin pieces: wall posts, rails
            var centre = new Vector2(m.M41, m.M43) + lean * MathF.Min(hy * 2f, 2f);
            Disc(centre, hx * 1.02f + 0.04f, hz * 1.02f + 0.04f);
            drawn++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawnLastFrame = drawn;
    }

    // full strength under the footprint, fading out over a soft rim around it
    static void Disc(Vector2 c, float rx, float rz)
    {
        const float rim = 0.32f;
        byte dark = (byte)(255 * Strength);
        Rlgl.CheckRenderBatchLimit(Segments * 9);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < Segments; i++)
        {
            var a = ring[i];
            var b = ring[i + 1];
            Rlgl.Color4ub(0, 0, 0, dark);
            Rlgl.Vertex3f(c.X, Lift, c.Y);
            Rlgl.Vertex3f(c.X + b.X * rx, Lift, c.Y + b.Y * rz);
            Rlgl.Vertex3f(c.X + a.X * rx, Lift, c.Y + a.Y * rz);

            Rlgl.Vertex3f(c.X + a.X * rx, Lift, c.Y + a.Y * rz);
            Rlgl.Vertex3f(c.X + b.X * rx, Lift, c.Y + b.Y * rz);
            Rlgl.Color4ub(0, 0, 0, 0);
            Rlgl.Vertex3f(c.X + b.X * (rx + rim), Lift, c.Y + b.Y * (rz + rim));

            Rlgl.Color4ub(0, 0, 0, dark);
            Rlgl.Vertex3f(c.X + a.X * rx, Lift, c.Y + a.Y * rz);
            Rlgl.Color4ub(0, 0, 0, 0);
            Rlgl.Vertex3f(c.X + b.X * (rx + rim), Lift, c.Y + b.Y * (rz + rim));
            Rlgl.Vertex3f(c.X + a.X * (rx + rim), Lift, c.Y + a.Y * (rz + rim));
        }
        Rlgl.End();
    }
}
