using Engine;

namespace Halvorn;

/// <summary>
/// The game's side of remote configuration: the defaults of the game's own remote keys, and the pull
/// step that copies the activated values into the facade's game fields after a fetch.
/// </summary>
public sealed class SetFirebaseDefaults : Component
{
    /// <summary>The game's remote keys with their defaults, in the order they are registered. The first key ends in a back-quote.</summary>
    public static readonly (string key, string value)[] Keys =
    {
        ("Var`", "1"), ("Var1", "2"), ("Var2", "3"), ("Var3", "4"),
        ("SDKareAdsShow", "true"), ("SDKisBigBannerAdmob", "true"),
        ("MaxWaitToShowFirstAd", "90"), ("MaxWaitToShowAdBreak", "60"),
        ("BrennickMardle_ShowAdBreakRV", "false"),
    };

    protected override void Start()
    {
        Ostrada.setFirebaseRemoteFuntionsForGameLogic(setFirebaseRemoteDefaults, fetchFirebaseRemoveValues);
        Ostrada.Instance?.setByteFuntionsForGameLogic(BtyeBrewRemoteSuccessMethod);
    }

    /// <summary>Adds the game's keys to the service's defaults, each once.</summary>
    public static void setFirebaseRemoteDefaults(Dictionary<string, string> defaults)
    {
        Ostrada.log("customRemote");
        foreach (var (key, value) in Keys) defaults.TryAdd(key, value);
        Ostrada.log("customRemote End");
    }

    /// <summary>After a fetch: the advertisement-break timing, rewarded breaks, the advertisement switch and the medium-rectangle network.</summary>
    public static void fetchFirebaseRemoveValues()
    {
        Ostrada.log("fetchRemoteValues");
        var facade = Ostrada.Instance;
        if (facade == null) return;
        var remote = FirebaseManager.Instance;
        facade.maxWaitToShowFirstAd = Narrow(remote.GetRemoteLong("MaxWaitToShowFirstAd", facade.maxWaitToShowFirstAd));
        facade.maxWaitToShowAdBreak = Narrow(remote.GetRemoteLong("MaxWaitToShowAdBreak", facade.maxWaitToShowAdBreak));
        facade.ShowAdBreakRV = remote.GetRemoteValueBool("BrennickMardle_ShowAdBreakRV", facade.ShowAdBreakRV);
        facade.isAdsShow = remote.GetRemoteValueBool("SDKareAdsShow", facade.isAdsShow);
        facade.SDKisBigBannerAdmob = remote.GetRemoteValueBool("SDKisBigBannerAdmob", facade.SDKisBigBannerAdmob);
    }

    // a remote number outside int keeps its nearest int, not a wrapped one
    static int Narrow(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>The second analytics service's remote-values callback: the game needs nothing from it.</summary>
    public static void BtyeBrewRemoteSuccessMethod() { }
}
