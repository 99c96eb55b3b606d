/*
 * Plays the shipped level, buys zones and checks when the rating page appears, how it animates in
 * and what keeps it away. A purchase starts a five-second delay; the page then shows unless the
 * player has rated by that time. The rated state lives in Prefs through RateUsController, so it
 * outlasts the page itself, and closing the page does not set it.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public class RateUsTests : ShippedGameFixture
{
    /// <summary>
    /// Pays whatever is still missing from the price, then completes the purchase by calling the
    /// handler directly.
    /// </summary>
    static void BuyZone(Zone zone)
    {
        zone.PlaceCurrency(zone.PriceAmount - zone.PlacedCurrencyAmount);
        zone.OnPurchaseCompleted();
    }

    [Fact]
    public void The_page_comes_five_seconds_after_a_later_zone_slides_in_pops_its_stars_and_never_comes_again_once_rated()
    {
        var level = PlayShipped();
        var page = UIController.GetPage<UIRateUs>();
        // The first zone never brings the page; six seconds is past the delay.
        BuyZone(level.Zones[0]);
        StepSeconds(6f);
        Assert.False(page.IsPageDisplayed);

        BuyZone(level.Zones[1]);
        StepSeconds(4.9f);
        Assert.False(page.IsPageDisplayed);
        // 4.9 + 0.2 = 5.1 seconds, just past the delay.
        StepSeconds(0.2f);
        Assert.True(page.IsPageDisplayed);
        Assert.False(UIController.GamePage!.Joystick!.IsJoysticActive);

        // the panel arrives 0.4 s after the show; five stars pop 0.1 s apart, 0.2 s each
        int frames = 0;
        while (page.panel!.AnchoredPosition != Vector2.Zero && frames++ < 60) Runtime.Step(1f / 60f);
        // If the panel never arrived, the loop would end with frames at 61, which fails this range
        // instead of hanging.
        Assert.InRange(frames, 12, 26);
        // The fifth star starts 0.4 seconds after the first, so at 0.35 the first is full size and
        // the fifth still at zero.
        StepSeconds(0.35f);
        Assert.Equal(1f, page.starTransforms[0].Transform.LocalScale.X, 2);
        Assert.Equal(0f, page.starTransforms[4].Transform.LocalScale.X, 2);
        StepSeconds(0.7f);
        Assert.All(page.starTransforms, s => Assert.Equal(1f, s.Transform.LocalScale.X, 2));
        Assert.Equal(0.6f, page.fadeImage!.Color.A, 2);

        // In headless mode the store address is logged instead of opened. The flag is global, so
        // it is reset even if the click throws.
        Application.IsHeadless = true;
        try { page.RateButton(); }
        finally { Application.IsHeadless = false; }
        Assert.Equal(1, CountLogs("Headless: not opening " + ReviewSettings.Current.storeUrl));
        Assert.StartsWith("https://", ReviewSettings.Current.storeUrl);
        Assert.Equal(1, Prefs.GetInt(RateUsController.RATED_ALREADY_ID, 0));
        StepSeconds(0.6f);
        Assert.False(page.IsPageDisplayed);

        BuyZone(level.Zones[2]);
        StepSeconds(6f);
        Assert.False(page.IsPageDisplayed);
    }

    [Fact]
    public void Closing_does_not_count_as_rated_and_the_next_zone_brings_the_page_back()
    {
        var level = PlayShipped();
        var page = UIController.GetPage<UIRateUs>();
        BuyZone(level.Zones[1]);
        // Five seconds of delay plus time for the panel to slide in before it is closed.
        StepSeconds(5.6f);
        page.CloseButton();
        StepSeconds(0.6f);
        Assert.False(page.IsPageDisplayed);
        Assert.False(RateUsController.IsRated);

        BuyZone(level.Zones[2]);
        StepSeconds(5.2f);
        Assert.True(page.IsPageDisplayed);
        page.BigCloseButton();
        StepSeconds(0.6f);
        Assert.False(page.IsPageDisplayed);
    }

    [Fact]
    public void Rating_between_the_purchase_and_the_five_seconds_keeps_the_page_away()
    {
        var level = PlayShipped();
        var page = UIController.GetPage<UIRateUs>();
        BuyZone(level.Zones[1]);
        StepSeconds(2f);
        RateUsController.Rate();
        // Six seconds have passed since the purchase, so the rated state must count when the delay
        // ends, not just when the zone is bought.
        StepSeconds(4f);
        Assert.False(page.IsPageDisplayed);
    }
}
