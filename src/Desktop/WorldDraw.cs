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
    const string VertexShader = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matNormal;
out vec3 fragNormal;
void main()
{
    fragNormal = normalize(mat3(matNormal) * vertexNormal);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    const string FragmentShader = @"#version 330
in vec3 fragNormal;
uniform vec4 colDiffuse;
uniform vec3 lightDir;
out vec4 finalColor;
void main()
{
    vec3 n = normalize(fragNormal);
    float sun = max(dot(n, -lightDir), 0.0);
    float sky = 0.5 + 0.5 * n.y;
    vec3 c = colDiffuse.rgb * (0.30 + 0.22 * sky + 0.58 * sun);
    finalColor = vec4(c, colDiffuse.a);
}";

    static Shader shader;
    static Material material;
    static Mesh box, sphere, cylinder, quad;
    static bool loaded;
    static Camera3D lastCamera;

    // transparent shapes are drawn after the opaque ones, far to near
    static float[] sortKeys = new float[64];
    static int[] sortItems = new int[64];

    /// <summary>Direction the light travels (down and slightly forward-right).</summary>
    public static Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    /// <summary>Background when there is no camera.</summary>
    public static RColor DefaultBackground = new(140, 190, 230, 255);

    /// <summary>The camera the last frame was drawn with (Raylib's view of it).</summary>
    public static Camera3D CurrentCamera => lastCamera;

    public static unsafe void Load()
    {
        if (loaded) return;
        loaded = true;
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        material = Raylib.LoadMaterialDefault();
        if (Raylib.IsShaderValid(shader)) material.Shader = shader;
        else Log.Warning("Shape shader did not compile; shapes are drawn unlit");
        box = Raylib.GenMeshCube(1f, 1f, 1f);
        sphere = Raylib.GenMeshSphere(0.5f, 14, 18);
        cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 20);
        quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        SetLight();
    }

    static unsafe void SetLight()
    {
        if (!Raylib.IsShaderValid(shader)) return;
        int loc = Raylib.GetShaderLocation(shader, "lightDir");
        var dir = LightDirection;
        Raylib.SetShaderValue(shader, loc, &dir, ShaderUniformDataType.Vec3);
    }

    public static void Unload()
    {
        if (!loaded) return;
        loaded = false;
        Raylib.UnloadMesh(box); Raylib.UnloadMesh(sphere); Raylib.UnloadMesh(cylinder); Raylib.UnloadMesh(quad);
        if (Raylib.IsShaderValid(shader)) Raylib.UnloadShader(shader);
    }

    /// <summary>Background colour of the frame: the main camera's, else the default.</summary>
    public static RColor Background()
    {
        var cam = Engine.Camera.Main;
        return cam != null && cam.IsActiveAndEnabled ? Fonts.ToRaylib(cam.Background) : DefaultBackground;
    }

    static Matrix4x4 viewMatrix, projectionMatrix;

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

        Raylib.BeginMode3D(lastCamera);
        // Raylib's own look-at is right-handed; the engine's camera matrices replace it
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewMatrix));
        // the X mirror of the view turns triangle winding around
        Rlgl.SetCullFace(0);

        int n = ShapeRenderer.ActiveCount;
        if (sortKeys.Length < n) { sortKeys = new float[n * 2]; sortItems = new int[n * 2]; }
        int transparent = 0;
        for (int i = 0; i < n; i++)
        {
            var s = ShapeRenderer.GetActive(i);
            if (s.Color.A <= 0f) continue;
            if (s.Color.A < 0.999f)
            {
                var d = s.Transform.Position - pos;
                sortKeys[transparent] = -d.LengthSquared();
                sortItems[transparent++] = i;
                continue;
            }
            DrawShape(s);
        }
        if (transparent > 0)
        {
            Array.Sort(sortKeys, sortItems, 0, transparent);
            for (int i = 0; i < transparent; i++) DrawShape(ShapeRenderer.GetActive(sortItems[i]));
        }

        Layers.DrawWorldEffects(lastCamera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    static unsafe void DrawShape(ShapeRenderer s)
    {
        material.Maps[0].Color = Fonts.ToRaylib(s.Color);
        var m = s.LocalToWorld;
        switch (s.Shape)
        {
            case Shape.Box: Raylib.DrawMesh(box, material, Matrix4x4.Transpose(m)); break;
            case Shape.Sphere: Raylib.DrawMesh(sphere, material, Matrix4x4.Transpose(m)); break;
            case Shape.Quad: Raylib.DrawMesh(quad, material, Matrix4x4.Transpose(m)); break;
            case Shape.Cylinder:
                Raylib.DrawMesh(cylinder, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * m));
                break;
            case Shape.Capsule:
            {
                // a cylinder between two spheres, each keeping its round shape under the shape's size
                var size = s.Size;
                float radius = MathF.Min(size.X, size.Z) * 0.5f;
                float body = MathF.Max(0f, size.Y - 2f * radius);
                var world = Matrix4x4.CreateTranslation(s.Offset) * s.Transform.LocalToWorldMatrix;
                var bodyM = Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * Matrix4x4.CreateScale(size.X, body, size.Z) * world;
                Raylib.DrawMesh(cylinder, material, Matrix4x4.Transpose(bodyM));
                var ball = Matrix4x4.CreateScale(size.X, 2f * radius, size.Z);
                Raylib.DrawMesh(sphere, material, Matrix4x4.Transpose(ball * Matrix4x4.CreateTranslation(0f, body * 0.5f, 0f) * world));
                Raylib.DrawMesh(sphere, material, Matrix4x4.Transpose(ball * Matrix4x4.CreateTranslation(0f, -body * 0.5f, 0f) * world));
                break;
            }
        }
    }

    /// <summary>OpenGL perspective (depth -1..1) in System.Numerics' row-vector layout.</summary>
    static Matrix4x4 GlPerspective(float fovY, float aspect, float near, float far)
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
