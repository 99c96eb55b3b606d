/*
 * Builds the rate dialog as one inactive canvas with a dimming layer and four inactive cards, one
 * for each pairing of dialog type and orientation. Build creates the canvas and hands the cards to
 * a RateUsOrientationManager on it; Type1 makes the star card and Type2 the card with a review
 * button. Each card's dialog component receives the canvas root as parentObj and references to its
 * own buttons. Nothing is visible until other code activates both the root and a card.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>Builds the facade's rate dialog object: a dimmed canvas holding both dialog types in portrait and landscape size.</summary>
public static class RateUsDialogBuilder
{
    static readonly Color Card = new(0.98f, 0.97f, 0.95f);
    static readonly Color Ink = new(0.12f, 0.12f, 0.18f);
    static readonly Color Gold = new(0.98f, 0.72f, 0.12f);
    static readonly Color Empty = new(0.8f, 0.8f, 0.84f);
    static readonly Color Green = new(0.22f, 0.74f, 0.36f);
    static readonly Color Grey = new(0.55f, 0.57f, 0.62f);
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static GameObject Build(Transform parent)
    {
        var canvas = UiBuilder.ScreenCanvas("Rate Us Dialog", sortOrder: 800, match: 0.5f, reference: HudBuilder.ReferenceResolution);
        canvas.Transform.SetParent(parent, false);
        // Created with zero size because Fill sizes it next. It comes before the cards so that
        // they are drawn over it.
        var dim = UiBuilder.Image("Dim", canvas.Transform, null, new Color(0f, 0f, 0f, 0.55f), Centre, Vector2.Zero, Vector2.Zero);
        UiBuilder.Fill(dim.RectTransform);
        var manager = canvas.GameObject.AddComponent<RateUsOrientationManager>();
        var root = canvas.GameObject;
        manager.PortraitDialogType1 = Type1(canvas.Transform, root, new Vector2(900, 700));
        manager.LandscapeDialogType1 = Type1(canvas.Transform, root, new Vector2(1200, 620));
        manager.PortraitDialogType2 = Type2(canvas.Transform, root, new Vector2(900, 620));
        manager.LandscapeDialogType2 = Type2(canvas.Transform, root, new Vector2(1200, 560));
        root.SetActive(false);
        return root;
    }

    static GameObject Type1(Transform parent, GameObject outer, Vector2 size)
    {
        var card = UiBuilder.Image("Rate Dialog Type 1", parent, Sprites.Rounded, Card, Centre, Vector2.Zero, size);
        var go = card.GameObject;
        // Switched off before the dialog component is added, so its parent, stars and buttons are
        // all assigned before the card can be shown.
        go.SetActive(false);
        var dialog = go.AddComponent<RateUSManager>();
        dialog.parentObj = outer;
        UiBuilder.Text("Title", card.Transform, "Enjoying Halvorn Store?", 60, Ink, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(size.X - 80, 80));
        var filled = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            // Centres the row on the middle star: x runs -300, -150, 0, 150, 300, leaving 20 units
            // between stars 130 wide.
            var pos = new Vector2((i - 2) * 150, 30);
            var star = UiBuilder.Button("Star " + (i + 1), card.Transform, Sprites.Star, Empty, Centre, pos, new Vector2(130, 130));
            var model = star.GameObject.AddComponent<EmptyStarModel>();
            model.manager = dialog;
            // Counts from 1 while the filled array counts from 0, so the middle star has
            // currentIndex 3 and its gold image is filled[2].
            model.currentIndex = i + 1;
            var full = UiBuilder.Image("Filled", star.Transform, Sprites.Star, Gold, Centre, Vector2.Zero, new Vector2(130, 130));
            // The gold image covers the whole button, so it must let clicks through to the star
            // beneath.
            full.RaycastTarget = false;
            filled[i] = full.GameObject;
        }
        dialog.filledStars = filled;
        dialog.NotNowBtn = UiBuilder.Button("Not Now Button", card.Transform, Sprites.Rounded, Green, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(420, 120));
        // The label is handed to the dialog along with the button, so the dialog can reach its
        // text; Type2 keeps no reference to its labels.
        dialog.NotNowButtonTxt = UiBuilder.Text("Label", dialog.NotNowBtn.Transform, "Not Now", 52, Color.White, Centre, Vector2.Zero, new Vector2(400, 110));
        dialog.CloseBtn = CloseButton(card.Transform);
        return go;
    }

    static GameObject Type2(Transform parent, GameObject outer, Vector2 size)
    {
        var card = UiBuilder.Image("Rate Dialog Type 2", parent, Sprites.Rounded, Card, Centre, Vector2.Zero, size);
        var go = card.GameObject;
        go.SetActive(false);
        var dialog = go.AddComponent<RateUSManagerType2>();
        dialog.parentObj = outer;
        UiBuilder.Text("Title", card.Transform, "Enjoying Halvorn Store?", 60, Ink, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(size.X - 80, 80));
        UiBuilder.Text("Body", card.Transform, "Tell us in a review!", 46, Ink, Centre, new Vector2(0, 60), new Vector2(size.X - 80, 70));
        // The two buttons sit 440 units apart and are 380 wide, which leaves a gap of 60. Together
        // they span 820, so they fit the narrower 900 card.
        dialog.ReviewButton = UiBuilder.Button("Review Button", card.Transform, Sprites.Rounded, Green, new Vector2(0.5f, 0f), new Vector2(-220, 120), new Vector2(380, 120));
        UiBuilder.Text("Label", dialog.ReviewButton.Transform, "Review", 52, Color.White, Centre, Vector2.Zero, new Vector2(360, 110));
        dialog.NotNowBtn = UiBuilder.Button("Not Now Button", card.Transform, Sprites.Rounded, Grey, new Vector2(0.5f, 0f), new Vector2(220, 120), new Vector2(380, 120));
        UiBuilder.Text("Label", dialog.NotNowBtn.Transform, "Not Now", 52, Color.White, Centre, Vector2.Zero, new Vector2(360, 110));
        dialog.CloseBtn = CloseButton(card.Transform);
        return go;
    }

    /// <summary>
    /// Shared by both card types. The button hangs from the card's top right corner with a fixed
    /// inward offset, so it keeps its place at any card size.
    /// </summary>
    static Button CloseButton(Transform card)
    {
        var close = UiBuilder.Button("Close Button", card, Sprites.Circle, new Color(0.85f, 0.3f, 0.3f), new Vector2(1f, 1f), new Vector2(-55, -55), new Vector2(80, 80));
        // The cross ignores clicks, so a press on it reaches the button below.
        UiBuilder.Image("Cross", close.Transform, Sprites.Cross, Color.White, Centre, Vector2.Zero, new Vector2(44, 44)).RaycastTarget = false;
        return close;
    }
}
