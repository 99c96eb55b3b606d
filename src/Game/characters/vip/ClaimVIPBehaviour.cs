using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The HUD's claim panel beside a waiting VIP (or the cash dealer): shows the bill, and pays it
/// (<see cref="Claim"/>) or twice it for one skip-it ticket or one rewarded video (<see cref="Claim5x"/>).
/// One shared panel; it belongs to whichever visitor initialised it last. Each visit pays once:
/// a video that reports after the visitor was already paid, or after the panel moved on to another
/// visitor, pays nothing.
/// </summary>
public class ClaimVIPBehaviour : Component
{
    public static readonly Vector2 DEFAULT_OFFSET = new(-200f, -600f);
    public static readonly Vector3 TEXT_OFFSET = new(0f, 3f, 2f);
    /// <summary>Particle restarts per money of the bill (the stored bill, also when twice it is paid).</summary>
    public const int PARTICLES_PER_BILL = 10;

    public CanvasGroup? canvasGroup;
    public GameObject? rewardedAdBtn;
    public GameObject? skipItBtn;
    public Vector2 offset = DEFAULT_OFFSET;
    public Text? amount;
    public Text? skipItAmount;
    public TweenCase? fadeTweenCase;
    public VisitorBehaviour? visitor;
    public int billAmount;
    public Vector3 worldPos;
    public Transform? worldTransform;

    /// <summary>Particle restarts the last payout asked for; one routine plays them out.</summary>
    public int LastParticleRestarts { get; private set; }

    // the visit a double claim by video was asked for; cleared once it pays or the panel moves on
    VisitorBehaviour? pendingVideoVisitor;
    RectTransform? rect;

    public VisitorBehaviour? Visitor => visitor;

    public void Initialise(int bill, Vector3 worldPos, VisitorBehaviour visitor, Transform? worldTransform = null)
    {
        billAmount = bill;
        if (amount != null) amount.Value = CurrenciesHelper.Format(bill);
        if (this.visitor != visitor) pendingVideoVisitor = null;
        this.visitor = visitor;
        this.worldTransform = worldTransform;
        this.worldPos = worldTransform != null ? worldTransform.Position : worldPos;
        Follow();
    }

    /// <summary>Shows or hides the panel (the visitor's trigger does this as the player comes and goes).</summary>
    public void Show(bool show)
    {
        if (!show)
        {
            GameObject.SetActive(false);
            return;
        }
        bool wasShown = GameObject.ActiveSelf;
        GameObject.SetActive(true);
        if (!wasShown) OnShown();
    }

    void OnShown()
    {
        bool ticket = CurrenciesController.Get(Currency.Type.SkipIt) > 0;
        rewardedAdBtn?.SetActive(!ticket);
        skipItBtn?.SetActive(ticket);
        Follow();
        if (canvasGroup != null)
        {
            fadeTweenCase.KillActive();
            canvasGroup.Alpha = 0f;
            fadeTweenCase = canvasGroup.DOFade(1f, 0.2f);
        }
    }

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (worldTransform != null && worldTransform.GameObject.IsAlive()) worldPos = worldTransform.Position;
        var camera = Camera.Main;
        rect ??= GetComponent<RectTransform>();
        if (camera == null || rect == null) return;
        var screen = camera.WorldToScreenPoint(worldPos);
        var canvas = UIController.MainCanvas;
        float scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        var at = new Vector2(screen.X / scale + offset.X, screen.Y / scale + offset.Y);
        // a VIP near the side of the view still gets its whole panel on screen
        var size = rect.SizeDelta * 0.5f;
        float width = Screen.Width / scale, height = Screen.Height / scale;
        if (width > 2f * size.X) at.X = Mathf.Clamp(at.X, size.X, width - size.X);
        if (height > 2f * size.Y) at.Y = Mathf.Clamp(at.Y, size.Y, height - size.Y);
        rect.AnchoredPosition = at;
    }

    public void Claim()
    {
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
        var claimed = visitor;
        if (claimed == null || claimed.IsVipClaimed) return;
        pendingVideoVisitor = null;
        visitor = null;
        AddMoney(billAmount);
        Dismiss(claimed);
        Show(false);
    }

    public void Claim5x()
    {
        Show(false);
        var claimed = visitor;
        if (claimed == null || claimed.IsVipClaimed)
        {
            AudioController.PlaySound(AudioController.Sounds.buttonSound);
            return;
        }
        pendingVideoVisitor = claimed;
        // a late report for a visit that was paid meanwhile, or that the panel no longer serves, pays nothing
        TicketOrVideo.Claim(_ =>
        {
            if (!StillOffered(claimed)) return;
            pendingVideoVisitor = null;
            DoubleReward(claimed);
            Show(false);
        }, () =>
        {
            if (!StillOffered(claimed)) return;
            pendingVideoVisitor = null;
            Show(true);
        });
    }

    bool StillOffered(VisitorBehaviour claimed) =>
        this.IsAlive() && pendingVideoVisitor == claimed && visitor == claimed && !claimed.IsVipClaimed;

    void DoubleReward(VisitorBehaviour claimed)
    {
        // the panel lets go of a visit it paid, so nothing can pay it again
        visitor = null;
        if (claimed.IsCashVIP)
        {
            FirebaseManager.Instance.logEvent("Dealer_Cash_Claimed");
            // the double button offers twice the dealer's cash, as for a VIP: it pays what it says
            AddMoney(2 * billAmount);
            claimed.OnClaim();
            return;
        }
        AddMoney(2 * billAmount);
        Dismiss(claimed);
    }

    static void Dismiss(VisitorBehaviour claimed)
    {
        claimed.IsReached = false;
        claimed.Leaving(true);
    }

    public void AddMoney(int moneyAmount)
    {
        AudioController.PlaySound(AudioController.Sounds.moneyPickUpSound);
        CurrenciesController.Add(Currency.Type.Money, moneyAmount, true);
        FloatingTextController.SpawnFloatingText(FloatingTextStyle.Money, "+" + moneyAmount, worldPos + TEXT_OFFSET);
        // thousands of bills are one sparkle routine, not a delayed call each
        LastParticleRestarts = PARTICLES_PER_BILL * billAmount;
        LevelController.PlayMoneyRewardParticles();
    }

    public void Disable()
    {
        fadeTweenCase.KillActive();
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        UIController.GamePage?.Joystick?.EnableJoystick();
        Show(false);
    }
}
