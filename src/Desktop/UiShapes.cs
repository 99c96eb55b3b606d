using System.Numerics;
using Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Triangles in an element's local space (y up) with the fill of a filled image applied by clipping
/// each triangle, so every shape and icon can be filled horizontally, vertically or radially.
/// </summary>
public static class UiShapes
{
    // a clip region is up to two half-planes a*x + b*y + c >= 0; radial fills past half use two regions
    struct Plane { public float A, B, C; public Plane(float a, float b, float c) { A = a; B = b; C = c; } }
    static readonly Plane[] regionA = new Plane[2], regionB = new Plane[2];
    static int countA, countB;
    static bool twoRegions;
    static bool clipping;
    // the part a panel drawn later covers, cut out as four regions around it: left, right, below, above
    static readonly Plane[] holeRegions = new Plane[8];
    static readonly int[] holeStart = { 0, 1, 2, 5 }, holeCount = { 1, 1, 3, 3 };
    static Rect hole;
    static bool holed;
    static bool open;
    static readonly HashSet<string> warned = new();

    /// <summary>Segments for a full circle at the current pixel size.</summary>
    static int circleSegments = 48;
    /// <summary>Pixels per local unit of the image being drawn.</summary>
    public static float PixelScale { get; private set; } = 1f;

    /// <summary>A rectangle (local units) that something drawn later covers: plain shapes leave it out. Empty for none.</summary>
    public static Rect Hole { get; set; }

    public static void DrawImage(Engine.Image img, Rect rect, Engine.Color color, float pixelScale)
    {
        float fill = img.VisibleFill;
        if (fill <= 0f) return;
        var sprite = img.Sprite;
        bool shape = Sprites.IsShape(sprite);
        var r = DrawnRect(img, rect);
        PixelScale = pixelScale;
        float px = MathF.Max(r.Width, r.Height) * pixelScale;
        circleSegments = px < 24 ? 16 : px < 80 ? 32 : px < 240 ? 48 : 72;
        SetFill(img, r, fill);
        SetHole(shape && !clipping ? Hole : default);
        if (px > FlatAbovePixels) UseFlatShader();
        Begin();
        var c = Fonts.ToRaylib(color);
        switch (sprite)
        {
            case null: Quad(r, c); break;
            case Sprites.Rounded: RoundedRect(r, MathF.Min(r.Width, r.Height) * 0.22f, c); break;
            case Sprites.Circle: Ellipse(r, c); break;
            case Sprites.Ring: RoundedOutline(r, MathF.Min(r.Width, r.Height) * 0.22f, MathF.Min(r.Width, r.Height) * 0.07f, c); break;
            default:
                if (!Icons.Draw(sprite, r, color))
                {
                    if (warned.Add(sprite)) Log.Warning("No sprite named '" + sprite + "'; drawn as a rectangle");
                    Quad(r, c);
                }
                break;
        }
        End();
        clipping = false;
        holed = false;
    }

    /// <summary>The rectangle an image is drawn in: icons and aspect-kept shapes are square.</summary>
    static Rect DrawnRect(Engine.Image img, Rect r)
    {
        if (Sprites.IsShape(img.Sprite) && !img.PreserveAspect) return r;
        float s = MathF.Min(r.Width, r.Height);
        return new Rect(r.X + (r.Width - s) * 0.5f, r.Y + (r.Height - s) * 0.5f, s, s);
    }

    /// <summary>Whether <see cref="DrawImage"/> switches to the flat shader for this image.</summary>
    public static bool DrawsFlat(Engine.Image img, Rect rect, float pixelScale)
    {
        var r = DrawnRect(img, rect);
        return MathF.Max(r.Width, r.Height) * pixelScale > FlatAbovePixels;
    }

    static void SetHole(Rect h)
    {
        hole = h;
        holed = h.Width > 0f && h.Height > 0f;
        if (!holed) return;
        holeRegions[0] = new Plane(-1, 0, h.X);
        holeRegions[1] = new Plane(1, 0, -h.XMax);
        holeRegions[2] = new Plane(1, 0, -h.X);
        holeRegions[3] = new Plane(-1, 0, h.XMax);
        holeRegions[4] = new Plane(0, -1, h.Y);
        holeRegions[5] = new Plane(1, 0, -h.X);
        holeRegions[6] = new Plane(-1, 0, h.XMax);
        holeRegions[7] = new Plane(0, 1, -h.YMax);
    }

    static void SetFill(Engine.Image img, Rect r, float fill)
    {
        clipping = fill < 0.9999f;
        twoRegions = false;
        countA = countB = 0;
        if (!clipping) return;
        bool rev = img.FillReversed;
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float x = rev ? r.XMax - r.Width * fill : r.X + r.Width * fill;
                regionA[countA++] = rev ? new Plane(1, 0, -x) : new Plane(-1, 0, x);
                break;
            }
            case FillMethod.Vertical:
            {
                float y = rev ? r.YMax - r.Height * fill : r.Y + r.Height * fill;
                regionA[countA++] = rev ? new Plane(0, 1, -y) : new Plane(0, -1, y);
                break;
            }
            default:
            {
                // clockwise from the top (counter-clockwise when reversed)
                var c = r.Center;
                float s = rev ? -1f : 1f;
                float angle = fill * MathF.PI * 2f;
                var d = new Vector2(MathF.Sin(angle) * s, MathF.Cos(angle));
                // points before the end ray: cross(d, p - c) * s >= 0
                var end = new Plane(-d.Y * s, d.X * s, (d.Y * c.X - d.X * c.Y) * s);
                var firstHalf = new Plane(s, 0, -s * c.X);
                if (fill <= 0.5f)
                {
                    regionA[countA++] = firstHalf;
                    regionA[countA++] = end;
                }
                else
                {
                    twoRegions = true;
                    regionA[countA++] = firstHalf;
                    regionB[countB++] = new Plane(-s, 0, s * c.X);
                    regionB[countB++] = end;
                }
                break;
            }
        }
    }

    // ---- the flat shader ----

    // The software rasteriser spends most of the interface's time filling large panels, and the
    // default shader fetches the batch's white texture for every pixel of them. This one takes the
    // vertex colour alone: white times the colour is the colour, so the picture is the same. Each
    // change of shader ends a draw batch, so only shapes large enough to be worth it switch.
    const float FlatAbovePixels = 150f;
    static Shader flatShader;
    static bool flatLoaded, flatOn;

    static void UseFlatShader()
    {
        if (flatOn) return;
        if (!flatLoaded)
        {
            flatLoaded = true;
            flatShader = Raylib.LoadShaderFromMemory(null,
                "#version 330\nin vec4 fragColor;\nout vec4 finalColor;\nvoid main() { finalColor = fragColor; }\n");
        }
        if (flatShader.Id == 0 || flatShader.Id == Rlgl.GetShaderIdDefault()) return;
        End();
        Raylib.BeginShaderMode(flatShader);
        flatOn = true;
    }

    /// <summary>Back to the default shader: before text, and at the end of every interface pass.</summary>
    public static void UseDefaultShader()
    {
        if (!flatOn) return;
        End();
        Raylib.EndShaderMode();
        flatOn = false;
    }

    public static void Unload()
    {
        UseDefaultShader();
        if (flatLoaded && flatShader.Id != 0 && flatShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(flatShader);
        flatShader = default;
        flatLoaded = false;
    }

    // ---- emitting ----

    // Triangles are begun on the first vertex: an empty begin/end confuses the batch's texture
    // bookkeeping and the next glyph would be drawn untextured.
    public static void Begin() { }

    public static void End()
    {
        FlushPending();
        if (!open) return;
        Rlgl.End();
        open = false;
    }

    /// <summary>Stops emitting for a moment (text in an icon) and starts again after.</summary>
    public static void Pause() => End();
    public static void Resume() => Begin();

    public static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        if (holed) { HoledTri(a, b, c, col); return; }
        if (!clipping) { Emit(a, b, c, col); return; }
        ClipAndEmit(a, b, c, regionA.AsSpan(0, countA), col);
        if (twoRegions) ClipAndEmit(a, b, c, regionB.AsSpan(0, countB), col);
    }

    static void HoledTri(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        if (maxX <= hole.X || minX >= hole.XMax || maxY <= hole.Y || minY >= hole.YMax) { Emit(a, b, c, col); return; }
        if (minX >= hole.X && maxX <= hole.XMax && minY >= hole.Y && maxY <= hole.YMax) return;
        for (int i = 0; i < 4; i++) ClipAndEmit(a, b, c, holeRegions.AsSpan(holeStart[i], holeCount[i]), col);
    }

    // Triangles go out as quads: the batch draws a quad a, b, c, d as the triangles a-b-c and a-c-d,
    // so a fan's next triangle (a, c, d) in the same colour joins the one before it and costs one
    // vertex instead of three. A triangle left alone goes out with its last corner twice; the second
    // triangle has no area and draws nothing. The triangles and their order are the same either way.
    static Vector2 pendingA, pendingB, pendingC;
    static RColor pendingColor;
    static bool pending;

    static void Emit(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        if (pending && a == pendingA && b == pendingC && SameColor(col, pendingColor))
        {
            Corners(pendingA, pendingB, pendingC, c, col);
            pending = false;
            return;
        }
        FlushPending();
        pendingA = a; pendingB = b; pendingC = c;
        pendingColor = col;
        pending = true;
    }

    static void FlushPending()
    {
        if (!pending) return;
        pending = false;
        Corners(pendingA, pendingB, pendingC, pendingC, pendingColor);
    }

    static bool SameColor(RColor x, RColor y) => x.R == y.R && x.G == y.G && x.B == y.B && x.A == y.A;

    static void Corners(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor col)
    {
        if (!open)
        {
            // the batch keeps the texture of the quads before (a font's): shapes take the plain white one
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            open = true;
        }
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Vertex2f(d.X, d.Y);
    }

    static void ClipAndEmit(Vector2 a, Vector2 b, Vector2 c, ReadOnlySpan<Plane> planes, RColor col)
    {
        int count = planes.Length;
        Span<Vector2> poly = stackalloc Vector2[8];
        Span<Vector2> next = stackalloc Vector2[8];
        poly[0] = a; poly[1] = b; poly[2] = c;
        int n = 3;
        for (int p = 0; p < count && n > 0; p++)
        {
            var pl = planes[p];
            int m = 0;
            for (int i = 0; i < n; i++)
            {
                var u = poly[i];
                var v = poly[(i + 1) % n];
                float du = pl.A * u.X + pl.B * u.Y + pl.C;
                float dv = pl.A * v.X + pl.B * v.Y + pl.C;
                if (du >= 0) next[m++] = u;
                if ((du >= 0) != (dv >= 0) && m < 8)
                {
                    float t = du / (du - dv);
                    next[m++] = u + (v - u) * t;
                }
            }
            n = m;
            next[..n].CopyTo(poly);
        }
        for (int i = 1; i + 1 < n; i++) Emit(poly[0], poly[i], poly[i + 1], col);
    }

    // ---- shapes ----

    public static void Quad(Rect r, RColor c)
    {
        var a = new Vector2(r.X, r.Y); var b = new Vector2(r.XMax, r.Y);
        var d = new Vector2(r.X, r.YMax); var e = new Vector2(r.XMax, r.YMax);
        Tri(a, b, e, c);
        Tri(a, e, d, c);
    }

    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor col)
    {
        Tri(a, b, c, col);
        Tri(a, c, d, col);
    }

    /// <summary>A convex polygon, fanned from its first point.</summary>
    public static void Convex(ReadOnlySpan<Vector2> pts, RColor c)
    {
        for (int i = 1; i + 1 < pts.Length; i++) Tri(pts[0], pts[i], pts[i + 1], c);
    }

    public static void Ellipse(Rect r, RColor c) => Ellipse(r.Center, r.Width * 0.5f, r.Height * 0.5f, c);

    public static void Circle(Vector2 centre, float radius, RColor c) => Ellipse(centre, radius, radius, c);

    public static void Ellipse(Vector2 centre, float rx, float ry, RColor c)
    {
        int n = circleSegments;
        var prev = centre + new Vector2(rx, 0);
        for (int i = 1; i <= n; i++)
        {
            float a = i * MathF.PI * 2f / n;
            var p = centre + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
            Tri(centre, prev, p, c);
            prev = p;
        }
    }

    /// <summary>A ring between two radii over an arc (degrees, counter-clockwise from +x).</summary>
    public static void Arc(Vector2 centre, float inner, float outer, float fromDeg, float toDeg, RColor c)
    {
        int n = Math.Max(4, (int)(circleSegments * MathF.Abs(toDeg - fromDeg) / 360f));
        for (int i = 0; i < n; i++)
        {
            float a0 = (fromDeg + (toDeg - fromDeg) * i / n) * MathF.PI / 180f;
            float a1 = (fromDeg + (toDeg - fromDeg) * (i + 1) / n) * MathF.PI / 180f;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            Quad(centre + d0 * inner, centre + d0 * outer, centre + d1 * outer, centre + d1 * inner, c);
        }
    }

    public static void Line(Vector2 a, Vector2 b, float thickness, RColor c)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return;
        var n = new Vector2(-d.Y, d.X) / len * (thickness * 0.5f);
        Quad(a + n, b + n, b - n, a - n, c);
    }

    static int RoundedPoints(Rect r, float radius, Span<Vector2> pts)
    {
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        int per = Math.Max(2, circleSegments / 8);
        int k = 0;
        Span<Vector2> centres = stackalloc Vector2[4];
        centres[0] = new Vector2(r.XMax - radius, r.YMax - radius);
        centres[1] = new Vector2(r.X + radius, r.YMax - radius);
        centres[2] = new Vector2(r.X + radius, r.Y + radius);
        centres[3] = new Vector2(r.XMax - radius, r.Y + radius);
        for (int q = 0; q < 4; q++)
            for (int i = 0; i <= per; i++)
            {
                float a = (q * 90f + 90f * i / per) * MathF.PI / 180f;
                pts[k++] = centres[q] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        return k;
    }

    public static void RoundedRect(Rect r, float radius, RColor c)
    {
        Span<Vector2> pts = stackalloc Vector2[80];
        int n = RoundedPoints(r, radius, pts);
        var centre = r.Center;
        for (int i = 0; i < n; i++) Tri(centre, pts[i], pts[(i + 1) % n], c);
    }

    public static void RoundedOutline(Rect r, float radius, float thickness, RColor c)
    {
        Span<Vector2> outer = stackalloc Vector2[80];
        Span<Vector2> inner = stackalloc Vector2[80];
        int n = RoundedPoints(r, radius, outer);
        var ir = new Rect(r.X + thickness, r.Y + thickness, MathF.Max(0, r.Width - 2 * thickness), MathF.Max(0, r.Height - 2 * thickness));
        RoundedPoints(ir, MathF.Max(0f, radius - thickness), inner);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Quad(inner[i], outer[i], outer[j], inner[j], c);
        }
    }

    /// <summary>Text inside an icon, centred on <paramref name="centre"/> (local units, y up).</summary>
    public static unsafe void Label(string s, Vector2 centre, float size, RColor c)
    {
        if (clipping) return; // a partly filled icon drops its label rather than showing it whole
        End();
        var w = Fonts.MeasureText(s, size);
        var mirror = Matrix4x4.CreateScale(1f, -1f, 1f);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&mirror);
        UiDraw.DrawString(s, new Vector2(centre.X - w.X * 0.5f, -centre.Y - size * 0.5f), size, size * PixelScale, c);
        Rlgl.PopMatrix();
        Begin();
    }
}
