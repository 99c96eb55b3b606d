using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// Reusable scene objects copied from one template (single) or several weighted templates (multi).
/// A free object is one that is switched off; users return an object by switching it off.
/// </summary>
public class Pool
{
    public enum PoolType { Single = 0, Multi = 1 }

    [Serializable]
    public struct MultiPoolPrefab
    {
        public Prefab? prefab;
        public int weight;
        public bool isWeightLocked;

        public MultiPoolPrefab(Prefab? prefab, int weight, bool isWeightLocked)
        {
            this.prefab = prefab;
            this.weight = weight;
            this.isWeightLocked = isWeightLocked;
        }
    }

    protected string name = "";
    protected PoolType type;
    protected Prefab? singlePoolPrefab;
    protected List<MultiPoolPrefab> multiPoolPrefabsList = new();
    protected int size = 10;
    protected bool autoSizeIncrement = true;
    protected Transform? objectsContainer;

    protected bool isRuntimeCreated;
    protected bool inited;
    protected List<GameObject> pooledObjects = new();
    protected List<List<GameObject>> multiPooledObjects = new();

    // Lowest slot that may be free, per list (index 0 for a single pool, entry + 1 for a multi
    // entry). Taken slots raise it; a slot switching off lowers it again through its tracker, so
    // a take walks only the tail instead of the whole list.
    int[] freeHints = new int[1];

    public string Name => name;
    public PoolType Type => type;
    public Prefab? SinglePoolPrefab => singlePoolPrefab;
    public int MultiPoolPrefabsAmount => multiPoolPrefabsList.Count;
    public int Size => size;
    public bool AutoSizeIncrement => autoSizeIncrement;
    public Transform? ObjectsContainer => objectsContainer;
    public bool IsRuntimeCreated => isRuntimeCreated;
    public bool Inited => inited;
    /// <summary>The objects of a single pool, in hand-out order.</summary>
    public IReadOnlyList<GameObject> PooledObjects => pooledObjects;
    public IReadOnlyList<IReadOnlyList<GameObject>> MultiPooledObjects => multiPooledObjects;

    public Pool(PoolSettings settings)
    {
        PoolsData.Apply(ref settings);
        name = settings.name;
        type = settings.type;
        singlePoolPrefab = settings.singlePoolPrefab;
        multiPoolPrefabsList = settings.multiPoolPrefabsList != null ? new List<MultiPoolPrefab>(settings.multiPoolPrefabsList) : new();
        size = settings.size;
        autoSizeIncrement = settings.autoSizeIncrement;
        objectsContainer = settings.objectsContainer;
        isRuntimeCreated = !PoolManager.PoolExists(name);
    }

    public MultiPoolPrefab MultiPoolPrefabByIndex(int index) => multiPoolPrefabsList[index];

    protected virtual void InitGenericSingleObject(GameObject prefab) { }
    protected virtual void InitGenericMultiObject(int poolIndex, GameObject prefab) { }
    protected virtual void OnPoolCleared() { }

    public void Initialize()
    {
        if (inited) return;
        if (type == PoolType.Single)
        {
            if (singlePoolPrefab == null)
            {
                Log.Error("[PoolManager] There's no attached prefab at pool: \"" + name + "\"");
                return;
            }
            freeHints = new int[1];
            for (int i = 0; i < size; i++) AddObject(-1, "");
            inited = true;
        }
        else
        {
            multiPooledObjects = new List<List<GameObject>>(multiPoolPrefabsList.Count);
            freeHints = new int[multiPoolPrefabsList.Count + 1];
            for (int e = 0; e < multiPoolPrefabsList.Count; e++)
            {
                multiPooledObjects.Add(new List<GameObject>(Math.Max(size, 0)));
                if (multiPoolPrefabsList[e].prefab == null)
                {
                    Log.Error("[PoolManager] There's not attached prefab at pool: \"" + name + "\"");
                    continue;
                }
                for (int i = 0; i < size; i++) AddObject(e, "");
                inited = true;
            }
        }
    }

    // ---- taking ----

    public GameObject? GetPooledObject(bool activateObject = true) =>
        GetPooledObject(new PooledObjectSettings(activateObject, false));

    public GameObject? GetPooledObject(Vector3 position, bool activateObject = true) =>
        GetPooledObject(new PooledObjectSettings(activateObject, false).SetPosition(position));

    public GameObject? GetHierarchyPooledObject(bool activateObject = true) =>
        GetPooledObject(new PooledObjectSettings(activateObject, true));

    public GameObject? GetHierarchyPooledObject(Vector3 position, bool activateObject = true) =>
        GetPooledObject(new PooledObjectSettings(activateObject, true).SetPosition(position));

    public GameObject? GetPooledObject(PooledObjectSettings settings)
    {
        if (type == PoolType.Single) return GetPooledObjectSingleType(in settings);
        return GetPooledObjectMultiType(in settings, -1);
    }

    public GameObject? GetMultiPooledObjectByIndex(int index, PooledObjectSettings settings) =>
        GetPooledObjectMultiType(in settings, index);

    protected GameObject? GetPooledObjectSingleType(in PooledObjectSettings settings)
    {
        if (!inited) Initialize();
        if (!inited) return null;

        int found = FindFree(-1, settings.useActiveOnHierarchy);
        if (found >= 0) return SetupPooledObject(pooledObjects[found], in settings);
        if (!autoSizeIncrement) return null;
        return SetupPooledObject(AddObject(-1, " e"), in settings);
    }

    protected GameObject? GetPooledObjectMultiType(in PooledObjectSettings settings, int poolIndex)
    {
        if (!inited) Initialize();
        if (!inited) return null;

        int entry = poolIndex >= 0 ? poolIndex : PickWeightedEntry();
        if (entry < 0 || entry >= multiPooledObjects.Count) return null;
        if (multiPoolPrefabsList[entry].prefab == null) return null;

        int found = FindFree(entry, settings.useActiveOnHierarchy);
        if (found >= 0) return SetupPooledObject(multiPooledObjects[entry][found], in settings);
        if (!autoSizeIncrement) return null;
        return SetupPooledObject(AddObject(entry, " e"), in settings);
    }

    /// <summary>The weighted pick: r from 1 to the sum of weights, the first entry whose running sum reaches r.</summary>
    protected virtual int PickWeightedEntry()
    {
        int total = 0;
        for (int i = 0; i < multiPoolPrefabsList.Count; i++) total += multiPoolPrefabsList[i].weight;
        int r = Rand.Range(1, total + 1);
        return WalkWeights(r, true);
    }

    protected int WalkWeights(int r, bool logMiss)
    {
        int sum = 0;
        for (int i = 0; i < multiPoolPrefabsList.Count; i++)
        {
            sum += multiPoolPrefabsList[i].weight;
            if (r <= sum) return i;
        }
        if (logMiss)
            Log.Error("[Pool Manager] Random value(" + r + ") is out of weights sum range at pool: \"" + name + "\"");
        return 0;
    }

    static bool IsFree(GameObject obj, bool useActiveOnHierarchy) =>
        useActiveOnHierarchy ? !obj.ActiveInHierarchy : !obj.ActiveSelf;

    /// <summary>
    /// The first free slot of a list in list order, or -1. Slots below the hint are known to be in
    /// use and live, so any switch-off there reaches the pool through its tracker and lowers the hint.
    /// </summary>
    int FindFree(int entry, bool useActiveOnHierarchy)
    {
        var list = entry < 0 ? pooledObjects : multiPooledObjects[entry];
        // The hint follows own active flags; the rarer hierarchy test walks the whole list.
        if (useActiveOnHierarchy) return Scan(list, entry, 0, list.Count, true, advanceHint: false);
        int h = entry + 1;
        int start = Math.Min(freeHints[h], list.Count);
        int found = Scan(list, entry, start, list.Count, useActiveOnHierarchy, advanceHint: true);
        if (found < 0 && start > 0)
            found = Scan(list, entry, 0, start, useActiveOnHierarchy, advanceHint: false);
        return found;
    }

    // A destroyed object is replaced in its slot by a fresh copy, in multi pools too: handing out
    // a destroyed object would only crash its user.
    int Scan(List<GameObject> list, int entry, int from, int to, bool useActiveOnHierarchy, bool advanceHint)
    {
        int h = entry + 1;
        for (int i = from; i < to; i++)
        {
            var obj = list[i];
            if (obj.IsDestroyed) obj = ReplaceDestroyed(entry, i);
            // The taken slot itself stays at (or above) the hint: a take with activate off leaves it free.
            if (IsFree(obj, useActiveOnHierarchy)) return i;
            // An object in use under a switched-off parent can be switched off itself without any
            // callback: the hint never passes it, or a later object would be handed out before it.
            if (advanceHint && freeHints[h] == i && obj.ActiveInHierarchy) freeHints[h] = i + 1;
        }
        return -1;
    }

    GameObject ReplaceDestroyed(int entry, int slot)
    {
        OnDestroyedObjectFound(entry);
        var obj = CreateObject(entry, "");
        if (entry < 0) pooledObjects[slot] = obj;
        else multiPooledObjects[entry][slot] = obj;
        Track(obj, entry, slot);
        replacingSlot = slot;
        try
        {
            if (entry < 0) InitGenericSingleObject(obj);
            else InitGenericMultiObject(entry, obj);
        }
        finally { replacingSlot = -1; }
        return obj;
    }

    /// <summary>While a destroyed object's slot is refilled, that slot; otherwise -1 (the new object is appended).</summary>
    protected int replacingSlot = -1;

    protected virtual void OnDestroyedObjectFound(int entry) { }

    protected GameObject SetupPooledObject(GameObject obj, in PooledObjectSettings s)
    {
        var t = obj.Transform;
        if (s.applyParrent) t.SetParent(s.parrent, true);
        if (s.applyPosition) t.Position = s.position;
        if (s.applyLocalPosition) t.LocalPosition = s.localPosition;
        if (s.applyEulerRotation) t.EulerAngles = s.eulerRotation;
        if (s.applyLocalEulerRotation) t.LocalEulerAngles = s.localEulerRotation;
        if (s.applyRotation) t.Rotation = s.rotation;
        if (s.applyLocalRotation) t.LocalRotation = s.localRotation;
        if (s.applyLocalScale) t.LocalScale = s.localScale;
        obj.SetActive(s.activate);
        return obj;
    }

    // ---- creating ----

    /// <summary>Creates one switched-off object for a list (entry -1 is the single list) and appends it.</summary>
    GameObject AddObject(int entry, string suffixKind)
    {
        var obj = CreateObject(entry, suffixKind);
        var list = entry < 0 ? pooledObjects : multiPooledObjects[entry];
        list.Add(obj);
        Track(obj, entry, list.Count - 1);
        if (entry < 0) InitGenericSingleObject(obj);
        else InitGenericMultiObject(entry, obj);
        return obj;
    }

    GameObject CreateObject(int entry, string suffixKind)
    {
        var prefab = entry < 0 ? singlePoolPrefab! : multiPoolPrefabsList[entry].prefab!;
        var obj = PoolManager.SpawnObject(prefab, objectsContainer);
        obj.Name = prefab.Name + (suffixKind.Length == 0 ? " " : suffixKind) + PoolManager.SpawnedObjectsAmount;
        obj.SetActive(false);
        return obj;
    }

    void Track(GameObject obj, int entry, int slot)
    {
        var tracker = obj.GetComponent<PooledObjectTracker>() ?? obj.AddComponent<PooledObjectTracker>();
        tracker.pool = this;
        tracker.hintIndex = entry + 1;
        tracker.slot = slot;
    }

    internal void OnSlotFreed(int hintIndex, int slot)
    {
        if (hintIndex < freeHints.Length && slot < freeHints[hintIndex]) freeHints[hintIndex] = slot;
    }

    /// <summary>
    /// Switches a pooled object off and puts it back under its pool's container; false (and nothing
    /// done) when it belongs to no live pool. Lets callers hand products back instead of destroying
    /// them, so the pool does not grow a fresh copy for every one sold.
    /// </summary>
    public static bool TryReturnToPool(GameObject obj)
    {
        if (obj.IsDestroyed || !obj.TryGetComponent<PooledObjectTracker>(out var tracker)) return false;
        var pool = tracker.pool;
        if (pool == null) return false;
        int entry = tracker.hintIndex - 1;
        var list = entry < 0 ? pool.pooledObjects : entry < pool.multiPooledObjects.Count ? pool.multiPooledObjects[entry] : null;
        if (list == null || tracker.slot >= list.Count || !ReferenceEquals(list[tracker.slot], obj)) return false;
        obj.Transform.SetParent(pool.objectsContainer, true);
        obj.SetActive(false);
        return true;
    }

    public void CreatePoolObjects(int count)
    {
        if (type != PoolType.Single || singlePoolPrefab == null) return;
        while (pooledObjects.Count < count) AddObject(-1, "");
    }

    // ---- returning and clearing ----

    public void ReturnToPoolEverything(bool resetParrent = false)
    {
        if (type == PoolType.Single) ReturnList(pooledObjects, resetParrent);
        else for (int e = 0; e < multiPooledObjects.Count; e++) ReturnList(multiPooledObjects[e], resetParrent);
    }

    void ReturnList(List<GameObject> list, bool resetParrent)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var obj = list[i];
            if (obj.IsDestroyed) continue;
            if (resetParrent) obj.Transform.SetParent(objectsContainer, true);
            obj.SetActive(false);
        }
    }

    public void ResetParrents()
    {
        if (type == PoolType.Single) ResetList(pooledObjects);
        else for (int e = 0; e < multiPooledObjects.Count; e++) ResetList(multiPooledObjects[e]);
    }

    void ResetList(List<GameObject> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed) list[i].Transform.SetParent(objectsContainer, true);
    }

    public void Clear()
    {
        if (type == PoolType.Single) DestroyList(pooledObjects);
        else for (int e = 0; e < multiPooledObjects.Count; e++) DestroyList(multiPooledObjects[e]);
        pooledObjects.Clear();
        multiPooledObjects.Clear();
        Array.Clear(freeHints);
        inited = false;
        OnPoolCleared();
    }

    static void DestroyList(List<GameObject> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var obj = list[i];
            if (obj.IsDestroyed) continue;
            var tracker = obj.GetComponent<PooledObjectTracker>();
            if (tracker != null) tracker.pool = null;
            GameObject.Destroy(obj);
        }
    }

    // ---- designer tools ----

    /// <summary>Locked entries keep their weights; the rest of 100 is split evenly over the others, remainder to the first ones.</summary>
    public void RecalculateWeights()
    {
        int locked = 0, unlocked = 0;
        for (int i = 0; i < multiPoolPrefabsList.Count; i++)
        {
            if (multiPoolPrefabsList[i].isWeightLocked) locked += multiPoolPrefabsList[i].weight;
            else unlocked++;
        }
        if (unlocked == 0) return;
        int rest = 100 - locked;
        int share = rest / unlocked;
        int remainder = rest - share * unlocked;
        for (int i = 0; i < multiPoolPrefabsList.Count; i++)
        {
            var entry = multiPoolPrefabsList[i];
            if (entry.isWeightLocked) continue;
            entry.weight = share;
            if (remainder > 0) { entry.weight++; remainder--; }
            multiPoolPrefabsList[i] = entry;
        }
    }

    public bool IsAllPrefabsAssigned()
    {
        if (type == PoolType.Single) return singlePoolPrefab != null;
        for (int i = 0; i < multiPoolPrefabsList.Count; i++)
            if (multiPoolPrefabsList[i].prefab == null) return false;
        return true;
    }

    public void DeleteAllNullRefsInSpawnedObjects()
    {
        if (type != PoolType.Single) return;
        bool found = false;
        for (int i = pooledObjects.Count - 1; i >= 0; i--)
        {
            if (!pooledObjects[i].IsDestroyed) continue;
            pooledObjects.RemoveAt(i);
            found = true;
        }
        if (!found) return;
        Log.Error("Found null ref in pool: " + name);
        for (int i = 0; i < pooledObjects.Count; i++) Track(pooledObjects[i], -1, i);
        freeHints[0] = 0;
    }
}

/// <summary>Tells its pool when its object switches off, so the next take looks there first.</summary>
internal sealed class PooledObjectTracker : Component
{
    internal Pool? pool;
    internal int hintIndex;
    internal int slot;

    protected override void OnDisable() => pool?.OnSlotFreed(hintIndex, slot);
}
