using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The toast: a short text in a padded panel that pops in, holds a moment and fades. It runs in
/// unscaled time, so it also shows while the game is paused. A new message starts it again from
/// nothing; a tap fades it out from where it stands.
/// </summary>
public class FloatingMessage : Component
{
    static FloatingMessage? floatingMessage;

    public RectTransform? windowRectTransform;
    public CanvasGroup? windowCanvasGroup;
    public Text? floatingText;
    public Image? panelImage;
    public Vector2 panelPadding = new(30f, 25f);
    public TweenCase? animationTweenCase;

    static FloatingMessage() => Runtime.Resetting += () => floatingMessage = null;

    public static FloatingMessage? Instance => floatingMessage;

    public void Init()
    {
        floatingMessage = this;
        if (floatingText != null)
        {
            floatingText.RaycastTarget = true;
            floatingText.GameObject.AddComponent<ClickRelay>().onClick = OnPanelClick;
        }
    }

    public static void ShowMessage(string message, float timeMultiplier = 1f)
    {
        var toast = floatingMessage;
        if (!toast.IsAlive())
        {
            Log.Info("[Floating Message]: " + message);
            Log.Error("[Floating Message]: ShowMessage() method has called, but module isn't initialized! Add Floating Message module to Project Init Settings.");
            return;
        }
        toast!.Show(message, timeMultiplier);
    }

    void Show(string message, float m)
    {
        if (animationTweenCase != null && !animationTweenCase.IsCompleted) animationTweenCase.Kill();
        if (floatingText != null) floatingText.Value = message;
        Tween.NextFrame(FitPanel, 1, true);
        var window = windowRectTransform;
        if (window == null) return;
        window.GameObject.SetActive(true);
        window.Transform.LocalScale = Vector3.Zero;
        if (windowCanvasGroup != null) windowCanvasGroup.Alpha = 1f;
        animationTweenCase = window.Transform.DOScale(1.1f, 0.2f * m, 0f, true).SetEasing(Ease.Type.CircOut).OnComplete(() =>
        {
            animationTweenCase = window.Transform.DOScale(1f, 0.05f * m, 0f, true).OnComplete(() =>
            {
                animationTweenCase = Tween.DelayedCall(0.4f * m, () =>
                {
                    if (windowCanvasGroup == null) { window.GameObject.SetActive(false); return; }
                    animationTweenCase = windowCanvasGroup.DOFade(0f, 0.5f * m, 0f, true).SetEasing(Ease.Type.CircOut)
                        .OnComplete(() => window.GameObject.SetActive(false));
                }, true);
            });
        });
    }

    /// <summary>The panel sits on the text, padded, once the text has its new layout.</summary>
    void FitPanel()
    {
        if (floatingText == null || panelImage == null) return;
        floatingText.EnsureLayout();
        var size = new Vector2(floatingText.PreferredWidth, floatingText.PreferredHeight);
        panelImage.RectTransform.AnchoredPosition = floatingText.RectTransform.AnchoredPosition;
        panelImage.RectTransform.SizeDelta = size + panelPadding;
    }

    public void OnPanelClick()
    {
        if (animationTweenCase != null && !animationTweenCase.IsCompleted) animationTweenCase.Kill();
        var window = windowRectTransform;
        if (windowCanvasGroup == null || window == null) return;
        animationTweenCase = windowCanvasGroup.DOFade(0f, 0.3f, 0f, true).SetEasing(Ease.Type.CircOut)
            .OnComplete(() => window.GameObject.SetActive(false));
    }

    /// <summary>Whether the toast is up (tests and tools).</summary>
    public bool IsShown => windowRectTransform != null && windowRectTransform.GameObject.ActiveSelf;

    /// <summary>The toast canvas: a window with its panel and its text, hidden until a message comes.</summary>
    public static readonly Prefab Template = new("Floating Message Canvas", () =>
    {
        var canvas = UiBuilder.ScreenCanvas("Floating Message Canvas", sortOrder: 900, match: 0f, reference: new Vector2(1080, 1920));
        var toast = canvas.GameObject.AddComponent<FloatingMessage>();
        var window = UiBuilder.Element("Window", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(900, 160));
        toast.windowRectTransform = window;
        toast.windowCanvasGroup = window.GameObject.AddComponent<CanvasGroup>();
        toast.panelImage = UiBuilder.Image("Panel", window.Transform, Sprites.Rounded, new Color(0.08f, 0.08f, 0.1f, 0.88f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 110));
        toast.panelImage.RaycastTarget = false;
        toast.floatingText = UiBuilder.Text("Text", window.Transform, "", 42, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 120));
        toast.floatingText.WordWrap = true;
        window.GameObject.SetActive(false);
        return canvas.GameObject;
    });

    /// <summary>Turns a tap on the message into its handler.</summary>
    sealed class ClickRelay : Component, IPointerClickHandler
    {
        public Action? onClick;
        public void OnPointerClick(PointerEventData e) => onClick?.Invoke();
    }
}
