/*
 * Checks how a start-up object runs its modules, and how the settings that list them are loaded.
 * MakeStartUp adds an Initialiser to a new object, which runs the create phase at once; the next
 * Runtime.Step runs the start phase. Recording modules append to one shared journal, emptied by
 * the constructor because xUnit builds a new instance for each test. Other tests load settings
 * from JSON, either the default list or a broken one written to a separate folder, and look at the
 * resulting state, the logged errors or the thrown DataException.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public sealed class InitialiserTests : SaveStoreFixture
{
    /// <summary>
    /// Static because the nested modules hold no reference to the test instance. xUnit runs the
    /// tests of one class one after another, so they don't mix their entries.
    /// </summary>
    static readonly List<string> journal = new();

    sealed class Recording : InitModule
    {
        public Recording(string name) { moduleName = name; }
        public override void CreateComponent(Initialiser initialiser) => journal.Add("create " + moduleName);
        public override void StartInit(Initialiser initialiser) => journal.Add("start " + moduleName);
    }

    public InitialiserTests() => journal.Clear();

    static Initialiser MakeStartUp(ProjectInitSettings settings)
    {
        var obj = new GameObject("Initialiser");
        // The settings go in before AddComponent, since adding the component already creates the
        // modules.
        var init = new Initialiser { initSettings = settings };
        obj.AddComponent(init);
        return init;
    }

    [Fact]
    public void Every_module_is_created_in_list_order_then_started_in_list_order()
    {
        MakeStartUp(new ProjectInitSettings { initModules = new InitModule[] { new Recording("A"), new Recording("B") } });
        // No frame has run yet, so the create entries alone are present. The phases are two passes
        // over the list: B is created before A is started.
        Assert.Equal(new[] { "create A", "create B" }, journal);
        Assert.True(Initialiser.IsInititalized);

        Runtime.Step(1f / 60f);
        Assert.Equal(new[] { "create A", "create B", "start A", "start B" }, journal);
        Assert.True(Initialiser.IsStartInitialized);
        var listenerObject = GameObject.Find("[AUDIO LISTENER]");
        Assert.NotNull(listenerObject);
        Assert.Null(listenerObject!.GetComponent<AudioListener>()); // start-up's listener object carries no listener
        Assert.Contains("[Loading]: Loading controller is missing!", Errors());
    }

    [Fact]
    public void A_second_start_up_object_runs_nothing_and_asks_for_no_scene()
    {
        var first = MakeStartUp(new ProjectInitSettings { initModules = new InitModule[] { new Recording("A") } });
        Runtime.Step(1f / 60f);
        var second = MakeStartUp(new ProjectInitSettings { initModules = new InitModule[] { new Recording("A") } });
        Runtime.Step(1f / 60f);
        Assert.Equal(new[] { "create A", "start A" }, journal);
        Assert.Same(first.GameObject, Initialiser.InitialiserGameObject);
        // Start-up logs this error when it asks for a scene with no loading controller present, so
        // a single entry means the second object never asked.
        Assert.Single(Errors(), e => e == "[Loading]: Loading controller is missing!");

        // Destroying the duplicate must leave the initialised flag set. If its teardown cleared
        // the flag, the third object would run its module and the journal would grow past two
        // entries.
        GameObject.DestroyImmediate(second.GameObject);
        Assert.True(Initialiser.IsInititalized);
        MakeStartUp(new ProjectInitSettings { initModules = new InitModule[] { new Recording("A") } });
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void The_designers_list_starts_the_preferences_before_the_sound()
    {
        var settings = ProjectInitSettings.Load();
        var names = settings.InitModules.Select(m => m.moduleName).ToList();
        // The sound takes its volume from the stored preferences, so they have to be ready first.
        // The loader refuses the reverse order, as the first row of the bad-data theory shows.
        Assert.True(names.IndexOf("Prefs Settings") < names.IndexOf("Audio Controller"));
        Assert.Equal("Tween", names[0]);
    }

    [Fact]
    public void The_sound_system_starts_with_the_volume_the_player_stored()
    {
        // Stored before start-up, because no frame is stepped here: the values must already be
        // applied when MakeStartUp returns.
        Prefs.SetFloat("settings_Volume", 0f);
        Prefs.SetString("settings_Vibration", "False");
        MakeStartUp(ProjectInitSettings.Load());

        Assert.NotNull(AudioController.Instance);
        Assert.Equal(0f, AudioController.GetVolume());
        Assert.False(AudioController.vibrationState);
        Assert.All(AudioController.Instance!.AudioSources, s => Assert.Equal(0f, s.Volume));
        // the tween engine's host and the sound sources live on the start-up object itself
        Assert.Same(Initialiser.InitialiserGameObject, Tween.Instance!.GameObject);
        Assert.Same(Initialiser.InitialiserGameObject, AudioController.Instance.AudioSources[0].GameObject);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    /// <summary>
    /// Each row pairs a broken list with the path the loader must blame. Wrong order is blamed on
    /// the entry, initModules[0]; a bad value, such as a frame rate of 50 or a count of -1, on the
    /// exact field.
    /// </summary>
    [Theory]
    [InlineData("{\"initModules\":[{\"kind\":\"Audio Controller\"},{\"kind\":\"Prefs Settings\"}]}", "initModules[0]")]
    [InlineData("{\"initModules\":[{\"kind\":\"Teleporter\"}]}", "initModules[0].kind")]
    [InlineData("{\"initModules\":[{\"kind\":\"Frame Rate Manager\",\"defaultFrameRate\":50}]}", "initModules[0].defaultFrameRate")]
    [InlineData("{\"initModules\":[{\"kind\":\"Tween\",\"tweensUpdateCount\":-1}]}", "initModules[0].tweensUpdateCount")]
    [InlineData("{\"initModules\":[{\"kind\":\"Prefs Settings\",\"settings\":[{\"key\":\"Volume\",\"defaultValue\":\"loud\"}]}]}", "initModules[0].settings[0].defaultValue")]
    [InlineData("{\"initModules\":[{\"kind\":\"Prefs Settings\",\"settings\":[{\"key\":\"Brightness\"}]}]}", "initModules[0].settings[0].key")]
    public void Bad_start_up_data_names_the_file_and_the_field(string json, string field)
    {
        var dir = Path.Combine(dataDir, "data");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "bad_init.json"), json);
        foreach (var name in new[] { "sounds.json" }) File.Copy(DataFiles.PathOf(name), Path.Combine(dir, name));
        // Root is static, so the finally block restores it even when an assertion fails; otherwise
        // later tests would read from this folder.
        var old = DataFiles.Root;
        DataFiles.Root = dir;
        try
        {
            var e = Assert.Throws<DataException>(() => ProjectInitSettings.Load("bad_init.json"));
            Assert.Equal("data/bad_init.json", e.File);
            Assert.Equal(field, e.Field);
        }
        finally { DataFiles.Root = old; }
    }

    [Fact]
    public void A_missing_template_or_a_plain_object_in_the_lists_is_logged()
    {
        // A bad entry is logged and skipped, and the rest of the list still runs: Toast, listed
        // after the null prefab, becomes the one child counted at the end.
        MakeStartUp(new ProjectInitSettings
        {
            initModules = new InitModule[]
            {
                new PrefabInitModule { prefabs = new Prefab?[] { null, new Prefab("Toast", () => new GameObject()) } },
                new ScriptableObjectInitModule { initObjects = new object?[] { null, "text" } },
            },
        });
        Assert.Contains("[Initialiser]: Custom prefab can't be null!", Errors());
        Assert.Contains("[Initialiser]: Scriptable object can't be null!", Errors());
        Assert.Contains("[Initialiser]: Object String should implement IInitialized interface!", Errors());
        Assert.Equal(1, Initialiser.InitialiserGameObject!.Transform.ChildCount);
    }
}
