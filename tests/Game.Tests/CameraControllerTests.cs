/*
 * Checks how CameraController picks the active view by priority and hands a follow target to its
 * views. MakeRig builds a complete rig with one view for each CameraType, and the tests then use
 * the controller's static methods. Because that state is static, the runtime is reset both before
 * and after each test.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public sealed class CameraControllerTests : IDisposable
{
    public CameraControllerTests() => Runtime.ResetAll();
    public void Dispose() => Runtime.ResetAll();

    /// <summary>
    /// An empty component is enough as the driver, because the tests look only at whether it is
    /// enabled.
    /// </summary>
    sealed class Brain : Component { }

    static (CameraController Controller, Dictionary<CameraType, VirtualCamera> Views) MakeRig(CameraType first = CameraType.Start)
    {
        var container = new GameObject("Virtual Cameras");
        var views = new Dictionary<CameraType, VirtualCamera>();
        var cases = new List<VirtualCameraCase>();
        foreach (var type in Enum.GetValues<CameraType>())
        {
            var vc = new GameObject(type + " View", container.Transform).AddComponent<VirtualCamera>();
            views[type] = vc;
            cases.Add(new VirtualCameraCase(type, vc));
        }
        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent<Camera>();
        var brain = cameraObject.AddComponent<Brain>();
        // The controller is handed over with its fields already filled, because the first view is
        // expected to be active as soon as this method returns.
        var controller = cameraObject.AddComponent(new CameraController
        {
            virtualCamerasContainer = container.Transform,
            cameraBrain = brain,
            firstCamera = first,
            virtualCameras = cases.ToArray(),
        });
        return (controller, views);
    }

    /// <summary>
    /// Checks every view and not just the wanted one, so a previous view left at the active
    /// priority fails too.
    /// </summary>
    static void AssertOnlyActive(Dictionary<CameraType, VirtualCamera> views, CameraType active)
    {
        foreach (var (type, vc) in views)
            Assert.Equal(type == active ? CameraController.ACTIVE_CAMERA_PRIORITY : CameraController.UNACTIVE_CAMERA_PRIORITY, vc.Priority);
    }

    [Fact]
    public void The_first_view_is_active_and_the_driver_waits_for_a_target()
    {
        var (controller, views) = MakeRig(CameraType.Start);
        AssertOnlyActive(views, CameraType.Start);
        // The driver stays off until SetMainTarget gives it something to follow, as the target
        // test below confirms.
        Assert.False(controller.cameraBrain!.Enabled);
        Assert.NotNull(CameraController.MainCamera);
    }

    [Fact]
    public void Switching_views_leaves_exactly_one_active_and_a_repeat_changes_nothing()
    {
        var (_, views) = MakeRig();
        CameraController.EnableCamera(CameraType.Tutorial);
        CameraController.EnableCamera(CameraType.Main);
        AssertOnlyActive(views, CameraType.Main);

        // The odd priority serves as a marker. Had the repeated call gone through the views again,
        // 55 would have been overwritten with the inactive priority.
        views[CameraType.Entrance].Priority = 55;
        CameraController.EnableCamera(CameraType.Main);
        Assert.Equal(55, views[CameraType.Entrance].Priority);
        Assert.Same(views[CameraType.Main], CameraController.ActiveVirtualCamera!.VirtualCamera);
    }

    [Fact]
    public void A_target_is_given_to_every_view_and_the_camera_starts_from_it()
    {
        var (controller, views) = MakeRig();
        var player = new GameObject("Player").Transform;
        player.Position = new Vector3(4, 0, 7);

        CameraController.SetMainTarget(player);

        Assert.All(views.Values, vc => { Assert.Same(player, vc.Follow); Assert.Same(player, vc.LookAt); });
        // The camera is at the target without any frame being stepped, so it jumps there and does
        // not glide across the level.
        Assert.Equal(player.Position, controller.Transform.Position);
        Assert.True(controller.cameraBrain!.Enabled);
        Assert.Same(player, CameraController.MainTarget);
        Assert.Same(views[CameraType.CharSelection], CameraController.GetCamera(CameraType.CharSelection)!.VirtualCamera);
    }
}
