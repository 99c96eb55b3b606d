using System.Numerics;

namespace Engine;

/// <summary>One graphic ready to draw: its local rectangle, the matrix from local space to the screen
/// (pixels, origin bottom-left) or the world, and its final colour.</summary>
public struct UiDrawItem
{
    public Graphic Graphic;
    /// <summary>The canvas layer the item belongs to.</summary>
    public Canvas Layer;
    public Matrix4x4 Matrix;
    public Rect Rect;
    /// <summary>Colour with canvas-group alpha and button tint applied.</summary>
    public Color Color;
    public bool WorldSpace;
    internal bool Raycastable;
}

/// <summary>
/// Lays out every canvas, lists its graphics in drawing order (world canvases first, then screen
/// canvases by sort order, each tree depth first) and sends pointer events to the top-most element:
/// highest sort order first, then the last drawn. Runs as a runtime system: pointer events of a frame
/// are delivered after the components' Update.
/// </summary>
public sealed class UiSystem : IRuntimeSystem
{
    public static readonly UiSystem Instance = new();

    static readonly List<Canvas> layers = new();
    static readonly List<UiDrawItem> items = new(256);
    static readonly PointerEventData pointer = new();
    static readonly List<Component> handlerScratch = new();
    static GameObject? pressObject, clickObject, dragObject;
    static bool pressing;

    static UiSystem() => Runtime.Resetting += ResetState;

    public int Order => -1000;

    internal static void EnsureRegistered() => Runtime.AddSystem(Instance);

    public void FixedStep() { }
    public void Update() => Dispatch();
    public void LateUpdate()
    {
        Input.EndFrame();
        // groups place their children every frame, also when nothing is drawn: lay out the layers that hold one
        if (LayoutGroup.liveGroups.Count > 0) ArrangeGroupLayers();
    }

    static readonly List<UiDrawItem> arrangeScratch = new(256);

    static void ArrangeGroupLayers()
    {
        int frame = Time.FrameCount;
        var groups = LayoutGroup.liveGroups;
        for (int i = 0; i < groups.Count; i++)
        {
            Canvas? layer = null;
            for (var t = groups[i].Transform; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c == null) continue;
                layer = c;
                if (c.OverrideSorting) break;
            }
            if (layer != null) layer.arrangeFrame = frame;
        }
        SortLayers();
        arrangeScratch.Clear();
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (layer.live && layer.arrangeFrame == frame) CollectLayer(layer, arrangeScratch);
        }
        arrangeScratch.Clear();
    }
    public void Reset() => ResetState();

    static void ResetState()
    {
        Canvas.ResetAll();
        LayoutGroup.liveGroups.Clear();
        layers.Clear();
        items.Clear();
        sortedFrame = sortedVersion = -1;
        pressObject = clickObject = dragObject = null;
        pressing = false;
        Input.Reset();
    }

    /// <summary>The pointer data of the current (or last) press.</summary>
    public static PointerEventData Pointer => pointer;

    // ---- drawing order ----

    /// <summary>Lays out every live canvas and fills <paramref name="result"/> in drawing order.</summary>
    public static void Collect(List<UiDrawItem> result)
    {
        result.Clear();
        SortLayers();
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (layer.live) CollectLayer(layer, result);
        }
    }

    /// <summary>The draw list as last collected (valid until the next collect).</summary>
    public static List<UiDrawItem> Items => items;

    struct LayerKey
    {
        public Canvas Canvas;
        public bool World;
        public int SortOrder;
        public float Distance;
        public int Sequence;
    }

    /// <summary>World canvases first, far ones before near ones; then screen canvases by sort order; ties by age.</summary>
    struct LayerOrder : IComparer<LayerKey>
    {
        public readonly int Compare(LayerKey a, LayerKey b)
        {
            if (a.World != b.World) return a.World ? -1 : 1;
            if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder ? -1 : 1;
            // world canvases do not hide each other by depth: paint the far ones first
            if (a.World && a.Distance != b.Distance) return a.Distance > b.Distance ? -1 : 1;
            return a.Sequence.CompareTo(b.Sequence);
        }
    }

    static LayerKey[] keys = new LayerKey[64];
    static int sortedFrame = -1, sortedVersion = -1, sortStamp;

    /// <summary>
    /// Puts the drawn canvases in order once a frame: the update, the window's drawing and pointer
    /// raycasts of the same frame reuse it (unless a canvas came or went meanwhile). Each canvas's key
    /// is worked out once; the keys start in last frame's order, so sorting them is nearly a list walk
    /// and hundreds of floor labels cost little. Allocates nothing.
    /// </summary>
    static void SortLayers()
    {
        if (sortedFrame == Time.FrameCount && sortedVersion == Canvas.version) return;
        sortedFrame = Time.FrameCount;
        sortedVersion = Canvas.version;
        int stamp = ++sortStamp;
        var all = Canvas.all;
        if (keys.Length < all.Count) keys = new LayerKey[Math.Max(all.Count, keys.Length * 2)];
        var cam = Camera.Main;
        var eye = cam != null ? cam.Transform.Position : Vector3.Zero;
        int n = 0;
        // last frame's order first, then canvases that were not drawn then
        for (int i = 0; i < layers.Count; i++) AddKey(layers[i], stamp, cam != null, eye, ref n);
        for (int i = 0; i < all.Count; i++) AddKey(all[i], stamp, cam != null, eye, ref n);
        var order = new LayerOrder();
        for (int i = 1; i < n; i++)
        {
            var key = keys[i];
            int j = i - 1;
            while (j >= 0 && order.Compare(keys[j], key) > 0)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = key;
        }
        layers.Clear();
        for (int i = 0; i < n; i++)
        {
            layers.Add(keys[i].Canvas);
            keys[i].Canvas = null!;
        }
    }

    static void AddKey(Canvas c, int stamp, bool haveCamera, Vector3 eye, ref int n)
    {
        if (c.sortStamp == stamp) return;
        c.sortStamp = stamp;
        if (!c.live || !c.IsActiveAndEnabled) return;
        // one walk up finds the root canvas and whether a canvas above is switched off
        var root = c;
        bool hidden = false;
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
        {
            var p = t.GameObject.GetComponent<Canvas>();
            if (p == null) continue;
            root = p;
            if (!p.Enabled) hidden = true;
        }
        if (hidden || (!c.OverrideSorting && root != c)) return;
        bool world = root.RenderMode != RenderMode.ScreenSpaceOverlay;
        keys[n++] = new LayerKey
        {
            Canvas = c,
            World = world,
            SortOrder = c.SortOrder,
            Distance = world && haveCamera ? Vector3.DistanceSquared(c.Transform.Position, eye) : 0f,
            Sequence = c.sequence,
        };
    }

    struct VisitState
    {
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
        public bool Raycaster;
        public bool World;
        public Canvas Layer;
    }

    static void CollectLayer(Canvas layer, List<UiDrawItem> result)
    {
        var go = layer.GameObject;
        var rt = layer.RectTransform;
        var state = new VisitState { Alpha = 1f, Interactable = true, Blocks = true, World = !layer.IsScreenSpace, Layer = layer };
        Rect parentRect;
        if (layer.IsRootCanvas)
        {
            if (layer.RenderMode == RenderMode.ScreenSpaceOverlay) layer.UpdateRootLayout();
            parentRect = rt.ParentRect();
        }
        else
        {
            parentRect = rt.ParentRect();
            // groups above a nested layer still apply to it
            for (var t = layer.Transform.Parent; t != null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g == null || !g.IsActiveAndEnabled) continue;
                state.Alpha *= g.Alpha;
                state.Interactable &= g.Interactable;
                state.Blocks &= g.BlocksRaycasts;
                if (g.IgnoreParentGroups) break;
            }
        }
        Visit(go, parentRect, state, result, true);
    }

    static void Visit(GameObject go, in Rect parentRect, VisitState state, List<UiDrawItem> result, bool isLayerRoot)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        RectTransform? rt = null;
        Canvas? canvas = null;
        Button? button = null;
        LayoutGroup? group = null;
        bool hasGraphic = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is RectTransform r) rt ??= r;
            else if (c is Canvas cv) canvas = cv;
            else if (c is CanvasGroup g)
            {
                if (!g.live) continue;
                if (g.IgnoreParentGroups) { state.Alpha = g.Alpha; state.Interactable = g.Interactable; state.Blocks = g.BlocksRaycasts; }
                else { state.Alpha *= g.Alpha; state.Interactable &= g.Interactable; state.Blocks &= g.BlocksRaycasts; }
            }
            else if (c is Button b) button = b;
            else if (c is LayoutGroup lg && lg.IsActiveAndEnabled) group = lg;
            else if (c is Graphic) hasGraphic = true;
        }
        if (canvas != null)
        {
            if (!isLayerRoot && (!canvas.Enabled || canvas.OverrideSorting)) return;
            var ray = go.GetComponent<GraphicRaycaster>();
            state.Raycaster = ray != null && ray.IsActiveAndEnabled;
        }
        Rect rect;
        if (rt != null)
        {
            rt.Layout(parentRect);
            rect = rt.CachedRect;
        }
        else
        {
            var lp = go.Transform.LocalPosition;
            rect = new Rect(parentRect.X - lp.X, parentRect.Y - lp.Y, parentRect.Width, parentRect.Height);
        }
        if (group != null) group.Arrange(rect);
        if (hasGraphic)
        {
            var matrix = go.Transform.LocalToWorldMatrix;
            Graphic? target = button?.ResolveTarget();
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.live) continue;
                var color = g.Color;
                color = new Color(color.R, color.G, color.B, color.A * state.Alpha);
                if (button != null && g == target) color *= button.CurrentTint(state.Interactable);
                result.Add(new UiDrawItem
                {
                    Graphic = g,
                    Layer = state.Layer,
                    Matrix = matrix,
                    Rect = rect,
                    Color = color,
                    WorldSpace = state.World,
                    Raycastable = g.RaycastTarget && state.Blocks && state.Raycaster,
                });
            }
        }
        var kids = go.Transform.children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i].GameObject, rect, state, result, false);
    }

    // ---- hit testing ----

    /// <summary>The top-most graphic that takes pointer input at a screen point, or null.</summary>
    public static Graphic? Raycast(Vector2 screen)
    {
        Collect(items);
        return RaycastCollected(screen);
    }

    static Graphic? RaycastCollected(Vector2 screen)
    {
        Ray ray = default;
        bool haveRay = false;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.Raycastable) continue;
            if (!Matrix4x4.Invert(it.Matrix, out var inv)) continue;
            Vector2 local;
            if (!it.WorldSpace)
            {
                var p = Vector3.Transform(new Vector3(screen, 0f), inv);
                local = new Vector2(p.X, p.Y);
            }
            else
            {
                var cam = Camera.Main;
                if (cam == null) continue;
                if (!haveRay) { ray = cam.ScreenPointToRay(screen); haveRay = true; }
                if (!RectTransformUtility.RayToLocal(ray, inv, out local)) continue;
            }
            if (it.Rect.Contains(local)) return it.Graphic;
        }
        return null;
    }

    // ---- pointer dispatch ----

    /// <summary>
    /// Delivers the pointer changes fed so far. A host calls this right after feeding the pointer, before
    /// the frame runs, so components see this frame's touches in their Update; anything still pending
    /// is delivered by the system after the components' Update.
    /// </summary>
    public static void DispatchPending() => Dispatch();

    static void Dispatch()
    {
        var pending = Input.pending;
        if (pending.Count == 0) return;
        for (int i = 0; i < pending.Count; i++)
        {
            var change = pending[i];
            try
            {
                switch (change.Kind)
                {
                    case Input.Kind.Down: Down(change.PointerId, change.Position); break;
                    case Input.Kind.Move: Move(change.Position); break;
                    default: Up(change.Position); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, "UI pointer event failed");
            }
        }
        pending.Clear();
    }

    static void Down(int id, Vector2 pos)
    {
        if (pressing) Up(pointer.Position);
        pointer.PointerId = id;
        pointer.Position = pos;
        pointer.PressPosition = pos;
        pointer.Delta = Vector2.Zero;
        pointer.Dragging = false;
        pointer.PressTime = Time.UnscaledTime;
        var hit = Raycast(pos)?.GameObject;
        pointer.PointerCurrentRaycast = hit;
        pressing = true;
        var down = FindHandler<IPointerDownHandler>(hit);
        clickObject = FindHandler<IPointerClickHandler>(hit);
        dragObject = FindHandler<IDragHandler>(hit);
        pressObject = down ?? clickObject;
        pointer.PointerPress = pressObject;
        pointer.PointerDrag = dragObject;
        if (down != null) Execute<IPointerDownHandler>(down);
    }

    static void Move(Vector2 pos)
    {
        var delta = pos - pointer.Position;
        pointer.Position = pos;
        pointer.Delta = delta;
        if (!pressing || delta == Vector2.Zero || !Usable(dragObject)) return;
        pointer.Dragging = true;
        Execute<IDragHandler>(dragObject!);
    }

    static void Up(Vector2 pos)
    {
        pointer.Delta = pos - pointer.Position;
        pointer.Position = pos;
        if (!pressing) return;
        pressing = false;
        var press = pressObject;
        var click = clickObject;
        pressObject = clickObject = dragObject = null;
        if (Usable(press)) Execute<IPointerUpHandler>(press!);
        var hit = Raycast(pos)?.GameObject;
        pointer.PointerCurrentRaycast = hit;
        if (click != null && Usable(click) && FindHandler<IPointerClickHandler>(hit) == click)
            Execute<IPointerClickHandler>(click);
        pointer.Dragging = false;
        pointer.PointerPress = null;
        pointer.PointerDrag = null;
    }

    static bool Usable(GameObject? go) => go != null && !go.destroyed && go.activeInHierarchy;

    /// <summary>The first object from <paramref name="start"/> up whose live components handle <typeparamref name="T"/>.</summary>
    static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].live) return t.GameObject;
        }
        return null;
    }

    static void Execute<T>(GameObject go) where T : class
    {
        int start = handlerScratch.Count;
        var list = go.components;
        for (int i = 0; i < list.Count; i++) if (list[i] is T && list[i].live) handlerScratch.Add(list[i]);
        int end = handlerScratch.Count;
        for (int i = start; i < end; i++)
        {
            var c = handlerScratch[i];
            if (!c.live) continue;
            try
            {
                switch (c)
                {
                    case IPointerDownHandler h when typeof(T) == typeof(IPointerDownHandler): h.OnPointerDown(pointer); break;
                    case IPointerUpHandler h when typeof(T) == typeof(IPointerUpHandler): h.OnPointerUp(pointer); break;
                    case IDragHandler h when typeof(T) == typeof(IDragHandler): h.OnDrag(pointer); break;
                    case IPointerClickHandler h when typeof(T) == typeof(IPointerClickHandler): h.OnPointerClick(pointer); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, c.GetType().Name + " on '" + c.Name + "' failed in " + typeof(T).Name);
            }
        }
        handlerScratch.RemoveRange(start, end - start);
    }
}
