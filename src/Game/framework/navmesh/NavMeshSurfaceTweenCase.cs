using Engine;

namespace Halvorn.LevelSystem;

/// <summary>
/// Watches one asynchronous bake of a surface from the frame loop, in unscaled time so a paused or
/// slowed game still sees it finish. It never completes by time; once the bake reports done it
/// completes, and its callbacks run in the following pass.
/// </summary>
public sealed class NavMeshSurfaceTweenCase : TweenCase
{
    public readonly NavMeshSurface navMeshSurface;
    public readonly NavMeshBuildOperation asyncOperation;

    public NavMeshSurfaceTweenCase(NavMeshSurface navMeshSurface)
    {
        this.navMeshSurface = navMeshSurface;
        isUnscaled = true;
        duration = float.MaxValue;
        delay = 0f;
        asyncOperation = navMeshSurface.BuildAsync();
    }

    public override bool Validate() => true;

    public override void Invoke(float deltaTime)
    {
        if (asyncOperation.IsDone) Complete();
    }

    public override void DefaultComplete() { }
}
