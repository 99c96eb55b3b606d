using System.Collections;
using Engine;

namespace Halvorn;

/// <summary>
/// A local stand-in for the consent library the facade asks at launch: it answers the consent
/// information request after <see cref="Settings.answerAfterSeconds"/> (below 0: never, so the
/// facade's fail-safe runs), optionally with an error, and needs no form.
/// </summary>
public static class ConsentLibrary
{
    public sealed class Settings
    {
        public float answerAfterSeconds = 0.1f;
        /// <summary>An error text the answer carries ("" for none).</summary>
        public string error = "";
    }

    public static Settings Current => AdsSettingsFile.Current.consent ??= new Settings();

    /// <summary>Asks for the current consent information; the answer comes on the main thread.</summary>
    public static void RequestConsentInfoUpdate(Component host, bool tagForUnderAgeOfConsent, Action<string?> onUpdated)
    {
        var s = Current;
        if (s.answerAfterSeconds < 0f) return;
        host.StartRoutine(Answer(s.answerAfterSeconds, string.IsNullOrEmpty(s.error) ? null : s.error, onUpdated));
    }

    static IEnumerator Answer(float seconds, string? error, Action<string?> onUpdated)
    {
        yield return new WaitForSeconds(seconds);
        onUpdated(error);
    }

    /// <summary>No form is required on this platform: dismissed at once.</summary>
    public static void LoadAndShowConsentFormIfRequired(Action<string?> onDismissed) => onDismissed(null);
}
