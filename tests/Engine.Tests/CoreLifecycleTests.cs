/*
 * Checks when the engine calls a component's lifecycle methods, and how it treats destruction,
 * exceptions, fixed steps, time scale and quitting. Logged components write tagged entries to one
 * static journal, which the constructor clears for each test, and the tests compare its order.
 * TestHost runs the frames and collects the log; where a test needs to act inside a frame or catch
 * what leaves it, it calls Runtime directly.
 */
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public sealed class CoreLifecycleTests : IDisposable
{
    readonly TestHost game = new();
    public void Dispose() => game.Dispose();

    static readonly List<string> journal = new();

    /// <summary>
    /// Journals its callbacks as tag and method name. OnUpdate lets a test act in the middle of the
    /// update pass, after this component's own entry is written.
    /// </summary>
    sealed class Logged : Component
    {
        public string Tag2 = "";
        public Action<Logged>? OnUpdate;
        protected internal override void Awake() => journal.Add(Tag2 + ":Awake");
        protected internal override void OnEnable() => journal.Add(Tag2 + ":OnEnable");
        protected internal override void Start() => journal.Add(Tag2 + ":Start");
        protected internal override void Update() { journal.Add(Tag2 + ":Update"); OnUpdate?.Invoke(this); }
        protected internal override void OnDisable() => journal.Add(Tag2 + ":OnDisable");
        protected internal override void OnDestroy() => journal.Add(Tag2 + ":OnDestroy");
    }

    static Logged Make(string tag, GameObject? on = null)
    {
        // The tag is set before the component is attached, so that it is in place whenever Awake
        // writes its entry.
        var c = new Logged { Tag2 = tag };
        (on ?? new GameObject(tag)).AddComponent(c);
        return c;
    }

    public CoreLifecycleTests() => journal.Clear();

    [Fact]
    public void Object_made_inactive_wakes_only_when_activated_and_starts_before_its_first_update()
    {
        var parent = new GameObject("shelf");
        parent.SetActive(false);
        // The child is itself active and is held back only by its inactive parent.
        var child = new GameObject("box", parent.Transform);
        Make("box", child);
        game.Frames(2);
        Assert.Empty(journal);

        // Awake and OnEnable run inside this call, while Start waits for the next frame and comes
        // just before the first Update.
        parent.SetActive(true);
        Assert.Equal(new[] { "box:Awake", "box:OnEnable" }, journal);
        game.Frame();
        Assert.Equal(new[] { "box:Awake", "box:OnEnable", "box:Start", "box:Update" }, journal);
    }

    [Fact]
    public void Start_runs_once_even_when_enabled_again()
    {
        var c = Make("a");
        game.Frame();
        // Setting the flag calls OnDisable and OnEnable again but does not bring Start back, so
        // two frames give two updates and one start.
        c.Enabled = false;
        c.Enabled = true;
        game.Frame();
        Assert.Single(journal, "a:Start");
        Assert.Equal(2, journal.Count(s => s == "a:OnEnable"));
        Assert.Equal(2, journal.Count(s => s == "a:Update"));
    }

    [Fact]
    public void Disabled_component_is_awoken_but_never_enabled_or_updated()
    {
        var go = new GameObject("off");
        // The object is inactive while the component is attached, which leaves time to disable it
        // before Awake. Activation then wakes it, but OnEnable, Start and Update stay away.
        go.SetActive(false);
        var c = Make("off", go);
        c.Enabled = false;
        go.SetActive(true);
        game.Frames(3);
        Assert.Equal(new[] { "off:Awake" }, journal);
    }

    [Fact]
    public void Component_added_during_an_update_pass_starts_and_updates_from_the_next_frame()
    {
        Logged? added = null;
        var spawner = Make("spawner");
        spawner.OnUpdate = self =>
        {
            // The check keeps the spawner from making another component in the second frame, which
            // would add entries to the journal.
            if (added == null) added = Make("late");
        };
        game.Frame();
        Assert.DoesNotContain("late:Update", journal);
        Assert.DoesNotContain("late:Start", journal);
        journal.Clear();
        // Waiting starts run ahead of the whole update pass, so late:Start comes even before the
        // update of the older spawner. Updates then follow in order of creation.
        game.Frame();
        Assert.Equal(new[] { "late:Start", "spawner:Update", "late:Update" }, journal);
    }

    [Fact]
    public void Component_switched_off_by_an_earlier_one_is_skipped_in_the_same_pass()
    {
        var first = Make("first");
        var second = Make("second");
        // first was made earlier and so updates earlier; the pass must check again that second is
        // active when its turn comes.
        first.OnUpdate = _ => second.GameObject.SetActive(false);
        game.Frame();
        Assert.Contains("first:Update", journal);
        Assert.DoesNotContain("second:Update", journal);
    }

    [Fact]
    public void Destroy_during_a_frame_happens_at_its_end_children_first_and_references_see_it()
    {
        var root = new GameObject("root");
        Make("root", root);
        var child = new GameObject("child", root.Transform);
        Make("child", child);
        // A complete frame gets Awake, OnEnable and Start out of the way, so only the teardown is
        // left to journal.
        game.Frame();
        // The frame is opened by hand so that Destroy is called inside it. It then only marks the
        // object, and EndFrame does the work; outside a frame the destruction would happen at
        // once.
        Runtime.BeginFrame(1f / 60f);
        journal.Clear();
        GameObject.Destroy(root);
        Assert.False(root.IsDestroyed);
        Runtime.EndFrame();
        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(root.IsAlive());
        // disabled top-down with the hierarchy, destroyed bottom-up
        Assert.Equal(new[] { "root:OnDisable", "child:OnDisable", "child:OnDestroy", "root:OnDestroy" }, journal);
        Assert.Null(GameObject.Find("root"));
    }

    sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("broken shelf");
    }

    [Fact]
    public void A_failing_update_is_logged_with_the_object_name_and_the_frame_goes_on()
    {
        // The thrower is added first, so its Update fails before ok has its turn. Both frames must
        // still reach ok.
        game.Add<Thrower>("Broken Stall");
        var ok = Make("ok");
        game.Frames(2);
        Assert.Equal(2, journal.Count(s => s == "ok:Update"));
        Assert.True(game.Logged(LogLevel.Error, "'Broken Stall'"));
        Assert.True(game.Logged(LogLevel.Error, "broken shelf"));
    }

    sealed class FatalProblem : Exception { }
    sealed class FatalThrower : Component
    {
        protected internal override void Update() => throw new FatalProblem();
    }

    [Fact]
    public void Errors_the_host_marks_fatal_leave_the_frame_instead_of_being_logged()
    {
        game.Add<FatalThrower>("bad data");
        // The filter decides for each exception: true lets it out of Step, otherwise it is logged
        // and the frame goes on.
        Runtime.IsFatalError = e => e is FatalProblem;
        try
        {
            Assert.Throws<FatalProblem>(() => Runtime.Step(1f / 60f));
            Assert.Empty(game.Errors);
        }
        finally
        {
            // The filter is static and would otherwise stay in force for later tests.
            Runtime.IsFatalError = null;
        }
    }

    sealed class Stepper : Component
    {
        public int Fixed, Frames;
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void Update() => Frames++;
    }

    /// <summary>
    /// Each case covers one second of game time at another frame rate. Fixed steps are 0.02 s, so
    /// 50 fit, and 49 are allowed because the summed floats may end just short of the last one.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(1f / 120f, 120, 50)]
    public void Physics_steps_at_fifty_per_second_whatever_the_frame_rate(float step, int frames, int expectedFixed)
    {
        var s = game.Add<Stepper>();
        for (int i = 0; i < frames; i++) Runtime.Step(step);
        Assert.Equal(frames, s.Frames);
        Assert.InRange(s.Fixed, expectedFixed - 1, expectedFixed);
    }

    [Fact]
    public void Time_scale_slows_game_time_but_not_real_time()
    {
        Time.TimeScale = 0.5f;
        // Two seconds are 120 frames at 60 a second. Half scale makes 1 s of game time, while the
        // unscaled clocks show the full 2 s.
        game.Seconds(2);
        Assert.Equal(1f, Time.TimeSinceStart, 2);
        Assert.Equal(2f, Time.UnscaledTime, 2);
        Assert.Equal(2f, Time.RealtimeSinceStartup, 2);
        Assert.Equal(120, Time.FrameCount);
    }

    sealed class QuitListener : Component
    {
        public int Quits;
        protected internal override void OnApplicationQuit() => Quits++;
    }

    [Fact]
    public void Quit_tells_live_components_once()
    {
        var q = game.Add<QuitListener>();
        bool hostTold = false;
        Action tell = () => hostTold = true;
        // QuitRequested is static, so the handler is kept in a variable to be taken off again
        // below.
        Runtime.QuitRequested += tell;
        Application.Quit();
        // The second call must not reach the component again, so Quits stays at 1.
        Application.Quit();
        Runtime.QuitRequested -= tell;
        Assert.Equal(1, q.Quits);
        Assert.True(hostTold);
        Assert.True(Application.IsQuitting);
    }
}
