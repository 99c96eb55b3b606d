/*
 * Initialise builds one pool per database entry and puts out the counters that always show. After
 * that RedrawCurrency updates a counter that is up, or has ActivateCurrency take one from a pool
 * and start its hide timer. The map of active panels decides between the two, and an entry leaves
 * it as soon as its counter starts to hide. Each CurrencyUI runs its own fade and timer as two
 * separate tweens, cancelling the old one before starting another.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>The HUD's currency counters: one pooled widget per shown currency, hidden again 10 s after its last change unless it always shows.</summary>
public sealed class CurrenciesUIController : Component
{
    public const float DISALBE_PANEL_IN_SECONDS = 10f;

    /// <summary>One counter template per database entry, in database order; a missing one gets the plain counter.</summary>
    public List<Prefab?> panelObject = new();
    public Transform? parentTrasnform;

    /// <summary>
    /// Kept in step with currencies: the pool at index i is built for the entry at index i.
    /// </summary>
    readonly List<Pool> panelPool = new();
    /// <summary>
    /// Counters that are up and not on their way out; one that is fading away has already been
    /// removed.
    /// </summary>
    readonly Dictionary<Currency.Type, CurrencyUI> activePanelsUI = new();
    Currency[] currencies = Array.Empty<Currency>();

    public IReadOnlyDictionary<Currency.Type, CurrencyUI> ActivePanels => activePanelsUI;

    /// <summary>
    /// Can be called again: the pools and the map are emptied first. The currencies need their save
    /// records by now, since the counters print amounts at once.
    /// </summary>
    public void Initialise(Currency[] currencies)
    {
        this.currencies = currencies;
        var parent = parentTrasnform ?? Transform;
        panelPool.Clear();
        activePanelsUI.Clear();
        for (int i = 0; i < currencies.Length; i++)
        {
            // A template list that is shorter than the database, or has an empty slot, falls back
            // to the plain counter for that entry.
            var template = i < panelObject.Count && panelObject[i] != null ? panelObject[i]! : CurrencyUI.DefaultTemplate;
            panelPool.Add(new Pool(new PoolSettings("Currency " + (i + 1) + " Panel", template, 1, true, parent)));
        }

        for (int i = 0; i < currencies.Length; i++)
        {
            // The second test gives a type listed twice a single counter.
            if (!currencies[i].DisplayAlways || activePanelsUI.ContainsKey(currencies[i].CurrencyType)) continue;
            var ui = TakePanel(i);
            if (ui == null) continue;
            ui.Initialise(currencies[i]);
            ui.Show();
            activePanelsUI[currencies[i].CurrencyType] = ui;
        }
    }

    /// <summary>
    /// Takes a counter from the pool, places it and switches it on. Null means the index is out of
    /// range, the pool gave nothing or the object has no CurrencyUI; callers then show nothing.
    /// </summary>
    CurrencyUI? TakePanel(int index)
    {
        if (index < 0 || index >= panelPool.Count) return null;
        var obj = panelPool[index].GetPooledObject(false);
        if (obj == null) return null;
        var parent = parentTrasnform ?? Transform;
        obj.Transform.SetParent(parent, false);
        // A reused object may still carry its earlier placement, so it is reset under the parent
        // before being switched on.
        obj.Transform.ResetLocal();
        // Puts the newest counter after those already up.
        obj.Transform.SetAsLastSibling();
        obj.SetActive(true);
        return obj.GetComponent<CurrencyUI>();
    }

    int IndexOf(Currency.Type type)
    {
        for (int i = 0; i < currencies.Length; i++) if (currencies[i].CurrencyType == type) return i;
        return -1;
    }

    /// <summary>
    /// A counter that is up gets only new text here; its hide timer runs on, and ActivateCurrency
    /// is what restarts it.
    /// </summary>
    public void RedrawCurrency(Currency.Type type, int amount)
    {
        if (activePanelsUI.TryGetValue(type, out var ui)) ui.SetAmount(amount);
        else ActivateCurrency(type, false);
    }

    /// <summary>
    /// Brings a counter up, or refreshes one that is up. With doNotHide a new counter gets no timer
    /// and a pending one is cancelled, so it stays until DisableCurrency is called.
    /// </summary>
    public void ActivateCurrency(Currency.Type type, bool doNotHide)
    {
        int index = IndexOf(type);
        if (index < 0) return;
        var currency = currencies[index];

        if (activePanelsUI.TryGetValue(type, out var shown))
        {
            // Counters that always show have no timer, so only their text is refreshed.
            if (!currency.DisplayAlways)
            {
                // Cuts a fade-in short, so the counter is at full strength at once.
                shown.ShowImmediately();
                shown.ResetDisable();
                if (doNotHide) shown.KillDisable();
            }
            shown.SetAmount(currency.Amount);
            return;
        }

        var ui = TakePanel((int)type);
        if (ui == null) return;
        ui.Initialise(currency);
        ui.Show();
        if (!currency.DisplayAlways && !doNotHide)
            ui.DisableAfter(DISALBE_PANEL_IN_SECONDS, () => activePanelsUI.Remove(type));
        activePanelsUI[type] = ui;
    }

    /// <summary>
    /// Does nothing for an unlisted type, a currency that always shows or a counter that is not up.
    /// The map entry goes at once, while the fade is still running.
    /// </summary>
    public void DisableCurrency(Currency.Type type)
    {
        int index = IndexOf(type);
        if (index < 0 || currencies[index].DisplayAlways) return;
        if (!activePanelsUI.TryGetValue(type, out var ui)) return;
        ui.Hide();
        activePanelsUI.Remove(type);
    }

    public void ActivateAllExistingCurrencies()
    {
        // Currencies at 0 are passed over; a counter that is already up has its text and timer
        // renewed.
        for (int i = 0; i < currencies.Length; i++)
            if (currencies[i].Amount > 0) ActivateCurrency(currencies[i].CurrencyType, false);
    }
}

/// <summary>One counter widget: icon, amount text, fading in and out.</summary>
public sealed class CurrencyUI : Component
{
    const float FADE_TIME = 0.3f;
    const float PREFERRED_HEIGHT = 115f;

    public Text? text;
    public Image? icon;
    CanvasGroup? canvasGroup;
    RectTransform? rectTransform;
    LayoutElement? layoutElement;
    /// <summary>
    /// Holds whichever stage is running, fade-in, fade-out or fold, so that Clear can stop any of
    /// them.
    /// </summary>
    TweenCase? fadeTweenCase;
    /// <summary>
    /// Separate from the fade, so that Show and ShowImmediately can cancel a fade without losing
    /// the timer.
    /// </summary>
    TweenCase? disableTweenCase;
    Currency? currency;

    public Text? Text => text;
    public Image? Icon => icon;
    public bool IsVisible => GameObject.ActiveSelf;
    public Currency? Currency => currency;
    public float Alpha => canvasGroup?.Alpha ?? 1f;
    public RectTransform? RectTransform => rectTransform;
    public LayoutElement? LayoutElement => layoutElement;

    /// <summary>The plain counter: an icon and a number in a row.</summary>
    public static readonly Prefab DefaultTemplate = new("Currency Panel", () =>
    {
        var root = new GameObject("Currency Panel");
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(260, 100);
        root.AddComponent<CanvasGroup>();
        root.AddComponent<LayoutElement>();
        var iconObj = new GameObject("Icon", root.Transform);
        var iconRect = iconObj.AddComponent<RectTransform>();
        iconRect.SizeDelta = new Vector2(80, 80);
        iconRect.AnchoredPosition = new Vector2(-80, 0);
        var img = iconObj.AddComponent<Image>();
        var textObj = new GameObject("Amount", root.Transform);
        var textRect = textObj.AddComponent<RectTransform>();
        textRect.SizeDelta = new Vector2(170, 90);
        textRect.AnchoredPosition = new Vector2(45, 0);
        var label = textObj.AddComponent<Text>();
        label.FontSize = 52;
        label.Alignment = TextAlignment.Left;
        // Added after the group and layout components, so that Awake finds those instead of adding
        // its own.
        var ui = root.AddComponent<CurrencyUI>();
        ui.text = label;
        ui.icon = img;
        return root;
    });

    protected override void Awake()
    {
        rectTransform = GetComponent<RectTransform>();
        // A template without these two components gets them here, since fading and folding depend
        // on them.
        canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        layoutElement = GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>();
    }

    /// <summary>
    /// Needs Awake to have run, as it uses the group and the layout element unchecked. It also
    /// undoes what Hide left on a reused counter: the height was folded to 0, and alpha starts at 0
    /// for the fade-in.
    /// </summary>
    public void Initialise(Currency currency)
    {
        this.currency = currency;
        canvasGroup!.Alpha = 0f;
        layoutElement!.PreferredHeight = PREFERRED_HEIGHT;
        if (icon != null) icon.Sprite = currency.Icon;
        Redraw();
    }

    public void Redraw()
    {
        if (text != null && currency != null) text.Value = currency.AmountFormatted;
    }

    /// <summary>
    /// Prints the number handed in, without reading the currency as Redraw does.
    /// </summary>
    public void SetAmount(int amount)
    {
        if (text != null) text.Value = CurrenciesHelper.Format(amount);
    }

    public void Show()
    {
        GameObject.SetActive(true);
        // Stops an earlier fade or fold, which would otherwise work against the new fade.
        Clear();
        fadeTweenCase = canvasGroup!.DOFade(1f, FADE_TIME);
    }

    public void ShowImmediately()
    {
        Clear();
        GameObject.SetActive(true);
        canvasGroup!.Alpha = 1f;
    }

    /// <summary>Fades out, then folds its row away, then switches off.</summary>
    public void Hide()
    {
        Clear();
        // Two stages of 0.3 s each, so the object is switched off about 0.6 s after the call.
        fadeTweenCase = canvasGroup!.DOFade(0f, FADE_TIME).OnComplete(() =>
        {
            // Stored in the same field as the fade, so Clear can stop the fold as well.
            fadeTweenCase = layoutElement!.DOPreferredHeight(0f, FADE_TIME).SetEasing(Ease.Type.QuadOut).OnComplete(() =>
            {
                fadeTweenCase = null;
                GameObject.SetActive(false);
            });
        });
    }

    public void DisableAfter(float seconds, SimpleCallback onDisable)
    {
        // Leaves at most one timer pending, so an earlier one cannot hide the counter too soon.
        KillDisable();
        disableTweenCase = Tween.DelayedCall(seconds, () =>
        {
            // Emptied before the callback runs, so a timer started from there would not be wiped.
            disableTweenCase = null;
            Hide();
            onDisable?.Invoke();
        });
    }

    /// <summary>Restarts a pending hide timer from zero.</summary>
    public void ResetDisable()
    {
        // Only a running timer is rewound; with none pending this starts nothing.
        if (disableTweenCase != null && disableTweenCase.isActive) disableTweenCase.state = 0f;
    }

    public void KillDisable()
    {
        disableTweenCase.KillActive();
        disableTweenCase = null;
    }

    /// <summary>Cancels a running fade.</summary>
    public void Clear()
    {
        fadeTweenCase.KillActive();
        fadeTweenCase = null;
    }
}
