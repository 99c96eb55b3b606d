/*
 * Drains currency from the player into the purchase area the player stands in, a little per tick,
 * until the price is met. SetPurchaseObject picks the routine: the upgrade routine for an area
 * that is already open, otherwise the buying routine, which hands over to the slider routine when
 * a rewarded video opens the area. Both paying routines go through Pay and finish in Complete,
 * which ends in ResetPurchaseObject. They share activePurchaseObject, which names the one area
 * being served and which late callbacks check before acting. Leaving an area must call
 * ResetPurchaseObject with that same object, or paying goes on.
 */
using System.Collections;
using Engine;

namespace Halvorn;

// Paying money into whatever purchase area the player stands in.
public partial class PlayerBehavior
{
    /// <summary>
    /// A player who leaves within this half second has paid nothing, because the routine is stopped
    /// before its first tick.
    /// </summary>
    public const float PURCHASE_START_DELAY = 0.5f;
    public const float PURCHASE_TICK = 0.025f;
    public const float MONEY_SOUND_INTERVAL = 0.3f;
    /// <summary>
    /// The slider counts 1, 3, 5 and so on up to 99, which is 50 ticks of 0.025 s, or about 1.25 s
    /// of standing still.
    /// </summary>
    public const int SLIDER_LIMIT = 100;

    internal IPurchaseObject? activePurchaseObject;
    internal Routine? purchaseCoroutine, purchaseUpgradeCoroutine;
    internal bool isPurchaseParticleActive;
    /// <summary>
    /// The game time after which the money sound may play again, not the time it last played.
    /// </summary>
    internal float moneyPlaceSoundTime;
    internal bool purchaseCanBeSkipped;
    // the panel's own flag when the HUD has no not-enough-coins panel
    bool panelShownFallback;

    public IPurchaseObject? ActivePurchaseObject => activePurchaseObject;
    /// <summary>The object the player is paying into (the purchase areas' name for it).</summary>
    public IPurchaseObject? purchaseObject => activePurchaseObject;
    public bool IsPurchaseParticleActive => isPurchaseParticleActive;

    /// <summary>Raised with every payment (amount), for the HUD and tests; one per tick at most.</summary>
    public event Action<int>? OnMoneyPlaced;
    /// <summary>Raised when the not-enough-coins panel is offered, with the missing amount.</summary>
    public event Action<int>? OnNotEnoughCoins;
    /// <summary>How often the money sound played; a cheap way to see the throttle.</summary>
    public int MoneySoundCount { get; private set; }

    public void SetPurchaseObject(IPurchaseObject purchaseObject, bool canSkip)
    {
        // Only one area is served at a time; without this stop the former area's routine would
        // keep drawing on the same money.
        if (activePurchaseObject != null) StopPurchaseRoutines();
        activePurchaseObject = purchaseObject;
        purchaseCanBeSkipped = canSkip;
        if (purchaseObject.IsOpened) purchaseUpgradeCoroutine = StartRoutine(PurchaseUpgradeCoroutine(purchaseObject));
        else purchaseCoroutine = StartRoutine(PurchaseCoroutine(purchaseObject, canSkip));
    }

    public void ResetPurchaseObject(IPurchaseObject purchaseObject)
    {
        // A reset from an area that is no longer active is ignored. With overlapping areas the
        // player can enter B before leaving A, and A's late reset must not stop the payments to B.
        if (activePurchaseObject == null || activePurchaseObject != purchaseObject) return;
        StopMoneyParticles();
        StopPurchaseRoutines();
        if (purchaseObject.IsOpenedOnRewarded) purchaseObject.FillRewardedAdSlider(0f);
        activePurchaseObject = null;
    }

    void StopPurchaseRoutines()
    {
        purchaseCoroutine?.Stop();
        purchaseUpgradeCoroutine?.Stop();
        purchaseCoroutine = purchaseUpgradeCoroutine = null;
    }

    IEnumerator PurchaseCoroutine(IPurchaseObject target, bool canSkip)
    {
        yield return new WaitForSeconds(PURCHASE_START_DELAY);
        // Clearing the flag on each new visit lets the not-enough-coins panel be offered again.
        SetPanelShown(false);
        int stepSize = 1;

        if (target.IsOpenedOnRewarded)
        {
            yield return SliderCoroutine(target, stepSize);
            yield break;
        }

        var tick = new WaitForSeconds(PURCHASE_TICK);
        while (!target.IsOpened)
        {
            yield return tick;
            // The area can be opened by something else during the wait, so this is checked again
            // before any money is taken.
            if (target.IsOpened) break;
            int remaining = target.PriceAmount - target.PlacedCurrencyAmount;
            // The step grows by one with each payment, capped by what is still owed and what the
            // player has. A price of 12 is paid as 1, 2, 3, 4 and then 2; with only 5 coins it
            // goes 1, 2, 2 and then stalls at 0.
            int amount = Math.Min(stepSize, Math.Min(remaining, CurrenciesController.Get(target.PriceCurrencyType)));
            if (amount > 0)
            {
                Pay(target, amount);
                stepSize++;
                if (target.PlacedCurrencyAmount >= target.PriceAmount)
                {
                    Complete(target);
                    yield break;
                }
            }
            else
            {
                StopMoneyParticles();
                // A stalled routine keeps ticking, so paying resumes by itself once money comes
                // in. The flag keeps the panel from being offered again on every tick.
                if (canSkip && !IsPanelShown())
                {
                    SetPanelShown(true);
                    mainUI?.EnableGPNativeAd(false);
                    ShowNotEnoughCoins(remaining);
                }
            }
        }
        Complete(target);
    }

    IEnumerator SliderCoroutine(IPurchaseObject target, int stepSize)
    {
        var tick = new WaitForSeconds(PURCHASE_TICK);
        while (!target.IsOpened && stepSize <= SLIDER_LIMIT)
        {
            yield return tick;
            target.FillRewardedAdSlider(stepSize);
            stepSize += 2;
        }

        // One SkipIt buys the area in place of the video, so the ad is requested only when the
        // player has none.
        if (CurrenciesController.Get(Currency.Type.SkipIt) >= 1)
        {
            CurrenciesController.Substract(Currency.Type.SkipIt, 1, true);
            target.OnPurchaseCompleted();
            ResetPurchaseObject(target);
            SaveController.MarkAsSaveIsRequired();
            yield break;
        }

        // The routine ends here while the area stays active. An unwatched video leaves it
        // unbought, and the slider is emptied when ResetPurchaseObject runs.
        AdsManager.ShowRewardBasedVideo(watched =>
        {
            if (!watched) return;
            // the video may report after the player walked on: only the area that asked is bought,
            // and only while the player still stands in it
            Tween.NextFrame(() =>
            {
                if (activePurchaseObject != target || !this.IsAlive()) return;
                target.OnPurchaseCompleted();
                ResetPurchaseObject(target);
                SaveController.MarkAsSaveIsRequired();
            });
        }, true);
    }

    IEnumerator PurchaseUpgradeCoroutine(IPurchaseObject target)
    {
        yield return new WaitForSeconds(PURCHASE_START_DELAY);
        SetPanelShown(false);
        int stepSize = 1;
        var tick = new WaitForSeconds(PURCHASE_TICK);

        // Same pacing as a first purchase, but counted against the upgrade price, and each round
        // also checks that this area is still the active one.
        while (target.UpgradePlacedCurrencyAmount < target.UpgradePriceAmount && activePurchaseObject == target)
        {
            yield return tick;
            int remaining = target.UpgradePriceAmount - target.UpgradePlacedCurrencyAmount;
            int amount = Math.Min(stepSize, Math.Min(remaining, CurrenciesController.Get(target.PriceCurrencyType)));
            if (amount > 0)
            {
                Pay(target, amount);
                stepSize++;
                if (target.UpgradePlacedCurrencyAmount >= target.UpgradePriceAmount)
                {
                    Complete(target);
                    yield break;
                }
            }
            else
            {
                StopMoneyParticles();
                if (!IsPanelShown())
                {
                    SetPanelShown(true);
                    ShowNotEnoughCoins(remaining);
                }
            }
        }
        if (activePurchaseObject == target) Complete(target);
    }

    void Pay(IPurchaseObject target, int amount)
    {
        if (!isPurchaseParticleActive)
        {
            isPurchaseParticleActive = true;
            moneyParticleSystem?.Play();
        }
        // Ticks come every 0.025 s and the sound at most every 0.3 s, so roughly one payment in
        // twelve is heard.
        if (Time.TimeSinceStart > moneyPlaceSoundTime)
        {
            AudioController.PlaySound(AudioController.Sounds.moneyPlaceSound);
            MoneySoundCount++;
            moneyPlaceSoundTime = Time.TimeSinceStart + MONEY_SOUND_INTERVAL;
        }
        CurrenciesController.Substract(target.PriceCurrencyType, amount, true);
        target.PlaceCurrency(amount);
        OnMoneyPlaced?.Invoke(amount);
    }

    void Complete(IPurchaseObject target)
    {
        // The area is told first, while it is still the active object. The reset then stops the
        // very routine that called this, so nothing should be added after a call to Complete.
        target.OnPurchaseCompleted();
        ResetPurchaseObject(target);
    }

    void StopMoneyParticles()
    {
        isPurchaseParticleActive = false;
        moneyParticleSystem?.Stop();
    }

    // ---- the not-enough-coins panel ----

    GetCoinsOnReward? CoinsPanel() => mainUI?.notEnoughCoins?.GetComponentInParent<GetCoinsOnReward>();

    bool IsPanelShown()
    {
        var panel = CoinsPanel();
        return panel != null ? panel.isPanelShown : panelShownFallback;
    }

    void SetPanelShown(bool value)
    {
        // The fallback is written even when a panel exists, so the two agree if the panel later
        // goes missing.
        panelShownFallback = value;
        var panel = CoinsPanel();
        if (panel != null) panel.isPanelShown = value;
    }

    void ShowNotEnoughCoins(int missing)
    {
        mainUI?.notEnoughCoins?.SetActive(true);
        var panel = CoinsPanel();
        panel?.Initialise(missing);
        OnNotEnoughCoins?.Invoke(missing);
    }
}
