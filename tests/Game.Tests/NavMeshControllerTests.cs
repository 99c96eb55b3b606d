/*
 * Drives the static NavMeshController through real bakes and checks when its callbacks run.
 * BuildLevel hands it a surface, a test then starts a bake, and StepUntil steps frames until the
 * worker's result has been picked up. Because the controller is reached through static members,
 * the constructor and Dispose call Runtime.ResetAll before and after each test.
 */
using System.Numerics;
using Engine;
using Halvorn.LevelSystem;
using Xunit;

namespace Game.Tests;

public sealed class NavMeshControllerTests : IDisposable
{
    public NavMeshControllerTests() => Runtime.ResetAll();
    public void Dispose() => Runtime.ResetAll();

    static NavMeshSurface BuildLevel()
    {
        var floor = new GameObject("Floor");
        var source = floor.AddComponent<NavMeshSource>();
        source.Size = new Vector3(20, 0.2f, 20);
        var level = new GameObject("Level");
        var surface = level.AddComponent<NavMeshSurface>();
        NavMeshController.Initialise(surface);
        return surface;
    }

    /// <summary>Steps frames (the bake runs on a worker) until the condition holds.</summary>
    static void StepUntil(Func<bool> done)
    {
        // The stopwatch counts real time, so the 5000 ms limit holds even when Time.TimeScale is
        // 0. The 1 ms sleep leaves the worker room to run between frames.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.ElapsedMilliseconds < 5000, "the bake did not finish");
            Runtime.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Callbacks_wait_for_the_first_bake_and_afterwards_run_at_once()
    {
        var surface = BuildLevel();
        var order = new List<string>();
        NavMeshController.InvokeOrSubscribe(() => order.Add("visitor"));
        Assert.Empty(order);

        NavMeshController.CalculateNavMesh(() => order.Add("level loaded"));
        StepUntil(() => NavMeshController.IsNavMeshCalculated);

        // The callback passed to CalculateNavMesh runs ahead of the subscriber, although the
        // subscriber came first.
        Assert.Equal(new[] { "level loaded", "visitor" }, order);
        Assert.True(surface.IsBaked);
        NavMeshController.InvokeOrSubscribe(() => order.Add("worker"));
        Assert.Equal("worker", order[^1]);
        // A null callback is accepted after the bake; the test passes if this does not throw.
        NavMeshController.InvokeOrSubscribe(null);
    }

    [Fact]
    public void A_rebuild_asked_for_during_a_bake_is_dropped_with_its_callback()
    {
        var surface = BuildLevel();
        int waiting = 0, rebuilt = 0, first = 0;
        NavMeshController.InvokeOrSubscribe(() => waiting++);

        NavMeshController.CalculateNavMesh(() => first++);
        NavMeshController.RecalculateNavMesh(() => rebuilt++);
        Assert.True(NavMeshController.IsRecalculating);
        StepUntil(() => NavMeshController.IsNavMeshCalculated);
        // Ten more frames give a queued rebuild the chance to show itself, so the zero and the
        // single completed bake below mean that it was dropped rather than delayed.
        for (int i = 0; i < 10; i++) Runtime.Step(1f / 60f);

        Assert.Equal(1, first);
        Assert.Equal(1, waiting);
        Assert.Equal(0, rebuilt);
        Assert.Equal(1, surface.CompletedBakes);
        Assert.False(NavMeshController.IsRecalculating);
    }

    [Fact]
    public void A_waiting_callback_runs_once_even_when_later_bakes_follow()
    {
        BuildLevel();
        int waiting = 0, rebuilds = 0;
        NavMeshController.InvokeOrSubscribe(() => waiting++);
        NavMeshController.CalculateNavMesh(null);
        StepUntil(() => NavMeshController.IsNavMeshCalculated);

        NavMeshController.RecalculateNavMesh(() => rebuilds++);
        StepUntil(() => rebuilds == 1);
        Assert.Equal(1, waiting);
    }

    [Fact]
    public void A_rebuild_callback_may_start_the_next_rebuild()
    {
        var surface = BuildLevel();
        NavMeshController.CalculateNavMesh(null);
        StepUntil(() => NavMeshController.IsNavMeshCalculated);

        int done = 0;
        // The inner request is accepted only if the controller has left its recalculating state
        // before it runs the callback; otherwise it would be dropped, done would stop at 1 and
        // StepUntil would time out.
        NavMeshController.RecalculateNavMesh(() =>
        {
            done++;
            NavMeshController.RecalculateNavMesh(() => done++);
        });
        StepUntil(() => done == 2);
        // One first bake plus two rebuilds.
        Assert.Equal(3, surface.CompletedBakes);
        Assert.Null(NavMeshController.NavMeshTweenCase);
    }

    [Fact]
    public void A_paused_game_still_sees_the_bake_finish()
    {
        BuildLevel();
        Time.TimeScale = 0f;
        NavMeshController.CalculateNavMesh(null);
        StepUntil(() => NavMeshController.IsNavMeshCalculated);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Reset_forgets_the_bake_and_the_waiting_callbacks()
    {
        BuildLevel();
        int waiting = 0;
        NavMeshController.InvokeOrSubscribe(() => waiting++);
        NavMeshController.CalculateNavMesh(null);
        NavMeshController.Reset();
        // Thirty frames with sleeps give the worker time to finish, so a result arriving after
        // Reset would be noticed.
        for (int i = 0; i < 30; i++) { Runtime.Step(1f / 60f); Thread.Sleep(1); }
        Assert.False(NavMeshController.IsNavMeshCalculated);
        Assert.Equal(0, waiting);
    }
}
