using Engine;
using Halvorn;

namespace Game.Tests;

/// <summary>
/// The advertising layer as the game runs it after launch: the ad layer started, the facade with its
/// managers initialised from the packaged "AdsConfig", both local networks set up with the given
/// behaviour, and the first loads answered.
/// </summary>
internal static class AdsRig
{
    public static Ostrada Start(Action<AdNetworkSettings>? network1 = null, Action<AdNetworkSettings>? network2 = null, bool load = true)
    {
        var settings = AdNetworkSettings.Defaults();
        network1?.Invoke(settings[0]);
        network2?.Invoke(settings[1]);
        LocalAdNetwork.Initialise(settings);
        AdsManager.Init(new AdsManagerInitModule { settings = new AdsData() }, false);
        var facade = OstradaObject.Build();
        facade.runLaunch = false;
        Runtime.Step(1f / 60f);   // the start step: configuration and start values
        facade.initOstrada(1, 7, true);
        facade.enabelRVInterAds();
        if (load) LoadAll();
        return facade;
    }

    /// <summary>Sends every first load and waits for the answers.</summary>
    public static void LoadAll()
    {
        InterestitialsManager.Instance!.loadInterestitials();
        RVManager.Instance!.loadRewardedVideoAds();
        AdmobRVInter.Instance!.loadAdmobRVInter();
        Step(1.1f);
    }

    public static void Step(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f - 1e-3f);
        for (int i = 0; i < frames; i++) Runtime.Step(1f / 60f);
    }

    /// <summary>Plays the advertisement on screen to its end and lets it close by itself.</summary>
    public static void WatchToTheEnd()
    {
        for (int i = 0; i < 60 * 60 && LocalAdNetwork.Showing != null; i++) Runtime.Step(1f / 60f);
        Xunit.Assert.Null(LocalAdNetwork.Showing);
        Step(0.1f);
    }
}

/// <summary>What the local networks do with the next rewarded video.</summary>
public enum AdOutcome { Watched, NoFill, ClosedEarly, FailsToShow }

internal static class AdsRigOutcomes
{
    /// <summary>The layer with both networks answering every request this way.</summary>
    public static Ostrada Answering(AdOutcome outcome) => AdsRig.Start(s => Apply(s, outcome), s => Apply(s, outcome));

    /// <summary>
    /// Both networks answer the next requests this way: the layer is started on first use and
    /// set up again (and its ads loaded anew) afterwards.
    /// </summary>
    public static void Answer(AdOutcome outcome)
    {
        if (Ostrada.Instance == null)
        {
            Answering(outcome);
            return;
        }
        foreach (var network in new[] { LocalAdNetwork.Network1, LocalAdNetwork.Network2 })
            network.Configure(s =>
            {
                s.fillRate = 1f;
                s.showFailureRate = 0f;
                s.earlyCloseRate = 0f;
                Apply(s, outcome);
            });
        AdsRig.LoadAll();
    }

    static void Apply(AdNetworkSettings s, AdOutcome outcome)
    {
        switch (outcome)
        {
            case AdOutcome.NoFill: s.fillRate = 0f; break;
            case AdOutcome.ClosedEarly: s.earlyCloseRate = 1f; break;
            case AdOutcome.FailsToShow: s.showFailureRate = 1f; break;
        }
    }
}

/// <summary>What the game sends to the analytics service, as a tester reads it from the event file.</summary>
internal static class AnalyticsCapture
{
    /// <summary>Makes the service usable and collects the names of the plain events it is sent.</summary>
    public static void PlainEvents(List<string> into)
    {
        FirebaseManager.Instance._FirebaseOkToUse = true;
        AnalyticsEventFile.Appended += e =>
        {
            if (e.Service == AnalyticsEvent.Analytics && e.Parameters.Length == 0) into.Add(e.Name);
        };
    }
}
