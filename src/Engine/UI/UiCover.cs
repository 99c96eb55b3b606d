using System.Numerics;

namespace Engine;

/// <summary>
/// What an opaque panel drawn later hides need not be drawn at all: a modal card over its backdrop,
/// over the panel it came on top of, costs the software rasteriser every hidden pixel again. Before
/// the screen canvases are drawn, the list is walked from the top down collecting the solid shapes
/// (plain and rounded rectangles, fully opaque, unrotated, whole); each item then learns whether one
/// drawn after it covers it completely (skipped) or covers a large part of it (the covered rectangle
/// is left for the host to cut out of its shape). Covers are kept to whole pixels a pixel inside the
/// shape, so every pixel outside them is drawn exactly as before. Allocates nothing once its buffers grew.
/// </summary>
public static class UiCover
{
    /// <summary>Only what covers this many pixels is worth the bookkeeping.</summary>
    const float MinCoverPixels = 4000f;
    /// <summary>A hole is cut out of shapes this large only, where it saves more than it costs.</summary>
    const float MinHolePixels = 8000f;

    static Rect[] covers = new Rect[16];
    static int coverCount;
    static int[] coversAfter = new int[256];
    static int first;

    /// <summary>Screen rectangles (pixels, y up) covered by the solid panels of <paramref name="items"/> from <paramref name="from"/> on.</summary>
    public static void Collect(List<UiDrawItem> items, int from)
    {
        first = from;
        coverCount = 0;
        int n = items.Count - from;
        if (coversAfter.Length < n) coversAfter = new int[Math.Max(n, coversAfter.Length * 2)];
        for (int i = items.Count - 1; i >= from; i--)
        {
            coversAfter[i - from] = coverCount;
            if (!CoverOf(items[i], out var c)) continue;
            if (coverCount == covers.Length) Array.Resize(ref covers, covers.Length * 2);
            covers[coverCount++] = c;
        }
    }

    /// <summary>
    /// Whether item <paramref name="index"/> is hidden whole by a panel drawn after it; otherwise
    /// <paramref name="hole"/> is the part of its own rectangle (local units) that one covers, or empty.
    /// </summary>
    public static bool Hidden(int index, in UiDrawItem it, out Rect hole)
    {
        hole = default;
        int k = index - first;
        if (k < 0 || k >= coversAfter.Length) return false;
        int after = coversAfter[k];
        if (after == 0) return false;
        var box = ScreenBounds(it);
        float best = 0f;
        int bestCover = -1;
        for (int i = 0; i < after; i++)
        {
            var c = covers[i];
            if (box.X >= c.X && box.Y >= c.Y && box.XMax <= c.XMax && box.YMax <= c.YMax) return true;
            float w = MathF.Min(box.XMax, c.XMax) - MathF.Max(box.X, c.X), h = MathF.Min(box.YMax, c.YMax) - MathF.Max(box.Y, c.Y);
            if (w > 0f && h > 0f && w * h > best) { best = w * h; bestCover = i; }
        }
        if (bestCover < 0 || best < MinHolePixels || it.Graphic is not Image img || !Sprites.IsShape(img.Sprite) || img.VisibleFill < 0.9999f)
            return false;
        var m = it.Matrix;
        if (!AxisAligned(m)) return false;
        // the cover back in the element's local units
        var cv = covers[bestCover];
        float x0 = (cv.X - m.M41) / m.M11, x1 = (cv.XMax - m.M41) / m.M11;
        float y0 = (cv.Y - m.M42) / m.M22, y1 = (cv.YMax - m.M42) / m.M22;
        hole = new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        return false;
    }

    static bool AxisAligned(in Matrix4x4 m) =>
        MathF.Abs(m.M12) <= 1e-5f * MathF.Abs(m.M11) && MathF.Abs(m.M21) <= 1e-5f * MathF.Abs(m.M22) && m.M11 != 0f && m.M22 != 0f;

    static bool CoverOf(in UiDrawItem it, out Rect cover)
    {
        cover = default;
        // opaque as drawn: the colour's alpha rounds to a full byte
        if (it.Graphic is not Image img || it.Color.A * 255f < 254.5f || img.VisibleFill < 0.9999f) return false;
        var sprite = img.Sprite;
        if (sprite != null && sprite != Sprites.Rounded) return false;
        var m = it.Matrix;
        if (!AxisAligned(m)) return false;
        var r = it.Rect;
        if (img.PreserveAspect)
        {
            float s = MathF.Min(r.Width, r.Height);
            r = new Rect(r.X + (r.Width - s) * 0.5f, r.Y + (r.Height - s) * 0.5f, s, s);
        }
        // the largest rectangle inside the rounded corners (which are drawn as chords, a little inside the arc)
        float inset = sprite == null ? 0f : MathF.Min(r.Width, r.Height) * 0.22f * (1f - 0.70710678f + 0.01f);
        float ax = r.X + inset, bx = r.XMax - inset, ay = r.Y + inset, by = r.YMax - inset;
        if (bx <= ax || by <= ay) return false;
        float sx0 = ax * m.M11 + m.M41, sx1 = bx * m.M11 + m.M41;
        float sy0 = ay * m.M22 + m.M42, sy1 = by * m.M22 + m.M42;
        // whole pixels, a pixel clear of the edge
        float left = MathF.Ceiling(MathF.Min(sx0, sx1)) + 1f, right = MathF.Floor(MathF.Max(sx0, sx1)) - 1f;
        float bottom = MathF.Ceiling(MathF.Min(sy0, sy1)) + 1f, top = MathF.Floor(MathF.Max(sy0, sy1)) - 1f;
        if (right <= left || top <= bottom || (right - left) * (top - bottom) < MinCoverPixels) return false;
        cover = new Rect(left, bottom, right - left, top - bottom);
        return true;
    }

    /// <summary>
    /// Where an item can draw on the screen (pixels, y up), with room for outlines, shadows and glyphs
    /// past its rectangle; drawn icons get more room than plain shapes, which stay inside their rectangle.
    /// </summary>
    public static Rect DrawBounds(in UiDrawItem it) =>
        ScreenBounds(it, it.Graphic is Image img && !Sprites.IsShape(img.Sprite) ? 0.3f : 0.1f);

    static Rect ScreenBounds(in UiDrawItem it, float imageMargin = 0.1f)
    {
        var r = it.Rect;
        float margin;
        if (it.Graphic is Text text)
        {
            // text can run past its rectangle: take the laid-out lines
            var runs = text.Runs;
            float lh = text.LineHeight;
            float x0 = r.X, x1 = r.XMax, y0 = r.Y, y1 = r.YMax;
            for (int i = 0; i < runs.Count; i++)
            {
                var o = text.LineOrigin(runs[i].Line);
                x0 = MathF.Min(x0, o.X + runs[i].X);
                x1 = MathF.Max(x1, o.X + runs[i].X + runs[i].Width);
                y0 = MathF.Min(y0, o.Y - lh);
                y1 = MathF.Max(y1, o.Y);
            }
            r = new Rect(x0, y0, x1 - x0, y1 - y0);
            margin = text.EffectiveFontSize * 0.5f;
        }
        else margin = MathF.Max(r.Width, r.Height) * imageMargin;
        var shadow = it.Graphic.GameObject.GetComponent<Shadow>();
        if (shadow != null && shadow.IsActiveAndEnabled) margin += MathF.Abs(shadow.EffectDistance.X) + MathF.Abs(shadow.EffectDistance.Y);
        float ax = r.X - margin, bx = r.XMax + margin, ay = r.Y - margin, by = r.YMax + margin;
        var m = it.Matrix;
        var p0 = Vector3.Transform(new Vector3(ax, ay, 0f), m);
        var p1 = Vector3.Transform(new Vector3(bx, ay, 0f), m);
        var p2 = Vector3.Transform(new Vector3(ax, by, 0f), m);
        var p3 = Vector3.Transform(new Vector3(bx, by, 0f), m);
        float minX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)) - 1f, maxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)) + 1f;
        float minY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)) - 1f, maxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)) + 1f;
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
