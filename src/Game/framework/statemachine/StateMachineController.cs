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

    /// <summary>Game time at which the current state was entered.</summary>
    protected float stateSince;
    float reportedStuckSince = -1f;

    public T CurrentState => currentState;
    public float StateSince => stateSince;
    public BaseStateBehaviour? ActiveStateBehaviour => activeStateBehaviour;
    public K ParentBehaviour => parentBehaviour;

    protected abstract void RegisterStates();

    public void Initialise(K parentBehaviour, T defaultState)
    {
        this.parentBehaviour = parentBehaviour;
        stateBehaviours = new List<BaseStateBehaviour>();
        stateBehavioursLink = new Dictionary<T, int>();
        statesCount = 0;
        stateSince = Engine.Time.TimeSinceStart;
        RegisterStates();
        SetState(defaultState);
    }

    /// <summary>
    /// Opens the machine again for its owner's next round (a pooled character's next visit) with the state
    /// objects it already has, as <see cref="Initialise"/> on a new machine would: nothing is closed, every
    /// state is registered anew in its order (and puts itself back as new there), then the default state opens.
    /// A machine never initialised, or one of another owner, is initialised instead.
    /// </summary>
    public void Restart(K parentBehaviour, T defaultState)
    {
        currentState = default;
        activeStateBehaviour = null;
        reportedStuckSince = -1f;
        if (statesCount == 0 || !EqualityComparer<K>.Default.Equals(parentBehaviour, this.parentBehaviour))
        {
            Initialise(parentBehaviour, defaultState);
            return;
        }
        stateSince = Engine.Time.TimeSinceStart;
        for (int i = 0; i < stateBehaviours.Count; i++) stateBehaviours[i].OnStateRegistered();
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
        stateSince = Engine.Time.TimeSinceStart;
        activeStateBehaviour = stateBehaviours[stateBehavioursLink[state]];
        activeStateBehaviour.OnStateActivated();
    }

    /// <summary>
    /// True once per stay when the machine has sat in one state for <paramref name="seconds"/> of game
    /// time: the owner then logs who is stuck where, once, instead of a line every frame.
    /// </summary>
    public bool ReportStuck(float seconds)
    {
        if (reportedStuckSince == stateSince || Engine.Time.TimeSinceStart - stateSince < seconds) return false;
        reportedStuckSince = stateSince;
        return true;
    }

    public BaseStateBehaviour GetState(T state) => stateBehaviours[stateBehavioursLink[state]];
}
