/*
 * Draws product and station pictures as layers of simple shapes, and serves as the fallback when
 * the main name switch finds no match. Coordinates run from 0 to 1 with y up and pass through the
 * P, R, S and C helpers, which read the square and tint that Draw has just stored, so DrawPicture
 * must be reached through Draw. Later calls paint over earlier ones; the order of calls therefore
 * decides which outlines stay visible and which parts look joined.
 */
using System.Numerics;
using Engine;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Pictures of the products ("item_" + model kind) and of the stations the level-up panel previews
/// ("station_" + kind), in the products' own colours, outlined like the other icons.
/// </summary>
public static partial class Icons
{
    /// <summary>
    /// Matches the exact name, and a false result travels back through Draw to its caller. The bill
    /// and staff names reuse the pictures that the plain Money and Staff sprites use.
    /// </summary>
    static bool DrawPicture(string name)
    {
        switch (name)
        {
            case "item_shoes": Shoe(); return true;
            case "item_socks": Sock(); return true;
            case "item_cap": Cap(); return true;
            case "item_shirt": Shirt(); return true;
            case "item_boxers": Boxers(); return true;
            case "item_ball": Ball(); return true;
            case "item_lipstick": Lipstick(); return true;
            case "item_makeup": Compact(); return true;
            case "item_cream": Jar(); return true;
            case "item_perfume": Perfume(); return true;
            case "item_facebrush": Brush(); return true;
            case "item_hairgel": Tube(); return true;
            case "item_teaset": Teapot(); return true;
            case "item_coffeeset": Cup(); return true;
            case "item_trash": TrashBag(); return true;
            case "item_bill": Money(); return true;
            case "station_changingroom": ChangingRoom(); return true;
            case "station_cashcounter": Register(); return true;
            case "station_newzone": ShopFront(); return true;
            case "station_staff": Staff(); return true;
            default: return false;
        }
    }

    // a filled rounded box with the dark edge under it
    static void Box(Rect r, float radius, RColor fill)
    {
        // Growing the radius along with the box keeps the rim equally wide round the corners. In a
        // square 100 wide, Edge is 4.5, so a box 40 wide gets a backing 49 wide.
        UiShapes.RoundedRect(Grow(r, Edge), radius + Edge, Outline);
        UiShapes.RoundedRect(r, radius, fill);
    }

    static void Disc(Vector2 c, float radius, RColor fill)
    {
        UiShapes.Circle(c, radius + Edge, Outline);
        UiShapes.Circle(c, radius, fill);
    }

    // a convex shape with the dark edge under it
    static void Outlined(ReadOnlySpan<Vector2> pts, RColor fill)
    {
        Span<Vector2> grown = stackalloc Vector2[pts.Length];
        // Corners move outwards by 1.4 edges because a side moves less than its corners do: on a
        // square the sides shift by 1.4 / 1.414, about one edge.
        Expand(pts, grown, Edge * 1.4f);
        UiShapes.Convex(grown, Outline);
        UiShapes.Convex(pts, fill);
    }

    static void Stroke(Vector2 a, Vector2 b, float width, RColor fill)
    {
        UiShapes.Line(a, b, width + 2 * Edge, Outline);
        UiShapes.Line(a, b, width, fill);
    }

    static void Shoe()
    {
        var red = C(0.85f, 0.27f, 0.17f);
        // heel block, then the toe as a long rounded front
        Box(R(0.1f, 0.22f, 0.5f, 0.72f), S(0.12f), red);
        Box(R(0.3f, 0.22f, 0.92f, 0.48f), S(0.13f), red);
        // The toe's outline was painted across the heel, so the heel is filled again without an
        // outline and the two read as one body.
        UiShapes.RoundedRect(R(0.1f, 0.22f, 0.5f, 0.72f), S(0.12f), red);
        UiShapes.Quad(R(0.06f, 0.14f, 0.95f, 0.26f), Outline);
        UiShapes.RoundedRect(R(0.08f, 0.16f, 0.93f, 0.25f), S(0.04f), C(0.97f, 0.97f, 0.95f));
        var lace = C(1f, 1f, 1f);
        UiShapes.Line(P(0.4f, 0.58f), P(0.54f, 0.45f), S(0.04f), lace);
        UiShapes.Line(P(0.47f, 0.62f), P(0.6f, 0.48f), S(0.04f), lace);
        UiShapes.Circle(P(0.2f, 0.6f), S(0.05f), C(1f, 1f, 1f, 0.8f));
    }

    static void Sock()
    {
        var orange = C(0.95f, 0.62f, 0.22f);
        Box(R(0.3f, 0.3f, 0.6f, 0.92f), S(0.08f), orange);
        Box(R(0.3f, 0.1f, 0.86f, 0.38f), S(0.13f), orange);
        // Filling the leg again wipes out the foot's outline where it crosses the leg. The bands
        // must follow, or this fill would hide them.
        UiShapes.RoundedRect(R(0.3f, 0.3f, 0.6f, 0.92f), S(0.08f), orange);
        UiShapes.Quad(R(0.3f, 0.78f, 0.6f, 0.9f), C(1f, 1f, 1f));
        UiShapes.Quad(R(0.3f, 0.56f, 0.6f, 0.62f), C(0.8f, 0.4f, 0.1f));
        UiShapes.Ellipse(R(0.7f, 0.12f, 0.86f, 0.34f), C(0.8f, 0.4f, 0.1f));
    }

    static void Cap()
    {
        var yellow = C(0.91f, 0.82f, 0.23f);
        // visor sticking out to the right, then the crown over it
        UiShapes.Ellipse(Grow(R(0.4f, 0.18f, 0.98f, 0.38f), Edge), Outline);
        UiShapes.Ellipse(R(0.4f, 0.18f, 0.98f, 0.38f), C(0.78f, 0.68f, 0.12f));
        // An inner radius of 0 turns the arc into a filled half disc. Its backing has the same
        // flat base, so the crown gets no dark edge there until the bar below is drawn.
        UiShapes.Arc(P(0.44f, 0.3f), 0f, S(0.38f) + Edge, 0f, 180f, Outline);
        UiShapes.Arc(P(0.44f, 0.3f), 0f, S(0.38f), 0f, 180f, yellow);
        UiShapes.Quad(R(0.06f, 0.26f, 0.82f, 0.32f), Outline);
        UiShapes.Line(P(0.44f, 0.32f), P(0.44f, 0.66f), S(0.025f), C(0.78f, 0.68f, 0.12f));
        Disc(P(0.44f, 0.7f), S(0.045f), C(0.78f, 0.68f, 0.12f));
    }

    static void Shirt()
    {
        var blue = C(0.31f, 0.7f, 0.91f);
        Span<Vector2> sleeveL = stackalloc Vector2[] { P(0.04f, 0.62f), P(0.16f, 0.46f), P(0.32f, 0.6f), P(0.3f, 0.86f) };
        // The left sleeve mirrored about 0.5, with the points listed backwards: mirroring alone
        // would reverse the direction in which the corners run.
        Span<Vector2> sleeveR = stackalloc Vector2[] { P(0.7f, 0.86f), P(0.68f, 0.6f), P(0.84f, 0.46f), P(0.96f, 0.62f) };
        Outlined(sleeveL, blue);
        Outlined(sleeveR, blue);
        // Drawn after the sleeves to cover their inner ends, which reach 0.32 while the body
        // starts at 0.26.
        Box(R(0.26f, 0.06f, 0.74f, 0.86f), S(0.05f), blue);
        UiShapes.Tri(P(0.4f, 0.87f), P(0.6f, 0.87f), P(0.5f, 0.74f), Outline);
        UiShapes.Quad(R(0.26f, 0.06f, 0.74f, 0.12f), C(0.2f, 0.55f, 0.78f));
    }

    static void Boxers()
    {
        var blue = C(0.23f, 0.39f, 0.85f);
        Span<Vector2> legL = stackalloc Vector2[] { P(0.12f, 0.72f), P(0.1f, 0.14f), P(0.46f, 0.12f), P(0.52f, 0.72f) };
        Span<Vector2> legR = stackalloc Vector2[] { P(0.48f, 0.72f), P(0.54f, 0.12f), P(0.9f, 0.14f), P(0.88f, 0.72f) };
        Outlined(legL, blue);
        Outlined(legR, blue);
        Box(R(0.1f, 0.7f, 0.9f, 0.86f), S(0.04f), C(1f, 1f, 1f));
        UiShapes.Circle(P(0.3f, 0.4f), S(0.05f), C(1f, 1f, 1f, 0.7f));
        UiShapes.Circle(P(0.7f, 0.34f), S(0.05f), C(1f, 1f, 1f, 0.7f));
    }

    static void Ball()
    {
        Disc(P(0.5f, 0.5f), S(0.42f), C(0.49f, 0.82f, 0.29f));
        var seam = C(1f, 1f, 1f);
        // Each curved seam is an arc centred on the ball's rim. Its outer end at 60 degrees lies
        // at (0.255, 0.803), about 0.39 from the ball's centre and so inside the radius of 0.42.
        UiShapes.Arc(P(0.08f, 0.5f), S(0.3f), S(0.35f), -60f, 60f, seam);
        UiShapes.Arc(P(0.92f, 0.5f), S(0.3f), S(0.35f), 120f, 240f, seam);
        UiShapes.Line(P(0.5f, 0.09f), P(0.5f, 0.91f), S(0.05f), seam);
    }

    static void Lipstick()
    {
        Box(R(0.3f, 0.06f, 0.7f, 0.44f), S(0.04f), C(0.2f, 0.2f, 0.24f));
        Box(R(0.33f, 0.44f, 0.67f, 0.54f), S(0.02f), C(0.95f, 0.78f, 0.3f));
        Span<Vector2> bullet = stackalloc Vector2[] { P(0.37f, 0.54f), P(0.63f, 0.54f), P(0.63f, 0.84f), P(0.37f, 0.94f) };
        Outlined(bullet, C(0.88f, 0.21f, 0.43f));
    }

    static void Compact()
    {
        Disc(P(0.5f, 0.45f), S(0.4f), C(0.94f, 0.5f, 0.75f));
        UiShapes.Circle(P(0.5f, 0.45f), S(0.28f), C(1f, 0.78f, 0.68f));
        UiShapes.Circle(P(0.42f, 0.53f), S(0.08f), C(1f, 1f, 1f, 0.6f));
        Box(R(0.44f, 0.84f, 0.56f, 0.92f), S(0.02f), C(0.94f, 0.5f, 0.75f));
    }

    static void Jar()
    {
        Box(R(0.16f, 0.08f, 0.84f, 0.62f), S(0.12f), C(0.96f, 0.9f, 0.78f));
        // The lid is wider than the jar by 0.04 a side, and its outline falls over the jar's top
        // edge to part the two.
        Box(R(0.12f, 0.62f, 0.88f, 0.82f), S(0.05f), C(0.3f, 0.7f, 0.85f));
        UiShapes.RoundedRect(R(0.28f, 0.22f, 0.72f, 0.46f), S(0.05f), C(0.3f, 0.7f, 0.85f));
    }

    static void Perfume()
    {
        Box(R(0.16f, 0.06f, 0.84f, 0.6f), S(0.14f), C(0.64f, 0.37f, 0.88f));
        UiShapes.RoundedRect(R(0.26f, 0.14f, 0.42f, 0.5f), S(0.06f), C(1f, 1f, 1f, 0.45f));
        Box(R(0.42f, 0.6f, 0.58f, 0.72f), S(0.02f), C(0.8f, 0.8f, 0.84f));
        Box(R(0.34f, 0.72f, 0.66f, 0.9f), S(0.05f), C(0.25f, 0.22f, 0.3f));
    }

    static void Brush()
    {
        Stroke(P(0.22f, 0.08f), P(0.46f, 0.48f), S(0.12f), C(0.55f, 0.35f, 0.24f));
        Box(R(0.4f, 0.44f, 0.6f, 0.58f), S(0.03f), C(0.8f, 0.8f, 0.84f));
        // Backing and bristles share their angles, so the dark rim shows only along the curve and
        // not down the straight sides.
        UiShapes.Arc(P(0.5f, 0.56f), 0f, S(0.32f) + Edge, 20f, 160f, Outline);
        UiShapes.Arc(P(0.5f, 0.56f), 0f, S(0.32f), 20f, 160f, C(0.95f, 0.75f, 0.6f));
        UiShapes.Arc(P(0.5f, 0.56f), 0f, S(0.14f), 20f, 160f, C(0.85f, 0.55f, 0.45f));
    }

    static void Tube()
    {
        Span<Vector2> body = stackalloc Vector2[] { P(0.26f, 0.22f), P(0.74f, 0.22f), P(0.8f, 0.92f), P(0.2f, 0.92f) };
        Outlined(body, C(0.18f, 0.77f, 0.71f));
        UiShapes.Quad(R(0.2f, 0.84f, 0.8f, 0.92f), C(0.1f, 0.55f, 0.5f));
        Box(R(0.34f, 0.06f, 0.66f, 0.22f), S(0.03f), C(0.95f, 0.95f, 0.95f));
        UiShapes.RoundedRect(R(0.34f, 0.42f, 0.66f, 0.66f), S(0.04f), C(1f, 1f, 1f, 0.8f));
    }

    static void Teapot()
    {
        var green = C(0.24f, 0.56f, 0.25f);
        // Spout and handle come first so that the body covers their inner ends.
        Stroke(P(0.74f, 0.42f), P(0.94f, 0.64f), S(0.08f), green);
        // The fill's inner radius is 0.02 larger than this one, leaving a thin dark rim inside the
        // handle as well as the wider one outside.
        UiShapes.Arc(P(0.16f, 0.42f), S(0.08f), S(0.16f) + Edge, 90f, 270f, Outline);
        UiShapes.Arc(P(0.16f, 0.42f), S(0.1f), S(0.16f), 90f, 270f, green);
        UiShapes.Ellipse(Grow(R(0.14f, 0.1f, 0.82f, 0.7f), Edge), Outline);
        UiShapes.Ellipse(R(0.14f, 0.1f, 0.82f, 0.7f), green);
        Box(R(0.36f, 0.68f, 0.6f, 0.76f), S(0.02f), C(0.18f, 0.42f, 0.2f));
        Disc(P(0.48f, 0.82f), S(0.05f), C(0.18f, 0.42f, 0.2f));
    }

    static void Cup()
    {
        var brown = C(0.45f, 0.28f, 0.2f);
        UiShapes.Ellipse(Grow(R(0.08f, 0.06f, 0.92f, 0.2f), Edge), Outline);
        UiShapes.Ellipse(R(0.08f, 0.06f, 0.92f, 0.2f), C(0.95f, 0.95f, 0.93f));
        UiShapes.Arc(P(0.74f, 0.42f), S(0.06f), S(0.14f) + Edge, -90f, 90f, Outline);
        UiShapes.Arc(P(0.74f, 0.42f), S(0.08f), S(0.14f), -90f, 90f, brown);
        // The cup's base at 0.16 lies below the saucer's top at 0.2, so the cup seems to stand in
        // it; the box also covers the ends of the handle.
        Box(R(0.2f, 0.16f, 0.72f, 0.62f), S(0.1f), brown);
        var steam = C(0.85f, 0.85f, 0.85f, 0.8f);
        UiShapes.Line(P(0.36f, 0.7f), P(0.4f, 0.9f), S(0.04f), steam);
        UiShapes.Line(P(0.54f, 0.7f), P(0.58f, 0.9f), S(0.04f), steam);
    }

    static void TrashBag()
    {
        Disc(P(0.5f, 0.4f), S(0.34f), C(0.22f, 0.22f, 0.26f));
        Span<Vector2> neck = stackalloc Vector2[] { P(0.42f, 0.7f), P(0.58f, 0.7f), P(0.68f, 0.9f), P(0.32f, 0.9f) };
        // Has the disc's colour and no outline, and starts inside the disc, so neck and bag merge;
        // the yellow tie then covers the joint.
        UiShapes.Convex(neck, C(0.22f, 0.22f, 0.26f));
        UiShapes.Quad(R(0.4f, 0.7f, 0.6f, 0.76f), C(0.95f, 0.75f, 0.2f));
        UiShapes.Circle(P(0.38f, 0.5f), S(0.07f), C(1f, 1f, 1f, 0.25f));
    }

    static void ChangingRoom()
    {
        Box(R(0.12f, 0.04f, 0.88f, 0.94f), S(0.04f), C(0.55f, 0.4f, 0.3f));
        UiShapes.Quad(R(0.18f, 0.84f, 0.82f, 0.88f), C(0.85f, 0.85f, 0.88f));
        var curtain = C(0.62f, 0.3f, 0.85f);
        var fold = C(0.48f, 0.2f, 0.7f);
        for (int i = 0; i < 4; i++)
        {
            // Four strips of 0.16 run from 0.18 to 0.82, exactly the width of the rail, with the
            // two shades alternating.
            float x = 0.18f + i * 0.16f;
            UiShapes.Quad(R(x, 0.1f, x + 0.16f, 0.84f), (i & 1) == 0 ? curtain : fold);
        }
    }

    static void Register()
    {
        Box(R(0.08f, 0.06f, 0.92f, 0.5f), S(0.06f), C(0.95f, 0.55f, 0.2f));
        UiShapes.Quad(R(0.08f, 0.2f, 0.92f, 0.26f), C(0.8f, 0.4f, 0.1f));
        Box(R(0.24f, 0.56f, 0.76f, 0.86f), S(0.05f), C(0.25f, 0.28f, 0.35f));
        UiShapes.RoundedRect(R(0.3f, 0.62f, 0.7f, 0.8f), S(0.03f), C(0.45f, 0.9f, 0.55f));
        // The post fills the gap between the base, which ends at 0.5, and the display, which
        // starts at 0.56.
        UiShapes.Quad(R(0.44f, 0.5f, 0.56f, 0.56f), Outline);
        for (int i = 0; i < 3; i++) UiShapes.Circle(P(0.3f + i * 0.2f, 0.38f), S(0.05f), C(1f, 1f, 1f));
    }

    static void ShopFront()
    {
        Box(R(0.1f, 0.04f, 0.9f, 0.62f), S(0.04f), C(0.95f, 0.92f, 0.85f));
        Box(R(0.38f, 0.04f, 0.62f, 0.44f), S(0.03f), C(0.35f, 0.6f, 0.9f));
        Span<Vector2> awning = stackalloc Vector2[] { P(0.04f, 0.62f), P(0.96f, 0.62f), P(0.86f, 0.9f), P(0.14f, 0.9f) };
        Outlined(awning, C(0.92f, 0.3f, 0.3f));
        for (int i = 0; i < 3; i++)
        {
            // The stripes start at 0.16, 0.42 and 0.68 and end by 0.80, so the straight bars stay
            // inside the awning even at its narrow top, 0.14 to 0.86.
            float x = 0.16f + i * 0.26f;
            UiShapes.Quad(R(x, 0.62f, x + 0.12f, 0.9f), C(1f, 1f, 1f));
        }
    }
}
