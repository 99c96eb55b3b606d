/*
 * Decides once, in Start, whether the native ad widget runs, and ties its events to logging, ad
 * events and revenue reports until the component is destroyed.
 */
using Engine;

namespace Halvorn;

/// <summary>Switches the HUD's native advertisement on or off once, when it starts, and reports its clicks and paid impressions.</summary>
public sealed class Ostrada_NativeAdsHandler : Component
{
    public NativeAdHolder? nativeAdHolder;

    protected override void Start()
    {
        var fb = FirebaseManager.Instance;
        // With poor quality the widget is left as it stands, which is switched off when
        // NativeAdHolder.Build made it.
        if (fb.isQualityPoorAndStopSDK || nativeAdHolder == null) return;
        if (!fb.EnableNativeAds)
        {
            nativeAdHolder.GameObject.SetActive(false);
            Ostrada.log("NativeAds are Disabled.");
            return;
        }
        // Switching on first loses no event: OnEnable only sets the load time, and the holder
        // raises its load and paid events later from Update.
        nativeAdHolder.GameObject.SetActive(true);
        nativeAdHolder.OnPaid += Paid;
        nativeAdHolder.OnClicked += Clicked;
        nativeAdHolder.OnLoaded += Loaded;
        nativeAdHolder.OnFailed += Failed;
        Ostrada.log("NativeAds are Enabled.");
    }

    /// <summary>
    /// Removing a handler that was never added does nothing, so this also holds when Start returned
    /// early.
    /// </summary>
    protected override void OnDestroy()
    {
        if (nativeAdHolder == null) return;
        nativeAdHolder.OnPaid -= Paid;
        nativeAdHolder.OnClicked -= Clicked;
        nativeAdHolder.OnLoaded -= Loaded;
        nativeAdHolder.OnFailed -= Failed;
    }

    void Paid(AdRevenue paid)
    {
        Ostrada_AppsFlyer.Instance.trackAdmobRevenue(paid, FirebaseManager.AdFormats.NativeAds);
        FirebaseManager.Instance.logAdmobData(FirebaseManager.AdStatus.AdPaid, FirebaseManager.AdFormats.NativeAds, Ostrada.Placeholders.Menu, "UI", paid);
    }

    void Clicked()
    {
        Ostrada.log("Native Ad Clicked.");
        var facade = Ostrada.Instance;
        facade?.pauseOpenAdsTemporarily();
        facade?.enableOpenAdsWhichWereTemporarilyPaused();
    }

    static void Loaded() => Ostrada.log("Native Ad Loaded.");
    static void Failed() => Ostrada.log("Native Ad Failed to Load.");
}
