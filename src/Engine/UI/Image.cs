namespace Engine;

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A named sprite (drawn by the host from its icon set, see <see cref="Sprites"/>) or, with no sprite,
/// a plain rectangle. Filled images show only <see cref="FillAmount"/> of the picture: from the left
/// (horizontal), from the bottom (vertical), or clockwise from the top (radial).
/// </summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public string? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0..1; values outside are clamped, NaN counts as empty.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }
    /// <summary>Horizontal/vertical: fill from the right/top instead. Radial: counter-clockwise.</summary>
    public bool FillReversed { get; set; }
    /// <summary>Keeps the sprite square inside the rectangle (icons always do; shapes stretch unless set).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The fill the host draws: 1 for simple images.</summary>
    public float VisibleFill => Type == ImageType.Filled ? fillAmount : 1f;
}
