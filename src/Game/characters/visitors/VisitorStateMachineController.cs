/// <summary>A visitor's machine: built with its first visit and opened again for every later one (each state starts the visit as new).</summary>
public class VisitorStateMachineController : StateMachineController<VisitorBehaviour, VisitorStateMachineController.State>
{
    /// <summary>
    /// The values are explicit and leave a gap, 27 straight after 11, so they can't serve as array
    /// positions or be counted through. Disabled and GoingToCashCounter get no behaviour in
    /// RegisterStates.
    /// </summary>
    public enum State
    {
        Disabled = 0,
        Waiting = 1,
        Arriving = 2,
        PickingAnimal = 3,
        Leaving = 4,
        GettingInLine = 5,
        GoingToTable = 6,
        SittingAtTable = 7,
        Paying = 8,
        WaitingToPay = 9,
        GoingToLobbyMachine = 10,
        GoingToChangingRoom = 11,
        GoingToCashCounter = 27,
    }

    /// <summary>
    /// Each call makes a behaviour of its own, so fields are not shared between two states even
    /// where both use the same class. A new enum value needs a line here to have any behaviour.
    /// </summary>
    protected override void RegisterStates()
    {
        RegisterState(new VisitorWaitingStateBehaviour(this), State.Waiting);
        RegisterState(new VisitorArrivingStateBehaviour(this), State.Arriving);
        RegisterState(new VisitorPickingAnimalStateBehaviour(this), State.PickingAnimal);
        RegisterState(new VisitorLeavingStateBehaviour(this), State.Leaving);
        RegisterState(new VisitorLeavingStateBehaviour(this), State.GettingInLine);
        RegisterState(new VisitorGoingToTableStateBehaviour(this), State.GoingToTable);
        RegisterState(new VisitorSittingAtTableStateBehaviour(this), State.SittingAtTable);
        RegisterState(new VisitorPayingStateBehaviour(this), State.Paying);
        RegisterState(new VisitorWaitingToPayBehaviour(this), State.WaitingToPay);
        RegisterState(new VisitorGoingToLobbyMachines(this), State.GoingToLobbyMachine);
        RegisterState(new VisitorGoingToChangingRoomStateBehaviour(this), State.GoingToChangingRoom);
    }

    /// <summary>
    /// Looks the state up without entering it, so a caller can ask before SetState.
    /// </summary>
    public bool HasState(State state) => stateBehavioursLink.ContainsKey(state);
}
