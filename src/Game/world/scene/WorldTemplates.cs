/*
 * Turns names, prices, offsets and colours into the object trees that the game world is made of.
 * Each factory method or read-only field wraps a build function in a Prefab; the function makes a
 * root object, adds the behaviour that runs it, fills that behaviour's fields and hangs shapes,
 * canvases and colliders below. Stations share Station, Graphics and MoneyStack, the offers share
 * PickUpPad, and canvas parts come from UiImage and UiText. Several builders hand the half-built
 * object to another template class for the rest, so the order of steps inside a builder matters.
 */
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The shape-built templates of the store: stations (one look and colour per kind, the product's
/// colour on the goods), purchase areas, money, characters and pick-ups.
/// </summary>
public static class WorldTemplates
{
    /// <summary>
    /// Base colours by kind of station. A builder uses them for the furniture and takes the goods'
    /// colour as a parameter, so two stalls selling different products differ only in sign and
    /// goods.
    /// </summary>
    public static readonly Color DispenserBody = new(0.30f, 0.34f, 0.42f);
    public static readonly Color StallWood = new(0.72f, 0.52f, 0.32f);
    public static readonly Color CounterRed = new(0.70f, 0.20f, 0.22f);
    public static readonly Color ChangingPurple = new(0.52f, 0.36f, 0.70f);
    public static readonly Color DeskBrown = new(0.45f, 0.30f, 0.20f);
    public static readonly Color MachineTeal = new(0.15f, 0.62f, 0.62f);
    public static readonly Color BillGreen = new(0.30f, 0.70f, 0.35f);
    /// <summary>
    /// The alpha of 0.55 lets the floor show through, which sets a plot still for sale apart from a
    /// built station.
    /// </summary>
    public static readonly Color FootprintGrey = new(0.25f, 0.25f, 0.28f, 0.55f);
    public static readonly Color WallColor = new(0.78f, 0.74f, 0.68f);

    /// <summary>
    /// Inside this class the simple name Shape means this method wherever a value is expected,
    /// which is why callers write Engine.Shape.Box in full. Position is local to the parent.
    /// </summary>
    public static ShapeRenderer Shape(Transform? parent, string name, Shape shape, Vector3 position, Vector3 size, Color color) =>
        ShapeRenderer.Create(name, parent, shape, position, size, color);

    /// <summary>
    /// Scales red, green and blue and keeps alpha, so a see-through colour stays as see-through as
    /// it was. StallWood at 0.75 gives 0.54, 0.39, 0.24. Nothing is clamped, so keep the factor
    /// between 0 and 1.
    /// </summary>
    static Color Darker(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>
    /// Gathers a station's visible shapes under one child. The builder stores that child in
    /// graphicsObject, so the look can be handled as one piece while colliders, slots and the money
    /// stack stay on the root.
    /// </summary>
    static GameObject Graphics(GameObject root)
    {
        var g = new GameObject("Graphics", root.Transform);
        return g;
    }

    /// <summary>
    /// Makes an empty marker: a named point with no shape or collider, used for slots, spawn points
    /// and standing places. The position is local, so the marker moves with its parent.
    /// </summary>
    public static Transform Child(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        return go.Transform;
    }

    /// <summary>
    /// Adds a box that detects overlap without blocking movement. Callers pass a height of 2 and a
    /// centre at y 1, so the box reaches from the floor to 2 and catches a figure standing on it.
    /// </summary>
    public static void Trigger(GameObject go, Vector3 size, Vector3 center)
    {
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = center;
    }

    /// <summary>
    /// The blocking counterpart of Trigger: IsTrigger is left as the collider has it on creation.
    /// Size and centre are given apart from the shapes, so a change to a station's body needs the
    /// same change here.
    /// </summary>
    static void Solid(GameObject go, Vector3 size, Vector3 center)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
    }

    /// <summary>
    /// The common start of each station builder: adds the behaviour to the root and sets name,
    /// price, buy spot and storage point. It leaves graphicsObject and any money stack unset, so
    /// the builder must fill those itself.
    /// </summary>
    static T Station<T>(GameObject root, string objectName, int price, Vector2 areaOffset, float areaSize) where T : TableBehaviour, new()
    {
        var t = root.AddComponent<T>();
        t.objectName = objectName;
        t.priceAmount = price;
        // The offset is a floor plan: its X becomes world x and its Y becomes z. An offset of (0,
        // -2) puts the buy spot at (0, 0.02, -2), lifted a little so it doesn't flicker against
        // the floor.
        t.purchaseZonePosition = new Vector3(areaOffset.X, 0.02f, areaOffset.Y);
        t.purchaseZoneSize = new Vector2(areaSize, areaSize);
        // Stored goods gather above the middle of the station, at a height of 1.1.
        t.storageContainer = Child(root.Transform, "Storage", new Vector3(0f, 1.1f, 0f));
        return t;
    }

    /// <summary>
    /// The upgrade area sits in line with the station's own buy spot, <paramref name="pushOut"/> metres further
    /// out: stations stand too close together for a pad beside them (one beside lies on a neighbour's padlock),
    /// and pushed out it stays clear of where the player stands to stock the station.
    /// </summary>
    static void InLineWithBuySpot(Transform? upgradeZone, Vector2 areaOffset, float pushOut)
    {
        // A station whose completion step made no upgrade zone passes null, and there is nothing
        // to place. For the same reason this must run after that step: a zone created later would
        // keep its old position.
        if (upgradeZone == null) return;
        var spot = areaOffset;
        // Lengthens the offset along its own direction. With an offset of (0, -3) and a push of 1
        // the result is (0, -4). A zero offset has no direction, and normalising it would give NaN
        // coordinates, so it stays at the station's centre.
        if (spot.LengthSquared() > 0f) spot += Vector2.Normalize(spot) * pushOut;
        upgradeZone.LocalPosition = new Vector3(spot.X, 0.02f, spot.Y);
    }

    /// <summary>
    /// Builds the pile where a station's takings lie: 24 holders for bills, a mat and the trigger
    /// around them. The caller stores the returned behaviour in its station, since nothing here
    /// links the two.
    /// </summary>
    public static MoneyStackBehaviour MoneyStack(Transform parent, Vector3 localPosition)
    {
        var go = new GameObject("Money Stack", parent);
        go.Transform.LocalPosition = localPosition;
        var stack = go.AddComponent<MoneyStackBehaviour>();
        stack.moneyPrefab = Bill;
        // Holders are numbered from the bottom layer up, four to a layer, so filling them in index
        // order grows the pile evenly. 24 holders make six layers; keep the count a multiple of
        // four for a full top layer.
        var slots = new Transform[24];
        for (int i = 0; i < slots.Length; i++)
        {
            // Slot 13 is layer 3, cell 1, so it sits at x 0.38, y 0.35, z -0.22. Odd cells go
            // right and the first two cells of a layer go to the -z side.
            int layer = i / 4, cell = i % 4;
            // The spacing follows the size of Bill. A note is 0.7 by 0.4, so centres 0.76 and 0.44
            // apart leave narrow gaps, and 0.1 between layers clears its thickness of about 0.065.
            // A bigger bill needs wider steps here.
            slots[i] = Child(go.Transform, "Slot " + i, new Vector3(cell % 2 == 0 ? -0.38f : 0.38f, 0.05f + layer * 0.1f, cell < 2 ? -0.22f : 0.22f));
        }
        stack.stackElementsHolders = slots;
        Shape(go.Transform, "Mat", Engine.Shape.Quad, new Vector3(0f, 0.01f, 0f), new Vector3(1.7f, 1f, 1.1f), new Color(0.2f, 0.45f, 0.25f, 0.35f));
        // A little wider than the mat, so the player reaches the money just before stepping on it.
        Trigger(go, new Vector3(1.8f, 2f, 1.4f), new Vector3(0f, 1f, 0f));
        return stack;
    }

    /// <summary>
    /// One shared prefab for all money stacks; MoneyStack hands it to each behaviour as
    /// moneyPrefab.
    /// </summary>
    public static readonly Prefab Bill = new("Bill", () =>
    {
        var go = new GameObject("Bill");
        Shape(go.Transform, "Note", Engine.Shape.Box, Vector3.Zero, new Vector3(0.7f, 0.06f, 0.4f), BillGreen);
        // The band is slightly thicker and deeper than the note, 0.065 against 0.06 and 0.41
        // against 0.4, so its faces stand proud of the note instead of lying in the same plane and
        // flickering.
        Shape(go.Transform, "Band", Engine.Shape.Box, new Vector3(0f, 0.005f, 0f), new Vector3(0.14f, 0.065f, 0.41f), new Color(0.92f, 0.95f, 0.85f));
        return go;
    });

    // ---- stations ----

    public static Prefab Dispenser(string name, Item.Type product, Color productColor, int price, Vector2 area, float areaSize) => new(name, () =>
    {
        var root = new GameObject(name);
        var d = Station<DispenserBuilding>(root, name, price, area, areaSize);
        // The product is set before CompleteDispenser receives the component, so that step can
        // rely on it.
        d.itemType = product;
        var g = Graphics(root);
        Shape(g.Transform, "Body", Engine.Shape.Box, new Vector3(0f, 1.1f, 0f), new Vector3(1.8f, 2.2f, 1.3f), DispenserBody);
        Shape(g.Transform, "Hopper", Engine.Shape.Cylinder, new Vector3(0f, 2.55f, 0f), new Vector3(1.2f, 0.7f, 1.2f), productColor);
        Shape(g.Transform, "Window", Engine.Shape.Box, new Vector3(0f, 1.4f, -0.66f), new Vector3(1.2f, 0.8f, 0.04f), Darker(productColor, 0.8f));
        Shape(g.Transform, "Tray", Engine.Shape.Box, new Vector3(0f, 0.45f, -0.85f), new Vector3(1.5f, 0.12f, 0.5f), new Color(0.55f, 0.58f, 0.62f));
        d.graphicsObject = g;
        // The spawn point lies 0.04 above the top of the tray, which is at 0.45 + 0.06 = 0.51, and
        // shares the tray's z, so goods appear on it rather than inside it.
        d.itemSpawnPosition = Child(root.Transform, "Spawn", new Vector3(0f, 0.55f, -0.85f));
        // Four places in a row along the tray, at x -0.5, -0.17, 0.16 and 0.49. They are children
        // of the spawn point, so moving that moves them all.
        for (int i = 0; i < 4; i++) Child(d.itemSpawnPosition, "Spot " + i, new Vector3(-0.5f + i * 0.33f, 0f, 0f));
        // Covers the body alone. The tray juts out in front without blocking, which lets the
        // player come close to the goods.
        Solid(root, new Vector3(1.8f, 2.2f, 1.3f), new Vector3(0f, 1.1f, 0f));
        ProductTemplates.CompleteDispenser(root, d, productColor);
        // With a push of 0 the upgrade zone takes the same x and z as the buy spot.
        InLineWithBuySpot(d.upgradeZoneTransform, area, 0f);
        return root;
    });

    public static Prefab Stall(string name, Item.Type product, Color productColor, int price, Vector2 area, float areaSize) => new(name, () =>
    {
        var root = new GameObject(name);
        var s = Station<StoreStallBehaviour>(root, name, price, area, areaSize);
        // A stall sells one product, which is also what its customers' orders are matched by
        // through currentRequiredOrder.
        s.currentRequiredOrder = product;
        var g = Graphics(root);
        Shape(g.Transform, "Shelf", Engine.Shape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(2.4f, 0.9f, 1.0f), StallWood);
        Shape(g.Transform, "Top", Engine.Shape.Box, new Vector3(0f, 0.93f, 0f), new Vector3(2.5f, 0.06f, 1.1f), Darker(StallWood, 0.75f));
        Shape(g.Transform, "Sign", Engine.Shape.Box, new Vector3(0f, 1.6f, 0.45f), new Vector3(2.0f, 0.5f, 0.06f), productColor);
        Shape(g.Transform, "Post L", Engine.Shape.Box, new Vector3(-1.0f, 1.25f, 0.45f), new Vector3(0.08f, 0.7f, 0.08f), Darker(StallWood, 0.6f));
        Shape(g.Transform, "Post R", Engine.Shape.Box, new Vector3(1.0f, 1.25f, 0.45f), new Vector3(0.08f, 0.7f, 0.08f), Darker(StallWood, 0.6f));
        // Two rows of three: slots 0 to 2 at z -0.2 and 3 to 5 at z 0.2, with x running -0.9, 0,
        // 0.9. Slot 4 is thus at x 0, z 0.2. The height of 1.0 is just above the shelf top at
        // 0.96. The order of the list is the order of the slots.
        for (int i = 0; i < 6; i++)
        {
            var slot = Child(root.Transform, "Slot " + i, new Vector3(-0.9f + (i % 3) * 0.9f, 1.0f, i < 3 ? -0.2f : 0.2f));
            s.positions.Add(slot);
        }
        s.graphicsObject = g;
        s.moneyStackBehaviour = MoneyStack(root.Transform, new Vector3(1.9f, 0f, 0f));
        // The blocking box is 1 high and ends about where the counter top does; sign and posts
        // above it have no collider from here.
        Solid(root, new Vector3(2.4f, 1f, 1f), new Vector3(0f, 0.5f, 0f));
        ProductTemplates.CompleteStall(root, s, productColor, price);
        // The stall's upgrade zone goes one metre beyond the buy spot, where the dispenser's lies
        // right on it.
        InLineWithBuySpot(s.upgradeZoneTransform, area, 1f);
        return root;
    });

    public static Prefab Counter(string name, int price, Vector2 area, float areaSize) => new(name, () =>
    {
        var root = new GameObject(name);
        var c = Station<TakeawayCounterBehaviour>(root, name, price, area, areaSize);
        var g = Graphics(root);
        Shape(g.Transform, "Desk", Engine.Shape.Box, new Vector3(0f, 0.55f, 0f), new Vector3(1.2f, 1.1f, 2.4f), CounterRed);
        Shape(g.Transform, "Top", Engine.Shape.Box, new Vector3(0f, 1.13f, 0f), new Vector3(1.3f, 0.06f, 2.5f), new Color(0.92f, 0.9f, 0.86f));
        Shape(g.Transform, "Register", Engine.Shape.Box, new Vector3(0f, 1.35f, 0.5f), new Vector3(0.5f, 0.4f, 0.5f), new Color(0.2f, 0.2f, 0.22f));
        // Sits on the register's -x face: the register ends at x -0.25 and the screen spans -0.27
        // to -0.25, so it faces the side where the VIP position lies.
        Shape(g.Transform, "Screen", Engine.Shape.Box, new Vector3(-0.26f, 1.45f, 0.5f), new Vector3(0.02f, 0.25f, 0.4f), new Color(0.4f, 0.85f, 0.95f));
        c.graphicsObject = g;
        // The box point is 0.04 above the desk top, whose surface is at 1.16, and at z -0.5 it
        // keeps clear of the register at z 0.5.
        c.shoeBox = Child(root.Transform, "Shoe Box", new Vector3(0f, 1.2f, -0.5f));
        c.vipPosition = Child(root.Transform, "VIP", new Vector3(-1.6f, 0f, 1.2f));
        // the pile lies in the till lane, north of the till: open to the floor, clear of a second counter beside it
        c.moneyStackBehaviour = MoneyStack(root.Transform, new Vector3(1.5f, 0f, 1.9f));
        Solid(root, new Vector3(1.2f, 1.1f, 2.4f), new Vector3(0f, 0.55f, 0f));
        // Runs after the counter's own fields are set, because it is handed the counter component
        // and not the parts. It also takes the price and area size, so a change to either reaches
        // the cashier step too.
        CustomerTemplates.AddCashier(c, price, areaSize);
        return root;
    });

    public static Prefab ChangingRoom(string name, int price, Vector2 area, float areaSize) => new(name, () =>
    {
        var root = new GameObject(name);
        var r = Station<ChangingRoomBehaviour>(root, name, price, area, areaSize);
        var g = Graphics(root);
        // Three walls and a roof; the -x side stays open as the way in. This builder adds no
        // blocking box, since one box around the whole booth would also cover the visitor's place
        // inside.
        Shape(g.Transform, "Back", Engine.Shape.Box, new Vector3(0.9f, 1.2f, 0f), new Vector3(0.12f, 2.4f, 1.8f), ChangingPurple);
        Shape(g.Transform, "Side L", Engine.Shape.Box, new Vector3(0f, 1.2f, -0.9f), new Vector3(1.8f, 2.4f, 0.12f), ChangingPurple);
        Shape(g.Transform, "Side R", Engine.Shape.Box, new Vector3(0f, 1.2f, 0.9f), new Vector3(1.8f, 2.4f, 0.12f), ChangingPurple);
        Shape(g.Transform, "Roof", Engine.Shape.Box, new Vector3(0f, 2.45f, 0f), new Vector3(1.9f, 0.1f, 1.9f), Darker(ChangingPurple, 0.7f));
        // Receives the graphics child as well as the component, so it can attach its parts to the
        // look of the booth and not only to the root.
        CustomerTemplates.AddChangingRoomParts(r, g.Transform);
        r.graphicsObject = g;
        r.visitorPos = Child(root.Transform, "Visitor", new Vector3(0.2f, 0f, 0f));
        r.moneyStackBehaviour = MoneyStack(root.Transform, new Vector3(-0.3f, 0f, -1.8f));
        return root;
    });

    public static Prefab Desk(string name, UpgradeBox.Staff_Properties kind, int price, Vector2 area, float areaSize) => new(name, () =>
    {
        var root = new GameObject(name);
        var d = Station<SecretaryBehaviour>(root, name, price, area, areaSize);
        // The same kind value drives three things: the behaviour's upgrade type, the colours of
        // chair and badge, and the interaction zone below. A new kind has to be considered in all
        // three.
        d.Upgradetype = kind;
        var g = Graphics(root);
        Shape(g.Transform, "Desk", Engine.Shape.Box, new Vector3(0f, 0.4f, 0f), new Vector3(1.4f, 0.8f, 2.0f), DeskBrown);
        Shape(g.Transform, "Monitor", Engine.Shape.Box, new Vector3(0.2f, 1.05f, 0f), new Vector3(0.08f, 0.5f, 0.7f), new Color(0.15f, 0.15f, 0.18f));
        // Hire gets orange and any other kind falls through to light blue. The badge repeats the
        // choice, so the two expressions must be changed together.
        Shape(g.Transform, "Chair", Engine.Shape.Cylinder, new Vector3(-1.0f, 0.3f, 0f), new Vector3(0.6f, 0.6f, 0.6f), kind == UpgradeBox.Staff_Properties.Hire ? new Color(0.95f, 0.6f, 0.2f) : new Color(0.3f, 0.75f, 0.95f));
        Shape(g.Transform, "Badge", Engine.Shape.Sphere, new Vector3(0f, 1.45f, 0f), new Vector3(0.35f), kind == UpgradeBox.Staff_Properties.Hire ? new Color(0.95f, 0.6f, 0.2f) : new Color(0.3f, 0.75f, 0.95f));
        d.graphicsObject = g;
        Solid(root, new Vector3(1.4f, 0.8f, 2f), new Vector3(0f, 0.4f, 0f));
        DeskTemplates.AddInteractionZone(d, area, kind);
        return root;
    });

    public static Prefab LobbyMachine(string name, Item.Type product, Color productColor, int price, Vector2 area, float areaSize) => new(name, () =>
    {
        var root = new GameObject(name);
        var m = Station<VendingMachineBehaviour>(root, name, price, area, areaSize);
        // Two behaviours share this root: VendingMachineBehaviour carries what makes it a station,
        // such as price, buy spot and money, while LobbyMachine carries the product. The product
        // is therefore set on the second one.
        m.isAutoMachine = true;
        var lm = root.AddComponent<LobbyMachine>();
        lm.singleItemType = product;
        var g = Graphics(root);
        Shape(g.Transform, "Cabinet", Engine.Shape.Box, new Vector3(0f, 1.1f, 0f), new Vector3(1.3f, 2.2f, 1.0f), MachineTeal);
        // The cabinet's front is at z -0.5. Glass and sign are centred just beyond it, so they
        // show on the face instead of being buried in it.
        Shape(g.Transform, "Glass", Engine.Shape.Box, new Vector3(0f, 1.35f, -0.51f), new Vector3(1.0f, 1.2f, 0.03f), new Color(0.75f, 0.92f, 0.95f, 0.7f));
        Shape(g.Transform, "Sign", Engine.Shape.Box, new Vector3(0f, 2.05f, -0.52f), new Vector3(1.0f, 0.2f, 0.03f), productColor);
        m.graphicsObject = g;
        CustomerTemplates.AddLobbyParts(lm, product);
        m.moneyStackBehaviour = MoneyStack(root.Transform, new Vector3(1.5f, 0f, -0.3f));
        Solid(root, new Vector3(1.3f, 2.2f, 1f), new Vector3(0f, 1.1f, 0f));
        return root;
    });

    /// <summary>The dim slab where a station will stand once bought.</summary>
    public static void Footprint(Transform parent, string name, Vector3 localPosition, Vector2 size)
    {
        // The slab is 0.06 thick and raised by half of that, so its underside rests at the height
        // passed in. The Y of the size is the depth along z.
        Shape(parent, name + " Footprint", Engine.Shape.Box, localPosition + new Vector3(0f, 0.03f, 0f), new Vector3(size.X, 0.06f, size.Y), FootprintGrey);
    }

    // ---- purchase areas ----

    /// <summary>
    /// A floor area <paramref name="surfaceSize"/> canvas units across. Its canvas is laid out
    /// <paramref name="labelSize"/> units wide (the station area's size when given) and scaled up to the
    /// surface, so a big area's name and price grow with it instead of shrinking in the middle.
    /// </summary>
    public static Prefab PurchaseArea(string name, float surfaceSize, float labelSize = 0f) => new(name, () =>
    {
        // A label size of zero or less means the canvas is laid out at the surface's own size. In
        // that case the surface size must be above zero, as the next step divides by it.
        float layout = labelSize > 0f ? labelSize : surfaceSize;
        // One canvas unit is 0.06 in the world when both sizes agree. For a surface of 40 and a
        // label size of 20 the scale is 0.06 * 40 / 20 = 0.12, so the 20 units span 2.4, exactly
        // the pad's 40 * 0.06, and the text is drawn twice as large.
        float canvasScale = 0.06f * surfaceSize / layout;
        var root = new GameObject(name);
        var area = root.AddComponent<PurchaseAreaBehaviour>();
        area.name = name;
        Trigger(root, new Vector3(surfaceSize * 0.06f, 2f, surfaceSize * 0.06f), new Vector3(0f, 1f, 0f));
        // Pad, trigger and canvas must cover the same square, so all three derive from surfaceSize
        // * 0.06. The colour is read from the component, which is why that was added first.
        area.floorPad = Shape(root.Transform, "Pad", Engine.Shape.Quad, new Vector3(0f, 0.02f, 0f), new Vector3(surfaceSize * 0.06f, 1f, surfaceSize * 0.06f), area.padColor);

        var canvasObject = new GameObject("Surface", root.Transform);
        canvasObject.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        // A quarter turn about x lays the canvas flat; its height of 0.05 keeps it above the pad
        // at 0.02.
        canvasObject.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        canvasObject.Transform.LocalScale = new Vector3(canvasScale);
        canvasObject.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var rect = canvasObject.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(layout, layout);
        area.canvasRectTransform = rect;

        // Covers the whole surface and, as a vertical filled image, can show how much has been
        // paid as a rising level. With stretch on, the two zero vectors are ignored.
        area.fillSlider = UiImage(canvasObject.Transform, "Fill", Vector2.Zero, Vector2.Zero, Sprites.Rounded, new Color(0.35f, 0.9f, 0.45f, 0.7f), stretch: true);
        area.fillSlider.Type = ImageType.Filled;
        area.fillSlider.FillMethod = FillMethod.Vertical;
        area.borderImage = UiImage(canvasObject.Transform, "Border", Vector2.Zero, Vector2.Zero, Sprites.Ring, area.buyColor, stretch: true);

        // The holder spans the full canvas through its anchors, so the name inside is placed as if
        // it hung on the canvas itself, yet can be moved or hidden as a group.
        var nameHolder = new GameObject("Name Holder", canvasObject.Transform);
        var holderRect = nameHolder.AddComponent<RectTransform>();
        holderRect.AnchorMin = Vector2.Zero; holderRect.AnchorMax = Vector2.One; holderRect.SizeDelta = Vector2.Zero;
        // two-word names wrap: room for both lines inside the ring, above the price
        area.nameTxt = UiText(nameHolder.Transform, "Name", new Vector2(0f, 8f), new Vector2(layout * 0.8f, 15f), 6f);
        Legible(area.nameTxt);
        area.amountText = UiText(canvasObject.Transform, "Amount", new Vector2(4f, -5f), new Vector2(22f, 10f), 8f);
        Legible(area.amountText);
        // Currency and amount form one row: picture at x -10, figure at x 4. The video and ticket
        // pairs below use the very same places, so only one of the three pairs can be shown
        // readably at a time.
        area.currencyImage = UiImage(canvasObject.Transform, "Currency", new Vector2(-10f, -5f), new Vector2(8f, 8f), Sprites.Money, Color.White);
        // what a product station sells, as a round badge just above the area (hidden for the rest)
        var badge = UiImage(canvasObject.Transform, "Product Badge", new Vector2(0f, layout * 0.5f + 5f), new Vector2(13f, 13f), Sprites.Circle, new Color(1f, 1f, 1f, 0.95f));
        // The badge starts inactive and productImage is the picture inside it, with no sprite yet.
        // Setting a sprite is not enough to show it; its parent badge has to be activated too.
        area.productImage = UiImage(badge.Transform, "Product", Vector2.Zero, new Vector2(10f, 10f), null, Color.White);
        badge.GameObject.SetActive(false);
        area.rewardedAdIcon = UiImage(canvasObject.Transform, "Video", new Vector2(-10f, -5f), new Vector2(8f, 8f), Sprites.Video, Color.White).GameObject;
        var watch = UiText(canvasObject.Transform, "Watch", new Vector2(4f, -5f), new Vector2(22f, 10f), 6f);
        // The captions for the free and the ticket choice are fixed here; the behaviour gets only
        // the text's object, to show or hide it.
        watch.Value = "FREE";
        Legible(watch);
        area.watchAdText = watch.GameObject;
        area.skipItIcon = UiImage(canvasObject.Transform, "Ticket", new Vector2(-10f, -5f), new Vector2(8f, 8f), Sprites.SkipIt, Color.White).GameObject;
        var skip = UiText(canvasObject.Transform, "Skip", new Vector2(4f, -5f), new Vector2(22f, 10f), 6f);
        skip.Value = "USE 1";
        Legible(skip);
        area.skipItText = skip.GameObject;

        // The lock has its own canvas beside Surface rather than inside it, so hiding or scaling
        // the surface leaves the lock alone. It repeats the same height, turn and scale to line up
        // with it.
        var blockObject = new GameObject("Blocked", root.Transform);
        blockObject.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        blockObject.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        blockObject.Transform.LocalScale = new Vector3(canvasScale);
        blockObject.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        blockObject.AddComponent<RectTransform>().SizeDelta = new Vector2(layout, layout);
        area.blockImage = UiImage(blockObject.Transform, "Lock", Vector2.Zero, new Vector2(14f, 14f), Sprites.Lock, new Color(0.85f, 0.85f, 0.88f, 0.9f));
        return root;
    });

    /// <summary>
    /// Makes a canvas picture in one of two ways. With stretch it fills its parent and ignores
    /// position and size, so the parent needs its own RectTransform first; without it, position and
    /// size apply. A null sprite is allowed for pictures chosen later.
    /// </summary>
    public static Image UiImage(Transform parent, string name, Vector2 position, Vector2 size, string? sprite, Color color, bool stretch = false)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        if (stretch)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
        }
        else
        {
            rect.AnchoredPosition = position;
            rect.SizeDelta = size;
        }
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        // Pictures here are for show only, so they must not catch pointer input meant for
        // something behind them.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>White text stays readable on the pale pad and the floor under it.</summary>
    static void Legible(Text text)
    {
        var outline = text.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0.08f, 0.16f, 0.32f, 0.75f);
        // The distance is in canvas units, so the outline grows with the lettering: 0.35 is about
        // 0.02 in the world at a scale of 0.06.
        outline.EffectDistance = new Vector2(0.35f, 0.35f);
    }

    /// <summary>
    /// Makes white text with no content; the caller or the owning behaviour sets Value. On a pale
    /// background follow it with Legible.
    /// </summary>
    internal static Text UiText(Transform parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var text = go.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return text;
    }

    public static readonly Prefab AdTrigger = new("Purchase Area Ad Trigger", () =>
    {
        var go = new GameObject("Purchase Area Ad Trigger");
        go.AddComponent<PurchaseAreaAdTrigger>();
        // A 4 by 4 area, high enough for a standing figure.
        Trigger(go, new Vector3(4f, 2f, 4f), new Vector3(0f, 1f, 0f));
        return go;
    });

    public static readonly Prefab AdButton = new("Table Zone Ad Button", () =>
    {
        var go = new GameObject("Table Zone Ad Button");
        go.AddComponent<CanvasGroup>();
        var b = go.AddComponent<TableZoneAdButtonBehaviour>();
        // The group sits on the same object as the button behaviour and is looked up there, so it
        // has to be added before this line.
        b.canvasGroup = go.GetComponent<CanvasGroup>();
        return go;
    });

    public static readonly Prefab WaitingIndicator = new("Waiting Indicator", () =>
    {
        var go = new GameObject("Waiting Indicator");
        go.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        // 40 by 8 units at a scale of 0.03 make a bar 1.2 wide and 0.24 high in the world.
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(40f, 8f);
        go.Transform.LocalScale = new Vector3(0.03f);
        var group = go.AddComponent<CanvasGroup>();
        var w = go.AddComponent<WaitingIndicatorBehaviour>();
        w.canvasGroup = group;
        UiImage(go.Transform, "Back", Vector2.Zero, Vector2.Zero, Sprites.Rounded, new Color(0f, 0f, 0f, 0.5f), stretch: true);
        // Created after the dark back and stretched over the same rectangle, so the green part
        // lies on top of it.
        w.fillbarImage = UiImage(go.Transform, "Fill", Vector2.Zero, Vector2.Zero, Sprites.Rounded, new Color(0.4f, 0.9f, 0.4f), stretch: true);
        w.fillbarImage.Type = ImageType.Filled;
        return go;
    });

    // ---- characters and pick-ups ----

    static Prefab Figure<T>(string name, Color body, string tag = "Untagged", Action<GameObject>? extra = null) where T : Component, new() => new(name, () =>
    {
        // The tag is set as the object is made, before any component is added.
        var go = new GameObject(name) { Tag = tag };
        // The extra step runs before the behaviour is added, so a body or trigger it brings is
        // already present when T starts up. Null means there is nothing extra.
        extra?.Invoke(go);
        go.AddComponent<T>();
        // A capsule 1.8 high centred at 0.9 stands with its feet at y 0, so a figure can be placed
        // by its floor position. The nose on the +z side shows which way it faces.
        Shape(go.Transform, "Body", Engine.Shape.Capsule, new Vector3(0f, 0.9f, 0f), new Vector3(0.8f, 1.8f, 0.8f), body);
        Shape(go.Transform, "Nose", Engine.Shape.Box, new Vector3(0f, 1.45f, 0.38f), new Vector3(0.25f, 0.12f, 0.2f), Darker(body, 0.6f));
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        return go;
    });

    // a kinematic body, so the player's collider reaches the triggers of areas and money stacks
    public static Prefab Player() => Figure<PlayerBehavior>("Player", new Color(0.18f, 0.45f, 0.92f), "Player", go => go.AddComponent<Rigidbody>());

    /// <summary>Points the player's camera target (a child made once the body exists).</summary>
    internal static void AddCameraTarget(PlayerBehavior player)
    {
        // Safe to call again: an existing target is kept, so whatever already follows it isn't
        // left with a stale object. The new target is a child of the player and moves along with
        // it.
        if (player.cameraTarget != null) return;
        player.cameraTarget = new GameObject("Camera Target", player.Transform).Transform;
    }

    /// <summary>
    /// Workers differ by zone, so this passes the zone on and holds no shared prefab.
    /// </summary>
    public static Prefab Worker(int zone) => StaffTemplates.Worker(zone);

    // tagged so doors open for them
    public static readonly Prefab Visitor = Figure<VisitorBehaviour>("Visitor", new Color(0.85f, 0.6f, 0.5f), "Visitor");
    // the claim reach: the player need not bump into the VIP for its panel to open
    public static readonly Prefab Vip = Figure<VisitorBehaviour>("VIP", new Color(0.95f, 0.8f, 0.2f), "Visitor", go => Trigger(go, new Vector3(3.4f, 2f, 3.4f), new Vector3(0f, 1f, 0f)));
    /// <summary>
    /// Read through a property, so the other class is consulted at the time of use and not while
    /// this class sets up its fields.
    /// </summary>
    public static Prefab CashVip => SpecialVisitorTemplates.CashDealer;
    public static Prefab BalloonVendor => SpecialVisitorTemplates.BalloonVendor;

    /// <summary>A pick-up pad on the floor: a disc, a ring that fills as it appears, its icon above, and its trigger.</summary>
    static GameObject PickUpPad(string name, Color color, string icon, out RectTransform canvas, out Image border)
    {
        // Returns the object with its canvas and ring as out values, because the caller adds the
        // behaviour and must link both to it. PickUpPad itself adds none.
        var go = new GameObject(name);
        Shape(go.Transform, "Pad", Engine.Shape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(1.6f, 0.06f, 1.6f), new Color(color.R, color.G, color.B, 0.45f));
        var surface = new GameObject("Surface", go.Transform);
        surface.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        surface.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        surface.Transform.LocalScale = new Vector3(0.06f);
        surface.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        canvas = surface.AddComponent<RectTransform>();
        // 27 units at 0.06 give 1.62, so the ring runs just around the disc, which is 1.6 across.
        canvas.SizeDelta = new Vector2(27f, 27f);
        border = UiImage(surface.Transform, "Border", Vector2.Zero, Vector2.Zero, Sprites.Ring, Color.White, stretch: true);
        // The ring closes clockwise or otherwise as its fill amount changes; the amount is not set
        // here, so the caller or behaviour decides how full it starts.
        border.Type = ImageType.Filled;
        border.FillMethod = FillMethod.Radial360;
        // the offer's picture floats over the pad, facing the camera's way
        var sign = new GameObject("Sign", go.Transform);
        sign.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        sign.Transform.LocalEulerAngles = new Vector3(60f, 0f, 0f);
        sign.Transform.LocalScale = new Vector3(0.05f);
        sign.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        sign.AddComponent<RectTransform>().SizeDelta = new Vector2(24f, 24f);
        UiImage(sign.Transform, "Icon", Vector2.Zero, new Vector2(22f, 22f), icon, Color.White);
        Trigger(go, new Vector3(1.6f, 2f, 1.6f), new Vector3(0f, 1f, 0f));
        return go;
    }

    /// <summary>
    /// Joins a pad to the speed offer's behaviour and returns the behaviour, from which the builder
    /// reaches the object. Both the ride and the briefcase start here.
    /// </summary>
    static SpeedPowerupAreaBehaviour OfferPad(string name, Color color, string icon)
    {
        var go = PickUpPad(name, color, icon, out var canvas, out var border);
        var area = go.AddComponent<SpeedPowerupAreaBehaviour>();
        area.canvasRectTransform = canvas;
        area.borderImage = border;
        return area;
    }

    /// <summary>The ride offer: a unicycle and a skateboard model, one shown per offer.</summary>
    public static readonly Prefab Unicycle = new("Speed Powerup", () =>
    {
        var area = OfferPad("Speed Powerup", new Color(0.3f, 0.85f, 0.95f), Sprites.Speed);
        var go = area.GameObject;
        var unicycle = new GameObject("Unicycle", go.Transform);
        var wheel = Shape(unicycle.Transform, "Wheel", Engine.Shape.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.14f, 0.9f), new Color(0.15f, 0.15f, 0.18f));
        // A cylinder stands upright by default; a quarter turn about z lays its axis along x, so
        // the 0.14 height becomes the wheel's thickness. With a diameter of 0.9 and its centre at
        // 0.45 it touches the floor.
        wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Shape(unicycle.Transform, "Hub", Engine.Shape.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.3f, 0.18f, 0.3f), new Color(0.3f, 0.85f, 0.95f)).Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Shape(unicycle.Transform, "Post", Engine.Shape.Box, new Vector3(0f, 0.95f, 0f), new Vector3(0.08f, 0.9f, 0.08f), new Color(0.75f, 0.78f, 0.82f));
        Shape(unicycle.Transform, "Seat", Engine.Shape.Box, new Vector3(0f, 1.42f, 0f), new Vector3(0.22f, 0.08f, 0.5f), new Color(0.95f, 0.3f, 0.3f));
        var board = new GameObject("Skateboard", go.Transform);
        Shape(board.Transform, "Deck", Engine.Shape.Box, new Vector3(0f, 0.28f, 0f), new Vector3(0.55f, 0.07f, 1.6f), new Color(0.95f, 0.45f, 0.2f));
        // Wheels 0 and 1 are at one end and 2 and 3 at the other, alternating left and right:
        // wheel 2 is at x -0.22, z 0.55.
        for (int i = 0; i < 4; i++)
        {
            var w = Shape(board.Transform, "Wheel " + i, Engine.Shape.Cylinder, new Vector3(i % 2 == 0 ? -0.22f : 0.22f, 0.12f, i < 2 ? -0.55f : 0.55f), new Vector3(0.18f, 0.1f, 0.18f), new Color(0.95f, 0.92f, 0.6f));
            w.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }
        // Models and sprites are parallel arrays: entry 0 is the unicycle and entry 1 the
        // skateboard. Adding a ride means adding to both, in the same place.
        area._powerUpModels = new[] { unicycle, board };
        area._powerUpSprite = new[] { Sprites.Speed, Sprites.Speed };
        // Both models stand on the same spot, so the board starts hidden and the unicycle is the
        // one seen first.
        board.SetActive(false);
        return go;
    });

    /// <summary>The briefcase offer (its pool is the second offer pool).</summary>
    public static readonly Prefab Skateboard = new("Briefcase Powerup", () =>
    {
        var area = OfferPad("Briefcase Powerup", new Color(0.98f, 0.75f, 0.2f), Sprites.Briefcase);
        var go = area.GameObject;
        // This name is what tells the offer from a ride, as both use the same behaviour. No model
        // list is set, since the case's shapes hang directly on the pad.
        area.PWname = "Briefcase";
        Shape(go.Transform, "Case", Engine.Shape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(0.95f, 0.7f, 0.3f), new Color(0.45f, 0.28f, 0.14f));
        Shape(go.Transform, "Band", Engine.Shape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(0.97f, 0.12f, 0.32f), new Color(0.98f, 0.8f, 0.25f));
        Shape(go.Transform, "Handle", Engine.Shape.Box, new Vector3(0f, 0.88f, 0f), new Vector3(0.35f, 0.1f, 0.1f), new Color(0.2f, 0.13f, 0.08f));
        return go;
    });

    public static readonly Prefab SkipItTicket = new("Skip It Ticket", () =>
    {
        var go = PickUpPad("Skip It Ticket", new Color(0.95f, 0.76f, 0.19f), Sprites.TicketFree, out var canvas, out var border);
        var area = go.AddComponent<SkipItAreaBehaviour>();
        area.canvasRectTransform = canvas;
        area.borderImage = border;
        // The ticket's ring starts complete, unlike the offer pads, whose builders leave the fill
        // amount alone.
        border.FillAmount = 1f;
        var ticket = Shape(go.Transform, "Ticket", Engine.Shape.Box, new Vector3(0f, 0.6f, 0f), new Vector3(0.9f, 0.5f, 0.06f), new Color(0.25f, 0.8f, 0.55f));
        ticket.Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f);
        return go;
    });

    /// <summary>
    /// Only the behaviour is added; the object has no shape or canvas from here.
    /// </summary>
    public static readonly Prefab ClaimIndicator = new("Claim Indicator", () => { var go = new GameObject("Claim Indicator"); go.AddComponent<ClaimVIPBehaviour>(); return go; });
    public static readonly Prefab CharacterSelection = new("Character Selection", () =>
    {
        var go = new GameObject("Character Selection");
        var corner = go.AddComponent<CharacterSelectionBehaviour>();
        Shape(go.Transform, "Stand", Engine.Shape.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(2f, 0.2f, 2f), new Color(0.9f, 0.9f, 0.95f));
        Shape(go.Transform, "Backdrop", Engine.Shape.Box, new Vector3(0f, 1.6f, -1.4f), new Vector3(4.5f, 3.2f, 0.2f), new Color(0.32f, 0.36f, 0.55f));
        // A thin glowing-coloured disc, not a light source. Its underside is at 0.2, right on top
        // of the stand, and it stays off until the behaviour uses it.
        var light = Shape(go.Transform, "Light", Engine.Shape.Cylinder, new Vector3(0f, 0.21f, 0f), new Vector3(1.6f, 0.02f, 1.6f), new Color(1f, 0.95f, 0.7f, 0.8f)).GameObject;
        light.SetActive(false);
        corner.light = light;
        // The camera looks from camLocation towards this point. The stand lies between the camera
        // at z 7.5 and the backdrop at z -1.4, so the backdrop fills the view behind the model.
        var focus = new GameObject("Cam Focus Point", go.Transform).Transform;
        focus.LocalPosition = new Vector3(0f, 0.35f, 0f);
        corner.camFocusPoint = focus;
        // in front of the stand, a little above the face, looking back at the model
        var location = new GameObject("Cam Location", go.Transform).Transform;
        location.LocalPosition = new Vector3(0f, 1.7f, 7.5f);
        corner.camLocation = location;
        return go;
    });

    /// <summary>
    /// The build function lives in CustomerTemplates; this field gives it a name and one shared
    /// prefab.
    /// </summary>
    public static readonly Prefab ShoeBox = new("Shoe Box", CustomerTemplates.ShoeBox);
}
