/*
 * Drives the tween loops one frame at a time and checks when cases wait, move, call back and
 * leave. A test creates tweens through the static Tween class, then Step advances the engine by
 * fixed frames of 1/60 second, so durations turn into frame counts: 0.5 seconds is 30 frames.
 * xUnit builds a new instance of the class for each test, which gives each its own TestHost,
 * disposed afterwards. The host also collects warnings and errors, so the tests can assert on what
 * was logged.
 */
using System.Collections;
using Engine;
using Engine.Testing;
using Halvorn;
using Xunit;

namespace Game.Tests;

public sealed class TweenEngineTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly TestHost host = new(Frame);

    public void Dispose() => host.Dispose();

    static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void Delayed_call_without_a_positive_delay_runs_before_it_returns(float delay)
    {
        // With nothing to wait for, the callback runs inside the call and no case is created. The
        // returned null means a caller can't chain on the result without checking it.
        int calls = 0;
        var tween = Tween.DelayedCall(delay, () => calls++);

        Assert.Null(tween);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Delayed_call_fires_once_its_time_has_passed_and_never_again()
    {
        int calls = 0;
        Tween.DelayedCall(0.5f, () => calls++);

        // 29 frames make 0.483 seconds, just short of the delay. The next two reach 0.517, one
        // frame more than needed, so rounding in the summed frame times can't decide the result.
        Step(29);
        Assert.Equal(0, calls);
        Step(2);
        Assert.Equal(1, calls);
        Step(60);
        Assert.Equal(1, calls);
        Assert.Equal(0, Tween.GetActiveCount(TweenType.Update));
    }

    [Theory]
    [InlineData(TweenType.Update)]
    [InlineData(TweenType.FixedUpdate)]
    [InlineData(TweenType.LateUpdate)]
    public void Next_frame_with_one_frame_runs_in_the_next_pass_of_its_loop(TweenType loop)
    {
        // physics steps do not come every frame at 60 fps: count passes, not frames
        int passesAtCall = Passes(loop);
        // A value of -1 can't equal a pass count, so a callback that did not run fails the check
        // below.
        int passesAtCallback = -1;
        Tween.NextFrame(() => passesAtCallback = Passes(loop), 1, false, loop);

        Step(4);

        Assert.Equal(passesAtCall + 1, passesAtCallback);
        // The late loop grows on its first tween and warns about it, so warnings marked (late) are
        // let through and any other fails the test.
        Assert.DoesNotContain(host.Warnings, w => !w.Contains("(late)"));
    }

    static int Passes(TweenType loop) => loop switch
    {
        TweenType.Update => Tween.UpdateFramesCount,
        TweenType.FixedUpdate => Tween.FixedUpdateFramesCount,
        _ => Tween.LateUpdateFramesCount,
    };

    [Fact]
    public void Next_frame_with_zero_frames_runs_in_this_pass_when_made_during_it_otherwise_in_the_next()
    {
        var order = new List<string>();
        Tween.NextFrame(() => order.Add("outside"), 0);
        // a timer that ends in the first pass and asks for another zero-frame call from its callback
        Tween.DelayedCall(0.001f, () =>
        {
            order.Add("timer " + Tween.UpdateFramesCount);
            Tween.NextFrame(() => order.Add("inside " + Tween.UpdateFramesCount), 0);
        });

        // Zero frames still means waiting for a pass: nothing has run at this point.
        Assert.Empty(order);
        Step();

        // The timer's 0.001 seconds are shorter than a frame, so it ends in pass 1. The call made
        // in its callback must be picked up by that same pass, hence "inside 1" and not "inside
        // 2".
        Assert.Equal(new[] { "outside", "timer 1", "inside 1" }, order);
    }

    [Fact]
    public void A_delayed_case_waits_its_delay_then_starts_moving_the_pass_after()
    {
        // Starting at -1 exposes any early write, even one of the start value 0.
        float value = -1f;
        // 3 frames of delay: the third pass uses it up, the fourth is the first that moves
        Tween.DoFloat(0f, 10f, 1f, v => value = v, 3f * Frame - 0.0001f);

        Step(3);
        Assert.Equal(-1f, value);
        Step();
        // One frame of a one-second tween over 10 units is 0.1667. Time left over from the delay
        // is not added to it.
        Assert.Equal(10f * Frame, value, 4);
    }

    [Fact]
    public void With_time_stopped_scaled_cases_freeze_and_unscaled_cases_go_on()
    {
        float scaled = 0f, unscaled = 0f;
        int scaledTimer = 0, unscaledTimer = 0;
        Tween.DoFloat(0f, 1f, 1f, v => scaled = v);
        Tween.DoFloat(0f, 1f, 1f, v => unscaled = v, 0f, true);
        Tween.DelayedCall(0.2f, () => scaledTimer++);
        Tween.DelayedCall(0.2f, () => unscaledTimer++, true);
        var delayedScaled = Tween.DoFloat(0f, 1f, 1f, _ => { }, 0.1f);

        Time.TimeScale = 0f;
        Step(30);

        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
        Assert.Equal(0, scaledTimer);
        Assert.Equal(1, unscaledTimer);
        // currentDelay counts up from zero, so 0 here means the 0.1-second wait has not begun even
        // after 30 frozen frames.
        Assert.Equal(0f, delayedScaled.currentDelay);

        Time.TimeScale = 1f;
        // 15 frames are 0.25 seconds: the scaled tween goes on from zero without catching up on
        // the frozen time, and the 0.2-second timer has room to end.
        Step(15);
        Assert.Equal(0.25f, scaled, 3);
        Assert.Equal(1, scaledTimer);
    }

    [Fact]
    public void Complete_applies_the_end_value_and_callbacks_in_the_next_pass_not_at_once()
    {
        float value = 0f;
        var calls = new List<int>();
        var tween = Tween.DoFloat(0f, 10f, 1f, v => value = v).OnComplete(() => calls.Add(1)).OnComplete(() => calls.Add(2));
        Step();
        float before = value;

        // Complete changes neither the value nor calls back on the spot; the case finishes in its
        // loop's next pass. Code that needs the end value must wait for that pass.
        tween.Complete();
        Assert.Equal(before, value);
        Assert.Empty(calls);

        Step();
        Assert.Equal(10f, value);
        Assert.Equal(new[] { 1, 2 }, calls);
        Assert.False(tween.isActive);
    }

    [Fact]
    public void A_killed_case_never_calls_back_and_leaves_at_the_end_of_the_pass_keeping_the_others_in_order()
    {
        var seen = new List<int>();
        var cases = new List<TweenCase>();
        for (int i = 0; i < 5; i++)
        {
            // A for loop's variable is shared by the lambdas made in it, so without this copy they
            // would all report 5.
            int id = i;
            cases.Add(Tween.DoFloat(0f, 1f, 0.5f, _ => seen.Add(id)).OnComplete(() => seen.Add(100 + id)));
        }
        Step();

        cases[1].Kill();
        cases[3].Kill();
        // Killing a case twice must count once; otherwise the active count after the pass would
        // come out below 3.
        cases[3].Kill();
        // A killed case keeps its slot and id until the pass ends, so the count right after Kill
        // still includes it.
        Assert.Equal(5, Tween.GetActiveCount(TweenType.Update));
        Assert.Equal(1, cases[1].activeId);

        seen.Clear();
        Step();
        Assert.Equal(new[] { 0, 2, 4 }, seen);
        Assert.Equal(3, Tween.GetActiveCount(TweenType.Update));
        Assert.Equal(-1, cases[1].activeId);

        // the holes close before the next pass; survivors keep their order
        seen.Clear();
        // Ids are slot positions, not lasting identities: closing the holes moves the cases from
        // slots 0, 2 and 4 to 0, 1 and 2.
        Step();
        Assert.Equal(new[] { 0, 1, 2 }, new[] { cases[0].activeId, cases[2].activeId, cases[4].activeId });
        Assert.Equal(new[] { 0, 2, 4 }, seen);

        seen.Clear();
        Step(40);
        // Completions are recorded as 100 plus the id, so a callback from a killed case would
        // appear as 101 or 103.
        Assert.Equal(new[] { 100, 102, 104 }, seen.Where(s => s >= 100).ToArray());
        Assert.Equal(0, Tween.GetActiveCount(TweenType.Update));
    }

    [Fact]
    public void Growing_past_the_default_capacity_adds_fifty_slots_with_one_warning()
    {
        // The 301st timer is the first that does not fit, taking the capacity from 300 to 350. Ten
        // seconds of delay keep them all active, and a null callback is accepted.
        for (int i = 0; i < 301; i++) Tween.DelayedCall(10f, null);
        Tween.NextFrame(null, 1, false, TweenType.LateUpdate);

        Assert.Equal(350, Tween.GetCapacity(TweenType.Update));
        Assert.Equal(50, Tween.GetCapacity(TweenType.LateUpdate));
        Assert.Equal(new[]
        {
            "[Tween]: The amount of the tweens (update) was adjusted. Current size - 350. Change the default amount to prevent performance leak!",
            "[Tween]: The amount of the tweens (late) was adjusted. Current size - 50. Change the default amount to prevent performance leak!",
        }, host.Warnings.ToArray());

        // 301 + 49 fills the 350 slots exactly, so no further growth or warning may follow.
        for (int i = 0; i < 49; i++) Tween.DelayedCall(10f, null);
        Step();
        Assert.Equal(350, Tween.GetActiveCount(TweenType.Update));
        Assert.Equal(2, host.Warnings.Count());
    }

    [Fact]
    public void Coroutines_run_on_a_host_made_on_first_use_without_complaint()
    {
        int ticks = 0;
        IEnumerator Count()
        {
            while (true) { ticks++; yield return null; }
        }

        var routine = Tween.InvokeCoroutine(Count());
        Step(3);
        Tween.StopCustomCoroutine(routine);
        Step(3);

        // The body runs up to its first yield when started, then once per frame: 1 + 3 = 4. The
        // three frames after the stop add nothing.
        Assert.Equal(4, ticks);
        Assert.False(routine.IsRunning);
        Assert.NotNull(Tween.Instance);
        Assert.Empty(host.Warnings);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Timers_started_while_a_scene_is_built_live_on_after_the_next_scene_loads()
    {
        int calls = 0;
        SceneManager.AddScene("Shop", _ => Tween.DelayedCall(0.5f, () => calls++));
        SceneManager.AddScene("Street", _ => new GameObject("Lamp"));
        SceneManager.LoadScene("Shop");
        // Five frames are 0.083 seconds, so the timer is still pending when the scene changes and
        // has to fire under the next one.
        Step(5);

        SceneManager.LoadScene("Street");
        Step(40);

        Assert.Equal(1, calls);
        // The object that drives the tweens must outlive the scene it was created in, or the
        // pending timers would stop with it.
        Assert.True(Tween.Instance.IsAlive());
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void Start_up_settings_arriving_late_keep_the_cases_already_running()
    {
        int calls = 0;
        Tween.DelayedCall(0.1f, () => calls++);

        // Resizing has to carry over the timer that is already registered, which still has its 0.1
        // seconds to run.
        Tween.Init(500, 30, 10, false);
        Step(10);

        Assert.Equal(1, calls);
        Assert.Equal(500, Tween.GetCapacity(TweenType.Update));
        Assert.Equal(10, Tween.GetCapacity(TweenType.LateUpdate));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_other_tweens_keep_going()
    {
        float after = 0f;
        int throws = 0;
        // The count goes up before the throw, so a case left in the loop would show as more than
        // one throw. The float tween is registered later and would stall if the exception ended
        // the pass.
        Tween.DelayedCall(0.05f, () => { throws++; throw new InvalidOperationException("broken"); });
        Tween.DoFloat(0f, 1f, 0.5f, v => after = v);

        Step(40);

        Assert.Equal(1, throws);
        Assert.Equal(1f, after);
        Assert.Single(host.Errors);
        Assert.Equal(0, Tween.GetActiveCount(TweenType.Update));
    }

    [Fact]
    public void Removing_all_before_a_scene_change_stops_every_loop_without_callbacks()
    {
        int calls = 0;
        Tween.DelayedCall(0.2f, () => calls++);
        Tween.DelayedCall(0.2f, () => calls++, false, TweenType.FixedUpdate);
        Tween.NextFrame(() => calls++, 3, false, TweenType.LateUpdate);

        Tween.RemoveAll();
        // 30 frames are 0.5 seconds, well past the delays, so a case that survived the removal
        // would have called back by now.
        Step(30);

        Assert.Equal(0, calls);
        Assert.Equal(0, Tween.GetActiveCount(TweenType.Update) + Tween.GetActiveCount(TweenType.FixedUpdate) + Tween.GetActiveCount(TweenType.LateUpdate));
    }
}
