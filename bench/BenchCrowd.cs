using System.Numerics;
using Engine;
using Halvorn;

namespace Bench;

/// <summary>
/// The shipped store as a busy player leaves it, for the benchmarks that play it: everything bought,
/// staff and cashiers hired, the stall lines lengthened along the walkable floor so a large crowd
/// fits, and a crowd kept at a set size.
/// </summary>
public sealed class BenchCrowd
{
    readonly Level level;
    readonly List<VisitorSpawner> spawners = new();
    int turn;

    public int Size { get; }
    public int Live { get; private set; }
    /// <summary>Queue places added, and lines that met a wall before their length.</summary>
    public int Laid { get; private set; }
    public int Refused { get; private set; }

    public BenchCrowd(Level level, int size)
    {
        this.level = level;
        Size = size;
        foreach (var zone in level.Zones)
        {
            foreach (var s in zone.visitorSpawners) s.DisableAutoSpawn();
            if (zone.visitorSpawners.Length > 0 && zone.storeStallBehaviours.Length > 0) spawners.Add(zone.visitorSpawners[0]);
        }
        int lines = 0;
        foreach (var zone in level.Zones) lines += zone.stallQueuePoints.Length;
        LengthenLines(Math.Max(11, size / Math.Max(1, lines) + 4));
    }

    public IReadOnlyList<VisitorSpawner> Spawners => spawners;

    /// <summary>Every zone, station and lobby machine bought outright.</summary>
    public static void OpenEverything(Level level) => BusyStore.OpenEverything(level);

    /// <summary>Every staff slot hired and a cashier at every counter; returns (workers, cashiers).</summary>
    public static (int Workers, int Cashiers) HireEveryone(Level level) => BusyStore.HireEveryone(level);

    // longer lines than the shipped three places, so the store can hold the whole crowd; every added
    // place lies on the walkable floor (a line that meets a wall or a station turns back beside itself)
    void LengthenLines(int lineLength)
    {
        foreach (var zone in level.Zones)
            foreach (var line in zone.stallQueuePoints)
            {
                var slots = line.queuePositions;
                if (slots.Count < 2) continue;
                var step = slots[1].Position - slots[0].Position;
                var side = Vector3.Normalize(Vector3.Cross(step, Vector3.UnitY)) * step.Length();
                int tries = 0;
                while (slots.Count < lineLength && tries++ < lineLength * 4)
                {
                    var next = slots[^1].Position + step;
                    if (!Reachable(next, slots[0].Position))
                    {
                        // turn: one place sideways, then walk back the other way
                        next = slots[^1].Position + side;
                        step = -step;
                        if (!Reachable(next, slots[0].Position)) { side = -side; next = slots[^1].Position + side; }
                        if (!Reachable(next, slots[0].Position)) { Refused++; break; }
                    }
                    var slot = new GameObject("Point " + slots.Count, line.Transform).Transform;
                    slot.Position = next;
                    slot.Rotation = slots[0].Rotation;
                    slots.Add(slot);
                    Laid++;
                }
                line.maxQueueSize = slots.Count;
            }
    }

    /// <summary>Spawns at most a few visitors a frame, as a real crowd's arrivals spread out, until the crowd is full.</summary>
    public void TopUp()
    {
        int live = 0;
        foreach (var s in spawners) live += s.SpawnedVisitorsCount;
        for (int k = 0; k < 3 && live < Size && spawners.Count > 0; k++)
        {
            var s = spawners[turn++ % spawners.Count];
            var line = s.MyStall();
            if (line != null && line.QueueSize() < line.maxQueueSize && s.SpawnRandomVisitorSelfService() != null) live++;
        }
        Live = live;
    }

    // on the floor, and a visitor at the line's head could walk there
    static readonly NavMeshPath probe = new();
    static bool Reachable(Vector3 point, Vector3 from)
    {
        if (!NavMesh.SamplePosition(point, out var hit, 0.2f)) return false;
        if (!NavMesh.CalculatePath(from, hit.Position, probe)) return false;
        return probe.Status == NavMeshPathStatus.Complete;
    }
}
