/*
 * Turns button clicks on the sample scenes into calls on the shared Ostrada facade and logs what
 * its callbacks report. The picker cycles through placement names, and the chosen placement goes
 * into the interstitial, rewarded and rewarded interstitial calls, while the banners use fixed
 * ones. Calls that need the facade are skipped when none exists. Two further components choose
 * between a portrait and a landscape tracking panel when they start, and ATTDialog also forwards
 * the permission status to the facade.
 */
using Engine;

namespace Halvorn;

/// <summary>The SDK's test bench: one button per facade operation, against the local ad networks and services.</summary>
public sealed class VX_SampleScript : Component
{
    public Text? logText;
    /// <summary>The placement names offered by the placement picker, in order.</summary>
    public string[] placeholders_DropDown = { "Default", "Menu", "Selection", "LevelComplete", "LevelFailed", "GamePlay", "AdBreak", "Revive" };
    /// <summary>
    /// Changed by onDropDownValueChanged and read at the moment an ad is requested, so a new choice
    /// affects the next request.
    /// </summary>
    public Ostrada.Placeholders CurrentPlaceholder = Ostrada.Placeholders.Default;
    /// <summary>The picker's label.</summary>
    public Text? placeholderLabel;
    /// <summary>
    /// Position in placeholders_DropDown, moved only by nextPlaceholder. Calling
    /// onDropDownValueChanged directly leaves it alone, so the next click continues from the old
    /// position.
    /// </summary>
    int dropDownIndex;

    /// <summary>
    /// Looked up on each use rather than stored, so a facade built after this component is still
    /// found.
    /// </summary>
    static Ostrada? Facade => Ostrada.Instance;

    public void initAds() => Facade?.initOstrada(1, 7, false);

    public void showInter() => Facade?.ShowInterestitial(CurrentPlaceholder, "Menu", interAdClosed);

    public void showBanner()
    {
        var facade = Facade;
        // The last argument reads the facade itself. The null-conditional call skips evaluating
        // its arguments when the facade is null, so that read cannot fail.
        facade?.ShowBanner(Ostrada.Placeholders.LevelComplete, "GamePlay", AdSize.Banner, AdmobAdPosition.Top, MaxBannerPosition.TopCenter, facade.mBannerExpandable);
    }

    public void showBigBanner() =>
        Facade?.showBigBanner(Ostrada.Placeholders.LevelFailed, "Pause", AdmobAdPosition.BottomLeft, MaxBannerPosition.BottomLeft);

    public void hideBanner() => Facade?.hideBanner();
    public void hideBigBanner() => Facade?.hideBigBanner();

    public void changeScene()
    {
        SceneManager.LoadScene(SampleScenes.MainMenu);
        Log.Info("Changing Scene....");
    }

    public void backtoMainScene() => SceneManager.LoadSceneAsync(SampleScenes.SampleScene);

    public void showRewardedAd() => Facade?.showRewardedVideoAds(CurrentPlaceholder, "Store", RewardedVideoSuccessCallback, RewardedVideoFailedCallback);

    public void showRewardedInterestitial() => Facade?.showRVInter(CurrentPlaceholder, "ShopScreen", rewardedInterCompleted, rewardedInterFailed);

    public void showRateUS()
    {
        Facade?.ShowRateUsDialog(3);
        // The network's settings are read straight from LocalAdNetwork, so this line is logged
        // even when there is no facade to show the dialog.
        var network = LocalAdNetwork.Network1;
        Ostrada.log("Mediation debugger: " + network.Name + ", load delay " + network.Settings.loadDelay + " s, fill rate " + network.Settings.fillRate);
    }

    public void onDropDownValueChanged(string option)
    {
        // Matching is exact and case-sensitive. An unlisted name such as "menu" keeps the current
        // placement, though the label and log line are still written. A name added to
        // placeholders_DropDown needs a case here too, or picking it changes nothing.
        var chosen = option switch
        {
            "Default" => Ostrada.Placeholders.Default,
            "Menu" => Ostrada.Placeholders.Menu,
            "Selection" => Ostrada.Placeholders.Selection,
            "LevelComplete" => Ostrada.Placeholders.LevelComplete,
            "LevelFailed" => Ostrada.Placeholders.LevelFailed,
            "GamePlay" => Ostrada.Placeholders.GamePlay,
            "AdBreak" => Ostrada.Placeholders.AdBreak,
            "Revive" => Ostrada.Placeholders.Revive,
            _ => CurrentPlaceholder,
        };
        CurrentPlaceholder = chosen;
        if (placeholderLabel != null) placeholderLabel.Value = "Placement: " + CurrentPlaceholder;
        Log.Info(CurrentPlaceholder.ToString());
    }

    /// <summary>The picker's button: the next option of <see cref="placeholders_DropDown"/>.</summary>
    public void nextPlaceholder()
    {
        // An empty list would make the remainder below divide by zero.
        if (placeholders_DropDown.Length == 0) return;
        // Advances before choosing, so the first click gives index 1, "Menu". With eight names,
        // index 7 wraps to (7 + 1) % 8 = 0, "Default".
        dropDownIndex = (dropDownIndex + 1) % placeholders_DropDown.Length;
        onDropDownValueChanged(placeholders_DropDown[dropDownIndex]);
    }

    public void RewardedVideoSuccessCallback() => Log.Info("Rewarded Video Complete..User Shal be rewarded.");
    public void RewardedVideoFailedCallback() => Log.Info("Rewarded Video Failed.");
    public void rewardedInterCompleted() => Log.Info("Rewarded Inter Complete..User Shal be rewarded.");
    public void rewardedInterFailed() => Log.Info("Rewarded Inter Failed to Show.");
    public void interAdClosed() => Log.Info("InterAd has been closed.....");
    public void rewardedInterNotCompleted() => Log.Info("Rewarded Inter NOT Complete..User closed rewarded Ad before complete.");
}

/// <summary>The tracking-permission prompt: the panel of the screen's orientation.</summary>
public sealed class ATTDialog : Component
{
    public GameObject? portrait, landscape;

    protected override void Start()
    {
        // Decided once at start; turning the screen later does not swap the panels. A square
        // screen gets the portrait one.
        bool isPortrait = Screen.Height >= Screen.Width;
        portrait?.SetActive(isPortrait);
        landscape?.SetActive(!isPortrait);
    }

    public void OKClicked() => Ostrada.log("Showing ATT Dialog.");

    public void AuthorizationTrackingReceived(int status) => Ostrada.Instance?.ATTStatusRecieved(status);
}

/// <summary>The custom tracking prompt: landscape panel in landscape, otherwise the portrait one.</summary>
public sealed class CustomATT : Component
{
    public GameObject? portait, landscape;

    protected override void Start()
    {
        // Strictly wider, so a square screen falls to the portrait panel, matching ATTDialog.
        bool isLandscape = Screen.Width > Screen.Height;
        landscape?.SetActive(isLandscape);
        portait?.SetActive(!isLandscape);
    }
}
