using System.Numerics;

namespace Halvorn;

/// <summary>
/// One banner or medium-rectangle view of a local ad network, anchored at a point of the window.
/// It loads after the network's load delay (no connection offline, no fill by the fill rate); once
/// loaded it is on screen (the desktop draws <see cref="Visible"/>), pays one impression and loads a
/// new advertisement, paying again, every refresh period. Destroying it takes it off screen at once;
/// an answer that arrives after that is dropped. Events arrive in the networks' step on the main thread.
/// </summary>
public sealed class LocalBanner
{
    static readonly List<LocalBanner> all = new();
    static readonly List<LocalBanner> visible = new();

    public LocalAdNetwork Network { get; }
    public LocalAdFormat Format { get; }
    /// <summary>Where it sits: x and y from 0 (left, top) to 1 (right, bottom).</summary>
    public Vector2 Anchor { get; }
    /// <summary>Its size in reference units (a 1080-wide portrait window); a width of 0 spans the window.</summary>
    public Vector2 Size { get; }
    /// <summary>Request extras ("collapsible" = "top" or "bottom", "adaptive_banner" = "true").</summary>
    public readonly Dictionary<string, string> Extras = new();
    public bool BlackBackground { get; set; }
    internal string UnitId { get; }

    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }
    public int Impressions { get; private set; }

    public event Action<LocalBanner>? Loaded;
    public event Action<LocalBanner, string>? LoadFailed;
    public event Action<LocalBanner, AdRevenue>? Paid;
    public event Action<LocalBanner>? Clicked;
    public event Action<LocalBanner>? Closed;

    float due;
    bool answered;

    /// <summary>Every loaded banner and medium rectangle that is on screen.</summary>
    public static IReadOnlyList<LocalBanner> Visible => visible;

    internal LocalBanner(LocalAdNetwork network, LocalAdFormat format, string unitId, Vector2 anchor, Vector2 size)
    {
        Network = network;
        Format = format;
        UnitId = unitId;
        Anchor = anchor;
        Size = size;
    }

    /// <summary>Starts loading; the answer comes after the network's load delay.</summary>
    public void Load()
    {
        if (IsDestroyed) return;
        LocalAdNetwork.EnsureRunner();
        due = LocalAdNetwork.Clock + Network.Settings.loadDelay;
        answered = false;
        if (!all.Contains(this)) all.Add(this);
    }

    /// <summary>The viewer pressed on the banner: the advertiser's page opens (here: the click is reported) and closes again.</summary>
    public void Click()
    {
        if (!IsLoaded || IsDestroyed) return;
        Clicked?.Invoke(this);
        Closed?.Invoke(this);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        all.Remove(this);
        visible.Remove(this);
    }

    void Step(float clock)
    {
        if (clock < due) return;
        if (!answered)
        {
            answered = true;
            if (!Engine.Application.InternetReachable) { Fail(LocalAdNetwork.NoConnectionError); return; }
            if (Network.Roll() >= Network.Settings.fillRate) { Fail(LocalAdNetwork.NoFillError); return; }
            IsLoaded = true;
            if (!visible.Contains(this)) visible.Add(this);
            Loaded?.Invoke(this);
            if (IsDestroyed) return;
        }
        // on screen: one impression now and one per refresh
        Impressions++;
        due = clock + MathF.Max(1f, Network.Settings.bannerRefreshSeconds);
        Paid?.Invoke(this, Network.RevenueOf(Format, UnitId));
    }

    void Fail(string why)
    {
        // a failed banner waits for the next show request; the network does not retry on its own
        all.Remove(this);
        LoadFailed?.Invoke(this, why);
    }

    internal static void StepAll(float clock)
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (i >= all.Count) continue;
            all[i].Step(clock);
        }
    }

    internal static void ResetAll()
    {
        all.Clear();
        visible.Clear();
    }
}

