using Engine;
using Halvorn;

/// <summary>
/// The not-enough-coins panel: opened by the purchase routine with the amount still missing, its
/// button pays exactly that amount for one skip-it ticket or one rewarded video. One opening pays
/// at most once, however late or often the video reports.
/// </summary>
public class GetCoinsOnReward : Component
{
    public const string REWARD_TEXT = "Watch Video and Get <color=#FF0000>${0}</color> Dollars to Unlock This";

    public GameObject? unlockPanel;
    public Text? rewardCashText;
    public int requiredCash;
    public bool isPanelShown;

    // the opening the pending offer belongs to; a payment or a new opening retires it
    int offerSerial, paidSerial = -1;

    public virtual void Initialise(int cash)
    {
        requiredCash = cash;
        offerSerial++;
        if (rewardCashText != null) rewardCashText.Value = string.Format(REWARD_TEXT, cash);
    }

    public void ClaimAdReward()
    {
        (unlockPanel ?? GameObject).SetActive(false);
        int serial = offerSerial;
        int cash = requiredCash;
        TicketOrVideo.Claim(byTicket =>
        {
            if (byTicket)
            {
                Pay(serial, cash);
                return;
            }
            // the video closes in this frame; the reward lands in the next one
            Tween.NextFrame(() =>
            {
                if (!this.IsAlive() || paidSerial == serial) return;
                UIController.GamePage?.EnableGPNativeAd(true);
                Pay(serial, cash);
            });
        });
    }

    void Pay(int serial, int cash)
    {
        if (paidSerial == serial) return;
        paidSerial = serial;
        AddMoney(cash);
        SaveController.MarkAsSaveIsRequired();
    }

    public void AddMoney(int cash)
    {
        isPanelShown = false;
        AudioController.PlaySound(AudioController.Sounds.moneyPickUpSound);
        CurrenciesController.Add(Currency.Type.Money, cash, true);
        // thousands of sparkles are one routine, not a delayed call each
        LevelController.PlayMoneyRewardParticles();
    }
}
