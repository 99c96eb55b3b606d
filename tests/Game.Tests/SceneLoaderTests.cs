/*
 * Puts a scene loader over two empty scenes, Loading and Game, and checks both the plain and the
 * faded switch. Each test starts with StartLoader, which leaves Loading active, then calls
 * LoadScene and reads the result from the loader, SceneManager or the error log. A plain switch is
 * checked straight after the call, while a faded one needs game time stepped before the scene
 * changes.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public sealed class SceneLoaderTests : SaveStoreFixture
{
    static SceneLoader StartLoader()
    {
        SceneManager.AddScene("Loading", _ => { });
        SceneManager.AddScene("Game", _ => { });
        SceneManager.LoadScene("Loading");
        var obj = new GameObject("Initialiser");
        // Adding the Initialiser with this one module puts the SceneLoader on the same object,
        // where the next line finds it without a step.
        var init = obj.AddComponent(new Initialiser { initSettings = new ProjectInitSettings { initModules = new InitModule[] { new SceneLoaderInitModule() } } });
        return obj.GetComponent<SceneLoader>()!;
    }

    [Fact]
    public void A_plain_switch_runs_the_leave_and_open_events_and_remembers_the_scenes()
    {
        var loader = StartLoader();
        var heard = new List<string>();
        loader.OnSceneLeave("Loading", () => heard.Add("left loading"), callOnce: true);
        loader.OnSceneOpened("Game", () => heard.Add("game open"));
        SceneLoader.OnSceneChanged += name => heard.Add("changed to " + name);

        loader.LoadScene("Game", SceneLoader.SceneTransition.None);

        // The order counts too: leave callback, then the static event, then the opened callback.
        Assert.Equal(new[] { "left loading", "changed to Game", "game open" }, heard);
        Assert.Equal("Game", SceneLoader.CurrentScene);
        Assert.Equal("Loading", loader.PrevScene);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_faded_switch_loads_once_the_screen_is_black_and_then_clears_it()
    {
        var loader = StartLoader();
        loader.LoadScene("Game", SceneLoader.SceneTransition.Fade);
        Assert.Equal("Loading", SceneManager.ActiveScene.Name);
        Assert.True(loader.Panel!.GameObject.ActiveSelf);

        // At 0.55 s the scene has changed under a still dark panel; at 1.15 s the panel is off.
        StepSeconds(0.55f);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.True(loader.Panel.Color.A > 0.8f);
        StepSeconds(0.6f);
        Assert.False(loader.Panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_nothing_changes()
    {
        var loader = StartLoader();
        loader.LoadScene("Moon", SceneLoader.SceneTransition.None);
        Assert.Contains("[SceneLoader]: Scene Moon can't be found!", Errors());
        Assert.Equal("Loading", SceneLoader.CurrentScene);
    }

    [Theory]
    [InlineData(SceneLoader.SceneTransition.None, false)]
    [InlineData(SceneLoader.SceneTransition.Fade, true)]
    public void Only_a_faded_switch_kills_the_running_tweens(SceneLoader.SceneTransition transition, bool killed)
    {
        var loader = StartLoader();
        int fired = 0;
        // The 3 s timer is still pending when checked after 1.2 s, and at 3.7 s a surviving one
        // has fired once.
        var timer = Tween.DelayedCall(3f, () => fired++, unscaledTime: true)!;

        loader.LoadScene("Game", transition);
        StepSeconds(1.2f);

        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.Equal(!killed, timer.IsActive);
        StepSeconds(2.5f);
        Assert.Equal(killed ? 0 : 1, fired);
    }
}
