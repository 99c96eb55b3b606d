/*
 * Runs the entrance and exit of the settings buttons as coroutines that the panel starts. Init
 * comes first: it takes the panel's button array and lets a variant prepare its components. Run
 * holds the shared order and timing, and asks the variant for one tween per button, of its alpha,
 * position or scale. The index passed along is the button's slot in the panel's array, and it also
 * selects the button's position and canvas group.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// How the settings column comes in and goes out, one button after the other. Each variant starts
/// one element tween per active button, waits between them, then waits for the last tween before
/// calling back; hiding takes the buttons from the last to the first and switches each off at the end.
/// </summary>
public abstract class SettingsAnimation
{
    public delegate void AnimationCallback();

    public float initialDelay;
    public float elementDelay = 0.05f;
    public Ease.Type showEasing = Ease.Type.BackOut;
    public Ease.Type hideEasing = Ease.Type.BackIn;

    protected SettingsPanel? settingsPanel;
    protected SettingsPanel.SettingsButtonInfo[] settingsButtonsInfo = Array.Empty<SettingsPanel.SettingsButtonInfo>();

    public void Init(SettingsPanel settingsPanel)
    {
        this.settingsPanel = settingsPanel;
        // This is the panel's own array, not a copy. If the panel is given a new array, Init has
        // to run again.
        settingsButtonsInfo = settingsPanel.SettingsButtonsInfo;
        AddExtraComponents();
    }

    /// <summary>
    /// Called at the end of Init, when settingsButtonsInfo is already filled, so an override can
    /// size its own arrays by it.
    /// </summary>
    public virtual void AddExtraComponents() { }

    public IEnumerator Show(AnimationCallback callback) => Run(callback, true);
    public IEnumerator Hide(AnimationCallback callback) => Run(callback, false);

    /// <summary>
    /// The callback is called even when no button is active: last then stays null and the final
    /// wait is skipped. The panel relies on this to accept clicks again.
    /// </summary>
    IEnumerator Run(AnimationCallback callback, bool show)
    {
        if (initialDelay > 0f) yield return new WaitForSeconds(initialDelay);
        TweenCase? last = null;
        int count = settingsButtonsInfo.Length;
        for (int k = 0; k < count; k++)
        {
            // With 3 buttons, showing visits 0, 1, 2 and hiding visits 2, 1, 0.
            int i = show ? k : count - 1 - k;
            var button = settingsButtonsInfo[i].settingsButton;
            // Skipping before the delay keeps an absent button from leaving a pause in the
            // sequence.
            if (button == null || !button.IsActive()) continue;
            // Keeping only the latest tween is enough, because the tweens of one variant share a
            // duration and the last one started ends last.
            last = show ? ShowElement(i, button) : HideElement(i, button);
            if (elementDelay > 0f) yield return new WaitForSeconds(elementDelay);
        }
        while (last != null && !last.IsCompleted) yield return null;
        callback();
    }

    /// <summary>
    /// Read from the panel at each call because the panel computes its positions after Init.
    /// Without a panel, or past the end of the array, the result is zero.
    /// </summary>
    protected Vector2 PositionOf(int i) => settingsPanel != null && i < settingsPanel.ButtonPositions.Length ? settingsPanel.ButtonPositions[i] : Vector2.Zero;

    protected abstract TweenCase ShowElement(int i, SettingsButtonBase button);
    protected abstract TweenCase HideElement(int i, SettingsButtonBase button);

    /// <summary>
    /// The button has to stay active until the tween completes, otherwise it would vanish before
    /// its exit could be seen.
    /// </summary>
    protected static TweenCase SwitchOffAtEnd(TweenCase tween, SettingsButtonBase button) =>
        tween.OnComplete(() => button.GameObject.SetActive(false));
}

/// <summary>Each button fades in where it stands.</summary>
public class SettingsFadeAnimation : SettingsAnimation
{
    public float elementFadeDuration = 0.25f;
    public CanvasGroup?[] canvasGroups = Array.Empty<CanvasGroup?>();

    public override void AddExtraComponents()
    {
        // Slots match the button indices. A missing button leaves a null slot, which Run does not
        // reach because it skips such buttons.
        canvasGroups = new CanvasGroup?[settingsButtonsInfo.Length];
        for (int i = 0; i < settingsButtonsInfo.Length; i++)
        {
            var button = settingsButtonsInfo[i].settingsButton;
            if (button == null) continue;
            var group = button.GetComponent<CanvasGroup>() ?? button.GameObject.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            canvasGroups[i] = group;
        }
    }

    protected override TweenCase ShowElement(int i, SettingsButtonBase button)
    {
        if (button.RectTransform != null) button.RectTransform.AnchoredPosition = PositionOf(i);
        button.GameObject.SetActive(true);
        var group = canvasGroups[i]!;
        // An immediate hide switches the button off without touching its alpha, so it may still be
        // 1 here and the fade needs its start set.
        group.Alpha = 0f;
        return group.DOFade(1f, elementFadeDuration).SetEasing(showEasing);
    }

    protected override TweenCase HideElement(int i, SettingsButtonBase button) =>
        SwitchOffAtEnd(canvasGroups[i]!.DOFade(0f, elementFadeDuration).SetEasing(hideEasing), button);
}

/// <summary>Each button slides in from the side by <see cref="offsetPosition"/>.</summary>
public class SettingsPositionAnimation : SettingsAnimation
{
    public float elementMovementDuration = 0.3f;
    public float offsetPosition = 300f;

    protected override TweenCase ShowElement(int i, SettingsButtonBase button)
    {
        var rect = button.RectTransform!;
        // Placed at the offset before it is switched on, so it does not appear at its final place
        // first. With an offset of 300 and a target x of 0, it travels from 300 to 0 at an
        // unchanged height.
        rect.AnchoredPosition = PositionOf(i) + new Vector2(offsetPosition, 0f);
        button.GameObject.SetActive(true);
        return rect.DOAnchoredPosition(PositionOf(i), elementMovementDuration).SetEasing(showEasing);
    }

    protected override TweenCase HideElement(int i, SettingsButtonBase button) =>
        SwitchOffAtEnd(button.RectTransform!.DOAnchoredPosition(PositionOf(i) + new Vector2(offsetPosition, 0f), elementMovementDuration).SetEasing(hideEasing), button);
}

/// <summary>Each button pops up from nothing where it stands.</summary>
public class SettingsScaleAnimation : SettingsAnimation
{
    public float elementMovementDuration = 0.3f;

    protected override TweenCase ShowElement(int i, SettingsButtonBase button)
    {
        button.GameObject.SetActive(true);
        if (button.RectTransform != null) button.RectTransform.AnchoredPosition = PositionOf(i);
        button.Transform.LocalScale = Vector3.Zero;
        return button.Transform.DOScale(1f, elementMovementDuration).SetEasing(showEasing);
    }

    protected override TweenCase HideElement(int i, SettingsButtonBase button) =>
        SwitchOffAtEnd(button.Transform.DOScale(0f, elementMovementDuration).SetEasing(hideEasing), button);
}
