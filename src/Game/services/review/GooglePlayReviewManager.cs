using System.Collections;
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The store's in-app review flow: prepared once when the facade starts, launched at most once a run.
/// The store service here is local: preparing takes <see cref="ReviewSettings.prepareSeconds"/>, the
/// launch shows a small review panel in the window, and both steps are written to the event file
/// (service "review"). Either step can be made to fail through data/review.json.
/// </summary>
public sealed class GooglePlayReviewManager : Component
{
    /// <summary>The prepared review flow of the local store service.</summary>
    public sealed class ReviewInfo { }

    static GooglePlayReviewManager? _Instance;

    public ReviewInfo? _playReviewInfo;
    public object? _reviewManager;
    public bool EnableInAppReview;
    public int ReviewDialogType = 2;

    StoreReviewPanel? panel;

    static GooglePlayReviewManager() => Runtime.Resetting += () => _Instance = null;

    public static GooglePlayReviewManager? Instance
    {
        get
        {
            if (_Instance.IsAlive()) return _Instance;
            _Instance = GameObject.FindObjectOfType<GooglePlayReviewManager>();
            return _Instance;
        }
    }

    protected override void Awake()
    {
        if (!_Instance.IsAlive()) _Instance = this;
    }

    public void loadData()
    {
        if (!EnableInAppReview) return;
        StartRoutine(Prepare());
    }

    IEnumerator Prepare()
    {
        if (!EnableInAppReview)
        {
            log("Cannot Show inApp Review its Disabled.");
            yield break;
        }
        _reviewManager = new object();
        AnalyticsEventFile.Append("review", "RequestReviewFlow");
        yield return new WaitForSecondsRealtime(ReviewSettings.Current.prepareSeconds);
        var error = ReviewSettings.Current.prepareError;
        if (error.Length > 0)
        {
            log("inAppReviewDialog Error While Loading.: " + error);
            yield break;
        }
        _playReviewInfo = new ReviewInfo();
    }

    public bool ShowRateUsDialog()
    {
        if (!EnableInAppReview)
        {
            log("Cannot Show inApp Review its Disabled.");
            return false;
        }
        var facade = Ostrada.Instance;
        facade?.pauseOpenAdsTemporarily();
        if (_reviewManager != null && _playReviewInfo != null)
        {
            StartRoutine(Launch(_playReviewInfo));
            facade?.enableOpenAdsWhichWereTemporarilyPaused();
            return true;
        }
        log("inAppReviewDialog: Review Manager is Null or _playReviewInfo is Null because it has Failed or Shown once.");
        // nothing will show: lift the pause again, or app-open ads would stay off for the rest of the run
        facade?.enableOpenAdsWhichWereTemporarilyPaused();
        return false;
    }

    IEnumerator Launch(ReviewInfo info)
    {
        _ = info;
        log("inAppReviewDialog: Tyring to launch Review Dialog.");
        AnalyticsEventFile.Append("review", "LaunchReviewFlow");
        var error = ReviewSettings.Current.launchError;
        if (error.Length == 0)
        {
            panel ??= StoreReviewPanel.Build();
            panel.Open(ReviewSettings.Current.panelSeconds);
            while (panel.IsOpen) yield return null;
        }
        else yield return null;
        if (error.Length > 0)
        {
            log("inAppReviewDialog Error While Showing..: " + error);
            Ostrada.logEvent("inAppReviewDialogFailed");
        }
        else
        {
            log("inAppReviewDialog Showing");
            var facade = Ostrada.Instance;
            facade?.pauseOpenAdsTemporarily();
            facade?.enableOpenAdsWhichWereTemporarilyPaused();
            Ostrada.logEvent("inAppReviewDialogShown");
        }
        _playReviewInfo = null;
    }

    static void log(string text) => Ostrada.log(text);
}

/// <summary>The local store's review sheet: a small card at the bottom of the window with five stars and a close button.</summary>
public sealed class StoreReviewPanel : Component
{
    float closeAt;
    public bool IsOpen => GameObject.ActiveSelf;

    public static StoreReviewPanel Build()
    {
        var canvas = UiBuilder.ScreenCanvas("Store Review", sortOrder: 900, match: 0f, reference: HudBuilder.ReferenceResolution);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var bottom = new Vector2(0.5f, 0f);
        var card = UiBuilder.Image("Card", canvas.Transform, Sprites.Rounded, new Color(0.97f, 0.97f, 0.98f), bottom, new Vector2(0, 230), new Vector2(900, 360));
        UiBuilder.Text("Title", card.Transform, "Rate Halvorn Store", 54, new Color(0.1f, 0.1f, 0.15f), new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(820, 70));
        for (int i = 0; i < 5; i++)
            UiBuilder.Image("Star", card.Transform, Sprites.Star, new Color(0.98f, 0.72f, 0.1f), new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 120, 0), new Vector2(100, 100)).RaycastTarget = false;
        UiBuilder.Text("Note", card.Transform, "Store review (local stand-in)", 34, new Color(0.4f, 0.4f, 0.45f), new Vector2(0.5f, 0f), new Vector2(0, 55), new Vector2(820, 50));
        var panel = canvas.GameObject.AddComponent<StoreReviewPanel>();
        var close = UiBuilder.Button("Close", card.Transform, Sprites.Circle, new Color(0.85f, 0.3f, 0.3f), new Vector2(1f, 1f), new Vector2(-50, -50), new Vector2(70, 70), panel.Close);
        UiBuilder.Image("Cross", close.Transform, Sprites.Cross, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40)).RaycastTarget = false;
        canvas.GameObject.SetActive(false);
        return panel;
    }

    public void Open(float seconds)
    {
        GameObject.SetActive(true);
        closeAt = Time.UnscaledTime + seconds;
    }

    public void Close() => GameObject.SetActive(false);

    protected override void Update()
    {
        if (Time.UnscaledTime >= closeAt) Close();
    }
}
