/*
 * Builds the character shop panel in code and wires it up. Build creates the panel with its
 * controller, then CardFor makes each card, connects its buttons to a CharacterPanel and fills
 * that panel's fields with the texts and objects it will later change. The cards hold placeholder
 * texts until CharacterSelectionController.Initialise gives them their records, so that call has
 * to follow Build.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The HUD's character shop panel: one card per character along the bottom of the screen (the
/// corner's camera shows the model above it) and a close button.
/// </summary>
public static class CharacterShopBuilder
{
    static readonly Color Panel = new(0.09f, 0.11f, 0.17f, 0.9f);
    static readonly Color Card = new(0.2f, 0.24f, 0.34f);
    static readonly Color Green = new(0.22f, 0.74f, 0.36f);
    static readonly Color Blue = new(0.24f, 0.52f, 0.95f);
    static readonly Color Orange = new(0.98f, 0.62f, 0.16f);

    public static GameObject Build(Transform parent, int cards)
    {
        var panel = UiBuilder.Image("Character Selection Panel", parent, Sprites.Rounded, Panel, new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(1060, 620));
        // Added before the close button, which needs the controller's method as its click handler.
        var controller = panel.GameObject.AddComponent<CharacterSelectionController>();
        Label("Title", panel.Transform, "Characters", 58, new Vector2(0, 250), new Vector2(700, 80));
        var close = UiBuilder.Button("Close", panel.Transform, Sprites.Circle, new Color(1, 1, 1, 0.2f), new Vector2(0.5f, 0.5f), new Vector2(470, 250), new Vector2(90, 90), controller.CloseCharSelection);
        Icon("Icon", close.Transform, Sprites.Cross, Vector2.Zero, new Vector2(50, 50));

        // Shares 1000 units among the cards with a gap of 12, up to 250 per card: 3 cards get 250,
        // 8 cards get 1000 / 8 - 12 = 113. The inner Max keeps the divisor at 1 or more.
        float width = Math.Min(250f, 1000f / Math.Max(1, cards) - 12f);
        float step = width + 12f;
        // Centres the row around zero: 3 cards of width 250 have a step of 262 and sit at -262, 0
        // and 262.
        float left = -(cards - 1) * step / 2f;
        // The order matters: the controller pairs the card at position i with the database record
        // at i.
        for (int i = 0; i < cards; i++) controller.charPanels.Add(CardFor(panel.Transform, i, new Vector2(left + i * step, -40), width));
        // Stays hidden until CharacterSelectionBehaviour.Activate shows it.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    static CharacterPanel CardFor(Transform parent, int i, Vector2 at, float width)
    {
        var card = UiBuilder.Button("Card " + i, parent, Sprites.Rounded, Card, new Vector2(0.5f, 0.5f), at, new Vector2(width, 440));
        var panel = card.GameObject.AddComponent<CharacterPanel>();
        // Attached afterwards because the CharacterPanel sits on the button's own object and so
        // cannot exist before the button does.
        card.AddListener(panel.Select);
        panel.charName = Label("Name", card.Transform, "", 44, new Vector2(0, 170), new Vector2(width - 20, 60));
        panel.checkMark = Icon("Check", card.Transform, Sprites.Check, new Vector2(0, 20), new Vector2(120, 120)).GameObject;

        // Groups the padlock and both buying buttons under one object, so CharacterPanel hides
        // them together by switching off lockObject.
        var locked = new GameObject("Lock", card.Transform);
        locked.AddComponent<RectTransform>();
        UiBuilder.Fill(locked.GetComponent<RectTransform>()!);
        Icon("Padlock", locked.Transform, Sprites.Lock, new Vector2(0, 75), new Vector2(90, 90));
        var money = UiBuilder.Button("Money Button", locked.Transform, Sprites.Rounded, Green, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(width - 30, 100), panel.CurrencyBuy);
        // Places the icon near the button's left edge: at width 250 the button is 220 wide, so the
        // centre is at -110 + 42 = -68 and a margin of 10 remains beside the 64-wide icon.
        Icon("Icon", money.Transform, Sprites.Money, new Vector2(-(width - 30) / 2 + 42, 0), new Vector2(64, 64));
        panel.currencyPrice = Label("Price", money.Transform, "0", 40, new Vector2(28, 0), new Vector2(width - 110, 80));
        var video = UiBuilder.Button("Video Button", locked.Transform, Sprites.Rounded, Blue, new Vector2(0.5f, 0.5f), new Vector2(0, -155), new Vector2(width - 30, 100), panel.RewardedBuy);
        // Both faces lie on the same button and lead to RewardedBuy; CharacterPanel.SetPrice shows
        // one and hides the other.
        panel.rewardedAdObject = OfferFace(video.Transform, "Video", Sprites.Video, width, out panel.rewardedAdPrice);
        panel.skipItObject = OfferFace(video.Transform, "Ticket", Sprites.SkipIt, width, out panel.skipItPrice);
        panel.lockObject = locked;
        return panel;
    }

    /// <summary>The icon and the watched/needed count of the video button, one face per way of paying.</summary>
    static GameObject OfferFace(Transform button, string name, string sprite, float width, out Text? progress)
    {
        var face = new GameObject(name, button);
        UiBuilder.Fill(face.AddComponent<RectTransform>());
        Icon("Icon", face.Transform, sprite, new Vector2(-(width - 30) / 2 + 42, 0), new Vector2(64, 64));
        // Handed back through the out parameter so that the card can rewrite the count without
        // searching for it.
        progress = Label("Progress", face.Transform, "0/0", 40, new Vector2(28, 0), new Vector2(width - 110, 80));
        return face;
    }

    static Text Label(string name, Transform parent, string value, float size, Vector2 position, Vector2 box)
    {
        var t = UiBuilder.Text(name, parent, value, size, Color.White, new Vector2(0.5f, 0.5f), position, box);
        t.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(2, -3);
        return t;
    }

    static Image Icon(string name, Transform parent, string sprite, Vector2 position, Vector2 size)
    {
        var img = UiBuilder.Image(name, parent, sprite, Color.White, new Vector2(0.5f, 0.5f), position, size);
        // Icons lie on top of buttons; without this they would catch the clicks meant for the
        // button below.
        img.RaycastTarget = false;
        return img;
    }
}
