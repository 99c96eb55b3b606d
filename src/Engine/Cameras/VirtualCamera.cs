using System.Numerics;

namespace Engine;

/// <summary>
/// A camera placement the main camera can take: follows a target at an offset and looks at a
/// target. The live virtual camera with the highest priority wins; changes blend.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int Priority { get; set; } = 10;
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    public Vector3 FollowOffset { get; set; } = new(0, 12, -9);
    public float FieldOfView { get; set; } = 50f;
}
