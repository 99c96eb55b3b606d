/*
 * Keeps a component list beside each of the pool's object lists, so a caller gets its component
 * without a GetComponent call on every take. The constructor runs Initialize, and the init hooks
 * feed Cache, which stores one entry per object. The getters take an object from the base pool,
 * and ComponentOf turns it into the component at the same index. RuntimeGenericPool is separate:
 * it holds only components and finds a free one by its object's active state.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>A pool that also keeps the <typeparamref name="T"/> component of each object, filled at construction.</summary>
public class PoolGeneric<T> : Pool where T : class
{
    /// <summary>
    /// Runs parallel to pooledObjects: index i here must belong to object i there, because
    /// ComponentOf reads across by index.
    /// </summary>
    protected List<T?> pooledComponents = new();
    protected List<List<T?>> multiPooledComponents = new();

    public PoolGeneric(PoolSettings settings) : base(settings)
    {
        Initialize();
    }

    protected override void InitGenericSingleObject(GameObject prefab) => Cache(pooledComponents, prefab);

    protected override void InitGenericMultiObject(int poolIndex, GameObject prefab)
    {
        while (multiPooledComponents.Count <= poolIndex) multiPooledComponents.Add(new List<T?>());
        Cache(multiPooledComponents[poolIndex], prefab);
    }

    void Cache(List<T?> list, GameObject obj)
    {
        var component = obj.GetComponent<T>();
        // A missing component is logged but its null is still stored below, since skipping it
        // would shift later indexes off their objects.
        if (component == null)
            Log.Error("There's no attached component of type: " + typeof(T).Name + " on prefab at pool called: " + name);
        // A replacingSlot inside the list overwrites that entry in place; any other value, such as
        // a negative one, appends.
        if (replacingSlot >= 0 && replacingSlot < list.Count) list[replacingSlot] = component;
        else list.Add(component);
    }

    protected override void OnDestroyedObjectFound(int entry)
    {
        // A negative entry means the single prefab; otherwise it indexes the multi-prefab list.
        var prefab = entry < 0 ? singlePoolPrefab : multiPoolPrefabsList[entry].prefab;
        Log.Warning("Destroyed pool object located: " + (prefab?.Name ?? ""));
    }

    protected override void OnPoolCleared()
    {
        pooledComponents.Clear();
        multiPooledComponents.Clear();
    }

    /// <summary>Weights are read as percentages of 100 here.</summary>
    protected override int PickWeightedEntry() => WalkWeights(Rand.Range(1, 101), true);

    public T? GetPooledComponent(bool activateObject = true) => ComponentOf(GetPooledObject(activateObject));
    public T? GetPooledComponent(Vector3 position, bool activateObject = true) => ComponentOf(GetPooledObject(position, activateObject));
    public T? GetHierarchyPooledComponent(bool activateObject = true) => ComponentOf(GetHierarchyPooledObject(activateObject));
    public T? GetHierarchyPooledComponent(Vector3 position, bool activateObject = true) => ComponentOf(GetHierarchyPooledObject(position, activateObject));
    public T? GetPooledComponent(PooledObjectSettings settings) => ComponentOf(GetPooledObject(settings));

    /// <summary>Switches on the first <paramref name="amount"/> free objects, creating the missing ones (when the pool may grow).</summary>
    public List<T> GetPooledComponents(int amount, bool useActiveOnHierarchy = false)
    {
        var result = new List<T>(amount);
        var settings = new PooledObjectSettings(true, useActiveOnHierarchy);
        // Ends early at the first null, so asking for 5 when only 3 can be had returns a list of
        // 3. Callers must check Count.
        for (int i = 0; i < amount; i++)
        {
            var component = ComponentOf(GetPooledObject(settings));
            if (component == null) break;
            result.Add(component);
        }
        return result;
    }

    public void ForEach(Action<T> callback)
    {
        // Count is read again on each pass, so components cached by the callback are visited too.
        // Null entries are skipped, and active state is not looked at.
        for (int i = 0; i < pooledComponents.Count; i++)
            if (pooledComponents[i] != null) callback(pooledComponents[i]!);
        for (int e = 0; e < multiPooledComponents.Count; e++)
            for (int i = 0; i < multiPooledComponents[e].Count; i++)
                if (multiPooledComponents[e][i] != null) callback(multiPooledComponents[e][i]!);
    }

    T? ComponentOf(GameObject? obj)
    {
        if (obj == null) return null;
        if (type == PoolType.Single)
        {
            // A linear search by reference, so each take costs time in proportion to the pool's
            // size.
            for (int i = 0; i < pooledObjects.Count; i++)
                if (ReferenceEquals(pooledObjects[i], obj)) return pooledComponents[i];
            return null;
        }
        for (int e = 0; e < multiPooledObjects.Count; e++)
        {
            var list = multiPooledObjects[e];
            for (int i = 0; i < list.Count; i++)
                if (ReferenceEquals(list[i], obj)) return multiPooledComponents[e][i];
        }
        return null;
    }
}

/// <summary>Copies of one template with a cached component; hands out the first switched-off copy or makes one more.</summary>
public class RuntimeGenericPool<T> where T : Component
{
    protected List<T> pooledComponents;
    protected Prefab prefab;
    protected Transform? parent;

    /// <summary>
    /// A live view of the working list, which also holds switched-off copies and destroyed ones.
    /// </summary>
    public IReadOnlyList<T> PooledComponents => pooledComponents;

    /// <summary>
    /// Here maxCount is only the number made in advance; GetComponent goes past it when no copy is
    /// free.
    /// </summary>
    public RuntimeGenericPool(Prefab prefab, int maxCount, Transform? parent)
    {
        this.prefab = prefab;
        this.parent = parent;
        pooledComponents = new List<T>(maxCount);
        for (int i = 0; i < maxCount; i++)
        {
            var component = Create();
            // The same template would fail again, so one failure ends the prefill with a single
            // error.
            if (component == null) break;
            component.GameObject.SetActive(false);
        }
    }

    public T? GetComponent()
    {
        for (int i = 0; i < pooledComponents.Count; i++)
        {
            var c = pooledComponents[i];
            // Destroyed copies stay listed, so they must be passed over before their GameObject is
            // touched.
            if (c.IsDestroyed || c.GameObject.ActiveSelf) continue;
            c.GameObject.SetActive(true);
            return c;
        }
        return Create();
    }

    T? Create()
    {
        var obj = PoolManager.SpawnObject(prefab, parent);
        var component = obj.GetComponent<T>();
        if (component == null)
        {
            Log.Error("There's no attached component of type: " + typeof(T).Name + " on prefab " + prefab.Name);
            return null;
        }
        // Listed before it is returned, so a copy made on demand is reused once it is switched
        // off.
        pooledComponents.Add(component);
        return component;
    }
}
