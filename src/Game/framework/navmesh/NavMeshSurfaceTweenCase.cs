using Engine;

namespace Halvorn.LevelSystem;

/// <summary>
/// Watches one asynchronous bake of a surface from the frame loop, in unscaled time so a paused or
/// slowed game still sees it finish. It never completes by time; once the bake reports done it
/// completes, and its callbacks run in the following pass.
/// </summary>
public sealed class NavMeshSurfaceTweenCase
{
    public readonly NavMeshSurface navMeshSurface;
    public readonly NavMeshBuildOperation asyncOperation;

    public float duration = float.MaxValue;
    public float delay;
    public bool isUnscaled = true;
    public bool isCompleted;
    public bool isActive;
    public bool isKilling;
    SimpleCallback? onCompleteCallback;

    public NavMeshSurfaceTweenCase(NavMeshSurface navMeshSurface)
    {
        this.navMeshSurface = navMeshSurface;
        asyncOperation = navMeshSurface.BuildAsync();
    }

    public NavMeshSurfaceTweenCase OnComplete(SimpleCallback callback)
    {
        onCompleteCallback += callback;
        return this;
    }

    public NavMeshSurfaceTweenCase StartTween()
    {
        isActive = true;
        NavMeshBakePoller.Add(this);
        return this;
    }

    public NavMeshSurfaceTweenCase Kill()
    {
        if (isKilling) return this;
        isActive = false;
        isKilling = true;
        return this;
    }

    public NavMeshSurfaceTweenCase Complete()
    {
        isCompleted = true;
        return this;
    }

    public bool Validate() => true;

    /// <summary>One pass: completed cases call back; a finished bake marks the case completed for the next pass.</summary>
    internal bool Pass()
    {
        if (isKilling) return false;
        if (isCompleted)
        {
            DefaultComplete();
            var callbacks = onCompleteCallback;
            Kill();
            callbacks?.Invoke();
            return false;
        }
        if (asyncOperation.IsDone) Complete();
        return true;
    }

    void DefaultComplete() { }
}

/// <summary>The frame-loop pass that advances running bake cases.</summary>
internal sealed class NavMeshBakePoller : IRuntimeSystem
{
    static readonly NavMeshBakePoller instance = new();
    readonly List<NavMeshSurfaceTweenCase> cases = new();
    readonly List<NavMeshSurfaceTweenCase> running = new();

    // After the navigation system, so a bake it finished this frame is seen in the same pass.
    public int Order => 200;

    public static void Add(NavMeshSurfaceTweenCase bake)
    {
        Runtime.AddSystem(instance);
        instance.cases.Add(bake);
    }

    public void FixedStep() { }

    public void Update()
    {
        if (cases.Count == 0) return;
        running.Clear();
        running.AddRange(cases);
        for (int i = 0; i < running.Count; i++)
        {
            var bake = running[i];
            bool keep;
            try { keep = bake.Pass(); }
            catch (Exception e)
            {
                Log.Exception(e, "[NavMesh Controller]: bake callback failed");
                keep = false;
            }
            if (!keep) cases.Remove(bake);
        }
    }

    public void LateUpdate() { }

    public void Reset() => cases.Clear();
}
