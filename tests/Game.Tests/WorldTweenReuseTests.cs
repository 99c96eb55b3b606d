using System.Numerics;
using Engine;
using Engine.Testing;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>
/// World tweens reuse their cases: a case goes back only once its loop has let go of it, and a handle
/// kept from an earlier run can neither stop nor see the case's next run.
/// </summary>
public sealed class WorldTweenReuseTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly TestHost host = new(Frame);

    public void Dispose() => host.Dispose();

    static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    public enum Ending
    {
        Finished,           // ran its time out
        CompletedByHand,    // Complete(): end value and callback in the next pass
        KilledBetweenFrames,
        KilledInItsOwnStep, // killed from inside its own pass
        KilledAndReplaced,  // killed and a new one started in the same frame
    }

    [Theory]
    [InlineData(Ending.Finished, 1)]
    [InlineData(Ending.CompletedByHand, 1)]
    [InlineData(Ending.KilledBetweenFrames, 0)]
    [InlineData(Ending.KilledInItsOwnStep, 0)]
    [InlineData(Ending.KilledAndReplaced, 0)]
    public void A_case_goes_back_only_after_its_loop_let_go_and_an_old_handle_never_reaches_the_next_run(Ending ending, int firstCallbacks)
    {
        var box = new GameObject("Box").Transform;
        int firstDone = 0, secondDone = 0;
        WorldTween.Case first = default;
        var firstRun = WorldTween.Value(0.5f, _ => { if (ending == Ending.KilledInItsOwnStep) first.Kill(); });
        first = firstRun.OnComplete(() => firstDone++);
        var firstCase = first.TweenCase;
        Step();

        WorldTween.Case? replacement = null;
        switch (ending)
        {
            case Ending.Finished: Step(40); break;
            case Ending.CompletedByHand: first.TweenCase!.Complete(); break;
            case Ending.KilledBetweenFrames: first.Kill(); break;
            case Ending.KilledInItsOwnStep: break;
            case Ending.KilledAndReplaced:
                first.Kill();
                replacement = WorldTween.ScaleTo(new GameObject("Other").Transform, Vector3.One * 2f, 0.5f);
                // still queued for removal: it must not be handed out again yet
                Assert.NotSame(firstCase, replacement.Value.TweenCase);
                Assert.False(firstCase!.IsDetached);
                break;
        }
        Step();
        Assert.True(firstCase!.IsDetached);
        Assert.Equal(firstCallbacks, firstDone);
        Assert.False(first.IsActive);
        Assert.Null(first.TweenCase);

        // the next run takes the case that was let go; the old handle cannot stop it
        var second = WorldTween.ScaleTo(box, new Vector3(3f), 0.25f).OnComplete(() => secondDone++);
        Assert.Same(firstCase, second.TweenCase);
        first.Kill();
        first.OnComplete(() => firstDone += 100);
        Step(20);

        Assert.Equal(firstCallbacks, firstDone);
        Assert.Equal(1, secondDone);
        Assert.Equal(new Vector3(3f), box.LocalScale);
        // nor the case started in its place, still running
        if (replacement != null) Assert.True(replacement.Value.IsActive);
    }

    [Fact]
    public void A_case_started_from_a_completion_callback_is_never_the_case_that_is_completing()
    {
        var seen = new List<TweenCase?>();
        WorldTween.Case outer = default;
        outer = WorldTween.DelayedCall(0.1f, () =>
        {
            var inner = WorldTween.DelayedCall(0.1f, () => seen.Add(null));
            seen.Add(inner.TweenCase);
        });
        var outerCase = outer.TweenCase;
        Step(20);

        Assert.Equal(2, seen.Count);
        Assert.NotSame(outerCase, seen[0]);
        Assert.Null(seen[1]);
        Assert.Equal(0, Tween.GetActiveCount(TweenType.Update));
        // both went back to the pool once each
        Assert.Equal(2, WorldTween.Pooled);
    }

    [Fact]
    public void World_timers_fire_in_the_same_pass_as_the_engine_timers_they_stand_for_and_values_end_before_the_callback()
    {
        var journal = new List<string>();
        var bar = new GameObject("Bar").Transform;
        Tween.DelayedCall(0.5f, () => journal.Add("engine timer"));
        WorldTween.DelayedCall(0.5f, () => journal.Add("world timer"));
        Tween.NextFrame(() => journal.Add("engine next frame"));
        WorldTween.NextFrame(() => journal.Add("world next frame"));
        WorldTween.ScaleFromTo(bar, Vector3.Zero, Vector3.One, 0.5f)
            .OnComplete(() => journal.Add("scale " + bar.LocalScale.X));

        Step();
        Assert.Equal(new[] { "engine next frame", "world next frame" }, journal);
        journal.Clear();
        Step(28);
        Assert.Empty(journal);
        Step(2);
        Assert.Equal(new[] { "engine timer", "world timer", "scale 1" }, journal);
    }

    [Fact]
    public void Starting_and_finishing_world_tweens_allocates_nothing_once_the_pool_is_warm()
    {
        var box = new GameObject("Box").Transform;
        var group = new GameObject("Panel").AddComponent<CanvasGroup>();
        Action<Transform> hide = static t => t.LocalScale = Vector3.Zero;
        Action done = () => { };
        void Round()
        {
            for (int i = 0; i < 20; i++)
            {
                WorldTween.ScaleTo(box, Vector3.One, 0.1f).SetEasing(WorldTween.Ease.BackOut).OnComplete(done);
                WorldTween.Fade(group, 0f, 0.1f);
                WorldTween.DelayedCall(0.05f, hide, box);
                WorldTween.CurveTo(box, box, Vector3.UnitY, 2f, 0.1f);
                WorldTween.NextFrame(done);
            }
            Step(10);
        }
        Round();
        int made = WorldTween.Made;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(made, WorldTween.Made);
        Assert.Equal(0, bytes);
    }
}
