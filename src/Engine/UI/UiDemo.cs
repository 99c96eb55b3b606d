/*
 * Builds two sample UI trees through UiBuilder: a screen canvas with a click counter, a running
 * timer and a strip of icons, and a flat label on the floor of the world. Build puts a Counter
 * component on its canvas and hands it the label and timer image; from then on clicks reach it
 * through the button's listener and the timer moves in its Update. The floor label has no such
 * component, so its fills stay as set until a caller changes them.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A small screen canvas for the demo scene: a button with an icon and a label that counts its clicks,
/// and a radial timer that fills over and over.
/// </summary>
public static class UiDemo
{
    /// <summary>
    /// Holds the click total and the two elements it drives; either may be null, and that part is
    /// then left alone.
    /// </summary>
    public sealed class Counter : Component
    {
        public int Clicks;
        public Text? Label;
        public Image? Timer;

        public void Count()
        {
            // Counted even without a label, so one assigned later shows the full total at the next
            // click.
            Clicks++;
            if (Label != null) Label.Value = "Clicked <color=#FFE14D>" + Clicks + "</color>";
        }

        protected internal override void Update()
        {
            // A quarter turn a second, wrapped by the remainder to stay below 1: at 6 seconds 1.5
            // becomes 0.5, and a full round takes 4 seconds.
            if (Timer != null) Timer.FillAmount = Time.TimeSinceStart * 0.25f % 1f;
        }
    }

    public static Canvas Build()
    {
        // Among screen canvases, those with a sort order below 10 are drawn under this one and get
        // the pointer after it.
        var canvas = UiBuilder.ScreenCanvas("Demo UI", sortOrder: 10);
        var root = canvas.Transform;
        // Made before the elements because the button needs its Count method as listener; Timer
        // and Label are filled in as those elements come to exist.
        var counter = canvas.GameObject.AddComponent<Counter>();

        // Top centre of the parent. Y points up, so the negative offsets used with it go down from
        // the top edge.
        var top = new Vector2(0.5f, 1f);
        var panel = UiBuilder.Image("Panel", root, Sprites.Rounded, new Color(0.1f, 0.12f, 0.18f, 0.8f), top, new Vector2(0, -150), new Vector2(900, 200));
        UiBuilder.Image("Coin", panel.Transform, Sprites.Money, Color.White, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(130, 130));
        UiBuilder.Text("Title", panel.Transform, "Demo <color=#7CFC7C>store</color> UI", 64, Color.White, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(560, 120));

        var timerBack = UiBuilder.Image("TimerBack", panel.Transform, Sprites.Circle, new Color(1, 1, 1, 0.2f), new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(120, 120));
        // A child is drawn after its parent, so this fill covers the faint disc of the same size,
        // which shows only where the timer has not yet reached.
        var timer = UiBuilder.Image("Timer", timerBack.Transform, Sprites.Circle, new Color(0.35f, 0.85f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        counter.Timer = timer;

        // under the icon strip, clear of the stick's resting place at the bottom
        var button = UiBuilder.Button("Count Button", root, Sprites.Rounded, new Color(0.2f, 0.72f, 0.35f), top, new Vector2(0, -490), new Vector2(520, 140), counter.Count);
        // Not a pointer target, so a press on the star goes to the button's image behind it.
        UiBuilder.Image("Icon", button.Transform, Sprites.Star, new Color(1f, 0.88f, 0.3f), new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(96, 96)).RaycastTarget = false;
        counter.Label = UiBuilder.Text("Label", button.Transform, "Click me", 54, Color.White, new Vector2(0.5f, 0.5f), new Vector2(45, 0), new Vector2(380, 120));

        // the icon set, in a strip under the panel
        var strip = UiBuilder.Image("Icons", root, Sprites.Rounded, new Color(1, 1, 1, 0.85f), top, new Vector2(0, -330), new Vector2(1000, 130));
        var names = Sprites.All;
        // Shares the strip's 1000 units evenly, so both numbers must change together. With 10
        // names a step is 100, the centres lie at 50, 150 and so on to 950, and each icon is 94
        // wide. An empty list gives infinity, which is not used as the loop does not run.
        float step = 1000f / names.Count;
        for (int i = 0; i < names.Count; i++)
            UiBuilder.Image(names[i], strip.Transform, names[i], names[i] == Sprites.Circle || names[i] == Sprites.Rounded || names[i] == Sprites.Ring ? new Color(0.3f, 0.5f, 0.9f) : Color.White,
                new Vector2(0, 0.5f), new Vector2(step * (i + 0.5f), 0), new Vector2(step - 6, step - 6)).RaycastTarget = false;
        return canvas;
    }

    /// <summary>
    /// A purchase-area style label lying flat on the floor at <paramref name="position"/>: a border that
    /// fills, a name, an amount with a currency icon. Returns the fill image.
    /// </summary>
    public static Image BuildFloorArea(Vector3 position, string name = "Shoe Stall", string amount = "1.2K", float sizeMetres = 2.4f)
    {
        const float unit = 0.01f;
        // Canvas units: 2.4 metres at 0.01 is 240. Every length below is a fraction of this, so
        // the whole label scales with sizeMetres.
        float size = sizeMetres / unit;
        var canvas = UiBuilder.WorldCanvas("Floor Area", new Vector2(size, size), unit);
        canvas.Transform.Position = position;
        // A canvas lies in its local XY plane; a quarter turn about X lays it level.
        canvas.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var t = canvas.Transform;
        var centre = new Vector2(0.5f, 0.5f);
        UiBuilder.Image("Back", t, Sprites.Rounded, new Color(0, 0, 0, 0.35f), centre, Vector2.Zero, new Vector2(size, size));
        var border = UiBuilder.Image("Border", t, Sprites.Ring, Color.White, centre, Vector2.Zero, new Vector2(size, size));
        border.Type = ImageType.Filled;
        border.FillMethod = FillMethod.Radial360;
        border.FillAmount = 0.65f;
        UiBuilder.Text("Name", t, name, size * 0.13f, Color.White, centre, new Vector2(0, size * 0.22f), new Vector2(size * 0.9f, size * 0.2f))
            .GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(size * 0.008f, -size * 0.008f);
        UiBuilder.Image("Currency", t, Sprites.Money, Color.White, centre, new Vector2(-size * 0.2f, -size * 0.08f), new Vector2(size * 0.3f, size * 0.3f));
        // Left-aligned, so the amount starts at the same place beside the icon however long it is.
        UiBuilder.Text("Amount", t, amount, size * 0.17f, Color.White, centre, new Vector2(size * 0.14f, -size * 0.08f), new Vector2(size * 0.45f, size * 0.25f), TextAlignment.Left)
            .GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(size * 0.008f, -size * 0.008f);
        var bar = UiBuilder.Image("Fill", t, Sprites.Rounded, new Color(0.3f, 0.9f, 0.4f), centre, new Vector2(0, -size * 0.32f), new Vector2(size * 0.7f, size * 0.1f));
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.65f;
        // The ring goes back to the caller; the bar has its own FillAmount and does not follow it.
        return border;
    }
}
