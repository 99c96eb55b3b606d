/*
 * Applies the lowered drawing settings at Awake and OnSceneLoaded if Check finds total memory at
 * or below RAM_Limit, and at OnLowMemory whatever the total is. While isLowMemory is set,
 * OnLowMemory does nothing. One live instance is kept: a second one destroys its own object in
 * Awake. Nothing here puts the former settings back.
 */
using System.Collections;
using Engine;

namespace Halvorn;

/// <summary>
/// Lowers the drawing of machines with little memory once, when it is created: the world is drawn at
/// <see cref="LeastScreenResolution"/> pixels high (the window keeps its size), lights cast no shadows,
/// detail one step coarser, no vertical sync. Works on its own, apart from the quality grade.
/// </summary>
public sealed class LowMemoryDeviceHandler : Component
{
    static LowMemoryDeviceHandler? _Instance;

    public int RAM_Limit = 2048;
    public int CameraFar = 150;
    public int LeastScreenResolution = 560;
    public bool isLowMemory { get; set; }
    Routine? recheckMemory;

    static LowMemoryDeviceHandler() => Runtime.Resetting += () => _Instance = null;

    public static LowMemoryDeviceHandler? Instance => _Instance.IsAlive() ? _Instance : null;

    protected override void Awake()
    {
        if (_Instance.IsAlive() && _Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        if (Transform.Parent == null) GameObject.DontDestroyOnLoad(GameObject);
        _Instance = this;
        Check();
    }

    void Check()
    {
        // A negative reading fails the test and changes nothing. With the limit at 2048, a reading
        // of 2048 counts as low and 3000 does not.
        int memory = DeviceFacts.TotalMemoryMB();
        if (memory >= 0 && RAM_Limit >= memory)
        {
            isLowMemory = true;
            LowGraphicsSettings();
        }
    }

    public void LowGraphicsSettings()
    {
        fSetScreenResolution(LeastScreenResolution);
        TurnShadowOff();
        LowTextureQuality();
        LowVSyncQuality();
    }

    public void fSetScreenResolution(int height)
    {
        // The float cast keeps the aspect ratio: 1920 x 1080 at height 560 gives a width of 995,
        // where whole-number division would give 560.
        int width = (int)(Screen.Width / (float)Screen.Height * height);
        Log.Info("Low memory resolution " + width + " x " + height);
        QualitySettings.SetResolution(width, height, true);
    }

    public static void TurnShadowOff()
    {
        // Reaches the lights that exist now; those of a scene loaded later are handled when
        // OnSceneLoaded runs Check again.
        var lights = Light.All;
        for (int i = 0; i < lights.Count; i++) lights[i].Shadows = false;
    }

    public static void LowTextureQuality() => QualitySettings.MipmapLimit = 1;
    public static void LowVSyncQuality() => QualitySettings.VSyncCount = 0;

    /// <summary>
    /// Lowers the far plane but does not raise it: with CameraFar at 150, 1000 becomes 150 and 100
    /// stays.
    /// </summary>
    public void LowTheCameraFar()
    {
        var objects = new List<GameObject>();
        SceneManager.GetAllObjects(objects);
        foreach (var obj in objects)
            if (obj.GetComponent<Camera>() is { } cam && cam.FarClip >= CameraFar) cam.FarClip = CameraFar;
    }

    public void OnSceneLoaded()
    {
        Log.Info("New Scene Loaded" + DeviceFacts.TotalMemoryMB());
        Check();
    }

    public void OnLowMemory()
    {
        if (isLowMemory) return;
        isLowMemory = true;
        LowGraphicsSettings();
        StopRoutine(recheckMemory);
        recheckMemory = StartRoutine(ClearLater());
    }

    /// <summary>
    /// Clears the flag after 60 seconds so that a later warning applies the settings again; the
    /// lowered settings themselves stay.
    /// </summary>
    IEnumerator ClearLater()
    {
        yield return new WaitForSeconds(60f);
        isLowMemory = false;
        recheckMemory = null;
    }
}
