/*
 * Holds one scene node's state and answers component lookups, while lifecycle work is handed to
 * Runtime and scene-wide work to SceneManager. The constructor hooks the node under its parent or
 * into a scene's roots and sets its first active state. AddComponent attaches and lists a
 * component before Runtime hears of it, and SetActive changes only the node's own flag before
 * asking Runtime to refresh the hierarchy. Searches down the tree recurse through
 * Transform.children, and those upwards follow Transform.Parent.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A named node of the scene: a transform, an ordered list of components and an active flag.
/// New objects belong to the active scene (or to their parent's scene).
/// </summary>
public sealed class GameObject
{
    /// <summary>
    /// Kept in the order of adding, which decides which match GetComponent returns. An entry may
    /// already be marked destroyed, so the typed lookups test that flag.
    /// </summary>
    internal readonly List<Component> components = new(4);
    /// <summary>
    /// The object's own switch; activeInHierarchy holds the effective state, so an object with this
    /// set is still inactive under an inactive parent.
    /// </summary>
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyed;
    internal bool pendingDestroy;
    internal Scene? scene;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene => scene;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    /// <summary>True once destroyed; references held elsewhere should test this (or <see cref="GameObjectExtensions.IsAlive"/>).</summary>
    public bool IsDestroyed => destroyed;
    /// <summary>
    /// Counts entries marked destroyed too, which keeps it in step with the indexes GetComponentAt
    /// takes.
    /// </summary>
    public int ComponentCount => components.Count;

    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, Transform? parent)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            scene = parent.GameObject.scene;
            Transform.AttachInitial(parent);
            // A new object's own flag is true, so its effective state is simply the parent's:
            // under an inactive parent it starts inactive.
            activeInHierarchy = parent.GameObject.activeInHierarchy;
        }
        else
        {
            scene = SceneManager.SceneForNewObjects;
            scene.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        // Setting the value it already has triggers no refresh, and a destroyed object cannot be
        // switched back on.
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        Runtime.RefreshHierarchy(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made elsewhere (for components whose constructor takes settings).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (destroyed) throw new InvalidOperationException("Cannot add a component to destroyed object '" + Name + "'");
        // Must come before OnComponentAdded: on an active object Awake runs at once, and it may
        // use GameObject, which throws until attached, or look for components already in the list.
        component.Attach(this);
        components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].destroyed && list[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // Null when the result is false, despite the non-null type of the out parameter.
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, which GetComponentsInChildren relies on to gather a whole tree
        // in one list; a caller reusing a list has to empty it first.
        for (int i = 0; i < components.Count; i++)
            if (!components[i].destroyed && components[i] is T t) results.Add(t);
    }

    public Component GetComponentAt(int index) => components[index];

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tested again at each level of the recursion, so an inactive child is skipped with
        // everything below it. Called on an inactive object without includeInactive, it gives null
        // even if the object itself has a match.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Depth-first, this object first, in child order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, so its own component wins over an ancestor's. Active flags are
        // not looked at on the way up.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- static helpers ----

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) => Runtime.QueueDestroy(obj);
    public static void Destroy(Component? component) => Runtime.QueueDestroy(component);
    public static void DestroyImmediate(GameObject? obj) => Runtime.DestroyNow(obj);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => SceneManager.MoveToPersistent(obj);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
        => prefab.Instantiate(position, rotation, parent);

    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);

    /// <summary>The first active object with that name in any loaded scene.</summary>
    public static GameObject? Find(string name) => SceneManager.FindObject(name);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => SceneManager.FindObjectOfType<T>(includeInactive);

    public override string ToString() => Name;
}

public static class GameObjectExtensions
{
    /// <summary>
    /// Extension methods may be called on a null reference, so one call covers both a missing and a
    /// destroyed object.
    /// </summary>
    public static bool IsAlive(this GameObject? obj) => obj != null && !obj.destroyed;
    public static bool IsAlive(this Component? c) => c != null && !c.destroyed;
}
