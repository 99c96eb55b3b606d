/*
 * Builds the product looks out of primitive shapes. Build wraps a factory: it makes a root object,
 * stamps the item type on it, then picks a builder by kind. Variants runs a pair of Look builders
 * once per colour and registers the results with an ItemColorBehaviour, while Balloons, Tray and
 * Single add their children straight to the root. Every shape goes through S with its centre and
 * size; heights are fractions of h, widths mostly fixed in metres. Child order and the initial
 * active flags are part of the result, so keep both when editing.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The shape-built look of every product. Each model stands on its local origin and is
/// <c>modelHeight</c> tall, so units stack one height apart; variant products keep their variants as
/// the first children (each with an in-hand and an on-shelf mesh) and a bag look last.
/// </summary>
public static class ItemModels
{
    /// <summary>
    /// ItemsFile.Check accepts only these names as a product's model. A new look needs an entry
    /// here and a case in Build or Single; without the case it is drawn as the flat note, as "bill"
    /// is, which has no case of its own.
    /// </summary>
    public static readonly string[] Kinds =
    {
        "shoes", "socks", "cap", "shirt", "boxers", "ball", "lipstick", "makeup", "cream", "perfume",
        "facebrush", "hairgel", "teaset", "coffeeset", "trash", "bill", "balloon", "tray",
    };

    // short name: the models below are built from dozens of these
    static ShapeRenderer S(Transform parent, string name, Shape shape, Vector3 at, Vector3 size, Color color) =>
        WorldTemplates.Shape(parent, name, shape, at, size, color);

    /// <summary>
    /// Scales the three colour channels and keeps alpha. The clamp matters for factors above 1: a
    /// channel of 0.9 at 1.25 gives 1.125 and is held at 1, so a white product's brighter variant
    /// stays white.
    /// </summary>
    static Color Shade(Color c, float f) => new(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f), c.A);

    /// <summary>A template for one product unit of the given look.</summary>
    public static Prefab Build(string name, string kind, Item.Type type, Color color, float height) => new(name, () =>
    {
        var root = new GameObject(name);
        root.AddComponent<ItemDetails>().itemType = type;
        switch (kind)
        {
            // The first builder of each pair makes the in-hand mesh and the second the on-shelf
            // mesh; swapping them swaps what is visible at first.
            case "shoes": Variants(root, color, height, ShoePair, ShoeBox); break;
            case "shirt": Variants(root, color, height, FoldedShirt, HungShirt); break;
            case "boxers": Variants(root, color, height, FoldedBoxers, Boxers); break;
            case "balloon": Balloons(root.Transform, color, height); break;
            case "tray": Tray(root.Transform, height); break;
            default: Single(root.Transform, kind, color, height); break;
        }
        return root;
    });

    /// <summary>
    /// The shared signature that lets Variants take any pair of builders as method groups.
    /// </summary>
    delegate void Look(Transform parent, Color color, float h);

    /// <summary>
    /// Makes one child per colour and then the bag, so an index into the variants array is also the
    /// child index under the root.
    /// </summary>
    static void Variants(GameObject root, Color color, float h, Look inHand, Look onShelf)
    {
        // Base, darker and brighter: a channel of 0.6 becomes 0.6, 0.42 and 0.75.
        var colours = new[] { color, Shade(color, 0.7f), Shade(color, 1.25f) };
        var variants = new GameObject[colours.Length];
        for (int v = 0; v < colours.Length; v++)
        {
            var variant = new GameObject("Variant " + v, root.Transform);
            var first = new GameObject("In Hand", variant.Transform);
            inHand(first.Transform, colours[v], h);
            var second = new GameObject("On Shelf", variant.Transform);
            onShelf(second.Transform, colours[v], h);
            // Both meshes occupy the same place, so only the in-hand one starts visible; likewise
            // only variant 0 does.
            second.SetActive(false);
            variant.SetActive(v == 0);
            variants[v] = variant;
        }
        var bag = new GameObject("Bag", root.Transform);
        S(bag.Transform, "Bag", Shape.Box, new Vector3(0f, h * 0.5f, 0f), new Vector3(0.42f, h, 0.3f), new Color(0.86f, 0.78f, 0.6f));
        bag.SetActive(false);
        // The component gets direct references to the finished children, and haveSecondMesh
        // matches the two meshes made under each variant.
        var colourBehaviour = root.AddComponent<ItemColorBehaviour>();
        colourBehaviour.items = variants;
        colourBehaviour.bagItem = bag;
        colourBehaviour.haveSecondMesh = true;
    }

    /// <summary>
    /// The sole fills 0 to 0.24h and the upper starts at 0.225h, so the two overlap slightly and
    /// show no gap.
    /// </summary>
    static void ShoePair(Transform p, Color c, float h)
    {
        for (int i = 0; i < 2; i++)
        {
            // Each shoe is at most 0.16 wide, so centres at 0.1 either side leave 0.04 between the
            // soles.
            float x = i == 0 ? -0.1f : 0.1f;
            S(p, "Sole", Shape.Box, new Vector3(x, h * 0.12f, 0f), new Vector3(0.16f, h * 0.24f, 0.42f), new Color(0.95f, 0.95f, 0.92f));
            S(p, "Upper", Shape.Box, new Vector3(x, h * 0.5f, -0.05f), new Vector3(0.15f, h * 0.55f, 0.3f), c);
            S(p, "Toe", Shape.Sphere, new Vector3(x, h * 0.35f, 0.12f), new Vector3(0.15f, h * 0.45f, 0.16f), c);
        }
    }

    /// <summary>
    /// Only the lid takes the product colour, so it alone tells the variants apart. It spans 0.86h
    /// to h and is 0.02 wider than the box, covering the box's top edge at 0.9h.
    /// </summary>
    static void ShoeBox(Transform p, Color c, float h)
    {
        S(p, "Box", Shape.Box, new Vector3(0f, h * 0.45f, 0f), new Vector3(0.46f, h * 0.9f, 0.34f), new Color(0.85f, 0.72f, 0.5f));
        S(p, "Lid", Shape.Box, new Vector3(0f, h * 0.93f, 0f), new Vector3(0.48f, h * 0.14f, 0.36f), c);
    }

    static void FoldedShirt(Transform p, Color c, float h)
    {
        S(p, "Body", Shape.Box, new Vector3(0f, h * 0.5f, 0f), new Vector3(0.42f, h, 0.34f), c);
        // Centred at 0.98h and 0.1h thick, the collar rises 0.03h above the body; flush with the
        // top it would not be seen from above.
        S(p, "Collar", Shape.Box, new Vector3(0f, h * 0.98f, 0.12f), new Vector3(0.16f, h * 0.1f, 0.08f), Color.White);
    }

    static void HungShirt(Transform p, Color c, float h)
    {
        S(p, "Torso", Shape.Box, new Vector3(0f, h * 0.5f, 0f), new Vector3(0.3f, h, 0.1f), c);
        // Sleeves start at 0.14 from the middle and the torso ends at 0.15, so they join; the
        // darker shade keeps them readable against the torso.
        S(p, "Sleeve L", Shape.Box, new Vector3(-0.22f, h * 0.75f, 0f), new Vector3(0.16f, h * 0.4f, 0.1f), Shade(c, 0.85f));
        S(p, "Sleeve R", Shape.Box, new Vector3(0.22f, h * 0.75f, 0f), new Vector3(0.16f, h * 0.4f, 0.1f), Shade(c, 0.85f));
    }

    static void FoldedBoxers(Transform p, Color c, float h)
    {
        S(p, "Fold", Shape.Box, new Vector3(0f, h * 0.5f, 0f), new Vector3(0.36f, h, 0.28f), c);
        // The band is 0.01 larger than the fold in width and depth, so its faces lie outside the
        // fold's instead of coinciding with them.
        S(p, "Band", Shape.Box, new Vector3(0f, h * 0.85f, 0f), new Vector3(0.37f, h * 0.2f, 0.29f), Color.White);
    }

    /// <summary>Three balloon looks as the first children, all hidden: the vendor shows the one of its holder.</summary>
    static void Balloons(Transform p, Color c, float h)
    {
        // Only the first look uses the product's colour; the other two are fixed.
        var colours = new[] { c, new Color(0.3f, 0.6f, 0.95f), new Color(0.98f, 0.82f, 0.2f) };
        for (int i = 0; i < colours.Length; i++)
        {
            var look = new GameObject("Balloon " + i, p).Transform;
            S(look, "String", Shape.Cylinder, new Vector3(0f, h * 0.35f, 0f), new Vector3(0.02f, h * 0.7f, 0.02f), new Color(0.9f, 0.9f, 0.9f));
            S(look, "Balloon", Shape.Sphere, new Vector3(0f, h * 0.85f, 0f), new Vector3(0.36f, h * 0.34f, 0.36f), colours[i]);
            look.GameObject.SetActive(false);
        }
    }

    /// <summary>A serving tray whose first child holds its four cup places.</summary>
    static void Tray(Transform p, float h)
    {
        // Created before the board so that it becomes child 0 of the tray.
        var slots = new GameObject("Slots", p).Transform;
        // Slots run left to right, back row first: 0 is (-0.12, -0.08), 1 is (0.12, -0.08), 2 and
        // 3 repeat that at z 0.08. Their height h is the board's top face.
        for (int i = 0; i < 4; i++)
            new GameObject("Slot " + i, slots).Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.12f : 0.12f, h, i < 2 ? -0.08f : 0.08f);
        S(p, "Board", Shape.Box, new Vector3(0f, h * 0.5f, 0f), new Vector3(0.5f, h, 0.36f), new Color(0.55f, 0.35f, 0.22f));
    }

    /// <summary>
    /// The on-shelf counterpart of FoldedBoxers. The legs reach 0.7h and the waist starts at 0.65h,
    /// so they overlap; the outer leg edges at 0.18 line up with the 0.36 wide waist.
    /// </summary>
    static void Boxers(Transform p, Color c, float h)
    {
        S(p, "Waist", Shape.Box, new Vector3(0f, h * 0.8f, 0f), new Vector3(0.36f, h * 0.3f, 0.12f), Color.White);
        S(p, "Leg L", Shape.Box, new Vector3(-0.1f, h * 0.35f, 0f), new Vector3(0.16f, h * 0.7f, 0.12f), c);
        S(p, "Leg R", Shape.Box, new Vector3(0.1f, h * 0.35f, 0f), new Vector3(0.16f, h * 0.7f, 0.12f), c);
    }

    /// <summary>
    /// Puts all shapes under one "Look" child, with no variants, bag or colour component.
    /// </summary>
    static void Single(Transform p, string kind, Color c, float h)
    {
        var look = new GameObject("Look", p).Transform;
        switch (kind)
        {
            case "socks":
                S(look, "Leg", Shape.Box, new Vector3(-0.06f, h * 0.5f, -0.06f), new Vector3(0.12f, h, 0.12f), c);
                S(look, "Foot", Shape.Box, new Vector3(-0.06f, h * 0.15f, 0.06f), new Vector3(0.12f, h * 0.3f, 0.24f), c);
                S(look, "Cuff", Shape.Box, new Vector3(-0.06f, h * 0.92f, -0.06f), new Vector3(0.13f, h * 0.16f, 0.13f), Color.White);
                // The second sock is a plain leg in a darker shade, enough to tell it from the
                // first.
                S(look, "Leg 2", Shape.Box, new Vector3(0.08f, h * 0.5f, -0.06f), new Vector3(0.12f, h, 0.12f), Shade(c, 0.8f));
                break;
            case "cap":
                // The sphere spans -0.3h to 0.9h, so its lower part sinks below the origin and
                // what stays above it reads as a dome.
                S(look, "Crown", Shape.Sphere, new Vector3(0f, h * 0.3f, 0f), new Vector3(0.34f, h * 1.2f, 0.34f), c);
                S(look, "Brim", Shape.Box, new Vector3(0f, h * 0.05f, 0.2f), new Vector3(0.3f, h * 0.1f, 0.2f), Shade(c, 0.7f));
                break;
            case "ball":
                // Here the height is also the diameter, so changing modelHeight alters the ball's
                // footprint; the other cases keep fixed widths.
                S(look, "Ball", Shape.Sphere, new Vector3(0f, h * 0.5f, 0f), new Vector3(h), c);
                // The stripe is 1.02h long against a diameter of h, so just its two ends show,
                // 0.01h out on either side.
                S(look, "Stripe", Shape.Box, new Vector3(0f, h * 0.5f, 0f), new Vector3(h * 1.02f, h * 0.12f, h * 0.2f), Color.White);
                break;
            case "lipstick":
                S(look, "Tube", Shape.Cylinder, new Vector3(0f, h * 0.3f, 0f), new Vector3(0.1f, h * 0.6f, 0.1f), new Color(0.85f, 0.75f, 0.3f));
                S(look, "Stick", Shape.Cylinder, new Vector3(0f, h * 0.8f, 0f), new Vector3(0.07f, h * 0.4f, 0.07f), c);
                break;
            case "makeup":
                S(look, "Palette", Shape.Box, new Vector3(0f, h * 0.5f, 0f), new Vector3(0.4f, h, 0.28f), new Color(0.18f, 0.18f, 0.2f));
                // Three pans at x -0.12, 0 and 0.12, shaded 0.8, 1.0 and 1.2 times the colour.
                // They sit at 1.02h because inside the palette they would be hidden.
                for (int i = 0; i < 3; i++)
                    S(look, "Pan " + i, Shape.Cylinder, new Vector3(-0.12f + i * 0.12f, h * 1.02f, 0f), new Vector3(0.09f, 0.01f, 0.09f), Shade(c, 0.8f + i * 0.2f));
                break;
            case "cream":
                S(look, "Jar", Shape.Cylinder, new Vector3(0f, h * 0.4f, 0f), new Vector3(0.32f, h * 0.8f, 0.32f), c);
                S(look, "Lid", Shape.Cylinder, new Vector3(0f, h * 0.9f, 0f), new Vector3(0.34f, h * 0.2f, 0.34f), new Color(0.85f, 0.85f, 0.9f));
                break;
            case "perfume":
                S(look, "Bottle", Shape.Box, new Vector3(0f, h * 0.35f, 0f), new Vector3(0.22f, h * 0.7f, 0.14f), c);
                S(look, "Neck", Shape.Cylinder, new Vector3(0f, h * 0.78f, 0f), new Vector3(0.05f, h * 0.16f, 0.05f), new Color(0.9f, 0.8f, 0.4f));
                S(look, "Cap", Shape.Sphere, new Vector3(0f, h * 0.92f, 0f), new Vector3(0.1f, h * 0.16f, 0.1f), new Color(0.9f, 0.8f, 0.4f));
                break;
            case "facebrush":
                S(look, "Handle", Shape.Cylinder, new Vector3(0f, h * 0.3f, 0f), new Vector3(0.06f, h * 0.6f, 0.06f), c);
                S(look, "Bristles", Shape.Sphere, new Vector3(0f, h * 0.8f, 0f), new Vector3(0.16f, h * 0.4f, 0.16f), new Color(0.95f, 0.85f, 0.75f));
                break;
            case "hairgel":
                S(look, "Tub", Shape.Cylinder, new Vector3(0f, h * 0.4f, 0f), new Vector3(0.26f, h * 0.8f, 0.26f), c);
                // Slightly wider than the tub, so the label wraps it from 0.25h to 0.55h.
                S(look, "Label", Shape.Cylinder, new Vector3(0f, h * 0.4f, 0f), new Vector3(0.27f, h * 0.3f, 0.27f), Color.White);
                S(look, "Lid", Shape.Cylinder, new Vector3(0f, h * 0.9f, 0f), new Vector3(0.28f, h * 0.2f, 0.28f), Shade(c, 0.6f));
                break;
            // Both sets share one shape, so the entry's colour is what separates them.
            case "teaset":
            case "coffeeset":
                S(look, "Tray", Shape.Box, new Vector3(0f, h * 0.08f, 0f), new Vector3(0.44f, h * 0.16f, 0.32f), new Color(0.75f, 0.6f, 0.4f));
                S(look, "Pot", Shape.Sphere, new Vector3(-0.08f, h * 0.55f, 0f), new Vector3(0.22f, h * 0.8f, 0.22f), c);
                S(look, "Cup", Shape.Cylinder, new Vector3(0.13f, h * 0.35f, 0f), new Vector3(0.1f, h * 0.35f, 0.1f), Color.White);
                break;
            // Uses fixed dark colours; the product colour has no effect here.
            case "trash":
                S(look, "Bag", Shape.Sphere, new Vector3(0f, h * 0.45f, 0f), new Vector3(0.34f, h * 0.9f, 0.34f), new Color(0.15f, 0.15f, 0.17f));
                S(look, "Knot", Shape.Sphere, new Vector3(0f, h * 0.95f, 0f), new Vector3(0.1f, h * 0.15f, 0.1f), new Color(0.2f, 0.2f, 0.22f));
                break;
            // Reached by "bill" and by a kind that no case names.
            default:
                S(look, "Note", Shape.Box, new Vector3(0f, h * 0.5f, 0f), new Vector3(0.4f, h, 0.24f), c);
                break;
        }
    }
}
