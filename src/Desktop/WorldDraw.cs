using System.Numerics;
using Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// The 3D pass: every live <see cref="ShapeRenderer"/> through <see cref="Engine.Camera.Main"/> with one
/// directional light. The GL matrices are the engine camera's own, so anything the engine projects
/// (world-space labels, pointer rays) lines up with what is drawn here.
/// </summary>
public static class WorldDraw
{
    // One draw per mesh kind (see MeshBatch). Each shape's colour rides in the spare last column of
    // its model matrix (always 0,0,0,1 for an affine transform) and is put back before use.
    const string VertexShader = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in mat4 instanceTransform;
uniform mat4 mvp;
out vec3 fragNormal;
out vec4 fragColor;
out float fragHeight;
void main()
{
    mat4 m = instanceTransform;
    fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    mat3 l = mat3(m);
    // inverse transpose of rotation times scale, without inverting a matrix per vertex
    vec3 invScale2 = vec3(1.0 / max(dot(l[0], l[0]), 1e-8), 1.0 / max(dot(l[1], l[1]), 1e-8), 1.0 / max(dot(l[2], l[2]), 1e-8));
    fragNormal = l * (vertexNormal * invScale2);
    vec4 world = m * vec4(vertexPosition, 1.0);
    fragHeight = world.y;
    gl_Position = mvp * world;
}";

    const string FragmentShader = @"#version 330
in vec3 fragNormal;
in vec4 fragColor;
in float fragHeight;
uniform vec3 lightDir;
uniform vec3 lightColor;
out vec4 finalColor;
void main()
{
    // a warm key light and a cool sky: every shape has a lit and a shaded side
    vec3 n = normalize(fragNormal);
    float sun = max(dot(n, -lightDir), 0.0);
    float sky = 0.5 + 0.5 * n.y;
    vec3 ambient = vec3(0.27, 0.285, 0.33) + vec3(0.2, 0.21, 0.23) * sky;
    vec3 key = vec3(0.66, 0.62, 0.55) * sun * lightColor;
    // sides darken towards the floor, as light from the room reaches them less
    float ground = mix(0.72, 1.0, clamp(fragHeight / 1.4, 0.0, 1.0));
    float occlusion = mix(1.0, ground, 1.0 - abs(n.y));
    finalColor = vec4(fragColor.rgb * (ambient + key) * occlusion, fragColor.a);
}";

    // Boxes and quads have one normal per face, so the light is the same over each triangle: it is
    // worked out once a vertex instead of once a pixel (the same sums as above, in the same order).
    // Only the darkening towards the floor changes within a face; software GL pays per pixel and
    // per value carried across the triangle, so the face's light is handed on flat.
    const string FlatVertexShader = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in mat4 instanceTransform;
uniform mat4 mvp;
uniform vec3 lightDir;
uniform vec3 lightColor;
flat out vec4 fragLit;
flat out float fragSide;
out float fragHeight;
void main()
{
    mat4 m = instanceTransform;
    vec4 colour = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    mat3 l = mat3(m);
    vec3 invScale2 = vec3(1.0 / max(dot(l[0], l[0]), 1e-8), 1.0 / max(dot(l[1], l[1]), 1e-8), 1.0 / max(dot(l[2], l[2]), 1e-8));
    vec3 n = normalize(l * (vertexNormal * invScale2));
    float sun = max(dot(n, -lightDir), 0.0);
    float sky = 0.5 + 0.5 * n.y;
    vec3 ambient = vec3(0.27, 0.285, 0.33) + vec3(0.2, 0.21, 0.23) * sky;
    vec3 key = vec3(0.66, 0.62, 0.55) * sun * lightColor;
    fragLit = vec4(colour.rgb * (ambient + key), colour.a);
    fragSide = 1.0 - abs(n.y);
    vec4 world = m * vec4(vertexPosition, 1.0);
    fragHeight = world.y;
    gl_Position = mvp * world;
}";

    const string FlatFragmentShader = @"#version 330
flat in vec4 fragLit;
flat in float fragSide;
in float fragHeight;
out vec4 finalColor;
void main()
{
    float ground = mix(0.72, 1.0, clamp(fragHeight / 1.4, 0.0, 1.0));
    finalColor = vec4(fragLit.rgb * mix(1.0, ground, fragSide), fragLit.a);
}";

    // [0] lights each pixel (round meshes), [1] each vertex (flat-faced meshes)
    static readonly Shader[] shaders = new Shader[2];
    static readonly Material[] materials = new Material[2];
    static readonly int[] lightDirLocs = new int[2], lightColorLocs = new int[2];
    // round meshes come in three levels of detail, each level Kinds slots after the finer one:
    // software GL shades vertices on one thread, so small shapes must be cheap
    const int Kinds = 7, Levels = 3;
    static readonly MeshBatch?[] meshBatches = new MeshBatch?[Kinds * Levels];
    // uploaded whole only when the shaders failed, for drawing shapes one by one
    static readonly Mesh[] meshes = new Mesh[Kinds * Levels];
    // which of the two shaders is in use during the shape passes (-1: none), and whether it has this frame's view
    static int activeShader = -1;
    static readonly bool[] viewSet = new bool[2];
    static Matrix4x4 mvp;
    const int BoxMesh = 0, SphereMesh = 1, CylinderMesh = 2, QuadMesh = 3, TubeMesh = 4, TopCapMesh = 5, BottomCapMesh = 6;
    static bool loaded, lit;
    static Vector3 appliedDir, appliedColor;
    static Camera3D lastCamera;

    // instances per mesh kind, filled and drawn once for opaque shapes, then again for see-through ones
    static readonly Matrix4x4[][] batches = NewBatches(Kinds * Levels);
    static readonly int[] batchCounts = new int[Kinds * Levels];
    // how near each instance comes to the eye: solid shapes are drawn nearest first, so the depth
    // test turns away the hidden parts of what comes later before they are shaded
    static readonly float[][] batchNear = NewKeys(Kinds * Levels);
    // which parts of each instance's mesh face the eye (see MeshBatch): a box's back faces are left out,
    // as the renderer would cull them anyway, so it does none of their vertex and triangle work
    static readonly byte[][] batchParts = NewParts(Kinds * Levels);
    // for sorting a batch: the order, and the batch laid out in it
    static int[] sortOrder = new int[64];
    static Matrix4x4[] sortedMatrices = new Matrix4x4[64];
    static byte[] sortedParts = new byte[64];
    // the floors and the land under them go last: they lie under everything else
    static readonly int[] opaqueOrder = OpaqueOrder();
    /// <summary>Round shapes smaller than this on screen (pixels across) are drawn with the coarse mesh.</summary>
    public static float CoarseBelowPixels { get; set; } = 72f;
    /// <summary>Round shapes smaller than this on screen get the coarsest mesh.</summary>
    public static float TinyBelowPixels { get; set; } = 28f;
    /// <summary>Skip shapes wholly outside the view (the drawing benchmark turns it off to compare).</summary>
    public static bool CullOffScreen { get; set; } = true;
    static Vector3 eye, eyeForward;
    static float pixelsPerUnitAtOne;

    static float[][] NewKeys(int kinds)
    {
        var k = new float[kinds][];
        for (int i = 0; i < kinds; i++) k[i] = new float[64];
        return k;
    }

    static byte[][] NewParts(int kinds)
    {
        var p = new byte[kinds][];
        for (int i = 0; i < kinds; i++) p[i] = new byte[64];
        return p;
    }

    static int[] OpaqueOrder()
    {
        var order = new List<int>();
        for (int k = 0; k < Kinds * Levels; k++) if (k != QuadMesh) order.Add(k);
        order.Add(QuadMesh);
        return order.ToArray();
    }

    static Matrix4x4[][] NewBatches(int kinds)
    {
        var b = new Matrix4x4[kinds][];
        for (int i = 0; i < kinds; i++) b[i] = new Matrix4x4[64];
        return b;
    }
    // see-through shapes: drawn after the opaque ones, far to near
    static float[] sortKeys = new float[64];
    static int[] sortItems = new int[64];
    // each active shape's model matrix this frame (by its active index), worked out once for all passes
    static Matrix4x4[] shapeMatrices = new Matrix4x4[64];

    /// <summary>Direction the light travels when the scene has no directional <see cref="Light"/>.</summary>
    public static Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    /// <summary>Background when there is no camera.</summary>
    public static RColor DefaultBackground = new(140, 190, 230, 255);

    /// <summary>The camera the last frame was drawn with (Raylib's view of it).</summary>
    public static Camera3D CurrentCamera => lastCamera;

    public static unsafe void Load()
    {
        if (loaded) return;
        loaded = true;
        shaders[0] = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        shaders[1] = Raylib.LoadShaderFromMemory(FlatVertexShader, FlatFragmentShader);
        lit = Raylib.IsShaderValid(shaders[0]) && Raylib.IsShaderValid(shaders[1]);
        for (int i = 0; i < 2; i++)
        {
            materials[i] = Raylib.LoadMaterialDefault();
            if (!lit) continue;
            var sh = shaders[i];
            sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
            materials[i].Shader = sh;
            lightDirLocs[i] = Raylib.GetShaderLocation(sh, "lightDir");
            lightColorLocs[i] = Raylib.GetShaderLocation(sh, "lightColor");
        }
        appliedDir = new Vector3(float.NaN);
        if (!lit)
        {
            for (int i = 0; i < 2; i++) if (Raylib.IsShaderValid(shaders[i])) Raylib.UnloadShader(shaders[i]);
            Log.Warning("Shape shader did not compile; shapes are drawn one by one, unlit");
        }
        BlobShadows.Load();
        var units = new UnitMesh[Kinds * Levels];
        units[BoxMesh] = Meshes.Box();
        units[QuadMesh] = Meshes.Quad();
        units[SphereMesh] = Meshes.Sphere(12, 20);
        units[CylinderMesh] = Meshes.Cylinder(20, caps: true);
        units[TubeMesh] = Meshes.Cylinder(20, caps: false);
        units[TopCapMesh] = Meshes.Sphere(12, 20, hemisphere: 1);
        units[BottomCapMesh] = Meshes.Sphere(12, 20, hemisphere: -1);
        units[Kinds + SphereMesh] = Meshes.Sphere(6, 10);
        units[Kinds + CylinderMesh] = Meshes.Cylinder(10, caps: true);
        units[Kinds + TubeMesh] = Meshes.Cylinder(10, caps: false);
        units[Kinds + TopCapMesh] = Meshes.Sphere(6, 10, hemisphere: 1);
        units[Kinds + BottomCapMesh] = Meshes.Sphere(6, 10, hemisphere: -1);
        units[2 * Kinds + SphereMesh] = Meshes.Sphere(4, 6);
        units[2 * Kinds + CylinderMesh] = Meshes.Cylinder(6, caps: true);
        units[2 * Kinds + TubeMesh] = Meshes.Cylinder(6, caps: false);
        units[2 * Kinds + TopCapMesh] = Meshes.Sphere(4, 6, hemisphere: 1);
        units[2 * Kinds + BottomCapMesh] = Meshes.Sphere(4, 6, hemisphere: -1);
        for (int k = 0; k < units.Length; k++)
        {
            if (units[k] == null) continue;
            if (lit) meshBatches[k] = new MeshBatch(units[k], shaders[ShaderOf(k)]);
            else meshes[k] = units[k].Upload();
        }
    }

    /// <summary>Which shader draws a mesh kind: boxes and quads are lit once a vertex, round meshes once a pixel.</summary>
    static int ShaderOf(int mesh) => mesh == BoxMesh || mesh == QuadMesh ? 1 : 0;

    public static void Unload()
    {
        if (!loaded) return;
        loaded = false;
        for (int i = 0; i < meshes.Length; i++)
        {
            if (meshes[i].VaoId != 0) Raylib.UnloadMesh(meshes[i]);
            meshes[i] = default;
            meshBatches[i]?.Dispose();
            meshBatches[i] = null;
        }
        BlobShadows.Unload();
        if (lit) for (int i = 0; i < 2; i++) Raylib.UnloadShader(shaders[i]);
    }

    /// <summary>The scene's brightest directional light, or the default sun.</summary>
    static unsafe void SetLight()
    {
        if (!lit) return;
        var dir = LightDirection;
        var colour = Vector3.One;
        var sun = Light.Sun;
        if (sun != null && !sun.IsDestroyed)
        {
            dir = sun.Direction;
            colour = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        }
        if (dir != appliedDir)
        {
            appliedDir = dir;
            for (int i = 0; i < 2; i++) Raylib.SetShaderValue(shaders[i], lightDirLocs[i], &dir, ShaderUniformDataType.Vec3);
        }
        if (colour != appliedColor)
        {
            appliedColor = colour;
            for (int i = 0; i < 2; i++) Raylib.SetShaderValue(shaders[i], lightColorLocs[i], &colour, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>Background colour of the frame: the main camera's, else the default.</summary>
    public static RColor Background()
    {
        var cam = Engine.Camera.Main;
        return cam != null && cam.IsActiveAndEnabled ? Fonts.ToRaylib(cam.Background) : DefaultBackground;
    }

    static Matrix4x4 viewMatrix, projectionMatrix;

    /// <summary>World to view of the last frame (System.Numerics layout; transpose for Raylib/Rlgl).</summary>
    public static Matrix4x4 ViewMatrix => viewMatrix;
    /// <summary>OpenGL projection of the last frame (System.Numerics layout; transpose for Raylib/Rlgl).</summary>
    public static Matrix4x4 ProjectionMatrix => projectionMatrix;

    /// <summary>The 3D pass; <see cref="Layers.DrawWorldEffects"/> runs inside it after the shapes.</summary>
    public static void Draw()
    {
        var cam = Engine.Camera.Main;
        float fov, near, far;
        Vector3 pos, forward, up;
        if (cam != null && cam.IsActiveAndEnabled && !cam.IsDestroyed)
        {
            fov = cam.FieldOfView; near = cam.NearClip; far = cam.FarClip;
            pos = cam.Transform.Position; forward = cam.Transform.Forward; up = cam.Transform.Up;
            viewMatrix = cam.ViewMatrix;
        }
        else
        {
            fov = 50f; near = 0.1f; far = 500f;
            pos = new Vector3(0f, 12f, -10f);
            forward = Vector3.Normalize(-pos); up = Vector3.Normalize(Vector3.Cross(forward, Vector3.Cross(Vector3.UnitY, forward)));
            viewMatrix = Matrix4x4.CreateLookAt(pos, Vector3.Zero, Vector3.UnitY) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        }
        projectionMatrix = GlPerspective(fov * MathUtil.Deg2Rad, Engine.Screen.Aspect, MathF.Max(1e-3f, near), MathF.Max(near + 1e-3f, far));
        lastCamera = new Camera3D(pos, pos + forward, up, fov, CameraProjection.Perspective);
        eye = pos;
        eyeForward = forward;
        pixelsPerUnitAtOne = Engine.Screen.Height / (2f * MathF.Tan(fov * MathUtil.Deg2Rad * 0.5f));

        SetLight();
        Raylib.BeginMode3D(lastCamera);
        // Raylib's own look-at is right-handed; the engine's camera matrices replace it
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewMatrix));
        // the X mirror of the view turns triangle winding around
        Rlgl.SetCullFace(0);
        // the same product the instanced drawing worked out for each draw
        mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        viewSet[0] = viewSet[1] = false;

        int n = ShapeRenderer.ActiveCount;
        if (sortKeys.Length < n) { sortKeys = new float[n * 2]; sortItems = new int[n * 2]; shapeMatrices = new Matrix4x4[n * 2]; }
        SetFrustum(viewMatrix * projectionMatrix);
        int transparent = 0;
        for (int i = 0; i < n; i++)
        {
            var s = ShapeRenderer.GetActive(i);
            if (s.Color.A <= 0f) continue;
            var m = ShapeMatrix(s);
            shapeMatrices[i] = m;
            // what lies wholly outside the view costs the software renderer as much as what is seen
            if (CullOffScreen && !InView(m)) continue;
            if (s.Color.A < 0.999f)
            {
                var d = s.Transform.Position - pos;
                sortKeys[transparent] = -d.LengthSquared();
                sortItems[transparent++] = i;
                continue;
            }
            AddShape(s, m);
        }
        // solid shapes write alpha 1 over whatever is there: blending would only read the frame back
        Rlgl.DisableColorBlend();
        for (int i = 0; i < opaqueOrder.Length; i++)
        {
            int k = opaqueOrder[i];
            int count = batchCounts[k];
            if (count > 1) SortNearestFirst(k, count);
            Flush(k, batches[k], batchParts[k], count);
            batchCounts[k] = 0;
        }
        EndShapes();
        Rlgl.EnableColorBlend();
        BlobShadows.Draw(float.IsNaN(appliedDir.X) ? LightDirection : appliedDir, shapeMatrices);
        if (transparent > 0)
        {
            // far to near within each mesh kind: one draw per kind instead of one per change of kind
            Array.Sort(sortKeys, sortItems, 0, transparent);
            for (int i = 0; i < transparent; i++) AddShape(ShapeRenderer.GetActive(sortItems[i]), shapeMatrices[sortItems[i]]);
            for (int k = 0; k < batches.Length; k++)
            {
                Flush(k, batches[k], batchParts[k], batchCounts[k]);
                batchCounts[k] = 0;
            }
            EndShapes();
        }

        Layers.DrawWorldEffects(lastCamera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The shape's <see cref="ShapeRenderer.LocalToWorld"/>, with one matrix product instead of two:
    /// size then offset is written out (exactly what their product holds), then the object's transform.
    /// </summary>
    static Matrix4x4 ShapeMatrix(ShapeRenderer s)
    {
        var size = s.Size;
        var offset = s.Offset;
        var local = new Matrix4x4(
            size.X, 0f, 0f, 0f,
            0f, size.Y, 0f, 0f,
            0f, 0f, size.Z, 0f,
            offset.X, offset.Y, offset.Z, 1f);
        return local * s.Transform.LocalToWorldMatrix;
    }

    // the six planes of the view (inside where dot(normal, p) + d >= 0), normals of unit length
    static readonly Vector4[] planes = new Vector4[6];

    static void SetFrustum(in Matrix4x4 m)
    {
        // rows of the column-vector form of the row-vector matrix m: clip = p * m
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 1e-9f) planes[i] /= len;
        }
    }

    /// <summary>
    /// False only when a shape's unit mesh (within ±0.5 each way, or a capsule's two caps at most
    /// half a size further) under <paramref name="m"/> lies wholly outside one plane of the view.
    /// </summary>
    static bool InView(in Matrix4x4 m) =>
        // half the sum of the axes bounds any shape inside the unit box; a little more for rounding
        InView(new Vector3(m.M41, m.M42, m.M43),
            0.55f * (new Vector3(m.M11, m.M12, m.M13).Length() + new Vector3(m.M21, m.M22, m.M23).Length() + new Vector3(m.M31, m.M32, m.M33).Length()));

    /// <summary>False only when a sphere lies wholly outside one plane of this frame's view (after <see cref="Draw"/> set them).</summary>
    internal static bool InView(Vector3 centre, float radius)
    {
        if (!CullOffScreen) return true;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>Queues the meshes of one shape, whose model matrix is <paramref name="m"/>, into its kind's batch.</summary>
    static void AddShape(ShapeRenderer s, in Matrix4x4 m)
    {
        var c = s.Color;
        switch (s.Shape)
        {
            case Shape.Box: Add(BoxMesh, m, c); break;
            case Shape.Sphere: Add(Level(m) + SphereMesh, m, c); break;
            case Shape.Quad: Add(QuadMesh, m, c); break;
            case Shape.Cylinder: Add(Level(m) + CylinderMesh, m, c); break;
            case Shape.Capsule:
            {
                // an open tube between two half spheres that keep their round shape
                var size = s.Size;
                float radius = MathF.Min(size.X, size.Z) * 0.5f;
                float body = MathF.Max(0f, size.Y - 2f * radius);
                var world = Matrix4x4.CreateTranslation(s.Offset) * s.Transform.LocalToWorldMatrix;
                // one level of detail for all three parts, so their rims meet
                int lod = Level(Matrix4x4.CreateScale(size) * world);
                if (body > 0f) Add(lod + TubeMesh, Matrix4x4.CreateScale(size.X, body, size.Z) * world, c);
                var ball = Matrix4x4.CreateScale(size.X, 2f * radius, size.Z);
                Add(lod + TopCapMesh, ball * Matrix4x4.CreateTranslation(0f, body * 0.5f, 0f) * world, c);
                Add(lod + BottomCapMesh, ball * Matrix4x4.CreateTranslation(0f, -body * 0.5f, 0f) * world, c);
                break;
            }
        }
    }

    /// <summary>Slot offset of the level of detail for a round mesh under this matrix, from its size on screen.</summary>
    static int Level(in Matrix4x4 m)
    {
        float across = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
        float depth = Vector3.Dot(new Vector3(m.M41, m.M42, m.M43) - eye, eyeForward);
        float pixels = across * pixelsPerUnitAtOne;
        // a coarser drawing detail (the quality's mipmap limit) switches to the simpler meshes sooner
        depth *= 1f + QualitySettings.MipmapLimit;
        if (depth <= 0f || pixels < TinyBelowPixels * depth) return 2 * Kinds;
        return pixels < CoarseBelowPixels * depth ? Kinds : 0;
    }

    static void Add(int mesh, Matrix4x4 m, Engine.Color c)
    {
        float near;
        byte parts = MeshBatch.AllParts;
        if (Matrix4x4.Invert(m, out var inverse))
        {
            var local = Vector3.Transform(eye, inverse);
            near = NearestSquared(m, local);
            if (mesh == BoxMesh) parts = BoxFaces.Toward(m, eye);
        }
        else near = (new Vector3(m.M41, m.M42, m.M43) - eye).LengthSquared();
        m.M14 = c.R; m.M24 = c.G; m.M34 = c.B; m.M44 = c.A;
        ref var batch = ref batches[mesh];
        int count = batchCounts[mesh];
        // each grows on its own: sorting swaps a batch's matrices and parts for buffers of other sizes
        if (count == batch.Length) Array.Resize(ref batch, count * 2);
        if (count == batchNear[mesh].Length) Array.Resize(ref batchNear[mesh], count * 2);
        if (count == batchParts[mesh].Length) Array.Resize(ref batchParts[mesh], count * 2);
        batchParts[mesh][count] = parts;
        batch[count] = m;
        batchNear[mesh][count] = near;
        batchCounts[mesh] = count + 1;
    }

    /// <summary>
    /// Squared distance from the eye to the nearest point of the unit box under <paramref name="m"/>
    /// (which holds every mesh), the eye being at <paramref name="localEye"/> in the box's own space:
    /// a floor the eye looks down on is as near as the eye is high, however wide it is.
    /// </summary>
    static float NearestSquared(in Matrix4x4 m, Vector3 localEye)
    {
        var inside = Vector3.Clamp(localEye, new Vector3(-0.5f), new Vector3(0.5f));
        return (Vector3.Transform(inside, m) - eye).LengthSquared();
    }

    /// <summary>Lays batch <paramref name="k"/> out nearest first (in the sorted buffers, swapped in).</summary>
    static void SortNearestFirst(int k, int count)
    {
        if (sortOrder.Length < count) sortOrder = new int[Math.Max(count, sortOrder.Length * 2)];
        if (sortedMatrices.Length < count) sortedMatrices = new Matrix4x4[Math.Max(count, sortedMatrices.Length * 2)];
        if (sortedParts.Length < count) sortedParts = new byte[Math.Max(count, sortedParts.Length * 2)];
        for (int i = 0; i < count; i++) sortOrder[i] = i;
        Array.Sort(batchNear[k], sortOrder, 0, count);
        var matrices = batches[k];
        var parts = batchParts[k];
        for (int i = 0; i < count; i++)
        {
            sortedMatrices[i] = matrices[sortOrder[i]];
            sortedParts[i] = parts[sortOrder[i]];
        }
        // the batch takes the sorted buffers, the sorted buffers the old ones
        (batches[k], sortedMatrices) = (sortedMatrices, matrices);
        (batchParts[k], sortedParts) = (sortedParts, parts);
    }

    static unsafe void Flush(int mesh, Matrix4x4[] transforms, byte[] parts, int count)
    {
        if (count == 0) return;
        if (lit)
        {
            int shader = ShaderOf(mesh);
            if (activeShader != shader)
            {
                activeShader = shader;
                Rlgl.EnableShader(shaders[shader].Id);
            }
            if (!viewSet[shader])
            {
                viewSet[shader] = true;
                Rlgl.SetUniformMatrix(shaders[shader].Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
            }
            meshBatches[mesh]!.Draw(new ReadOnlySpan<Matrix4x4>(transforms, 0, count), new ReadOnlySpan<byte>(parts, 0, count));
            return;
        }
        var plain = materials[0];
        for (int i = 0; i < count; i++)
        {
            var m = transforms[i];
            plain.Maps[0].Color = Fonts.ToRaylib(new Engine.Color(m.M14, m.M24, m.M34, m.M44));
            m.M14 = 0; m.M24 = 0; m.M34 = 0; m.M44 = 1;
            Raylib.DrawMesh(meshes[mesh], plain, Matrix4x4.Transpose(m));
        }
    }

    /// <summary>After a pass of shapes: Raylib's own drawing finds no shader of ours in use.</summary>
    static void EndShapes()
    {
        if (activeShader < 0) return;
        activeShader = -1;
        Rlgl.DisableShader();
    }

    /// <summary>World to clip space of this frame's 3D pass, in the layout Raylib hands to shaders.</summary>
    internal static Matrix4x4 ViewProjection => mvp;

    /// <summary>OpenGL perspective (depth -1..1) in System.Numerics' row-vector layout.</summary>
    internal static Matrix4x4 GlPerspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>World point to window pixels (origin top left) through the camera of the last frame; Z is depth.</summary>
    public static Vector3 WorldToWindow(Vector3 world)
    {
        var view = Vector3.Transform(world, viewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(-1e6f, -1e6f, -view.Z);
        float x = (clip.X / clip.W * 0.5f + 0.5f) * Engine.Screen.Width;
        float y = (1f - (clip.Y / clip.W * 0.5f + 0.5f)) * Engine.Screen.Height;
        return new Vector3(x, y, -view.Z);
    }
}

