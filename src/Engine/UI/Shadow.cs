using System.Numerics;

namespace Engine;

/// <summary>Draws the graphic once more under itself, offset, in <see cref="EffectColor"/> (helps labels read on busy floors).</summary>
public class Shadow : Component
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);
    /// <summary>Offset in the graphic's own units (y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(2f, -2f);
}

/// <summary>A <see cref="Shadow"/> drawn to all four diagonals: an outline around text and icons.</summary>
public sealed class Outline : Shadow { }
