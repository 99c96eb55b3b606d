/*
 * Checks the rating dialogs and the store review flow behind them. Start brings up the ads facade,
 * configures GooglePlayReviewManager and waits until the review is prepared; the tests then open
 * RateUsDialog and click its buttons. Results are read from two lists: plain analytics events, and
 * calls made to the review service. A prepared review can be launched once, and the facade refuses
 * to ask again after the user has rated.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public class ReviewTests : SaveStoreFixture
{
    readonly List<string> events = new();
    readonly List<string> reviewCalls = new();

    (Ostrada facade, GooglePlayReviewManager review) Start(int dialogType = 1)
    {
        // Both listeners are attached before the facade starts, so events sent during start-up are
        // recorded too.
        AnalyticsCapture.PlainEvents(events);
        AnalyticsEventFile.Appended += e => { if (e.Service == "review") reviewCalls.Add(e.Name); };
        var facade = AdsRig.Start(load: false);
        var review = GooglePlayReviewManager.Instance!;
        review.EnableInAppReview = true;
        review.ReviewDialogType = dialogType;
        // Called after the type and the switch are set, so that loading works with these values.
        review.loadData();
        // Preparation takes prepareSeconds; a launch before it is over would have nothing to show.
        AdsRig.Step(ReviewSettings.Current.prepareSeconds + 0.1f);
        return (facade, review);
    }

    /// <summary>
    /// Activating the dialog's root brings up the layout for the configured type; the check makes
    /// sure the type 1 dialog found is really visible.
    /// </summary>
    static RateUSManager OpenType1(Ostrada facade)
    {
        facade.RateUsDialog!.SetActive(true);
        var dialog = facade.RateUsDialog.GetComponentInChildren<RateUSManager>()!;
        Assert.True(dialog.GameObject.ActiveInHierarchy);
        return dialog;
    }

    /// <summary>
    /// Star numbers start at 1, while filledStars starts at 0: clicking star 3 fills entries 0, 1
    /// and 2.
    /// </summary>
    static void ClickStar(RateUSManager dialog, int n)
    {
        foreach (var star in dialog.GameObject.GetComponentsInChildren<EmptyStarModel>())
            if (star.currentIndex == n) star.GetComponent<Button>()!.Click();
    }

    /// <summary>
    /// Four stars is the lowest rating that counts as good and goes on to the store.
    /// </summary>
    [Theory]
    [InlineData(3, "BadRatingGiven", false)]
    [InlineData(4, "GoodRatingGiven", true)]
    [InlineData(5, "GoodRatingGiven", true)]
    public void Stars_then_submit_record_the_rating_and_good_ones_go_on_to_the_store(int stars, string verdict, bool storeFlow)
    {
        var (facade, review) = Start();
        var dialog = OpenType1(facade);
        ClickStar(dialog, stars);
        for (int i = 0; i < 5; i++) Assert.Equal(i < stars, dialog.filledStars[i].ActiveSelf);
        // The same button serves both purposes: once a star is chosen its label changes from
        // declining to submitting.
        Assert.Equal("Submit", dialog.NotNowButtonTxt!.Value);
        dialog.NotNowBtn!.Click();
        AdsRig.Step(0.1f);
        Assert.False(facade.RateUsDialog!.ActiveSelf);
        Assert.Equal(["UserRatedInGame", verdict], events.Where(e => e is "UserRatedInGame" or "BadRatingGiven" or "GoodRatingGiven"));
        // A bad rating also counts as the user's review, so this is 1 for three stars too.
        Assert.Equal(1, Ostrada.getUserReviewValue());
        Assert.Equal(storeFlow, reviewCalls.Contains("LaunchReviewFlow"));
        if (!storeFlow) return;
        // the store's sheet is up in the window until it closes
        var sheet = GameObject.FindObjectOfType<StoreReviewPanel>(true)!;
        Assert.True(sheet.IsOpen);
        sheet.Close();
        AdsRig.Step(0.1f);
        Assert.Contains("inAppReviewDialogShown", events);
        // prepared once: a second launch is refused
        Assert.False(review.ShowRateUsDialog());
        Assert.Equal(1, CountLogs("Ostrada: inAppReviewDialog: Review Manager is Null or _playReviewInfo is Null because it has Failed or Shown once."));
        // and the facade's trigger refuses once the user rated
        Assert.False(facade.ShowRateUsDialog(facade.UserReviewLevelNo));
        Assert.Equal(1, CountLogs("Ostrada: Cannot Show Review, Already done by User."));
    }

    [Fact]
    public void A_refused_store_launch_does_not_leave_app_open_ads_paused()
    {
        // Set before Start, because preparation runs and fails inside it.
        ReviewSettings.Current.prepareError = "ERROR_PLAY_STORE_NOT_FOUND";
        var (facade, review) = Start();
        Assert.False(review.ShowRateUsDialog());
        // The pause is set even though the launch was refused, so no closing sheet will ever lift
        // it. The timer has to do that.
        Assert.True(facade.pauseOpenAds);
        AdsRig.Step(Ostrada.OPEN_AD_UNPAUSE_SECONDS + 0.5f);
        Assert.False(facade.pauseOpenAds);
    }

    [Fact]
    public void Not_now_before_any_star_sends_nothing_and_leaves_the_user_unrated()
    {
        var (facade, _) = Start();
        var dialog = OpenType1(facade);
        // With no star chosen the button just closes the dialog, and the stored review value stays
        // 0, so the user can be asked again.
        dialog.NotNowBtn!.Click();
        Assert.False(facade.RateUsDialog!.ActiveSelf);
        Assert.DoesNotContain("UserRatedInGame", events);
        Assert.Equal(0, Ostrada.getUserReviewValue());
    }

    /// <summary>
    /// Type 1 uses the first pair of layouts. Types 2 and 3 both use the second pair: type 2 is
    /// checked in portrait and type 3 in landscape.
    /// </summary>
    [Theory]
    [InlineData(1, 1600, 900, "LandscapeDialogType1")]
    [InlineData(1, 540, 960, "PortraitDialogType1")]
    [InlineData(2, 540, 960, "PortraitDialogType2")]
    [InlineData(3, 1600, 900, "LandscapeDialogType2")]
    public void The_dialog_follows_the_configured_type_and_the_orientation(int type, int width, int height, string expected)
    {
        var (facade, _) = Start(type);
        // The size is set before the dialog opens, because the layout is chosen for the screen at
        // that moment. It is global, so the finally block puts the portrait size back.
        Engine.Screen.SetSize(width, height);
        try
        {
            facade.RateUsDialog!.SetActive(true);
            var m = facade.RateUsDialog.GetComponent<RateUsOrientationManager>()!;
            var shown = new Dictionary<string, bool>
            {
                ["LandscapeDialogType1"] = m.LandscapeDialogType1!.ActiveSelf, ["PortraitDialogType1"] = m.PortraitDialogType1!.ActiveSelf,
                ["LandscapeDialogType2"] = m.LandscapeDialogType2!.ActiveSelf, ["PortraitDialogType2"] = m.PortraitDialogType2!.ActiveSelf,
            };
            // Comparing the full list of active layouts also fails if a second one is left
            // showing.
            Assert.Equal([expected], shown.Where(p => p.Value).Select(p => p.Key));
        }
        finally { Engine.Screen.SetSize(540, 960); }
    }

    [Fact]
    public void Type_two_review_raises_the_store_flow_and_close_counts_as_cancelled()
    {
        var (facade, _) = Start(2);
        facade.RateUsDialog!.SetActive(true);
        var dialog = facade.RateUsDialog.GetComponentInChildren<RateUSManagerType2>()!;
        dialog.CloseBtn!.Click();
        Assert.Contains("UserCancelledRating", events);
        // Closing leaves the review still available, so the dialog is opened again and its
        // component looked up afresh.
        facade.RateUsDialog.SetActive(true);
        dialog = facade.RateUsDialog.GetComponentInChildren<RateUSManagerType2>()!;
        dialog.ReviewButton!.Click();
        // The store launch is not checked until a moment after the click, which gives the flow
        // time to start.
        AdsRig.Step(0.1f);
        Assert.Contains("UserRatedInGame", events);
        Assert.Contains("LaunchReviewFlow", reviewCalls);
    }
}
