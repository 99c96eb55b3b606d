/*
 * Checks character movement, sphere overlap and raycasts against small hand-placed scenes. No
 * physics step is run: queries are called straight after colliders are placed, moved or disabled,
 * and have to answer from their state at that moment. MoveCharacter takes a position, a move and a
 * radius and returns the new position, which the caller carries forward. Expected numbers come
 * from the face of a shape plus or minus the radius.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class PhysicsQueryTests : IDisposable
{
    public PhysicsQueryTests() => Runtime.ResetAll();
    public void Dispose() => Runtime.ResetAll();

    /// <summary>
    /// The box is centred on the given point, so its faces lie half a size away from it. Yaw is in
    /// degrees around the vertical axis.
    /// </summary>
    static BoxCollider Solid(Vector3 at, Vector3 size, float yaw = 0f)
    {
        var go = new GameObject("Stall");
        go.Transform.Position = at;
        go.Transform.Rotation = MathUtil.FromEuler(0, yaw, 0);
        var b = go.AddComponent<BoxCollider>();
        b.Size = size;
        return b;
    }

    [Fact]
    public void Walking_diagonally_into_a_wall_slides_along_it()
    {
        Solid(new Vector3(2, 1, 0), new Vector3(1, 2, 20)); // wall face at x = 1.5
        var pos = Vector3.Zero;
        // Each result is the start of the next move. Unblocked, both axes would reach 6; x stops
        // at 1.5 - 0.4 = 1.1 while z keeps its full 60 × 0.1.
        for (int i = 0; i < 60; i++) pos = Physics.MoveCharacter(pos, new Vector3(0.1f, 0, 0.1f), 0.4f);
        Assert.InRange(pos.X, 1.1f - 0.01f, 1.1f + 0.01f); // held at the wall by the radius
        Assert.InRange(pos.Z, 5.9f, 6.01f);                 // the sideways part of the walk is kept
        Assert.Equal(0f, pos.Y);
    }

    [Fact]
    public void A_single_long_move_does_not_tunnel_through_a_thin_wall_and_floors_or_triggers_do_not_block()
    {
        // Only 0.2 thick, with its near face at z = 2.9. A test of the end point alone would miss
        // it, since the move ends at z = 10; the character must stop at 2.9 - 0.4 = 2.5.
        Solid(new Vector3(0, 1, 3), new Vector3(10, 2, 0.2f));
        // The top lies at y = 0, exactly level with the feet, so touching it must not count as
        // being blocked.
        Solid(new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50)); // the floor under the feet
        // Spans z from 0.75 to 1.25, right across the path to the wall.
        var trigger = Solid(new Vector3(0, 1, 1), new Vector3(2, 2, 0.5f));
        trigger.IsTrigger = true;
        var pos = Physics.MoveCharacter(Vector3.Zero, new Vector3(0, 0, 10), 0.4f);
        Assert.InRange(pos.Z, 3f - 0.1f - 0.4f - 0.01f, 3f - 0.1f - 0.4f + 0.01f);
        // At x = 20 the path passes the end of the wall, which stops at x = 5, but is still over
        // the floor, so the full 10 units must be kept.
        var free = Physics.MoveCharacter(new Vector3(20, 0, 0), new Vector3(0, 0, 10), 0.4f);
        Assert.True(Vector3.Distance(new Vector3(20, 0, 10), free) < 1e-4f, free.ToString());
    }

    [Fact]
    public void Rotated_stalls_and_round_pillars_push_the_character_out()
    {
        var stall = Solid(new Vector3(0, 1, 0), new Vector3(2, 2, 2), yaw: 45f);
        var pillar = new GameObject("Pillar");
        pillar.Transform.Position = new Vector3(5, 0, 0);
        var cap = pillar.AddComponent<CapsuleCollider>();
        cap.Radius = 0.5f; cap.Center = new Vector3(0, 1, 0);
        // standing inside both: each pushes out to its surface plus the radius
        var a = Physics.MoveCharacter(new Vector3(0.3f, 0, 0.1f), Vector3.Zero, 0.4f);
        // Sampled at y = 1, the middle of the box, so the nearest point lies on a side and the gap
        // can be measured in the horizontal plane. The move was zero: overlap is resolved even
        // when the character stands still.
        var onStall = stall.ClosestPoint(new Vector3(a.X, 1, a.Z));
        Assert.InRange(Vector2.Distance(new Vector2(onStall.X, onStall.Z), new Vector2(a.X, a.Z)), 0.399f, 0.41f);
        // A face of the turned box is 1 from the centre, so leaving through it ends at 1 + 0.4 =
        // 1.4. Leaving by a corner would end at about 1.81.
        Assert.InRange(a.Length(), 1.39f, 1.41f); // out through the nearest face, not a corner
        var b = Physics.MoveCharacter(new Vector3(5.2f, 0, 0), Vector3.Zero, 0.4f);
        // Pillar radius 0.5 plus character radius 0.4 gives 0.9 from the axis.
        Assert.InRange(Vector3.Distance(b, new Vector3(5, 0, 0)), 0.89f, 0.91f);
    }

    [Fact]
    public void Overlap_and_raycast_find_what_is_there()
    {
        var box = Solid(new Vector3(0, 1, 5), new Vector3(2, 2, 2));
        var sphereObj = new GameObject("Ball");
        sphereObj.Transform.Position = new Vector3(3, 1, 0);
        var sphere = sphereObj.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        var found = new List<Collider>();
        // The ball's surface is at x = 3.5 and the query reaches back to 3.3, so they overlap.
        // Triggers are found by default here, whereas Raycast skips them unless asked.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(3.8f, 1, 0), 0.5f, found));
        Assert.Same(sphere, found[0]);
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(3.8f, 1, 0), 0.5f, found, includeTriggers: false));
        // The near face of the box is at z = 4, 2 units from the query centre: a radius of 1.9
        // falls short and 2.1 reaches it.
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0, 1, 2), 1.9f, found));
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0, 1, 2), 2.1f, found));

        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitZ), out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(4f, hit.Distance, 3);
        // The normal points back against the ray, out of the face that was hit.
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // The limit of 3.5 ends the ray before the face at distance 4.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitZ), out _, 3.5f));
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitX), out _)); // the trigger ball is skipped
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitX), out var ball, 10f, includeTriggers: true));
        Assert.Equal(2.5f, ball.Distance, 3);

        // moved and disabled colliders are seen as they are now
        box.Transform.Position = new Vector3(0, 1, 8);
        // No step runs after the move, so the query itself must pick up the new place: 8 - 1 = 7.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitZ), out hit));
        Assert.Equal(7f, hit.Distance, 3);
        box.Enabled = false;
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitZ), out _));
    }

    [Fact]
    public void Kinematic_bodies_block_but_moving_bodies_characters_and_the_walker_itself_do_not()
    {
        var door = Solid(new Vector3(0, 1, 2), new Vector3(4, 2, 0.5f));
        var doorBody = door.GameObject.AddComponent<Rigidbody>(); // kinematic by default
        var visitor = new GameObject("Visitor");
        // Stands at x = 5, clear of the door, which ends at x = 2, so the two obstacles are tested
        // separately.
        visitor.Transform.Position = new Vector3(5, 0, 2);
        visitor.AddComponent<CapsuleCollider>();
        // The agent is what marks the visitor as a character; its capsule has no rigidbody and
        // would otherwise look like a fixed obstacle.
        visitor.AddComponent<NavMeshAgent>();
        var player = new GameObject("Player");
        player.AddComponent<Rigidbody>();
        player.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);

        // The player's own capsule stands at the start point and its body is kinematic, which
        // blocks, so self must be passed to leave it out. The door's near face at 1.75 then stops
        // the move at 1.35.
        var to = Physics.MoveCharacter(Vector3.Zero, new Vector3(0, 0, 4), 0.4f, self: player);
        Assert.InRange(to.Z, 1.75f - 0.4f - 0.01f, 1.75f - 0.4f + 0.01f);
        doorBody.IsKinematic = false; // pushed around by physics: no longer a wall
        to = Physics.MoveCharacter(Vector3.Zero, new Vector3(0, 0, 4), 0.4f, self: player);
        Assert.True(to.Z > 3.99f);
        to = Physics.MoveCharacter(new Vector3(5, 0, 0), new Vector3(0, 0, 4), 0.4f, self: player);
        Assert.True(to.Z > 3.99f); // straight through the visitor
    }
}
