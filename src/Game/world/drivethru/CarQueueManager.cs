using Engine;

namespace Halvorn;

/// <summary>The drive-thru's car line: where cars appear, the places they wait at, and where they leave.</summary>
public class CarQueueManager : Component
{
    public Transform? spawnPosition;
    public List<Transform> queuePositions = new();
    public Transform? deSpawnPosition;
    public Transform? nextQueuePosition;
    public int nextQueuePositionIndex;

    public Transform? SpawnPosition => spawnPosition;
    public List<Transform> QueuePositions => queuePositions;

    protected override void Awake()
    {
        nextQueuePosition = Transform;
        nextQueuePositionIndex = 0;
    }
}
