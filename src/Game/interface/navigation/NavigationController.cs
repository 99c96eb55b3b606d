/*
 * Pools, places and turns ground arrows that guide an object to a goal. Initialise must run first,
 * since it fills the pools that the static registration methods draw from; these go through
 * Register, which hands back an ArrowCase for the caller to retarget or stop. LateUpdate then
 * updates the listed cases and drops those that finished. The pools and the list are static, so a
 * runtime reset clears them, while destroying the component replaces only the list.
 */
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// Ground arrows that ride beside a moving object (the player) and turn towards a target, so the next
/// goal is easy to find. An arrow hides near its target and, with auto-disable, finishes for good there.
/// </summary>
public class NavigationController : Component
{
    public const float PATH_UPDATE_TIME = 0.1f;
    public const string ARROW_POOL_NAME = "Nivagation Arrow";
    public const string CASH_VIP_ARROW_POOL_NAME = "Cash VIP Arrow";
    /// <summary>Where an arrow rides, from its parent.</summary>
    public static readonly Vector3 RIDE_OFFSET = new(-3f, 0f, 3f);
    /// <summary>
    /// Share of the remaining turn made per update: an arrow 90 degrees off is 83.25 degrees off
    /// after one step, so it eases round instead of snapping.
    /// </summary>
    const float TurnShare = 0.075f;

    public Prefab? arrowPrefab, arrowCashVIPPrefab;

    static Pool? arrowPool, arrowCashVIPPool;
    static List<ArrowCase> activeArrows = new();
    static int activeArrowsCount;

    public static IReadOnlyList<ArrowCase> ActiveArrows => activeArrows;
    public static int ActiveArrowsCount => activeArrowsCount;

    /// <summary>
    /// Static fields outlive a scene, so without this the next run would start with the pools and
    /// arrows of the last one.
    /// </summary>
    static NavigationController() => Runtime.Resetting += () =>
    {
        arrowPool = null; arrowCashVIPPool = null; activeArrows = new(); activeArrowsCount = 0;
    };

    /// <summary>One arrow: where it points, what it rides with, and when it hides or finishes.</summary>
    public sealed class ArrowCase
    {
        public Vector3 targetPosition;
        public Transform? targetTransform;
        public Transform? parentTransform;
        public Transform? arrowTransform;
        public bool autoDisable;
        public float hideDistance;
        public ShapeRenderer? arrowRenderer;
        public Color color;
        public float currentDistanceToTarget;

        public bool IsTargetReached { get; private set; }
        /// <summary>Whether the arrow's mesh shows (it hides near the target).</summary>
        public bool IsShown => arrowRenderer == null || arrowRenderer.GameObject.ActiveSelf;

        /// <summary>
        /// Finishing is one-way: the flag is never set back, a repeated call does nothing, and the
        /// next LateUpdate takes the arrow off the list.
        /// </summary>
        public void DisableArrow()
        {
            if (IsTargetReached) return;
            IsTargetReached = true;
            arrowTransform?.GameObject.SetActive(false);
        }

        public void UpateData(Vector3 targetPosition, float hideDistance, bool autoDisable)
        {
            this.targetPosition = targetPosition;
            // Without this, Update would overwrite the fixed point with the old target's position.
            targetTransform = null;
            this.hideDistance = hideDistance;
            this.autoDisable = autoDisable;
        }

        public void UpateData(Transform targetTransform, float hideDistance, bool autoDisable)
        {
            this.targetTransform = targetTransform;
            targetPosition = targetTransform.Position;
            this.hideDistance = hideDistance;
            this.autoDisable = autoDisable;
        }

        internal void Update()
        {
            // With no live parent there is nothing to ride beside, so the arrow finishes and
            // LateUpdate removes it in the same pass.
            if (arrowTransform == null || parentTransform == null || !parentTransform.GameObject.IsAlive()) { DisableArrow(); return; }
            arrowTransform.Position = parentTransform.Position + RIDE_OFFSET;
            if (IsTargetReached) return;
            // Measured from the arrow, not its parent: RIDE_OFFSET is about 4.24 long, so a parent
            // standing exactly on the target still reads about 4.24.
            currentDistanceToTarget = Vector3.Distance(arrowTransform.Position, targetPosition);
            // With hideDistance 5, a distance of 4.9 finishes the arrow and 5 does not. A
            // hideDistance of -1 never matches, as distances are not negative.
            if (autoDisable && currentDistanceToTarget < hideDistance)
            {
                DisableArrow();
                return;
            }
            // Switches only the mesh's object, so a hidden arrow stays listed and can show again.
            // A hideDistance of -1 turns hiding off.
            if (hideDistance != -1f && arrowRenderer != null)
            {
                bool show = currentDistanceToTarget >= hideDistance;
                if (arrowRenderer.GameObject.ActiveSelf != show) arrowRenderer.GameObject.SetActive(show);
            }
            if (!IsShown) return;
            var look = Facing(parentTransform.Position, targetPosition);
            if (look.HasValue) arrowTransform.Rotation = Quaternion.Slerp(arrowTransform.Rotation, look.Value, TurnShare);
            if (targetTransform != null && targetTransform.GameObject.IsAlive()) targetPosition = targetTransform.Position;
        }
    }

    public void Initialise()
    {
        // A pool already registered under this name is reused. Without a prefab the field is left
        // as it was, and registration returns null while it is null.
        if (arrowPrefab != null) arrowPool = PoolManager.PoolExists(ARROW_POOL_NAME) ? PoolManager.GetPoolByName(ARROW_POOL_NAME)
            : PoolManager.AddPool(new PoolSettings(ARROW_POOL_NAME, arrowPrefab, 1, true));
        if (arrowCashVIPPrefab != null) arrowCashVIPPool = PoolManager.PoolExists(CASH_VIP_ARROW_POOL_NAME) ? PoolManager.GetPoolByName(CASH_VIP_ARROW_POOL_NAME)
            : PoolManager.AddPool(new PoolSettings(CASH_VIP_ARROW_POOL_NAME, arrowCashVIPPrefab, 1, true));
        activeArrows = new List<ArrowCase>();
        activeArrowsCount = 0;
    }

    protected override void OnDestroy()
    {
        // A new list instead of Clear: whoever still holds the old one keeps its contents, but
        // those arrows are no longer updated.
        activeArrows = new List<ArrowCase>();
        activeArrowsCount = 0;
    }

    public static ArrowCase? RegisterArrow(Transform parent, Vector3 target, Color color, float hideDistance, bool autoDisable) =>
        Register(arrowPool, parent, null, target, color, hideDistance, autoDisable);

    public static ArrowCase? RegisterArrow(Transform parent, Transform target, Color color, float hideDistance, bool autoDisable) =>
        Register(arrowPool, parent, target, target.Position, color, hideDistance, autoDisable);

    public static ArrowCase? RegisterCashVIPArrow(Transform parent, Transform target, Color color, float hideDistance, bool autoDisable) =>
        Register(arrowCashVIPPool, parent, target, target.Position, color, hideDistance, autoDisable);

    /// <summary>
    /// Returns null when the pool is missing or yields no arrow, so callers must check the result
    /// before using it.
    /// </summary>
    static ArrowCase? Register(Pool? pool, Transform parent, Transform? targetTransform, Vector3 target, Color color, float hideDistance, bool autoDisable)
    {
        var arrow = pool?.GetPooledObject(false);
        if (arrow == null) return null;
        arrow.Transform.SetParent(null);
        var mesh = arrow.Transform.ChildCount > 0 ? arrow.Transform.GetChild(0).GameObject.GetComponent<ShapeRenderer>() : null;
        if (mesh != null)
        {
            mesh.Color = color;
            // A reused arrow may have had its mesh hidden near its previous target.
            mesh.GameObject.SetActive(true);
        }
        arrow.Transform.Position = parent.Position;
        // Starts at zero size and is turned before it is activated, so it grows into view already
        // facing the target.
        arrow.Transform.LocalScale = Vector3.Zero;
        var look = Facing(parent.Position, target);
        if (look.HasValue) arrow.Transform.Rotation = look.Value;
        arrow.SetActive(true);
        arrow.Transform.DOScale(1f, 0.4f).SetEasing(Ease.Type.SineIn);
        var c = new ArrowCase
        {
            targetPosition = target, targetTransform = targetTransform, parentTransform = parent, arrowTransform = arrow.Transform,
            autoDisable = autoDisable, hideDistance = hideDistance, arrowRenderer = mesh, color = color,
        };
        activeArrows.Add(c);
        activeArrowsCount = activeArrows.Count;
        return c;
    }

    /// <summary>The rotation looking along the ground from one point to another; none when they stand on the same spot.</summary>
    static Quaternion? Facing(Vector3 from, Vector3 to)
    {
        var d = to - from;
        d.Y = 0f;
        // This is a gap under 0.00001 units, where normalising could divide by zero. Height is
        // already dropped, so a target straight overhead also gives none.
        if (d.LengthSquared() < 1e-10f) return null;
        return MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < activeArrows.Count; i++)
        {
            var c = activeArrows[i];
            c.Update();
            if (!c.IsTargetReached) continue;
            activeArrows.RemoveAt(i);
            // Removal shifts the next arrow into this slot; stepping back keeps it from missing
            // its update.
            i--;
        }
        activeArrowsCount = activeArrows.Count;
    }
}
