/*
 * Static calls act on one live controller. Awake records it, maps each camera type to its array
 * index and raises the first view; EnableCamera then changes views by moving the high priority
 * from one virtual camera to another. SetMainTarget points the registered virtual cameras at a
 * transform and is the step that switches the camera brain on. The shared state is static and
 * outlives the component, so it is emptied when the runtime resets.
 */
using Engine;

namespace Halvorn;

public enum CameraType
{
    Start = 0,
    Main = 1,
    Tutorial = 2,
    Entrance = 3,
    Dispenser = 4,
    CharSelection = 5,
}

/// <summary>One registered view: a virtual camera under its type.</summary>
[Serializable]
public sealed class VirtualCameraCase
{
    public CameraType cameraType;
    public VirtualCamera? virtualCamera;

    public VirtualCameraCase() { }

    public VirtualCameraCase(CameraType cameraType, VirtualCamera virtualCamera)
    {
        this.cameraType = cameraType;
        this.virtualCamera = virtualCamera;
    }

    public CameraType CameraType => cameraType;
    public VirtualCamera? VirtualCamera => virtualCamera;
}

/// <summary>
/// Sits on the real camera's object. Registers the virtual cameras by type and keeps exactly one
/// of them at the active priority; the camera driver follows whichever is highest.
/// </summary>
public sealed class CameraController : Component
{
    public const int ACTIVE_CAMERA_PRIORITY = 100;
    public const int UNACTIVE_CAMERA_PRIORITY = 0;

    public Transform? virtualCamerasContainer;
    /// <summary>The component on the real camera that follows the highest-priority virtual camera.</summary>
    public Component? cameraBrain;
    public CameraType firstCamera = CameraType.Main;
    public VirtualCameraCase[] virtualCameras = Array.Empty<VirtualCameraCase>();

    static CameraController? cameraController;
    /// <summary>
    /// Holds positions in virtualCameras, not the cameras themselves, so the array must keep its
    /// order and length after Awake has filled this map.
    /// </summary>
    static readonly Dictionary<CameraType, int> virtualCamerasLink = new();
    static Camera? mainCamera;
    static Transform? mainTarget;
    /// <summary>
    /// The case last enabled; EnableCamera compares against it to skip a request for the view
    /// already on.
    /// </summary>
    static VirtualCameraCase? activeVirtualCamera;

    public static CameraController? Instance => cameraController;
    public static Camera? MainCamera => mainCamera;
    public static Transform? MainTarget => mainTarget;
    public static VirtualCameraCase? ActiveVirtualCamera => activeVirtualCamera;

    /// <summary>
    /// Subscribed once, when the type is first used; without it a later run would start with the
    /// previous run's controller, target and active view.
    /// </summary>
    static CameraController() => Runtime.Resetting += () =>
    {
        cameraController = null;
        virtualCamerasLink.Clear();
        mainCamera = null;
        mainTarget = null;
        activeVirtualCamera = null;
    };

    protected override void Awake()
    {
        cameraController = this;
        // Only an object without a parent is marked to survive a scene load; the container below
        // gets the same test.
        if (Transform.Parent == null) GameObject.DontDestroyOnLoad(GameObject);
        if (virtualCamerasContainer != null && virtualCamerasContainer.Parent == null)
            GameObject.DontDestroyOnLoad(virtualCamerasContainer.GameObject);

        mainCamera = GetComponent<Camera>();

        virtualCamerasLink.Clear();
        // Assigning through the indexer means a type listed twice does not throw: the later entry
        // wins.
        for (int i = 0; i < virtualCameras.Length; i++) virtualCamerasLink[virtualCameras[i].cameraType] = i;

        // Until a target is set the real camera stays where the scene put it.
        if (cameraBrain != null) cameraBrain.Enabled = false;

        // Must come before EnableCamera. A case left by an earlier controller could have the same
        // type, and EnableCamera would then return early without raising the priority of this
        // controller's camera.
        activeVirtualCamera = null;
        EnableCamera(firstCamera);
    }

    protected override void OnDestroy()
    {
        // The comparison keeps a newer controller in place when an older one is destroyed after
        // the newer one's Awake.
        if (cameraController == this) cameraController = null;
    }

    public static void EnableCamera(CameraType cameraType)
    {
        if (cameraController == null) return;
        if (activeVirtualCamera != null && activeVirtualCamera.cameraType == cameraType) return;
        // An unregistered type is logged and the current view stays as it was, since no priority
        // has been touched yet.
        if (!virtualCamerasLink.TryGetValue(cameraType, out int index))
        {
            Log.Error("[Camera Controller]: Camera with type " + cameraType + " isn't registered!");
            return;
        }

        var cameras = cameraController.virtualCameras;
        // All are lowered before one is raised, so two cameras never end at the active priority;
        // entries without a camera are skipped.
        for (int i = 0; i < cameras.Length; i++)
            if (cameras[i].virtualCamera != null) cameras[i].virtualCamera!.Priority = UNACTIVE_CAMERA_PRIORITY;

        activeVirtualCamera = cameras[index];
        if (activeVirtualCamera.virtualCamera != null) activeVirtualCamera.virtualCamera.Priority = ACTIVE_CAMERA_PRIORITY;
    }

    /// <summary>
    /// Gives null for an unregistered type and also while there is no controller. A returned case
    /// may still hold a null virtualCamera, so callers have to test both.
    /// </summary>
    public static VirtualCameraCase? GetCamera(CameraType cameraType)
    {
        if (cameraController == null || !virtualCamerasLink.TryGetValue(cameraType, out int index)) return null;
        return cameraController.virtualCameras[index];
    }

    public static void SetMainTarget(Transform target)
    {
        // Stored before the controller check, so MainTarget reports the target even when there are
        // no cameras to aim yet.
        mainTarget = target;
        if (cameraController == null) return;

        var brain = cameraController.cameraBrain;
        // The brain stays off while the targets and the position change and is switched on last,
        // so it does not drive the camera from a half-updated setup.
        if (brain != null) brain.Enabled = false;

        var cameras = cameraController.virtualCameras;
        for (int i = 0; i < cameras.Length; i++)
        {
            var vc = cameras[i].virtualCamera;
            if (vc == null) continue;
            vc.Follow = target;
            vc.LookAt = target;
        }

        // Start from the target rather than blending in from wherever the camera was.
        var driverTransform = brain != null ? brain.Transform : cameraController.Transform;
        driverTransform.Position = target.Position;
        if (brain != null) brain.Enabled = true;
    }
}
