using Engine;

/// <summary>One state of a character's machine; the owner forwards its frame step and trigger contacts here while the state is active.</summary>
public abstract class BaseStateBehaviour
{
    public abstract void OnStateRegistered();
    public abstract void OnStateActivated();
    public abstract void OnStateDisabled();
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public abstract void Update();
}

/// <summary>A state bound to the machine type of its family.</summary>
public abstract class StateBehaviour<T> : BaseStateBehaviour
{
    protected T stateMachineController;

    public T StateMachineController => stateMachineController;

    protected StateBehaviour(T stateMachineController)
    {
        this.stateMachineController = stateMachineController;
    }
}
