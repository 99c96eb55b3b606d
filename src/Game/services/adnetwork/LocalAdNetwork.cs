using Engine;

namespace Halvorn;

/// <summary>
/// A local stand-in for an advertising network. Two instances stand in for ad network 1 and ad
/// network 2, each with its own <see cref="AdNetworkSettings"/>. A request is answered after the
/// load delay (no connection when the device is offline, no fill by the fill rate); a loaded
/// <see cref="LocalAd"/> then plays in game time while it covers the window. Everything happens in
/// the networks' step on the main thread, run once a frame by a small component that lives for the
/// whole run; with nothing requested or showing the step does nothing and allocates nothing.
/// </summary>
public sealed class LocalAdNetwork
{
    public const string NoConnectionError = "No connection";
    public const string NoFillError = "No fill";

    sealed class PendingLoad
    {
        public LocalAdNetwork? owner;
        public LocalAdFormat format;
        public string unitId = "";
        public float due;
        public Action<LocalAd?, string?>? done;
    }

    static LocalAdNetwork[]? networks;
    static readonly List<PendingLoad> pending = new();
    static readonly List<PendingLoad> freeLoads = new();
    static readonly List<LocalAd> failing = new();
    static float clock;
    static GameObject? runner;

    readonly System.Random random;

    public int Number { get; }
    public AdNetworkSettings Settings { get; private set; }
    public string Name => Settings.name;
    public int Requests { get; private set; }

    /// <summary>The advertisement covering the window, or null.</summary>
    public static LocalAd? Showing { get; internal set; }

    static LocalAdNetwork() => Runtime.Resetting += Reset;

    LocalAdNetwork(int number, AdNetworkSettings settings)
    {
        Number = number;
        Settings = settings;
        random = new System.Random(1000 + number);
    }

    /// <summary>Ad network 1 (placement value 1, 3 and every other value).</summary>
    public static LocalAdNetwork Network1 => All[0];
    /// <summary>Ad network 2 (placement value 2); reports revenue in micros with a currency code.</summary>
    public static LocalAdNetwork Network2 => All[1];

    static LocalAdNetwork[] All
    {
        get
        {
            if (networks == null) Initialise(AdNetworkSettings.Load());
            return networks!;
        }
    }

    /// <summary>Sets both networks up from these settings (the packaged file with the data folder's override when not given).</summary>
    public static void Initialise(AdNetworkSettings[]? settings = null)
    {
        settings ??= AdNetworkSettings.Load();
        networks = new[] { new LocalAdNetwork(1, settings[0]), new LocalAdNetwork(2, settings[1]) };
        Log.Info("[Ad network]: " + settings[0].name + " and " + settings[1].name + " ready (load " +
                 settings[0].loadDelay.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s, fill " +
                 settings[0].fillRate.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " +
                 settings[1].fillRate.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
    }

    /// <summary>Changes this network's behaviour from now on (tests and the developer keys).</summary>
    public void Configure(Action<AdNetworkSettings> change) => change(Settings);

    internal float Roll() => (float)random.NextDouble();

    internal AdRevenue RevenueOf(LocalAdFormat format, string unitId)
    {
        double revenue = Settings.RevenueOf(format);
        long micros = (long)Math.Round(revenue * 1_000_000.0);
        return Settings.reportsMicros
            ? new AdRevenue(Name, format, micros / 1_000_000.0, micros, Settings.currencyCode, unitId)
            : new AdRevenue(Name, format, revenue, micros, Settings.currencyCode, unitId);
    }

    /// <summary>Requests one advertisement; <paramref name="done"/> receives it, or null and the reason.</summary>
    public void Load(LocalAdFormat format, string unitId, Action<LocalAd?, string?> done)
    {
        EnsureRunner();
        Requests++;
        PendingLoad load;
        if (freeLoads.Count > 0)
        {
            load = freeLoads[^1];
            freeLoads.RemoveAt(freeLoads.Count - 1);
        }
        else load = new PendingLoad();
        load.owner = this;
        load.format = format;
        load.unitId = unitId;
        load.due = clock + Settings.loadDelay;
        load.done = done;
        pending.Add(load);
    }

    /// <summary>Creates a banner or medium-rectangle view and starts loading it.</summary>
    public LocalBanner LoadBanner(LocalAdFormat format, string unitId, System.Numerics.Vector2 anchor, System.Numerics.Vector2 size, Action<LocalBanner>? setUp = null)
    {
        Requests++;
        var banner = new LocalBanner(this, format, unitId, anchor, size);
        setUp?.Invoke(banner);
        banner.Load();
        return banner;
    }

    void Answer(PendingLoad load)
    {
        var done = load.done;
        load.done = null;
        if (!Application.InternetReachable) done?.Invoke(null, NoConnectionError);
        else if (Roll() >= Settings.fillRate) done?.Invoke(null, NoFillError);
        else done?.Invoke(new LocalAd(this, load.format, load.unitId), null);
    }

    internal static void Track(LocalAd ad)
    {
        EnsureRunner();
        if (!failing.Contains(ad)) failing.Add(ad);
    }

    internal static void Untrack(LocalAd ad) => failing.Remove(ad);

    /// <summary>Answers the loads that are due, raises failed shows and plays the advertisement on screen.</summary>
    public static void Step(float dt)
    {
        clock += dt;
        for (int i = 0; i < pending.Count; i++)
        {
            var load = pending[i];
            if (load.due > clock) continue;
            pending.RemoveAt(i);
            i--;
            var owner = load.owner!;
            load.owner = null;
            owner.Answer(load);
            freeLoads.Add(load);
        }
        // a failure handler may show another ad, which may fail in turn: that one waits for the next step
        for (int n = failing.Count; n > 0 && failing.Count > 0; n--)
        {
            var ad = failing[0];
            failing.RemoveAt(0);
            ad.Step(dt);
        }
        Showing?.Step(dt);
        LocalBanner.StepAll(clock);
    }

    /// <summary>Loads still waiting for their answer.</summary>
    public static int PendingLoads => pending.Count;

    internal static float Clock => clock;

    internal static void EnsureRunner()
    {
        if (runner.IsAlive()) return;
        runner = new GameObject("Ad Networks");
        GameObject.DontDestroyOnLoad(runner);
        runner.AddComponent<Runner>();
    }

    sealed class Runner : Component
    {
        protected override void Update() => Step(Time.UnscaledDeltaTime);
    }

    public static void Reset()
    {
        networks = null;
        pending.Clear();
        failing.Clear();
        Showing = null;
        clock = 0f;
        runner = null;
        LocalBanner.ResetAll();
    }
}
