using Engine;

namespace Halvorn;

/// <summary>Whether the player has rated the game (kept for good in the preferences).</summary>
public static class RateUsController
{
    public static readonly string RATED_ALREADY_ID = "rate_us_rated_already";

    public static bool IsRated => Prefs.HasKey(RATED_ALREADY_ID);

    public static void Rate() => Prefs.SetInt(RATED_ALREADY_ID, 1);

    public static void OpenStore() => Ostrada.Instance?.openReviewDialogByGoogle();
}
