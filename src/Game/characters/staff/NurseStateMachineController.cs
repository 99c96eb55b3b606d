/*
 * Binds the worker's states to the behaviour objects that run them and gives those objects a
 * common base. RegisterStates builds the state objects around this controller; they reach the
 * worker through Worker and move the machine on through SetState. The picking and returning states
 * also fetch the deliver state from here, to hand it a target before they switch to it.
 */
using Engine;

/// <summary>The staff worker's machine: idle, back to idle, picking and delivering, and the animal states no play reaches.</summary>
public class NurseStateMachineController : StateMachineController<NurseBehaviour, NurseStateMachineController.State>
{
    public enum State
    {
        Disabled = 0,
        Waiting = 1,
        ReturnToWaiting = 2,
        PickingAnimal = 3,
        DeliveringAnimal = 4,
        PickingItem = 5,
        DeliveringItem = 6,
    }

    /// <summary>
    /// Disabled gets no behaviour here, so this method supplies nothing to run for that value.
    /// </summary>
    protected override void RegisterStates()
    {
        RegisterState(new WaitingStateBehaviour(this), State.Waiting);
        RegisterState(new ReturnToWaitingStateBehaviour(this), State.ReturnToWaiting);
        RegisterState(new PickAnimalStateBehaviour(this), State.PickingAnimal);
        RegisterState(new DeliverAnimalStateBehaviour(this), State.DeliveringAnimal);
        RegisterState(new PickItemStateBehaviour(this), State.PickingItem);
        RegisterState(new DeliverItemStateBehaviour(this), State.DeliveringItem);
    }

    /// <summary>
    /// The casts rely on RegisterStates pairing these values with exactly these classes; change
    /// both together or the cast throws.
    /// </summary>
    public DeliverItemStateBehaviour DeliverItemState => (DeliverItemStateBehaviour)GetState(State.DeliveringItem);
    public PickItemStateBehaviour PickItemState => (PickItemStateBehaviour)GetState(State.PickingItem);
}

/// <summary>Common base of the worker's states.</summary>
public abstract class NurseStateBehaviour : StateBehaviour<NurseStateMachineController>
{
    protected NurseStateBehaviour(NurseStateMachineController stateMachineController) : base(stateMachineController) { }

    protected NurseBehaviour Worker => stateMachineController.ParentBehaviour;

    protected void SetState(NurseStateMachineController.State state) => stateMachineController.SetState(state);

    /// <summary>The walking states' test for having come to rest within <paramref name="radius"/>.</summary>
    protected bool Arrived(NavMeshAgent? agent, float radius) =>
        agent != null && agent.IsActiveAndEnabled && !agent.PathPending && agent.RemainingDistance <= radius &&
        (!agent.HasPath || Worker.Velocity.LengthSquared() <= 2f);

    /// <summary>
    /// Accepts a missing agent and writes Enabled just when it is off, as the waiting state leaves
    /// it.
    /// </summary>
    protected static void EnableAgent(NavMeshAgent? agent)
    {
        if (agent != null && !agent.Enabled) agent.Enabled = true;
    }
}
