using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// A unit mesh as plain arrays: drawn in batches (<see cref="MeshBatch"/>) or uploaded whole. It may
/// be made of <see cref="Parts"/> equal parts (a box's six faces), each part its own run of vertices
/// and of indices, so that a batch can leave parts out.
/// </summary>
sealed class UnitMesh
{
    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;
    public readonly ushort[] Indices;
    public readonly int Parts;

    public UnitMesh(Vector3[] positions, Vector3[] normals, ushort[] indices, int parts = 1)
    {
        if (parts < 1 || positions.Length % parts != 0 || indices.Length % parts != 0)
            throw new ArgumentException("a mesh splits into equal parts", nameof(parts));
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Parts = parts;
    }

    public unsafe Mesh Upload()
    {
        var mesh = new Mesh(Positions.Length, Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        Positions.CopyTo(mesh.VerticesAs<Vector3>());
        Normals.CopyTo(mesh.NormalsAs<Vector3>());
        Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}

/// <summary>
/// Low-poly indexed unit meshes for the shape renderers. Software GL shades every vertex on one
/// thread, so shared vertices (indices) and modest tessellation matter more than anything else here.
/// Triangles wind counter-clockwise seen from outside.
/// </summary>
static class Meshes
{
    sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<ushort> Indices = new();

        public int Vertex(Vector3 p, Vector3 n)
        {
            Positions.Add(p);
            Normals.Add(n);
            return Positions.Count - 1;
        }

        /// <summary>Adds a triangle, turned so that it faces along <paramref name="outward"/>.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
            Indices.Add((ushort)a); Indices.Add((ushort)b); Indices.Add((ushort)c);
        }

        public UnitMesh Build(int parts = 1) => new(Positions.ToArray(), Normals.ToArray(), Indices.ToArray(), parts);
    }

    /// <summary>Unit cube centred on the origin, its faces (four vertices and two triangles each) in the order of <see cref="Engine.BoxFaces.Normals"/>.</summary>
    public static UnitMesh Box()
    {
        var b = new Builder();
        foreach (var n in Engine.BoxFaces.Normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            int a = b.Vertex((n - u - w) * 0.5f, n), c = b.Vertex((n + u - w) * 0.5f, n);
            int d = b.Vertex((n + u + w) * 0.5f, n), e = b.Vertex((n - u + w) * 0.5f, n);
            b.Triangle(a, c, d, n);
            b.Triangle(a, d, e, n);
        }
        return b.Build(Engine.BoxFaces.Normals.Length);
    }

    /// <summary>Sphere of diameter 1, or with <paramref name="hemisphere"/> +1/-1 only its top/bottom half.</summary>
    public static UnitMesh Sphere(int rings, int slices, int hemisphere = 0)
    {
        var b = new Builder();
        int r0 = hemisphere < 0 ? rings / 2 : 0, r1 = hemisphere > 0 ? rings / 2 : rings;
        int cols = slices + 1;
        for (int r = r0; r <= r1; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            for (int s = 0; s <= slices; s++)
            {
                float theta = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * 0.5f, n);
            }
        }
        for (int r = 0; r < r1 - r0; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = r * cols + s, c = a + 1, d = a + cols, e = d + 1;
                var outward = b.Positions[a] + b.Positions[c] + b.Positions[d] + b.Positions[e];
                if (r > 0 || r0 > 0) b.Triangle(a, c, d, outward);
                if (r < r1 - r0 - 1 || r1 < rings) b.Triangle(c, e, d, outward);
            }
        return b.Build();
    }

    /// <summary>Cylinder of diameter 1 from y = -0.5 to 0.5; <paramref name="caps"/> closes its ends.</summary>
    public static UnitMesh Cylinder(int slices, bool caps)
    {
        var b = new Builder();
        for (int s = 0; s <= slices; s++)
        {
            float theta = 2f * MathF.PI * s / slices;
            var n = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            b.Vertex(n * 0.5f + new Vector3(0, -0.5f, 0), n);
            b.Vertex(n * 0.5f + new Vector3(0, 0.5f, 0), n);
        }
        for (int s = 0; s < slices; s++)
        {
            int a = s * 2, t = a + 1, c = a + 2, d = a + 3;
            var outward = b.Positions[a] + b.Positions[c] - new Vector3(0, b.Positions[a].Y * 2f, 0);
            b.Triangle(a, c, t, outward);
            b.Triangle(t, c, d, outward);
        }
        if (caps)
        {
            foreach (float y in new[] { -0.5f, 0.5f })
            {
                var n = new Vector3(0, MathF.Sign(y), 0);
                int centre = b.Vertex(new Vector3(0, y, 0), n);
                int first = b.Positions.Count;
                for (int s = 0; s <= slices; s++)
                {
                    float theta = 2f * MathF.PI * s / slices;
                    b.Vertex(new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f), n);
                }
                for (int s = 0; s < slices; s++) b.Triangle(centre, first + s, first + s + 1, n);
            }
        }
        return b.Build();
    }

    /// <summary>
    /// A flat disc with a soft rim, laid out for the shadow shader: a centre, an inner and an outer
    /// ring, each vertex its direction from the centre in x and z and, in y, 1 on the outer ring.
    /// <paramref name="ring"/> holds the directions, the last one again at the end.
    /// </summary>
    public static UnitMesh Disc(Vector2[] ring)
    {
        var b = new Builder();
        int centre = b.Vertex(Vector3.Zero, Vector3.UnitY);
        int inner = b.Positions.Count;
        foreach (var d in ring) b.Vertex(new Vector3(d.X, 0f, d.Y), Vector3.UnitY);
        int outer = b.Positions.Count;
        foreach (var d in ring) b.Vertex(new Vector3(d.X, 1f, d.Y), Vector3.UnitY);
        // winding is left as it comes: shadows are drawn with both sides
        for (int i = 0; i + 1 < ring.Length; i++)
        {
            b.Indices.Add((ushort)centre); b.Indices.Add((ushort)(inner + i + 1)); b.Indices.Add((ushort)(inner + i));
            b.Indices.Add((ushort)(inner + i)); b.Indices.Add((ushort)(inner + i + 1)); b.Indices.Add((ushort)(outer + i + 1));
            b.Indices.Add((ushort)(inner + i)); b.Indices.Add((ushort)(outer + i + 1)); b.Indices.Add((ushort)(outer + i));
        }
        return b.Build();
    }

    /// <summary>Unit square on the XZ plane facing up.</summary>
    public static UnitMesh Quad()
    {
        var b = new Builder();
        var up = Vector3.UnitY;
        int a = b.Vertex(new Vector3(-0.5f, 0, -0.5f), up), c = b.Vertex(new Vector3(0.5f, 0, -0.5f), up);
        int d = b.Vertex(new Vector3(0.5f, 0, 0.5f), up), e = b.Vertex(new Vector3(-0.5f, 0, 0.5f), up);
        b.Triangle(a, c, d, up);
        b.Triangle(a, d, e, up);
        return b.Build();
    }
}
