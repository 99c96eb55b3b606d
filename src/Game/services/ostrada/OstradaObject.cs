using Engine;

namespace Halvorn;

/// <summary>The facade's object of the launch scene: the facade with its interstitial and rewarded-video managers, and the rewarded-interstitial manager's object (switched on by the app-open start).</summary>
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
        return facade;
    }
}
