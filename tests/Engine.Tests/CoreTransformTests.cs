using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public sealed class CoreTransformTests : IDisposable
{
    readonly TestHost game = new();
    public void Dispose() => game.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + " but was " + actual);

    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, "expected " + expected + " but was " + actual);

    static GameObject Table()
    {
        var table = new GameObject("table");
        table.Transform.Position = new Vector3(4, 1, -2);
        table.Transform.EulerAngles = new Vector3(0, 90, 0);
        table.Transform.LocalScale = new Vector3(2, 2, 2);
        return table;
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_by_default()
    {
        var table = Table();
        var tray = new GameObject("tray");
        tray.Transform.Position = new Vector3(5, 2, 0);
        tray.Transform.EulerAngles = new Vector3(0, 45, 0);
        tray.Transform.LocalScale = new Vector3(1, 1, 1);

        tray.Transform.SetParent(table.Transform);

        Near(new Vector3(5, 2, 0), tray.Transform.Position);
        SameRotation(MathUtil.FromEuler(0, 45, 0), tray.Transform.Rotation);
        Near(Vector3.One, tray.Transform.LossyScale);
        Near(new Vector3(0.5f, 0.5f, 0.5f), tray.Transform.LocalScale);
        Assert.Same(table.Transform, tray.Transform.Parent);
    }

    [Fact]
    public void Reparenting_without_keeping_the_world_pose_keeps_the_local_values()
    {
        var table = Table();
        var tray = new GameObject("tray");
        tray.Transform.LocalPosition = new Vector3(0, 1, 0);
        tray.Transform.SetParent(table.Transform, worldPositionStays: false);
        Near(new Vector3(0, 1, 0), tray.Transform.LocalPosition);
        Near(new Vector3(4, 3, -2), tray.Transform.Position);

        // and back to the root, keeping where it is now
        tray.Transform.SetParent(null);
        Near(new Vector3(4, 3, -2), tray.Transform.Position);
        Assert.Null(tray.Transform.Parent);
        Assert.Contains(tray, RootsOfActiveScene());
    }

    static List<GameObject> RootsOfActiveScene()
    {
        var roots = new List<GameObject>();
        SceneManager.ActiveScene.GetRootGameObjects(roots);
        return roots;
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_through_the_cached_matrices()
    {
        var table = Table();
        var cup = new GameObject("cup", table.Transform);
        cup.Transform.LocalPosition = new Vector3(0, 0, 1); // one unit along the table's forward, scaled by 2
        Near(new Vector3(6, 1, -2), cup.Transform.Position);
        table.Transform.Position += new Vector3(0, 0, 10);
        Near(new Vector3(6, 1, 8), cup.Transform.Position);
        table.Transform.Rotate(Vector3.UnitY, 90f);
        Near(new Vector3(4, 1, 6), cup.Transform.Position);
        Near(cup.Transform.Position, table.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), table.Transform.InverseTransformPoint(cup.Transform.Position));
    }

    [Fact]
    public void A_parent_cannot_go_under_its_own_child()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        b.Transform.SetParent(null);
        b.Transform.SetParent(a.Transform);
        a.Transform.SetParent(b.Transform);
        Assert.Null(a.Transform.Parent);
        Assert.True(game.Logged(LogLevel.Error, "descendant"));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 450f, 0f, 0f, 90f, 0f)]
    [InlineData(-30f, 0f, 0f, 330f, 0f, 0f)]
    [InlineData(0f, 0f, -10f, 0f, 0f, 350f)]
    [InlineData(30f, 200f, 10f, 30f, 200f, 10f)]
    [InlineData(0f, 720f, 0f, 0f, 0f, 0f)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = new GameObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var e = t.LocalEulerAngles;
        Assert.Equal(ex, e.X, 2);
        Assert.Equal(ey, e.Y, 2);
        Assert.Equal(ez, e.Z, 2);
        Assert.InRange(e.Y, 0f, 360f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-3f, -1f, 2f)]
    public void Look_at_points_forward_at_the_target_and_keeps_up_upright(float x, float y, float z)
    {
        var t = new GameObject("eye").Transform;
        t.Position = new Vector3(1, 2, 3);
        var target = t.Position + new Vector3(x, y, z);
        t.LookAt(target);
        Near(Vector3.Normalize(new Vector3(x, y, z)), t.Forward);
        Assert.True(MathF.Abs(t.Right.Y) < 1e-3f, "right stays level");
        Near(t.Forward, Vector3.Transform(Vector3.UnitZ, MathUtil.LookRotation(new Vector3(x, y, z))));
    }

    [Fact]
    public void Yaw_turns_forward_towards_right()
    {
        var t = new GameObject("walker").Transform;
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Right);
        t.Rotate(Vector3.UnitY, 90f);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Children_keep_their_order_and_can_be_moved_within_it()
    {
        var shelf = new GameObject("shelf").Transform;
        var a = new GameObject("a", shelf).Transform;
        var b = new GameObject("b", shelf).Transform;
        var c = new GameObject("c", shelf).Transform;
        Assert.Equal(3, shelf.ChildCount);
        Assert.Same(b, shelf.GetChild(1));
        a.SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, new[] { shelf.GetChild(0).Name, shelf.GetChild(1).Name, shelf.GetChild(2).Name });
        c.SetSiblingIndex(0);
        Assert.Equal(0, c.GetSiblingIndex());
        Assert.Same(a, shelf.Find("a"));
        var deep = new GameObject("deep", c).Transform;
        Assert.Same(deep, shelf.FindDeep("deep"));
        Assert.Null(shelf.Find("deep"));
    }

    [Fact]
    public void Component_lookups_walk_children_and_parents()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var cam = leaf.AddComponent<Camera>();
        Assert.Same(cam, root.GetComponentInChildren<Camera>());
        Assert.Same(cam, leaf.GetComponentInParent<Camera>());
        Assert.Null(mid.GetComponentInParent<Camera>());
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Camera>());
        Assert.Same(cam, root.GetComponentInChildren<Camera>(includeInactive: true));
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
    }
}
