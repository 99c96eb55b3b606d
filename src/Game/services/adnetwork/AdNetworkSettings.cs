using Engine;

namespace Halvorn;

/// <summary>
/// How one local ad network behaves: how long a load takes, how often it fills, fails to show or is
/// closed early by the viewer, how long each format plays and what an impression pays. The packaged
/// data/adnetworks.json holds the defaults; a file of the same name in the data folder overrides any
/// field of it, so a tester can change the behaviour without rebuilding.
/// </summary>
public sealed class AdNetworkSettings
{
    public const string FILE_NAME = "adnetworks.json";

    public string name = "";
    /// <summary>Seconds from a request to its answer.</summary>
    public float loadDelay = 1f;
    /// <summary>Share of requests that get an ad (0 to 1).</summary>
    public float fillRate = 1f;
    /// <summary>Share of shows that fail to open (0 to 1).</summary>
    public float showFailureRate;
    /// <summary>Share of shows the viewer closes before the end (0 to 1).</summary>
    public float earlyCloseRate;
    /// <summary>What one impression pays, in whole currency units (network 1 reports this).</summary>
    public double revenuePerImpression = 0.01;
    /// <summary>Network 2 reports revenue in millionths of <see cref="currencyCode"/>.</summary>
    public bool reportsMicros;
    public string currencyCode = "USD";
    public float interstitialSeconds = 5f;
    public float rewardedSeconds = 10f;
    public float rewardedInterstitialSeconds = 8f;
    /// <summary>How long an app-open advertisement plays (it can be closed at any time).</summary>
    public float appOpenSeconds = 4f;
    /// <summary>A shown banner or medium rectangle loads a new advertisement (one more paid impression) this often.</summary>
    public float bannerRefreshSeconds = 30f;
    /// <summary>What one banner or medium-rectangle impression pays, in whole currency units.</summary>
    public double bannerRevenuePerImpression = 0.0005;
    /// <summary>An interstitial can be closed after this many seconds; rewarded formats at any time.</summary>
    public float interstitialCloseAfter = 3f;
    /// <summary>Once an ad has played to its end it closes itself after this many seconds (the viewer may close it sooner).</summary>
    public float autoCloseAfter = 2f;

    public long RevenueMicros => (long)Math.Round(revenuePerImpression * 1_000_000.0);

    public float LengthOf(LocalAdFormat format) => format switch
    {
        LocalAdFormat.Interstitial => interstitialSeconds,
        LocalAdFormat.Rewarded => rewardedSeconds,
        LocalAdFormat.AppOpen => appOpenSeconds,
        _ => rewardedInterstitialSeconds,
    };

    /// <summary>What one impression of this format pays, in whole currency units.</summary>
    public double RevenueOf(LocalAdFormat format) =>
        format == LocalAdFormat.Banner || format == LocalAdFormat.MediumRectangle ? bannerRevenuePerImpression : revenuePerImpression;

    public AdNetworkSettings Copy() => (AdNetworkSettings)MemberwiseClone();

    // ---- the file ----

    public sealed class FileData
    {
        public List<Entry>? networks;
    }

    /// <summary>One network's entry; a missing field keeps the packaged (or built-in) value.</summary>
    public sealed class Entry
    {
        public string? name;
        public float? loadDelay, fillRate, showFailureRate, earlyCloseRate;
        public double? revenuePerImpression;
        public bool? reportsMicros;
        public string? currencyCode;
        public float? interstitialSeconds, rewardedSeconds, rewardedInterstitialSeconds, interstitialCloseAfter, autoCloseAfter;
        public float? appOpenSeconds, bannerRefreshSeconds;
        public double? bannerRevenuePerImpression;
    }

    /// <summary>The built-in behaviour of network 1 and network 2: every format fills after one second, nothing fails.</summary>
    public static AdNetworkSettings[] Defaults() => new[]
    {
        new AdNetworkSettings { name = "Ad network 1" },
        new AdNetworkSettings { name = "Ad network 2", reportsMicros = true },
    };

    /// <summary>
    /// The packaged settings with the data folder's override applied. A bad file is reported in one
    /// line naming it and the field, and the settings before it stand.
    /// </summary>
    public static AdNetworkSettings[] Load()
    {
        var result = Defaults();
        if (DataFiles.Exists(FILE_NAME)) Apply(result, () => DataFiles.Read<FileData>(FILE_NAME), "data/" + FILE_NAME);
        var overridePath = Path.Combine(Application.PersistentDataPath, FILE_NAME);
        if (File.Exists(overridePath)) Apply(result, () => ReadOverride(overridePath), overridePath);
        return result;
    }

    static FileData ReadOverride(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > 64 * 1024) throw new DataException(path, "", "is larger than 64 KB");
        var text = File.ReadAllText(path);
        try { return Json.FromJson<FileData>(text); }
        catch (System.Text.Json.JsonException e) { throw DataFiles.DescribeAt(path, "", typeof(FileData), text, e); }
    }

    static void Apply(AdNetworkSettings[] into, Func<FileData> read, string file)
    {
        var working = new AdNetworkSettings[into.Length];
        for (int i = 0; i < into.Length; i++) working[i] = into[i].Copy();
        try
        {
            var data = read();
            var list = data.networks ?? new List<Entry>();
            if (list.Count > into.Length) throw new DataException(file, "networks", "lists " + list.Count + " networks; there are " + into.Length);
            for (int i = 0; i < list.Count; i++) ApplyEntry(working[i], list[i], file, "networks[" + i + "]");
        }
        catch (DataException e)
        {
            Log.Error("[Ad network]: " + e.Message + "; the settings before this file are used");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Ad network]: " + file + ": cannot be read: " + e.Message + "; the settings before this file are used");
            return;
        }
        Array.Copy(working, into, into.Length);
    }

    static void ApplyEntry(AdNetworkSettings s, Entry? e, string file, string at)
    {
        if (e == null) return;
        if (e.name != null) s.name = e.name;
        s.loadDelay = Seconds(e.loadDelay, s.loadDelay, file, at + ".loadDelay");
        s.fillRate = Rate(e.fillRate, s.fillRate, file, at + ".fillRate");
        s.showFailureRate = Rate(e.showFailureRate, s.showFailureRate, file, at + ".showFailureRate");
        s.earlyCloseRate = Rate(e.earlyCloseRate, s.earlyCloseRate, file, at + ".earlyCloseRate");
        s.revenuePerImpression = Money(e.revenuePerImpression, s.revenuePerImpression, file, at + ".revenuePerImpression");
        if (e.reportsMicros.HasValue) s.reportsMicros = e.reportsMicros.Value;
        if (e.currencyCode != null)
        {
            DataFiles.Check(e.currencyCode.Length == 3 && IsUpperLetters(e.currencyCode), file, at + ".currencyCode", "must be three capital letters, like USD");
            s.currencyCode = e.currencyCode;
        }
        s.interstitialSeconds = Seconds(e.interstitialSeconds, s.interstitialSeconds, file, at + ".interstitialSeconds");
        s.rewardedSeconds = Seconds(e.rewardedSeconds, s.rewardedSeconds, file, at + ".rewardedSeconds");
        s.rewardedInterstitialSeconds = Seconds(e.rewardedInterstitialSeconds, s.rewardedInterstitialSeconds, file, at + ".rewardedInterstitialSeconds");
        s.interstitialCloseAfter = Seconds(e.interstitialCloseAfter, s.interstitialCloseAfter, file, at + ".interstitialCloseAfter");
        s.autoCloseAfter = Seconds(e.autoCloseAfter, s.autoCloseAfter, file, at + ".autoCloseAfter");
        s.appOpenSeconds = Seconds(e.appOpenSeconds, s.appOpenSeconds, file, at + ".appOpenSeconds");
        s.bannerRefreshSeconds = Seconds(e.bannerRefreshSeconds, s.bannerRefreshSeconds, file, at + ".bannerRefreshSeconds");
        s.bannerRevenuePerImpression = Money(e.bannerRevenuePerImpression, s.bannerRevenuePerImpression, file, at + ".bannerRevenuePerImpression");
    }

    static bool IsUpperLetters(string text)
    {
        foreach (var c in text) if (c < 'A' || c > 'Z') return false;
        return true;
    }

    static double Money(double? value, double current, string file, string field)
    {
        if (!value.HasValue) return current;
        DataFiles.Check(double.IsFinite(value.Value) && value.Value >= 0 && value.Value <= 1000, file, field, "must be a number from 0 to 1000");
        return value.Value;
    }

    static float Rate(float? value, float current, string file, string field)
    {
        if (!value.HasValue) return current;
        DataFiles.Check(float.IsFinite(value.Value) && value.Value >= 0f && value.Value <= 1f, file, field, "must be a share from 0 to 1");
        return value.Value;
    }

    static float Seconds(float? value, float current, string file, string field)
    {
        if (!value.HasValue) return current;
        DataFiles.Check(float.IsFinite(value.Value) && value.Value >= 0f && value.Value <= 600f, file, field, "must be a number of seconds from 0 to 600");
        return value.Value;
    }
}
