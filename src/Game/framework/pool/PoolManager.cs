/*
 * Registers pools in a list, for index access and sweeps over all of them, and in a dictionary for
 * lookup by name. Initialise makes one manager current and starts its listed pools; GetPoolByName
 * and AddPool call it on demand through InitSingletone when none is current. The other static
 * methods do not search, and without a manager they do nothing or answer false. SpawnObject needs
 * no manager at all.
 */
using Engine;

namespace Halvorn;

/// <summary>
/// The scene's designer-made pools by name, and the counter that names every object any pool
/// creates. Pools built at run time from <see cref="PoolSettings"/> need no manager.
/// </summary>
public sealed class PoolManager : Component
{
    public const string CACHE_FILE_NAME = "PoolManagerCache";

    static PoolManager? instance;
    // Counted across every pool, with or without a manager in the scene, so name suffixes stay unique.
    static int spawnedObjectAmount;

    public List<Pool> poolsList = new();
    readonly Dictionary<string, Pool> poolsDictionary = new();
    bool isInited;
    public Transform? objectsContainer;
    public int currentCacheId;

    public static PoolManager? Instance => instance;
    public static int SpawnedObjectsAmount => spawnedObjectAmount;
    public static Transform? ObjectsContainerTransform => null;

    /// <summary>
    /// Statics can outlive a run, so the reset drops the manager and restarts the count at zero.
    /// </summary>
    static PoolManager() => Runtime.Resetting += () => { instance = null; spawnedObjectAmount = 0; };

    public void Initialise()
    {
        // The first manager to get here wins; a later one returns with isInited still false.
        if (instance != null) return;
        instance = this;
        poolsDictionary.Clear();
        // All names are registered before any pool starts, so a pool can be looked up while others
        // initialise. When two share a name, the later one takes the dictionary entry, though both
        // stay in the list.
        for (int i = 0; i < poolsList.Count; i++) poolsDictionary[poolsList[i].Name] = poolsList[i];
        for (int i = 0; i < poolsList.Count; i++) poolsList[i].Initialize();
        isInited = true;
    }

    public bool IsInited => isInited;

    protected override void OnDestroy()
    {
        // Only the current manager clears the reference, so destroying a spare one leaves the
        // lookup working.
        if (instance == this) instance = null;
    }

    public static void InitSingletone()
    {
        var manager = GameObject.FindObjectOfType<PoolManager>(true);
        manager?.Initialise();
    }

    public static Pool? GetPoolByName(string poolName)
    {
        if (instance == null) InitSingletone();
        if (instance == null) return null;
        return instance.poolsDictionary.TryGetValue(poolName, out var pool) ? pool : null;
    }

    public static Pool AddPool(PoolSettings poolBuilder)
    {
        if (instance == null) InitSingletone();
        // A taken name logs an error and hands back the existing pool, ignoring the new settings.
        if (instance != null && instance.poolsDictionary.TryGetValue(poolBuilder.name, out var existing))
        {
            Log.Error("[Pool manager] Adding a new pool failed. Name \"" + poolBuilder.name + "\" already exists.");
            return existing;
        }
        var pool = new Pool(poolBuilder);
        // With no manager in the scene the pool is still built and initialised, but the caller
        // holds the only way to reach it by name or index.
        if (instance != null)
        {
            instance.poolsDictionary.Add(pool.Name, pool);
            instance.poolsList.Add(pool);
        }
        pool.Initialize();
        return pool;
    }

    public static bool PoolExists(string name) => instance != null && instance.poolsDictionary.ContainsKey(name);

    public static GameObject SpawnObject(Prefab prefab, Transform? parrent)
    {
        spawnedObjectAmount++;
        return prefab.Instantiate(parrent);
    }

    public static void Unload()
    {
        if (instance == null) return;
        for (int i = 0; i < instance.poolsList.Count; i++) instance.poolsList[i].ReturnToPoolEverything(true);
    }

    public static void RemoveAllNullObjects()
    {
        if (instance == null) return;
        for (int i = 0; i < instance.poolsList.Count; i++) instance.poolsList[i].DeleteAllNullRefsInSpawnedObjects();
    }

    /// <summary>
    /// The cast gives null for an unknown name, for a pool of another component type, and for the
    /// plain Pool that AddPool builds.
    /// </summary>
    public static PoolGeneric<T>? GetGenericPool<T>(string poolName) where T : class =>
        GetPoolByName(poolName) as PoolGeneric<T>;

    public static bool IsAllPrefabsAssignedAtPool(int poolIndex) =>
        instance != null && instance.poolsList.IsInRange(poolIndex) && instance.poolsList[poolIndex].IsAllPrefabsAssigned();

    public static void RecalculateWeightsAtPool(int poolIndex)
    {
        if (instance != null && instance.poolsList.IsInRange(poolIndex)) instance.poolsList[poolIndex].RecalculateWeights();
    }
}
