using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Draws every live particle inside the 3D pass: small shaded cubes that tumble, or flat squares
/// facing the camera for systems marked as billboards. Geometry goes straight into Raylib's batch;
/// nothing is allocated per frame.
/// </summary>
static partial class Layers
{
    static partial void OnDrawWorldEffects(Camera3D camera) => ParticlesDraw.Draw();
}

static class ParticlesDraw
{
    static readonly Vector3 DefaultLight = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    // the six faces of a unit cube: normal and four corners (indices into the corner table)
    static readonly Vector3[] FaceNormals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
    static readonly int[] FaceCorners =
    {
        1, 5, 7, 3,   0, 2, 6, 4,   2, 3, 7, 6,
        0, 4, 5, 1,   4, 6, 7, 5,   0, 1, 3, 2,
    };
    static readonly Vector3[] corners = new Vector3[8];

    public static int DrawnLastFrame { get; private set; }

    public static void Draw()
    {
        var systems = ParticleSimulation.Systems;
        var sun = Engine.Light.Sun;
        var light = sun != null ? sun.Direction : DefaultLight;
        var cam = Engine.Camera.Main;
        Vector3 right = Vector3.UnitX, up = Vector3.UnitY;
        if (cam != null && !cam.IsDestroyed) { right = cam.Transform.Right; up = cam.Transform.Up; }

        int drawn = 0;
        Rlgl.SetTexture(0);
        // cubes are closed and squares two-sided: depth sorts them, so the mirrored view's winding does not matter
        Rlgl.DisableBackfaceCulling();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.ParticleCount == 0) continue;
            bool local = ps.SimulationSpace == ParticleSpace.Local;
            var toWorld = local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float size = ps.SizeOf(p);
                if (size <= 0.001f) continue;
                var c = ps.ColorOf(p);
                if (c.A <= 0.004f) continue;
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                if (ps.Billboard) Square(pos, size * 0.5f, right, up, c);
                else Cube(pos, size * 0.5f, p.Spin * p.Age + i * 37f, i, c, light);
                drawn++;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        DrawnLastFrame = drawn;
    }

    static void Square(Vector3 c, float h, Vector3 right, Vector3 up, Engine.Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        SetColor(color, 1f);
        var r = right * h; var u = up * h;
        Vertex(c - r - u); Vertex(c + r - u); Vertex(c + r + u); Vertex(c - r + u);
        Rlgl.End();
    }

    static void Cube(Vector3 c, float h, float spinDegrees, int index, Engine.Color color, Vector3 light)
    {
        // each particle tumbles about its own tilted axis so a cloud of them does not turn in step
        var axis = Vector3.Normalize(new Vector3(0.3f + (index % 5) * 0.2f, 1f, 0.2f + (index % 3) * 0.3f));
        var rot = Quaternion.CreateFromAxisAngle(axis, spinDegrees * MathUtil.Deg2Rad);
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) != 0 ? h : -h, (k & 2) != 0 ? h : -h, (k & 4) != 0 ? h : -h);
            corners[k] = c + Vector3.Transform(corner, rot);
        }
        Rlgl.CheckRenderBatchLimit(24);
        Rlgl.Begin(DrawMode.Quads);
        for (int f = 0; f < 6; f++)
        {
            var n = Vector3.Transform(FaceNormals[f], rot);
            float shade = 0.55f + 0.45f * MathF.Max(0f, -Vector3.Dot(n, light));
            SetColor(color, shade);
            int o = f * 4;
            Vertex(corners[FaceCorners[o]]); Vertex(corners[FaceCorners[o + 1]]);
            Vertex(corners[FaceCorners[o + 2]]); Vertex(corners[FaceCorners[o + 3]]);
        }
        Rlgl.End();
    }

    static void SetColor(Engine.Color c, float shade) =>
        Rlgl.Color4ub(ToByte(c.R * shade), ToByte(c.G * shade), ToByte(c.B * shade), ToByte(c.A));

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
