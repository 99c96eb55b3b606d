using System.Numerics;
using Xunit;

namespace Engine.Tests;

public sealed class BoxFacesTests
{
    static readonly Vector3[] Corners =
    {
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f),
    };

    /// <summary>How far in front of face <paramref name="face"/>'s plane the eye is, worked out in the world from the box's corners.</summary>
    static float InFront(in Matrix4x4 model, int face, Vector3 eye)
    {
        var n = BoxFaces.Normals[face];
        var onFace = new List<Vector3>();
        foreach (var c in Corners) if (Vector3.Dot(c, n) > 0.25f) onFace.Add(Vector3.Transform(c, model));
        var centre = (onFace[0] + onFace[1] + onFace[2] + onFace[3]) / 4f;
        var plane = Vector3.Normalize(Vector3.Cross(onFace[1] - onFace[0], onFace[2] - onFace[0]));
        var boxCentre = Vector3.Transform(Vector3.Zero, model);
        if (Vector3.Dot(plane, centre - boxCentre) < 0f) plane = -plane;
        return Vector3.Dot(eye - centre, plane);
    }

    [Theory]
    // yaw, size, position, eye
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f, 0f, 0f, 10f, 0f)]          // straight above: the top only
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f, 0f, 3f, 10f, -4f)]         // the store's camera: top, one side, the front
    [InlineData(37f, 2f, 0.3f, 5f, 4f, 0.2f, -1f, -6f, 18f, -20f)] // a turned, flat, long box
    [InlineData(90f, 0.1f, 3f, 0.1f, 0f, 1.5f, 0f, 0.05f, 20f, -30f)] // a thin post almost edge-on
    [InlineData(200f, 40f, 0.2f, 30f, 0f, -0.1f, 0f, 2f, 25f, -20f)]  // a floor slab seen from above
    [InlineData(10f, 1f, 1f, 1f, 0f, 5f, 0f, 0f, 1f, 0f)]          // from below
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f, 0f, 0.5f, 10f, 0f)]        // in the plane of one side
    public void A_left_out_face_is_turned_away_and_every_face_towards_the_eye_is_kept(
        float yaw, float sx, float sy, float sz, float px, float py, float pz, float ex, float ey, float ez)
    {
        var model = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(px, py, pz);
        var eye = new Vector3(ex, ey, ez);
        int mask = BoxFaces.Toward(model, eye);
        int kept = 0;
        for (int face = 0; face < 6; face++)
        {
            float front = InFront(model, face, eye);
            bool keep = (mask & (1 << face)) != 0;
            if (!keep) Assert.True(front < 0f, "face " + face + " left out, yet the eye is " + front + " in front of it");
            if (front > 1e-3f) Assert.True(keep, "face " + face + " is towards the eye (" + front + ") but left out");
            if (keep) kept++;
        }
        // a closed box shows at most three faces (more only when one lies edge-on)
        Assert.InRange(kept, 1, 4);
    }

    [Theory]
    [InlineData(-1f, 1f, 1f)] // mirrored: the box is drawn inside out, the renderer decides
    [InlineData(1f, 0f, 1f)]  // flat: no inside
    public void A_mirrored_or_flat_box_keeps_every_face(float sx, float sy, float sz)
    {
        var model = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(1f, 0f, 2f);
        Assert.Equal(BoxFaces.All, BoxFaces.Toward(model, new Vector3(3f, 10f, -4f)));
    }
}
