namespace Halvorn;

public enum LocalAdFormat { Interstitial, Rewarded, RewardedInterstitial, AppOpen, Banner, MediumRectangle, Native }

/// <summary>What one impression paid, as its network reports it.</summary>
public readonly struct AdRevenue
{
    public readonly string NetworkName;
    public readonly LocalAdFormat Format;
    /// <summary>Whole currency units (how network 1 reports).</summary>
    public readonly double Revenue;
    /// <summary>Millionths of <see cref="CurrencyCode"/> (how network 2 reports).</summary>
    public readonly long ValueMicros;
    public readonly string CurrencyCode;
    readonly string FormatTextValue;
    /// <summary>The impression's own format text (network 1's impression record).</summary>
    public string FormatText => FormatTextValue;
    /// <summary>The unit that served it; redacted wherever it is logged or kept.</summary>
    public readonly string UnitId;

    public AdRevenue(string networkName, LocalAdFormat format, double revenue, long valueMicros, string currencyCode, string unitId = "")
    {
        UnitId = unitId;
        FormatTextValue = format switch { LocalAdFormat.Interstitial => "INTER", LocalAdFormat.Rewarded => "REWARDED", LocalAdFormat.Native => "NATIVE", _ => "REWARDED_INTER" };
        NetworkName = networkName;
        Format = format;
        Revenue = revenue;
        ValueMicros = valueMicros;
        CurrencyCode = currencyCode;
    }
}

/// <summary>
/// One full-screen advertisement of a local ad network, from the moment it loaded. It can be shown
/// once; while it shows it covers the window (the desktop draws it from <see cref="LocalAdNetwork.Showing"/>).
/// Events arrive on the main thread in the network's step, in this order for a show: opened,
/// impression, paid, then (for rewarded formats watched to the end) rewarded, then closed; or
/// failed-to-show alone.
/// </summary>
public sealed class LocalAd
{
    internal enum State : byte { Loaded, Opening, Playing, Failing, Done, Destroyed }

    public LocalAdNetwork Network { get; }
    public LocalAdFormat Format { get; }
    /// <summary>The unit the ad was requested for; never written to the log or the screen.</summary>
    internal string UnitId { get; }

    internal State state = State.Loaded;
    internal float closeEarlyAt = -1f;
    string failure = "";

    public float Elapsed { get; internal set; }
    public float Length { get; }
    public bool RewardGranted { get; private set; }

    public event Action<LocalAd>? Opened;
    public event Action<LocalAd>? ImpressionRecorded;
    public event Action<LocalAd, AdRevenue>? Paid;
    public event Action<LocalAd>? Clicked;
    public event Action<LocalAd>? Rewarded;
    public event Action<LocalAd>? Closed;
    public event Action<LocalAd, string>? FailedToShow;

    internal LocalAd(LocalAdNetwork network, LocalAdFormat format, string unitId)
    {
        Network = network;
        Format = format;
        UnitId = unitId;
        Length = network.Settings.LengthOf(format);
    }

    public bool IsRewardedFormat => Format == LocalAdFormat.Rewarded || Format == LocalAdFormat.RewardedInterstitial;
    public bool IsShowing => state == State.Opening || state == State.Playing;
    public bool CanShowAd() => state == State.Loaded;
    public float Remaining => MathF.Max(0f, Length - Elapsed);
    public bool PlayedToEnd => Elapsed >= Length;

    /// <summary>Whether the viewer may close it now: rewarded and app-open formats at any time (early gives no reward), interstitials after a few seconds.</summary>
    public bool CanClose => IsShowing && (IsRewardedFormat || Format == LocalAdFormat.AppOpen || PlayedToEnd || Elapsed >= Network.Settings.interstitialCloseAfter);

    /// <summary>What the network says about the answer to the request: its network and format, never the unit or any identifier.</summary>
    public string ResponseDescription => "{ network: " + Network.Name + ", format: " + Format + " }";

    /// <summary>Starts showing; false (and nothing raised) when the ad cannot be shown.</summary>
    public bool Show()
    {
        if (state != State.Loaded) return false;
        if (LocalAdNetwork.Showing != null)
        {
            Fail("Another advertisement is showing");
            return true;
        }
        if (Network.Roll() < Network.Settings.showFailureRate)
        {
            Fail("The advertisement could not be opened");
            return true;
        }
        state = State.Opening;
        LocalAdNetwork.Showing = this;
        return true;
    }

    void Fail(string why)
    {
        failure = why;
        state = State.Failing;
        LocalAdNetwork.Track(this);
    }

    /// <summary>The viewer pressed the close button.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        Finish();
        return true;
    }

    /// <summary>The viewer pressed on the advertisement.</summary>
    public void Click()
    {
        if (IsShowing) Clicked?.Invoke(this);
    }

    public void Destroy()
    {
        if (IsShowing) return;
        state = State.Destroyed;
        LocalAdNetwork.Untrack(this);
    }

    /// <summary>One step of the network: returns false once the ad needs no more steps.</summary>
    internal bool Step(float dt)
    {
        switch (state)
        {
            case State.Failing:
                state = State.Done;
                FailedToShow?.Invoke(this, failure);
                return false;
            case State.Opening:
                state = State.Playing;
                if (Network.Roll() < Network.Settings.earlyCloseRate)
                    closeEarlyAt = MathF.Max(0.5f, Network.Roll() * Length * 0.8f);
                Opened?.Invoke(this);
                ImpressionRecorded?.Invoke(this);
                Paid?.Invoke(this, Network.RevenueOf(Format, UnitId));
                return state == State.Playing;
            case State.Playing:
                Elapsed += dt;
                if (closeEarlyAt >= 0f && Elapsed >= closeEarlyAt && !PlayedToEnd)
                {
                    Finish();
                    return false;
                }
                if (PlayedToEnd && IsRewardedFormat && !RewardGranted)
                {
                    RewardGranted = true;
                    Rewarded?.Invoke(this);
                }
                if (Elapsed >= Length + Network.Settings.autoCloseAfter) Finish();
                return state == State.Playing;
            default:
                return false;
        }
    }

    void Finish()
    {
        if (!IsShowing) return;
        state = State.Done;
        if (LocalAdNetwork.Showing == this) LocalAdNetwork.Showing = null;
        Closed?.Invoke(this);
    }
}
