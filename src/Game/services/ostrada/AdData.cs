namespace Halvorn;

/// <summary>
/// One paid impression that arrived before the main menu was activated; the facade replays it to
/// the attribution service and the revenue total when the main menu activates. A record carries the
/// paid value of exactly one network.
/// </summary>
public sealed class AdData
{
    public FirebaseManager.AdStatus AdStatus { get; }
    public FirebaseManager.AdFormats AdFormat { get; }
    public Ostrada.Placeholders PlaceholderName { get; }
    public string SubPlaceholder { get; }
    /// <summary>Network 2's paid value (micros with a currency code), or none.</summary>
    public AdRevenue? AdmobData { get; }
    /// <summary>Network 1's impression record, or none.</summary>
    public AdRevenue? MaxAdData { get; }

    public AdData(FirebaseManager.AdStatus adStatus, FirebaseManager.AdFormats adFormat, Ostrada.Placeholders placeholderName,
        string subPlaceholder, AdRevenue? admobData, AdRevenue? maxAdData)
    {
        AdStatus = adStatus;
        AdFormat = adFormat;
        PlaceholderName = placeholderName;
        SubPlaceholder = subPlaceholder;
        AdmobData = admobData;
        MaxAdData = maxAdData;
    }
}
