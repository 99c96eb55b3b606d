using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// What the main camera follows: the player's camera point, held back at the south edge of the
/// player's zone so the view never slides out over the street, and the cameras' field of view
/// fitted to the window's shape, so a wider or narrower window still frames the zone's width.
/// </summary>
public sealed class CameraFraming : Component
{
    public const float REFERENCE_ASPECT = 540f / 960f;

    public Transform? target;
    /// <summary>The vertical field of view at the reference portrait window.</summary>
    public float portraitFieldOfView = 50f;
    public float minFieldOfView = 28f, maxFieldOfView = 66f;
    /// <summary>Metres of floor the view shows south of what it follows (from the camera's offset and pitch).</summary>
    public float southView = 8f;

    float appliedAspect = -1f;

    public static CameraFraming Follow(Transform target)
    {
        var framing = new GameObject("[Camera Framing]").AddComponent<CameraFraming>();
        framing.target = target;
        framing.Transform.Position = target.Position;
        return framing;
    }

    /// <summary>The vertical field of view that shows as much width as the reference window does.</summary>
    public static float FieldOfViewFor(float aspect, float portraitFieldOfView, float min, float max)
    {
        if (aspect <= 0f) return portraitFieldOfView;
        float halfTan = MathF.Tan(portraitFieldOfView * MathF.PI / 360f) * REFERENCE_ASPECT / aspect;
        return Math.Clamp(MathF.Atan(halfTan) * 360f / MathF.PI, min, max);
    }

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        var p = target.Position;
        var floor = CurrentFloor();
        if (floor != null)
        {
            var centre = floor.Transform.Position;
            float south = centre.Z - floor.Size.Z * 0.5f * floor.Transform.LossyScale.Z + southView;
            if (p.Z < south && p.Z > south - floor.Size.Z) p.Z = south;
        }
        Transform.Position = p;
        FitFieldOfView();
    }

    static ShapeRenderer? CurrentFloor()
    {
        var level = LevelController.CurrentLevel;
        int id = PlayerBehavior.currentZoneID;
        if (level == null || id < 0 || id >= level.Zones.Length) return null;
        var floor = level.Zones[id].zoneMaterial;
        return floor != null && !floor.IsDestroyed ? floor : null;
    }

    void FitFieldOfView()
    {
        float aspect = Screen.Aspect;
        if (aspect == appliedAspect) return;
        appliedAspect = aspect;
        float fov = FieldOfViewFor(aspect, portraitFieldOfView, minFieldOfView, maxFieldOfView);
        Apply(CameraType.Main, fov);
        Apply(CameraType.Tutorial, fov);
    }

    static void Apply(CameraType type, float fov)
    {
        var vc = CameraController.GetCamera(type)?.virtualCamera;
        if (vc != null) vc.FieldOfView = fov;
    }
}
