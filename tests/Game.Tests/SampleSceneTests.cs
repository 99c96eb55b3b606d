/*
 * Checks the sample scene's buttons against the ads facade, the placement picker, and native ads.
 * The button test boots the game into the sample scene, clicks buttons by name and reads the
 * placement fields, flags and log lines the facade leaves behind. The remaining tests build just
 * the component they need. Simulated time has to be stepped between actions, since start-up, ads
 * and scene changes finish over several frames.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public class SampleSceneTests : SaveStoreFixture
{
    /// <summary>
    /// Searches all scene objects and takes the first with this name. A missing name throws in
    /// First, so a renamed button fails here.
    /// </summary>
    static Button ButtonNamed(string name)
    {
        var objects = new List<GameObject>();
        SceneManager.GetAllObjects(objects);
        return objects.First(o => o.Name == name).GetComponent<Button>()!;
    }

    static Ostrada OpenSample()
    {
        // Boot reads this static flag to choose the scene. It is cleared even if Boot throws, so
        // later tests boot normally.
        GameEntry.SampleSceneRequested = true;
        try { GameEntry.Boot(); }
        finally { GameEntry.SampleSceneRequested = false; }
        AdsRig.Step(0.5f);
        Assert.Equal(SampleScenes.SampleScene, SceneManager.ActiveScene.Name);
        return Ostrada.Instance!;
    }

    [Fact]
    public void Every_button_of_the_sample_scene_reaches_its_facade_operation()
    {
        var facade = OpenSample();
        var sample = GameObject.FindObjectOfType<VX_SampleScript>()!;

        ButtonNamed("Init Ads").Click();
        Assert.True(facade.runOnce);
        // Gives the ad layer time to initialise before the first ad is requested.
        AdsRig.Step(1.5f);

        // The picked placement is kept in the sample script and goes with the interstitial and
        // both rewarded requests below, each with its own sub-placement.
        ButtonNamed("Placement Picker").Click();
        Assert.Equal(Ostrada.Placeholders.Menu, sample.CurrentPlaceholder);

        ButtonNamed("Show Interstitial").Click();
        Assert.Equal((Ostrada.Placeholders.Menu, "Menu"), (facade.Placeholder_Inter, facade.Inter_subPlaceholder));
        AdsRig.Step(12f);

        ButtonNamed("Show Rewarded Video").Click();
        Assert.Equal((Ostrada.Placeholders.Menu, "Store"), (facade.Placeholder_RV, facade.RV_subPlaceholder));
        // The rewarded video is played out before the next full-screen ad is requested.
        AdsRig.WatchToTheEnd();

        ButtonNamed("Show Rewarded Interstitial").Click();
        Assert.Equal((Ostrada.Placeholders.Menu, "ShopScreen"), (facade.Placeholder_RVInter, facade.RVInter_subPlaceholder));
        AdsRig.WatchToTheEnd();

        // The banners ignore the picked Menu placement and send fixed ones of their own.
        ButtonNamed("Show Banner").Click();
        Assert.Equal((Ostrada.Placeholders.LevelComplete, "GamePlay"), (facade.Placeholder_Banner, facade.banner_subPlaceholder));
        ButtonNamed("Hide Banner").Click();
        Assert.True(facade.bannerHideCallSent);
        ButtonNamed("Show Big Banner").Click();
        Assert.Equal((Ostrada.Placeholders.LevelFailed, "Pause"), (facade.Placeholder_BigBanner, facade.Bigbanner_subPlaceholder));
        ButtonNamed("Hide Big Banner").Click();
        Assert.True(facade.bigBannerHideCallSent);

        ButtonNamed("Show Rate Us").Click();
        // Matched by its beginning, so the rest of the message is free to vary.
        Assert.Equal(1, logs.Count(l => l.Text.StartsWith("Ostrada: Review System is", StringComparison.Ordinal)));
        Assert.Single(logs, l => l.Text.StartsWith("Ostrada: Mediation debugger: ", StringComparison.Ordinal));

        ButtonNamed("OK").Click();
        Assert.Equal(1, CountLogs("Ostrada: Showing ATT Dialog."));

        ButtonNamed("Change Scene").Click();
        AdsRig.Step(0.2f);
        Assert.Equal(SampleScenes.MainMenu, SceneManager.ActiveScene.Name);
        Assert.Equal(1, CountLogs("Changing Scene...."));
        ButtonNamed("Back").Click();
        AdsRig.Step(0.5f);
        Assert.Equal(SampleScenes.SampleScene, SceneManager.ActiveScene.Name);
        // The facade outlives both scene changes: coming back finds the same instance, not a
        // second one.
        Assert.Same(facade, Ostrada.Instance);
        Assert.Empty(Errors());
    }

    /// <summary>
    /// "Shop" is not a name the picker knows, so the placement stays at Revive; "GamePlay" is known
    /// and replaces it.
    /// </summary>
    [Theory]
    [InlineData("Shop", Ostrada.Placeholders.Revive)]
    [InlineData("GamePlay", Ostrada.Placeholders.GamePlay)]
    public void The_placement_picker_maps_its_names_and_keeps_the_placement_for_an_unknown_one(string option, Ostrada.Placeholders expected)
    {
        var sample = new GameObject("Sample").AddComponent<VX_SampleScript>();
        // Sets a known starting placement, so that keeping it can be told apart from falling back
        // to a default.
        sample.onDropDownValueChanged("Revive");
        sample.onDropDownValueChanged(option);
        Assert.Equal(expected, sample.CurrentPlaceholder);
    }

    [Fact]
    public void A_paid_native_impression_reaches_attribution_and_analytics_once_with_its_placement()
    {
        var events = new List<AnalyticsEvent>();
        AnalyticsEventFile.Appended += e => events.Add(e);
        // Analytics and attribution are both made ready before the slot is built, so that they can
        // receive the impression.
        FirebaseManager.Instance._FirebaseOkToUse = true;
        var facade = AdsRig.Start(load: false);
        FirebaseManager.Instance.EnableNativeAds = true;
        facade.AppsFlyerObj!.SetActive(true);
        Ostrada_AppsFlyer.Instance.initAppsFlyer();
        var slot = new GameObject("Native Ad Slot");
        slot.AddComponent<RectTransform>();
        var handler = NativeAdHolder.Build(slot.Transform);
        AdsRig.Step(2f);
        Assert.True(handler.nativeAdHolder!.IsShowing);
        Assert.Equal(1, CountLogs("Ostrada: NativeAds are Enabled."));
        // Single checks that the event was sent once and also returns it for the parameter checks.
        var paid = Assert.Single(events, e => e.Service == AnalyticsEvent.Analytics && e.Name == "AdPaid");
        Assert.Contains(paid.Parameters, p => p.Key == "Placeholder" && p.ToString() == "Menu");
        Assert.Contains(paid.Parameters, p => p.Key == "SubPlaceholder" && p.ToString() == "UI");
        // The same impression is reported to attribution separately, under its own event name and
        // again just once.
        Assert.Single(events, e => e.Service == AnalyticsEvent.Attribution && e.Name == "ad_revenue");
    }

    [Fact]
    public void Native_ads_switched_off_keep_the_slot_empty()
    {
        // Neither the switch nor the facade is set up here, so the holder sees native ads as off
        // and hides itself.
        var slot = new GameObject("Native Ad Slot");
        slot.AddComponent<RectTransform>();
        var handler = NativeAdHolder.Build(slot.Transform);
        AdsRig.Step(2f);
        Assert.False(handler.nativeAdHolder!.GameObject.ActiveSelf);
        Assert.Equal(1, CountLogs("Ostrada: NativeAds are Disabled."));
    }
}
