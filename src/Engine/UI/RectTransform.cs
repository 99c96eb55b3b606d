using System.Numerics;

namespace Engine;

/// <summary>
/// Layout of a UI element inside its parent's rectangle (units of the canvas, origin at the parent's
/// pivot, y up). The element's pivot becomes its Transform's local position, so local scale, z rotation
/// and the world position of UI objects all come from the ordinary Transform: on a screen canvas the
/// world position is in screen pixels (origin bottom-left), on a world-space canvas it is in the world.
/// Moving the Transform directly (tweens, re-parenting) is taken over as a new anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100, 100);
    bool anchoredSet;
    bool written;
    Vector2 writtenLocal;
    Rect rect = new(-50, -50, 100, 100);
    bool drivenRoot;
    bool touched;
    // a second RectTransform added to an object that already has one speaks for the first
    RectTransform? primary;

    public Vector2 AnchorMin
    {
        get => primary != null ? primary.AnchorMin : anchorMin;
        set { if (primary != null) { primary.AnchorMin = value; return; } anchorMin = value; touched = true; Relayout(true); }
    }

    public Vector2 AnchorMax
    {
        get => primary != null ? primary.AnchorMax : anchorMax;
        set { if (primary != null) { primary.AnchorMax = value; return; } anchorMax = value; touched = true; Relayout(true); }
    }

    public Vector2 Pivot
    {
        get => primary != null ? primary.Pivot : pivot;
        set { if (primary != null) { primary.Pivot = value; return; } pivot = value; touched = true; Relayout(true); }
    }

    public Vector2 SizeDelta
    {
        get => primary != null ? primary.SizeDelta : sizeDelta;
        set
        {
            if (primary != null) { primary.SizeDelta = value; return; }
            if (drivenRoot && IsRoot) return;
            sizeDelta = value; touched = true; Relayout(true);
        }
    }

    /// <summary>Where the pivot sits relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { if (primary != null) return primary.AnchoredPosition; Layout(ParentRect()); return anchoredPosition; }
        set
        {
            if (primary != null) { primary.AnchoredPosition = value; return; }
            touched = true;
            if (typeInfo == null) { anchoredPosition = value; anchoredSet = true; return; }
            var parent = ParentRect();
            Layout(parent);
            anchoredPosition = value;
            anchoredSet = true;
            Layout(parent);
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a.X, a.Y, Transform.LocalPosition.Z); }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var lp = Transform.LocalPosition;
            if (lp.Z != value.Z) Transform.LocalPosition = new Vector3(lp.X, lp.Y, value.Z);
        }
    }

    /// <summary>The element's rectangle in its own space (origin at the pivot, before scale and rotation).</summary>
    public Rect Rect { get { if (primary != null) return primary.Rect; Layout(ParentRect()); return rect; } }
    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => primary != null ? primary.OffsetMin : AnchoredPosition - sizeDelta * pivot;
        set
        {
            if (primary != null) { primary.OffsetMin = value; return; }
            var d = value - OffsetMin;
            sizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - pivot);
            Relayout(true);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => primary != null ? primary.OffsetMax : AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            if (primary != null) { primary.OffsetMax = value; return; }
            var d = value - OffsetMax;
            sizeDelta += d;
            AnchoredPosition += d * pivot;
            Relayout(true);
        }
    }

    public RectTransform? ParentRectTransform => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Sets the width (axis 0) or height (axis 1) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect();
        float span = axis == 0 ? parent.Width * (anchorMax.X - anchorMin.X) : parent.Height * (anchorMax.Y - anchorMin.Y);
        var sd = sizeDelta;
        if (axis == 0) sd.X = size - span; else sd.Y = size - span;
        SizeDelta = sd;
    }

    /// <summary>Stretches over the whole parent rectangle.</summary>
    public void Stretch()
    {
        if (primary != null) { primary.Stretch(); return; }
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        anchoredSet = true;
        Relayout(true);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right (screen pixels on a screen canvas).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>Bounds of the element on screen in pixels (origin bottom-left); world canvases through the main camera.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        bool world = IsOnWorldCanvas;
        var cam = Camera.Main;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = world && cam != null ? cam.WorldToScreenPoint(c[i]) : c[i];
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    internal bool IsOnWorldCanvas
    {
        get
        {
            var c = GameObject.GetComponentInParent<Canvas>();
            return c != null && !c.IsScreenSpace;
        }
    }

    /// <summary>Converts a screen point (pixels, origin bottom-left) to this rectangle's local space.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local, Camera? camera = null)
        => RectTransformUtility.ScreenPointToLocalPointInRectangle(this, screen, camera, out local);

    public bool ContainsScreenPoint(Vector2 screen, Camera? camera = null)
        => ScreenPointToLocal(screen, out var local, camera) && Rect.Contains(local);

    protected internal override void Awake()
    {
        var first = GameObject.GetComponent<RectTransform>();
        if (first != null && first != this)
        {
            if (touched)
            {
                first.anchorMin = anchorMin; first.anchorMax = anchorMax; first.pivot = pivot; first.sizeDelta = sizeDelta;
                if (anchoredSet) { first.anchoredPosition = anchoredPosition; first.anchoredSet = true; first.written = false; }
                first.Relayout(true);
            }
            primary = first;
            return;
        }
        Layout(ParentRect());
    }

    // ---- layout ----

    /// <summary>The parent's rectangle in the parent's own space; for a root, the rectangle this element defines.</summary>
    internal Rect ParentRect()
    {
        var p = Transform.Parent;
        Vector2 shift = Vector2.Zero;
        while (p != null)
        {
            var prt = p.GameObject.GetComponent<RectTransform>();
            if (prt != null)
            {
                var r = prt.Rect;
                return new Rect(r.X - shift.X, r.Y - shift.Y, r.Width, r.Height);
            }
            // a plain object in between passes its parent's rectangle through
            var lp = p.LocalPosition;
            shift += new Vector2(lp.X, lp.Y);
            p = p.Parent;
        }
        if (!drivenRoot)
        {
            var canvas = GameObject.GetComponent<Canvas>();
            if (canvas != null && canvas.RenderMode == RenderMode.ScreenSpaceOverlay) canvas.UpdateRootLayout();
        }
        // a root sits where its transform is: its anchored position is its local position
        return new Rect(0, 0, 0, 0);
    }

    internal bool IsRoot
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
                if (p.GameObject.GetComponent<RectTransform>() != null) return false;
            return true;
        }
    }

    /// <summary>Brings the rectangle and the Transform's local position in line with the layout values.</summary>
    internal void Layout(in Rect parent)
    {
        if (drivenRoot && IsRoot)
        {
            rect = new Rect(-pivot.X * sizeDelta.X, -pivot.Y * sizeDelta.Y, sizeDelta.X, sizeDelta.Y);
            return;
        }
        drivenRoot = false;
        var t = Transform;
        var lp = t.LocalPosition;
        var amin = new Vector2(parent.X + parent.Width * anchorMin.X, parent.Y + parent.Height * anchorMin.Y);
        var amax = new Vector2(parent.X + parent.Width * anchorMax.X, parent.Y + parent.Height * anchorMax.Y);
        var refPoint = amin + (amax - amin) * pivot;
        if (written ? (lp.X != writtenLocal.X || lp.Y != writtenLocal.Y) : (!anchoredSet && (lp.X != 0 || lp.Y != 0)))
            anchoredPosition = new Vector2(lp.X, lp.Y) - refPoint;
        var size = amax - amin + sizeDelta;
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var target = refPoint + anchoredPosition;
        if (lp.X != target.X || lp.Y != target.Y) t.LocalPosition = new Vector3(target.X, target.Y, lp.Z);
        writtenLocal = target;
        written = true;
    }

    /// <summary>A root screen canvas: size and pivot come from the screen.</summary>
    internal void SetRootRect(Vector2 size, Vector2 rootPivot)
    {
        bool changed = !drivenRoot || size != sizeDelta || rootPivot != pivot;
        drivenRoot = true;
        sizeDelta = size;
        pivot = rootPivot;
        anchorMin = anchorMax = new Vector2(0.5f, 0.5f);
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (changed) LayoutChildren(Transform, rect);
    }

    void Relayout(bool children)
    {
        if (typeInfo == null) return; // not attached yet: laid out when it is
        Layout(ParentRect());
        if (children) LayoutChildren(Transform, rect);
    }

    static void LayoutChildren(Transform t, in Rect r)
    {
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            var crt = child.GameObject.GetComponent<RectTransform>();
            if (crt != null)
            {
                crt.Layout(r);
                LayoutChildren(child, crt.rect);
            }
            else
            {
                var lp = child.LocalPosition;
                LayoutChildren(child, new Rect(r.X - lp.X, r.Y - lp.Y, r.Width, r.Height));
            }
        }
    }

    internal Rect CachedRect => primary != null ? primary.rect : rect;
}

/// <summary>Screen/world conversions for UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of a screen position (pixels, origin bottom-left) in the rectangle's local space.
    /// On a world-space canvas the screen ray of <paramref name="camera"/> (or the main camera) meets the
    /// rectangle's plane; false when it cannot (no camera, parallel or behind).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        _ = rect.Rect; // bring the layout up to date
        var m = rect.Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        if (!rect.IsOnWorldCanvas)
        {
            var p = Vector3.Transform(new Vector3(screenPoint, 0f), inv);
            localPoint = new Vector2(p.X, p.Y);
            return true;
        }
        var cam = camera ?? Camera.Main;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(screenPoint);
        return RayToLocal(ray, inv, out localPoint);
    }

    internal static bool RayToLocal(Ray ray, in Matrix4x4 worldToLocal, out Vector2 local)
    {
        local = default;
        var o = Vector3.Transform(ray.Origin, worldToLocal);
        var d = Vector3.TransformNormal(ray.Direction, worldToLocal);
        if (MathF.Abs(d.Z) < 1e-9f) return false;
        float t = -o.Z / d.Z;
        if (t < 0f) return false;
        var p = o + d * t;
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>A world point on screen in pixels; without a camera the point is taken as already on screen.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera == null) return new Vector2(world.X, world.Y);
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
