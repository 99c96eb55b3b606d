using System.Numerics;

namespace Engine;

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a screen canvas from a reference resolution, matching width (0) or height (1) or between.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode Mode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>0 matches width, 1 matches height.</summary>
    public float MatchWidthOrHeight { get; set; }
    /// <summary>Scale in <see cref="ScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>
    /// Canvas units to pixels. With screen-size scaling the width and height ratios are blended in
    /// log2 space, so a match of 0.5 on a screen twice as wide and equally tall gives sqrt(2), not 1.5.
    /// </summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (Mode == ScaleMode.ConstantPixelSize) return ScaleFactor > 1e-6f ? ScaleFactor : 1f;
        return ScaleFor(screenWidth, screenHeight, ReferenceResolution, MatchWidthOrHeight);
    }

    public static float ScaleFor(float screenWidth, float screenHeight, Vector2 reference, float match)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / reference.X);
        float logH = MathF.Log2(screenHeight / reference.Y);
        float m = Mathf.Clamp01(match);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
