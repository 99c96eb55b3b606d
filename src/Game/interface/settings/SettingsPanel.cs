/*
 * Lays out the settings buttons and moves them in and out when the gear is clicked. The buttons,
 * animation and layout values must be assigned before Awake, which hides the buttons, prepares the
 * animation and computes the positions. SettingsButton then alternates Show and Hide, and
 * isAnimationActive blocks further clicks until the coroutine calls back. The static methods are a
 * separate path that shows and hides mainRect through the current instance.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The settings column: the settings button brings its buttons in one after the other and takes
/// them out again, with the animation its data names. Buttons that say they are not active take no
/// place, so the next one moves up into theirs.
/// </summary>
public class SettingsPanel : Component
{
    [Serializable]
    public class SettingsButtonInfo
    {
        public SettingsButtonBase? settingsButton;
        public SettingsButtonBase? SettingsButton => settingsButton;
    }

    public SettingsAnimation? settingsAnimation;
    public UIScalableObject? mainRect;
    public float xPanelPosition, yPanelPosition, elementSpace;
    public SettingsButtonInfo[] settingsButtonsInfo = Array.Empty<SettingsButtonInfo>();
    public bool isActiveSettingsButton;
    public bool isAnimationActive;
    public Vector2[] buttonPositions = Array.Empty<Vector2>();

    static SettingsPanel? instance;
    /// <summary>
    /// Changed by ShowPanel and HidePanel, not by the gear, whose state is isActiveSettingsButton.
    /// </summary>
    static bool isPanelActive;

    /// <summary>
    /// Static fields outlive the scene objects, so a runtime reset has to clear them or they would
    /// describe a panel from before it.
    /// </summary>
    static SettingsPanel() => Runtime.Resetting += () => { instance = null; isPanelActive = false; };

    public SettingsButtonInfo[] SettingsButtonsInfo => settingsButtonsInfo;
    public Vector2[] ButtonPositions => buttonPositions;
    public bool IsActiveSettingsButton => isActiveSettingsButton;
    public static UIScalableObject? MainRect => instance?.mainRect;
    public static bool IsPanelActive => isPanelActive;
    public static SettingsPanel? Instance => instance;

    protected override void Awake()
    {
        instance = this;
        for (int i = 0; i < settingsButtonsInfo.Length; i++) settingsButtonsInfo[i].settingsButton?.GameObject.SetActive(false);
        InitAnimation();
        InitPositions();
    }

    public void InitAnimation() => settingsAnimation?.Init(this);

    /// <summary>
    /// With y at -150 and a space of 150, active buttons land at -150, -300 and so on. An inactive
    /// one keeps a zero position and leaves y alone, so its successor takes the place. Run this
    /// again when a button's IsActive answer changes.
    /// </summary>
    public void InitPositions()
    {
        buttonPositions = new Vector2[settingsButtonsInfo.Length];
        float y = yPanelPosition;
        for (int i = 0; i < settingsButtonsInfo.Length; i++)
        {
            var button = settingsButtonsInfo[i].settingsButton;
            if (button == null)
            {
                Log.Info("[Settings Panel]: Button reference is missing!");
                continue;
            }
            // Done before the activity test, so that inactive buttons also know their index and
            // panel.
            button.Init(i, this);
            if (!button.IsActive()) continue;
            var at = new Vector2(xPanelPosition, y);
            if (button.RectTransform != null) button.RectTransform.AnchoredPosition = at;
            buttonPositions[i] = at;
            y -= elementSpace;
        }
    }

    /// <summary>The settings button: brings the column in or out; ignored while it moves.</summary>
    public void SettingsButton()
    {
        // Without this guard a second coroutine would tween the same buttons against the first.
        if (isAnimationActive) return;
        if (isActiveSettingsButton)
        {
            Hide(false);
            isActiveSettingsButton = false;
        }
        else
        {
            Show();
            isActiveSettingsButton = true;
        }
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
    }

    public void Show()
    {
        isAnimationActive = true;
        // With no animation there is no callback to clear the flag, and SettingsButton would
        // ignore every later click.
        if (settingsAnimation == null) { isAnimationActive = false; return; }
        StartRoutine(settingsAnimation.Show(() => isAnimationActive = false));
    }

    public void Hide(bool immediately)
    {
        if (immediately)
        {
            for (int i = settingsButtonsInfo.Length - 1; i >= 0; i--) settingsButtonsInfo[i].settingsButton?.GameObject.SetActive(false);
        }
        else
        {
            isAnimationActive = true;
            if (settingsAnimation == null) isAnimationActive = false;
            else StartRoutine(settingsAnimation.Hide(() => isAnimationActive = false));
        }
        // Hide is also reached through HidePanel, so the state is cleared here too; the next click
        // on the gear then shows the buttons.
        isActiveSettingsButton = false;
    }

    public static void ShowPanel(bool immediately)
    {
        if (isPanelActive) return;
        isPanelActive = true;
        MainRect?.Show(immediately, 1.1f);
    }

    /// <summary>
    /// Does nothing unless ShowPanel came before. The buttons go through the instance's Hide, and
    /// mainRect is hidden separately afterwards.
    /// </summary>
    public static void HidePanel(bool immediately)
    {
        if (!isPanelActive) return;
        isPanelActive = false;
        if (instance.IsAlive()) instance!.Hide(immediately);
        OnSettingButtonsHidden(immediately);
    }

    public static void OnSettingButtonsHidden(bool immediately) => MainRect?.Hide(immediately, 1.1f, null);
}
