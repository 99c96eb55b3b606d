/*
 * Keeps the build order, the queue of loads in progress and two live scenes, the active one and
 * the persistent one, as static state. LoadScene activates at once, while LoadSceneAsync only
 * queues an operation that AdvanceLoads moves on, once per call, until it may activate. Both paths
 * end in Activate, which destroys the old roots, makes the new scene active and then runs its
 * builder. A name must be in the build order before it can be loaded. Lookups go through the
 * active scene before the persistent one.
 */
namespace Engine;

/// <summary>
/// Scenes in build order, each made by a builder. Loading replaces the active scene: its objects are
/// destroyed, the builder runs, and <see cref="SceneLoaded"/> is raised. Objects moved to the
/// persistent scene with <see cref="GameObject.DontDestroyOnLoad"/> survive.
/// </summary>
public static class SceneManager
{
    sealed record Entry(string Name, Action<Scene> Build);

    /// <summary>
    /// A scene's position here is its build index, and AddScene keeps names unique, so name and
    /// index each lead to one entry.
    /// </summary>
    static readonly List<Entry> buildOrder = new();
    static readonly List<AsyncOperation> pending = new();
    static Scene persistent = new("DontDestroyOnLoad", -1) { IsLoaded = true };
    /// <summary>
    /// Starts with index -1 because it comes from no builder; the first load replaces it like any
    /// other scene.
    /// </summary>
    static Scene active = new("Untitled", -1) { IsLoaded = true };

    public static Scene ActiveScene => active;
    public static Scene PersistentScene => persistent;
    public static int SceneCountInBuildSettings => buildOrder.Count;
    public static event Action<Scene>? SceneLoaded;

    /// <summary>New root objects go here; the active scene unless a builder is running for another.</summary>
    internal static Scene SceneForNewObjects => active;

    /// <summary>Adds a scene to the end of the build order.</summary>
    public static void AddScene(string name, Action<Scene> build)
    {
        // A known name gets its new builder in the same slot, so the indices of all scenes stay as
        // they were.
        for (int i = 0; i < buildOrder.Count; i++)
            if (buildOrder[i].Name == name) { buildOrder[i] = new Entry(name, build); return; }
        buildOrder.Add(new Entry(name, build));
    }

    public static int GetBuildIndex(string name)
    {
        for (int i = 0; i < buildOrder.Count; i++) if (buildOrder[i].Name == name) return i;
        return -1;
    }

    public static string? GetSceneNameByBuildIndex(int index) =>
        index >= 0 && index < buildOrder.Count ? buildOrder[index].Name : null;

    /// <summary>Loads at once (replacing the active scene). Returns false for an unknown name.</summary>
    public static bool LoadScene(string name)
    {
        int index = GetBuildIndex(name);
        if (index < 0)
        {
            Log.Error("Scene '" + name + "' is not in the build order");
            return false;
        }
        Activate(index);
        return true;
    }

    public static bool LoadScene(int buildIndex)
    {
        var name = GetSceneNameByBuildIndex(buildIndex);
        if (name == null)
        {
            Log.Error("No scene at build index " + buildIndex);
            return false;
        }
        return LoadScene(name);
    }

    /// <summary>Loads over the next frames; activation waits for <see cref="AsyncOperation.AllowSceneActivation"/>.</summary>
    public static AsyncOperation? LoadSceneAsync(string name)
    {
        if (GetBuildIndex(name) < 0)
        {
            Log.Error("Scene '" + name + "' is not in the build order");
            return null;
        }
        var op = new AsyncOperation(name);
        // Only the name is kept; AdvanceLoads looks its index up again when it activates.
        pending.Add(op);
        return op;
    }

    public static AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        var name = GetSceneNameByBuildIndex(buildIndex);
        if (name != null) return LoadSceneAsync(name);
        Log.Error("No scene at build index " + buildIndex);
        return null;
    }

    /// <summary>Called once a frame by the runtime.</summary>
    internal static void AdvanceLoads()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            op.framesLoading++;
            // a couple of frames of "loading" so callers see progress and can hold activation
            op.Progress = MathF.Min(0.9f, op.framesLoading * 0.45f);
            // The first call gives 0.45 and the second 0.9, so activation comes on the second call
            // at the earliest. A held operation is passed over and does not block those queued
            // behind it.
            if (op.Progress < 0.9f || !op.AllowSceneActivation) continue;
            // Leaves the queue before the builder and event handlers run, so they can queue
            // further loads without this one being activated again.
            pending.RemoveAt(i);
            Activate(GetBuildIndex(op.sceneName));
            // Set before Completed is raised, so its handlers see a finished operation.
            // SceneLoaded handlers ran earlier, inside Activate, and still saw 0.9 and not done.
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
            return; // one activation per frame
        }
    }

    static void Activate(int index)
    {
        var entry = buildOrder[index];
        var old = active;
        old.IsLoaded = false;
        // Goes from the end so that a root leaving the list during its destruction does not shift
        // those still to be visited.
        for (int i = old.roots.Count - 1; i >= 0; i--) Runtime.DestroyNow(old.roots[i]);
        old.roots.Clear();

        var scene = new Scene(entry.Name, index);
        // Must come before the builder runs, since SceneForNewObjects reads this field to place
        // new roots.
        active = scene;
        Runtime.BeginBuild();
        try
        {
            entry.Build(scene);
        }
        catch (Exception e)
        {
            // Once the failure is reported, loading carries on: the scene stays active with
            // whatever was built, counts as loaded and still raises SceneLoaded.
            Runtime.ReportFailure(e, "Building scene '" + entry.Name + "' failed");
        }
        finally
        {
            scene.IsLoaded = true;
            Runtime.EndBuild();
        }
        Log.Info("Scene '" + entry.Name + "' loaded");
        SceneLoaded?.Invoke(scene);
    }

    internal static void MoveToPersistent(GameObject obj)
    {
        if (obj.Transform.Parent != null)
        {
            Log.Warning("DontDestroyOnLoad only works for root objects ('" + obj.Name + "')");
            return;
        }
        // A second call stops here, otherwise the object would be listed twice among the
        // persistent roots.
        if (obj.scene == persistent) return;
        obj.scene?.RemoveRoot(obj);
        SetScene(obj.Transform, persistent);
        persistent.AddRoot(obj);
    }

    /// <summary>
    /// Each object holds its own scene reference, so the whole subtree is updated, though only its
    /// top is in a root list.
    /// </summary>
    static void SetScene(Transform t, Scene s)
    {
        t.GameObject.scene = s;
        for (int i = 0; i < t.ChildCount; i++) SetScene(t.GetChild(i), s);
    }

    internal static GameObject? FindObject(string name)
    {
        var found = FindIn(active.roots, name);
        return found ?? FindIn(persistent.roots, name);
    }

    static GameObject? FindIn(List<GameObject> roots, string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            // An inactive root hides its whole subtree from the search.
            if (!r.activeInHierarchy) continue;
            if (r.Name == name) return r;
            var t = FindActiveDeep(r.Transform, name);
            if (t != null) return t;
        }
        return null;
    }

    /// <summary>
    /// Goes depth first: with children B and X, where B also has a child X, the X under B is
    /// returned.
    /// </summary>
    static GameObject? FindActiveDeep(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).GameObject;
            if (!c.activeInHierarchy) continue;
            if (c.Name == name) return c;
            var f = FindActiveDeep(c.Transform, name);
            if (f != null) return f;
        }
        return null;
    }

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var scene in new[] { active, persistent })
            for (int i = 0; i < scene.roots.Count; i++)
            {
                var c = scene.roots[i].GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    /// <summary>All live objects of both scenes, roots first then depth first (allocates; not for per-frame use).</summary>
    public static void GetAllObjects(List<GameObject> results)
    {
        // Appends without clearing the caller's list, and takes inactive objects too.
        Collect(persistent.roots, results);
        Collect(active.roots, results);
    }

    static void Collect(List<GameObject> roots, List<GameObject> results)
    {
        for (int i = 0; i < roots.Count; i++) CollectDeep(roots[i].Transform, results);
    }

    static void CollectDeep(Transform t, List<GameObject> results)
    {
        results.Add(t.GameObject);
        for (int i = 0; i < t.ChildCount; i++) CollectDeep(t.GetChild(i), results);
    }

    internal static void Reset()
    {
        // Drops the scenes without destroying their objects; DestroyAll reaches only the current
        // scenes, so it has to run before this to destroy them.
        buildOrder.Clear();
        pending.Clear();
        persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        active = new Scene("Untitled", -1) { IsLoaded = true };
    }

    internal static void DestroyAll()
    {
        for (int i = active.roots.Count - 1; i >= 0; i--) Runtime.DestroyNow(active.roots[i]);
        for (int i = persistent.roots.Count - 1; i >= 0; i--) Runtime.DestroyNow(persistent.roots[i]);
    }
}
