/*
 * Draws the advertisement overlay above the game and turns mouse or touch releases into actions on
 * the advertisement. Layers calls in through two partial methods: one polls input and learns
 * whether the game must be kept from it, the other draws banner, advertisement and toast in that
 * order, so the toast ends up on top. Polling and drawing both look up the showing advertisement
 * anew and share CloseButton and Card, so what is drawn and what can be clicked cannot drift
 * apart. Between calls the class keeps just the last pointer state, besides a fixed table of
 * number texts.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop;

static partial class Layers
{
    static partial void OnDrawOverlay() => AdPanelDraw.Draw();
    static partial void OnPollOverlay(ref bool captured) => captured = AdPanelDraw.PollInput();
}

/// <summary>
/// The full-window advertisement of the local ad networks (network, format, countdown, the close
/// button once closing is allowed) and the facade's short system toast. While an advertisement
/// shows it takes every click; the game below gets none.
/// </summary>
public static class AdPanelDraw
{
    /// <summary>
    /// The texts "0" to "99" are built once, so the countdown does not allocate a new string on
    /// each frame.
    /// </summary>
    static readonly string[] seconds = BuildSeconds();
    /// <summary>
    /// Whether a button or finger was down at the previous poll; a release is the change from true
    /// to false.
    /// </summary>
    static bool wasDown;

    static string[] BuildSeconds()
    {
        var s = new string[100];
        for (int i = 0; i < s.Length; i++) s[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s;
    }

    /// <summary>
    /// Rounds up, so 4.2 seconds left shows 5, and 0 appears once no time remains. Values are held
    /// to the table: 130 shows 99.
    /// </summary>
    static string Seconds(float value) => seconds[Math.Clamp((int)MathF.Ceiling(value), 0, seconds.Length - 1)];

    /// <summary>
    /// The last arm takes any value not named above it, so a newly added format would also read
    /// "Rewarded interstitial".
    /// </summary>
    static string FormatName(LocalAdFormat f) => f switch
    {
        LocalAdFormat.Interstitial => "Interstitial",
        LocalAdFormat.Rewarded => "Rewarded video",
        LocalAdFormat.AppOpen => "App-open ad",
        _ => "Rewarded interstitial",
    };

    /// <summary>
    /// Pixels per layout unit: 1 at 540 x 960. Wide windows are limited by their height, as 0.5625
    /// is 9/16: at 1920 x 1080 the smaller value is 607.5, which gives 1.125.
    /// </summary>
    static float Unit => MathF.Min(Raylib.GetScreenWidth(), Raylib.GetScreenHeight() * 0.5625f) / 540f;

    static Rectangle CloseButton()
    {
        float u = Unit;
        return new Rectangle(Raylib.GetScreenWidth() - 150 * u, 24 * u, 126 * u, 56 * u);
    }

    static Rectangle Card()
    {
        float u = Unit, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Normally 480 units wide; a narrow window shrinks it to keep 20 units free on each side.
        // The height stays at 560 units.
        float cw = MathF.Min(w - 40 * u, 480 * u), ch = 560 * u;
        return new Rectangle((w - cw) / 2, (h - ch) / 2, cw, ch);
    }

    /// <summary>True while an advertisement covers the window: the click went to it.</summary>
    public static bool PollInput()
    {
        var ad = LocalAdNetwork.Showing;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        bool released = wasDown && !down;
        // Must be updated on each call, before either return, or a single press would be reported
        // as several releases or missed when an advertisement appears or goes.
        wasDown = down;
        // With no advertisement showing, the release goes to the banner, whose answer decides
        // whether the game gets the input.
        if (ad == null) return BannerDraw.PollInput(released);
        if (released)
        {
            var p = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
            // The close button is tested first, so it wins where it overlaps the card. While
            // closing is not yet allowed, a release there counts only if it also lies on the card.
            if (ad.CanClose && Raylib.CheckCollisionPointRec(p, CloseButton())) ad.Close();
            else if (Raylib.CheckCollisionPointRec(p, Card())) ad.Click();
        }
        // Reached with an advertisement showing: the input is captured even when nothing was hit,
        // so the game underneath does not react.
        return true;
    }

    public static void Draw()
    {
        BannerDraw.Draw();
        var ad = LocalAdNetwork.Showing;
        if (ad != null) DrawAd(ad);
        var toast = Ostrada.Toast;
        if (toast != null) DrawToast(toast);
    }

    static void DrawAd(LocalAd ad)
    {
        float u = Unit, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Fully opaque, so nothing of the game shows through around the card.
        Raylib.DrawRectangle(0, 0, (int)w, (int)h, new RColor(18, 22, 34, 255));
        var card = Card();
        var accent = ad.Network.Number == 2 ? new RColor(66, 133, 244, 255) : new RColor(0, 168, 132, 255);
        Raylib.DrawRectangleRounded(card, 0.06f, 8, new RColor(246, 244, 238, 255));
        Raylib.DrawRectangleRounded(new Rectangle(card.X, card.Y, card.Width, 110 * u), 0.2f, 8, accent);

        Fonts.DrawText("Advertisement", new Vector2(card.X + 24 * u, card.Y + 18 * u), 24 * u, new RColor(255, 255, 255, 220));
        Fonts.DrawText(ad.Network.Name, new Vector2(card.X + 24 * u, card.Y + 52 * u), 40 * u, RColor.White);
        var format = FormatName(ad.Format);
        Fonts.DrawText(format, new Vector2(card.X + 24 * u, card.Y + 130 * u), 30 * u, new RColor(40, 44, 56, 255));
        // Comparing with true also covers a missing instance, where the conditional access gives
        // null and the label is left out.
        if (Ostrada.Instance?.isTestModeEnabled == true)
            Fonts.DrawText("Test ad", new Vector2(card.X + card.Width - 120 * u, card.Y + 136 * u), 22 * u, new RColor(200, 60, 60, 255));

        // the countdown in a ring
        var centre = new Vector2(card.X + card.Width / 2, card.Y + 300 * u);
        float radius = 90 * u;
        // Share of the running time that has passed, held to 0 to 1. A length of zero counts as
        // finished, which also avoids the division. For example, 7.5 s of 30 s gives 0.25, a
        // quarter turn of 90 degrees.
        float done = ad.Length > 0f ? Math.Clamp(ad.Elapsed / ad.Length, 0f, 1f) : 1f;
        Raylib.DrawRing(centre, radius - 12 * u, radius, 0f, 360f, 48, new RColor(220, 216, 206, 255));
        // Drawn over the pale full ring; starting at -90 degrees puts the beginning at the top.
        Raylib.DrawRing(centre, radius - 12 * u, radius, -90f, -90f + 360f * done, 48, accent);
        var count = Seconds(ad.Remaining);
        var size = Fonts.MeasureText(count, 84 * u);
        Fonts.DrawText(count, centre - size / 2, 84 * u, new RColor(30, 34, 46, 255));

        // The order of the tests matters: app-open has its own text whatever its other state, then
        // rewarded formats go by whether the reward is granted, and the rest go by whether closing
        // is allowed.
        string line = ad.Format == LocalAdFormat.AppOpen ? "The game continues when you close this ad" : ad.IsRewardedFormat
            ? ad.RewardGranted ? "Reward earned! Close to collect." : "Watch to the end for your reward"
            : ad.CanClose ? "You can close this ad" : "The ad can be closed shortly";
        var ls = Fonts.MeasureText(line, 24 * u);
        Fonts.DrawText(line, new Vector2(centre.X - ls.X / 2, card.Y + 430 * u), 24 * u, new RColor(60, 64, 76, 255));
        var more = "Tap the ad to learn more";
        var ms = Fonts.MeasureText(more, 20 * u);
        Fonts.DrawText(more, new Vector2(centre.X - ms.X / 2, card.Y + 480 * u), 20 * u, new RColor(120, 124, 136, 255));

        if (ad.CanClose)
        {
            var b = CloseButton();
            // A rewarded format may allow closing before the reward is granted. The button then
            // reads "Skip" on dark grey, to set it apart from closing with the reward earned.
            bool early = ad.IsRewardedFormat && !ad.RewardGranted;
            Raylib.DrawRectangleRounded(b, 0.5f, 8, early ? new RColor(90, 94, 110, 255) : new RColor(240, 240, 240, 255));
            var label = early ? "Skip  ×" : "Close  ×";
            var bs = Fonts.MeasureText(label, 26 * u);
            Fonts.DrawText(label, new Vector2(b.X + (b.Width - bs.X) / 2, b.Y + (b.Height - bs.Y) / 2), 26 * u,
                early ? RColor.White : new RColor(30, 34, 46, 255));
        }
    }

    static void DrawToast(string text)
    {
        float u = Unit, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float size = 22 * u;
        var ts = Fonts.MeasureText(text, size);
        // The pill is the text plus 20 units on either side, capped so that at least 10 units stay
        // free at each window edge.
        float bw = MathF.Min(w - 20 * u, ts.X + 40 * u);
        var r = new Rectangle((w - bw) / 2, h - 200 * u, bw, ts.Y + 24 * u);
        Raylib.DrawRectangleRounded(r, 0.5f, 8, new RColor(40, 40, 40, 230));
        Fonts.DrawText(text, new Vector2(r.X + (r.Width - ts.X) / 2, r.Y + 12 * u), size, RColor.White);
    }
}
