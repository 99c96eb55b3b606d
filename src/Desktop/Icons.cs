/*
 * Turns a sprite name into shapes drawn inside a given square. Draw stores the square and the tint
 * in static fields, picks the matching picture and passes names it doesn't know to the product
 * pictures. The picture methods take no position of their own: they write coordinates from 0 to 1
 * and go through small helpers that scale them to the square and multiply colours by the tint.
 * They therefore work only after Draw has set both fields, and one icon must be finished before
 * the next begins. Parts are painted back to front.
 */
using System.Numerics;
using Engine;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// The named sprites, drawn procedurally into a square (local units, y up) so they stay crisp at any
/// size. Each picture has a dark outline under its fill so it reads on any background. The image's
/// colour tints the whole picture.
/// </summary>
public static partial class Icons
{
    /// <summary>
    /// Both fields describe the Draw call in progress and are overwritten by the next, so two
    /// threads can't draw icons at once.
    /// </summary>
    static Rect box;
    static Engine.Color tint;

    /// <summary>
    /// For a square at (10, 20) that is 100 wide, P(0.5, 0.25) is (60, 45).
    /// </summary>
    static Vector2 P(float u, float v) => new(box.X + u * box.Width, box.Y + v * box.Height);
    /// <summary>
    /// Lengths scale with the width alone, so the pictures keep their proportions only when the
    /// rectangle really is square.
    /// </summary>
    static float S(float f) => f * box.Width;
    static Rect R(float u0, float v0, float u1, float v1) => new(box.X + u0 * box.Width, box.Y + v0 * box.Height, (u1 - u0) * box.Width, (v1 - v0) * box.Height);
    static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>
    /// Multiplies each channel, alpha included: a white tint changes nothing, and a tint alpha of
    /// 0.5 turns an alpha of 0.8 into 0.4.
    /// </summary>
    static RColor C(float r, float g, float b, float a = 1f) =>
        Fonts.ToRaylib(new Engine.Color(r * tint.R, g * tint.G, b * tint.B, a * tint.A));

    /// <summary>
    /// Worked out afresh at each use, because it depends on the current tint.
    /// </summary>
    static RColor Outline => C(0.12f, 0.10f, 0.10f, 0.9f);
    static float Edge => S(0.045f);

    /// <summary>Draws the sprite; false when there is no such name.</summary>
    public static bool Draw(string name, Rect square, Engine.Color color)
    {
        // Both must be set before the switch: even the colours passed to Ticket are computed from
        // the tint.
        box = square;
        tint = color;
        switch (name)
        {
            case Sprites.Money: Money(); return true;
            case Sprites.SkipIt: Ticket(C(1f, 0.72f, 0.16f), C(0.85f, 0.45f, 0.05f), false); return true;
            case Sprites.TicketFree: Ticket(C(0.25f, 0.8f, 0.55f), C(0.1f, 0.55f, 0.35f), true); return true;
            case Sprites.Video: Video(); return true;
            case Sprites.Speed: Speed(); return true;
            case Sprites.Briefcase: Briefcase(); return true;
            case Sprites.Staff: Staff(); return true;
            case Sprites.Star: Star(); return true;
            case Sprites.Lock: Lock(); return true;
            case Sprites.Arrow: Arrow(); return true;
            case Sprites.Check: Check(); return true;
            case Sprites.Cross: Cross(); return true;
            case Sprites.Hand: Hand(); return true;
            case Sprites.VipLady: VipFace(true); return true;
            case Sprites.VipGuy: VipFace(false); return true;
            case Sprites.Gear: Gear(); return true;
            case Sprites.Sound: Speaker(); return true;
            case Sprites.Vibration: Phone(); return true;
            case Sprites.Link: Link(); return true;
            case Sprites.SoundOff: Speaker(); Slash(); return true;
            case Sprites.VibrationOff: Phone(); Slash(); return true;
            default: return DrawPicture(name);
        }
    }

    static void Money()
    {
        var bill = R(0.04f, 0.2f, 0.96f, 0.8f);
        UiShapes.RoundedRect(Grow(bill, Edge), S(0.1f), Outline);
        UiShapes.RoundedRect(bill, S(0.08f), C(0.36f, 0.74f, 0.34f));
        UiShapes.RoundedOutline(R(0.1f, 0.26f, 0.9f, 0.74f), S(0.05f), S(0.025f), C(0.72f, 0.92f, 0.62f));
        UiShapes.Ellipse(R(0.32f, 0.3f, 0.68f, 0.7f), C(0.22f, 0.55f, 0.24f));
        UiShapes.Circle(P(0.17f, 0.5f), S(0.04f), C(0.72f, 0.92f, 0.62f));
        UiShapes.Circle(P(0.83f, 0.5f), S(0.04f), C(0.72f, 0.92f, 0.62f));
        UiShapes.Label("$", P(0.5f, 0.5f), S(0.36f), C(1f, 1f, 1f));
    }

    static void Ticket(RColor body, RColor dark, bool free)
    {
        var t = R(0.04f, 0.22f, 0.96f, 0.78f);
        UiShapes.RoundedRect(Grow(t, Edge), S(0.08f), Outline);
        UiShapes.RoundedRect(t, S(0.06f), body);
        // punched notches and the tear line
        UiShapes.Circle(P(0.04f, 0.5f), S(0.08f), Outline);
        UiShapes.Circle(P(0.96f, 0.5f), S(0.08f), Outline);
        // Five dashes, each 0.05 high with gaps of 0.05, run from 0.27 to 0.72 and so stay within
        // the ticket's 0.22 to 0.78.
        for (int i = 0; i < 5; i++)
            UiShapes.Quad(R(0.69f, 0.27f + i * 0.1f, 0.72f, 0.32f + i * 0.1f), dark);
        if (free)
        {
            UiShapes.Label("FREE", P(0.39f, 0.5f), S(0.2f), C(1f, 1f, 1f));
        }
        else
        {
            // fast-forward marks: the ticket skips the wait
            var w = C(1f, 1f, 1f);
            UiShapes.Tri(P(0.16f, 0.34f), P(0.38f, 0.5f), P(0.16f, 0.66f), w);
            UiShapes.Tri(P(0.36f, 0.34f), P(0.58f, 0.5f), P(0.36f, 0.66f), w);
        }
        UiShapes.Circle(P(0.83f, 0.5f), S(0.06f), dark);
    }

    static void Video()
    {
        var r = R(0.04f, 0.16f, 0.96f, 0.84f);
        UiShapes.RoundedRect(Grow(r, Edge), S(0.18f), Outline);
        UiShapes.RoundedRect(r, S(0.16f), C(0.93f, 0.26f, 0.27f));
        UiShapes.Tri(P(0.4f, 0.3f), P(0.7f, 0.5f), P(0.4f, 0.7f), C(1f, 1f, 1f));
    }

    static void Speed()
    {
        // a lightning bolt in two halves that overlap at the waist
        Span<Vector2> top = stackalloc Vector2[] { P(0.56f, 0.97f), P(0.2f, 0.44f), P(0.5f, 0.44f), P(0.82f, 0.97f) };
        Span<Vector2> bottom = stackalloc Vector2[] { P(0.44f, 0.58f), P(0.82f, 0.58f), P(0.34f, 0.03f), P(0.5f, 0.44f) };
        var o = Outline;
        Span<Vector2> tg = stackalloc Vector2[4];
        Span<Vector2> bg = stackalloc Vector2[4];
        Expand(top, tg, Edge * 1.4f);
        Expand(bottom, bg, Edge * 1.4f);
        // Both backings go down before either fill; otherwise the lower half's backing would cut a
        // dark line across the upper half at the waist.
        UiShapes.Convex(tg, o);
        UiShapes.Convex(bg, o);
        var y = C(1f, 0.84f, 0.15f);
        UiShapes.Convex(top, y);
        UiShapes.Convex(bottom, y);
    }

    /// <summary>
    /// Writes each corner pushed away from the average of the corners by a fixed distance, whatever
    /// the shape's size. With a distance of 5, a corner 30 right and 40 up of the average is 50
    /// away and moves by (3, 4). The target span needs at least as many entries as the source.
    /// </summary>
    static void Expand(ReadOnlySpan<Vector2> src, Span<Vector2> dst, float by)
    {
        var c = Vector2.Zero;
        for (int i = 0; i < src.Length; i++) c += src[i];
        c /= src.Length;
        for (int i = 0; i < src.Length; i++)
        {
            var d = src[i] - c;
            float len = d.Length();
            // A corner on the average has no direction to move in and would divide by zero, so it
            // is copied as it is.
            dst[i] = len < 1e-6f ? src[i] : src[i] + d / len * by;
        }
    }

    static void Briefcase()
    {
        var handle = R(0.34f, 0.66f, 0.66f, 0.88f);
        UiShapes.RoundedOutline(Grow(handle, Edge), S(0.08f), S(0.1f), Outline);
        UiShapes.RoundedOutline(handle, S(0.06f), S(0.06f), C(0.45f, 0.28f, 0.14f));
        var body = R(0.06f, 0.12f, 0.94f, 0.7f);
        UiShapes.RoundedRect(Grow(body, Edge), S(0.1f), Outline);
        UiShapes.RoundedRect(body, S(0.08f), C(0.66f, 0.42f, 0.2f));
        UiShapes.Quad(R(0.06f, 0.42f, 0.94f, 0.47f), C(0.45f, 0.28f, 0.14f));
        UiShapes.RoundedRect(R(0.42f, 0.36f, 0.58f, 0.53f), S(0.03f), C(1f, 0.82f, 0.25f));
    }

    static void Staff()
    {
        var blue = C(0.25f, 0.55f, 0.95f);
        var skin = C(1f, 0.82f, 0.65f);
        var bodyR = R(0.16f, 0.04f, 0.84f, 0.56f);
        UiShapes.RoundedRect(Grow(bodyR, Edge), S(0.26f), Outline);
        UiShapes.RoundedRect(bodyR, S(0.24f), blue);
        UiShapes.Quad(R(0.16f, 0.04f, 0.84f, 0.2f), blue);
        UiShapes.Circle(P(0.5f, 0.73f), S(0.2f) + Edge, Outline);
        UiShapes.Circle(P(0.5f, 0.73f), S(0.2f), skin);
        // collar
        UiShapes.Tri(P(0.4f, 0.56f), P(0.6f, 0.56f), P(0.5f, 0.42f), C(1f, 1f, 1f));
    }

    /// <summary>
    /// Fills ten points, starting straight up and going anticlockwise in steps of 36 degrees. Even
    /// ones are tips at the outer radius and odd ones notches at the inner: point 0 lies at 90
    /// degrees, point 1 at 126, and point 5, a notch, at 270. The span must hold ten.
    /// </summary>
    static void StarPoints(Span<Vector2> pts, Vector2 c, float outer, float inner)
    {
        for (int i = 0; i < 10; i++)
        {
            float a = (90f + i * 36f) * MathF.PI / 180f;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
    }

    static void Star()
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        // Set below the middle because a star reaches less far down than up: with a radius of 0.5
        // the top tip is at 0.97 and the lower tips near 0.065.
        var c = P(0.5f, 0.47f);
        StarPoints(pts, c, S(0.5f), S(0.21f));
        var o = Outline;
        // A star isn't convex, so it is built from triangles round its centre; the modulo joins
        // the last point to the first.
        for (int i = 0; i < 10; i++) UiShapes.Tri(c, pts[i], pts[(i + 1) % 10], o);
        StarPoints(pts, c, S(0.43f), S(0.17f));
        var y = C(1f, 0.82f, 0.2f);
        for (int i = 0; i < 10; i++) UiShapes.Tri(c, pts[i], pts[(i + 1) % 10], y);
    }

    static void Lock()
    {
        var shackle = C(0.72f, 0.74f, 0.78f);
        UiShapes.Arc(P(0.5f, 0.56f), S(0.16f) - Edge, S(0.27f) + Edge, 0f, 180f, Outline);
        UiShapes.Arc(P(0.5f, 0.56f), S(0.16f), S(0.27f), 0f, 180f, shackle);
        // The legs continue the arc: 0.23 to 0.34 is 0.5 less the radii 0.27 and 0.16. The body
        // drawn next hides their lower ends.
        UiShapes.Quad(R(0.23f, 0.46f, 0.34f, 0.56f), shackle);
        UiShapes.Quad(R(0.66f, 0.46f, 0.77f, 0.56f), shackle);
        var body = R(0.14f, 0.06f, 0.86f, 0.52f);
        UiShapes.RoundedRect(Grow(body, Edge), S(0.1f), Outline);
        UiShapes.RoundedRect(body, S(0.08f), C(1f, 0.76f, 0.2f));
        UiShapes.Circle(P(0.5f, 0.32f), S(0.07f), Outline);
        UiShapes.Quad(R(0.47f, 0.14f, 0.53f, 0.3f), Outline);
    }

    static void Arrow()
    {
        // points up; rotate the element to aim it
        var o = Outline;
        var fill = C(1f, 0.86f, 0.2f);
        // Head and shaft overlap, and both backings precede both fills, so no dark line shows
        // where they meet.
        UiShapes.Tri(P(0.5f, 0.99f), P(0.06f, 0.5f), P(0.94f, 0.5f), o);
        UiShapes.Quad(R(0.27f, 0.01f, 0.73f, 0.56f), o);
        UiShapes.Tri(P(0.5f, 0.92f), P(0.15f, 0.54f), P(0.85f, 0.54f), fill);
        UiShapes.Quad(R(0.33f, 0.06f, 0.67f, 0.56f), fill);
    }

    /// <summary>A face with a crown: long hair for the lady, a bow tie for the guy.</summary>
    static void VipFace(bool lady)
    {
        var skin = C(0.96f, 0.78f, 0.62f);
        var hair = lady ? C(0.45f, 0.22f, 0.12f) : C(0.2f, 0.15f, 0.12f);
        // Long hair must come before the face to hang behind it, while the fringe further down is
        // painted over the forehead.
        if (lady) UiShapes.Ellipse(R(0.18f, 0.08f, 0.82f, 0.72f), hair);
        UiShapes.Circle(P(0.5f, 0.46f), S(0.27f), Outline);
        UiShapes.Circle(P(0.5f, 0.46f), S(0.24f), skin);
        UiShapes.Ellipse(R(0.28f, 0.54f, 0.72f, 0.72f), hair);
        UiShapes.Circle(P(0.41f, 0.47f), S(0.03f), C(0.1f, 0.1f, 0.12f));
        UiShapes.Circle(P(0.59f, 0.47f), S(0.03f), C(0.1f, 0.1f, 0.12f));
        UiShapes.Quad(R(0.43f, 0.33f, 0.57f, 0.36f), C(0.75f, 0.3f, 0.3f));
        var gold = C(1f, 0.8f, 0.15f);
        UiShapes.Quad(R(0.3f, 0.72f, 0.7f, 0.8f), gold);
        // The three points share their base corners at 0.42 and 0.58, so together they span the
        // whole band.
        UiShapes.Tri(P(0.3f, 0.8f), P(0.3f, 0.95f), P(0.42f, 0.8f), gold);
        UiShapes.Tri(P(0.42f, 0.8f), P(0.5f, 0.97f), P(0.58f, 0.8f), gold);
        UiShapes.Tri(P(0.58f, 0.8f), P(0.7f, 0.95f), P(0.7f, 0.8f), gold);
        if (!lady)
        {
            var tie = C(0.2f, 0.4f, 0.85f);
            UiShapes.Tri(P(0.5f, 0.14f), P(0.36f, 0.06f), P(0.36f, 0.22f), tie);
            UiShapes.Tri(P(0.5f, 0.14f), P(0.64f, 0.06f), P(0.64f, 0.22f), tie);
        }
    }

    static void Gear()
    {
        var fill = C(0.9f, 0.92f, 0.96f);
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart. They start at 0.2, well inside the hub's 0.29, so the
            // hub drawn afterwards hides their inner ends and its backing leaves a dark ring at
            // their roots.
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            UiShapes.Line(P(0.5f, 0.5f) + d * S(0.2f), P(0.5f, 0.5f) + d * S(0.44f), S(0.16f), Outline);
            UiShapes.Line(P(0.5f, 0.5f) + d * S(0.2f), P(0.5f, 0.5f) + d * S(0.41f), S(0.1f), fill);
        }
        UiShapes.Circle(P(0.5f, 0.5f), S(0.32f), Outline);
        UiShapes.Circle(P(0.5f, 0.5f), S(0.29f), fill);
        UiShapes.Circle(P(0.5f, 0.5f), S(0.12f), C(0.35f, 0.38f, 0.45f));
    }

    static void Speaker()
    {
        var fill = C(0.95f, 0.95f, 0.97f);
        UiShapes.Quad(R(0.12f, 0.36f, 0.34f, 0.64f), fill);
        UiShapes.Tri(P(0.3f, 0.36f), P(0.56f, 0.14f), P(0.56f, 0.86f), fill);
        UiShapes.Tri(P(0.3f, 0.36f), P(0.56f, 0.86f), P(0.3f, 0.64f), fill);
        UiShapes.Arc(P(0.58f, 0.5f), S(0.14f), S(0.2f), -50f, 50f, fill);
        UiShapes.Arc(P(0.58f, 0.5f), S(0.27f), S(0.33f), -50f, 50f, fill);
    }

    static void Phone()
    {
        var fill = C(0.95f, 0.95f, 0.97f);
        UiShapes.RoundedRect(R(0.34f, 0.14f, 0.66f, 0.86f), S(0.06f), fill);
        UiShapes.Quad(R(0.39f, 0.24f, 0.61f, 0.76f), C(0.3f, 0.45f, 0.75f));
        // Runs for -1 and 1 only, mirroring the zigzag: its x goes between 0.23 and 0.17 on the
        // left, 0.77 and 0.83 on the right.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = 0.5f + side * 0.27f;
            UiShapes.Line(P(x, 0.3f), P(x + side * 0.06f, 0.42f), S(0.05f), fill);
            UiShapes.Line(P(x + side * 0.06f, 0.42f), P(x, 0.54f), S(0.05f), fill);
            UiShapes.Line(P(x, 0.54f), P(x + side * 0.06f, 0.66f), S(0.05f), fill);
        }
    }

    /// <summary>The red stroke across a switched-off setting.</summary>
    static void Slash()
    {
        // The backing is wider by 0.06 and a little longer, so the red keeps a dark rim on the
        // pale icons beneath.
        UiShapes.Line(P(0.14f, 0.86f), P(0.86f, 0.14f), S(0.16f), Outline);
        UiShapes.Line(P(0.16f, 0.84f), P(0.84f, 0.16f), S(0.1f), C(0.92f, 0.25f, 0.25f));
    }

    static void Link()
    {
        var fill = C(0.95f, 0.95f, 0.97f);
        UiShapes.RoundedOutline(R(0.1f, 0.36f, 0.56f, 0.64f), S(0.14f), S(0.08f), fill);
        UiShapes.RoundedOutline(R(0.44f, 0.36f, 0.9f, 0.64f), S(0.14f), S(0.08f), fill);
    }

    static void Check()
    {
        var o = Outline;
        UiShapes.Line(P(0.1f, 0.5f), P(0.4f, 0.18f), S(0.24f), o);
        UiShapes.Line(P(0.33f, 0.18f), P(0.92f, 0.8f), S(0.24f), o);
        var g = C(0.3f, 0.85f, 0.35f);
        UiShapes.Line(P(0.14f, 0.5f), P(0.4f, 0.23f), S(0.15f), g);
        UiShapes.Line(P(0.36f, 0.23f), P(0.88f, 0.78f), S(0.15f), g);
    }

    static void Cross()
    {
        var o = Outline;
        UiShapes.Line(P(0.12f, 0.12f), P(0.88f, 0.88f), S(0.26f), o);
        // Laid down before either red bar, or this backing would cut through the first bar at the
        // centre.
        UiShapes.Line(P(0.12f, 0.88f), P(0.88f, 0.12f), S(0.26f), o);
        var r = C(0.92f, 0.25f, 0.25f);
        UiShapes.Line(P(0.16f, 0.16f), P(0.84f, 0.84f), S(0.16f), r);
        UiShapes.Line(P(0.16f, 0.84f), P(0.84f, 0.16f), S(0.16f), r);
    }

    static void Hand()
    {
        // a pointing hand, index finger up (tutorial pointer)
        var o = Outline;
        var skin = C(1f, 0.84f, 0.68f);
        var finger = R(0.38f, 0.42f, 0.56f, 0.97f);
        var palm = R(0.24f, 0.04f, 0.82f, 0.56f);
        UiShapes.RoundedRect(Grow(finger, Edge), S(0.1f), o);
        UiShapes.RoundedRect(Grow(palm, Edge), S(0.14f), o);
        UiShapes.Line(P(0.26f, 0.32f), P(0.1f, 0.5f), S(0.14f) + 2 * Edge, o);
        // Skin follows only after the backings of finger, palm and thumb, so the three join into
        // one hand.
        UiShapes.RoundedRect(finger, S(0.09f), skin);
        UiShapes.RoundedRect(palm, S(0.12f), skin);
        UiShapes.Line(P(0.27f, 0.32f), P(0.12f, 0.49f), S(0.14f), skin);
        // folded fingers
        UiShapes.Line(P(0.58f, 0.5f), P(0.58f, 0.36f), S(0.025f), o);
        UiShapes.Line(P(0.7f, 0.48f), P(0.7f, 0.34f), S(0.025f), o);
        UiShapes.Quad(R(0.32f, 0.04f, 0.76f, 0.1f), C(0.25f, 0.55f, 0.95f));
    }
}
