/*
 * Checks when trigger enter, stay and exit callbacks arrive, in which order and on which side.
 * Scenes pair a trigger area with a walker; a recorder component on an object writes its callbacks
 * to a list, and the tests compare that list after a known number of physics steps. Objects are
 * moved by setting their transform between steps, so contacts change only when the next step runs.
 * The last test leaves the recorder out and measures memory allocation instead.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class PhysicsTriggerTests : IDisposable
{
    public PhysicsTriggerTests() => Runtime.ResetAll();
    public void Dispose() => Runtime.ResetAll();

    /// <summary>
    /// Records callbacks in arrival order as a verb and the other collider's name, such as "enter
    /// Player". The list stays readable through the test's own reference after the object is
    /// destroyed.
    /// </summary>
    sealed class Contacts : Component
    {
        public readonly List<string> Log = new();
        public Action<Collider>? OnEnter;
        /// <summary>
        /// Logged before the hook runs, so an exit caused by the hook comes after its enter in the
        /// list.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) { Log.Add("enter " + other.Name); OnEnter?.Invoke(other); }
        protected internal override void OnTriggerStay(Collider other) => Log.Add("stay " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Log.Add("exit " + other.Name);
        public int Count(string what) => Log.Count(l => l == what);
    }

    /// <summary>
    /// The box reaches 1 unit to each side in x and z and 0.5 up and down from the given point.
    /// </summary>
    static (GameObject area, Contacts areaLog) MakeArea(string name, Vector3 at)
    {
        var area = new GameObject(name);
        area.Transform.Position = at;
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 1f, 2f);
        return (area, area.AddComponent<Contacts>());
    }

    /// <summary>
    /// The capsule's centre is half its height up, so the object's position is at the feet and the
    /// body spans y from 0 to 1.8. It meets an area at the same height when their centres are less
    /// than 1 + 0.4 = 1.4 apart along x.
    /// </summary>
    static (GameObject walker, Contacts log) MakeWalker(string name, Vector3 at, bool rigidbody = true)
    {
        var w = new GameObject(name);
        w.Transform.Position = at;
        var cap = w.AddComponent<CapsuleCollider>();
        cap.Radius = 0.4f; cap.Height = 1.8f; cap.Center = new Vector3(0, 0.9f, 0);
        if (rigidbody) w.AddComponent<Rigidbody>();
        return (w, w.AddComponent<Contacts>());
    }

    /// <summary>
    /// Advancing by exactly one fixed interval makes each call one physics step; the stay counts
    /// below depend on that.
    /// </summary>
    static void Steps(int physicsSteps)
    {
        for (int i = 0; i < physicsSteps; i++) Runtime.Step(Time.FixedDeltaTime);
    }

    [Fact]
    public void Walking_through_an_area_reports_enter_every_step_stay_then_exit_on_both_sides()
    {
        var (area, areaLog) = MakeArea("Area", Vector3.Zero);
        var (player, playerLog) = MakeWalker("Player", new Vector3(-4f, 0f, 0f));
        // At x = -4 the walker is well outside the 1.4 contact distance, so nothing may be
        // reported.
        Steps(2);
        Assert.Empty(areaLog.Log);

        int stepsInside = 0;
        // 80 moves of 0.1 carry the walker from -4 to 4, in on one side and out on the other.
        for (int i = 0; i < 80; i++)
        {
            player.Transform.Position += new Vector3(0.1f, 0f, 0f);
            Steps(1);
            // The margin of 0.05 leaves out the positions near ±1.4, where rounding decides
            // whether the shapes touch.
            if (MathF.Abs(player.Transform.Position.X) < 1.4f - 0.05f) stepsInside++;
        }
        Assert.Equal(1, areaLog.Count("enter Player"));
        Assert.Equal(1, areaLog.Count("exit Player"));
        Assert.Equal("enter Player", areaLog.Log[0]);
        Assert.Equal("exit Player", areaLog.Log[^1]);
        // The step that reports enter reports no stay, and a touch at either edge may add one,
        // hence the tolerance of two.
        Assert.InRange(areaLog.Count("stay Player"), stepsInside - 2, stepsInside + 2);
        // the walker hears the same story about the area
        Assert.Equal(areaLog.Log.Select(l => l.Replace("Player", "Area")), playerLog.Log);
    }

    /// <summary>
    /// Ways a contact can end without anyone moving apart. Public because it is a parameter type of
    /// a public test method.
    /// </summary>
    public enum Leave { DisableWalkerCollider, DeactivateWalker, DestroyWalker, DisableAreaCollider, DeactivateArea, DestroyArea, TriggerFlagOff }

    [Theory]
    [InlineData(Leave.DisableWalkerCollider)]
    [InlineData(Leave.DeactivateWalker)]
    [InlineData(Leave.DestroyWalker)]
    [InlineData(Leave.DisableAreaCollider)]
    [InlineData(Leave.DeactivateArea)]
    [InlineData(Leave.DestroyArea)]
    [InlineData(Leave.TriggerFlagOff)]
    public void Going_away_while_inside_reports_exit_once_to_both(Leave how)
    {
        var (area, areaLog) = MakeArea("Area", Vector3.Zero);
        var (player, playerLog) = MakeWalker("Player", Vector3.Zero);
        // Three steps inside give one enter followed by two stays.
        Steps(3);
        Assert.Equal("enter Player", areaLog.Log[0]);
        Assert.Equal(2, areaLog.Count("stay Player"));

        // The change is made between steps.
        switch (how)
        {
            case Leave.DisableWalkerCollider: player.GetComponent<CapsuleCollider>()!.Enabled = false; break;
            case Leave.DeactivateWalker: player.SetActive(false); break;
            case Leave.DestroyWalker: GameObject.Destroy(player); break;
            case Leave.DisableAreaCollider: area.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Leave.DeactivateArea: area.SetActive(false); break;
            case Leave.DestroyArea: GameObject.Destroy(area); break;
            case Leave.TriggerFlagOff: area.GetComponent<BoxCollider>()!.IsTrigger = false; break;
        }
        // Several steps, so that an exit repeated on later steps would show up in the counts. The
        // recorder on a destroyed or deactivated object must hear its exit too.
        Steps(5);
        Assert.Equal(1, areaLog.Count("exit Player"));
        Assert.Equal(1, playerLog.Count("exit Area"));
        Assert.Equal("exit Player", areaLog.Log[^1]);
        Assert.Equal("exit Area", playerLog.Log[^1]);
        // Still the two from before the change: no stay may slip in once the contact has ended.
        Assert.Equal(2, areaLog.Count("stay Player"));
    }

    [Fact]
    public void Coming_back_after_a_disable_enters_again()
    {
        var (area, areaLog) = MakeArea("Area", Vector3.Zero);
        var (player, _) = MakeWalker("Player", Vector3.Zero);
        Steps(1);
        var box = area.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        // Two steps while disabled must give one exit, not two.
        Steps(2);
        box.Enabled = true;
        Steps(1);
        // The whole list is compared. There is no stay because the walker is inside for just one
        // step each time.
        Assert.Equal(new[] { "enter Player", "exit Player", "enter Player" }, areaLog.Log);
    }

    [Fact]
    public void Static_triggers_do_not_report_each_other_but_an_agent_without_rigidbody_does()
    {
        var (a, aLog) = MakeArea("A", Vector3.Zero);
        // Overlaps area A, so only the rule about static triggers keeps the pair silent.
        var (b, bLog) = MakeArea("B", new Vector3(0.5f, 0f, 0f));
        var (visitor, _) = MakeWalker("Visitor", new Vector3(0.2f, 0f, 0f), rigidbody: false);
        // Without a rigidbody, the agent is what makes the visitor count as a moving object for
        // both areas.
        visitor.AddComponent<NavMeshAgent>();
        Steps(2);
        // The space before the letter makes this match a name after its verb, as in "enter B".
        Assert.DoesNotContain(aLog.Log, l => l.Contains(" B"));
        Assert.DoesNotContain(bLog.Log, l => l.Contains(" A"));
        Assert.Equal(1, aLog.Count("enter Visitor"));
        Assert.Equal(1, bLog.Count("enter Visitor"));
    }

    [Fact]
    public void Contacts_of_a_child_collider_also_reach_the_body_and_callers_can_read_tag_and_components()
    {
        var (area, areaLog) = MakeArea("Area", Vector3.Zero);
        var player = new GameObject("Player") { Tag = "Player" };
        player.AddComponent<Rigidbody>();
        // The recorder sits on the body, which has no collider of its own; the only collider is on
        // the child model. A callback reaches it only if contacts are passed up to the attached
        // rigidbody.
        var bodyLog = player.AddComponent<Contacts>();
        var model = new GameObject("Model", player.Transform);
        model.AddComponent<SphereCollider>().Radius = 0.5f;
        Collider? seen = null;
        areaLog.OnEnter = c => seen = c;
        Steps(1);
        Assert.NotNull(seen);
        // The area is handed the child's collider, and the tag is read from the parent through its
        // attached body.
        Assert.Equal("Player", seen!.AttachedRigidbody!.GameObject.Tag);
        Assert.Equal(1, bodyLog.Count("enter Area"));
    }

    [Fact]
    public void A_callback_that_switches_the_trigger_off_gets_a_clean_exit()
    {
        var (area, areaLog) = MakeArea("Area", Vector3.Zero);
        var (p1, _) = MakeWalker("P1", Vector3.Zero);
        var (p2, _) = MakeWalker("P2", new Vector3(0.3f, 0, 0));
        // Disables the area in the middle of callback delivery, while the second walker, 0.3 away,
        // also overlaps it in the same step.
        areaLog.OnEnter = _ => area.GetComponent<BoxCollider>()!.Enabled = false;
        Steps(3);
        // first enter switches the area off: that one leaves at once, the other never entered
        Assert.Equal(2, areaLog.Log.Count);
        Assert.StartsWith("enter ", areaLog.Log[0]);
        // Either walker may be reported first, so the expected exit is built from whichever name
        // was entered.
        Assert.Equal(areaLog.Log[0].Replace("enter", "exit"), areaLog.Log[1]);
    }

    public enum AreaShape { RotatedBox, Sphere, LyingCapsule, ZoneSizedBox }

    /// <summary>
    /// The second value is how far the shape reaches along x plus the walker's radius of 0.4. For
    /// the turned box that reach is half its diagonal, 1.414; the capsule's height of 6 includes
    /// its round ends, so it reaches 3.
    /// </summary>
    [Theory]
    [InlineData(AreaShape.RotatedBox, 1.414f + 0.4f)]   // a 2 x 2 box turned 45 degrees: its corner points at the walker
    [InlineData(AreaShape.Sphere, 1.5f + 0.4f)]
    [InlineData(AreaShape.LyingCapsule, 3f + 0.4f)]     // along x, 2 long plus round ends of 1
    [InlineData(AreaShape.ZoneSizedBox, 100f + 0.4f)]   // far bigger than the broad phase's cells
    public void Contact_starts_where_the_shapes_touch(AreaShape shape, float touchAt)
    {
        var area = new GameObject("Area");
        switch (shape)
        {
            case AreaShape.RotatedBox:
                area.Transform.Rotation = MathUtil.FromEuler(0, 45, 0);
                area.AddComponent<BoxCollider>().Size = new Vector3(2, 4, 2);
                break;
            case AreaShape.Sphere:
                area.AddComponent<SphereCollider>().Radius = 1.5f;
                break;
            case AreaShape.LyingCapsule:
                // A quarter turn around z lays the upright capsule along x, the walker's path.
                area.Transform.Rotation = MathUtil.FromEuler(0, 0, 90);
                var cap = area.AddComponent<CapsuleCollider>();
                cap.Radius = 1f; cap.Height = 6f;
                break;
            case AreaShape.ZoneSizedBox:
                area.AddComponent<BoxCollider>().Size = new Vector3(200, 4, 200);
                break;
        }
        // Looked up by the base type, so one line serves whichever shape the case added.
        area.GetComponent<Collider>()!.IsTrigger = true;
        var log = area.AddComponent<Contacts>();
        var walker = new GameObject("Walker");
        walker.AddComponent<Rigidbody>();
        walker.AddComponent<SphereCollider>().Radius = 0.4f;
        // Starts one unit short of the expected touch, so an enter reported too early is caught as
        // well.
        float x = -touchAt - 1f;
        walker.Transform.Position = new Vector3(x, 0, 0);
        float enteredAt = float.NaN;
        // Moves in by 0.01 with one physics step each time. If no enter comes before the centre,
        // the value stays NaN, which fails the range check below.
        while (x < 0f && float.IsNaN(enteredAt))
        {
            x += 0.01f;
            walker.Transform.Position = new Vector3(x, 0, 0);
            Steps(1);
            if (log.Count("enter Walker") == 1) enteredAt = x;
        }
        // Allows three moves of 0.01 either way.
        Assert.InRange(enteredAt, -touchAt - 0.03f, -touchAt + 0.03f);
    }

    [Fact]
    public void Physics_step_allocates_nothing_in_steady_state()
    {
        var walkers = new List<GameObject>();
        for (int i = 0; i < 20; i++)
        {
            var area = new GameObject("A" + i);
            area.Transform.Position = new Vector3(i * 3f, 0, 0);
            area.AddComponent<BoxCollider>().IsTrigger = true;
            var w = new GameObject("W" + i);
            w.Transform.Position = new Vector3(i * 3f - 1f, 0, 0.2f);
            // No recorder is attached, because the strings it builds would count as allocations.
            w.AddComponent<SphereCollider>();
            w.AddComponent<Rigidbody>();
            walkers.Add(w);
        }
        void Walk(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                for (int i = 0; i < walkers.Count; i++) walkers[i].Transform.Position += new Vector3(0.02f, 0, 0);
                Runtime.Step(Time.FixedDeltaTime);
            }
        }
        // Warm-up outside the measurement: one-time allocations of the first steps are not
        // counted.
        Walk(20);
        // This counter only grows and covers the current thread alone, so a garbage collection
        // cannot hide an allocation, and a difference of zero means that not one managed object
        // was created here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 100 steps of 0.02 take every walker from 0.6 before its area's centre to 1.4 past it, so
        // the end of a contact is measured along with steady overlap.
        Walk(100); // walkers go in and out of their areas on the way
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
