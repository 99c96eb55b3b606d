using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Many copies of one small mesh in one plain draw. Every vertex of a copy carries that copy's
/// matrix in the attribute the shader reads as <c>instanceTransform</c>, so the shader works as if
/// it were instanced, and a copy may leave out parts of the mesh (a box's faces turned away from
/// the eye). Software GL does all vertex and triangle work on the calling thread, so what is left
/// out here is time the frame gets back. The buffers live as long as the batch and only grow.
/// </summary>
sealed class MeshBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public Matrix4x4 Model;
    }

    /// <summary>Every part of the mesh.</summary>
    public const byte AllParts = 0xFF;
    const int RlFloat = 0x1406;
    // 16-bit indices: one draw reaches this many vertices
    const int MaxVerticesPerDraw = 65536;
    static readonly int Stride = Marshal.SizeOf<Vertex>();

    readonly UnitMesh mesh;
    readonly int positionLoc, normalLoc, modelLoc;
    Vertex[] vertices = new Vertex[256];
    ushort[] indices = new ushort[512];
    // per draw: first vertex, first index, index count
    readonly List<(int Vertex, int Index, int Count)> draws = new();
    uint vao, vbo, ebo;
    int vboVertices, eboIndices;
    // where in the vertex buffer the attributes point now (bytes)
    int pointedAt;

    /// <param name="shader">The shader every draw of this batch uses; its attributes are bound here once.</param>
    public MeshBatch(UnitMesh mesh, Shader shader)
    {
        if (mesh.Positions.Length > MaxVerticesPerDraw) throw new ArgumentException("mesh too large for one draw", nameof(mesh));
        this.mesh = mesh;
        positionLoc = Raylib.GetShaderLocationAttrib(shader, "vertexPosition");
        normalLoc = Raylib.GetShaderLocationAttrib(shader, "vertexNormal");
        modelLoc = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        vao = Rlgl.LoadVertexArray();
    }

    /// <summary>
    /// Draws one copy per matrix (System.Numerics layout, as the shader reads the columns), each
    /// with the parts whose bits are set in its entry of <paramref name="parts"/> (all when empty).
    /// The caller has the shader enabled with its uniforms set.
    /// </summary>
    public unsafe void Draw(ReadOnlySpan<Matrix4x4> models, ReadOnlySpan<byte> parts = default)
    {
        int count = models.Length;
        if (count == 0) return;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var pattern = mesh.Indices;
        int partVertices = positions.Length / mesh.Parts, partIndices = pattern.Length / mesh.Parts;
        draws.Clear();
        int v = 0, x = 0, drawVertex = 0, drawIndex = 0;
        for (int i = 0; i < count; i++)
        {
            int mask = parts.IsEmpty ? AllParts : parts[i];
            var model = models[i];
            for (int part = 0; part < mesh.Parts; part++)
            {
                if ((mask & (1 << part)) == 0) continue;
                if (v + partVertices - drawVertex > MaxVerticesPerDraw)
                {
                    draws.Add((drawVertex, drawIndex, x - drawIndex));
                    drawVertex = v;
                    drawIndex = x;
                }
                if (v + partVertices > vertices.Length) Array.Resize(ref vertices, Math.Max(v + partVertices, vertices.Length * 2));
                if (x + partIndices > indices.Length) Array.Resize(ref indices, Math.Max(x + partIndices, indices.Length * 2));
                int first = part * partVertices;
                int shift = v - drawVertex - first;
                for (int j = 0; j < partVertices; j++)
                {
                    ref var vertex = ref vertices[v++];
                    vertex.Position = positions[first + j];
                    vertex.Normal = normals[first + j];
                    vertex.Model = model;
                }
                for (int j = part * partIndices, end = j + partIndices; j < end; j++) indices[x++] = (ushort)(pattern[j] + shift);
            }
        }
        if (x == 0) return;
        draws.Add((drawVertex, drawIndex, x - drawIndex));

        Rlgl.EnableVertexArray(vao);
        if (vboVertices < v) GrowVertexBuffer(vertices.Length);
        if (eboIndices < x) GrowIndexBuffer(indices.Length);
        fixed (Vertex* p = vertices) Rlgl.UpdateVertexBuffer(vbo, p, v * Stride, 0);
        fixed (ushort* p = indices) Rlgl.UpdateVertexBufferElements(ebo, p, x * sizeof(ushort), 0);
        for (int d = 0; d < draws.Count; d++)
        {
            var (first, start, n) = draws[d];
            // past the first draw's worth of vertices the attributes point further into the same buffer
            if (first * Stride != pointedAt) PointAttributes(first * Stride);
            Rlgl.DrawVertexArrayElements(start, n, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    unsafe void GrowVertexBuffer(int vertexCount)
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = Rlgl.LoadVertexBuffer(null, vertexCount * Stride, true);
        vboVertices = vertexCount;
        PointAttributes(0);
        if (positionLoc >= 0) Rlgl.EnableVertexAttribute((uint)positionLoc);
        if (normalLoc >= 0) Rlgl.EnableVertexAttribute((uint)normalLoc);
        if (modelLoc >= 0) for (uint c = 0; c < 4; c++) Rlgl.EnableVertexAttribute((uint)modelLoc + c);
    }

    void PointAttributes(int offset)
    {
        pointedAt = offset;
        Rlgl.EnableVertexBuffer(vbo);
        if (positionLoc >= 0) Rlgl.SetVertexAttribute((uint)positionLoc, 3, RlFloat, false, Stride, offset);
        if (normalLoc >= 0) Rlgl.SetVertexAttribute((uint)normalLoc, 3, RlFloat, false, Stride, offset + 12);
        if (modelLoc >= 0)
            for (int c = 0; c < 4; c++) Rlgl.SetVertexAttribute((uint)(modelLoc + c), 4, RlFloat, false, Stride, offset + 24 + 16 * c);
    }

    unsafe void GrowIndexBuffer(int indexCount)
    {
        // the element buffer belongs to the vertex array, which is bound here
        if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
        ebo = Rlgl.LoadVertexBufferElement(null, indexCount * sizeof(ushort), true);
        eboIndices = indexCount;
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        vao = vbo = ebo = 0;
    }
}
