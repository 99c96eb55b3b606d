using Engine;

namespace Halvorn;

// Stand-ins for the services the advertising layer talks to whose own code arrives with the
// app-open/banner/consent work, and the review work. Each carries only what the
// ad layer touches; the real type replaces it (delete its entry here).

/// <summary>The store review manager's switches (stand-in).</summary>
public static class GooglePlayReviewManager
{
    public static bool EnableInAppReview;
    public static int ReviewDialogType = 2;

    public static void loadData() { }
    public static void ShowRateUsDialog() { }

    static GooglePlayReviewManager() => Runtime.Resetting += () => { EnableInAppReview = false; ReviewDialogType = 2; };
}

/// <summary>The device-quality grade (stand-in): this machine is never graded poor.</summary>
public static class QualityAdjuster
{
    public static bool IsPoor;
    static QualityAdjuster() => Runtime.Resetting += () => IsPoor = false;
}
