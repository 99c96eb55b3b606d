using System.Numerics;
using System.Text;
using Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop;

static partial class Layers
{
    static partial void OnDrawUi() => UiDraw.Draw();
    static partial void OnPollInput() => UiDraw.PollInput();
}

/// <summary>
/// Draws every canvas: world-space canvases inside a second 3D pass with the scene's depth (so a
/// purchase area on the floor is hidden behind whoever stands on it), then screen canvases by sort
/// order. Each element is drawn in its own local space under its transform, so scale, rotation and
/// perspective come for free; text glyphs are taken from the font size nearest the on-screen size.
/// </summary>
public static class UiDraw
{
    static readonly List<UiDrawItem> items = new(512);
    static bool measurerInstalled;
    static byte[] utf8 = new byte[256];
    static int[] kinds = new int[256], order = new int[256];
    static Rect[] bounds = new Rect[256], holes = new Rect[256];
    static float[] scales = new float[256];

    /// <summary>Lifts world canvases this far towards the camera so floor labels never fight the floor.</summary>
    public static float WorldDepthBias { get; set; } = 0.02f;

    public static void PollInput()
    {
        HudFit.Apply();
        if (Layers.PollOverlay())
        {
            // covered by an advertisement: the game sees the pointer lifted, away from every button
            Input.FeedPointer(-1, new Vector2(-10000f, -10000f), false);
            UiSystem.DispatchPending();
            return;
        }
        Vector2 p;
        bool held;
        int id;
        if (Raylib.GetTouchPointCount() > 0)
        {
            p = Raylib.GetTouchPosition(0);
            id = Raylib.GetTouchPointId(0);
            held = true;
        }
        else
        {
            p = Raylib.GetMousePosition();
            id = -1;
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        // the engine's pointer has its origin at the bottom left
        Input.FeedPointer(id, new Vector2(p.X, Engine.Screen.Height - p.Y), held);
        // before the frame, so the stick's reading is this frame's, not the last one's
        UiSystem.DispatchPending();
    }

    public static void Draw()
    {
        if (!measurerInstalled)
        {
            measurerInstalled = true;
            TextMeasurer.Current = new FontTextMeasurer();
        }
        UiSystem.Collect(items);
        if (items.Count == 0) return;
        int firstScreen = 0;
        while (firstScreen < items.Count && items[firstScreen].WorldSpace) firstScreen++;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (firstScreen > 0) DrawWorld(firstScreen);

        // screen pixels with y up -> Raylib's window pixels with y down
        var flip = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, Engine.Screen.Height, 0, 1);
        UiCover.Collect(items, firstScreen);
        int count = items.Count - firstScreen;
        if (kinds.Length < count)
        {
            int size = Math.Max(count, kinds.Length * 2);
            kinds = new int[size]; order = new int[size]; bounds = new Rect[size]; holes = new Rect[size]; scales = new float[size];
        }
        for (int k = 0; k < count; k++)
        {
            int i = firstScreen + k;
            var it = items[i];
            scales[k] = PixelScale(it.Matrix);
            bool hidden = UiCover.Hidden(i, it, out holes[k]);
            kinds[k] = hidden ? UiBatchOrder.Skip : ShaderKind(it, scales[k]);
            bounds[k] = kinds[k] == UiBatchOrder.Skip ? default : UiCover.DrawBounds(it);
        }
        // panels and labels that do not touch are drawn a shader at a time
        int drawn = UiBatchOrder.Plan(bounds.AsSpan(0, count), kinds.AsSpan(0, count), order);
        for (int o = 0; o < drawn; o++)
        {
            int k = order[o];
            var it = items[firstScreen + k];
            UiShapes.Hole = holes[k];
            DrawItem(it, it.Matrix * flip, scales[k]);
            UiShapes.Hole = default;
        }
        UiShapes.UseDefaultShader();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static void DrawWorld(int count)
    {
        var cam = Engine.Camera.Main;
        if (cam == null || !cam.IsActiveAndEnabled) return;
        Raylib.BeginMode3D(WorldDraw.CurrentCamera);
        // the same matrices as the scene's pass, so the depth buffer matches
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(WorldDraw.GlPerspective(cam.FieldOfView * MathUtil.Deg2Rad, Engine.Screen.Aspect,
            MathF.Max(1e-3f, cam.NearClip), MathF.Max(cam.NearClip + 1e-3f, cam.FarClip))));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var camPos = cam.Transform.Position;
        for (int i = 0; i < count; i++)
        {
            var it = items[i];
            var m = it.Matrix;
            if (!OnScreen(it)) continue;
            var towards = camPos - m.Translation;
            float d = towards.Length();
            if (d > 1e-4f) m.Translation += towards / d * WorldDepthBias;
            DrawItem(it, m, WorldPixelScale(cam, m));
        }
        UiShapes.UseDefaultShader();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Whether any of a world label's rectangle can be in view: labels of the far zones cost as much text drawing as near ones.</summary>
    static bool OnScreen(in UiDrawItem it)
    {
        var r = it.Rect;
        var m = it.Matrix;
        var centre = Vector3.Transform(new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f), m);
        float sx = new Vector3(m.M11, m.M12, m.M13).Length(), sy = new Vector3(m.M21, m.M22, m.M23).Length();
        // half the diagonal, and a margin for text and outlines drawn past the rectangle
        float radius = 0.5f * MathF.Sqrt(r.Width * sx * r.Width * sx + r.Height * sy * r.Height * sy) * 1.5f + 0.5f;
        return WorldDraw.InView(centre, radius);
    }

    /// <summary>Which shader an item is drawn with, for grouping; items drawn with none are skipped.</summary>
    static int ShaderKind(in UiDrawItem it, float pixelScale)
    {
        if (it.Color.A <= 0.002f) return UiBatchOrder.Skip;
        if (it.Graphic is Engine.Text) return 0;
        if (it.Graphic is not Engine.Image img) return UiBatchOrder.Skip;
        if (img.VisibleFill <= 0f) return UiBatchOrder.Skip;
        if (!UiShapes.DrawsFlat(img, it.Rect, pixelScale)) return 0;
        // a large icon may put a label on itself, which goes back to the default shader
        return Sprites.IsShape(img.Sprite) ? 1 : UiBatchOrder.Mixed;
    }

    /// <summary>Pixels per local unit on a screen canvas.</summary>
    static float PixelScale(in Matrix4x4 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);

    /// <summary>Pixels per local unit of a world element, from the projected length of its local up axis.</summary>
    static float WorldPixelScale(Engine.Camera cam, in Matrix4x4 m)
    {
        var o = m.Translation;
        var up = new Vector3(m.M21, m.M22, m.M23);
        float unitsPerLocal = up.Length();
        if (unitsPerLocal < 1e-9f) return 0f;
        var a = cam.WorldToScreenPoint(o);
        if (a.Z <= 0f) return 0f;
        const float probe = 0.1f;
        var b = cam.WorldToScreenPoint(o + up / unitsPerLocal * probe);
        float pixelsPerUnit = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) / probe;
        return pixelsPerUnit * unitsPerLocal;
    }

    static unsafe void DrawItem(in UiDrawItem it, Matrix4x4 m, float pixelScale)
    {
        if (it.Color.A <= 0.002f) return;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&m);
        var shadow = it.Graphic.GameObject.GetComponent<Shadow>();
        if (shadow != null && shadow.IsActiveAndEnabled)
        {
            var c = shadow.EffectColor;
            c = new Engine.Color(c.R, c.G, c.B, c.A * it.Color.A);
            var d = shadow.EffectDistance;
            if (shadow is Outline)
            {
                DrawOffset(it, pixelScale, new Vector2(d.X, d.Y), c);
                DrawOffset(it, pixelScale, new Vector2(-d.X, d.Y), c);
                DrawOffset(it, pixelScale, new Vector2(d.X, -d.Y), c);
                DrawOffset(it, pixelScale, new Vector2(-d.X, -d.Y), c);
            }
            else DrawOffset(it, pixelScale, d, c);
        }
        DrawGraphic(it.Graphic, it.Rect, it.Color, pixelScale, false);
        Rlgl.PopMatrix();
    }

    static unsafe void DrawOffset(in UiDrawItem it, float pixelScale, Vector2 offset, Engine.Color color)
    {
        var t = Matrix4x4.CreateTranslation(offset.X, offset.Y, 0f);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&t);
        // the copy is drawn moved: so is what covers it, seen from the copy
        var hole = UiShapes.Hole;
        if (hole.Width > 0f) UiShapes.Hole = new Rect(hole.X - offset.X, hole.Y - offset.Y, hole.Width, hole.Height);
        DrawGraphic(it.Graphic, it.Rect, color, pixelScale, true);
        UiShapes.Hole = hole;
        Rlgl.PopMatrix();
    }

    static void DrawGraphic(Graphic g, Rect rect, Engine.Color color, float pixelScale, bool flat)
    {
        switch (g)
        {
            case Engine.Image img:
                UiShapes.DrawImage(img, rect, color, pixelScale);
                break;
            case Engine.Text text:
                DrawText(text, color, pixelScale, flat);
                break;
        }
    }

    static unsafe void DrawText(Text text, Engine.Color color, float pixelScale, bool flat)
    {
        var runs = text.Runs;
        if (runs.Count == 0) return;
        float size = text.EffectiveFontSize;
        float lineHeight = text.LineHeight;
        // glyphs are laid out with y down: mirror once for the whole text
        var mirror = Matrix4x4.CreateScale(1f, -1f, 1f);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&mirror);
        float pad = (lineHeight - size) * 0.5f;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var origin = text.LineOrigin(run.Line);
            var c = !flat && run.Color is Engine.Color rc ? new Engine.Color(rc.R, rc.G, rc.B, rc.A * color.A) : color;
            DrawString(run.Text, new Vector2(origin.X + run.X, -origin.Y + pad), size, size * pixelScale, Fonts.ToRaylib(c));
        }
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Every piece of UI text goes through here: <paramref name="size"/> in the current local units,
    /// glyphs from the font rasterised nearest <paramref name="pixelSize"/>. Top-left origin, y down.
    /// </summary>
    public static unsafe void DrawString(ReadOnlySpan<char> s, Vector2 topLeft, float size, float pixelSize, RColor color)
    {
        if (s.IsEmpty || size <= 0f || color.A == 0) return;
        UiShapes.UseDefaultShader();
        var font = Fonts.FontFor(MathF.Max(8f, pixelSize));
        int need = Encoding.UTF8.GetMaxByteCount(s.Length) + 1;
        if (need > utf8.Length) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(s, utf8);
        utf8[n] = 0;
        float spacing = Fonts.FontPath == null ? MathF.Max(1f, size / 10f) : 0f;
        fixed (byte* p = utf8)
            Raylib.DrawTextEx(font, (sbyte*)p, topLeft, size, spacing, color);
    }

    /// <summary>
    /// Measures with the window's font, so layout matches what is drawn. Always at one raster size,
    /// scaled: the same text then measures the same at every canvas scale.
    /// </summary>
    sealed class FontTextMeasurer : ITextMeasurer
    {
        const float Reference = 48f;
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) =>
            text.IsEmpty || fontSize <= 0f ? 0f : Fonts.MeasureText(text, Reference).X * (fontSize / Reference);
        public float LineHeight(float fontSize) => fontSize * 1.15f;
    }
}
