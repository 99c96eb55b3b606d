/*
 * Boots the game without a window and judges the launch by its log lines, stored preferences and
 * duration. Launch runs the boot until the loading screen may hide, and returns the host with the
 * seconds taken. Conditions such as consent settings or a missing connection are set before that
 * call, so they hold from the first frame. The day-count theory builds the facade alone with its
 * launch switched off, and the last test goes on into the game scene to earn a reward from a
 * video.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The facade's launch: session count, consent with its fail-safe, the hand-over to the held scene.</summary>
public class LaunchTests : ShippedGameFixture
{
    bool Logged(string text)
    {
        // The lock keeps a line from being added during the search, which would make the
        // enumeration throw.
        lock (logs) return logs.Any(l => l.Text == text);
    }

    static HeadlessHost Launch(out float seconds)
    {
        GameEntry.Boot();
        var host = new HeadlessHost();
        float start = Time.RealtimeSinceStartup;
        // RunUntil returns false when the 12 seconds run out, so a launch that hangs fails here.
        // The limit leaves room for the consent fail-safe, which alone takes five.
        Assert.True(host.RunUntil(() => GameLoadingController.IsReadyToHide, maxSeconds: 12));
        seconds = Time.RealtimeSinceStartup - start;
        return host;
    }

    [Fact]
    public void An_online_launch_asks_for_consent_counts_the_session_and_hands_over_to_the_game()
    {
        Launch(out float seconds);
        // Less than 3 seconds means the launch went on with the consent answer and did not wait
        // for the five-second fail-safe.
        Assert.True(seconds < 3f, "launch took " + seconds + " s");
        Assert.True(Logged("Ostrada: Consent Started."));
        Assert.True(Logged("Ostrada: User Session No is 1"));
        Assert.True(Logged("Ostrada: User Play Day is 0"));
        Assert.True(Logged("Ostrada: CanCallStartupScene from Call from Default"));
        // the first session is too early for an app-open advertisement: the main menu follows the hand-over
        Assert.True(Logged("Ostrada: Call sent to Show MainMenu from Default"));
        Assert.False(Logged("Ostrada: Consent Fail Safe Applied."));
        var facade = Ostrada.Instance!;
        Assert.True(facade.AdsSDKInitialized);
        Assert.True(Logged("Ostrada: App Update Check is Successful. No update is available."));
        Assert.Equal(1, Prefs.GetInt("SDKsessionNumber"));
        Assert.True(DateTime.TryParse(Prefs.GetString("FirstSessionDate"), System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.RoundtripKind, out _));
        // the loading screen initialises the facade once
        facade.initOstrada(1, 7, true);
        // The direct call above follows the loading screen's own, yet the version line appears
        // once: a repeated call must not initialise again.
        Assert.Equal(1, CountLogs("SDK VERSION: Ostrada_4.9"));
        Ostrada.StartOpenAdLogic("Call from Timer Logic");
        // The hand-over has already run from "Default", so a later call from the timer is refused.
        // The log line ends with the caller's label.
        Assert.True(Logged("Ostrada: Cannot Call StartOpenAdLogic because of the check.: Call from Timer Logic"));
        Assert.Empty(Errors());

        // the next launch is session 2
        Runtime.Quit();
        EndRun();
        Launch(out _);
        // The stored number survives the end of the first run and goes from 1 to 2, while the day
        // of play stays 0 on the same date.
        Assert.Equal(2, Ostrada.Instance!.SDKsessionNumber);
        Assert.Equal(0, Ostrada.Instance.UserDayPlayingTheGame);
        Assert.Empty(Errors());
    }

    /// <summary>
    /// A first session three days ago gives 3 and one today gives 0. A null row stores text that is
    /// no date, which also gives 0 but logs the exception.
    /// </summary>
    [Theory]
    [InlineData(-3, 3)]
    [InlineData(0, 0)]
    [InlineData(null, 0)]
    public void Days_of_play_count_from_the_first_session_whatever_the_stored_text(int? daysAgo, int expected)
    {
        // Round-trip format and invariant culture keep the stored text the same whatever the
        // machine's regional settings.
        Prefs.SetString("FirstSessionDate", daysAgo.HasValue
            ? Ostrada.Now.AddDays(daysAgo.Value).ToString("o", System.Globalization.CultureInfo.InvariantCulture)
            : "31/02/20x9 25:61");
        var facade = OstradaObject.Build();
        facade.runLaunch = false;
        Assert.Equal(expected, facade.CalculateDaysPlayingGame());
        // Compares two booleans, so the exception line must appear for the unreadable text and
        // must be absent for the real dates.
        Assert.Equal(daysAgo == null, logs.Any(l => l.Text.StartsWith("Ostrada: Exception in Day Calculation : ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_consent_library_that_never_answers_is_passed_after_five_seconds_and_the_game_still_starts()
    {
        // The negative delay makes the library stay silent, which leaves the fail-safe as the way
        // on. The upper bound of 7 seconds allows for the rest of the launch.
        AdsSettingsFile.Current.consent = new ConsentLibrary.Settings { answerAfterSeconds = -1f };
        Launch(out float seconds);
        Assert.True(Logged("Ostrada: Consent Fail Safe Applied."));
        Assert.InRange(seconds, 5f, 7f);
        Assert.True(Ostrada.Instance!.AdsSDKInitialized);
    }

    [Fact]
    public void A_consent_error_goes_on_at_once()
    {
        // The error arrives after 0.2 seconds and counts as an answer, so the launch goes on
        // without the five-second wait.
        AdsSettingsFile.Current.consent = new ConsentLibrary.Settings { answerAfterSeconds = 0.2f, error = "form unavailable" };
        Launch(out float seconds);
        Assert.True(Logged("Ostrada: Error in OnConsentInfoUpdated form unavailable"));
        Assert.True(seconds < 3f);
    }

    [Fact]
    public void An_offline_launch_skips_consent_and_still_counts_the_session()
    {
        // The flag is static, so the finally block sets it back even when an assertion fails;
        // otherwise later tests would run offline.
        Application.InternetReachable = false;
        try
        {
            Launch(out float seconds);
            Assert.True(seconds < 3f);
            Assert.False(Logged("Ostrada: Consent Started."));
            Assert.True(Logged("Ostrada: User Session No is 1"));
            // offline, every request of the first loads saw no connection
            Assert.False(RVManager.Instance!.IsAdmobReady);
        }
        finally { Application.InternetReachable = true; }
    }

    [Fact]
    public void The_facade_and_its_managers_survive_into_the_game_scene_and_a_video_button_plays_a_video()
    {
        var host = BootGame();
        Assert.NotNull(Ostrada.Instance);
        Assert.NotNull(RVManager.Instance);
        host.RunSeconds(1.5);
        Assert.True(AdsManager.IsInitialised);
        var hud = UIController.GetPage<UIGame>()!;
        // Read before the claim, because the reward is added to whatever balance the player has.
        int before = CurrenciesController.Get(Currency.Type.Money);
        hud.BriefcaseClaimBtn();
        host.StepFrame();
        Assert.Equal(LocalAdFormat.Rewarded, LocalAdNetwork.Showing?.Format);
        Assert.True(host.RunUntil(() => LocalAdNetwork.Showing == null, 30), "the video closes");
        // The reward is paid when the video closes, not on the click; these 0.2 seconds let it
        // arrive before the balance is compared.
        host.RunSeconds(0.2);
        Assert.Equal(before + UIGame.BRIEFCASE_REWARD, CurrenciesController.Get(Currency.Type.Money));
    }
}
