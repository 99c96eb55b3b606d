/*
 * Finds a panel's size by using the character count as a table index.
 */
using System.Numerics;

namespace Halvorn;

/// <summary>Panel sizes by how many characters they hold.</summary>
public static class UIHelper
{
    public const float PANEL_HEIGHT = 115f;

    public static readonly Vector2[] PANEL_SIZES =
    {
        new(200, 115), new(215, 115), new(240, 115), new(268, 115), new(272, 115), new(300, 115),
    };

    /// <summary>
    /// A count of 2 gives width 240; a negative count or one past 5 gets the last entry, 300.
    /// </summary>
    public static Vector2 GetPanelSize(int charactersCount) =>
        charactersCount >= 0 && charactersCount < PANEL_SIZES.Length ? PANEL_SIZES[charactersCount] : PANEL_SIZES[^1];
}
