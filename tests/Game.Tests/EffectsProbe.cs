using Engine;
using Halvorn;

namespace Game.Tests;

/// <summary>
/// Floating texts that stay on screen until the test looks at them: every style's template is a
/// plain label that takes a thousand seconds to rise, so the shown texts are the spawned ones.
/// </summary>
internal static class TextProbe
{
    public static FloatingTextController Start()
    {
        var controller = new GameObject("Floating Text Controller").AddComponent<FloatingTextController>();
        controller.floatingTextCases = new[]
        {
            new FloatingTextCase(FloatingTextStyle.Default, Lingering("Probe Default")),
            new FloatingTextCase(FloatingTextStyle.Max, Lingering("Probe Max")),
            new FloatingTextCase(FloatingTextStyle.Money, Lingering("Probe Money")),
        };
        controller.Inititalise();
        return controller;
    }

    static Prefab Lingering(string name) => new(name, () =>
    {
        var b = FloatingTextTemplates.Label<FloatingTextBehaviour>(name, 30f, Color.White);
        b.time = 1000f;
        return b.GameObject;
    });

    /// <summary>"Style:text" of every text on screen, in spawn order.</summary>
    public static List<string> Shown()
    {
        var result = new List<string>();
        foreach (FloatingTextStyle style in Enum.GetValues<FloatingTextStyle>())
        {
            var pool = FloatingTextController.PoolOf(style);
            if (pool == null) continue;
            foreach (var go in pool.PooledObjects)
                if (go.ActiveSelf) result.Add(style + ":" + go.GetComponent<FloatingTextBaseBehaviour>()!.text!.Value);
        }
        return result;
    }
}

/// <summary>The standard HUD with its level meter: the scene's own, or one started as game start does.</summary>
internal static class HudProbe
{
    /// <param name="settings">levels other than the shipped ones</param>
    public static PlayerProgressController Start(ProgressSettings? settings = null)
    {
        var own = UIController.GamePage?.playerProgressController;
        if (own != null && settings == null) return own;
        var (ui, game) = HudBuilder.Build();
        ui.Initialise();
        ui.InitialisePages();
        var progress = game.playerProgressController!;
        if (settings != null) progress.Apply(settings);
        progress.Initialise();
        return progress;
    }
}
