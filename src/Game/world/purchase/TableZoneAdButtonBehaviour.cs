using System.Numerics;
using Engine;
using Halvorn;

/// <summary>The HUD's floating unlock button: buys an object outright for a skip-it ticket or a rewarded video.</summary>
public class TableZoneAdButtonBehaviour : Component
{
    public static readonly Vector3 OFFSET_POSITION = new(0f, 9f, 3f);

    public CanvasGroup? canvasGroup;
    public GameObject? rewardedAdObject;
    public GameObject? skipItObject;
    /// <summary>Screen point of the pinned object; the HUD's layout places the button there.</summary>
    public Vector2 screenPosition;

    bool isActive;
    WorldTween.Case? fadeTweenCase;
    IPurchaseObject? purchaseObject;

    public bool IsActive => isActive;
    public IPurchaseObject? PurchaseObject => purchaseObject;

    public void Initialise(IPurchaseObject purchaseObject)
    {
        this.purchaseObject = purchaseObject;
        GameObject.SetActive(true);
        fadeTweenCase?.Kill();
        isActive = false;
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        Pin();
        Show();
    }

    void Pin()
    {
        if (purchaseObject == null) return;
        var offset = OFFSET_POSITION;
        if (PlayerBehavior.currentZoneID == 3) offset.X += 20f;
        var p = UIController.FixUIElementToWorld(purchaseObject.Transform, offset);
        screenPosition = new Vector2(p.X, p.Y);
    }

    protected override void LateUpdate() => Pin();

    public void Show()
    {
        if (isActive) return;
        isActive = true;
        fadeTweenCase?.Kill();
        if (CurrenciesController.Get(Currency.Type.SkipIt) >= 1) skipItObject?.SetActive(true);
        else
        {
            rewardedAdObject?.SetActive(true);
            skipItObject?.SetActive(false);
        }
        if (canvasGroup != null) fadeTweenCase = WorldTween.Fade(canvasGroup, 1f, 0.3f).SetEasing(WorldTween.Ease.QuintOut);
    }

    public void Hide()
    {
        if (!isActive) return;
        isActive = false;
        fadeTweenCase?.Kill();
        if (canvasGroup == null) { GameObject.SetActive(false); return; }
        fadeTweenCase = WorldTween.Fade(canvasGroup, 0f, 0.2f).SetEasing(WorldTween.Ease.QuintIn)
            .OnComplete(() => GameObject.SetActive(false));
    }

    public void OnButtonClick()
    {
        var target = purchaseObject;
        if (target == null)
        {
            AudioController.PlaySound(AudioController.Sounds.buttonSound);
            return;
        }
        // an object opened meanwhile (paid for on the floor, or by an earlier press) costs no ticket
        // and is not bought twice; the stale button just goes
        if (target.IsOpened)
        {
            Hide();
            return;
        }
        TicketOrVideo.Claim(_ =>
        {
            Hide();
            WorldTween.NextFrame(() => Complete(target));
        });
    }

    static void Complete(IPurchaseObject target)
    {
        if (target.IsOpened) return;
        target.PlaceCurrency(target.PriceAmount - target.PlacedCurrencyAmount);
        target.OnPurchaseCompleted();
    }
}
