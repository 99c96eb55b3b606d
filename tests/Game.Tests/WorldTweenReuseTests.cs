/*
 * Checks that WorldTween can hand the same tween cases out again and again without one run
 * disturbing another, and that its placement tweens match the engine's own shortcuts. Time moves
 * only when a test calls Runtime.Step with a sixtieth of a second, so durations below read as
 * frame counts: 0.5 s is 30 steps. The first class follows a case from its start through its end,
 * its return to the pool and its next run, comparing handles with the TweenCase object behind
 * them. The second starts an engine tween and a world tween on two identically placed objects and
 * compares their poses after each step.
 */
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
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one runs under its own
    /// host, which Dispose ends afterwards.
    /// </summary>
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

    /// <summary>
    /// The number is how often the completion callback must run: once when the tween reaches its
    /// end or is completed by hand, not at all when it is killed.
    /// </summary>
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
        // Declared before the tween because the step lambda captures it; the real handle is stored
        // before the first Step, so a kill from inside the pass hits this run.
        WorldTween.Case first = default;
        var firstRun = WorldTween.Value(0.5f, _ => { if (ending == Ending.KilledInItsOwnStep) first.Kill(); });
        first = firstRun.OnComplete(() => firstDone++);
        // Holds the case object itself, since the handle's TweenCase turns null once the run is
        // over and could no longer identify it.
        var firstCase = first.TweenCase;
        Step();

        WorldTween.Case? replacement = null;
        switch (ending)
        {
            // The 0.5 s run needs 30 frames and one has passed, so 40 more take it well past its
            // end.
            case Ending.Finished: Step(40); break;
            case Ending.CompletedByHand: first.TweenCase!.Complete(); break;
            case Ending.KilledBetweenFrames: first.Kill(); break;
            // Nothing to do here: the Step before the switch already ran the lambda that kills the
            // tween.
            case Ending.KilledInItsOwnStep: break;
            case Ending.KilledAndReplaced:
                first.Kill();
                replacement = WorldTween.ScaleTo(new GameObject("Other").Transform, Vector3.One * 2f, 0.5f);
                // still queued for removal: it must not be handed out again yet
                Assert.NotSame(firstCase, replacement.Value.TweenCase);
                Assert.False(firstCase!.IsDetached);
                break;
        }
        // One more pass lets the loop drop the ended case, and in the by-hand ending also delivers
        // the callback.
        Step();
        Assert.True(firstCase!.IsDetached);
        Assert.Equal(firstCallbacks, firstDone);
        Assert.False(first.IsActive);
        Assert.Null(first.TweenCase);

        // the next run takes the case that was let go; the old handle cannot stop it
        var second = WorldTween.ScaleTo(box, new Vector3(3f), 0.25f).OnComplete(() => secondDone++);
        Assert.Same(firstCase, second.TweenCase);
        first.Kill();
        // Adds 100 rather than 1, so a callback that wrongly attached to the second run would show
        // up clearly in firstDone.
        first.OnComplete(() => firstDone += 100);
        // 20 frames outlast the second run's 0.25 s (15 frames), but with the frame before them
        // make only 21 of the replacement's 30, so it must still be active at the end.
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
            // The null added here marks that the inner call fired; seen therefore holds the inner
            // case first and the marker second.
            var inner = WorldTween.DelayedCall(0.1f, () => seen.Add(null));
            seen.Add(inner.TweenCase);
        });
        var outerCase = outer.TweenCase;
        // Two delays of 0.1 s run one after the other, about 12 frames, so 20 leave room for both
        // to finish and be released.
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
        // With the step before it this makes 29 frames, one short of the 30 that 0.5 s takes, so
        // nothing may have fired yet.
        Step(28);
        Assert.Empty(journal);
        Step(2);
        // Order counts: callbacks come in the order the tweens were started, and "scale 1" shows
        // the final scale was already set when its callback ran.
        Assert.Equal(new[] { "engine timer", "world timer", "scale 1" }, journal);
    }

    [Fact]
    public void Starting_and_finishing_world_tweens_allocates_nothing_once_the_pool_is_warm()
    {
        var box = new GameObject("Box").Transform;
        var group = new GameObject("Panel").AddComponent<CanvasGroup>();
        // Static and given its target as an argument, so it captures nothing; like done, it is
        // created once outside the measured round.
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
            // Ten frames outlast the longest tween here (0.1 s, 6 frames), so all 100 cases of a
            // round are released before the next begins.
            Step(10);
        }
        Round();
        int made = WorldTween.Made;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        // Read before the asserts, so that whatever they allocate is not counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(made, WorldTween.Made);
        Assert.Equal(0, bytes);
    }
}

/// <summary>The reused placement tweens move exactly as the engine shortcuts they stand for, frame by frame.</summary>
public sealed class WorldTweenPlacementTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly TestHost host = new(Frame);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Start pairs each value with one engine call and one world call. A new value needs an arm in
    /// both switches, or it silently runs as LocalRotate.
    /// </summary>
    public enum Shortcut { Move, LocalMoveX, LocalMoveY, Scale, BezierMove, Rotate, LocalRotate, GroupFade }

    static readonly Quaternion Turned = Quaternion.CreateFromYawPitchRoll(1.1f, 0.3f, -0.2f);

    // both draw the same random numbers (a flight's curve has two)
    static (TweenCase engine, WorldTween.Case world) Start(Shortcut s, Transform a, Transform b, float time)
    {
        Rand.Seed(7);
        TweenCase engine = s switch
        {
            Shortcut.Move => a.DOMove(new Vector3(3f, -1f, 7f), time),
            Shortcut.LocalMoveX => a.DOLocalMoveX(-4.5f, time),
            Shortcut.LocalMoveY => a.DOLocalMoveY(2.25f, time),
            Shortcut.Scale => a.DOScale(new Vector3(0.2f, 1.7f, 3f), time),
            Shortcut.BezierMove => a.DOBezierMove(new Vector3(-2f, 0.5f, 9f), 4f, 1.5f, time),
            Shortcut.Rotate => a.DORotate(Turned, time),
            Shortcut.GroupFade => a.GameObject.GetComponent<CanvasGroup>()!.DOFade(0.9f, time),
            _ => a.DOLocalRotate(Turned, time),
        };
        Rand.Seed(7);
        var world = s switch
        {
            Shortcut.Move => WorldTween.Move(b, new Vector3(3f, -1f, 7f), time),
            Shortcut.LocalMoveX => WorldTween.LocalMoveX(b, -4.5f, time),
            Shortcut.LocalMoveY => WorldTween.LocalMoveY(b, 2.25f, time),
            Shortcut.Scale => WorldTween.Scale(b, new Vector3(0.2f, 1.7f, 3f), time),
            Shortcut.BezierMove => WorldTween.BezierMove(b, new Vector3(-2f, 0.5f, 9f), 4f, 1.5f, time),
            Shortcut.Rotate => WorldTween.Rotate(b, Turned, time),
            Shortcut.GroupFade => WorldTween.GroupFade(b.GameObject.GetComponent<CanvasGroup>()!, 0.9f, time),
            _ => WorldTween.LocalRotate(b, Turned, time),
        };
        return (engine, world);
    }

    /// <summary>
    /// Position and alpha are written as raw float bits, so even a last-bit difference fails the
    /// comparison. The object must carry a CanvasGroup, which Placed adds.
    /// </summary>
    static string Pose(Transform t) =>
        string.Join(" ", BitConverter.SingleToInt32Bits(t.Position.X), BitConverter.SingleToInt32Bits(t.Position.Y), BitConverter.SingleToInt32Bits(t.Position.Z),
            t.LocalPosition, t.LocalScale, t.Rotation, t.LocalRotation, BitConverter.SingleToInt32Bits(t.GameObject.GetComponent<CanvasGroup>()!.Alpha));

    static Transform Placed(string name)
    {
        var parent = new GameObject(name + " parent").Transform;
        // Moving the parent off the origin makes world and local positions differ, so a tween that
        // confused the two would end up elsewhere.
        parent.Position = new Vector3(1f, 2f, 3f);
        var t = new GameObject(name, parent).Transform;
        t.LocalPosition = new Vector3(0.5f, -0.25f, 1.5f);
        t.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.4f, 0.1f, 0.6f);
        t.LocalScale = new Vector3(1f, 0.5f, 2f);
        t.GameObject.AddComponent<CanvasGroup>().Alpha = 0.3f;
        return t;
    }

    [Theory]
    [InlineData(Shortcut.Move, false)]
    [InlineData(Shortcut.LocalMoveX, false)]
    [InlineData(Shortcut.LocalMoveY, true)]
    [InlineData(Shortcut.Scale, false)]
    [InlineData(Shortcut.BezierMove, true)]
    [InlineData(Shortcut.Rotate, false)]
    [InlineData(Shortcut.LocalRotate, true)]
    [InlineData(Shortcut.GroupFade, false)]
    [InlineData(Shortcut.GroupFade, true)]
    public void A_reused_placement_tween_matches_its_engine_shortcut_frame_by_frame_and_stops_silently_with_its_object(Shortcut shortcut, bool destroyMidway)
    {
        // a case of another kind runs first, so the placement takes a used case from the pool
        WorldTween.DelayedCall(Frame, () => { });
        Runtime.Step(Frame);
        Runtime.Step(Frame);

        var a = Placed("Engine");
        var b = Placed("World");
        var journal = new List<string>();
        var (engine, world) = Start(shortcut, a, b, 0.4f);
        engine.SetEasing(Halvorn.Ease.Type.BackOut).OnComplete(() => journal.Add("engine " + Pose(a)));
        world.SetEasing(Halvorn.Ease.Type.BackOut).OnComplete(() => journal.Add("world " + Pose(b)));
        // A count of one proves the world tween took the case the delayed call had used, instead
        // of making a new one.
        Assert.Equal(1, WorldTween.Made);
        for (int f = 0; f < 40; f++)
        {
            // Twelve steps have run by then, 0.2 s of the 0.4 s, so both tweens lose their objects
            // halfway.
            if (destroyMidway && f == 12) { GameObject.Destroy(a.GameObject); GameObject.Destroy(b.GameObject); }
            Runtime.Step(Frame);
            if (!a.GameObject.IsDestroyed) Assert.Equal(Pose(a), Pose(b));
        }

        if (destroyMidway) Assert.Empty(journal);
        else
        {
            Assert.Equal(2, journal.Count);
            // Relies on the engine callback coming first: the prefixes differ in length, so
            // swapped entries would be cut at the wrong place and not match.
            Assert.Equal(journal[0]["engine ".Length..], journal[1]["world ".Length..]);
        }
        Assert.False(world.IsActive);
        Assert.Equal(0, Tween.GetActiveCount(TweenType.Update));
    }
}
