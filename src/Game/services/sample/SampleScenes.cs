/*
 * Builds two small scenes in code for trying out the ad and review facade by hand. Register ties
 * each scene name to its build method, and SceneManager runs that method when the scene is loaded.
 * The bench makes sure a facade exists, then lays out a column of buttons bound to a
 * VX_SampleScript, a placement picker and the tracking prompt. The menu scene holds one button
 * that leads back, so the pair also exercises a scene change.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The SDK's two sample scenes (opened with <c>--sample-scene</c> instead of the game): the test bench
/// and its small main menu. The facade is built on the first visit and kept, without the game's launch.
/// </summary>
public static class SampleScenes
{
    public const string SampleScene = "SampleSceneForAds";
    public const string MainMenu = "VX_MainMenu";

    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Color Blue = new(0.24f, 0.52f, 0.95f);

    public static void Register()
    {
        SceneManager.AddScene(SampleScene, BuildSample);
        SceneManager.AddScene(MainMenu, BuildMainMenu);
    }

    /// <summary>
    /// Builds a facade only when there is none, so returning from the menu scene keeps the existing
    /// one with whatever ad state it holds. The two flags are set just on a facade built here.
    /// </summary>
    static void EnsureFacade()
    {
        if (Ostrada.Instance != null) return;
        var facade = OstradaObject.Build();
        facade.runLaunch = false;
        // no consent or launch here: the analytics service starts at once
        facade.StartFirebaseInitialization = true;
    }

    static void BuildSample(Scene scene)
    {
        EnsureFacade();
        var canvas = UiBuilder.ScreenCanvas("Sample Canvas", sortOrder: 0, match: 0.5f, reference: new Vector2(1080, 1920));
        // Added before the button table, because the table's entries are methods bound to this
        // instance.
        var sample = canvas.GameObject.AddComponent<VX_SampleScript>();
        UiBuilder.Text("Title", canvas.Transform, "Ads SDK sample", 64, Color.White, Top, new Vector2(0, -80), new Vector2(1000, 90));
        var buttons = new (string Label, Action Click)[]
        {
            ("Init Ads", sample.initAds), ("Show Interstitial", sample.showInter), ("Show Rewarded Video", sample.showRewardedAd),
            ("Show Rewarded Interstitial", sample.showRewardedInterestitial), ("Show Banner", sample.showBanner), ("Hide Banner", sample.hideBanner),
            ("Show Big Banner", sample.showBigBanner), ("Hide Big Banner", sample.hideBigBanner), ("Show Rate Us", sample.showRateUS),
            ("Change Scene", sample.changeScene),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            // Rows are 135 apart and 115 high, leaving a gap of 20: the first sits at -200, the
            // tenth at -200 - 9 * 135 = -1415.
            var b = UiBuilder.Button(buttons[i].Label, canvas.Transform, Sprites.Rounded, Blue, Top, new Vector2(0, -200 - i * 135), new Vector2(760, 115), buttons[i].Click);
            UiBuilder.Text("Label", b.Transform, buttons[i].Label, 46, Color.White, Centre, Vector2.Zero, new Vector2(740, 105));
        }
        // Takes the row after the last table entry, -1550 with ten buttons, so it moves down by
        // itself when an entry is added.
        var picker = UiBuilder.Button("Placement Picker", canvas.Transform, Sprites.Rounded, new Color(0.3f, 0.32f, 0.4f), Top, new Vector2(0, -200 - buttons.Length * 135), new Vector2(760, 115), sample.nextPlaceholder);
        // The starting text must match the script's initial CurrentPlaceholder, since the script
        // rewrites the label only when the picker is used.
        sample.placeholderLabel = UiBuilder.Text("Label", picker.Transform, "Placement: Default", 46, Color.White, Centre, Vector2.Zero, new Vector2(740, 105));

        // the tracking prompt's two panels; only the screen's orientation shows
        var att = new GameObject("ATT Dialog", canvas.Transform);
        UiBuilder.Fill(att.AddComponent<RectTransform>());
        var dialog = att.AddComponent<ATTDialog>();
        // The dialog component exists before its panels because their OK buttons call it; its
        // Start later leaves one of the two panels active.
        dialog.portrait = AttPanel(att.Transform, "Portrait", new Vector2(900, 150), dialog.OKClicked);
        dialog.landscape = AttPanel(att.Transform, "Landscape", new Vector2(1400, 150), dialog.OKClicked);
    }

    static GameObject AttPanel(Transform parent, string name, Vector2 size, Action ok)
    {
        var panel = UiBuilder.Image(name, parent, Sprites.Rounded, new Color(0.1f, 0.12f, 0.18f, 0.9f), new Vector2(0.5f, 0f), new Vector2(0, 110), size);
        // The text is sized from the panel to leave room for the button on the right: a 900 wide
        // panel gives an offset of 330 and a width of 620, with the button 130 in from the right
        // edge.
        UiBuilder.Text("Text", panel.Transform, "Allow tracking for better ads?", 40, Color.White, new Vector2(0f, 0.5f), new Vector2(size.X / 2 - 120, 0), new Vector2(size.X - 280, 100));
        var button = UiBuilder.Button("OK", panel.Transform, Sprites.Rounded, new Color(0.22f, 0.74f, 0.36f), new Vector2(1f, 0.5f), new Vector2(-130, 0), new Vector2(200, 100), ok);
        UiBuilder.Text("Label", button.Transform, "OK", 44, Color.White, Centre, Vector2.Zero, new Vector2(180, 90));
        return panel.GameObject;
    }

    /// <summary>
    /// Does not call EnsureFacade: the single button here only loads a scene, which needs no
    /// facade.
    /// </summary>
    static void BuildMainMenu(Scene scene)
    {
        var canvas = UiBuilder.ScreenCanvas("Main Menu Canvas", sortOrder: 0, match: 0.5f, reference: new Vector2(1080, 1920));
        var sample = canvas.GameObject.AddComponent<VX_SampleScript>();
        UiBuilder.Text("Title", canvas.Transform, "Sample main menu", 64, Color.White, Top, new Vector2(0, -200), new Vector2(1000, 90));
        var back = UiBuilder.Button("Back", canvas.Transform, Sprites.Rounded, Blue, Centre, Vector2.Zero, new Vector2(600, 130), sample.backtoMainScene);
        UiBuilder.Text("Label", back.Transform, "Back to the sample", 46, Color.White, Centre, Vector2.Zero, new Vector2(580, 120));
    }
}
