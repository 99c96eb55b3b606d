using Engine;

namespace Halvorn.LevelSystem;

/// <summary>
/// Rebuilds the level's walkable area while the game runs, one bake at a time. Code that needs
/// walkable ground waits for the first bake through <see cref="InvokeOrSubscribe"/>. A rebuild asked
/// for while a bake runs is dropped, callback and all: the running bake already sees the new level.
/// </summary>
public static class NavMeshController
{
    static NavMeshSurface? navMeshSurface;
    static bool isNavMeshCalculated;
    static NavMeshSurfaceTweenCase? navMeshTweenCase;
    static bool navMeshRecalculating;

    public static event SimpleCallback? OnNavMeshRecalculated;

    public static NavMeshSurface? NavMeshSurface => navMeshSurface;
    public static bool IsNavMeshCalculated => isNavMeshCalculated;
    public static bool IsRecalculating => navMeshRecalculating;
    public static TweenCase? NavMeshTweenCase => navMeshTweenCase;

    static NavMeshController() => Runtime.Resetting += ClearState;

    public static void Initialise(NavMeshSurface navMeshSurface) => NavMeshController.navMeshSurface = navMeshSurface;

    /// <summary>The first bake: when it finishes, everything waiting in <see cref="InvokeOrSubscribe"/> runs once.</summary>
    public static void CalculateNavMesh(SimpleCallback? simpleCallback)
    {
        if (navMeshRecalculating) return;
        if (!StartBake(out var bake)) return;
        bake.OnComplete(() =>
        {
            navMeshTweenCase = null;
            isNavMeshCalculated = true;
            navMeshRecalculating = false;
            simpleCallback?.Invoke();
            var waiting = OnNavMeshRecalculated;
            OnNavMeshRecalculated = null;
            waiting?.Invoke();
        });
    }

    /// <summary>A later bake; its callback runs after the flag drops, so it may start the next bake itself.</summary>
    public static void RecalculateNavMesh(SimpleCallback? simpleCallback)
    {
        if (navMeshRecalculating) return;
        if (!StartBake(out var bake)) return;
        bake.OnComplete(() =>
        {
            navMeshRecalculating = false;
            simpleCallback?.Invoke();
            if (navMeshTweenCase == bake) navMeshTweenCase = null;
        });
    }

    static bool StartBake(out NavMeshSurfaceTweenCase bake)
    {
        bake = null!;
        if (!navMeshSurface.IsAlive())
        {
            Log.Error("[NavMesh Controller]: No navigation surface to bake; call Initialise with the level's surface first");
            return false;
        }
        navMeshRecalculating = true;
        bake = new NavMeshSurfaceTweenCase(navMeshSurface!);
        bake.SetType(TweenType.Update);
        bake.StartTween();
        navMeshTweenCase = bake;
        return true;
    }

    public static void InvokeOrSubscribe(SimpleCallback? callback)
    {
        if (isNavMeshCalculated) callback?.Invoke();
        else if (callback != null) OnNavMeshRecalculated += callback;
    }

    public static void Reset()
    {
        navMeshTweenCase?.Kill();
        ClearState();
    }

    static void ClearState()
    {
        navMeshTweenCase = null;
        OnNavMeshRecalculated = null;
        isNavMeshCalculated = false;
        navMeshRecalculating = false;
    }
}
