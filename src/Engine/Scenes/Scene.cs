namespace Engine;

/// <summary>A loaded scene: the root objects made by its builder.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string Name { get; }
    /// <summary>Position in the build order; -1 for the persistent scene.</summary>
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public int RootCount => roots.Count;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public void GetRootGameObjects(List<GameObject> results) => results.AddRange(roots);
    public GameObject GetRoot(int index) => roots[index];

    internal void AddRoot(GameObject obj) => roots.Add(obj);
    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);
    internal int RootIndexOf(GameObject obj) => roots.IndexOf(obj);

    public override string ToString() => Name;
}

/// <summary>
/// A load in progress. <see cref="Progress"/> climbs to 0.9 and stays there while
/// <see cref="AllowSceneActivation"/> is false; once allowed the scene activates and it reaches 1.
/// </summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal readonly string sceneName;
    internal int framesLoading;

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? Completed;

    internal AsyncOperation(string sceneName) { this.sceneName = sceneName; }

    public override bool KeepWaiting => !IsDone;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
