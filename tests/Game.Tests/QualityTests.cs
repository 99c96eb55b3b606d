/*
 * Drives QualityAdjuster through a fake device file and checks the grade, frame cap, render scale
 * and sound that follow. A test writes JSON with Device, creates the component with Adjuster, then
 * steps simulated time so that the component reads the file again and reacts. The grade, cap,
 * scale and volume are read back partly from the component and partly from global engine settings.
 * FirebaseManager.Instance holds the enabling switch, which has to be set before the frame that
 * should grade.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public class QualityTests : SaveStoreFixture
{
    void Device(string json) => File.WriteAllText(Path.Combine(dataDir, DeviceFacts.FileName), json);

    /// <summary>
    /// Sets the switch before the component exists, then runs one frame. With the switch on, that
    /// frame already makes the first grade, so callers can assert straight away; with it off, the
    /// grade stays UnDefined.
    /// </summary>
    static QualityAdjuster Adjuster(bool enabled = true)
    {
        FirebaseManager.Instance.EnableQualityAdjuster = enabled;
        var q = new GameObject("Quality Adjuster").AddComponent<QualityAdjuster>();
        Runtime.Step(1f / 60f);
        return q;
    }

    /// <summary>
    /// The rows sit on the edges of the bands: 999 MB is Low and 1000 MB is Medium, while 1999 MB
    /// is still Medium. The last row shows frame rate overriding memory: 8000 MB at 29 fps gives
    /// Low, although 3000 MB at 60 fps gives UltraHigh.
    /// </summary>
    [Theory]
    [InlineData(450, 31, QualityAdjuster.DeviceQualityLevel.Poor, 30)]
    [InlineData(999, 31, QualityAdjuster.DeviceQualityLevel.Low, 30)]
    [InlineData(1000, 31, QualityAdjuster.DeviceQualityLevel.Medium, 45)]
    [InlineData(1999, 60, QualityAdjuster.DeviceQualityLevel.Medium, 45)]
    [InlineData(2500, 60, QualityAdjuster.DeviceQualityLevel.High, 60)]
    [InlineData(3000, 60, QualityAdjuster.DeviceQualityLevel.UltraHigh, 60)]
    [InlineData(8000, 29, QualityAdjuster.DeviceQualityLevel.Low, 30)]
    public void A_first_evaluation_grades_by_free_memory_and_frame_rate(int freeMB, int fps, QualityAdjuster.DeviceQualityLevel expected, int cap)
    {
        Device("{\"totalMemoryMB\": 16000, \"freeMemoryMB\": " + freeMB + "}");
        // Switched off so that the frame inside Adjuster makes no grade. The direct call below is
        // then the first evaluation and uses the frame rate set by hand.
        var q = Adjuster(enabled: false);
        q.averageFrameRate = fps;
        q.AdjustQualitySettings();
        Assert.Equal(expected, q.CurrentQuality);
        Assert.Equal(cap, Application.TargetFrameRate);
        Assert.Equal(freeMB, q.availableMemory);
    }

    [Fact]
    public void The_grade_only_falls_and_a_slow_high_device_drops_to_low_with_half_resolution()
    {
        var events = new List<(string Name, string Value)>();
        FirebaseManager.Instance._FirebaseOkToUse = true;
        // Keeps just the grade events, recognised by their single memory parameter. The key has to
        // match the spelling that is sent, or the list stays empty.
        AnalyticsEventFile.Appended += e => { if (e.Parameters.Length == 1 && e.Parameters[0].Key == "AvaileableMemory") events.Add((e.Name, e.Parameters[0].ToString())); };

        Device("{\"freeMemoryMB\": 2500}");
        var q = Adjuster();
        Assert.Equal(QualityAdjuster.DeviceQualityLevel.High, q.CurrentQuality);
        Assert.Equal(("HighQuality", "2500"), events[^1]);

        Device("{\"freeMemoryMB\": 1500, \"frameRate\": 40}");
        // 31 seconds is long enough for the next periodic evaluation to read the new file.
        StepSeconds(31f);
        Assert.Equal(QualityAdjuster.DeviceQualityLevel.Medium, q.CurrentQuality);
        // 2500 MB earned High at the start, but a grade that has fallen to Medium is not raised
        // again.
        Device("{\"freeMemoryMB\": 2500, \"frameRate\": 40}");
        StepSeconds(31f);
        Assert.Equal(QualityAdjuster.DeviceQualityLevel.Medium, q.CurrentQuality);

        // Memory alone would allow High here, so the drop to Low comes from the 26 fps. The world
        // is still drawn at full scale at this point.
        Device("{\"freeMemoryMB\": 2500, \"frameRate\": 26}");
        StepSeconds(31f);
        Assert.Equal(QualityAdjuster.DeviceQualityLevel.Low, q.CurrentQuality);
        Assert.False(q.lowResolution);
        Assert.Equal(1f, QualitySettings.ResolutionScale);
        // Three events for four evaluations: the one that left the grade at Medium sent nothing.
        Assert.Equal(["HighQuality", "MedQuality", "LowQuality"], events.Select(e => e.Name));

        Device("{\"freeMemoryMB\": 400, \"frameRate\": 24}");
        StepSeconds(31f);
        Assert.Equal(QualityAdjuster.DeviceQualityLevel.Poor, q.CurrentQuality);
        Assert.True(q.lowResolution);
        // the world is drawn at half the window's height; the window itself keeps its size
        Assert.Equal(0.5f, QualitySettings.ResolutionScale);
        Assert.Equal(Engine.Screen.Height, q.height);

        // These figures would be UltraHigh on a first evaluation, so this checks that recovery
        // does not lift the grade.
        Device("{\"freeMemoryMB\": 9000, \"frameRate\": 60}");
        StepSeconds(31f);
        Assert.NotEqual(QualityAdjuster.DeviceQualityLevel.UltraHigh, q.CurrentQuality);
    }

    [Fact]
    public void A_poor_grade_stops_the_ad_layer_only_with_the_low_memory_stop()
    {
        Device("{\"freeMemoryMB\": 450}");
        var fb = FirebaseManager.Instance;
        Adjuster();
        Assert.True(QualityAdjuster.IsPoor);
        // The stop needs both conditions: the grade is already Poor, yet the flag stays false
        // until DisableSDKOnLowMemory is set.
        Assert.False(fb.isQualityPoorAndStopSDK);
        fb.DisableSDKOnLowMemory = true;
        Assert.True(fb.isQualityPoorAndStopSDK);
    }

    [Fact]
    public void Battery_saving_stops_evaluations_and_leaving_it_gives_sound_and_resolution_back()
    {
        // A volume other than 0 or 1 shows that the earlier value is restored, not a default.
        AudioListener.Volume = 0.8f;
        Device("{\"freeMemoryMB\": 4000, \"batteryLevel\": 0.19, \"batteryCharging\": false}");
        var q = Adjuster();
        Assert.True(q.isBatteryLow);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(0.5f, QualitySettings.ResolutionScale);
        Assert.True(AudioListener.Pause);
        Assert.Equal(0f, AudioListener.Volume);

        // 100 MB would grade as Poor if an evaluation ran, so any other grade shows that saving
        // mode held it back.
        Device("{\"freeMemoryMB\": 100, \"batteryLevel\": 0.19, \"batteryCharging\": false}");
        StepSeconds(31f);
        Assert.NotEqual(QualityAdjuster.DeviceQualityLevel.Poor, q.CurrentQuality);

        // The charge stays at 0.19; plugging in is enough to end saving mode.
        Device("{\"freeMemoryMB\": 4000, \"batteryLevel\": 0.19, \"batteryCharging\": true}");
        // 31 seconds have already passed, so this brings the total to half a second beyond the
        // battery check interval.
        StepSeconds(QualityAdjuster.BATTERY_CHECK_SECONDS - 31f + 0.5f);
        Assert.False(q.isBatteryLow);
        Assert.False(AudioListener.Pause);
        Assert.Equal(0.8f, AudioListener.Volume);
        Assert.Equal(1f, QualitySettings.ResolutionScale);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(1, QualitySettings.VSyncCount);
    }

    [Fact]
    public void An_unknown_battery_is_never_low_and_a_switched_off_adjuster_does_nothing()
    {
        Device("{\"freeMemoryMB\": 450, \"batteryLevel\": -1}");
        var off = Adjuster(enabled: false);
        // Long enough for a periodic evaluation, so UnDefined shows that the switch blocks it.
        StepSeconds(31f);
        Assert.Equal(QualityAdjuster.DeviceQualityLevel.UnDefined, off.CurrentQuality);
        FirebaseManager.Instance.EnableQualityAdjuster = true;
        // One frame after switching on, the same component grades itself as Poor from 450 MB.
        Runtime.Step(1f / 60f);
        Assert.False(off.isBatteryLow);
        Assert.Equal(-1f, off.GetDeviceTemperature());
        Assert.Equal(QualityAdjuster.DeviceQualityLevel.Poor, off.CurrentQuality);
    }

    [Fact]
    public void A_bad_device_file_is_named_once_and_pins_nothing()
    {
        Device("{\"freeMemoryMB\": \"lots\"}");
        // The text value reads as null, and the second read gives null again without logging a
        // second time.
        Assert.Null(DeviceFacts.Read().FreeMemoryMB);
        Assert.Null(DeviceFacts.Read().FreeMemoryMB);
        Assert.Equal(1, logs.Count(l => l.Text.Contains("\"freeMemoryMB\"") && l.Text.Contains(DeviceFacts.FileName)));
    }

    [Fact]
    public void The_first_low_memory_warning_sets_low_whatever_the_grade_and_later_ones_are_ignored()
    {
        Device("{\"freeMemoryMB\": 450}");
        var q = Adjuster();
        Assert.Equal(QualityAdjuster.DeviceQualityLevel.Poor, q.CurrentQuality);
        // The warning sets Low outright, which here raises the grade from Poor.
        Application.NotifyLowMemory();
        Assert.Equal(QualityAdjuster.DeviceQualityLevel.Low, q.CurrentQuality);
        // High is set by hand so that a second warning, if it were obeyed, would show as a change
        // to Low.
        q.CurrentQuality = QualityAdjuster.DeviceQualityLevel.High;
        Application.NotifyLowMemory();
        Assert.Equal(QualityAdjuster.DeviceQualityLevel.High, q.CurrentQuality);
        Assert.Equal(1, CountLogs("Low memory warning received."));
    }
}
