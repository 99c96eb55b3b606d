using Engine;

namespace Halvorn;

/// <summary>
/// The store pages and the local store-review service, from data/review.json: the store address the
/// rate-us page opens, how long preparing a review flow takes, and errors a tester can make either
/// step answer with (an empty text is success).
/// </summary>
public sealed class ReviewSettings
{
    public const string FILE_NAME = "review.json";

    /// <summary>The game's store page; must be an absolute https address.</summary>
    public string storeUrl = "";
    public float prepareSeconds = 0.5f;
    public string prepareError = "";
    public string launchError = "";
    /// <summary>How long the review panel stays up unless the player closes it.</summary>
    public float panelSeconds = 6f;

    static ReviewSettings? current;
    static ReviewSettings() => Runtime.Resetting += () => current = null;

    public static ReviewSettings Current => current ??= Load();

    static ReviewSettings Load()
    {
        try
        {
            var s = DataFiles.Read<ReviewSettings>(FILE_NAME);
            s.storeUrl ??= "";
            s.prepareError ??= "";
            s.launchError ??= "";
            DataFiles.Check(s.storeUrl.Length == 0 || UIGame.IsHttpsAddress(s.storeUrl), FILE_NAME, "storeUrl", "must be an absolute https address");
            DataFiles.CheckNumber(s.prepareSeconds, 0f, 60f, FILE_NAME, "prepareSeconds");
            DataFiles.CheckNumber(s.panelSeconds, 0.5f, 120f, FILE_NAME, "panelSeconds");
            return s;
        }
        catch (DataException e)
        {
            Log.Error(e.Message);
            return new ReviewSettings();
        }
    }
}
