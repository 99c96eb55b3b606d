using System.Collections;
using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;

/// <summary>
/// A cash-counter line: places in a straight row from the manager's position; when the head leaves,
/// everybody walks one place forward.
/// </summary>
public class QueueManager : Component
{
    public Vector3 queueOffset;
    public int maxQueueSize;
    public List<Vector3> queuePositions = new();
    public Vector3 nextQueuePosition;
    protected List<VisitorBehaviour> customersInQueue = new();
    public bool reachedFwd;

    bool positionsReady;

    public List<VisitorBehaviour> CustomersInQueue => customersInQueue;

    protected override void Awake()
    {
        nextQueuePosition = Transform.Position;
        GetallPositions();
    }

    /// <summary>
    /// Fills the places. A scene that lays the line out as child points (and leaves the step and size
    /// unset) gets the step between its first two points and one place per point.
    /// </summary>
    public void GetallPositions()
    {
        if (queueOffset == Vector3.Zero && Transform.ChildCount >= 2)
            queueOffset = Transform.GetChild(1).Position - Transform.GetChild(0).Position;
        if (maxQueueSize <= 0 && Transform.ChildCount > 0) maxQueueSize = Transform.ChildCount;
        queuePositions.Clear();
        var origin = Transform.Position;
        for (int i = 0; i < maxQueueSize; i++) queuePositions.Add(origin + queueOffset * i);
        positionsReady = maxQueueSize > 0;
    }

    // scene builders add the child points after the component, so the row may only be known later
    void EnsurePositions()
    {
        if (!positionsReady) GetallPositions();
    }

    public int QueueSize() => customersInQueue.Count;

    public bool CheckQueueSizeFull()
    {
        EnsurePositions();
        return QueueSize() >= maxQueueSize;
    }

    public void AddCustomerInQueue(VisitorBehaviour customer)
    {
        EnsurePositions();
        if (customersInQueue.Contains(customer)) return;
        customersInQueue.Add(customer);
        if (customersInQueue.Count == 1) FirstAfter(0.5f, customer);
        else customer.FirstInQueue = false;
        int place = Math.Min(customersInQueue.Count, queuePositions.Count) - 1;
        if (place >= 0) nextQueuePosition = queuePositions[place];
    }

    public IEnumerator Delay(float delay, VisitorBehaviour customer)
    {
        yield return new WaitForSeconds(delay);
        BecomesFirst(customer);
    }

    // visitors who head the line once their delay is up, a slot each until then (the slot goes with the call)
    readonly List<VisitorBehaviour?> comingFirst = new();
    Action<int>? firstNow;

    void FirstAfter(float delay, VisitorBehaviour customer)
    {
        int slot = comingFirst.IndexOf(null);
        if (slot < 0) { slot = comingFirst.Count; comingFirst.Add(null); }
        comingFirst[slot] = customer;
        InvokeAfter(delay, firstNow ??= FirstNow, slot);
    }

    void FirstNow(int slot)
    {
        var customer = comingFirst[slot]!;
        comingFirst[slot] = null;
        BecomesFirst(customer);
    }

    void BecomesFirst(VisitorBehaviour customer)
    {
        customer.FirstInQueue = true;
        Log.Info($"First in queue {customer.Name}");
    }

    public void RemoveCustomerFromQueue()
    {
        if (customersInQueue.Count == 0) return;
        customersInQueue.RemoveAt(0);
        reachedFwd = false;
        if (customersInQueue.Count == 0) return;
        customersInQueue[0].canPickItems = false;
        for (int i = 0; i < customersInQueue.Count; i++) MoveQueueForward(i);
        customersInQueue[0].FirstInQueue = true;
    }

    public void MoveQueueForward(int i)
    {
        EnsurePositions();
        var visitor = customersInQueue[i];
        visitor.FirstInQueue = false;
        var agent = visitor.NavMeshAgent;
        if (agent != null) agent.StoppingDistance = 1f;
        var place = queuePositions[Math.Min(i, queuePositions.Count - 1)];
        visitor.WaitPosition = place;
        visitor.SetTargetPosition(place, ReachedPlace(i));
    }

    // one arrival callback per place in the line, made the first time somebody walks up to it
    readonly List<SimpleCallback> reachedPlace = new();

    SimpleCallback ReachedPlace(int i)
    {
        while (reachedPlace.Count <= i)
        {
            int place = reachedPlace.Count;
            reachedPlace.Add(() => OnReachedPlace(place));
        }
        return reachedPlace[i];
    }

    void OnReachedPlace(int i)
    {
        if (i >= customersInQueue.Count) return;
        var standing = customersInQueue[i];
        standing.Transform.DORotate(Transform.Rotation, 0.3f);
        standing.SetRun(false);
        if (i == 0)
        {
            if (NavMeshController.IsNavMeshCalculated) standing.OnNavMeshUpdated(VisitorStateMachineController.State.Paying);
            else NavMeshController.InvokeOrSubscribe(() => standing.OnNavMeshUpdated(VisitorStateMachineController.State.Paying));
            reachedFwd = true;
        }
    }
}
