using Engine;

namespace Halvorn;

/// <summary>
/// What the level reward's doubled claim needs of the ad layer beyond <see cref="AdsManager.ShowRewardBasedVideo"/>:
/// whether a rewarded video may be asked for, and the rewarded interstitial it falls back on. The ad
/// layer sets these when it starts; until then a video is always asked of the ad manager (which reports
/// false when none is ready) and no rewarded interstitial is available.
/// </summary>
public static class RewardedAdSeams
{
    /// <summary>Ostrada.isRewardedVideoAvailable for the GamePlay placement, without starting a load.</summary>
    public static Func<bool> IsRewardedVideoAvailable = () => true;
    /// <summary>Ostrada.isRewardedInterestitialAvailble.</summary>
    public static Func<bool> IsRewardedInterstitialAvailable = () => false;
    /// <summary>Ostrada.showRVInter(GamePlay, tag, callback): true on completion, false on failure.</summary>
    public static Action<string, Action<bool>>? ShowRewardedInterstitial;

    static RewardedAdSeams() => Runtime.Resetting += Reset;

    public static void Reset()
    {
        IsRewardedVideoAvailable = () => true;
        IsRewardedInterstitialAvailable = () => false;
        ShowRewardedInterstitial = null;
    }
}
