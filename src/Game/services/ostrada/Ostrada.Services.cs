using System.Globalization;
using Engine;

namespace Halvorn;

// The facade's remote-defaults hand-over, the no-internet dialog, the impression buffer and the
// banner-manager hand-over.
public partial class Ostrada
{
    public readonly List<AdData> adDataList = new();
    /// <summary>The second analytics service's remote-values callback, held until its object exists.</summary>
    public SimpleCallback? byteBrewRemoteCallback;
    public bool byteBrewRemoteCallbackPassed;

    // ---- remote defaults ----

    public static void setFirebaseRemoteFuntionsForGameLogic(Action<Dictionary<string, string>> defaults, SimpleCallback pull) =>
        FirebaseManager.Instance.setFirebaseRemoteValuesGameLogicFN(defaults, pull);

    public void setByteFuntionsForGameLogic(SimpleCallback callback)
    {
        if (ByteBrewHelperObj == null)
        {
            byteBrewRemoteCallback = callback;
            log("ByteBerewHelper Instance Was Null. Will Initialize it Later.");
            return;
        }
        if (!EnableByteBrew)
        {
            log("ByteBrew is Used but Disabled from Ostrada Prefab. Enable it to avoid major issues.");
            return;
        }
        byteBrewRemoteCallback = callback;
        var helper = ByteBrewHelper.Instance;
        if (helper == null) return;
        helper.setRemoteConfigOnSuccess(callback);
        byteBrewRemoteCallbackPassed = true;
    }

    // ---- the no-internet dialog ----

    /// <summary>
    /// Whether an advertisement request may go on: online, or offline while the check is off.
    /// Offline with the check on, the blocking dialog shows and the game runs at a tenth of its speed.
    /// </summary>
    public bool checkForNoInternetDialog()
    {
        if (checkForInternetOnly())
        {
            log("Network Aavailable.");
            return true;
        }
        if (logNoInternetOnceOnly)
        {
            logNoInternetOnceOnly = false;
            logEvent("NoInternetConnection");
        }
        if (!EnableNoInternetCheck) return true;
        // without a dialog to retry from, the game is not slowed down
        if (NoInternetDialog != null)
        {
            NoInternetDialog.SetActive(true);
            Time.TimeScale = 0.1f;
        }
        return false;
    }

    /// <summary>Whether the no-internet dialog is on screen.</summary>
    public bool NoInternetDialogShown => NoInternetDialog != null && NoInternetDialog.ActiveSelf;

    public void disableNoInternetDialog()
    {
        Time.TimeScale = 1f;
        NoInternetDialog?.SetActive(false);
    }

    // ---- the impression buffer ----

    public void setBufferDataObjs(AdData record)
    {
        adDataList.Add(record);
        log("Object Added to Buffer");
    }

    /// <summary>
    /// Replays the impressions paid before the main menu, in order, to the attribution service and
    /// to the revenue total (so launch revenue counts like any other), then empties the buffer.
    /// </summary>
    public void pushBufferData()
    {
        log(string.Format(CultureInfo.InvariantCulture, "Buffer Data List Size is {0}", adDataList.Count));
        for (int i = 0; i < adDataList.Count; i++)
        {
            var d = adDataList[i];
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Ad Status: {0}, Ad Format: {1}, Placeholder: {2}", d.AdStatus, d.AdFormat, d.PlaceholderName));
            if (d.AdmobData.HasValue && !d.MaxAdData.HasValue)
            {
                if (EnableAppsflyer) Ostrada_AppsFlyer.Instance.trackAdmobRevenue(d.AdmobData.Value, d.AdFormat);
                if (EnableByteBrew) ByteBrewHelper.Instance?.logAdmobData(d.AdStatus, d.AdFormat, d.PlaceholderName.ToString(), d.SubPlaceholder, d.AdmobData);
                updateUserLevelLTV(d.AdmobData.Value.ValueMicros / 1_000_000.0, d.AdFormat.ToString());
                log("Buffer Entry Admob Done");
            }
            else if (d.MaxAdData.HasValue && !d.AdmobData.HasValue)
            {
                log("Buffer Entry Max Done");
                if (EnableAppsflyer) Ostrada_AppsFlyer.Instance.trackMaxRevenue(d.MaxAdData.Value, d.AdFormat);
                if (EnableByteBrew) ByteBrewHelper.Instance?.logMaxAdData(d.AdStatus, d.AdFormat, d.PlaceholderName.ToString(), d.SubPlaceholder, d.MaxAdData);
                updateUserLevelLTV(d.MaxAdData.Value.Revenue, d.AdFormat.ToString());
                log("Buffer Entry Admob Done");
            }
        }
        adDataList.Clear();
    }
}
