/*
 * Exercises StateMachineController with a small machine whose states write their callbacks into
 * the owner's journal, so that a test can compare the exact order of events. Initialise registers
 * the states in the order of RegisterStates and then activates the default one; SetState disables
 * the old state before it activates the new one; Restart goes through registration again. Each
 * test builds its own Owner, so journals do not mix.
 */
using Engine;
using Xunit;

namespace Game.Tests;

public sealed class StateMachineTests
{
    /// <summary>
    /// Disabled is the zero value and has no state registered for it, so as a default it leaves the
    /// machine with nothing active.
    /// </summary>
    enum State { Disabled = 0, Waiting = 1, Walking = 2 }

    sealed class Owner
    {
        public readonly List<string> journal = new();
    }

    sealed class Machine : StateMachineController<Owner, State>
    {
        protected override void RegisterStates()
        {
            RegisterState(new Step(this, "waiting"), State.Waiting);
            RegisterState(new Step(this, "walking"), State.Walking);
        }
    }

    sealed class Step : StateBehaviour<Machine>
    {
        readonly string name;
        public Step(Machine machine, string name) : base(machine) { this.name = name; }
        /// <summary>
        /// Looked up through the machine on each call, so an entry lands in the journal of the
        /// owner that machine serves.
        /// </summary>
        List<string> Journal => StateMachineController.ParentBehaviour.journal;
        public override void OnStateRegistered() => Journal.Add(name + " registered");
        /// <summary>
        /// Noting CurrentState shows when the machine changes it: "off" must still see the old
        /// state, "on" already the new one.
        /// </summary>
        public override void OnStateActivated() => Journal.Add(name + " on, sees " + StateMachineController.CurrentState);
        public override void OnStateDisabled() => Journal.Add(name + " off, sees " + StateMachineController.CurrentState);
        public override void Update() { }
    }

    [Fact]
    public void States_register_in_order_before_the_default_state_opens()
    {
        var owner = new Owner();
        new Machine().Initialise(owner, State.Waiting);
        Assert.Equal(new[] { "waiting registered", "walking registered", "waiting on, sees Waiting" }, owner.journal);
    }

    [Fact]
    public void The_zero_state_as_default_opens_nothing()
    {
        var owner = new Owner();
        var machine = new Machine();
        machine.Initialise(owner, State.Disabled);
        Assert.Null(machine.ActiveStateBehaviour);
        // The two entries are the registrations; an activation would have added a third.
        Assert.Equal(2, owner.journal.Count);
    }

    [Fact]
    public void A_switch_closes_the_old_state_first_and_the_same_state_is_left_alone()
    {
        var owner = new Owner();
        var machine = new Machine();
        machine.Initialise(owner, State.Waiting);
        owner.journal.Clear();

        machine.SetState(State.Waiting);
        Assert.Empty(owner.journal);

        machine.SetState(State.Walking);
        Assert.Equal(new[] { "waiting off, sees Waiting", "walking on, sees Walking" }, owner.journal);
        Assert.Same(machine.GetState(State.Walking), machine.ActiveStateBehaviour);
    }

    [Fact]
    public void Trigger_hooks_do_nothing_unless_a_state_overrides_them()
    {
        var owner = new Owner();
        var machine = new Machine();
        machine.Initialise(owner, State.Waiting);
        var collider = new GameObject("Door").AddComponent<BoxCollider>();
        machine.ActiveStateBehaviour!.OnTriggerEnter(collider);
        machine.ActiveStateBehaviour!.OnTriggerExit(collider);
        // Of the three entries Initialise leaves, just "waiting on, sees Waiting" contains "on",
        // so another activation caused by the trigger calls would fail here.
        Assert.Single(owner.journal, e => e.Contains("on"));
    }

    [Fact]
    public void Restarting_registers_the_same_states_again_and_opens_the_default_without_closing_the_old_one()
    {
        var owner = new Owner();
        var machine = new Machine();
        machine.Restart(owner, State.Waiting);
        var walking = machine.GetState(State.Walking);
        machine.SetState(State.Walking);
        owner.journal.Clear();

        // Walking is active at this point and still gets no "off" entry. For the same owner the
        // state objects are kept, yet their registration callback runs again.
        machine.Restart(owner, State.Walking);
        Assert.Equal(new[] { "waiting registered", "walking registered", "walking on, sees Walking" }, owner.journal);
        Assert.Same(walking, machine.ActiveStateBehaviour);

        // another owner gets a machine built for it
        var other = new Owner();
        machine.Restart(other, State.Waiting);
        Assert.Equal(new[] { "waiting registered", "walking registered", "waiting on, sees Waiting" }, other.journal);
        Assert.NotSame(walking, machine.GetState(State.Walking));
    }
}
