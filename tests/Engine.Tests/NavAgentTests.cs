/*
 * Drives NavMeshAgent through whole walks in small built levels and checks position, speed and
 * path state frame by frame. A test lays out floors and walls, bakes them through a
 * NavMeshSurface, either at once with Build or on a worker thread with BuildAsync and WaitForBake,
 * and then calls Runtime.Step for each sixtieth of a second. Geometry added after a bake is not in
 * the mesh until the next one, so the order of these calls matters. The engine's state is static,
 * which is why it is reset before and after each test. Other test classes build their levels with
 * the same helpers.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class NavAgentTests : IDisposable
{
    /// <summary>
    /// Clears objects and meshes that an earlier test may have left; Dispose does the same for the
    /// next one.
    /// </summary>
    public NavAgentTests() => Runtime.ResetAll();
    public void Dispose() => Runtime.ResetAll();

    /// <summary>
    /// Sixty steps make one simulated second, so a loop of 60 * 20 covers twenty seconds however
    /// fast the machine runs.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// The position is the middle of the box, not its top: with a height of 1, a centre at y = -0.5
    /// puts the walking surface at y = 0.
    /// </summary>
    internal static GameObject Floor(Vector3 center, Vector3 size)
    {
        var go = new GameObject("Floor");
        go.Transform.Position = center;
        var src = go.AddComponent<NavMeshSource>();
        src.Size = size;
        return go;
    }

    /// <summary>
    /// A wall is a plain box collider, centred on the given point. At y = 1 with a height of 2 it
    /// stands on the floor.
    /// </summary>
    internal static GameObject Wall(Vector3 center, Vector3 size)
    {
        var go = new GameObject("Wall");
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    internal static NavMeshSurface Surface()
    {
        var s = new GameObject("Surface").AddComponent<NavMeshSurface>();
        // The expected positions in these tests build on this radius: a wall face at x = 1.5 keeps
        // agents at or below x = 1.1.
        s.AgentRadius = 0.4f;
        return s;
    }

    /// <summary>Steps frames until the bake is in use (it runs on a worker thread).</summary>
    internal static void WaitForBake(NavMeshBuildOperation op)
    {
        // The limit is in real time because the worker thread does not follow simulated frames.
        // The steps are needed as well, since the finished bake is taken into use during one.
        var watch = Stopwatch.StartNew();
        while (!op.IsDone)
        {
            Assert.True(watch.ElapsedMilliseconds < 10_000, "bake did not finish");
            Thread.Sleep(1);
            Runtime.Step(Frame);
        }
    }

    static NavMeshAgent Agent(Vector3 at, float stopping = 0f)
    {
        var go = new GameObject("Visitor");
        go.Transform.Position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.StoppingDistance = stopping;
        return a;
    }

    // 20 x 20 floor, a wall across the middle (x = 0) with a gap at its +z end
    static void WallWithGap()
    {
        // The wall runs from z = -10 to z = 6, so the gap spans 6 to 10. With the 0.4 radius taken
        // off both sides, agents can pass between 6.4 and 9.6.
        Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Wall(new Vector3(0, 1, -2), new Vector3(1, 2, 16));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Agent_walks_around_the_wall_and_stops_at_its_stopping_distance(float stopping)
    {
        WallWithGap();
        var op = Surface().BuildAsync();
        // The agent is created while the bake is still running and must find itself on the mesh
        // once WaitForBake returns.
        var agent = Agent(new Vector3(-6, 0, -6), stopping);
        WaitForBake(op);
        Assert.True(agent.IsOnNavMesh);
        var target = new Vector3(6, 0, -6);
        Assert.True(agent.SetDestination(target));
        // SetDestination only accepts the request here; the path is worked out in a later step.
        Assert.True(agent.PathPending);

        float maxZ = float.MinValue;
        for (int i = 0; i < 60 * 20; i++)
        {
            Runtime.Step(Frame);
            var p = agent.Transform.Position;
            maxZ = MathF.Max(maxZ, p.Z);
            // never inside the wall grown by the agent radius
            Assert.False(MathF.Abs(p.X) < 0.5f + 0.35f && p.Z < 6f + 0.35f, "agent walked into the wall at " + p);
            // Checked on every frame, because an agent that cut a corner could still end at the
            // right place.
            Assert.True(NavMesh.IsWalkable(p), "agent left the walkable area at " + p);
        }
        Assert.False(agent.PathPending);
        // The wall ends at z = 6 and both ends of the walk lie at z = -6, so a larger z proves the
        // detour through the gap.
        Assert.True(maxZ > 6f, "the agent went round the wall's end");
        float dist = Vector3.Distance(agent.Transform.Position, target);
        Assert.InRange(dist, stopping - 0.15f, stopping + 0.15f);
        Assert.InRange(agent.RemainingDistance, 0f, stopping + 0.05f);
        Assert.True(agent.Velocity.LengthSquared() < 1e-4f);
    }

    [Fact]
    public void Agent_turns_at_its_angular_speed_and_speeds_up_at_its_acceleration()
    {
        Floor(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        Surface().Build();
        var agent = Agent(Vector3.Zero);
        agent.Speed = 4f; agent.Acceleration = 2f; agent.AngularSpeed = 90f;
        Runtime.Step(Frame);
        agent.SetDestination(new Vector3(-10, 0, 0)); // straight behind-left: a quarter turn from +z
        Runtime.Step(Frame);
        Runtime.Step(Frame);
        // Two steps at an acceleration of 2 give at most 2 * 2 / 60, about 0.067. The lower bound
        // shows that the agent starts moving while it is still turning.
        Assert.InRange(agent.Velocity.Length(), 0.01f, 2f * Frame * 2 + 0.01f);
        for (int i = 0; i < 30; i++) Runtime.Step(Frame);
        // half a second at 90 degrees per second: about 45 degrees of the 90 turned
        float yaw = agent.Transform.EulerAngles.Y;
        // Turning from +z towards -x lowers the yaw below zero, which reads as just under 360.
        // Thirty steps of 1.5 degrees make 45, so about 315 is expected, with ten degrees of slack
        // either way.
        Assert.InRange(yaw, 360f - 55f, 360f - 35f);
        for (int i = 0; i < 120; i++) Runtime.Step(Frame);
        // Reaching speed 4 at an acceleration of 2 takes two seconds, and by now about two and a
        // half have passed.
        Assert.InRange(agent.Velocity.Length(), 3.9f, 4.01f);
    }

    [Fact]
    public void A_rebuild_asked_for_during_a_bake_starts_nothing_and_says_so()
    {
        WallWithGap();
        var surface = Surface();
        Assert.True(surface.TryBuildAsync(out var first));
        Assert.True(surface.IsBaking);
        // A refused request still hands out the running operation, so the caller can wait for that
        // one.
        Assert.False(surface.TryBuildAsync(out var second));
        Assert.Same(first, second);
        Assert.Same(first, surface.BuildAsync());
        // The refused TryBuildAsync and the BuildAsync that returned the running operation both
        // count as ignored.
        Assert.Equal(2, surface.IgnoredRequests);
        int completions = 0;
        first.Completed += _ => completions++;
        WaitForBake(first);
        // The extra frames would bring out a second bake if an ignored request had been queued
        // after all.
        for (int i = 0; i < 10; i++) Runtime.Step(Frame);
        Assert.Equal(1, surface.CompletedBakes);
        Assert.Equal(1, completions);
        Assert.True(first.Succeeded);
        Assert.NotEqual(Environment.CurrentManagedThreadId, first.Data!.BakeThreadId); // baked off the main thread
        Assert.False(surface.IsBaking);
        Assert.True(surface.IsBaked);
        // once finished, the next request bakes again
        Assert.True(surface.TryBuildAsync(out var third));
        WaitForBake(third);
        Assert.Equal(2, surface.CompletedBakes);
    }

    [Fact]
    public void Agents_wait_for_the_first_bake_and_a_rebake_re_plans_around_a_new_stall()
    {
        Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var surface = Surface();
        var agent = Agent(new Vector3(-8, 0, 0));
        Runtime.Step(Frame);
        Assert.False(agent.IsOnNavMesh);
        // With no mesh in use the request is refused, so the test has to send the destination
        // again after the bake.
        Assert.False(agent.SetDestination(new Vector3(8, 0, 0)));
        WaitForBake(surface.BuildAsync());
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(8, 0, 0)));
        for (int i = 0; i < 30; i++) Runtime.Step(Frame);
        // The two corners are the start and the destination.
        Assert.Equal(2, agent.Corners.Count); // a straight walk

        // a stall opens across the way; the level asks for a new bake
        Wall(new Vector3(0, 1, 0), new Vector3(2, 2, 10));
        // No new destination is set from here on: the agent must drop its straight path and plan a
        // new one by itself when the new mesh comes into use.
        var op = surface.BuildAsync();
        WaitForBake(op);
        for (int i = 0; i < 60 * 10; i++)
        {
            Runtime.Step(Frame);
            var p = agent.Transform.Position;
            // The stall reaches 1 in x and 5 in z from the middle. The margin of 0.35 stays just
            // under the 0.4 radius, so an agent hugging the edge does not fail on rounding.
            Assert.False(MathF.Abs(p.X) < 1f + 0.35f && MathF.Abs(p.Z) < 5f + 0.35f, "agent walked through the new stall at " + p);
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(8, 0, 0)) < 0.05f);
    }

    [Fact]
    public void Direct_moves_of_an_agent_slide_along_the_edge_and_never_leave_the_walkable_area()
    {
        Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        Wall(new Vector3(2, 1, 0), new Vector3(1, 2, 10));
        Surface().Build();
        var player = Agent(new Vector3(-2, 0, -2));
        player.Acceleration = 1000f;
        Runtime.Step(Frame);
        // the stick pushes diagonally into the wall for two seconds
        for (int i = 0; i < 120; i++)
        {
            // Writing the position bypasses the agent's path; the step that follows pulls the
            // result back onto the walkable area.
            player.Transform.Position += new Vector3(1f, 0, 1f) * 5f * Frame;
            Runtime.Step(Frame);
            Assert.True(NavMesh.IsWalkable(player.Transform.Position));
        }
        var p = player.Transform.Position;
        // The wall's near face is at x = 1.5, so the limit is 1.1. Unhindered, the two seconds of
        // pushing would carry the player 10 units along each axis.
        Assert.InRange(p.X, 1.5f - 0.4f - 0.3f, 1.5f - 0.4f + 0.01f); // held at the wall
        Assert.True(p.Z > 4.5f - 0.4f - 0.3f, "slid along the wall to the far edge: " + p);
        Assert.True(p.Z <= 5f - 0.4f + 0.01f);
    }

    [Fact]
    public void Many_agents_with_random_walks_stay_on_the_walkable_area_and_arrive()
    {
        Floor(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        // A fixed seed gives the same walls, starts and targets on every run, so a failure can be
        // repeated.
        Rand.Seed(7);
        for (int i = 0; i < 12; i++) Wall(new Vector3(Rand.Range(-12f, 12f), 1, Rand.Range(-12f, 12f)), new Vector3(Rand.Range(1f, 4f), 2, Rand.Range(1f, 4f)));
        Surface().Build();
        var agents = new List<NavMeshAgent>();
        var targets = new List<Vector3>();
        for (int i = 0; i < 30; i++)
        {
            var a = Agent(new Vector3(Rand.Range(-14f, 14f), 0, Rand.Range(-14f, 14f)), 0.2f);
            agents.Add(a);
        }
        Runtime.Step(Frame);
        foreach (var a in agents)
        {
            Assert.True(a.IsOnNavMesh);
            // A random point may lie inside a wall, so the nearest walkable point within 5 units
            // becomes the target.
            Assert.True(NavMesh.SamplePosition(new Vector3(Rand.Range(-14f, 14f), 0, Rand.Range(-14f, 14f)), out var hit, 5f));
            targets.Add(hit.Position);
            a.SetDestination(hit.Position);
        }
        for (int f = 0; f < 60 * 25; f++)
        {
            Runtime.Step(Frame);
            foreach (var a in agents) Assert.True(NavMesh.IsWalkable(a.Transform.Position), a.Transform.Position.ToString());
        }
        int arrived = 0;
        // The agents stop 0.2 from their targets; the limit of 1.2 allows a further unit.
        for (int i = 0; i < agents.Count; i++)
            if (Vector3.Distance(agents[i].Transform.Position, targets[i]) < 1.2f) arrived++;
        Assert.True(arrived == agents.Count, arrived + " of " + agents.Count + " arrived");
    }

    [Fact]
    public void An_agent_can_be_stopped_parked_warped_and_sent_again()
    {
        Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Wall(new Vector3(0, 1, 6), new Vector3(4, 2, 2));
        Surface().Build();
        var agent = Agent(new Vector3(-5, 0, 0), 0.5f);
        Runtime.Step(Frame);
        agent.SetDestination(new Vector3(5, 0, 0));
        for (int i = 0; i < 30; i++) Runtime.Step(Frame);

        agent.IsStopped = true;
        // A second to slow down comes first, so that the next half second can demand exactly the
        // same position.
        for (int i = 0; i < 60; i++) Runtime.Step(Frame);
        var held = agent.Transform.Position;
        for (int i = 0; i < 30; i++) Runtime.Step(Frame);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        // The path was kept during the stop, so the walk goes on without another SetDestination.
        agent.IsStopped = false;
        for (int i = 0; i < 60 * 5; i++) Runtime.Step(Frame);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(5, 0, 0)), 0.35f, 0.65f);

        // parked like a visitor between walks: no path, off the mesh, and a warp only moves it
        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        // The false result says that the agent is not on a mesh, yet the position is still
        // changed.
        Assert.False(agent.Warp(new Vector3(0, 0, -5)));
        Assert.Equal(new Vector3(0, 0, -5), agent.Transform.Position);
        agent.Enabled = true;
        // Enabling puts the agent back on the mesh at once, with no step in between.
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 9)));
        for (int i = 0; i < 60 * 8; i++) Runtime.Step(Frame);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 9)), 0.35f, 0.65f);

        // a warp into the wall lands on the nearest walkable point
        Assert.True(agent.Warp(new Vector3(0, 0, 5.5f)));
        Assert.True(NavMesh.IsWalkable(agent.Transform.Position));
        // The wall's near face is at z = 5, so the closest walkable edge is z = 4.6, 0.9 from the
        // warp point. The edge on the far side, at 7.4, is 1.9 away.
        Assert.InRange(agent.Transform.Position.Z, 4.4f, 4.6f);
    }

    [Fact]
    public void A_stall_placed_since_the_last_bake_already_blocks_the_players_direct_moves()
    {
        Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Surface().Build();
        var player = Agent(new Vector3(-5, 0, 0));
        Runtime.Step(Frame);
        // The mesh still shows open floor here, so the player must be stopped by the collider
        // itself. The pushes add up to 8 units, enough to go from x = -5 right through the wall.
        Wall(new Vector3(0, 1, 0), new Vector3(1, 2, 4)); // opened, not baked yet
        for (int i = 0; i < 120; i++)
        {
            player.Transform.Position += new Vector3(4f * Frame, 0, 0);
            Runtime.Step(Frame);
        }
        Assert.InRange(player.Transform.Position.X, -0.5f - 0.4f - 0.02f, -0.5f - 0.4f + 0.02f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_walk_to_a_point_beside_a_stall_ends_within_the_stopping_distance_of_that_point(float stopping)
    {
        Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Wall(new Vector3(5, 1, 0), new Vector3(2, 2, 2));
        Surface().Build();
        var visitor = Agent(new Vector3(-6, 0, 0.3f), stopping);
        Runtime.Step(Frame);
        // The stall's near face is at x = 4 and agents keep to x = 3.6 or less, so the nearest
        // walkable point is about 0.6 from the spot.
        var spot = new Vector3(4.2f, 0, 0.3f); // at the stall's side, inside the space its agents keep clear
        Assert.False(NavMesh.IsWalkable(spot));
        visitor.SetDestination(spot);
        for (int i = 0; i < 60 * 6; i++) Runtime.Step(Frame);
        float straight = Vector3.Distance(visitor.Transform.Position, spot);
        // The distance counts to the spot asked for, not to the end of the path. Stopping 1 short
        // of x = 3.6 would leave the visitor about 1.6 away and fail the first row.
        Assert.True(straight <= stopping, "ended " + straight + " from the spot");
        Assert.True(straight > stopping - 0.2f, "did not walk much past the stopping distance: " + straight);
        Assert.True(visitor.RemainingDistance <= visitor.StoppingDistance);
    }

    [Fact]
    public void A_bake_asked_for_while_the_level_is_being_built_sees_the_finished_level()
    {
        // Held outside the prefab's function, which can return only the root object.
        NavMeshBuildOperation? op = null;
        var level = new Prefab("Level", () =>
        {
            var root = new GameObject("Level");
            var floor = Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            floor.Transform.SetParent(root.Transform);
            var surface = root.AddComponent<NavMeshSurface>();
            // The bake is requested while the level's function is still running, before
            // Instantiate has returned the level.
            op = surface.BuildAsync();
            return root;
        });
        level.Instantiate(Vector3.Zero, Quaternion.Identity);
        WaitForBake(op!);
        Assert.True(op!.Succeeded);
        Assert.True(NavMesh.IsWalkable(Vector3.Zero));
        Assert.Equal(0, Engine.Log.WarningCount - warningsAtStart);
    }

    /// <summary>
    /// The warning counter is shared by the whole run, so the test compares against the value read
    /// when this instance was created.
    /// </summary>
    readonly int warningsAtStart = Engine.Log.WarningCount;
}
