/*
 * Runs the in-game rating dialogs. RateUsOrientationManager shows one of four panels each time its
 * object is enabled. In the star dialog, an EmptyStarModel click passes its count to
 * RateUSManager, which acts on it only when the player submits; RateUSManagerType2 skips the stars
 * and offers a review button directly. Both dialogs report to Ostrada, which takes the events and
 * the review value and opens the store's review flow. Button listeners are added in OnEnable and
 * removed in OnDisable, so a dialog shown again does not answer one click twice.
 */
using Engine;

namespace Halvorn;

/// <summary>Shows the rate dialog of the configured type in the screen's orientation whenever the facade's dialog object opens.</summary>
public sealed class RateUsOrientationManager : Component
{
    public GameObject? LandscapeDialogType1, PortraitDialogType1, LandscapeDialogType2, PortraitDialogType2;

    protected override void OnEnable()
    {
        bool portrait = Screen.Height >= Screen.Width;
        // With no review manager the type falls back to 2.
        int type = GooglePlayReviewManager.Instance?.ReviewDialogType ?? 2;
        // All four are hidden first, so a panel chosen at an earlier opening cannot stay up beside
        // the new one.
        LandscapeDialogType1?.SetActive(false);
        PortraitDialogType1?.SetActive(false);
        LandscapeDialogType2?.SetActive(false);
        PortraitDialogType2?.SetActive(false);
        // Type 1 on a 1080 by 1920 screen gives PortraitDialogType1; a type other than 1 uses the
        // second pair, and a square screen counts as portrait.
        var chosen = type == 1 ? (portrait ? PortraitDialogType1 : LandscapeDialogType1) : (portrait ? PortraitDialogType2 : LandscapeDialogType2);
        chosen?.SetActive(true);
    }
}

/// <summary>The five-star dialog: pick the stars, then "Submit"; four or five stars go on to the store's review flow.</summary>
public sealed class RateUSManager : Component
{
    public GameObject[] filledStars = Array.Empty<GameObject>();
    public Text? NotNowButtonTxt;
    public Button? NotNowBtn, CloseBtn;
    public GameObject? parentObj;
    public int mIndex;

    protected override void OnEnable()
    {
        for (int i = 0; i < filledStars.Length; i++) filledStars[i].SetActive(false);
        CloseBtn?.AddListener(closePanel);
        NotNowBtn?.AddListener(closeButtonPressed);
        // The label doubles as state: closeButtonPressed submits only while it reads "Submit".
        // Resetting it here therefore drops a star choice from an earlier opening, even though
        // mIndex keeps its old value.
        if (NotNowButtonTxt != null) NotNowButtonTxt.Value = "Not Now";
    }

    protected override void OnDisable()
    {
        NotNowBtn?.RemoveAllListeners();
        CloseBtn?.RemoveListener(closePanel);
    }

    public void onRateClicked(int n)
    {
        mIndex = n;
        // Sets every star, not just the new ones, so the player can also go down: n = 3 after n =
        // 5 lights indexes 0 to 2 and clears 3 and 4.
        for (int i = 0; i < filledStars.Length; i++) filledStars[i].SetActive(i < n);
        if (NotNowButtonTxt != null) NotNowButtonTxt.Value = "Submit";
    }

    public void closePanel()
    {
        GameObject.SetActive(false);
        parentObj?.SetActive(false);
    }

    public void closeButtonPressed()
    {
        bool submit = NotNowButtonTxt != null && NotNowButtonTxt.Value == "Submit";
        GameObject.SetActive(false);
        parentObj?.SetActive(false);
        if (!submit) return;
        Ostrada.logEvent("UserRatedInGame");
        Ostrada.setUserReviewValue(1);
        // Three stars stop here with the bad-rating event; four open the review flow. The general
        // rating event and review value 1 are sent in both cases.
        if (mIndex < 4) Ostrada.logEvent("BadRatingGiven");
        else
        {
            Ostrada.Instance?.openReviewDialogByGoogle();
            Ostrada.logEvent("GoodRatingGiven");
        }
    }
}

/// <summary>One empty star of the five-star dialog; a click chooses its count.</summary>
public sealed class EmptyStarModel : Component
{
    public RateUSManager? manager;
    public int currentIndex = 1;
    Button? button;

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        button?.AddListener(OnClick);
    }

    protected override void OnDisable() => button?.RemoveListener(OnClick);

    void OnClick() => manager?.onRateClicked(currentIndex);
}

/// <summary>The review-or-close dialog.</summary>
public sealed class RateUSManagerType2 : Component
{
    public GameObject[] filledStars = Array.Empty<GameObject>();
    public Button? NotNowBtn, ReviewButton, CloseBtn;
    public GameObject? parentObj;

    protected override void OnEnable()
    {
        CloseBtn?.AddListener(closePanel);
        NotNowBtn?.AddListener(closePanel);
        ReviewButton?.AddListener(onReviewClicked);
    }

    protected override void OnDisable()
    {
        CloseBtn?.RemoveAllListeners();
        NotNowBtn?.RemoveAllListeners();
        ReviewButton?.RemoveAllListeners();
    }

    public void onReviewClicked()
    {
        Ostrada.logEvent("UserRatedInGame");
        Ostrada.setUserReviewValue(1);
        Ostrada.Instance?.openReviewDialogByGoogle();
        GameObject.SetActive(false);
        parentObj?.SetActive(false);
    }

    public void closePanel()
    {
        GameObject.SetActive(false);
        parentObj?.SetActive(false);
        Ostrada.logEvent("UserCancelledRating");
    }
}
