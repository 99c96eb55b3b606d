/*
 * Creates the interface objects of the game scene and wires them to the components that run them.
 * Build makes the canvas and controller, then BuildGamePage creates the HUD and stores its parts
 * in UIGame's fields, through which the page reaches them later. The small helpers at the end
 * (Label, Icon, Window, OfferButton, CloseButton) give the parts a shared look and placement.
 * Creation order matters: later siblings lie over earlier ones, and a part must exist before
 * another can refer to it. Popups are built active, wired, and then switched off.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// Builds the game scene's interface in code: the main canvas with its page registry, the HUD page
/// inside the safe area, and the game-over page. Portrait reference 1080 x 1920.
/// </summary>
public static class HudBuilder
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    static readonly Color Panel = new(0.09f, 0.11f, 0.17f, 0.82f);
    static readonly Color Green = new(0.22f, 0.74f, 0.36f);
    static readonly Color Blue = new(0.24f, 0.52f, 0.95f);
    static readonly Color Orange = new(0.98f, 0.62f, 0.16f);
    static readonly Color Badge = new(1f, 1f, 1f, 0.95f);

    /// <summary>The HUD's floating unlock button follows the pinned object's screen point.</summary>
    sealed class ScreenPin : Component
    {
        public TableZoneAdButtonBehaviour? button;
        public RectTransform? rect;

        /// <summary>
        /// Working in LateUpdate lets it use a screen point written during the same frame's Update.
        /// </summary>
        protected override void LateUpdate()
        {
            if (button == null || rect == null) return;
            // The screen point is in pixels and the anchored position in canvas units, hence the
            // division: at a scale of 1.5, pixel (600, 900) becomes (400, 600). A missing canvas
            // or a scale of zero or less counts as 1, so the division can't fail.
            var canvas = UIController.MainCanvas;
            float scale = canvas != null ? canvas.ScaleFactor : 1f;
            if (scale <= 0f) scale = 1f;
            rect.AnchoredPosition = button.screenPosition / scale;
        }
    }

    /// <summary>
    /// The controller is created before the game page because BuildGamePage writes the safe panel
    /// and the currency cloud into it. Its pages array can be filled only after the three pages
    /// exist.
    /// </summary>
    public static (UIController controller, UIGame game) Build()
    {
        var canvas = UiBuilder.ScreenCanvas("UI Controller", sortOrder: 0, match: 0f, reference: ReferenceResolution);
        var controller = canvas.GameObject.AddComponent<UIController>();
        var root = canvas.Transform;

        var game = BuildGamePage(root, controller);
        var gameOver = Page<UIGameOver>("UI Game Over", root);
        var rateUs = RateUsBuilder.Build(root);
        controller.pages = new UIPage[] { game, gameOver, rateUs };
        return (controller, game);
    }

    /// <summary>
    /// Makes a page that fills its parent, with a canvas and raycaster of its own. The page
    /// component goes on last, when the parts it shares the object with are in place; BuildGamePage
    /// relies on that canvas for the joystick.
    /// </summary>
    static T Page<T>(string name, Transform parent) where T : UIPage, new()
    {
        var go = new GameObject(name, parent);
        UiBuilder.Fill(go.AddComponent<RectTransform>());
        go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Parts under the safe area keep clear of screen cut-outs; parts under the page itself either
    /// cover the screen or are placed by screen coordinates. Moving a block up or down in this
    /// method changes what it covers and which part gets the pointer.
    /// </summary>
    static UIGame BuildGamePage(Transform root, UIController controller)
    {
        var game = Page<UIGame>("UI Game", root);
        var page = game.Transform;
        game.privacyPolicyLink = HudSettings.Load().privacyPolicyUrl;

        // the stick takes the lower half; everything built after it sits on top for the pointer
        game.joystick = FloatingJoystick.Create(game.GetComponent<Canvas>()!);

        var safe = UiBuilder.Fill(new GameObject("Safe Area", page).AddComponent<RectTransform>());
        // Only this panel is registered, so parts hung directly on the page don't follow the safe
        // area's inset.
        controller.notchSaveArea.safePanels = new[] { safe };
        var s = safe.Transform;

        // Anchors are fractions of the parent, counted from its lower left corner. The positions
        // passed with them are offsets, so a negative y from a top anchor goes down and a negative
        // x from a right anchor goes inwards.
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);

        // ---- currency counters, top left, one under the other ----
        var column = UiBuilder.Element("Currencies", s, topLeft, new Vector2(170, -140), new Vector2(300, 240));
        // With the pivot on the upper edge, the position has to be set again: the column now
        // starts 30 below the top and grows downwards. Its width of 300 centred on 170 spans 20 to
        // 320.
        column.Pivot = new Vector2(0.5f, 1f);
        column.AnchoredPosition = new Vector2(170, -30);
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        // Two counters of 105 and this gap take 220 of the column's height of 240.
        layout.Spacing = 10;
        layout.ChildForceExpandCross = false;
        layout.ChildAlignment = ChildAlignment.UpperLeft;
        var currencies = column.GameObject.AddComponent<CurrenciesUIController>();
        currencies.parentTrasnform = column.Transform;
        currencies.panelObject.Add(CounterTemplate);
        currencies.panelObject.Add(CounterTemplate);
        game.currenciesUIController = currencies;

        // ---- staff counter, top right ----
        var staff = UiBuilder.Image("Worker Icon", s, Sprites.Rounded, Panel, topRight, new Vector2(-150, -80), new Vector2(240, 100));
        // The pill is not a button, so it leaves the pointer to whatever lies beneath it.
        staff.RaycastTarget = false;
        UiBuilder.Image("Icon", staff.Transform, Sprites.Staff, Color.White, left, new Vector2(55, 0), new Vector2(80, 80)).RaycastTarget = false;
        game.workerCount = Label("Count", staff.Transform, "0 / 3", 50, new Vector2(40, 0), new Vector2(150, 90));
        // The field holds the whole pill and not just the picture, so switching it shows or hides
        // icon and count together.
        game.workerIcon = staff.GameObject;
        staff.GameObject.SetActive(false);

        // ---- small buttons, top right under the counter; dark like the counters so the white label reads on wall and grass ----
        var privacy = UiBuilder.Button("Privacy Policy Button", s, Sprites.Rounded, new Color(Panel.R, Panel.G, Panel.B, 0.6f), topRight, new Vector2(-150, -200), new Vector2(240, 70), game.PrivacyPolicy);
        Label("Label", privacy.Transform, "Privacy", 36, Vector2.Zero, new Vector2(220, 60));
        var selection = UiBuilder.Button("Character Button", s, Sprites.Circle, Blue, topRight, new Vector2(-90, -320), new Vector2(130, 130), game.EnableCharacterSelection);
        Icon("Icon", selection.Transform, Sprites.VipGuy, Vector2.Zero, new Vector2(96, 96));   // a face: the character shop
        // This continues the column on the right: the privacy button ends 235 below the top, and
        // the character button spans 255 to 385.
        SettingsBuilder.Build(s, new Vector2(-90, -470));

        // ---- tutorial banner, under the counters ----
        var banner = UiBuilder.Image("Tutorial Banner", s, Sprites.Rounded, Panel, new Vector2(0.5f, 1f), new Vector2(0, -600), new Vector2(760, 110));
        banner.RaycastTarget = false;
        // The page is given only the label; the banner that is switched off below is its direct
        // parent.
        game.tutorialText = Label("Text", banner.Transform, "", 46, Vector2.Zero, new Vector2(720, 100));
        banner.GameObject.SetActive(false);

        // ---- speed power-up status: ring timer with the vehicle and the seconds left ----
        var status = UiBuilder.Image("Speed Status", s, Sprites.Circle, new Color(0, 0, 0, 0.45f), topLeft, new Vector2(110, -380), new Vector2(170, 170));
        status.RaycastTarget = false;
        var circle = UiBuilder.Image("Circle", status.Transform, Sprites.Circle, Orange, centre, Vector2.Zero, new Vector2(170, 170));
        // The timer is a filled disc 170 wide under an opaque one 136 wide, which leaves a visible
        // ring of 17. The inner disc must therefore be created after this one and before the
        // icons.
        circle.Type = ImageType.Filled;
        circle.FillMethod = FillMethod.Radial360;
        circle.RaycastTarget = false;
        UiBuilder.Image("Inner", status.Transform, Sprites.Circle, new Color(0.1f, 0.12f, 0.18f), centre, Vector2.Zero, new Vector2(136, 136)).RaycastTarget = false;
        var unicycle = Icon("Unicycle", status.Transform, Sprites.Speed, new Vector2(0, 18), new Vector2(70, 70));
        var skateboard = Icon("Skateboard", status.Transform, Sprites.Speed, new Vector2(0, 18), new Vector2(70, 70));
        skateboard.Color = new Color(0.55f, 0.9f, 1f);
        // Index 0 is the unicycle and 1 the skateboard. They share one sprite and one spot and
        // differ only in tint, so with both active the skateboard covers the unicycle.
        game.speedPUTimerIcon = new[] { unicycle.GameObject, skateboard.GameObject };
        game.speedPowerupTimer = Label("Timer", status.Transform, "01:00", 34, new Vector2(0, -36), new Vector2(150, 44));
        game.speedPowerupCircle = circle;
        game.speedPowerupStatus = status.GameObject;
        status.GameObject.SetActive(false);

        // ---- drop button ----
        // bottom left, over the street rather than over the floor's areas and their labels, and above
        // the banner strip (150 high) that runs along the bottom edge during play
        var drop = UiBuilder.Button("Drop Button", s, Sprites.Circle, new Color(0.85f, 0.3f, 0.28f), Vector2.Zero, new Vector2(100, 250), new Vector2(150, 150), game.DropButton);
        // The button spans 175 to 325 above the safe area's lower edge, which leaves 25 between it
        // and the banner strip.
        Icon("Icon", drop.Transform, Sprites.Cross, new Vector2(0, 10), new Vector2(70, 70));
        Label("Label", drop.Transform, "Drop", 32, new Vector2(0, -48), new Vector2(140, 40));

        // ---- collect-all buttons, right edge ----
        var collectMoney = UiBuilder.Button("Collect Money Button", s, Sprites.Rounded, Green, right, new Vector2(-150, 60), new Vector2(260, 150), game.CollectAllZoneMoneyRewarded);
        Icon("Money", collectMoney.Transform, Sprites.Money, new Vector2(-55, 22), new Vector2(90, 90));
        game.collectedZoneMoneyText = Label("Amount", collectMoney.Transform, "0", 44, new Vector2(0, -45), new Vector2(240, 52));
        // The offer picture is stored on its own, so its sprite can change while the money icon
        // beside it stays the same.
        game.collectedZoneMoneyImage = Icon("Offer", collectMoney.Transform, Sprites.Video, new Vector2(62, 22), new Vector2(84, 84));
        collectMoney.GameObject.SetActive(false);

        // the button is its own offer picture (video or ticket) with its caption under it
        var collectTrash = UiBuilder.Button("Collect Trash Button", s, Sprites.Video, Color.White, right, new Vector2(-150, -120), new Vector2(150, 150), game.CollectAllZoneTrashRewarded);
        // The caption's upper edge lies 68 below the button's centre and the button's rim 75
        // below, so the two overlap by 7 and read as one piece.
        var caption = UiBuilder.Image("Caption", collectTrash.Transform, Sprites.Rounded, new Color(0.55f, 0.42f, 0.3f), new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(220, 64));
        caption.RaycastTarget = false;
        Label("Label", caption.Transform, "Clean all", 38, Vector2.Zero, new Vector2(210, 60));
        // This is the image on the button's own object, so a new sprite here changes the look of
        // the whole button.
        game.collectedZoneTrashImage = collectTrash.GetComponent<Image>();
        collectTrash.GameObject.SetActive(false);

        // ---- floating unlock-by-ticket-or-video button ----
        var adButtonRect = UiBuilder.Element("Table Zone Ad Button", page, Vector2.Zero, Vector2.Zero, new Vector2(230, 110));
        var adBack = adButtonRect.GameObject.AddComponent<Image>();
        adBack.Sprite = Sprites.Rounded;
        adBack.Color = Orange;
        var adButton = adButtonRect.GameObject.AddComponent<Button>();
        adButton.PressedLook = PressedLook.Scale;
        var group = adButtonRect.GameObject.AddComponent<CanvasGroup>();
        var zoneAd = adButtonRect.GameObject.AddComponent<TableZoneAdButtonBehaviour>();
        zoneAd.canvasGroup = group;
        // Video and ticket pictures take the same spot, and the behaviour gets both objects so
        // that it can show one in place of the other.
        zoneAd.rewardedAdObject = Icon("Video", adButtonRect.Transform, Sprites.Video, new Vector2(-55, 0), new Vector2(80, 80)).GameObject;
        zoneAd.skipItObject = Icon("Ticket", adButtonRect.Transform, Sprites.SkipIt, new Vector2(-55, 0), new Vector2(80, 80)).GameObject;
        Label("Label", adButtonRect.Transform, "Unlock", 36, new Vector2(40, 0), new Vector2(130, 60));
        // The listener can be added only now, since its method belongs to a component created
        // after the button.
        adButton.AddListener(zoneAd.OnButtonClick);
        // The pin sits on the button's own object and so rests while that object is inactive. Its
        // coordinates count from the lower left of the screen, which is why the button is anchored
        // there and hangs on the page instead of the safe area.
        var pin = adButtonRect.GameObject.AddComponent<ScreenPin>();
        pin.button = zoneAd;
        pin.rect = adButtonRect;
        game.tableZoneAdButtonBehaviour = zoneAd;
        adButtonRect.GameObject.SetActive(false);

        // ---- speed offer popup ----
        var popup = Window("Speed Powerup Popup", s, new Vector2(760, 560), "Speed boost");
        game.speedPowerupIcon = Icon("Icon", popup.Transform, Sprites.Speed, new Vector2(0, 40), new Vector2(180, 180));
        Label("Hint", popup.Transform, "Run faster for 60 s", 40, new Vector2(0, -85), new Vector2(700, 60));
        // Watch and Skip It lie exactly on each other, so one has to be hidden for the other to be
        // usable; with both active, Skip It is on top.
        game.speedPowerupWatchAdBtn = OfferButton("Watch Ad Button", popup.Transform, Sprites.Video, "Watch", new Vector2(0, -190), Blue);
        game.speedPowerupSkipItBtn = OfferButton("Skip It Button", popup.Transform, Sprites.SkipIt, "Use 1", new Vector2(0, -190), Orange);
        CloseButton(popup);
        game.speedPowerupPopup = popup.GameObject;
        popup.GameObject.SetActive(false);

        // ---- briefcase panel ----
        var briefcase = Window("Briefcase Panel", s, new Vector2(760, 560), "Briefcase");
        Icon("Icon", briefcase.Transform, Sprites.Briefcase, new Vector2(-60, 40), new Vector2(180, 180));
        // The amount is read once, while the panel is built, and no reference to the label is
        // kept, so the text doesn't follow later changes.
        Label("Reward", briefcase.Transform, "+" + UIGame.BRIEFCASE_REWARD, 64, new Vector2(110, 40), new Vector2(260, 90));
        game.case_Claim = OfferButton("Claim Button", briefcase.Transform, Sprites.Video, "Claim", new Vector2(0, -190), Green);
        game.case_Claim.AddListener(game.BriefcaseClaimBtn);
        CloseButton(briefcase);
        game.BriefcasePanel = briefcase.GameObject;
        briefcase.GameObject.SetActive(false);

        // ---- free ticket panel ----
        var ticket = Window("Ticket Panel", s, new Vector2(760, 560), "Free ticket!");
        Icon("Icon", ticket.Transform, Sprites.TicketFree, new Vector2(0, 40), new Vector2(200, 200));
        var take = OfferButton("Claim Button", ticket.Transform, Sprites.SkipIt, "Take", new Vector2(0, -190), Green);
        // The sound is looked up inside the lambda, at the click, so the HUD can be built before
        // the sounds are loaded.
        take.AddListener(() => AudioController.PlaySound(AudioController.Sounds.buttonSound));
        take.AddListener(game.IncreaseSkipIt);
        // Take is this panel's way out, as it gets no close button; the panel closes after the
        // ticket is given.
        take.AddListener(() => ticket.GameObject.SetActive(false));
        game.ticketPanel = ticket.GameObject;
        ticket.GameObject.SetActive(false);

        // ---- advertising slots ----
        var adBreak = Window("Ad Break Panel", s, new Vector2(700, 320), "Ad break");
        game.adBreakCounterText = Label("Counter", adBreak.Transform, "4", 90, new Vector2(0, -40), new Vector2(300, 120));
        game.adBreakPanel = adBreak.GameObject;
        adBreak.GameObject.SetActive(false);
        game.gp_NativeAd = UiBuilder.Element("Native Ad Slot", s, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(600, 80)).GameObject;
        NativeAdHolder.Build(game.gp_NativeAd.Transform);
        // An empty array instead of null lets code loop over the panels without a check.
        game.na_Panels = Array.Empty<GameObject>();

        // The coins window stays in the safe area. The VIP panels get the page, because they are
        // anchored at its lower left and follow points on the screen.
        BuildRewardPanels(game, s);
        BuildVipPanels(game, page);

        // ---- panels filled in by their own windows ----
        game.cashVIPIndicatorPanel = CashDealerArrow(page);
        // One card is built per character. The game-start hook later looks for the
        // CharacterSelectionController on this same object and initialises it.
        game.characterSelectionPanel = CharacterShopBuilder.Build(page, CharacterCount());
        game.safeZone = Hidden("Selection Safe Zone", s);
        // Its parent is the shop panel, so the shop has to be built first.
        game.teaFill = UiBuilder.Element("Tea Fill", game.characterSelectionPanel.Transform, centre, Vector2.Zero, new Vector2(300, 40));
        StaffPanelBuilder.Build(game, s);

        // shown by the intro cutscene; hidden from the second run on
        var fade = UiBuilder.Fill(UiBuilder.Image("After Cut Fade Image", page, null, Color.Black, centre, Vector2.Zero, Vector2.Zero).RectTransform);
        // The picture covers the whole page, so as a raycast target it would swallow touches meant
        // for the HUD while it is shown.
        fade.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        game.AfterCutFadeImage = fade.GameObject;
        fade.GameObject.SetActive(false);

        // ---- level meter, its stars and panel, and the coin cloud: over everything else ----
        ProgressHud.Build(game, ProgressSettings.Load());
        controller.currencyCloud = ProgressHud.BuildCurrencyCloud(game);

        return game;
    }

    /// <summary>The not-enough-coins panel: the missing amount for a ticket or a video, or this shop's money collected.</summary>
    static void BuildRewardPanels(UIGame game, Transform s)
    {
        var window = Window("Not Enough Coins", s, new Vector2(820, 640), "Not enough money");
        var coins = window.GameObject.AddComponent<GetCoinsOnReward>();
        // The component sits on the window it controls, so the panel it is given is its own
        // object.
        coins.unlockPanel = window.GameObject;
        coins.rewardCashText = Label("Reward", window.Transform, "", 44, new Vector2(0, 90), new Vector2(720, 160));
        var get = OfferButton("Get Coins Button", window.Transform, Sprites.Video, "Get", new Vector2(0, -70), Green);
        get.AddListener(coins.ClaimAdReward);
        // This needs the button's children as OfferButton made them, with the icon first.
        TicketOrVideoIcon(get);
        var collectButton = OfferButton("Collect Shop Money Button", window.Transform, Sprites.Money, "Collect", new Vector2(0, -220), Blue);
        var collect = collectButton.GameObject.AddComponent<CollectAllZoneMoneyRewardedAd>();
        collectButton.AddListener(collect.CollectAllZoneMoneyRewarded);
        // Added after the collecting listener, so the money is collected while the button and its
        // component are still active.
        collectButton.AddListener(() => window.GameObject.SetActive(false));
        CloseButton(window);
        game.notEnoughCoins = window.GameObject;
        window.GameObject.SetActive(false);
    }

    /// <summary>The offer picture of a ticket-or-video button follows the ticket count.</summary>
    sealed class OfferIcon : Component
    {
        public Image? image;

        /// <summary>
        /// Reading the offer each frame keeps the picture right when the ticket count changes while
        /// the window is open, with no event to subscribe to or release.
        /// </summary>
        protected override void LateUpdate()
        {
            if (image != null) image.Sprite = TicketOrVideo.OffersTicket ? Sprites.SkipIt : Sprites.Video;
        }
    }

    static void TicketOrVideoIcon(Button button)
    {
        var icon = button.GameObject.AddComponent<OfferIcon>();
        // Child 0 is the icon because OfferButton adds it before the label. Swapping the two would
        // find no picture to change, and OfferIcon does nothing with a null image.
        icon.image = button.Transform.GetChild(0).GameObject.GetComponent<Image>();
    }

    /// <summary>The VIP claim panel that follows the waiting VIP, and one arrow per zone pointing at its VIP.</summary>
    static void BuildVipPanels(UIGame game, Transform page)
    {
        game.claimVIPPanel = ClaimPanel("Claim VIP Panel", page, "VIP reward");
        game.claimCashVIPPanel = ClaimPanel("Claim Cash VIP Panel", page, "Dealer's cash");

        int zones = ZoneCount();
        // Zones count from 0, so four zones give indicators 0 to 3, added to the page's list in
        // zone order.
        for (int z = 0; z < zones; z++)
        {
            var root = UiBuilder.Element("VIP Indicator " + z, page, Vector2.Zero, Vector2.Zero, new Vector2(150, 150));
            var indicator = root.GameObject.AddComponent<VIPTargetIndicator>();
            indicator.zone = z;
            indicator.canvas = page.GameObject.GetComponent<RectTransform>();
            // the arrow first: it is hidden while the VIP is on screen, the icon stays. The indicator turns
            // towards the screen centre, so the arrow points the other way: out, at the VIP
            var arrow = Icon("Arrow", root.Transform, Sprites.Arrow, new Vector2(-105, 0), new Vector2(80, 80));
            // A quarter turn counterclockwise points an upright picture to the left, the side the
            // arrow sits on. At -105 with a width of 80 it ends at -65, just where the badge of
            // 130 begins.
            arrow.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            var badge = UiBuilder.Image("Badge", root.Transform, Sprites.Circle, new Color(0.98f, 0.8f, 0.25f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
            badge.RaycastTarget = false;
            var icon = Icon("Icon", badge.Transform, VIPTargetIndicator.LADY_VIP_SPRITE, Vector2.Zero, new Vector2(104, 104));
            indicator.vipIcon = icon.RectTransform;
            game.VIPIndicatorPanels.Add(root.GameObject);
            root.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Builds a claim panel that differs between its two uses only in name and title. It is
    /// anchored at the page's lower left so that it can be placed from a screen point.
    /// </summary>
    static GameObject ClaimPanel(string name, Transform page, string title)
    {
        var panel = UiBuilder.Image(name, page, Sprites.Rounded, Panel, Vector2.Zero, Vector2.Zero, new Vector2(560, 400));
        panel.GameObject.AddComponent<Outline>().EffectColor = new Color(1f, 0.85f, 0.3f, 0.6f);
        var claim = panel.GameObject.AddComponent<ClaimVIPBehaviour>();
        claim.canvasGroup = panel.GameObject.AddComponent<CanvasGroup>();
        // The panel is 400 high, so a centre 560 below the VIP's point leaves its upper edge 360
        // below that point.
        claim.offset = VIP_PANEL_OFFSET;
        Label("Title", panel.Transform, title, 50, new Vector2(0, 140), new Vector2(500, 70));
        Icon("Money", panel.Transform, Sprites.Money, new Vector2(-110, 60), new Vector2(90, 90));
        claim.amount = Label("Amount", panel.Transform, "0", 64, new Vector2(50, 60), new Vector2(280, 90));
        var take = UiBuilder.Button("Claim Button", panel.Transform, Sprites.Rounded, Green, new Vector2(0.5f, 0.5f), new Vector2(-130, -90), new Vector2(240, 120), claim.Claim);
        Label("Label", take.Transform, "Claim", 48, Vector2.Zero, new Vector2(220, 100));
        // Both buttons call the same method and share the place to the right of Claim: Claim spans
        // -250 to -10, these 10 to 250. Which of them shows is decided through the two fields.
        claim.rewardedAdBtn = DoubleButton("Video Button", panel.Transform, Sprites.Video, Blue, claim.Claim5x);
        claim.skipItBtn = DoubleButton("Skip It Button", panel.Transform, Sprites.SkipIt, Orange, claim.Claim5x);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>The arrow at the screen edge that points at the cash dealer.</summary>
    static GameObject CashDealerArrow(Transform page)
    {
        // Laid out like a zone's VIP arrow, but there is one for the whole game page and it
        // carries no zone number.
        var root = UiBuilder.Element("Cash VIP Indicator", page, Vector2.Zero, Vector2.Zero, new Vector2(150, 150));
        var indicator = root.GameObject.AddComponent<CashVIPTargetIndicator>();
        indicator.canvas = page.GameObject.GetComponent<RectTransform>();
        var arrow = Icon("Arrow", root.Transform, Sprites.Arrow, new Vector2(-105, 0), new Vector2(80, 80));
        arrow.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var badge = UiBuilder.Image("Badge", root.Transform, Sprites.Circle, new Color(0.3f, 0.8f, 0.4f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
        badge.RaycastTarget = false;
        indicator.vipIcon = Icon("Icon", badge.Transform, Sprites.Money, Vector2.Zero, new Vector2(96, 96)).RectTransform;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>Where the claim panel sits from the VIP's screen point: beside the VIP, clear of its head.</summary>
    public static readonly Vector2 VIP_PANEL_OFFSET = new(0f, -560f);

    /// <summary>
    /// Returns the object and not the button: the click is already bound here, and the claim panel
    /// only needs something to switch on and off.
    /// </summary>
    static GameObject DoubleButton(string name, Transform parent, string sprite, Color color, Action onClick)
    {
        var button = UiBuilder.Button(name, parent, Sprites.Rounded, color, new Vector2(0.5f, 0.5f), new Vector2(130, -90), new Vector2(240, 120), onClick);
        Icon("Icon", button.Transform, sprite, new Vector2(-70, 0), new Vector2(76, 76));
        Label("Label", button.Transform, "x2", 52, new Vector2(35, 0), new Vector2(130, 100));
        return button.GameObject;
    }

    /// <summary>The characters of the data, for one shop card each (a bad file leaves the one default character).</summary>
    static int CharacterCount() => PlayerModels.LoadCharacters().Count;

    /// <summary>The level's zone count, for one VIP arrow each; the level's own loading reports a bad file.</summary>
    static int ZoneCount()
    {
        // A missing or empty zone list still gives one arrow. A DataException gives four, so the
        // HUD gets built even when the level file can't be read; other exceptions pass to the
        // caller.
        try { return Math.Max(1, LevelFile.Load().zones?.Count ?? 1); }
        catch (DataException) { return 4; }
    }

    /// <summary>
    /// The position counts from the parent's centre, so (0, 0) centres the text box. The text is
    /// white with a shadow, to stay readable on coloured buttons and dark panels.
    /// </summary>
    internal static Text Label(string name, Transform parent, string value, float size, Vector2 position, Vector2 box)
    {
        var t = UiBuilder.Text(name, parent, value, size, Color.White, new Vector2(0.5f, 0.5f), position, box);
        t.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(2, -3);
        return t;
    }

    internal static Image Icon(string name, Transform parent, string sprite, Vector2 position, Vector2 size)
    {
        var img = UiBuilder.Image(name, parent, sprite, Color.White, new Vector2(0.5f, 0.5f), position, size);
        // Icons often lie on buttons, and this keeps them from taking the pointer there.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// An empty box, already inactive when returned, for a field that needs an object but no
    /// picture.
    /// </summary>
    static GameObject Hidden(string name, Transform parent)
    {
        var go = UiBuilder.Element(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400)).GameObject;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The window sits 120 above its parent's centre with the title 70 below its upper edge: a
    /// height of 560 puts the title at 210. It is returned active, so the caller adds the content
    /// and then hides it.
    /// </summary>
    internal static Image Window(string name, Transform parent, Vector2 size, string title)
    {
        var window = UiBuilder.Image(name, parent, Sprites.Rounded, Panel, new Vector2(0.5f, 0.5f), new Vector2(0, 120), size);
        window.GameObject.AddComponent<Outline>().EffectColor = new Color(1, 1, 1, 0.25f);
        Label("Title", window.Transform, title, 60, new Vector2(0, size.Y / 2 - 70), new Vector2(size.X - 160, 90));
        return window;
    }

    /// <summary>
    /// No click is bound here; callers that want one add listeners to the returned button. The icon
    /// has to stay the first child, because TicketOrVideoIcon looks it up by position.
    /// </summary>
    internal static Button OfferButton(string name, Transform parent, string sprite, string text, Vector2 position, Color color)
    {
        var button = UiBuilder.Button(name, parent, Sprites.Rounded, color, new Vector2(0.5f, 0.5f), position, new Vector2(360, 120));
        Icon("Icon", button.Transform, sprite, new Vector2(-110, 0), new Vector2(84, 84));
        Label("Label", button.Transform, text, 48, new Vector2(40, 0), new Vector2(240, 100));
        return button;
    }

    static void CloseButton(Image window)
    {
        // The corner is worked out from the window's size, so that must be set already. A window
        // of 760 x 560 puts the centre at (325, 225), which leaves 15 between the button and both
        // edges.
        var size = window.RectTransform.SizeDelta;
        var close = UiBuilder.Button("Close", window.Transform, Sprites.Circle, new Color(1, 1, 1, 0.2f), new Vector2(0.5f, 0.5f),
            new Vector2(size.X / 2 - 55, size.Y / 2 - 55), new Vector2(80, 80), () =>
            {
                AudioController.PlaySound(AudioController.Sounds.buttonSound);
                // The window is only switched off, so the references held by the page stay valid
                // and it can be shown again.
                window.GameObject.SetActive(false);
            });
        Icon("Icon", close.Transform, Sprites.Cross, Vector2.Zero, new Vector2(46, 46));
    }

    /// <summary>A currency counter: dark pill, icon, amount.</summary>
    public static readonly Prefab CounterTemplate = new("HUD Currency Panel", () =>
    {
        // The factory builds a fresh counter when it runs. The icon spans -137 to -53 and the
        // amount's box starts at -50; with left alignment, a growing number extends away from the
        // icon.
        var root = new GameObject("HUD Currency Panel");
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(300, 105);
        root.AddComponent<CanvasGroup>();
        var back = root.AddComponent<Image>();
        back.Sprite = Sprites.Rounded;
        back.Color = Panel;
        back.RaycastTarget = false;
        var img = Icon("Icon", root.Transform, Sprites.Money, new Vector2(-95, 0), new Vector2(84, 84));
        var label = UiBuilder.Text("Amount", root.Transform, "0", 56, Color.White, new Vector2(0.5f, 0.5f), new Vector2(45, 0), new Vector2(190, 95), TextAlignment.Left);
        label.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(2, -3);
        // CurrencyUI gets the label and the picture by reference, so the zero and the money sprite
        // set above are only starting values.
        var ui = root.AddComponent<CurrencyUI>();
        ui.text = label;
        ui.icon = img;
        return root;
    });
}
