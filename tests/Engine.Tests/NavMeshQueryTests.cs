/*
 * Asks NavMesh directly whether points are walkable, where the nearest walkable point lies and how
 * a path runs, in levels built with the helpers of NavAgentTests. Most tests bake with Build,
 * which finishes before it returns, and then query without stepping a frame. Raycast serves as an
 * independent check on the paths: it returns true when a leg leaves the walkable area. The last
 * test is different, as it steps a whole demo scene and watches a pad change colour. The static
 * engine state is reset around each test.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class NavMeshQueryTests : IDisposable
{
    public NavMeshQueryTests() => Runtime.ResetAll();
    public void Dispose() => Runtime.ResetAll();

    [Fact]
    public void Floors_lose_a_rim_of_the_agent_radius_and_obstacles_grow_by_it_but_touching_tiles_join()
    {
        // The two tiles meet at x = 0 and together span -10 to 10. If each tile lost its rim
        // separately, the seam would be a gap 0.8 wide.
        NavAgentTests.Floor(new Vector3(-5, -0.5f, 0), new Vector3(10, 1, 10));
        NavAgentTests.Floor(new Vector3(5, -0.5f, 0), new Vector3(10, 1, 10));
        NavAgentTests.Wall(new Vector3(5, 1, 0), new Vector3(2, 2, 6));
        NavAgentTests.Surface().Build();
        Assert.True(NavMesh.IsWalkable(new Vector3(0, 0, 0)));       // the seam between the tiles
        Assert.True(NavMesh.IsWalkable(new Vector3(-9.5f, 0, 0)));
        // The outer edge at -10 moves in to -9.6, which lies between this point and the one
        // before.
        Assert.False(NavMesh.IsWalkable(new Vector3(-9.8f, 0, 0)));  // within the radius of the edge
        Assert.False(NavMesh.IsWalkable(new Vector3(-11f, 0, 0)));
        // The wall's face at x = 6 grows to 6.4, so 6.2 is blocked and 6.6 is free.
        Assert.False(NavMesh.IsWalkable(new Vector3(6.2f, 0, 0)));   // next to the wall
        Assert.True(NavMesh.IsWalkable(new Vector3(6.6f, 0, 0)));

        // From x = 5.2 the grown face at 6.4 is 1.2 away and the opposite one at 3.6 is 1.6 away,
        // so the answer must lie on the +x side. The query starts at height 3 and the result has
        // to come down to the floor.
        Assert.True(NavMesh.SamplePosition(new Vector3(5.2f, 3, 0), out var hit, 5f));
        Assert.InRange(hit.Position.X, 6.39f, 6.4f + 0.25f); // within one cell of the grown face
        Assert.Equal(0f, hit.Position.Y);
        // The floor ends at x = 10, about 20 units away and far outside the search range of 5.
        Assert.False(NavMesh.SamplePosition(new Vector3(30, 0, 0), out _, 5f));
    }

    [Fact]
    public void A_path_around_a_box_is_short_and_every_leg_stays_on_the_walkable_area()
    {
        NavAgentTests.Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        NavAgentTests.Wall(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        NavAgentTests.Surface().Build();
        var path = new NavMeshPath();
        // The box grows to 2.4 on each side, and z = 0.5 makes the +z side the shorter way. The
        // legs are about 4.07, 4.8 and 4.07, together 12.94.
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 0.5f), new Vector3(6, 0, 0.5f), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The box blocks the straight line, so there must be at least one bend between start and
        // end.
        Assert.True(path.Corners.Count >= 3);
        for (int i = 1; i < path.Corners.Count; i++)
            Assert.False(NavMesh.Raycast(path.Corners[i - 1], path.Corners[i], out _), "leg " + i + " leaves the walkable area");
        // shortest way hugs the grown box: from (-6,.5) over the corner (2.4, 2.4)-ish, about 13.2 long
        Assert.InRange(path.Length, 12.5f, 13.8f);
    }

    [Fact]
    public void Random_paths_on_a_cluttered_level_keep_every_leg_on_the_walkable_area()
    {
        NavAgentTests.Floor(new Vector3(-10, -0.5f, 0), new Vector3(20, 1, 40));
        NavAgentTests.Floor(new Vector3(10, -0.5f, 0), new Vector3(20, 1, 40));
        // The fixed seed repeats the same obstacles and queries, which keeps the count at the end
        // stable.
        Rand.Seed(3);
        for (int i = 0; i < 40; i++)
        {
            var o = new GameObject("Obstacle");
            o.Transform.Position = new Vector3(Rand.Range(-18f, 18f), 1f, Rand.Range(-18f, 18f));
            o.Transform.Rotation = MathUtil.FromEuler(0, Rand.Range(0f, 90f), 0);
            if (i % 4 == 0) o.AddComponent<CapsuleCollider>().Radius = Rand.Range(0.3f, 1f);
            else o.AddComponent<BoxCollider>().Size = new Vector3(Rand.Range(0.5f, 4f), 2, Rand.Range(0.5f, 4f));
        }
        NavAgentTests.Surface().Build();
        // One path object serves all the queries, so each calculation has to replace the corners
        // of the one before.
        var path = new NavMeshPath();
        int complete = 0;
        for (int n = 0; n < 300; n++)
        {
            // Rounds where no walkable point lies within 3 units are skipped, for the start here
            // and for the end below.
            if (!NavMesh.SamplePosition(new Vector3(Rand.Range(-19f, 19f), 0, Rand.Range(-19f, 19f)), out var a, 3f)) continue;
            if (!NavMesh.SamplePosition(new Vector3(Rand.Range(-19f, 19f), 0, Rand.Range(-19f, 19f)), out var b, 3f)) continue;
            // True is expected for partial paths too, so the status decides what may be asked of
            // the last corner.
            Assert.True(NavMesh.CalculatePath(a.Position, b.Position, path));
            if (path.Status == NavMeshPathStatus.Complete)
            {
                complete++;
                Assert.True(Vector3.Distance(path.Corners[^1], b.Position) < 1e-3f);
            }
            Assert.True(Vector3.Distance(path.Corners[0], a.Position) < 1e-3f);
            for (int i = 1; i < path.Corners.Count; i++)
                Assert.False(NavMesh.Raycast(path.Corners[i - 1], path.Corners[i], out _), $"leg {i} of {a.Position} -> {b.Position}");
            // never longer than a detour round the whole level would be
            Assert.True(path.Length <= Vector3.Distance(a.Position, b.Position) * 3f + 10f);
        }
        // Without this count the test could pass with nearly all rounds skipped or partial.
        Assert.True(complete > 200);
    }

    [Fact]
    public void A_destination_that_cannot_be_reached_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        NavAgentTests.Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // a closed pen around (6, 0), deeper than it is wide
        NavAgentTests.Wall(new Vector3(6, 1, 6), new Vector3(6, 2, 0.5f));
        NavAgentTests.Wall(new Vector3(6, 1, -6), new Vector3(6, 2, 0.5f));
        NavAgentTests.Wall(new Vector3(3, 1, 0), new Vector3(0.5f, 2, 12.5f));
        NavAgentTests.Wall(new Vector3(9, 1, 0), new Vector3(0.5f, 2, 12.5f));
        NavAgentTests.Surface().Build();
        var path = new NavMeshPath();
        // The call succeeds even though the pen is closed; only the status tells that the target
        // was not reached.
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), path));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        // The near wall's outer face is at x = 2.75, less the radius 2.35. That is 3.65 from the
        // target, while the edges beyond the end walls are 6.65 away, so the path should stop
        // here, near z = 0.
        Assert.InRange(path.Corners[^1].X, 2.2f, 2.5f); // stops outside the pen's near wall
        Assert.InRange(path.Corners[^1].Z, -0.3f, 0.3f);
    }

    [Fact]
    public void Without_a_bake_queries_say_no_and_agents_wait()
    {
        var path = new NavMeshPath();
        // The constructor's reset leaves no mesh in use, and this test builds none.
        Assert.False(NavMesh.IsBaked);
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100f));
        Assert.False(NavMesh.IsWalkable(Vector3.Zero));
    }

    [Fact]
    public void The_demo_pad_lights_up_while_the_walker_is_inside()
    {
        var root = PhysicsDemo.Add(new Vector3(1f, 0f, -4f));
        var padObject = root.Transform.Find("Demo Pad")!;
        var pad = padObject.GameObject.GetComponent<ShapeRenderer>()!;
        float padX = padObject.Position.X;
        var walker = root.Transform.Find("Demo Walker")!;
        bool lit = false, litOutside = false, dark = false;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 60 * 20; i++)
        {
            // The demo's bake needs real time, so the loop sleeps while it waits and gives up
            // after ten seconds. Once a mesh is in use, the frames run at full speed.
            if (!NavMesh.IsBaked) { Thread.Sleep(1); Assert.True(watch.ElapsedMilliseconds < 10_000); }
            Runtime.Step(1f / 60f);
            // Outside means more than 1.2 from the pad's middle along x. Closer positions are not
            // judged, so the exact frame of the colour change does not matter.
            bool clearlyOutside = MathF.Abs(walker.Position.X - padX) > 0.8f + 0.3f + 0.1f;
            if (pad.Color == PhysicsDemo.PadOccupied) { lit = true; if (clearlyOutside) litOutside = true; }
            // The idle colour counts only after the pad has been lit, since seeing it earlier
            // would not show that the pad went dark again.
            if (lit && pad.Color == PhysicsDemo.PadIdle) dark = true;
        }
        Assert.True(lit, "the walker reached the pad");
        Assert.True(dark, "the pad went dark again when it left");
        Assert.False(litOutside);
    }
}
