using System.Collections;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public sealed class CoreRoutineTests : IDisposable
{
    readonly TestHost game = new();
    public void Dispose() => game.Dispose();

    sealed class Runner : Component
    {
        public readonly List<string> Marks = new();
        public int ResumedFrame = -1;

        public IEnumerator Wait(object? instruction)
        {
            Marks.Add("before");
            yield return instruction;
            ResumedFrame = Time.FrameCount;
            Marks.Add("after");
        }

        public IEnumerator Forever()
        {
            while (true) { Marks.Add("tick"); yield return null; }
        }

        public IEnumerator Outer()
        {
            Marks.Add("outer start");
            yield return Inner();
            Marks.Add("outer end");
        }

        IEnumerator Inner()
        {
            Marks.Add("inner 1");
            yield return null;
            Marks.Add("inner 2");
            yield return new WaitForSeconds(0.5f);
            Marks.Add("inner 3");
        }

        public IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("till jammed");
        }
    }

    Runner NewRunner(string name = "runner") => game.Add<Runner>(name);

    [Fact]
    public void Routine_runs_to_its_first_yield_at_once_and_resumes_next_frame_on_null()
    {
        var r = NewRunner();
        var handle = r.StartRoutine(r.Wait(null));
        Assert.Equal(new[] { "before" }, r.Marks);
        Assert.True(handle.IsRunning);
        game.Frame();
        Assert.Equal(new[] { "before", "after" }, r.Marks);
        Assert.False(handle.IsRunning);
    }

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 1)]
    public void Wait_for_seconds_resumes_in_the_first_frame_at_or_after_the_time(float seconds, int frame)
    {
        var r = NewRunner();
        r.StartRoutine(r.Wait(new WaitForSeconds(seconds)));
        game.Frames(frame - 1);
        Assert.Equal(-1, r.ResumedFrame);
        game.Frame();
        Assert.Equal(frame, r.ResumedFrame);
    }

    [Fact]
    public void Scaled_wait_stands_still_while_paused_but_a_realtime_wait_does_not()
    {
        var scaled = NewRunner("scaled");
        var real = NewRunner("real");
        scaled.StartRoutine(scaled.Wait(new WaitForSeconds(0.5f)));
        real.StartRoutine(real.Wait(new WaitForSecondsRealtime(0.5f)));
        Time.TimeScale = 0f;
        game.Seconds(1);
        Assert.Equal(-1, scaled.ResumedFrame);
        Assert.Equal(30, real.ResumedFrame);
        Time.TimeScale = 1f;
        game.Seconds(0.5);
        Assert.Equal(90, scaled.ResumedFrame);
    }

    [Fact]
    public void Wait_until_and_wait_while_follow_their_condition()
    {
        bool open = false;
        var until = NewRunner("until");
        var whileR = NewRunner("while");
        until.StartRoutine(until.Wait(new WaitUntil(() => open)));
        whileR.StartRoutine(whileR.Wait(new WaitWhile(() => !open)));
        game.Frames(5);
        Assert.Equal(-1, until.ResumedFrame);
        Assert.Equal(-1, whileR.ResumedFrame);
        open = true;
        game.Frame();
        Assert.Equal(6, until.ResumedFrame);
        Assert.Equal(6, whileR.ResumedFrame);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_drawing_in_the_same_frame()
    {
        var r = NewRunner();
        Runtime.BeginFrame(1f / 60f);
        r.StartRoutine(r.Wait(WaitForEndOfFrame.Instance));
        Assert.Equal(-1, r.ResumedFrame);
        Runtime.EndFrame();
        Assert.Equal(1, r.ResumedFrame);
    }

    [Fact]
    public void Fixed_update_wait_resumes_inside_the_next_physics_step()
    {
        var r = NewRunner();
        bool inStep = false;
        r.StartRoutine(Probe());
        IEnumerator Probe()
        {
            yield return WaitForFixedUpdate.Instance;
            inStep = Time.InFixedStep;
            r.ResumedFrame = Time.FrameCount;
        }
        game.Frame(); // 1/60 s: not yet a whole physics step
        Assert.Equal(-1, r.ResumedFrame);
        game.Frame();
        Assert.Equal(2, r.ResumedFrame);
        Assert.True(inStep);
    }

    [Fact]
    public void Routine_waits_for_an_async_operation_and_for_a_task()
    {
        SceneManager.AddScene("Store", _ => new GameObject("till"));
        var tcs = new TaskCompletionSource();
        var sceneWaiter = NewRunner("scene waiter");
        GameObject.DontDestroyOnLoad(sceneWaiter.GameObject);
        var taskWaiter = NewRunner("task waiter");
        GameObject.DontDestroyOnLoad(taskWaiter.GameObject);
        var op = SceneManager.LoadSceneAsync("Store")!;
        sceneWaiter.StartRoutine(sceneWaiter.Wait(op));
        taskWaiter.StartRoutine(taskWaiter.Wait(tcs.Task));
        Assert.True(game.Until(() => op.IsDone, 2));
        game.Frame();
        Assert.NotEqual(-1, sceneWaiter.ResumedFrame);
        Assert.NotNull(GameObject.Find("till"));
        Assert.Equal(-1, taskWaiter.ResumedFrame);
        tcs.SetResult();
        game.Frame();
        Assert.NotEqual(-1, taskWaiter.ResumedFrame);
    }

    [Fact]
    public void Nested_routines_run_inside_the_outer_one_and_a_routine_can_wait_for_another()
    {
        var r = NewRunner();
        r.StartRoutine(r.Outer());
        Assert.Equal(new[] { "outer start", "inner 1" }, r.Marks);
        game.Frame();
        Assert.Equal(new[] { "outer start", "inner 1", "inner 2" }, r.Marks);
        game.Seconds(0.5);
        Assert.Equal(new[] { "outer start", "inner 1", "inner 2", "inner 3", "outer end" }, r.Marks);

        var waiter = NewRunner("waiter");
        var inner = r.StartRoutine(r.Wait(new WaitForSeconds(1f)));
        waiter.StartRoutine(waiter.Wait(inner));
        game.Seconds(0.5);
        Assert.Equal(-1, waiter.ResumedFrame);
        game.Seconds(0.6);
        Assert.False(inner.IsRunning);
        Assert.NotEqual(-1, waiter.ResumedFrame);
    }

    [Fact]
    public void Stopping_by_handle_or_all_at_once_ends_only_those_routines()
    {
        var r = NewRunner();
        var a = r.StartRoutine(r.Forever());
        var b = r.StartRoutine(r.Wait(new WaitForSeconds(10f)));
        r.StopRoutine(a);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        r.Marks.Clear();
        game.Frames(3);
        Assert.Empty(r.Marks);
        var c = r.StartRoutine(r.Forever());
        r.StopAllRoutines();
        Assert.False(b.IsRunning);
        Assert.False(c.IsRunning);
        Assert.Equal(0, Routines.RunningCount);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    [InlineData("destroy component")]
    public void Routines_stop_when_their_object_goes_inactive_or_is_destroyed(string how)
    {
        var parent = new GameObject("parent");
        var go = new GameObject("worker", parent.Transform);
        var r = go.AddComponent<Runner>();
        var handle = r.StartRoutine(r.Forever());
        switch (how)
        {
            case "deactivate": go.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": GameObject.Destroy(go); break;
            case "destroy component": GameObject.Destroy(r); break;
        }
        Assert.False(handle.IsRunning);
        r.Marks.Clear();
        if (how.StartsWith("deactivate")) { go.SetActive(true); parent.SetActive(true); }
        game.Frames(2);
        Assert.Empty(r.Marks);
    }

    [Fact]
    public void Disabling_the_component_alone_keeps_its_routines_running()
    {
        var r = NewRunner();
        var handle = r.StartRoutine(r.Forever());
        r.Enabled = false;
        r.Marks.Clear();
        game.Frames(2);
        Assert.True(handle.IsRunning);
        Assert.Equal(2, r.Marks.Count);
    }

    [Fact]
    public void Starting_on_an_inactive_object_runs_nothing_and_warns()
    {
        var r = NewRunner("sleeping");
        r.GameObject.SetActive(false);
        var handle = r.StartRoutine(r.Forever());
        Assert.False(handle.IsRunning);
        Assert.Empty(r.Marks);
        Assert.True(game.Logged(LogLevel.Warning, "'sleeping'"));
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_while_others_go_on()
    {
        var bad = NewRunner("jammed till");
        var good = NewRunner("good");
        var failing = bad.StartRoutine(bad.Throws());
        good.StartRoutine(good.Forever());
        game.Frames(3);
        Assert.False(failing.IsRunning);
        Assert.True(game.Logged(LogLevel.Error, "jammed till"));
        Assert.Equal(4, good.Marks.Count);
    }

    [Fact]
    public void A_routine_may_stop_itself_and_a_reused_wait_instance_works_every_time()
    {
        var r = NewRunner();
        Routine? self = null;
        var wait = new WaitForSeconds(0.25f);
        int laps = 0;
        self = r.StartRoutine(Laps());
        IEnumerator Laps()
        {
            while (true)
            {
                yield return wait;
                if (++laps == 3) self!.Stop();
            }
        }
        game.Seconds(2);
        Assert.Equal(3, laps);
        Assert.False(self.IsRunning);
    }

    [Fact]
    public void A_finished_handle_given_back_runs_the_next_body_and_any_other_handle_is_left_alone()
    {
        var r = NewRunner();
        var first = r.StartRoutine(r.Wait(null));
        Assert.NotSame(first, r.StartRoutine(r.Wait(null), first));
        game.Frame();
        Assert.False(first.IsRunning);

        var again = r.StartRoutine(r.Wait(null), first);
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        game.Frame();
        Assert.False(again.IsRunning);
        Assert.Equal(new[] { "before", "before", "after", "after", "before", "after" }, r.Marks);

        // not another component's, and not one stopped from inside its own step that is still in it
        var other = NewRunner("other");
        Assert.NotSame(first, other.StartRoutine(other.Wait(null), first));
        Routine? self = null, next = null;
        self = r.StartRoutine(StopsAndStartsAgain());
        IEnumerator StopsAndStartsAgain()
        {
            yield return null;
            self!.Stop();
            next = r.StartRoutine(r.Wait(null), self);
            yield return null;
            r.Marks.Add("never");
        }
        game.Frames(3);
        Assert.NotSame(self, next);
        Assert.False(self.IsRunning);
        Assert.DoesNotContain("never", r.Marks);
        Assert.Equal(0, Routines.RunningCount);
    }

    // ---- delayed calls ----

    sealed class Caller : Component
    {
        public readonly List<string> Journal;
        public readonly Action<int> Call;
        public Caller() { Journal = new(); Call = n => Journal.Add(Name + " " + n + " at " + Time.FrameCount); }
        public IEnumerator Iterated(float seconds, int n)
        {
            yield return new WaitForSeconds(seconds);
            Call(n);
        }
    }

    [Fact]
    public void A_delayed_call_comes_in_the_frame_and_order_an_iterated_wait_would()
    {
        // the same waits started both ways, interleaved, must land in one journal in the same order
        var iterated = game.Add<Caller>("iterated");
        var delayed = game.Add<Caller>("delayed");
        var journal = new List<string>();
        var seconds = new[] { 0.5f, 0f, 0.25f, 0.01f, 0.25f };
        for (int i = 0; i < seconds.Length; i++)
        {
            iterated.StartRoutine(iterated.Iterated(seconds[i], i));
            delayed.InvokeAfter(seconds[i], delayed.Call, i);
        }
        game.Seconds(1);
        Assert.Equal(5, iterated.Journal.Count);
        Assert.Equal(iterated.Journal, delayed.Journal.ConvertAll(e => e.Replace("delayed", "iterated")));
        Assert.Equal("iterated 1 at 1", iterated.Journal[0]);
        Assert.Equal(0, Routines.RunningCount);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop all")]
    [InlineData("inactive at the start")]
    public void A_delayed_call_is_dropped_with_its_object_and_the_next_one_still_comes(string how)
    {
        var c = game.Add<Caller>("till");
        if (how == "inactive at the start") c.GameObject.SetActive(false);
        c.InvokeAfter(0.2f, c.Call, 1);
        switch (how)
        {
            case "deactivate": c.GameObject.SetActive(false); break;
            case "destroy": GameObject.Destroy(c.GameObject); break;
            case "stop all": c.StopAllRoutines(); break;
        }
        game.Seconds(0.5);
        Assert.Empty(c.Journal);
        Assert.Equal(0, Routines.RunningCount);
        if (how == "inactive at the start") Assert.True(game.Logged(LogLevel.Warning, "'till'"));

        // whatever went back to the pool serves the next caller, and only it
        var next = game.Add<Caller>("next");
        next.InvokeAfter(0.1f, next.Call, 2);
        game.Seconds(0.2);
        Assert.Single(next.Journal);
        Assert.StartsWith("next 2 at", next.Journal[0]);
        Assert.Empty(c.Journal);
    }

    [Fact]
    public void A_delayed_call_that_fails_or_switches_its_object_off_leaves_the_others_alone()
    {
        var bad = game.Add<Caller>("jammed till");
        var good = game.Add<Caller>("good");
        bad.InvokeAfter(0f, _ => throw new InvalidOperationException("till jammed"), 0);
        // switching its own object off from inside, then asking again at once, takes a fresh routine
        good.InvokeAfter(0f, n =>
        {
            good.GameObject.SetActive(false);
            good.GameObject.SetActive(true);
            good.InvokeAfter(0.1f, good.Call, n + 1);
        }, 1);
        good.InvokeAfter(0.05f, good.Call, 7);
        game.Seconds(0.5);
        Assert.True(game.Logged(LogLevel.Error, "jammed till"));
        Assert.Single(good.Journal);
        Assert.StartsWith("good 2 at", good.Journal[0]);
        Assert.Equal(0, Routines.RunningCount);
    }

    [Fact]
    public void Delayed_calls_with_a_kept_callback_allocate_nothing_once_the_pool_has_them()
    {
        var c = game.Add<Caller>("till");
        Action<int> count = _ => { };
        for (int i = 0; i < 8; i++) c.InvokeAfter(0.1f * i, count, i);
        game.Seconds(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 8; i++) c.InvokeAfter(0.1f * i, count, i);
            game.Seconds(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
