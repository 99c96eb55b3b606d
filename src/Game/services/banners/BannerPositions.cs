using System.Numerics;

namespace Halvorn;

/// <summary>Network 2's seven anchored positions.</summary>
public enum AdmobAdPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

/// <summary>Network 1's nine positions.</summary>
public enum MaxBannerPosition { TopLeft = 0, TopCenter = 1, TopRight = 2, Centered = 3, CenterLeft = 4, CenterRight = 5, BottomLeft = 6, BottomCenter = 7, BottomRight = 8 }

/// <summary>A banner size in the networks' density-independent units; width 0 spans the window (adaptive).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    /// <summary>An anchored adaptive banner at full window width.</summary>
    public static AdSize FullWidthAdaptive => new(0, 60);
}

/// <summary>Where each position sits in the window: x and y from 0 (left, top) to 1 (right, bottom).</summary>
public static class BannerAnchors
{
    public static Vector2 Of(AdmobAdPosition p) => p switch
    {
        AdmobAdPosition.Top => new Vector2(0.5f, 0f),
        AdmobAdPosition.Bottom => new Vector2(0.5f, 1f),
        AdmobAdPosition.TopLeft => new Vector2(0f, 0f),
        AdmobAdPosition.TopRight => new Vector2(1f, 0f),
        AdmobAdPosition.BottomLeft => new Vector2(0f, 1f),
        AdmobAdPosition.BottomRight => new Vector2(1f, 1f),
        _ => new Vector2(0.5f, 0.5f),
    };

    public static Vector2 Of(MaxBannerPosition p)
    {
        int i = (int)p;
        // centred, centre-left and centre-right sit in the middle row
        if (p == MaxBannerPosition.Centered) return new Vector2(0.5f, 0.5f);
        if (p == MaxBannerPosition.CenterLeft) return new Vector2(0f, 0.5f);
        if (p == MaxBannerPosition.CenterRight) return new Vector2(1f, 0.5f);
        float y = i <= 2 ? 0f : 1f;
        float x = (i % 3) * 0.5f;
        return new Vector2(x, y);
    }

    /// <summary>"top" for a top banner, "bottom" for a bottom one, null for a centred one.</summary>
    public static string? CollapsibleSide(AdmobAdPosition p) => p switch
    {
        AdmobAdPosition.Top or AdmobAdPosition.TopLeft or AdmobAdPosition.TopRight => "top",
        AdmobAdPosition.Bottom or AdmobAdPosition.BottomLeft or AdmobAdPosition.BottomRight => "bottom",
        _ => null,
    };
}
