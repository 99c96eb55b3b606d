/*
 * Follows the machine on screen and decides, frame by frame, whether the refill offer shows.
 * LobbyMachine.Initialize calls Initialise with the transform to follow; from then on LateUpdate
 * places the popup, asks IsEmptyCheck and picks the ticket or video button. The two refill methods
 * take their price and call Refill on the machine, so a later LateUpdate finds stock and hides the
 * panel. The repair methods work apart from this and close the popup through Disable.
 */
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The small screen popup pinned above a lobby machine: while the machine is empty it offers a
/// refill for one skip-it ticket, or for one rewarded video when the player has no ticket.
/// </summary>
public class RepairPopupBehaviour : Component
{
    public static event SimpleCallback? OnRefill;

    public GameObject? refillPanel;
    public GameObject? refillRewardedAdBtn;
    public GameObject? refillSkipItBtn;
    public Vector2 offset = new(-200f, -600f);
    public GameObject? repairPanel;
    public GameObject? rewardedAdBtn;
    public GameObject? skipItBtn;
    public Text? amount;
    public CanvasGroup? canvasGroup;

    public LobbyMachine? lobbyMachine;
    public RectTransform? rectTransform;
    public Transform? worldTransform;
    public Vector3 worldPos;
    public int repairCost;
    public TweenCase? fadeTweenCase;
    public object? uiElement;
    DispenserBuilding? dispenser;

    AdvertisingHandler.RewardedVideoCallback? videoReport;
    Canvas? canvas;

    public DispenserBuilding? Dispenser { get => dispenser; set => dispenser = value; }
    public static bool HasRefillListeners => OnRefill != null;

    /// <summary>
    /// The event is static, so its subscribers would outlive a runtime reset if they were not
    /// cleared here.
    /// </summary>
    static RepairPopupBehaviour() => Runtime.Resetting += () => OnRefill = null;

    protected override void Awake()
    {
        lobbyMachine = GetComponentInParent<LobbyMachine>();
        rectTransform = GetComponent<RectTransform>();
    }

    public void Initialise(int repairCost, Vector3 worldPos, Transform? worldTransform, Vector2 offset)
    {
        this.repairCost = repairCost;
        this.worldPos = worldPos;
        this.worldTransform = worldTransform;
        // LobbyMachine also finds the popup while it is inactive, when Awake may not have run yet,
        // so the references are looked up here too.
        lobbyMachine ??= GetComponentInParent<LobbyMachine>();
        rectTransform ??= GetComponent<RectTransform>();
    }

    protected override void OnEnable() => CheckCurrencyStatus();

    protected override void LateUpdate()
    {
        if (worldTransform != null) worldPos = worldTransform.Position;
        if (rectTransform != null)
        {
            var camera = Camera.Main;
            if (camera != null)
            {
                var screen = camera.WorldToScreenPoint(worldPos);
                canvas ??= GetComponentInParent<Canvas>();
                // A missing canvas or a scale near zero counts as 1, which avoids dividing by zero
                // below.
                float scale = canvas != null && canvas.ScaleFactor > 1e-6f ? canvas.ScaleFactor : 1f;
                // Screen pixels become canvas units: a point at (500, 900) with the default offset
                // gives (300, 300), and a scale of 2 makes that (150, 150).
                rectTransform.AnchoredPosition = (new Vector2(screen.X, screen.Y) + offset) / scale;
            }
        }
        // a machine not yet set up (its table unbought) has no stock to refill: no popup pinned to the origin
        bool empty = worldTransform != null && lobbyMachine != null && lobbyMachine.IsEmptyCheck();
        if (refillPanel != null && refillPanel.ActiveSelf != empty) refillPanel.SetActive(empty);
        if (empty) CheckCurrencyStatus();
    }

    /// <summary>The ticket button with a ticket in hand, the video button without.</summary>
    public void CheckCurrencyStatus()
    {
        bool ticket = CurrenciesController.HasAmount(Currency.Type.SkipIt, 1);
        if (refillSkipItBtn != null && refillSkipItBtn.ActiveSelf != ticket) refillSkipItBtn.SetActive(ticket);
        // The wanted state is the opposite of ticket, so equal values mean the button has to flip.
        if (refillRewardedAdBtn != null && refillRewardedAdBtn.ActiveSelf == ticket) refillRewardedAdBtn.SetActive(!ticket);
    }

    public void RefillWithSkipIt()
    {
        if (CurrenciesController.HasAmount(Currency.Type.SkipIt, 1))
        {
            // The ticket is taken first, so the save forced inside Refill runs with the ticket
            // already spent.
            CurrenciesController.Substract(Currency.Type.SkipIt, 1, true);
            lobbyMachine?.Refill();
            Report("_With_SkipIt");
        }
        CheckCurrencyStatus();
    }

    /// <summary>
    /// The refill waits for the callback, and a video reported as not watched gives nothing. The
    /// delegate is made once and kept; it reads lobbyMachine when it runs, not when it is made.
    /// </summary>
    public void RefillWithVideo()
    {
        videoReport ??= watched =>
        {
            if (!watched) return;
            lobbyMachine?.Refill();
            Report("_With_Video");
        };
        AdsManager.ShowRewardBasedVideo(videoReport, true);
        CheckCurrencyStatus();
    }

    /// <summary>
    /// Joins the machine's object name and the way of paying: a machine named "Cola" gives
    /// "Refilled_Cola_With_SkipIt".
    /// </summary>
    void Report(string how)
    {
        var name = lobbyMachine != null ? lobbyMachine.GameObject.Name : GameObject.Name;
        var text = "Refilled_" + name + how;
        FirebaseManager.Instance.logEvent(text);
        Log.Info(text);
    }

    // ---- the repair panel; no machine in this store shows it ----

    public void RepairWithCash()
    {
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
        if (dispenser == null) return;
        AudioController.PlaySound(AudioController.Sounds.moneyPlaceSound);
        CurrenciesController.Substract(Currency.Type.Money, repairCost, true);
        SaveController.MarkAsSaveIsRequired();
        Disable();
    }

    /// <summary>
    /// Closes the popup before paying. With a ticket in hand the ticket is spent and the popup
    /// stays closed; without one a video is requested, and an unwatched video switches the object
    /// on again.
    /// </summary>
    public void RepairAlternate()
    {
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
        Disable();
        if (CurrenciesController.HasAmount(Currency.Type.SkipIt, 1))
        {
            CurrenciesController.Substract(Currency.Type.SkipIt, 1, true);
            return;
        }
        AdsManager.ShowRewardBasedVideo(watched =>
        {
            if (!watched) GameObject.SetActive(true);
        }, true);
    }

    public void Disable()
    {
        // The fade is stopped before Alpha is set, so a tween still running cannot change it
        // afterwards.
        fadeTweenCase?.Kill();
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        uiElement = null;
        GameObject.SetActive(false);
    }

    public void SubtractMoney(int moneyAmount)
    {
        CurrenciesController.Substract(Currency.Type.Money, moneyAmount, true);
        SaveController.MarkAsSaveIsRequired();
    }
}
