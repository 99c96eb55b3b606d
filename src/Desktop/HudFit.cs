using Halvorn;

namespace Desktop;

/// <summary>
/// A desktop window can be wider than any phone. The HUD is laid out for a tall screen and scales
/// with the width there, which on a landscape window makes it taller than the window: its top and
/// bottom rows would overlap. Wider than the layout's own shape, scale with the height instead.
/// </summary>
static class HudFit
{
    public static void Apply()
    {
        var scaler = UIController.CanvasScaler;
        if (scaler == null || UIController.IsTablet) return;
        var reference = scaler.ReferenceResolution;
        float w = Engine.Screen.Width, h = Engine.Screen.Height;
        float match = reference.Y > 0f && h > 0f && w / h > reference.X / reference.Y ? 1f : 0f;
        if (scaler.MatchWidthOrHeight != match) scaler.MatchWidthOrHeight = match;
    }
}
