using System.Numerics;
using Engine;

/// <summary>
/// A stall's line on slots laid out around it. Nobody walks when the head leaves: the slot list turns
/// one step instead, so every visitor keeps standing on its own slot.
/// </summary>
public class StallQueueManager : Component
{
    public List<Transform> queuePositions = new();
    public int maxQueueSize = 3;
    public SpawnerType type;
    public Vector3 queueOffset;
    public Vector3 nextQueuePosition;
    public Quaternion nextQueueRotation = Quaternion.Identity;
    protected List<VisitorBehaviour> customersInQueue = new();
    public int index;
    public bool reachedFwd;

    public List<VisitorBehaviour> CustomersInQueue => customersInQueue;
    public int MaxQueueSize => maxQueueSize;

    protected override void Awake()
    {
        EnsureSlots();
        if (queuePositions.Count > 0) nextQueuePosition = queuePositions[0].Position;
    }

    // a scene may give the slots as child points instead of a list
    void EnsureSlots()
    {
        if (queuePositions.Count > 0) return;
        for (int i = 0; i < Transform.ChildCount; i++) queuePositions.Add(Transform.GetChild(i));
    }

    public int QueueSize() => customersInQueue.Count;

    public bool CheckQueueSizeFull() => QueueSize() >= maxQueueSize;

    /// <summary>The first slot of the current turn (the head's place).</summary>
    public Transform? FirstSlot
    {
        get { EnsureSlots(); return queuePositions.Count > 0 ? queuePositions[0] : null; }
    }

    public void AddCustomerInQueue(VisitorBehaviour customer)
    {
        EnsureSlots();
        if (customersInQueue.Contains(customer)) return;
        customersInQueue.Add(customer);
        customer.FirstInQueue = customersInQueue.Count == 1;
        if (queuePositions.Count == 0) { nextQueuePosition = Transform.Position; nextQueueRotation = Transform.Rotation; return; }
        var slot = queuePositions[Math.Min(customersInQueue.Count, queuePositions.Count) - 1];
        nextQueuePosition = slot.Position;
        nextQueueRotation = slot.Rotation;
    }

    public void PickNextItems(VisitorBehaviour customer)
    {
        for (int k = 0; k < customersInQueue.Count - 1; k++)
            if (customersInQueue[k] == customer) customersInQueue[k + 1].FirstInQueue = true;
    }

    /// <summary>
    /// A visitor leaves the line. Taking the head's entry whoever leaves would leave the others'
    /// places and heads out of step (a line could end with nobody at its head and a visitor waiting
    /// there for good), so the leaver's own entry goes, and its slot moves to the end the way the
    /// head's does: everybody keeps standing on the slot of their index.
    /// </summary>
    public void RemoveCustomerFromQueue(VisitorBehaviour customer)
    {
        int j = customersInQueue.IndexOf(customer);
        if (j < 0) return;
        if (j == 0) { RemoveCustomerFromQueue(); return; }
        customersInQueue.RemoveAt(j);
        EnsureSlots();
        if (j < queuePositions.Count)
        {
            var slot = queuePositions[j];
            queuePositions.RemoveAt(j);
            queuePositions.Add(slot);
        }
        for (int i = j; i < customersInQueue.Count; i++)
        {
            var visitor = customersInQueue[i];
            var agent = visitor.NavMeshAgent;
            if (agent != null) agent.StoppingDistance = 1f;
            if (queuePositions.Count > 0) visitor.WaitPosition = queuePositions[Math.Min(i, queuePositions.Count - 1)].Position;
        }
    }

    public void RemoveCustomerFromQueue()
    {
        if (customersInQueue.Count == 0) return;
        customersInQueue.RemoveAt(0);
        EnsureSlots();
        if (queuePositions.Count > 0)
        {
            var first = queuePositions[0];
            queuePositions.RemoveAt(0);
            queuePositions.Add(first);
        }
        reachedFwd = false;
        if (customersInQueue.Count > 0)
        {
            customersInQueue[0].canPickItems = false;
            for (int i = 0; i < customersInQueue.Count; i++)
            {
                var visitor = customersInQueue[i];
                visitor.FirstInQueue = false;
                var agent = visitor.NavMeshAgent;
                if (agent != null) agent.StoppingDistance = 1f;
                if (queuePositions.Count > 0) visitor.WaitPosition = queuePositions[Math.Min(i, queuePositions.Count - 1)].Position;
                if (i == 0)
                {
                    visitor.canPickItems = true;
                    reachedFwd = true;
                }
            }
            customersInQueue[0].FirstInQueue = true;
        }
        index = 0;
    }
}
