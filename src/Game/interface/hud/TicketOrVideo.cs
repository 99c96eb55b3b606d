using Engine;

namespace Halvorn;

/// <summary>
/// The one road of every "ticket or video" button: the button sound; with a skip-it ticket, one ticket
/// is spent and the reward given at once; otherwise a rewarded video is asked for (with the ad layer's
/// messages on) and the reward given only when it reports true. A false report gives nothing, and a
/// video that is refused or closed early never reports.
/// </summary>
public static class TicketOrVideo
{
    /// <param name="reward">Called with true when a ticket paid, false when a video did.</param>
    /// <param name="noVideo">Called when the video reported false (none was ready), for offers that reopen.</param>
    public static void Claim(Action<bool> reward, Action? noVideo = null)
    {
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
        if (CurrenciesController.HasAmount(Currency.Type.SkipIt, 1))
        {
            CurrenciesController.Substract(Currency.Type.SkipIt, 1, true);
            reward(true);
            return;
        }
        AdsManager.ShowRewardBasedVideo(watched =>
        {
            if (watched) reward(false);
            else noVideo?.Invoke();
        }, true);
    }

    /// <summary>Whether the button should offer the ticket (otherwise the video).</summary>
    public static bool OffersTicket => CurrenciesController.HasAmount(Currency.Type.SkipIt, 1);
}
