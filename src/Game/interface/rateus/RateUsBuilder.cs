/*
 * Assembles the rate-us page in code and hands back its UIRateUs, with the references that the
 * page's animations need already filled in. Build adds the page component before any button,
 * because the buttons take its methods as their click handlers. It then makes the backdrop, the
 * card and the card's contents. Nothing is animated here: the page is left in its hidden pose, and
 * PlayShowAnimation moves it from there.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>Builds the rate-us page: a full-window backdrop (tapping it closes), the card with five stars, "Rate" and a close button.</summary>
public static class RateUsBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static UIRateUs Build(Transform root)
    {
        var go = new GameObject("UI Rate Us", root);
        UiBuilder.Fill(go.AddComponent<RectTransform>());
        go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        var page = go.AddComponent<UIRateUs>();

        // The backdrop starts at alpha 0 because the show animation fades it from there to 0.6;
        // PressedLook.None keeps a tap from tinting the whole window.
        var fade = UiBuilder.Button("Backdrop", go.Transform, null, new Color(0f, 0f, 0f, 0f), Centre, Vector2.Zero, Vector2.Zero, page.BigCloseButton);
        fade.PressedLook = PressedLook.None;
        UiBuilder.Fill(fade.GetComponent<RectTransform>()!);
        page.fadeImage = fade.GetComponent<Image>();

        var card = UiBuilder.Image("Panel", go.Transform, Sprites.Rounded, new Color(0.98f, 0.97f, 0.95f), Centre, Vector2.Zero, new Vector2(920, 760));
        page.panel = card.RectTransform;
        var ink = new Color(0.12f, 0.12f, 0.18f);
        UiBuilder.Text("Title", card.Transform, "Enjoying the store?", 64, ink, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(840, 90));
        UiBuilder.Text("Body", card.Transform, "A rating helps us a lot!", 46, new Color(0.35f, 0.35f, 0.42f), new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(840, 70));
        var stars = new RectTransform[5];
        for (int i = 0; i < 5; i++)
        {
            // Offsets run -320, -160, 0, 160, 320, so 140-wide stars sit 20 apart, centred on the
            // card.
            var star = UiBuilder.Image("Star " + (i + 1), card.Transform, Sprites.Star, new Color(0.98f, 0.72f, 0.12f), Centre, new Vector2((i - 2) * 160, 20), new Vector2(140, 140));
            star.RaycastTarget = false;
            stars[i] = star.RectTransform;
        }
        page.starTransforms = stars;
        var rate = UiBuilder.Button("Rate Button", card.Transform, Sprites.Rounded, new Color(0.22f, 0.74f, 0.36f), new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(480, 140), page.RateButton);
        UiBuilder.Text("Label", rate.Transform, "Rate", 60, Color.White, Centre, Vector2.Zero, new Vector2(460, 130));
        var close = UiBuilder.Button("Close Button", card.Transform, Sprites.Circle, new Color(0.85f, 0.3f, 0.3f), new Vector2(1f, 1f), new Vector2(-60, -60), new Vector2(90, 90), page.CloseButton);
        UiBuilder.Image("Cross", close.Transform, Sprites.Cross, Color.White, Centre, Vector2.Zero, new Vector2(48, 48)).RaycastTarget = false;
        // Parks the card below the centre, at the same offset from which PlayShowAnimation starts
        // its slide.
        card.RectTransform.AnchoredPosition = new Vector2(0, -1500);
        return page;
    }
}
