using System.Numerics;

namespace Engine;

public enum NavMeshSourceKind
{
    /// <summary>The top of the box is floor.</summary>
    Walkable,
    /// <summary>The box blocks walking (for things without a solid collider).</summary>
    Obstacle,
    /// <summary>Solid colliders of this object are not obstacles (doors that open, decoration).</summary>
    Ignore,
}

/// <summary>
/// Marks a box of the level for baking. With <see cref="Size"/> left at zero the box is taken from
/// the object's BoxCollider, else from its ShapeRenderer, else a 1 x 1 quad at the object.
/// </summary>
public sealed class NavMeshSource : Component
{
    internal static readonly List<NavMeshSource> Live = new();

    public NavMeshSourceKind Kind { get; set; } = NavMeshSourceKind.Walkable;
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; }

    static NavMeshSource() { Runtime.Resetting += () => Live.Clear(); }

    protected internal override void OnEnable() => Live.Add(this);
    protected internal override void OnDisable() => Live.Remove(this);

    internal NavMeshBuildInput.Box WorldBox()
    {
        var t = Transform;
        if (Size != Vector3.Zero)
            return NavMeshBuildInput.MakeBox(t.TransformPoint(Center), t.Rotation, Vector3.Abs(Size * t.LossyScale) * 0.5f);
        var box = GameObject.GetComponent<BoxCollider>();
        if (box != null)
        {
            PhysicsWorld.UpdateShape(box);
            return NavMeshBuildInput.MakeBox(box.wCenter, t.Rotation, box.wHalf);
        }
        var shape = GameObject.GetComponent<ShapeRenderer>();
        if (shape != null)
        {
            var size = shape.Shape == Shape.Quad ? new Vector3(shape.Size.X, 0f, shape.Size.Z) : shape.Size;
            return NavMeshBuildInput.MakeBox(t.TransformPoint(shape.Offset), t.Rotation, Vector3.Abs(size * t.LossyScale) * 0.5f);
        }
        var s = t.LossyScale;
        return NavMeshBuildInput.MakeBox(t.Position, t.Rotation, new Vector3(MathF.Abs(s.X) * 0.5f, 0f, MathF.Abs(s.Z) * 0.5f));
    }
}

/// <summary>Handle of one asynchronous bake; yield it from a routine or poll <see cref="IsDone"/>.</summary>
public sealed class NavMeshBuildOperation : CustomYieldInstruction
{
    internal Task<NavMeshData>? task;
    internal NavMeshSurface? surface;

    public bool IsDone { get; internal set; }
    /// <summary>False when the bake failed or its surface went away first; the old surface stays in use.</summary>
    public bool Succeeded { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public NavMeshData? Data { get; internal set; }
    public event Action<NavMeshBuildOperation>? Completed;
    public override bool KeepWaiting => !IsDone;

    /// <summary>
    /// Blocks until the worker has finished baking or the time runs out; true when it has. The result
    /// still lands at the next frame. For tests and tools that must not step game time past a bake.
    /// </summary>
    public bool WaitForWorker(int timeoutMs)
    {
        var t = task;
        if (t == null) return IsDone;
        try { return t.Wait(timeoutMs); }
        catch (AggregateException) { return true; } // a failed bake is finished too; the frame reports it
    }

    internal void Finish(bool ok, NavMeshData? data)
    {
        if (IsDone) return;
        IsDone = true;
        Succeeded = ok;
        Data = data;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "Navigation bake completion handler failed"); }
    }
}

/// <summary>
/// Bakes the walkable surface of the level at run time: floors are the <see cref="NavMeshSource"/>
/// boxes marked walkable; solid colliders (and sources marked obstacle) are cut out, grown by
/// <see cref="AgentRadius"/>. The sources are read on the main thread when a bake starts; the bake
/// itself runs on a worker thread and is put in use by the frame loop once it is finished.
/// Only one bake runs at a time: asking again while one runs starts nothing (see <see cref="TryBuildAsync"/>).
/// </summary>
public sealed class NavMeshSurface : Component
{
    NavMeshBuildOperation? running;

    public float AgentRadius { get; set; } = 0.4f;
    public float AgentHeight { get; set; } = 1.8f;
    public float CellSize { get; set; } = 0.25f;
    public float StepHeight { get; set; } = 0.3f;
    /// <summary>Take only sources and colliders below this object instead of the whole world.</summary>
    public bool CollectChildrenOnly { get; set; }
    public bool UseSolidColliders { get; set; } = true;

    public NavMeshData? Data { get; private set; }
    public bool IsBaked => Data != null;
    public bool IsBaking => running != null;
    public NavMeshBuildOperation? CurrentBuild => running;
    public int CompletedBakes { get; private set; }
    /// <summary>Requests that arrived while a bake was running and so started nothing.</summary>
    public int IgnoredRequests { get; private set; }

    /// <summary>
    /// Starts a bake and returns its handle. While a bake runs, no second one starts: the running
    /// bake's handle is returned instead and <see cref="IgnoredRequests"/> counts the request.
    /// </summary>
    public NavMeshBuildOperation BuildAsync()
    {
        TryBuildAsync(out var op);
        return op;
    }

    /// <summary>Starts a bake; false (with the running bake's handle) when one is already running.</summary>
    public bool TryBuildAsync(out NavMeshBuildOperation operation)
    {
        if (running != null)
        {
            IgnoredRequests++;
            operation = running;
            return false;
        }
        var op = new NavMeshBuildOperation { surface = this };
        // while a scene or template is being built its pieces are not live yet: read them once it is done
        if (!Runtime.IsBuilding) Start(op);
        running = op;
        NavSystem.Track(this);
        operation = op;
        return true;
    }

    /// <summary>Bakes at once on the calling thread (tools and tests); ignored while an asynchronous bake runs.</summary>
    public bool Build()
    {
        if (running != null) { IgnoredRequests++; return false; }
        var data = NavMeshBaker.Bake(CollectSources());
        Apply(data);
        return true;
    }

    void Apply(NavMeshData data)
    {
        if (data.RectangleCount == 0)
            Log.Warning("Navigation bake of '" + Name + "' found no walkable floor: mark the floors with a NavMeshSource of kind Walkable");
        Data = data;
        CompletedBakes++;
        NavSystem.Ensure();
        NavMesh.Install(data);
    }

    void Start(NavMeshBuildOperation op)
    {
        var input = CollectSources();
        op.task = Task.Run(() => NavMeshBaker.Bake(input));
    }

    /// <summary>Called by the frame loop: finishes the running bake once its worker is done.</summary>
    internal bool Poll()
    {
        var op = running;
        if (op == null) return true;
        if (op.task == null)
        {
            if (!Runtime.IsBuilding) Start(op);
            return false;
        }
        var task = op.task;
        // a repeatable run takes the result in the first frame after the start, however long the worker took
        if (Application.IsRepeatable && !task.IsCompleted) ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        if (!task.IsCompleted) return false;
        running = null;
        if (task.IsCompletedSuccessfully && !IsDestroyed)
        {
            Apply(task.Result);
            op.Finish(true, task.Result);
        }
        else
        {
            if (task.Exception != null) Log.Error("Navigation bake failed: " + task.Exception.GetBaseException().Message);
            op.Finish(false, null);
        }
        return true;
    }

    internal void Abandon()
    {
        var op = running;
        running = null;
        op?.Finish(false, null);
    }

    protected internal override void OnDestroy() => Abandon();

    bool Collects(Component c) => !CollectChildrenOnly || IsBelow(c.Transform, Transform);

    static bool IsBelow(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>
    /// Reads the level into a plain description for the baker. Only live sources and colliders count;
    /// an asynchronous bake asked for while a scene or template is being built reads them once the
    /// build is done.
    /// </summary>
    public NavMeshBuildInput CollectSources()
    {
        var input = new NavMeshBuildInput { AgentRadius = AgentRadius, AgentHeight = AgentHeight, CellSize = CellSize, StepHeight = StepHeight };
        var sources = NavMeshSource.Live;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!Collects(s)) continue;
            if (s.Kind == NavMeshSourceKind.Walkable) input.Floors.Add(s.WorldBox());
            else if (s.Kind == NavMeshSourceKind.Obstacle) input.BoxObstacles.Add(s.WorldBox());
        }
        if (!UseSolidColliders) return input;
        int n = PhysicsWorld.LiveCount;
        for (int i = 0; i < n; i++)
        {
            var c = PhysicsWorld.LiveAt(i);
            PhysicsWorld.UpdateShape(c);
            PhysicsWorld.RefreshBody(c);
            if (!Physics.IsSolid(c) || !Collects(c)) continue;
            var src = c.GameObject.GetComponent<NavMeshSource>();
            if (src != null && src.IsActiveAndEnabled && src.Kind != NavMeshSourceKind.Obstacle) continue; // floors and ignored pieces
            var b = c.wBounds;
            switch (c.kind)
            {
                case ShapeKind.Box:
                    input.BoxObstacles.Add(NavMeshBuildInput.MakeBox(c.wCenter, c.Transform.Rotation, c.wHalf));
                    break;
                case ShapeKind.Sphere:
                    input.RoundObstacles.Add(new NavMeshBuildInput.Round
                    { A = new Vector2(c.wCenter.X, c.wCenter.Z), B = new Vector2(c.wCenter.X, c.wCenter.Z), Radius = c.wRadius, MinY = b.Min.Y, MaxY = b.Max.Y });
                    break;
                default:
                    input.RoundObstacles.Add(new NavMeshBuildInput.Round
                    { A = new Vector2(c.wP0.X, c.wP0.Z), B = new Vector2(c.wP1.X, c.wP1.Z), Radius = c.wRadius, MinY = b.Min.Y, MaxY = b.Max.Y });
                    break;
            }
        }
        return input;
    }
}
