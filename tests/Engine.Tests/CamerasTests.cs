/*
 * Checks how the main camera is driven by virtual cameras: which view wins, how the camera follows
 * it, and when it blends or cuts to another. Tests build a main camera and some views on a target,
 * change priorities, targets or enabled flags, and then step frames, since the camera is moved
 * during a step. Results are read from the camera's transform and from the static CameraSystem,
 * which is why Runtime is reset before and after each test. A last test covers the static
 * Light.Sun lookup.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class CamerasTests : IDisposable
{
    public CamerasTests() => Runtime.ResetAll();
    public void Dispose() => Runtime.ResetAll();

    static void Frames(int n) { for (int i = 0; i < n; i++) Runtime.Step(1f / 60f); }

    /// <summary>
    /// MakeMain registers the camera as the one to be driven. No CameraBrain is added here, and the
    /// views drive the camera all the same.
    /// </summary>
    static Camera MainCamera()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.MakeMain();
        return cam;
    }

    /// <summary>
    /// One target serves for both following and looking. The offset is added to its position in
    /// world axes, so a target at the origin puts the camera at the offset itself.
    /// </summary>
    static VirtualCamera View(string name, int priority, Transform target, Vector3 offset, float fov = 50f)
    {
        var v = new GameObject(name).AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.Follow = target;
        v.LookAt = target;
        v.FollowOffset = offset;
        v.FieldOfView = fov;
        return v;
    }

    [Fact]
    public void The_main_camera_follows_the_highest_priority_view_and_looks_at_the_target()
    {
        var cam = MainCamera();
        var player = new GameObject("[CameraTarget]").Transform;
        View("Start", 0, player, new Vector3(0, 30, -30));
        var main = View("Main", 100, player, new Vector3(0, 12, -9), 45f);
        Frames(1);
        Assert.Same(main, CameraSystem.ActiveCamera);
        Assert.Equal(new Vector3(0, 12, -9), cam.Transform.Position);
        Assert.Equal(45f, cam.FieldOfView);
        // The target stands at the origin, so the negated camera position points at it. A dot
        // product above 0.999 allows an error of about 2.5 degrees.
        var toTarget = Vector3.Normalize(-cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toTarget) > 0.999f);

        // the target walks; the camera keeps its offset
        player.Position = new Vector3(5, 0, 3);
        // One frame is enough, as following has no lag: (5, 0, 3) plus (0, 12, -9) gives (5, 12,
        // -6).
        Frames(1);
        Assert.Equal(new Vector3(5, 12, -6), cam.Transform.Position);
    }

    [Fact]
    public void A_priority_switch_blends_smoothly_and_completes_on_time()
    {
        var cam = MainCamera();
        var target = new GameObject("target").Transform;
        var main = View("Main", 100, target, new Vector3(0, 10, -10), 50f);
        var tutorial = View("Tutorial", 0, target, new Vector3(20, 10, -10), 30f);
        // The first view is taken at once, without a blend, so the camera already stands at its
        // offset.
        Frames(2);
        Assert.Equal(new Vector3(0, 10, -10), cam.Transform.Position);

        // The two views differ by 20 in X only, so X alone shows how far the blend has come.
        main.Priority = 0;
        tutorial.Priority = 100;
        Frames(1);
        Assert.Same(tutorial, CameraSystem.ActiveCamera);
        Assert.True(CameraSystem.IsBlending);
        float lastX = cam.Transform.Position.X;
        // One frame into the blend the camera may have covered at most 1 of the 20 units; a cut
        // would put it at 20.
        Assert.InRange(lastX, 0f, 1f);
        // ease in-out, never overshooting, done after the default 0.8 s
        for (int i = 0; i < 50; i++)
        {
            // 50 more frames bring the blend to about 0.85 s, just past its 0.8 s. X may never
            // fall back or pass 20, apart from rounding.
            Frames(1);
            float x = cam.Transform.Position.X;
            Assert.True(x >= lastX - 1e-4f && x <= 20f + 1e-4f);
            lastX = x;
        }
        Assert.False(CameraSystem.IsBlending);
        Assert.Equal(20f, cam.Transform.Position.X, 3);
        Assert.Equal(30f, cam.FieldOfView, 3);
    }

    [Fact]
    public void Equal_priorities_go_to_the_most_recently_activated_view()
    {
        MainCamera();
        var target = new GameObject("target").Transform;
        var a = View("A", 10, target, new Vector3(0, 5, -5));
        var b = View("B", 10, target, new Vector3(0, 8, -8));
        Frames(1);
        Assert.Same(b, CameraSystem.ActiveCamera);
        // Switching a off and on makes it the latest activated, so it now beats b at the same
        // priority.
        a.Enabled = false;
        a.Enabled = true;
        Frames(1);
        Assert.Same(a, CameraSystem.ActiveCamera);
    }

    [Fact]
    public void A_disabled_brain_holds_the_camera_and_cuts_when_switched_on_again()
    {
        var cam = MainCamera();
        // Added by hand to get at its Enabled flag.
        var brain = cam.GameObject.AddComponent<CameraBrain>();
        var target = new GameObject("target").Transform;
        View("Main", 100, target, new Vector3(0, 10, -10));
        Frames(1);
        brain.Enabled = false;
        // The target moves while the brain is off, so a camera that still followed would leave its
        // place during the next five frames.
        target.Position = new Vector3(40, 0, 0);
        Frames(5);
        Assert.Equal(new Vector3(0, 10, -10), cam.Transform.Position);
        brain.Enabled = true;
        // A single frame brings the camera the whole 40 units, which only a cut can do.
        Frames(1);
        Assert.Equal(new Vector3(40, 10, -10), cam.Transform.Position);
        Assert.False(CameraSystem.IsBlending);
    }

    [Fact]
    public void When_the_active_view_goes_away_the_next_one_takes_over_with_a_blend()
    {
        var cam = MainCamera();
        var target = new GameObject("target").Transform;
        var main = View("Main", 100, target, new Vector3(0, 10, -10));
        var fallback = View("Fallback", 1, target, new Vector3(0, 20, -20));
        Frames(1);
        // The destroyed view is replaced by the enabled one with the next highest priority, and
        // the change blends as a priority switch does.
        GameObject.Destroy(main.GameObject);
        Frames(1);
        Assert.Same(fallback, CameraSystem.ActiveCamera);
        Assert.True(CameraSystem.IsBlending);
        // One second, longer than the 0.8 s blend, so the camera must have arrived.
        Frames(60);
        Assert.Equal(new Vector3(0, 20, -20), cam.Transform.Position);
    }

    [Fact]
    public void A_light_can_be_switched_off()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Intensity = 1.2f;
        // The pitch of 50 degrees tips the light downwards, hence the negative Y of its direction.
        sun.Transform.Rotation = MathUtil.FromEuler(50, 30, 0);
        Assert.Same(sun, Light.Sun);
        Assert.True(sun.Direction.Y < 0f);
        // Light.Sun passes over a disabled light and gives null when no other is there.
        sun.Enabled = false;
        Assert.Null(Light.Sun);
    }
}
