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
    public static void Claim(Action<bool> reward)
    {
        AudioController.PlaySound(AudioController.Sounds.buttonSound);
        if (CurrenciesController.HasAmount(Currency.Type.SkipIt, 1))
        {
            CurrenciesController.Substract(Currency.Type.SkipIt, 1, true);
            reward(true);
            return;
        }
        Action<bool> report = watched =>
        {
            if (watched) reward(false);
        };
        var ads = WorldHooks.ShowRewardBasedVideo;
        if (ads != null) ads(report, true);
        else ShowRewardBasedVideo(report); // with no ad layer at all this is a video that never reports
    }

    /// <summary>AdsManager.ShowRewardBasedVideo(callback, true), reached by name so it works once the ad layer is in.</summary>
    static void ShowRewardBasedVideo(Action<bool> report)
    {
        var method = adsMethod ??= FindAdsMethod();
        if (method == null || callbackType == null) return;
        var callback = Delegate.CreateDelegate(callbackType, report.Target, report.Method);
        method.Invoke(null, new object?[] { callback, true });
    }

    static System.Reflection.MethodInfo? adsMethod;
    static Type? callbackType;

    static System.Reflection.MethodInfo? FindAdsMethod()
    {
        var type = typeof(TicketOrVideo).Assembly.GetType("Halvorn.AdsManager");
        if (type == null) return null;
        foreach (var m in type.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            if (m.Name != "ShowRewardBasedVideo") continue;
            var ps = m.GetParameters();
            if (ps.Length != 2 || ps[1].ParameterType != typeof(bool) || !typeof(Delegate).IsAssignableFrom(ps[0].ParameterType)) continue;
            var invoke = ps[0].ParameterType.GetMethod("Invoke");
            var args = invoke?.GetParameters();
            if (args == null || args.Length != 1 || args[0].ParameterType != typeof(bool)) continue;
            callbackType = ps[0].ParameterType;
            return m;
        }
        return null;
    }

    /// <summary>Whether the button should offer the ticket (otherwise the video).</summary>
    public static bool OffersTicket => CurrenciesController.HasAmount(Currency.Type.SkipIt, 1);
}
