using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Soft round shadows on the floor under everything that stands on it: characters, stations, stacks
/// and pick-ups. Each solid shape whose foot is near the floor lays a dark disc as wide as its
/// footprint, nudged away from the key light; walls and floors are left out by their size. Drawn
/// after the opaque shapes with the scene's depth, so a shadow never shows through what casts it.
/// All discs go in one draw: one disc mesh, each copy its centre and radii.
/// </summary>
static class BlobShadows
{
    // The disc's vertices hold their direction round the centre in x and z and, in y, 1 on the
    // rim's outer edge; the copy's first column holds the centre and radii, the second the
    // height, the rim's width and the darkness (the sums of the one-by-one drawing below).
    const string VertexShader = @"#version 330
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 mvp;
out float fragAlpha;
void main()
{
    vec4 disc = instanceTransform[0];
    vec4 look = instanceTransform[1];
    float rim = vertexPosition.y * look.y;
    vec3 p = vec3(disc.x + vertexPosition.x * (disc.z + rim), look.x, disc.y + vertexPosition.z * (disc.w + rim));
    fragAlpha = look.z * (1.0 - vertexPosition.y);
    gl_Position = mvp * vec4(p, 1.0);
}";

    const string FragmentShader = @"#version 330
in float fragAlpha;
out vec4 finalColor;
void main()
{
    finalColor = vec4(0.0, 0.0, 0.0, fragAlpha);
}";

    /// <summary>How high above the floor a shape's foot may be and still cast.</summary>
    public const float MaxFootHeight = 0.35f;
    /// <summary>Shapes wider than this (walls, floors, counters' tops) cast none.</summary>
    public const float MaxHalfWidth = 2.2f;
    const float MinHeight = 0.12f, Lift = 0.035f, Strength = 0.3f;
    const int Segments = 14;
    const float Rim = 0.32f;

    static readonly Vector2[] ring = BuildRing();
    public static int DrawnLastFrame { get; private set; }

    static Shader shader;
    static MeshBatch? batch;
    static bool instanced;
    static Matrix4x4[] discs = new Matrix4x4[64];

    public static void Load()
    {
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        instanced = Raylib.IsShaderValid(shader);
        if (!instanced) return;
        batch = new MeshBatch(Meshes.Disc(ring), shader);
    }

    public static void Unload()
    {
        if (!instanced) return;
        instanced = false;
        batch?.Dispose();
        batch = null;
        Raylib.UnloadShader(shader);
    }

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

    /// <summary>Lays the shadows; <paramref name="models"/> holds each active shape's model matrix this frame.</summary>
    public static void Draw(Vector3 lightDirection, Matrix4x4[] models)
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
            ref readonly var m = ref models[i];
            float hx = 0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31));
            float hy = 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));
            float hz = 0.5f * (MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
            float foot = m.M42 - hy;
            if (foot > MaxFootHeight || foot < -0.2f || hy * 2f < MinHeight || hx > MaxHalfWidth || hz > MaxHalfWidth) continue;
            if (hx > 1.2f && hz < 0.25f || hz > 1.2f && hx < 0.25f) continue;   // long thin pieces: wall posts, rails
            var centre = new Vector2(m.M41, m.M43) + lean * MathF.Min(hy * 2f, 2f);
            float rx = hx * 1.02f + 0.04f, rz = hz * 1.02f + 0.04f;
            if (!WorldDraw.InView(new Vector3(centre.X, Lift, centre.Y), MathF.Max(rx, rz) + Rim)) continue;
            if (instanced) AddDisc(drawn, centre, rx, rz);
            else Disc(centre, rx, rz);
            drawn++;
        }
        if (instanced && drawn > 0) unsafe
        {
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], WorldDraw.ViewProjection);
            batch!.Draw(new ReadOnlySpan<Matrix4x4>(discs, 0, drawn));
            Rlgl.DisableShader();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawnLastFrame = drawn;
    }

    static void AddDisc(int index, Vector2 c, float rx, float rz)
    {
        if (index == discs.Length) Array.Resize(ref discs, index * 2);
        // each row here is a column for the shader: centre and radii, then height, rim and darkness
        discs[index] = new Matrix4x4(
            c.X, c.Y, rx, rz,
            Lift, Rim, Dark / 255f, 0f,
            0f, 0f, 0f, 0f,
            0f, 0f, 0f, 0f);
    }

    const byte Dark = (byte)(255 * Strength);

    // full strength under the footprint, fading out over a soft rim around it
    static void Disc(Vector2 c, float rx, float rz)
    {
        const float rim = Rim;
        byte dark = Dark;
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
