using System.Numerics;

namespace Engine;

/// <summary>Size wishes of one element inside a layout group (negative: no wish).</summary>
public sealed class LayoutElement : Component
{
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    /// <summary>Left where it is by the group.</summary>
    public bool IgnoreLayout { get; set; }
}

public enum ChildAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Places the active children of its element one after another (top to bottom or left to right) with
/// padding and spacing. A child's length along the axis is its layout element's preferred size when it
/// has one, else its own size; across the axis children keep their size unless the group expands them.
/// Applied every frame before the children are laid out.
/// </summary>
public abstract class LayoutGroup : Component
{
    internal static readonly List<LayoutGroup> liveGroups = new();
    static readonly List<RectTransform> scratch = new();

    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public ChildAlignment ChildAlignment { get; set; } = ChildAlignment.UpperLeft;
    /// <summary>Stretch children across the axis to the group's inner size.</summary>
    public bool ChildForceExpandCross { get; set; } = true;
    public bool ReverseArrangement { get; set; }

    internal abstract bool Vertical { get; }

    protected internal override void OnEnable() { if (!liveGroups.Contains(this)) liveGroups.Add(this); UiSystem.EnsureRegistered(); }
    protected internal override void OnDisable() => liveGroups.Remove(this);

    /// <summary>Places the children now (otherwise done each frame).</summary>
    public void Arrange()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt != null) Arrange(rt.Rect);
    }

    internal void Arrange(Rect rect)
    {
        scratch.Clear();
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var go = kids[i].GameObject;
            if (!go.activeSelf) continue;
            var crt = go.GetComponent<RectTransform>();
            if (crt == null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le != null && le.IsActiveAndEnabled && le.IgnoreLayout) continue;
            scratch.Add(crt);
        }
        if (ReverseArrangement) scratch.Reverse();
        int n = scratch.Count;
        if (n == 0) return;
        bool v = Vertical;
        float innerW = rect.Width - PaddingLeft - PaddingRight;
        float innerH = rect.Height - PaddingTop - PaddingBottom;
        float total = Spacing * (n - 1);
        for (int i = 0; i < n; i++) total += Length(scratch[i], v);
        int a = (int)ChildAlignment;
        float alongAlign = v ? (a / 3) * 0.5f : (a % 3) * 0.5f;      // 0 start, 0.5 middle, 1 end
        float crossAlign = v ? (a % 3) * 0.5f : (2 - a / 3) * 0.5f;  // across: left..right or bottom..top
        float free = (v ? innerH : innerW) - total;
        float cursor = free * alongAlign;
        for (int i = 0; i < n; i++)
        {
            var c = scratch[i];
            float len = Length(c, v);
            var size = c.CachedRect;
            float cross = ChildForceExpandCross ? (v ? innerW : innerH) : (v ? size.Width : size.Height);
            float crossFree = (v ? innerW : innerH) - cross;
            float x0, y0, w, h;
            if (v)
            {
                w = cross; h = len;
                x0 = rect.X + PaddingLeft + crossFree * crossAlign;
                y0 = rect.YMax - PaddingTop - cursor - len;
            }
            else
            {
                w = len; h = cross;
                x0 = rect.X + PaddingLeft + cursor;
                y0 = rect.Y + PaddingBottom + crossFree * crossAlign;
            }
            Place(c, rect, x0, y0, w, h);
            cursor += len + Spacing;
        }
    }

    static float Length(RectTransform c, bool vertical)
    {
        var le = c.GameObject.GetComponent<LayoutElement>();
        if (le != null && le.IsActiveAndEnabled)
        {
            float pref = vertical ? le.PreferredHeight : le.PreferredWidth;
            float min = vertical ? le.MinHeight : le.MinWidth;
            if (pref >= 0f) return MathF.Max(pref, min);
        }
        var r = c.Rect;
        return vertical ? r.Height : r.Width;
    }

    static void Place(RectTransform c, Rect parent, float x0, float y0, float w, float h)
    {
        var zero = Vector2.Zero;
        if (c.AnchorMin != zero) c.AnchorMin = zero;
        if (c.AnchorMax != zero) c.AnchorMax = zero;
        var size = new Vector2(w, h);
        if (c.SizeDelta != size) c.SizeDelta = size;
        var pos = new Vector2(x0, y0) + c.Pivot * size - new Vector2(parent.X, parent.Y);
        if (c.AnchoredPosition != pos) c.AnchoredPosition = pos;
    }
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    internal override bool Vertical => true;
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    internal override bool Vertical => false;
}
