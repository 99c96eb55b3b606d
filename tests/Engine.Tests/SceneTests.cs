/*
 * Exercises scene loading, objects kept across loads, and the choice and projection of the main
 * camera. xUnit builds a new instance of a test class for each test, so a test starts with its own
 * TestHost and Dispose ends it. Tests register scene builders with SceneManager, load by name or
 * index, step frames through the host, then read the active scene, the objects and the host's log.
 * SceneManager and Runtime are static, so a test that hooks an event or predicate on them unhooks
 * it in a finally block.
 */
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public sealed class SceneTests : IDisposable
{
    readonly TestHost game = new();
    public void Dispose() => game.Dispose();

    /// <summary>
    /// Keeps a flag set by OnDestroy, so a test can tell that the callback ran and not just that
    /// the object counts as destroyed.
    /// </summary>
    sealed class Marker : Component
    {
        public bool Destroyed;
        protected internal override void OnDestroy() => Destroyed = true;
    }

    void AddScenes()
    {
        // Registration order gives the build index: "Loading" becomes 0 and "Game" becomes 1,
        // which other tests here rely on.
        SceneManager.AddScene("Loading", _ => new GameObject("loading screen").AddComponent<Marker>());
        SceneManager.AddScene("Game", _ => new GameObject("store").AddComponent<Marker>());
    }

    [Fact]
    public void Async_load_with_held_activation_waits_at_ninety_percent()
    {
        AddScenes();
        SceneManager.LoadScene("Loading");
        var loaded = new List<string>();
        Action<Scene> onLoaded = s => loaded.Add(s.Name);
        // Subscribed after "Loading" is in, so the list can hold only what the asynchronous load
        // raises. The delegate is kept in a variable so that the same one is removed in the
        // finally block.
        SceneManager.SceneLoaded += onLoaded;
        try
        {
            var op = SceneManager.LoadSceneAsync("Game")!;
            op.AllowSceneActivation = false;
            // Thirty frames are far more than the load needs, so the 0.9 read next is where it is
            // held, not a value passed on the way. Until activation the old scene stays active and
            // SceneLoaded stays silent.
            game.Frames(30);
            Assert.Equal(0.9f, op.Progress, 3);
            Assert.False(op.IsDone);
            Assert.Equal("Loading", SceneManager.ActiveScene.Name);
            Assert.NotNull(GameObject.Find("loading screen"));
            Assert.Empty(loaded);

            bool completed = false;
            op.Completed += _ => completed = true;
            op.AllowSceneActivation = true;
            game.Frame();
            Assert.True(op.IsDone);
            Assert.Equal(1f, op.Progress);
            Assert.True(completed);
            Assert.Equal("Game", SceneManager.ActiveScene.Name);
            Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
            Assert.Equal(new[] { "Game" }, loaded);
            Assert.Null(GameObject.Find("loading screen"));
            Assert.NotNull(GameObject.Find("store"));
        }
        finally
        {
            SceneManager.SceneLoaded -= onLoaded;
        }
    }

    [Fact]
    public void Progress_climbs_over_frames_before_activation()
    {
        AddScenes();
        var op = SceneManager.LoadSceneAsync(1)!;
        Assert.Equal(0f, op.Progress);
        game.Frame();
        // The upper bound lies under the 0.9 of a held load, so one frame must give some progress
        // without finishing the loading part.
        Assert.InRange(op.Progress, 0.01f, 0.89f);
        Assert.True(game.Until(() => op.IsDone, 1));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_the_rest_is_destroyed()
    {
        AddScenes();
        SceneManager.LoadScene("Loading");
        var keeper = new GameObject("start-up");
        var keeperMarker = keeper.AddComponent<Marker>();
        var child = new GameObject("sound", keeper.Transform);
        // Called on the root object; the child "sound" moves to the persistent scene along with
        // it.
        GameObject.DontDestroyOnLoad(keeper);
        var screen = GameObject.Find("loading screen")!;
        var screenMarker = screen.GetComponent<Marker>()!;

        SceneManager.LoadScene("Game");
        game.Frame();

        Assert.True(screen.IsDestroyed);
        Assert.True(screenMarker.Destroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.False(keeperMarker.Destroyed);
        Assert.Same(SceneManager.PersistentScene, keeper.Scene);
        Assert.Same(SceneManager.PersistentScene, child.Scene);
        Assert.Same(keeper, GameObject.Find("start-up"));

        // A second load shows that the object stays kept and was not merely spared once.
        SceneManager.LoadScene("Loading");
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void Keeping_a_child_object_is_refused_with_a_warning()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        GameObject.DontDestroyOnLoad(child);
        Assert.NotSame(SceneManager.PersistentScene, child.Scene);
        // The warning has to quote the object's name, so the log tells which call was refused.
        Assert.True(game.Logged(LogLevel.Warning, "'child'"));
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    public void Unknown_scenes_are_refused_and_logged(string name)
    {
        AddScenes();
        Assert.False(SceneManager.LoadScene(name));
        Assert.Null(SceneManager.LoadSceneAsync(name));
        // Only indices 0 and 1 are registered, so 7 is out of range. The three refused calls
        // together must log exactly three errors.
        Assert.False(SceneManager.LoadScene(7));
        Assert.Equal(3, game.Errors.Count());
    }

    sealed class BadData : Exception { public BadData() : base("data/level.json: zones[0].price: must be positive") { } }

    [Fact]
    public void Bad_data_met_while_building_a_scene_leaves_the_load_for_the_host_to_report()
    {
        SceneManager.AddScene("Store", _ => throw new BadData());
        // An exception this predicate accepts passes out of LoadScene unlogged, and IsBuilding
        // must still drop back to false. Without the predicate, a builder's exception is logged
        // and the load goes on.
        Runtime.IsFatalError = e => e is BadData;
        try
        {
            var e = Assert.Throws<BadData>(() => SceneManager.LoadScene("Store"));
            Assert.Contains("zones[0].price", e.Message);
            Assert.Empty(game.Errors);
            Assert.False(Runtime.IsBuilding);
        }
        finally
        {
            Runtime.IsFatalError = null;
        }
    }

    [Fact]
    public void A_failing_scene_builder_is_logged_and_the_scene_still_becomes_active()
    {
        // The object is made before the throw, so the test can show that what was already built
        // stays in the scene.
        SceneManager.AddScene("Broken", _ => { new GameObject("half built"); throw new InvalidOperationException("missing prop"); });
        Assert.True(SceneManager.LoadScene("Broken"));
        Assert.Equal("Broken", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("half built"));
        Assert.True(game.Logged(LogLevel.Error, "missing prop"));
    }
}

public sealed class CameraTests : IDisposable
{
    readonly TestHost game = new();
    public void Dispose() => game.Dispose();

    [Fact]
    public void The_first_enabled_camera_is_main_and_another_takes_over_when_it_goes()
    {
        var first = game.Add<Camera>("first");
        var second = game.Add<Camera>("second");
        Assert.Same(first, Camera.Main);
        first.GameObject.SetActive(false);
        Assert.Same(second, Camera.Main);
        first.GameObject.SetActive(true);
        // Coming back does not reclaim the role: the second camera stays main until it goes
        // itself.
        Assert.Same(second, Camera.Main);
        GameObject.Destroy(second.GameObject);
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void A_point_ahead_and_to_the_right_lands_right_of_centre_and_a_ray_through_it_comes_back()
    {
        var cam = game.Add<Camera>("cam");
        Screen.SetSize(540, 960);
        cam.Transform.Position = new System.Numerics.Vector3(0, 10, -10);
        cam.Transform.LookAt(System.Numerics.Vector3.Zero);
        var centre = cam.WorldToViewportPoint(System.Numerics.Vector3.Zero);
        Assert.Equal(0.5f, centre.X, 3);
        Assert.Equal(0.5f, centre.Y, 3);
        // The Z of a viewport point is the distance from the camera: from (0, 10, -10) to the
        // origin that is the root of 100 + 100, about 14.14.
        Assert.Equal(MathF.Sqrt(200f), centre.Z, 2);
        var right = cam.WorldToScreenPoint(new System.Numerics.Vector3(2, 0, 0));
        // 270 and 480 are the middle of the 540 by 960 screen. Y grows upwards, so a larger Y is
        // higher.
        Assert.True(right.X > 270f, "+X is to the right of the screen");
        var far = cam.WorldToScreenPoint(new System.Numerics.Vector3(0, 0, 5));
        Assert.True(far.Y > 480f, "farther along +Z is higher on the screen");
        var ray = cam.ScreenPointToRay(new System.Numerics.Vector2(right.X, right.Y));
        Assert.True(ray.IntersectGround(0f, out var hit));
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(2, 0, 0), hit) < 1e-2f);
    }
}
