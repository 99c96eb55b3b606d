using System.Numerics;

namespace Engine;

/// <summary>
/// Which faces of a unit box (centred on its origin, edges of 1) an eye can see. Bits follow
/// <see cref="Normals"/>. A face is left out only when the eye is plainly behind its plane; near
/// edge-on it is kept, and the renderer's own culling decides.
/// </summary>
public static class BoxFaces
{
    /// <summary>The faces' outward normals in bit order: +X, -X, +Y, -Y, +Z, -Z.</summary>
    public static readonly Vector3[] Normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    /// <summary>Every face.</summary>
    public const byte All = 0x3F;

    /// <summary>How far behind a face's plane, in the box's own measure, the eye must be to leave the face out.</summary>
    public const float Margin = 0.01f;

    /// <summary>The faces seen from <paramref name="localEye"/>, the eye in the box's own space.</summary>
    public static byte Toward(Vector3 localEye)
    {
        const float Plane = 0.5f - Margin;
        int mask = 0;
        if (localEye.X >= Plane) mask |= 1;
        if (localEye.X <= -Plane) mask |= 2;
        if (localEye.Y >= Plane) mask |= 4;
        if (localEye.Y <= -Plane) mask |= 8;
        if (localEye.Z >= Plane) mask |= 16;
        if (localEye.Z <= -Plane) mask |= 32;
        return (byte)mask;
    }

    /// <summary>
    /// The faces of the box under <paramref name="model"/> (shape to world, row vectors) seen from
    /// <paramref name="eye"/> in the world. A mirroring matrix turns the box inside out and a flat one
    /// has no inside: both keep every face.
    /// </summary>
    public static byte Toward(in Matrix4x4 model, Vector3 eye)
    {
        if (model.GetDeterminant() <= 0f || !Matrix4x4.Invert(model, out var inverse)) return All;
        return Toward(Vector3.Transform(eye, inverse));
    }
}
