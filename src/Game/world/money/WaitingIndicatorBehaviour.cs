/*
 * Runs one timed wait at a time: Initialise restarts the bar and fades it in, Update drains it and
 * calls back at the end, and Disable ends it early or after completion. Initialise does not switch
 * the GameObject on, so the caller does that first, as ProductCounter does.
 */
using Engine;
using Halvorn;

/// <summary>A small pooled fill bar that empties over a given time and then calls back.</summary>
public class WaitingIndicatorBehaviour : Component
{
    public CanvasGroup? canvasGroup;
    public Image? fillbarImage;

    bool isActive;
    float state;
    float duration;
    SimpleCallback? completeCallback;
    WorldTween.Case? fadeTweenCase;
    Action? switchOff;

    public bool IsActive => isActive;

    public void Initialise(float duration, SimpleCallback completeCallback)
    {
        this.duration = duration;
        this.completeCallback = completeCallback;
        state = 0f;
        // A fade-out still running from Disable would switch the object off in the middle of the
        // new wait.
        fadeTweenCase?.Kill();
        if (fillbarImage != null) fillbarImage.FillAmount = 1f;
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0f;
            fadeTweenCase = WorldTween.Fade(canvasGroup, 1f, 0.4f);
        }
        isActive = true;
    }

    protected override void Update()
    {
        if (!isActive) return;
        state += Time.DeltaTime / duration;
        if (fillbarImage != null) fillbarImage.FillAmount = Mathf.Clamp01(1f - state);
        if (state >= 1f)
        {
            var callback = completeCallback;
            completeCallback = null;
            callback?.Invoke();
            // Runs after the callback, so a wait started directly inside the callback would be
            // ended at once; ProductCounter starts its next one through a delayed call.
            Disable();
        }
    }

    public void Disable()
    {
        isActive = false;
        completeCallback = null;
        fadeTweenCase?.Kill();
        if (canvasGroup == null)
        {
            GameObject.SetActive(false);
            return;
        }
        fadeTweenCase = WorldTween.Fade(canvasGroup, 0f, 0.4f).OnComplete(switchOff ??= () => GameObject.SetActive(false));
    }
}
