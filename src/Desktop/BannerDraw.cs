using System.Numerics;
using Halvorn;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// The local networks' banners and medium rectangles where their positions put them: a strip along
/// the top or bottom edge (full width when adaptive), a box for the medium rectangle. Pressing one
/// is a click on the advertisement.
/// </summary>
public static class BannerDraw
{
    // the banners' units are the networks' density-independent points; a 1080-wide portrait window holds 360
    static float Scale => MathF.Min(Raylib.GetScreenWidth(), Raylib.GetScreenHeight() * 0.5625f) / 360f;

    static Rectangle Bounds(LocalBanner b)
    {
        float s = Scale, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float bw = b.Size.X <= 0f ? w : b.Size.X * s, bh = b.Size.Y * s;
        float x = (w - bw) * b.Anchor.X, y = (h - bh) * b.Anchor.Y;
        return new Rectangle(x, y, bw, bh);
    }

    /// <summary>True when a release landed on a banner (the click went to it).</summary>
    public static bool PollInput(bool released)
    {
        if (!released) return false;
        var p = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var visible = LocalBanner.Visible;
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            if (!Raylib.CheckCollisionPointRec(p, Bounds(visible[i]))) continue;
            visible[i].Click();
            return true;
        }
        return false;
    }

    public static void Draw()
    {
        var visible = LocalBanner.Visible;
        for (int i = 0; i < visible.Count; i++) DrawOne(visible[i]);
    }

    static void DrawOne(LocalBanner b)
    {
        var r = Bounds(b);
        float s = Scale;
        var accent = b.Network.Number == 2 ? new RColor(66, 133, 244, 255) : new RColor(0, 168, 132, 255);
        var back = b.BlackBackground ? new RColor(0, 0, 0, 255) : new RColor(246, 244, 238, 255);
        var ink = b.BlackBackground ? RColor.White : new RColor(40, 44, 56, 255);
        Raylib.DrawRectangleRec(r, back);
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, s), accent);
        bool box = b.Format == LocalAdFormat.MediumRectangle;
        float size = (box ? 16f : 12f) * s;
        var tag = new Rectangle(r.X + 4 * s, r.Y + 4 * s, 22 * s, 14 * s);
        Raylib.DrawRectangleRec(tag, accent);
        Fonts.DrawText("Ad", new Vector2(tag.X + 3 * s, tag.Y + 1 * s), 11 * s, RColor.White);
        var title = b.Network.Name + (box ? " · medium rectangle" : " · banner");
        var ts = Fonts.MeasureText(title, size);
        if (box)
        {
            Fonts.DrawText(title, new Vector2(r.X + (r.Width - ts.X) / 2, r.Y + r.Height / 2 - ts.Y), size, ink);
            var more = "Tap to learn more";
            var ms = Fonts.MeasureText(more, 12 * s);
            Fonts.DrawText(more, new Vector2(r.X + (r.Width - ms.X) / 2, r.Y + r.Height / 2 + 6 * s), 12 * s, ink);
        }
        else Fonts.DrawText(title, new Vector2(r.X + (r.Width - ts.X) / 2, r.Y + (r.Height - ts.Y) / 2), size, ink);
    }
}
