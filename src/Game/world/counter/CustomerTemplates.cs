/*
 * Builds object trees out of simple shapes and UI images and stores the references in the public
 * fields of the station components. The Add methods take a station that already exists, hang the
 * parts under its transform and link them, while ShoeBox returns a loose object with no parent.
 * Parts that belong to a passing state, such as the barrier, the glow or the refill panel, start
 * inactive and are switched on by other code. Positions are local to the parent, so a station can
 * be moved or turned as a whole.
 */
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The shape-built parts of the customer stations: the counter's till, cashier and border, the
/// changing room's curtain, bar and barrier, the lobby machine's slots and refill popup, and the
/// shoe box.
/// </summary>
public static class CustomerTemplates
{
    static readonly Color CashierShirt = new(0.95f, 0.55f, 0.2f);
    static readonly Color Skin = new(0.96f, 0.8f, 0.66f);
    static readonly Color Cardboard = new(0.85f, 0.6f, 0.35f);

    static Text Label(Transform parent, string value, Vector2 position, Vector2 size, float fontSize)
    {
        var go = new GameObject("Label", parent);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = Color.White;
        // The text must not catch presses, or it would take them from the button it lies on.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Sizes are given in canvas units and shrunk by scale: 80 units at 0.02 come out as 1.6 world
    /// units under an unscaled parent.
    /// </summary>
    static Canvas WorldCanvas(Transform parent, string name, Vector3 position, Vector3 euler, float scale, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = euler;
        go.Transform.LocalScale = new Vector3(scale);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        go.AddComponent<RectTransform>().SizeDelta = size;
        return canvas;
    }

    /// <summary>The till trigger behind the desk, its floor border and the hireable cashier.</summary>
    public static void AddCashier(TakeawayCounterBehaviour counter, int counterPrice, float areaSize)
    {
        var root = counter.Transform;
        // The trigger gets a child object of its own, so the Cashier component on it receives the
        // enter and exit calls of this collider.
        var till = WorldTemplates.Child(root, "Cashier", new Vector3(1.5f, 0f, 0f));
        var trigger = till.GameObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.4f, 2f, 2.2f);
        // Half the height of 2, so the trigger reaches from the floor up.
        trigger.Center = new Vector3(0f, 1f, 0f);
        var cashier = till.GameObject.AddComponent<Cashier>();

        // Turned 90 degrees to lie flat, and raised 0.04 so that it does not coincide with the
        // floor.
        var border = WorldCanvas(root, "Cashier Border", new Vector3(1.5f, 0.04f, 0f), new Vector3(90f, 0f, 0f), 0.02f, new Vector2(80f, 80f));
        // Starts in the absent colour, since nobody is at the till yet. Cashier recolours it
        // through the worker's borderImage.
        var ring = WorldTemplates.UiImage(border.Transform, "Ring", Vector2.Zero, new Vector2(80f, 80f), Sprites.Ring, Cashier.AbsentColor);

        // A sibling of the till and the border, not their parent: Initialise deactivates this
        // object until the hire, and the player must still be able to man the till meanwhile.
        var workerObject = new GameObject("Cashier Worker", root);
        workerObject.Transform.LocalPosition = new Vector3(1.5f, 0f, 0.3f);
        // The figure sits in its own child so that the pop-in scales it without scaling the worker
        // object.
        var graphics = new GameObject("Graphics", workerObject.Transform);
        WorldTemplates.Shape(graphics.Transform, "Body", Shape.Capsule, new Vector3(0f, 0.8f, 0f), new Vector3(0.55f, 1.3f, 0.55f), CashierShirt);
        WorldTemplates.Shape(graphics.Transform, "Head", Shape.Sphere, new Vector3(0f, 1.65f, 0f), new Vector3(0.42f), Skin);
        WorldTemplates.Shape(graphics.Transform, "Cap", Shape.Cylinder, new Vector3(0f, 1.88f, 0f), new Vector3(0.45f, 0.1f, 0.45f), WorldTemplates.CounterRed);
        var worker = workerObject.AddComponent<CashierWorkerBehaviour>();
        worker.graphicsObject = graphics;
        worker.borderImage = ring;
        worker.objectName = "Cashier";
        // Twice the counter's price, but at least 20: a counter at 5 gives 20, one at 100 gives
        // 200.
        worker.priceAmount = Math.Max(20, counterPrice * 2);
        worker.purchaseZoneSize = new Vector2(areaSize * 0.8f, areaSize * 0.8f);
        // in front of the counter, where the counter itself was bought: never on a till or a pile
        worker.purchaseZoneTransform = WorldTemplates.Child(root, "Cashier Purchase Area", new Vector3(-2.4f, 0.02f, -0.4f));

        // The till needs the worker to know about the hire and to find the border image; the
        // counter keeps both.
        cashier.cashierWorker = worker;
        counter.cashier = cashier;
        counter.cashierWorker = worker;
    }

    /// <summary>The curtain across the open side, the cleaning bar, the barrier and the in-room sparkle.</summary>
    public static void AddChangingRoomParts(ChangingRoomBehaviour room, Transform graphics)
    {
        var root = room.Transform;
        // Added to the room's own object, because ChangingRoomBehaviour handles the trigger call
        // itself.
        var trigger = root.GameObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.6f, 2f, 1.6f);
        trigger.Center = new Vector3(0f, 1f, 0f);

        // the pivot sits at one side of the opening, so scaling its x gathers the curtain there
        var pivot = new GameObject("Curtain", graphics);
        pivot.Transform.LocalPosition = new Vector3(-0.88f, 0f, -0.85f);
        // The turn makes the pivot's x axis run along the room's z, so the cloth spans the opening
        // from -0.85 to 0.85.
        pivot.Transform.LocalEulerAngles = new Vector3(0f, 270f, 0f);
        // The cloth is 1.7 wide and shifted by half of that, which puts its edge exactly on the
        // pivot. Centred on the pivot, it would shrink towards the middle.
        WorldTemplates.Shape(pivot.Transform, "Cloth", Shape.Box, new Vector3(0.85f, 1.25f, 0f), new Vector3(1.7f, 2.2f, 0.05f), new Color(0.95f, 0.85f, 0.35f));
        room.curtain = pivot;
        // At 0.15 the gathered cloth is about 0.26 wide, against 1.7 when closed.
        room.openSize = 0.15f;
        room.closeSize = 1f;
        room.openAnimation = Ease.Type.QuadOut;
        room.closeAnimation = Ease.Type.QuadOut;
        // The curtain has to start open here, as the room's Initialise does not move it.
        pivot.Transform.LocalScale = new Vector3(room.openSize, 1f, 1f);

        var barrier = WorldTemplates.Shape(root, "Barrier", Shape.Box, new Vector3(-1.0f, 0.9f, 0f), new Vector3(0.08f, 0.14f, 1.7f), new Color(0.9f, 0.2f, 0.2f)).GameObject;
        // A child of the barrier, so it appears and disappears with it.
        WorldTemplates.Shape(barrier.Transform, "Stripe", Shape.Box, new Vector3(0f, 0f, 0f), new Vector3(0.09f, 0.15f, 0.4f), Color.White);
        // A new room is clean; AfterVisitorLeave raises the barrier.
        barrier.SetActive(false);
        room.barrier = barrier;

        var sparkle = WorldTemplates.Shape(root, "In Room", Shape.Sphere, new Vector3(0f, 2.75f, 0f), new Vector3(0.35f), new Color(1f, 0.95f, 0.5f)).GameObject;
        // Switched on by CloseCurtains and off by AfterVisitorLeave.
        sparkle.SetActive(false);
        room.inRoomParticle = sparkle;

        var canvas = WorldCanvas(root, "Fill Bar", new Vector3(0f, 3.2f, 0f), new Vector3(0f, 0f, 0f), 0.02f, new Vector2(90f, 16f));
        WorldTemplates.UiImage(canvas.Transform, "Back", Vector2.Zero, new Vector2(90f, 16f), Sprites.Rounded, new Color(0.1f, 0.1f, 0.12f, 0.85f));
        // Smaller than the back by 6 units each way, which leaves a rim of 3 all round.
        var fill = WorldTemplates.UiImage(canvas.Transform, "Fill", Vector2.Zero, new Vector2(84f, 10f), Sprites.Rounded, new Color(0.35f, 0.9f, 0.45f));
        // FillAmount, which StartFilling writes, affects the picture only with the filled image
        // type.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        // Hidden until StartFilling shows it, and hidden again when the run ends.
        canvas.GameObject.SetActive(false);
        room.canvasObj = canvas.GameObject;
        room.fillImage = fill;
    }

    /// <summary>One product group of slots behind the glass, the glow while stocked and the refill popup.</summary>
    public static void AddLobbyParts(LobbyMachine machine, Item.Type product)
    {
        var root = machine.Transform;
        // on the shelf in front of the cabinet, where the camera sees them
        var group = WorldTemplates.Child(root, "Group " + product, new Vector3(0f, 0f, -0.68f));
        WorldTemplates.Shape(root, "Shelf Low", Shape.Box, new Vector3(0f, 0.9f, -0.68f), new Vector3(1.1f, 0.06f, 0.36f), new Color(0.9f, 0.92f, 0.95f));
        WorldTemplates.Shape(root, "Shelf High", Shape.Box, new Vector3(0f, 1.5f, -0.68f), new Vector3(1.1f, 0.06f, 0.36f), new Color(0.9f, 0.92f, 0.95f));
        // The product type is kept on the group, and the slots are its children.
        var details = group.GameObject.AddComponent<ItemDetails>();
        details.itemType = product;
        // Two rows of three: slots 0 to 2 at height 1.53 and 3 to 5 at 0.93, which are the shelf
        // tops (1.5 and 0.9 plus half the thickness of 0.06). Slot 4, for example, has 4 % 3 = 1
        // and lands at x 0 on the low shelf. Moving a shelf means changing these heights too.
        for (int i = 0; i < 6; i++)
            WorldTemplates.Child(group, "Slot " + i, new Vector3(-0.34f + (i % 3) * 0.34f, i < 3 ? 1.53f : 0.93f, 0f));
        machine.itemGroupList = new[] { details };
        machine.singleItem = false;

        var glow = WorldTemplates.Shape(root, "Glow", Shape.Sphere, new Vector3(0f, 2.45f, 0f), new Vector3(0.3f), new Color(0.6f, 1f, 0.95f)).GameObject;
        glow.SetActive(false);
        machine.EffectsParent = glow;

        var canvasObject = new GameObject("Refill Canvas", root);
        var canvas = canvasObject.AddComponent<Canvas>();
        // Drawn over the screen rather than in the world, so the popup keeps its size whatever the
        // camera's distance.
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortOrder = 5;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        // Scaling follows the screen height alone: on a screen 960 high everything is half its
        // reference size.
        scaler.MatchWidthOrHeight = 1f;
        canvasObject.AddComponent<GraphicRaycaster>();
        var canvasRect = canvasObject.AddComponent<RectTransform>();
        // Anchors in opposite corners with no extra size stretch the canvas rect over the whole
        // screen.
        canvasRect.AnchorMin = Vector2.Zero;
        canvasRect.AnchorMax = Vector2.One;
        canvasRect.SizeDelta = Vector2.Zero;

        var popupObject = new GameObject("Refill Popup", canvasObject.Transform);
        var popupRect = popupObject.AddComponent<RectTransform>();
        // Both anchors in one corner make the popup's anchored position count from that corner
        // instead of the middle.
        popupRect.AnchorMin = Vector2.Zero;
        popupRect.AnchorMax = Vector2.Zero;
        popupRect.SizeDelta = new Vector2(260f, 120f);
        var popup = popupObject.AddComponent<RepairPopupBehaviour>();
        popup.offset = new Vector2(0f, 140f);

        // The panel is separate from the popup object so that it can be hidden while the popup
        // component's own object stays active.
        var panel = new GameObject("Refill Panel", popupObject.Transform);
        var panelRect = panel.AddComponent<RectTransform>();
        panelRect.SizeDelta = new Vector2(260f, 120f);
        popup.refillPanel = panel;
        // The handlers are methods of the popup, so it has to exist before the buttons are made.
        popup.refillSkipItBtn = RefillButton(panel.Transform, "Refill Ticket", Sprites.SkipIt, new Color(0.95f, 0.76f, 0.19f), popup.RefillWithSkipIt);
        popup.refillRewardedAdBtn = RefillButton(panel.Transform, "Refill Video", Sprites.Video, new Color(0.3f, 0.7f, 0.35f), popup.RefillWithVideo);
        panel.SetActive(false);
        // The machine and the popup hold the same panel, so hiding it through one hides it for the
        // other.
        machine.refillUi = panel;
    }

    /// <summary>
    /// Returns the whole object, so that the popup can keep and switch each button separately. No
    /// position is set here.
    /// </summary>
    static GameObject RefillButton(Transform parent, string name, string icon, Color color, Action onClick)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(240f, 96f);
        var back = go.AddComponent<Image>();
        back.Sprite = Sprites.Rounded;
        back.Color = color;
        var button = go.AddComponent<Button>();
        button.PressedLook = PressedLook.Scale;
        // The press effect needs a graphic to act on, and this is the coloured back.
        button.TargetGraphic = back;
        button.AddListener(onClick);
        // Icon left and label right of the middle, both within the 120 units that the button
        // extends to either side.
        WorldTemplates.UiImage(go.Transform, "Icon", new Vector2(-72f, 0f), new Vector2(64f, 64f), icon, Color.White);
        Label(go.Transform, "REFILL", new Vector2(30f, 0f), new Vector2(150f, 70f), 40f);
        return go;
    }

    /// <summary>The shoe box: an open box with its lid standing beside it.</summary>
    public static GameObject ShoeBox()
    {
        var go = new GameObject("Shoe Box");
        var box = go.AddComponent<ShoeBox>();
        // Raised by half its height, so the origin of the box is at its underside and it stands on
        // whatever point it is placed at.
        var body = WorldTemplates.Shape(go.Transform, "Box", Shape.Box, new Vector3(0f, 0.125f, 0f), new Vector3(0.5f, 0.25f, 0.32f), Cardboard).GameObject;
        box.box = body;
        // An empty pivot carries the lid, so ShoeBox can move and turn it while the shape keeps
        // its own scale. The quarter turn about z stands it upright.
        var lid = new GameObject("Lid", go.Transform);
        lid.Transform.LocalPosition = new Vector3(0.42f, 0.16f, 0f);
        lid.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        WorldTemplates.Shape(lid.Transform, "Top", Shape.Box, Vector3.Zero, new Vector3(0.54f, 0.04f, 0.36f), new Color(0.75f, 0.5f, 0.28f));
        box.lid = lid;
        // The rim is at 0.25 and the lid is 0.04 thick, so a centre at 0.27 lays its underside
        // exactly on the rim. Change this together with the height of the body.
        box.lidHeight = 0.27f;
        box.lidClosedRotation = Vector3.Zero;
        // ShoeBox slides the lid along x to this value last, which centres it over the box.
        box.lidCloseOffset = 0f;
        // quick enough that the box is in the visitor's hands as the bill is settled
        box.moveDuration = 0.4f;
        // Packing takes 0.5 for the product's flight, four moves of 0.4 (shrink, lift, slide,
        // travel) and this turn: 2.25 seconds in all. With no product it is 1.35.
        box.rotateDuration = 0.15f;
        // The packed product becomes a child of this point and travels with the box; ShoeBox
        // empties it before the box is used again.
        box.ItemPlaceInBox = WorldTemplates.Child(go.Transform, "Item Place", new Vector3(0f, 0.05f, 0f));
        return go;
    }
}
