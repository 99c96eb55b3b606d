using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// A burst of currency icons that spread from a point of the interface and fly into a HUD target,
/// which pulses as they land, with an optional pop-up text. One pool of icons per named case; a new
/// burst of a case clears the one before. All of it runs in unscaled time.
/// </summary>
[Serializable]
public class CurrencyCloud
{
    [Serializable]
    public class FloatingCloudCase
    {
        public string name = "";
        public Prefab? prefab;
        public AudioClip? appearAudioClip;
        /// <summary>How far the icons spread before they fly, in interface units.</summary>
        public float cloudRadius = 120f;
        public Pool? Pool;

        public FloatingCloudCase() { }

        public FloatingCloudCase(string name, Prefab prefab, float cloudRadius)
        {
            this.name = name;
            this.prefab = prefab;
            this.cloudRadius = cloudRadius;
        }
    }

    public const string MONEY_CLOUD = "Money";
    public const int MONEY_CLOUD_ELEMENTS = 6;

    public FloatingCloudCase[] floatingCloudCases = Array.Empty<FloatingCloudCase>();
    /// <summary>A spot on the HUD (anchored at its lower left) moved under a world point to start a burst there.</summary>
    public RectTransform? worldOrigin;
    /// <summary>The one pop-up text all bursts share.</summary>
    public Text? floatingText;
    Dictionary<int, FloatingCloudCase> floatingCloudCasesLink = new();

    TweenCase? pulseCase;
    TweenCase? floatingTextCase;

    static CurrencyCloud? currencyCloud;
    public static CurrencyCloud? Instance => currencyCloud;

    static CurrencyCloud() => Runtime.Resetting += () => currencyCloud = null;

    public virtual void Initialise()
    {
        currencyCloud = this;
        floatingCloudCasesLink = new Dictionary<int, FloatingCloudCase>();
        for (int i = 0; i < floatingCloudCases.Length; i++)
        {
            var cloudCase = floatingCloudCases[i];
            if (cloudCase == null) continue;
            int key = StringToHash(cloudCase.name);
            if (floatingCloudCasesLink.ContainsKey(key))
            {
                Log.Error("Cloud " + cloudCase.name + " already registered!");
                continue;
            }
            cloudCase.Pool = new Pool(new PoolSettings("FloatingCloud_" + cloudCase.name, cloudCase.prefab, 10, true));
            cloudCase.Pool.Initialize();
            floatingCloudCasesLink.Add(key, cloudCase);
        }
        floatingText?.GameObject.SetActive(false);
    }

    public static int StringToHash(string cloudName) => cloudName.GetHashCode();

    /// <summary>
    /// Spreads <paramref name="elementsAmount"/> icons of a case around <paramref name="rectTransform"/>
    /// and flies them into <paramref name="targetTransform"/>; the first one to land calls back.
    /// </summary>
    public void SpawnCurrency(int hash, RectTransform rectTransform, RectTransform targetTransform, int elementsAmount, string? text, SimpleCallback? onCurrencyHittedTarget = null)
    {
        if (!floatingCloudCasesLink.TryGetValue(hash, out var cloudCase))
        {
            Log.Error(string.Format("Cloud with hash {0} isn't registered!", hash));
            return;
        }
        var pool = cloudCase.Pool;
        if (pool == null) return;
        pool.ReturnToPoolEverything();
        if (cloudCase.appearAudioClip != null) AudioController.PlaySound(cloudCase.appearAudioClip);

        bool called = false;
        var start = rectTransform.Transform.Position;
        for (int i = 0; i < elementsAmount; i++)
        {
            var element = pool.GetPooledObject();
            if (element == null) break;
            var rect = element.GetComponent<RectTransform>();
            var image = element.GetComponent<Image>();
            if (rect == null) continue;
            element.Transform.SetParent(targetTransform.Transform, false);
            element.Transform.Position = start;
            element.Transform.LocalRotation = Quaternion.Identity;
            element.Transform.LocalScale = Vector3.One;
            if (image != null)
            {
                image.Color = new Color(1f, 1f, 1f, 0f);
                image.DOFade(1f, 0.2f, unscaledTime: true);
            }
            var spread = rect.AnchoredPosition + Rand.InsideUnitCircle() * cloudCase.cloudRadius;
            rect.DOAnchoredPosition(spread, Rand.Range(0.6f, 0.8f), unscaledTime: true).SetEasing(Ease.Type.CubicOut).OnComplete(() =>
            {
                element.Transform.DOScale(0.3f, 0.5f, 0.1f, true).SetEasing(Ease.Type.ExpoIn);
                element.Transform.DOLocalMove(Vector3.Zero, 0.5f, 0.1f, true).SetEasing(Ease.Type.SineIn).OnComplete(() =>
                {
                    if (!called)
                    {
                        called = true;
                        onCurrencyHittedTarget?.Invoke();
                    }
                    Pulse(targetTransform.Transform);
                    element.SetActive(false);
                });
            });
        }

        if (!string.IsNullOrEmpty(text)) ShowText(text!, targetTransform, start, null, 0.5f);
    }

    /// <summary>Coins fly from a world point (collected money) into the HUD's money counter.</summary>
    public void FlyMoneyToCounter(Vector3 worldPosition)
    {
        var target = MoneyCounterIcon();
        if (worldOrigin == null || target == null || !worldOrigin.GameObject.ActiveInHierarchy) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var screen = camera.WorldToScreenPoint(worldPosition);
        if (screen.Z <= 0f) return;
        var canvas = UIController.MainCanvas;
        float scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        worldOrigin.AnchoredPosition = new Vector2(screen.X, screen.Y) / scale;
        SpawnCurrency(StringToHash(MONEY_CLOUD), worldOrigin, target, MONEY_CLOUD_ELEMENTS, null);
    }

    static RectTransform? MoneyCounterIcon()
    {
        var counters = UIController.GamePage?.CurrenciesUIController;
        if (counters == null || !counters.ActivePanels.TryGetValue(Currency.Type.Money, out var panel)) return null;
        return panel.Icon?.RectTransform ?? panel.RectTransform;
    }

    /// <summary>The shared pop-up text alone, at a point, with a longer fade.</summary>
    public void FloatingText(string? text, RectTransform targetRectTransform, Vector3 position, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return;
        ShowText(text!, targetRectTransform, position, fontSize, 1.2f);
    }

    /// <summary>Icons landing together share one pulse: one that is not 80 % through its step is left alone.</summary>
    void Pulse(Transform target)
    {
        if (pulseCase != null && pulseCase.IsActive && !pulseCase.IsCompleted && pulseCase.State < 0.8f) return;
        pulseCase?.Kill();
        pulseCase = target.DOScale(1.2f, 0.15f, 0f, true).OnComplete(() =>
        {
            pulseCase = target.DOScale(1f, 0.1f, 0f, true);
        });
    }

    /// <summary>Whether the target's pulse is running now.</summary>
    public bool IsPulsing => pulseCase != null && pulseCase.IsActive && !pulseCase.IsCompleted;

    void ShowText(string text, RectTransform target, Vector3 position, float? fontSize, float fadeTime)
    {
        var label = floatingText;
        if (label == null) return;
        floatingTextCase?.Kill();
        var go = label.GameObject;
        go.SetActive(true);
        label.Value = text;
        if (fontSize.HasValue) label.FontSize = fontSize.Value;
        go.Transform.SetParent(target.Transform, false);
        go.Transform.SetAsLastSibling();
        go.Transform.Position = position;
        go.Transform.LocalScale = Vector3.Zero;
        label.Color = new Color(label.Color.R, label.Color.G, label.Color.B, 1f);
        floatingTextCase = go.Transform.DOScale(1f, 0.3f, 0f, true).SetEasing(Ease.Type.CubicOut).OnComplete(() =>
        {
            label.DOFade(0f, fadeTime, 0f, true).SetEasing(Ease.Type.ExpoIn);
            floatingTextCase = go.Transform.DOMove(go.Transform.Position + new Vector3(0f, 0.1f, 0f), fadeTime, 0f, true).SetEasing(Ease.Type.QuadIn)
                .OnComplete(() => go.SetActive(false));
        });
    }
}
