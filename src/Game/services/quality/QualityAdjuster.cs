/*
 * Grades the device by free memory and frame rate, and applies the drawing settings and frame cap
 * of that grade. The first Update with the switch on grades at once, starts the battery routine
 * and attaches the low-memory handler; later Updates measure and grade again every checkInterval
 * seconds. CurrentQuality is the shared state: AdjustQualitySettings reads it to decide whether to
 * move, and Apply writes it and tells subscribers. isBatteryLow freezes grading while battery
 * saving holds its own settings. Start must have stored width and height before any resolution
 * change.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Halvorn;

/// <summary>
/// Grades the device from its free memory, measured frame rate and battery, and picks the drawing
/// settings and frame-rate cap of the grade (see <see cref="QualitySettings"/> for what each does on
/// the desktop). Lives with the facade; only works while the placement configuration's
/// <c>EnableQualityAdjuster</c> is on. The grade only falls during a run; a poor grade feeds the
/// advertising layer's poor-device stop.
/// </summary>
public sealed class QualityAdjuster : Component
{
    /// <summary>
    /// The numbers rise with quality only up to UltraHigh. UnDefined means not graded yet although
    /// it has the highest number, so grades must not be compared as numbers.
    /// </summary>
    public enum DeviceQualityLevel { Poor = 1, Low = 2, Medium = 3, High = 4, UltraHigh = 5, UnDefined = 6 }

    public const float BATTERY_CHECK_SECONDS = 70f;
    const string Prefix = "Quality Adjuster:: ";

    static QualityAdjuster? _Instance;

    public DeviceQualityLevel CurrentQuality = DeviceQualityLevel.UnDefined;
    public float checkInterval = 30f;
    public float lastCheckTime;
    public int minTargetFrameRate = 30;
    /// <summary>
    /// Limits in MB that must stay in ascending order, because the grading branches use
    /// neighbouring ones as a range. A lower bound belongs to the better grade: 999 is Low, 1000 is
    /// Medium, 2000 is High and 3000 is UltraHigh.
    /// </summary>
    public int PoorMemoryThreshold = 500, lowMemoryThreshold = 1000, mediumMemoryThreshold = 2000, highMemoryThreshold = 3000;
    public int width, height;
    /// <summary>
    /// Starts just above minTargetFrameRate, so the first grading, which runs before anything is
    /// measured, is decided by memory alone.
    /// </summary>
    public int averageFrameRate = 31;
    public bool isBatteryLow;
    public bool DoOnce;
    public float deviceTemp;
    public Action<DeviceQualityLevel>? QualityChaged;
    public Action<bool>? ResolutionChanged;
    /// <summary>
    /// False asks Update to call QualityChaged once with the current grade. This serves a
    /// subscriber that arrived after the grade was set, and resetCustomActionCallBack asks for it
    /// again.
    /// </summary>
    public bool iscalled;
    public bool lowResolution;

    public int totalMemory { get; private set; }
    public long usedMemory { get; private set; }
    public long availableMemory { get; private set; }

    // what battery saving took away, given back when it ends
    float savedVolume = 1f, savedResolution = 1f;
    bool savedPause, subscribedLowMemory;
    float smoothDelta = 1f / 60f;
    Routine? batteryRoutine;

    /// <summary>
    /// A static field outlives a runtime reset, so the reference is dropped here. The static
    /// constructor runs once per type, which keeps the handler from being added twice.
    /// </summary>
    static QualityAdjuster() => Runtime.Resetting += () => _Instance = null;

    public static QualityAdjuster? Instance
    {
        get
        {
            if (_Instance.IsAlive()) return _Instance;
            _Instance = GameObject.FindObjectOfType<QualityAdjuster>();
            return _Instance;
        }
    }

    /// <summary>True when the device is graded poor.</summary>
    public static bool IsPoor => Instance is { } q && q.CurrentQuality == DeviceQualityLevel.Poor;

    protected override void Awake()
    {
        // The first living instance wins. A later one destroys its whole game object, not just
        // this component, so anything else attached to that object goes too.
        if (_Instance.IsAlive() && _Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _Instance = this;
        if (Transform.Parent == null) GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // Kept as the full size that both halving steps start from. Halving the current size
        // instead would shrink the picture further at each step.
        width = Screen.Width;
        height = Screen.Height;
    }

    protected override void OnDestroy()
    {
        // The application's event would otherwise keep a reference to this destroyed component and
        // go on calling it.
        if (subscribedLowMemory) Application.LowMemory -= OnLowMemory;
        subscribedLowMemory = false;
    }

    public DeviceQualityLevel getDeviceQuality() => CurrentQuality;
    public void resetCustomActionCallBack() => iscalled = false;

    protected override void Update()
    {
        // With the switch off nothing is graded and CurrentQuality stays UnDefined, so IsPoor is
        // false. If the switch comes on later, the DoOnce step below still runs then.
        if (_Instance != this || !FirebaseManager.Instance.EnableQualityAdjuster) return;
        // the engine's smoothed frame time, the way the platform smooths it
        smoothDelta += (Time.UnscaledDeltaTime - smoothDelta) * 0.2f;

        float now = Time.TimeSinceStart;
        // lastCheckTime begins at 0, so the first measured check comes once the engine clock has
        // passed checkInterval.
        if (now - lastCheckTime > checkInterval)
        {
            // Asked only while the handler is attached. OnLowMemory detaches itself, so a warning
            // left pinned in device.json is not raised again at each check.
            if (subscribedLowMemory && DeviceFacts.LowMemoryWarning()) Application.NotifyLowMemory();
            averageFrameRate = MeasuredFrameRate();
            log("Average FPS: " + averageFrameRate.ToString(CultureInfo.InvariantCulture));
            AdjustQualitySettings();
            lastCheckTime = now;
        }
        if (!DoOnce)
        {
            DoOnce = true;
            AdjustQualitySettings();
            batteryRoutine = StartRoutine(BatteryChecks());
            Application.LowMemory += OnLowMemory;
            subscribedLowMemory = true;
        }
        if (QualityChaged != null && !iscalled)
        {
            iscalled = true;
            QualityChaged(CurrentQuality);
        }
    }

    int MeasuredFrameRate()
    {
        // A pinned rate replaces the measurement. Otherwise the smoothed frame time is inverted:
        // from 1/60 s, a single 0.1 s frame moves it to about 0.0333 s, which reads as 30. A
        // smoothed time of zero keeps the previous average and avoids dividing by zero.
        var pinned = DeviceFacts.FrameRate();
        if (pinned.HasValue) return pinned.Value;
        return smoothDelta > 0f ? (int)Math.Round(1.0 / smoothDelta, MidpointRounding.ToEven) : averageFrameRate;
    }

    IEnumerator BatteryChecks()
    {
        while (true)
        {
            CheckBatteryStatus();
            yield return new WaitForSeconds(BATTERY_CHECK_SECONDS);
        }
    }

    // ---- evaluation ----

    public void AdjustQualitySettings()
    {
        // Grading now would overwrite the settings of battery saving, so the grade waits until
        // CheckBatteryStatus clears the flag.
        if (isBatteryLow) return;
        totalMemory = DeviceFacts.TotalMemoryMB();
        usedMemory = GC.GetTotalMemory(false) / 1048576;
        availableMemory = totalMemory - usedMemory;
        log("Total Memory: " + totalMemory + " Used Memory: " + usedMemory + " Available Memory: " + availableMemory);
        long free = GetFreeRAM();
        // -1 means the free memory is unknown. The estimate then subtracts only the managed heap
        // from the total, so it comes out higher than what is really free.
        availableMemory = free == -1 ? totalMemory - usedMemory : free;
        deviceTemp = GetDeviceTemperature();
        log(string.Format(CultureInfo.InvariantCulture,
            "Device Actual Total Memory is {0} and used memory is {1} and Available Memory is {2} Temprature is {3} and Current Quality is {4}",
            totalMemory, usedMemory, availableMemory, deviceTemp, CurrentQuality));

        long m = availableMemory;
        int f = averageFrameRate;
        var q = CurrentQuality;
        // Each branch also tests the current grade, so this method only moves down from a grade
        // once set. Poor depends on memory alone; a low frame rate leads no further than Low. From
        // High with 1500 MB, 28 frames a second gives Low, while 45 gives Medium.
        if (m < PoorMemoryThreshold && q != DeviceQualityLevel.Poor)
        {
            SetPoorQuality();
            LogQualityEvent("PoorQuality");
            log(string.Format(CultureInfo.InvariantCulture, "Applying poor-quality settings due to low memory {0} or FPS drop {1}.", m, f));
            AdjustDynamicResolution();
        }
        else if ((m < lowMemoryThreshold || f < minTargetFrameRate) && q != DeviceQualityLevel.Poor && q != DeviceQualityLevel.Low)
        {
            SetLowQuality();
            LogQualityEvent("LowQuality");
            log(string.Format(CultureInfo.InvariantCulture, "Applying low-quality settings due to low memory {0} or FPS drop {1}.", m, f));
            AdjustDynamicResolution();
        }
        else if (m >= lowMemoryThreshold && m < mediumMemoryThreshold && q is DeviceQualityLevel.High or DeviceQualityLevel.UltraHigh or DeviceQualityLevel.UnDefined)
        {
            SetMediumQuality();
            LogQualityEvent("MedQuality");
            log("Applying medium-quality settings.");
        }
        else if (m >= mediumMemoryThreshold && m < highMemoryThreshold && q is DeviceQualityLevel.UltraHigh or DeviceQualityLevel.UnDefined)
        {
            SetHighQuality();
            LogQualityEvent("HighQuality");
            log("Applying high-quality settings.");
        }
        else if (m >= highMemoryThreshold && q == DeviceQualityLevel.UnDefined)
        {
            SetUltraQuality();
            LogQualityEvent("UltraQuality");
            log("Applying ultra-quality settings.");
        }
        else log("Quality Settings Remains Unchanged to " + q);
    }

    void LogQualityEvent(string name)
    {
        var fb = FirebaseManager.Instance;
        if (!fb._FirebaseOkToUse) return;
        // The number is clamped to fit the event's int. Exceptions stop here because the Poor and
        // Low branches still have to adjust the resolution after logging.
        try { fb.logEventWithIntValueParameter(name, "AvaileableMemory", (int)Math.Clamp(availableMemory, int.MinValue, int.MaxValue)); }
        catch (Exception e) { log(string.Format(CultureInfo.InvariantCulture, "Exeption Logging Quality event {0}", e.Message)); }
    }

    // ---- the settings of each grade ----

    public void SetPoorQuality()
    {
        log("Setting POOR QUALITY...");
        Apply(DeviceQualityLevel.Poor);
    }

    public void SetLowQuality() => Apply(DeviceQualityLevel.Low);
    public void SetMediumQuality() => Apply(DeviceQualityLevel.Medium);
    public void SetHighQuality() => Apply(DeviceQualityLevel.High);
    public void SetUltraQuality() => Apply(DeviceQualityLevel.UltraHigh);

    void Apply(DeviceQualityLevel level)
    {
        ApplySettingsOf(level);
        // Set before the callback, so a subscriber that reads CurrentQuality or IsPoor sees the
        // new grade.
        CurrentQuality = level;
        QualityChaged?.Invoke(level);
    }

    /// <summary>The grade's shadow distance, mipmap limit, anisotropic filtering, anti-aliasing, vertical sync and frame-rate cap.</summary>
    static void ApplySettingsOf(DeviceQualityLevel level)
    {
        // Poor and Low differ only in shadow distance, and only UltraHigh turns vertical sync on.
        // UnDefined reads the present values and writes them back, which changes nothing.
        var (shadows, mipmapLimit, anisotropic, antiAliasing, vsync, frameRate) = level switch
        {
            DeviceQualityLevel.Poor => (0f, 3, false, 0, 0, 30),
            DeviceQualityLevel.Low => (2f, 3, false, 0, 0, 30),
            DeviceQualityLevel.Medium => (5f, 2, true, 0, 0, 45),
            DeviceQualityLevel.High => (20f, 1, true, 2, 0, 60),
            DeviceQualityLevel.UltraHigh => (30f, 0, true, 2, 1, 60),
            _ => (QualitySettings.ShadowDistance, QualitySettings.MipmapLimit, QualitySettings.AnisotropicFiltering,
                QualitySettings.AntiAliasing, QualitySettings.VSyncCount, Application.TargetFrameRate),
        };
        QualitySettings.ShadowDistance = shadows;
        QualitySettings.MipmapLimit = mipmapLimit;
        QualitySettings.AnisotropicFiltering = anisotropic;
        QualitySettings.AntiAliasing = antiAliasing;
        QualitySettings.VSyncCount = vsync;
        Application.TargetFrameRate = frameRate;
    }

    // ---- resolution ----

    public void AdjustDynamicResolution()
    {
        if (isBatteryLow) return;
        // The gap between the two limits stops the size from flipping back and forth. With a
        // minimum of 30, a rate of 24 halves 1920x1080 to 960x540, 25 to 30 changes nothing, and
        // 31 restores it.
        if (averageFrameRate < minTargetFrameRate - 5 && !lowResolution)
        {
            QualitySettings.SetResolution(width / 2, height / 2, true);
            log("Lowering resolution for SRP to " + width / 2 + "x" + height / 2);
            lowResolution = true;
            ResolutionChanged?.Invoke(true);
        }
        else if (averageFrameRate > minTargetFrameRate && lowResolution)
        {
            QualitySettings.SetResolution(width, height, true);
            log("Restoring resolution for SRP to native resolution.");
            lowResolution = false;
            ResolutionChanged?.Invoke(false);
        }
    }

    // ---- battery ----

    public void CheckBatteryStatus()
    {
        float level = DeviceFacts.BatteryLevel();
        // An unknown charge of -1 fails the lower bound and never starts saving. While
        // discharging, 0.19 starts it and 0.2 does not.
        if (DeviceFacts.BatteryStatus() == BatteryStatus.Discharging && level >= 0f && level < 0.2f)
        {
            // Saved only on entry. The check repeats while the battery stays low, and a second
            // save would store the muted sound and halved resolution as the values to restore.
            if (!isBatteryLow)
            {
                savedVolume = AudioListener.Volume;
                savedPause = AudioListener.Pause;
                savedResolution = QualitySettings.ResolutionScale;
            }
            isBatteryLow = true;
            QualitySettings.VSyncCount = 0;
            Application.TargetFrameRate = 30;
            QualitySettings.SetResolution(width / 2, height / 2, true);
            AudioListener.Pause = true;
            AudioListener.Volume = 0f;
            log("Battery-saving mode enabled.");
            log("Battery level is low. Enabling battery-saving mode.");
        }
        else
        {
            if (isBatteryLow)
            {
                // battery saving ends: sound, resolution and the grade's cap come back as they were
                AudioListener.Volume = savedVolume;
                AudioListener.Pause = savedPause;
                QualitySettings.ResolutionScale = savedResolution;
                // Needed because AdjustQualitySettings applies settings only when the grade
                // changes; without this an unchanged grade would keep battery saving's cap.
                ApplySettingsOf(CurrentQuality);
            }
            // Must be cleared before the next call, which returns at once while the flag is set.
            isBatteryLow = false;
            AdjustQualitySettings();
            log("Battery level is sufficient. Restoring standard quality settings.");
        }
    }

    // ---- device queries ----

    public long GetFreeRAM()
    {
        // A failed read becomes -1, the same answer as an unknown amount, so grading goes on with
        // the estimate.
        try { return DeviceFacts.FreeMemoryMB(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log("Failed to get available RAM: " + e.Message);
            return -1;
        }
    }

    /// <summary>The battery's charge in percent divided by 10, -1 when unknown (only logged).</summary>
    public float GetDeviceTemperature()
    {
        // A charge of 0.87 becomes 87 and then 8.7.
        float level = DeviceFacts.BatteryLevel();
        return level < 0f ? -1f : MathF.Round(level * 100f) / 10f;
    }

    /// <summary>
    /// Goes straight to Low without measuring, even during battery saving, whose frame cap and
    /// vertical sync match those of Low. It answers one warning only: it detaches itself, and
    /// DoOnce keeps Update from attaching it again.
    /// </summary>
    public void OnLowMemory()
    {
        Log.Info("Low memory warning received.");
        ApplySettingsOf(DeviceQualityLevel.Low);
        CurrentQuality = DeviceQualityLevel.Low;
        QualityChaged?.Invoke(CurrentQuality);
        GC.Collect();
        Application.LowMemory -= OnLowMemory;
        subscribedLowMemory = false;
    }

    static void log(string text) => Ostrada.log(Prefix + text);
}
