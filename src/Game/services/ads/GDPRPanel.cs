using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The consent panel. It asks once, when the settings enable consent and no answer is stored, and the
/// settings panel's consent button opens it again. Only the player's own press stores an answer
/// ("GDPR_STATE"); closing the game with the panel open stores nothing, so it asks again next time.
/// The privacy and terms links open only absolute https addresses from the settings.
/// </summary>
public sealed class GDPRPanel : Component
{
    public const int SORT_ORDER = 950;
    static GDPRPanel? instance;

    public GameObject? panelObject;

    static readonly Color Backdrop = new(0f, 0f, 0f, 0.65f);
    static readonly Color Window = new(0.16f, 0.18f, 0.26f, 1f);
    static readonly Color AcceptColor = new(0.3f, 0.75f, 0.4f);
    static readonly Color RefuseColor = new(0.45f, 0.47f, 0.55f);
    static readonly Color LinkColor = new(0.55f, 0.75f, 1f);

    static GDPRPanel() => Runtime.Resetting += () => instance = null;

    public static GDPRPanel? Instance => instance.IsAlive() ? instance : null;

    public bool IsPanelOpened => panelObject != null && panelObject.ActiveInHierarchy;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Shown exactly when consent is enabled and no answer is stored.</summary>
    void ShowIfUnanswered()
    {
        var settings = AdsManager.Settings;
        panelObject?.SetActive(settings != null && settings.IsGDPREnabled && !AdsManager.IsGDPRStateExist());
    }

    public static void OpenWindow() => Instance?.panelObject?.SetActive(true);
    public static void CloseWindow() => Instance?.panelObject?.SetActive(false);

    /// <summary>The accept (true) and refuse (false) buttons: the answer is stored and passed on, and the panel closes.</summary>
    public void SetGDPRStateButton(bool state)
    {
        AdsManager.SetGDPR(state);
        CloseWindow();
    }

    public void OpenPrivacyLinkButton() => OpenLink(AdsManager.Settings?.PrivacyLink, "privacy");
    public void OpenTermsOfUseLinkButton() => OpenLink(AdsManager.Settings?.TermsOfUseLink, "terms-of-use");

    /// <summary>Hands an absolute https address to the system as one argument; anything else is refused with a warning.</summary>
    public static bool OpenLink(string? address, string what)
    {
        if (!UIGame.IsHttpsAddress(address))
        {
            Log.Warning("[GDPRPanel]: The " + what + " address is not an absolute https address; not opening it");
            return false;
        }
        return Application.OpenUrl(address);
    }

    // ---- the settings panel's consent button ----

    /// <summary>Whether the settings panel shows the consent button: consent is enabled in the settings.</summary>
    public static bool SettingsButtonIsActive() => AdsManager.Settings?.IsGDPREnabled ?? false;

    /// <summary>The consent button's press: opens this panel with the button sound.</summary>
    public static void SettingsButtonClick()
    {
        OpenWindow();
        AudioController.PlaySound(AudioController.Sounds.buttonSound, 1f, 1f);
    }

    /// <summary>Creates the panel once, after the advertising layer has its settings.</summary>
    public static GDPRPanel Create()
    {
        var panel = Instance ?? Template.Instantiate().GetComponent<GDPRPanel>()!;
        panel.ShowIfUnanswered();
        return panel;
    }

    public static readonly Prefab Template = new("GDPR Canvas", () =>
    {
        var canvas = UiBuilder.ScreenCanvas("GDPR Canvas", SORT_ORDER);
        var root = canvas.Transform;
        var backdrop = UiBuilder.Image("Panel", root, null, Backdrop, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        UiBuilder.Fill(backdrop.RectTransform);
        var window = UiBuilder.Image("Window", backdrop.Transform, Sprites.Rounded, Window, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1000));
        UiBuilder.Text("Title", window.Transform, "Your privacy", 66, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 390), new Vector2(800, 100));
        var description = AdsManager.Settings?.TrackingDescription ?? "";
        UiBuilder.Text("Text", window.Transform, "We and our partners show advertisements in this game. " + description +
            " You can change your answer at any time in the settings.", 40, new Color(0.9f, 0.92f, 1f), new Vector2(0.5f, 0.5f),
            new Vector2(0, 170), new Vector2(780, 300));

        // the prefab is built before the component: the buttons find it through the canvas
        var panel = canvas.GameObject.AddComponent<GDPRPanel>();
        Button(window.Transform, "Accept", new Vector2(0, -80), AcceptColor, () => panel.SetGDPRStateButton(true));
        Button(window.Transform, "Refuse", new Vector2(0, -240), RefuseColor, () => panel.SetGDPRStateButton(false));
        Link(window.Transform, "Privacy policy", new Vector2(-200, -400), panel.OpenPrivacyLinkButton);
        Link(window.Transform, "Terms of use", new Vector2(200, -400), panel.OpenTermsOfUseLinkButton);
        panel.panelObject = backdrop.GameObject;
        return canvas.GameObject;
    });

    static void Button(Transform parent, string label, Vector2 position, Color color, Action onClick)
    {
        var button = UiBuilder.Button(label + " Button", parent, Sprites.Rounded, color, new Vector2(0.5f, 0.5f), position, new Vector2(560, 130), onClick);
        UiBuilder.Text("Label", button.Transform, label, 52, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 110));
    }

    static void Link(Transform parent, string label, Vector2 position, Action onClick)
    {
        var button = UiBuilder.Button(label + " Link", parent, null, new Color(0, 0, 0, 0), new Vector2(0.5f, 0.5f), position, new Vector2(360, 90), onClick);
        UiBuilder.Text("Label", button.Transform, label, 38, LinkColor, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 80));
    }
}
