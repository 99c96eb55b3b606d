/*
 * Builds and drives the test advertisements that appear when no real network is used.
 * CanvasTemplate creates the strip and panels hidden, adds this controller and wires the buttons
 * to its methods. The Show methods only switch an object on; for the interstitial and the rewarded
 * video, a button press first hands the result to AdsManager, then hides the panel and raises the
 * matching hidden event. Init may move the banner to the edge given in the settings.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The dummy canvas: a banner strip at the top or bottom edge and three full-screen test panels
/// (interstitial, rewarded video, rewarded interstitial) whose buttons deliver the results.
/// </summary>
public sealed class AdsDummyController : Component
{
    public GameObject? bannerObject, interstitialObject, rewardedVideoObject, rewardedIntersObject;
    public RectTransform? bannerRectTransform;

    /// <summary>
    /// Sorting order given to the canvas; canvases with a lower order are drawn beneath it.
    /// </summary>
    public const int SORT_ORDER = 900;
    static readonly Color Strip = new(0.12f, 0.13f, 0.18f, 0.96f);
    static readonly Color Accent = new(0.98f, 0.78f, 0.25f);
    static readonly Color PanelColor = new(0.1f, 0.11f, 0.16f, 0.97f);

    protected override void Awake()
    {
        // CanvasTemplate assigns the fields only after AddComponent returns, so bannerObject can
        // still be null here; the template therefore sets the rectangle itself as well.
        if (bannerObject != null) bannerRectTransform = bannerObject.GetComponent<RectTransform>();
    }

    /// <summary>Places the banner at the edge the settings give.</summary>
    public void Init(AdsData settings)
    {
        var rect = bannerRectTransform;
        // Without a rectangle there is nothing to place, and the settings are not read.
        if (rect == null) return;
        switch (settings.DummySettings.bannerPosition)
        {
            case BannerPosition.Top:
                // Pivot and anchors share the same edge, so the strip hangs down from the top with
                // its whole height inside the window. Anchors from x 0 to 1 keep it as wide as the
                // canvas, and the zero offset leaves no gap.
                rect.Pivot = new Vector2(0.5f, 1f);
                rect.AnchorMin = new Vector2(0f, 1f);
                rect.AnchorMax = new Vector2(1f, 1f);
                rect.AnchoredPosition = Vector2.Zero;
                break;
            case BannerPosition.Bottom:
                // The same layout mirrored: pivot y 0 on anchor y 0 makes the strip grow upwards
                // from the bottom edge. CanvasTemplate starts with these values too.
                rect.Pivot = new Vector2(0.5f, 0f);
                rect.AnchorMin = new Vector2(0f, 0f);
                rect.AnchorMax = new Vector2(1f, 0f);
                rect.AnchoredPosition = Vector2.Zero;
                break;
        }
    }

    /// <summary>
    /// A missing object makes these calls do nothing. They raise no AdsManager event, so showing a
    /// panel here does not report it as displayed.
    /// </summary>
    public void ShowBanner() => bannerObject?.SetActive(true);
    public void HideBanner() => bannerObject?.SetActive(false);
    public void ShowInterstitial() => interstitialObject?.SetActive(true);
    public void ShowRewardedVideo() => rewardedVideoObject?.SetActive(true);
    public void ShowRewardedIntersVideo() => rewardedIntersObject?.SetActive(true);

    public void CloseInterstitial()
    {
        // The panel is switched off before the event is raised, so handlers already find it
        // hidden. The event is raised even when there is no panel object.
        interstitialObject?.SetActive(false);
        AdsManager.RaiseInterstitialHidden();
    }

    public void CloseRewardedVideo()
    {
        rewardedVideoObject?.SetActive(false);
        AdsManager.RaiseRewardedAdHidden();
    }

    public void CloseRewardedInters()
    {
        rewardedIntersObject?.SetActive(false);
        AdsManager.RaiseRewardedIntersAdHidden();
    }

    public void CloseInterstitialButton()
    {
        // The result goes out before the panel closes, so the interstitial callback runs ahead of
        // the handlers of the hidden event.
        AdsManager.ExecuteInterstitialCallback(true);
        CloseInterstitial();
    }

    public void GetRewardButton()
    {
        // True reports the reward as earned, and CloseRewardedVideoButton sends false. Both then
        // close through CloseRewardedVideo, so one press gives one result followed by one hidden
        // event.
        AdsManager.ExecuteRewardVideoCallback(true);
        CloseRewardedVideo();
    }

    public void CloseRewardedVideoButton()
    {
        AdsManager.ExecuteRewardVideoCallback(false);
        CloseRewardedVideo();
    }

    /// <summary>The dummy canvas: banner strip and the three test panels, all hidden.</summary>
    public static readonly Prefab CanvasTemplate = new("Dummy Ads Canvas", () =>
    {
        // scaled by the window height, so the strip stays a thin band in a wide window too
        var canvas = UiBuilder.ScreenCanvas("Dummy Ads Canvas", SORT_ORDER, match: 1f);
        var root = canvas.Transform;

        // The width of 0 is added to the span of the anchors, which the next lines stretch from x
        // 0 to 1, so the strip fills the canvas width and 150 is its height.
        var banner = UiBuilder.Image("Banner", root, Sprites.Rounded, Strip, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, 150));
        var rt = banner.RectTransform;
        rt.AnchorMin = new Vector2(0f, 0f);
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        UiBuilder.Text("Tag", banner.Transform, "Ad", 34, Accent, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(80, 60));
        UiBuilder.Text("Label", banner.Transform, "Test banner advertisement", 42, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 80));
        // The strip image does not catch presses, so it does not block what lies beneath it.
        banner.RaycastTarget = false;
        banner.GameObject.SetActive(false);

        var inter = Panel(root, "Interstitial", "Test interstitial");
        var rewarded = Panel(root, "Rewarded Video", "Test rewarded video");
        var rewardedInters = Panel(root, "Rewarded Interstitial", "Test rewarded interstitial");

        // The controller must exist before the buttons are made, because their handlers are
        // methods of this instance.
        var controller = canvas.GameObject.AddComponent<AdsDummyController>();
        controller.bannerObject = banner.GameObject;
        controller.bannerRectTransform = rt;
        controller.interstitialObject = inter.GameObject;
        controller.rewardedVideoObject = rewarded.GameObject;
        controller.rewardedIntersObject = rewardedInters.GameObject;
        PanelButton(inter.Transform, "Close", new Vector2(0, -300), controller.CloseInterstitialButton);
        // The two buttons are centred 170 units apart and each is 130 high, which leaves a gap of
        // 40 between them.
        PanelButton(rewarded.Transform, "Get reward", new Vector2(0, -250), controller.GetRewardButton);
        PanelButton(rewarded.Transform, "Close", new Vector2(0, -420), controller.CloseRewardedVideoButton);
        PanelButton(rewardedInters.Transform, "Close", new Vector2(0, -300), controller.CloseRewardedInters);
        return canvas.GameObject;
    });

    static Image Panel(Transform root, string name, string title)
    {
        // The size starts at zero because Fill then stretches the panel over its parent. It is
        // switched off before it is returned, and a Show method switches it on.
        var panel = UiBuilder.Image(name, root, null, PanelColor, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        UiBuilder.Fill(panel.RectTransform);
        UiBuilder.Text("Title", panel.Transform, title, 64, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(900, 120));
        panel.GameObject.SetActive(false);
        return panel;
    }

    static void PanelButton(Transform parent, string label, Vector2 position, Action onClick)
    {
        // The label serves both as the name of the button object and as its visible text; position
        // is an offset from the parent's centre.
        var button = UiBuilder.Button(label, parent, Sprites.Rounded, Accent, new Vector2(0.5f, 0.5f), position, new Vector2(420, 130), onClick);
        UiBuilder.Text("Label", button.Transform, label, 48, new Color(0.1f, 0.1f, 0.1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 110));
    }
}
