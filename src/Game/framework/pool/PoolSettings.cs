/*
 * Carries what a pool needs at construction, filled by a constructor or by chained setters. Being
 * a struct, it is copied on assignment, but its prefab list is a reference that copies share. Each
 * setter changes the value it is called on and returns a copy, so calls can be chained; called on
 * a temporary, only the returned copy keeps the change.
 */
using Engine;

namespace Halvorn;

/// <summary>The builder of a pool.</summary>
[Serializable]
public struct PoolSettings
{
    public string name;
    public Pool.PoolType type;
    public Prefab? singlePoolPrefab;
    public List<Pool.MultiPoolPrefab> multiPoolPrefabsList;
    public int size;
    public bool autoSizeIncrement;
    public Transform? objectsContainer;

    public PoolSettings(string name, Prefab? singlePoolPrefab, int size, bool willGrow, Transform? objectsContainer = null)
    {
        this.name = name;
        type = Pool.PoolType.Single;
        this.singlePoolPrefab = singlePoolPrefab;
        // An empty list rather than null, so readers can loop over it for a single pool too.
        multiPoolPrefabsList = new List<Pool.MultiPoolPrefab>();
        this.size = size;
        autoSizeIncrement = willGrow;
        this.objectsContainer = objectsContainer;
    }

    /// <summary>
    /// The pool takes its prefab's name, so the prefab must not be null: its Name is read before
    /// the other constructor runs.
    /// </summary>
    public PoolSettings(Prefab singlePoolPrefab, int size, bool willGrow, Transform? objectsContainer = null)
        : this(singlePoolPrefab.Name, singlePoolPrefab, size, willGrow, objectsContainer) { }

    public PoolSettings(string name, List<Pool.MultiPoolPrefab> multiPoolPrefabs, int size, bool willGrow, Transform? objectsContainer = null)
    {
        this.name = name;
        type = Pool.PoolType.Multi;
        singlePoolPrefab = null;
        // Copies the list, so entries the caller later adds or removes do not reach these
        // settings.
        multiPoolPrefabsList = new List<Pool.MultiPoolPrefab>(multiPoolPrefabs);
        this.size = size;
        autoSizeIncrement = willGrow;
        this.objectsContainer = objectsContainer;
    }

    public PoolSettings(Pool origin)
    {
        name = origin.Name;
        type = origin.Type;
        singlePoolPrefab = origin.SinglePoolPrefab;
        // Rebuilt through the pool's indexer into a new list, so adding entries here leaves the
        // origin's list alone.
        multiPoolPrefabsList = new List<Pool.MultiPoolPrefab>(origin.MultiPoolPrefabsAmount);
        for (int i = 0; i < origin.MultiPoolPrefabsAmount; i++) multiPoolPrefabsList.Add(origin.MultiPoolPrefabByIndex(i));
        size = origin.Size;
        autoSizeIncrement = origin.AutoSizeIncrement;
        objectsContainer = origin.ObjectsContainer;
    }

    public PoolSettings SetName(string value) { name = value; return this; }
    public PoolSettings SetType(Pool.PoolType value) { type = value; return this; }
    public PoolSettings SetSinglePrefab(Prefab? value) { singlePoolPrefab = value; return this; }
    /// <summary>
    /// Keeps the caller's own list, unlike the constructor that takes one; later changes to it show
    /// up here.
    /// </summary>
    public PoolSettings SetMultiPrefabsList(List<Pool.MultiPoolPrefab> value) { multiPoolPrefabsList = value; return this; }
    public PoolSettings SetSize(int value) { size = value; return this; }
    public PoolSettings SetAutoSizeIncrement(bool value) { autoSizeIncrement = value; return this; }
    public PoolSettings SetObjectsContainer(Transform? value) { objectsContainer = value; return this; }

    public PoolSettings Reset()
    {
        name = "";
        type = Pool.PoolType.Single;
        singlePoolPrefab = null;
        // A new list is assigned instead of clearing the old one, which other copies of the struct
        // may still hold.
        multiPoolPrefabsList = new List<Pool.MultiPoolPrefab>();
        size = 10;
        autoSizeIncrement = true;
        objectsContainer = null;
        return this;
    }
}
