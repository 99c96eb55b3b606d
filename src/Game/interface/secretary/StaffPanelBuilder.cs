/*
 * Lays out the staff panel under the safe area and stores its parts on UIGame, which is how other
 * code reaches them. Build makes one panel with two views; View sizes a view for its number of
 * rows, and Row fills one row and returns its widgets as an UpgradeBox. The CustomUpgrade
 * component on the panel ties them together: it holds the hire row's box and the list of upgrade
 * rows. Prices, levels and click handlers are not set here, so the rows are blank until they are
 * initialised.
 */
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// Builds the HUD's staff panel: the hiring view (one hire row) and the upgrade view (one row per
/// upgrade), each row with its icon, name, level bar, price button and the ticket or video beside it.
/// Only the buttons catch the pointer, so the stick still works around the panel.
/// </summary>
public static class StaffPanelBuilder
{
    /// <summary>One upgrade row per upgrade type the game knows.</summary>
    public const int UPGRADE_ROWS = 5;

    /// <summary>
    /// View and Row both compute from these sizes, so a change here moves the rows and resizes the
    /// window together.
    /// </summary>
    const float RowWidth = 940f, RowHeight = 124f, RowGap = 10f, TitleHeight = 96f;

    static readonly Color Window = new(0.09f, 0.11f, 0.17f, 0.9f);
    static readonly Color RowBack = new(1f, 1f, 1f, 0.08f);
    static readonly Color Green = new(0.22f, 0.74f, 0.36f);
    static readonly Color Blue = new(0.24f, 0.52f, 0.95f);
    static readonly Color Orange = new(0.98f, 0.62f, 0.16f);
    static readonly Color Gold = new(0.95f, 0.78f, 0.25f);
    static readonly Color BarBack = new(0f, 0f, 0f, 0.45f);

    public static void Build(UIGame game, Transform safeArea)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var panel = UiBuilder.Element("Upgrade Panel", safeArea, centre, Vector2.Zero, new Vector2(RowWidth + 40f, 1200f));
        var hireRow = panel.GameObject.AddComponent<CustomUpgrade>();

        var hireView = View("Staff Upgrade", panel.Transform, "Staff Office", 1, new Vector2(0, 170));
        // Replaces the empty box that CustomUpgrade creates for itself; this has to happen before
        // its Initialize, which attaches the click handlers to the box's buttons.
        hireRow._hiringBox = Row(hireView, 0, Sprites.Staff, "Hire a worker", UpgradeBox.Staff_Properties.Hire);

        var upgradeView = View("Manager Upgrade", panel.Transform, "Training", UPGRADE_ROWS, new Vector2(0, 250));
        var rows = new UpgradeBtnScript[UPGRADE_ROWS];
        for (int i = 0; i < rows.Length; i++)
        {
            // The row scripts all sit on the view's own object, so the array, in row order, is
            // what tells them apart.
            rows[i] = upgradeView.GameObject.AddComponent<UpgradeBtnScript>();
            rows[i]._upgradeBox = Row(upgradeView, i, Sprites.Star, "", UpgradeBox.Staff_Properties.Upgrade);
        }
        hireRow._upgradeBtns = rows;

        game._upgradePanel = panel.GameObject;
        game.staffUpgrade = hireView.GameObject;
        game._managerUpgrade = upgradeView.GameObject;
        game._Cupgrade = hireRow;
        // the buttons are rounded plates; their icons say what they take
        game.moneyBtnSprite = Sprites.Rounded;
        game.videoBtnSprite = Sprites.Rounded;
        game.MaxUpgrade = Sprites.Rounded;
        game.MaxUpgradeSkipit = Sprites.Rounded;
        // Both views and the panel start hidden; showing one takes switching on the panel as well
        // as the view.
        hireView.GameObject.SetActive(false);
        upgradeView.GameObject.SetActive(false);
        panel.GameObject.SetActive(false);
    }

    static Image View(string name, Transform parent, string title, int rows, Vector2 position)
    {
        // One row gives 96 + 134 + 20 = 250, five rows give 96 + 670 + 20 = 786.
        float height = TitleHeight + rows * (RowHeight + RowGap) + 20f;
        var view = UiBuilder.Image(name, parent, Sprites.Rounded, Window, new Vector2(0.5f, 0.5f), position, new Vector2(RowWidth + 40f, height));
        view.RaycastTarget = false;
        view.GameObject.AddComponent<Outline>().EffectColor = new Color(1, 1, 1, 0.25f);
        // Positions count from the view's centre, so half the height is its top edge; the title is
        // centred in the band above the rows, 4 units lower.
        Label("Title", view.Transform, title, 54, new Vector2(0, height / 2 - TitleHeight / 2 - 4), new Vector2(RowWidth, 80), TextAlignment.Center);
        return view;
    }

    static UpgradeBox Row(Image view, int index, string icon, string title, UpgradeBox.Staff_Properties type)
    {
        // Centre of the first row, measured from the view's centre. For five rows it is 393 - 96 -
        // 62 = 235; each further row lies 134 lower, so the last is at -301.
        float top = view.RectTransform.SizeDelta.Y / 2 - TitleHeight - RowHeight / 2;
        var row = UiBuilder.Image("Row " + index, view.Transform, Sprites.Rounded, RowBack, new Vector2(0.5f, 0.5f),
            new Vector2(0, top - index * (RowHeight + RowGap)), new Vector2(RowWidth, RowHeight));
        row.RaycastTarget = false;
        var t = row.Transform;
        var box = new UpgradeBox { type = type };

        // Across the 940-wide row, measured from its centre: the icon covers -450 to -360, the
        // texts and bar -350 to 10, the money button 35 to 285 and the ticket or video button 300
        // to 450. Widening one of them means moving its neighbours.
        box.upgradeIcon = UiBuilder.Image("Icon", t, icon, Color.White, new Vector2(0.5f, 0.5f), new Vector2(-405, 0), new Vector2(90, 90));
        box.upgradeIcon.RaycastTarget = false;
        box.title = Label("Name", t, title, 42, new Vector2(-170, 28), new Vector2(360, 52), TextAlignment.Left);
        box.level = Label("Level", t, "", 32, new Vector2(-170, -10), new Vector2(360, 40), TextAlignment.Left);
        var bar = UiBuilder.Image("Bar", t, Sprites.Rounded, BarBack, new Vector2(0.5f, 0.5f), new Vector2(-170, -44), new Vector2(360, 18));
        bar.RaycastTarget = false;
        box.upgradefill = UiBuilder.Image("Fill", bar.Transform, Sprites.Rounded, Gold, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 18));
        // The gold bar is as large as its background and is cut off by FillAmount, so SetFill
        // changes a fraction from 0 to 1 and never the size.
        box.upgradefill.Type = ImageType.Filled;
        box.upgradefill.FillMethod = FillMethod.Horizontal;
        box.upgradefill.FillAmount = 0f;
        box.upgradefill.RaycastTarget = false;

        // The three buttons are made without a click handler; for the hire row,
        // CustomUpgrade.Initialize adds them.
        box._moneyBuyBtn = UiBuilder.Button("Money Button", t, Sprites.Rounded, Green, new Vector2(0.5f, 0.5f), new Vector2(160, 0), new Vector2(250, 96));
        Icon("Icon", box._moneyBuyBtn.Transform, Sprites.Money, new Vector2(-82, 0), new Vector2(62, 62));
        box.price = Label("Price", box._moneyBuyBtn.Transform, "0", 44, new Vector2(30, 0), new Vector2(170, 80), TextAlignment.Center);

        box.skipIts = UiBuilder.Button("Ticket Button", t, Sprites.Rounded, Orange, new Vector2(0.5f, 0.5f), new Vector2(375, 0), new Vector2(150, 96));
        Icon("Icon", box.skipIts.Transform, Sprites.SkipIt, new Vector2(-30, 0), new Vector2(64, 64));
        Label("Label", box.skipIts.Transform, "1", 40, new Vector2(40, 0), new Vector2(50, 60), TextAlignment.Center);
        // Takes the same place as the ticket button. ShowForSale switches one on and the other
        // off, so they must not be visible together; the video starts hidden.
        box._videoBtn = UiBuilder.Button("Video Button", t, Sprites.Rounded, Blue, new Vector2(0.5f, 0.5f), new Vector2(375, 0), new Vector2(150, 96));
        Icon("Icon", box._videoBtn.Transform, Sprites.Video, Vector2.Zero, new Vector2(70, 70));
        box._videoBtn.GameObject.SetActive(false);

        // Spans 80 to 450, over the places of the money and ticket buttons, which ShowMax hides
        // before it shows this mark.
        box.Max = UiBuilder.Image("Max", t, Sprites.Rounded, Gold, new Vector2(0.5f, 0.5f), new Vector2(265, 0), new Vector2(370, 96));
        box.Max.RaycastTarget = false;
        Label("Label", box.Max.Transform, "MAX", 50, Vector2.Zero, new Vector2(340, 80), TextAlignment.Center);
        box.Max.GameObject.SetActive(false);
        return box;
    }

    /// <summary>
    /// Text in the row's common style: white, anchored to the parent's centre, with a small shadow
    /// that keeps it readable on the coloured plates.
    /// </summary>
    static Text Label(string name, Transform parent, string value, float size, Vector2 position, Vector2 box, TextAlignment alignment)
    {
        var t = UiBuilder.Text(name, parent, value, size, Color.White, new Vector2(0.5f, 0.5f), position, box, alignment);
        t.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(2, -3);
        return t;
    }

    /// <summary>
    /// Icons on buttons let the pointer through, so a press on the picture reaches the button
    /// beneath.
    /// </summary>
    static void Icon(string name, Transform parent, string sprite, Vector2 position, Vector2 size) =>
        UiBuilder.Image(name, parent, sprite, Color.White, new Vector2(0.5f, 0.5f), position, size).RaycastTarget = false;
}
