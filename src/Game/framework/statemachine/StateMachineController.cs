/// <summary>
/// A plain state machine owned by a character: one state object per value of <typeparamref name="T"/>,
/// exactly one active. The old state is closed before <see cref="CurrentState"/> changes, so its
/// <c>OnStateDisabled</c> still sees the old value.
/// </summary>
public abstract class StateMachineController<K, T> where T : struct, Enum
{
    protected T currentState;
    protected List<BaseStateBehaviour> stateBehaviours = new();
    protected Dictionary<T, int> stateBehavioursLink = new();
    protected int statesCount;
    protected BaseStateBehaviour? activeStateBehaviour;
    protected K parentBehaviour = default!;

    public T CurrentState => currentState;
    public BaseStateBehaviour? ActiveStateBehaviour => activeStateBehaviour;
    public K ParentBehaviour => parentBehaviour;

    protected abstract void RegisterStates();

    public void Initialise(K parentBehaviour, T defaultState)
    {
        this.parentBehaviour = parentBehaviour;
        stateBehaviours = new List<BaseStateBehaviour>();
        stateBehavioursLink = new Dictionary<T, int>();
        statesCount = 0;
        RegisterStates();
        SetState(defaultState);
    }

    protected void RegisterState(BaseStateBehaviour stateBehaviour, T state)
    {
        stateBehaviours.Add(stateBehaviour);
        stateBehavioursLink.Add(state, statesCount);
        statesCount++;
        stateBehaviour.OnStateRegistered();
    }

    public void SetState(T state)
    {
        if (EqualityComparer<T>.Default.Equals(state, currentState)) return;
        activeStateBehaviour?.OnStateDisabled();
        currentState = state;
        activeStateBehaviour = stateBehaviours[stateBehavioursLink[state]];
        activeStateBehaviour.OnStateActivated();
    }

    public BaseStateBehaviour GetState(T state) => stateBehaviours[stateBehavioursLink[state]];
}
