using Engine;

namespace Halvorn;

/// <summary>The facade's object of the launch scene: the facade with its interstitial and rewarded-video managers, and the objects of the rewarded-interstitial manager (switched on by the app-open start), the second analytics service and the attribution service (switched on at main-menu time).</summary>
public static class OstradaObject
{
    public static Ostrada Build()
    {
        var obj = new GameObject("Ostrada");
        var facade = obj.AddComponent<Ostrada>();
        obj.AddComponent<InterestitialsManager>();
        obj.AddComponent<RVManager>();
        var rvInter = new GameObject("RV Inter", obj.Transform);
        rvInter.AddComponent<AdmobRVInter>();
        rvInter.SetActive(false);
        facade.RVInterObj = rvInter;
        facade.ByteBrewHelperObj = Child(obj, "ByteBrew").AddComponent<ByteBrewHelper>().GameObject;
        facade.AppsFlyerObj = Child(obj, "AppsFlyer").AddComponent<Ostrada_AppsFlyer>().GameObject;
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
}
