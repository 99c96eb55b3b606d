/*
 * Start-up runs as a list of modules, each setting up one service on the start-up object.
 * Initialiser.Awake calls ProjectInitSettings.Init, which runs CreateComponent on the modules in
 * array order; Initialiser.Start later calls StartInit over the same array. The modules here do
 * their work in CreateComponent, so array order is what decides which service exists before
 * another. Their public fields are the settings and must be filled before Init runs.
 */
using Engine;

namespace Halvorn;

/// <summary>One start-up module: creates one framework service on the start-up object.</summary>
public abstract class InitModule
{
    /// <summary>
    /// Label returned by ToString. The file loader matches entries against its own kinds array, so
    /// changing a label here does not change which names the file may use.
    /// </summary>
    public string moduleName = "Default Module";

    public abstract void CreateComponent(Initialiser initialiser);
    public virtual void StartInit(Initialiser initialiser) { }

    public override string ToString() => moduleName;
}

/// <summary>
/// Contract for objects handed to ScriptableObjectInitModule, which calls Init once per array
/// entry; an object without it is logged and left alone.
/// </summary>
public interface IInitialized
{
    void Init();
}

/// <summary>The ordered module list of the project.</summary>
public sealed partial class ProjectInitSettings
{
    /// <summary>
    /// Order matters: audio needs preferences set up before it. Entries must not be null, as both
    /// passes call them unchecked.
    /// </summary>
    public InitModule[] initModules = Array.Empty<InitModule>();

    public InitModule[] InitModules => initModules;

    public void Init(Initialiser initialiser)
    {
        for (int i = 0; i < initModules.Length; i++) initModules[i].CreateComponent(initialiser);
    }

    /// <summary>
    /// Second pass, run only after Init has finished with the whole list, so a StartInit override
    /// may rely on what any module created.
    /// </summary>
    public void StartInit(Initialiser initialiser)
    {
        for (int i = 0; i < initModules.Length; i++) initModules[i].StartInit(initialiser);
    }
}

public sealed class TweenInitModule : InitModule
{
    /// <summary>
    /// May stay null; it is passed to Ease.Initialise as it is.
    /// </summary>
    public EasingSettings? easingSettings;
    public int tweensUpdateCount = 300;
    public int tweensFixedUpdateCount = 30;
    public int tweensLateUpdateCount = 0;
    public bool enableSystemLogs;

    public TweenInitModule() { moduleName = "Tween"; }

    /// <summary>
    /// The component sits on the start-up object, which outlives scene changes when it has no
    /// parent, so tweens are not tied to one scene.
    /// </summary>
    public override void CreateComponent(Initialiser initialiser)
    {
        initialiser.GameObject.AddComponent<Tween>();
        Tween.Init(tweensUpdateCount, tweensFixedUpdateCount, tweensLateUpdateCount, enableSystemLogs);
        Ease.Initialise(easingSettings);
    }
}

public sealed class AudioControllerInitModule : InitModule
{
    public AudioSettings? audioSettings;
    public bool playRandomMusic = true;

    public AudioControllerInitModule() { moduleName = "Audio Controller"; }

    /// <summary>
    /// Needs PrefsInitModule to have run, since the stored volume is read during Init. Music is
    /// requested only once the controller is set up.
    /// </summary>
    public override void CreateComponent(Initialiser initialiser)
    {
        new AudioController().Init(audioSettings, initialiser.GameObject);
        if (playRandomMusic) AudioController.PlayRandomMusic();
    }
}

public sealed class PrefsInitModule : InitModule
{
    public PrefsSettings? prefsSettings;

    public PrefsInitModule() { moduleName = "Prefs Settings"; }

    /// <summary>
    /// Created defaults are kept in the field, so prefsSettings afterwards refers to the instance
    /// that was initialised.
    /// </summary>
    public override void CreateComponent(Initialiser initialiser) => (prefsSettings ??= PrefsSettings.CreateDefault()).Init();
}

public sealed class FrameRateInitModule : InitModule
{
    /// <summary>
    /// Each member's number is the frame rate itself, which lets CreateComponent cast it straight
    /// to the target.
    /// </summary>
    public enum AllowedFrameRates { Rate30 = 30, Rate60 = 60, Rate90 = 90, Rate120 = 120 }

    public bool setFrameRateAutomatically;
    public AllowedFrameRates defaultFrameRate = AllowedFrameRates.Rate60;
    public AllowedFrameRates batterySaveFrameRate = AllowedFrameRates.Rate30;

    /// <summary>The display's refresh rate as the host reports it (60 until it says otherwise).</summary>
    public static int ScreenRefreshRate { get; set; } = 60;

    public FrameRateInitModule() { moduleName = "Frame Rate Manager"; }

    /// <summary>
    /// The automatic choice is not limited to the enum: a reported 144 Hz display gives a target of
    /// 144, while the default Rate60 gives 60.
    /// </summary>
    public override void CreateComponent(Initialiser initialiser) =>
        Application.TargetFrameRate = setFrameRateAutomatically ? ScreenRefreshRate : (int)defaultFrameRate;
}

public sealed class SceneLoaderInitModule : InitModule
{
    public bool loadSceneOnStart;
    public string firstScene = "";

    public SceneLoaderInitModule() { moduleName = "Scene Loader"; }

    /// <summary>
    /// The loader is added either way; firstScene is passed on only when loadSceneOnStart is set,
    /// so a name without the switch has no effect here.
    /// </summary>
    public override void CreateComponent(Initialiser initialiser)
    {
        var loader = initialiser.GameObject.AddComponent<SceneLoader>();
        loader.InitModule(initialiser, loadSceneOnStart ? firstScene : "");
    }
}

public sealed class PrefabInitModule : InitModule
{
    /// <summary>
    /// Entries may be null: the file loader stores null for a name it does not find in Templates,
    /// and CreateComponent reports it.
    /// </summary>
    public Prefab?[] prefabs = Array.Empty<Prefab?>();

    /// <summary>Templates the data file can name.</summary>
    public static readonly Dictionary<string, Prefab> Templates = new();

    public PrefabInitModule() { moduleName = "Custom Prefab Initialization"; }

    public override void CreateComponent(Initialiser initialiser)
    {
        for (int i = 0; i < prefabs.Length; i++)
        {
            if (prefabs[i] == null)
            {
                Log.Error("[Initialiser]: Custom prefab can't be null!");
                // Skipping instead of stopping lets the remaining prefabs still be created.
                continue;
            }
            prefabs[i]!.Instantiate(initialiser.Transform);
        }
    }
}

public sealed class ScriptableObjectInitModule : InitModule
{
    public object?[] initObjects = Array.Empty<object?>();

    public ScriptableObjectInitModule() { moduleName = "Scriptable Object Initialization"; }

    /// <summary>
    /// Handles entries in array order. A null or an object of the wrong type is logged and the loop
    /// goes on, so one bad entry does not hold back the rest.
    /// </summary>
    public override void CreateComponent(Initialiser initialiser)
    {
        for (int i = 0; i < initObjects.Length; i++)
        {
            var obj = initObjects[i];
            if (obj == null)
            {
                Log.Error("[Initialiser]: Scriptable object can't be null!");
                continue;
            }
            if (obj is IInitialized initialized) initialized.Init();
            else Log.Error("[Initialiser]: Object " + obj.GetType().Name + " should implement IInitialized interface!");
        }
    }
}

/// <summary>Creates the toast canvas under the start-up object, so <see cref="FloatingMessage.ShowMessage"/> has somewhere to show.</summary>
public sealed class FloatingMessageInitModule : InitModule
{
    public Prefab? canvas;

    public FloatingMessageInitModule() { moduleName = "Floating Message"; }

    public override void CreateComponent(Initialiser initialiser)
    {
        var instance = (canvas ?? FloatingMessage.Template).Instantiate();
        // Awake sets InitialiserGameObject before the modules run, so it is normally the parent;
        // the argument's object serves when it is null.
        var parent = Initialiser.InitialiserGameObject ?? initialiser.GameObject;
        instance.Transform.SetParent(parent.Transform, false);
        instance.Transform.LocalScale = System.Numerics.Vector3.One;
        instance.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        instance.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        // Init comes last, once the canvas has its parent and a neutral local transform. A custom
        // canvas without a FloatingMessage component is still attached, just not initialised.
        instance.GetComponent<FloatingMessage>()?.Init();
    }
}

/// <summary>Starts the advertising layer with its settings (data/ads.json).</summary>
public sealed class AdsManagerInitModule : InitModule
{
    public AdsData? settings;
    public object? dummyCanvasPrefab = AdsDummyController.CanvasTemplate;
    public bool loadAdOnStart = true;

    public AdsManagerInitModule() { moduleName = "Ads Manager"; }

    /// <summary>
    /// AdsManager gets the module itself, so settings and dummyCanvasPrefab must be set before this
    /// call.
    /// </summary>
    public override void CreateComponent(Initialiser initialiser) => AdsManager.Init(this, loadAdOnStart);

    public override void StartInit(Initialiser initialiser) { }
}
