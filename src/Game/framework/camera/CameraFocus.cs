using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// Turns the camera to a point for a while and back to the player. Goes through the tutorial's
/// focus when the tutorial has set it; otherwise points the tutorial camera at the spot itself.
/// </summary>
public static class CameraFocus
{
    static Transform? point;
    static int focusSerial;

    static CameraFocus() => Runtime.Resetting += () => { point = null; focusSerial = 0; };

    public static void Focus(Vector3 position, float duration)
    {
        var camera = CameraController.GetCamera(CameraType.Tutorial);
        if (WorldHooks.FocusOnObject != null)
        {
            WorldHooks.FocusOnObject(camera, position, duration);
            return;
        }
        var virtualCamera = camera?.VirtualCamera;
        if (virtualCamera == null) return;
        if (point == null || point.GameObject.IsDestroyed) point = new GameObject("Camera Focus Point").Transform;
        point.Position = position;
        virtualCamera.Follow = point;
        virtualCamera.LookAt = point;
        CameraController.EnableCamera(CameraType.Tutorial);
        // a later focus owns the camera until its own time is up
        int serial = ++focusSerial;
        WorldTween.DelayedCall(duration, () =>
        {
            if (serial != focusSerial) return;
            var main = CameraController.MainTarget;
            if (main != null && !main.GameObject.IsDestroyed) { virtualCamera.Follow = main; virtualCamera.LookAt = main; }
            CameraController.EnableCamera(CameraType.Main);
        });
    }
}
