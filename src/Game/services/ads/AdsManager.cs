using Engine;

namespace Halvorn;

/// <summary>Base of the ad-format handlers; holds the callback type every rewarded request uses.</summary>
public abstract class AdvertisingHandler
{
    /// <summary>True once a rewarded video was watched to its reward; false when no video was ready.</summary>
    public delegate void RewardedVideoCallback(bool hasWatched);
}

/// <summary>
/// The game's door to advertisements. The desktop build carries no ad network: until an ad layer
/// attaches itself through <see cref="WorldHooks.ShowRewardBasedVideo"/>, a request shows nothing and
/// its callback is never called, as for a video the player could not be offered.
/// </summary>
public static class AdsManager
{
    public static void ShowRewardBasedVideo(AdvertisingHandler.RewardedVideoCallback callback, bool showErrorMessage = true)
    {
        var ads = WorldHooks.ShowRewardBasedVideo;
        if (ads != null)
        {
            ads(watched => callback(watched), showErrorMessage);
            return;
        }
        Log.Warning("[AdsManager]: rewarded videos are not available");
    }
}
