using Engine;

namespace Halvorn;

/// <summary>
/// The facade's object of the launch scene: the facade with its app-open, banner, interstitial and
/// rewarded-video managers and the remote defaults, the objects of the rewarded-interstitial manager
/// (switched on by the app-open start), the second analytics service and the attribution service
/// (switched on at main-menu time), the cover behind an app-open advertisement and the no-internet dialog.
/// </summary>
public static class OstradaObject
{
    public static Ostrada Build()
    {
        var obj = new GameObject("Ostrada");
        var facade = obj.AddComponent<Ostrada>();
        obj.AddComponent<OpenAdsManager>();
        obj.AddComponent<AdmobBanners>();
        obj.AddComponent<MaxBanners>();
        obj.AddComponent<InterestitialsManager>();
        obj.AddComponent<RVManager>();
        obj.AddComponent<SetFirebaseDefaults>();
        var rvInter = new GameObject("RV Inter", obj.Transform);
        rvInter.AddComponent<AdmobRVInter>();
        rvInter.SetActive(false);
        facade.RVInterObj = rvInter;
        facade.ByteBrewHelperObj = Child(obj, "ByteBrew").AddComponent<ByteBrewHelper>().GameObject;
        facade.AppsFlyerObj = Child(obj, "AppsFlyer").AddComponent<Ostrada_AppsFlyer>().GameObject;
        facade.OpenAdBG = OpenAdCover();
        facade.NoInternetDialog = NoInternetDialog.Build();
        obj.AddComponent<GooglePlayReviewManager>();
        facade.QualityAdjusterObj = new GameObject("Quality Adjuster", obj.Transform).AddComponent<QualityAdjuster>().GameObject;
        facade.RateUsDialog = RateUsDialogBuilder.Build(obj.Transform);
        new GameObject("Session Counter").AddComponent<SessionCounterPerDayV>();
        new GameObject("Low Memory Handler").AddComponent<LowMemoryDeviceHandler>();
        var notifications = new GameObject("Notifications", obj.Transform);
        notifications.AddComponent<DailyNotification>();
        notifications.AddComponent<pushnotificationf>();
        return facade;
    }

    /// <summary>An inactive child: its components wake when the facade switches it on.</summary>
    static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name, parent.Transform);
        child.SetActive(false);
        return child;
    }

    public const int COVER_SORT_ORDER = 880;

    /// <summary>The dark cover behind an app-open advertisement, so the game does not flash through.</summary>
    static GameObject OpenAdCover()
    {
        var canvas = UiBuilder.ScreenCanvas("OpenAd BG", COVER_SORT_ORDER);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var cover = UiBuilder.Image("Cover", canvas.Transform, null, new Color(0.07f, 0.08f, 0.13f, 1f), new System.Numerics.Vector2(0.5f, 0.5f),
            System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        UiBuilder.Fill(cover.RectTransform);
        canvas.GameObject.SetActive(false);
        return canvas.GameObject;
    }
}
