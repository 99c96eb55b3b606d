/*
 * Gives LowMemoryDeviceHandler a device file reporting 2048 or 2049 MB and checks that the limit
 * itself still counts as low: shadows, mipmaps, vsync and resolution change at 2048 and stay put
 * at 2049.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public class LowMemoryTests : SaveStoreFixture
{
    [Theory]
    [InlineData(2048, true)]
    [InlineData(2049, false)]
    public void A_machine_at_the_memory_limit_gets_the_low_settings_once_and_the_window_keeps_its_size(int memoryMB, bool low)
    {
        File.WriteAllText(Path.Combine(dataDir, DeviceFacts.FileName), "{\"totalMemoryMB\": " + memoryMB + "}");
        Engine.Screen.SetSize(1080, 2400);
        try
        {
            var sun = new GameObject("Sun").AddComponent<Light>();
            // Starts at 1 so that the low case's drop to 0 can be told from a setting nobody
            // touched.
            QualitySettings.VSyncCount = 1;
            var handler = new GameObject("Low Memory Handler").AddComponent<LowMemoryDeviceHandler>();
            Assert.Equal(low, handler.isLowMemory);
            Assert.Equal(!low, sun.Shadows);
            Assert.Equal(low ? 1 : 0, QualitySettings.MipmapLimit);
            Assert.Equal(low ? 0 : 1, QualitySettings.VSyncCount);
            // 2400 pixels of height scale to 560, a factor of 0.2333, so 1080 becomes 252. That
            // size goes to the log while the window width checked below stays 1080.
            Assert.Equal(low ? 1 : 0, CountLogs("Low memory resolution 252 x 560"));
            // 560 of 2400 pixels would be unreadable: the world is drawn at no less than half the window
            Assert.Equal(low ? QualitySettings.MinResolutionScale : 1f, QualitySettings.ResolutionScale);
            Assert.Equal(1080, Engine.Screen.Width);

            var second = new GameObject("Another Handler").AddComponent<LowMemoryDeviceHandler>();
            Runtime.Step(1f / 60f);
            Assert.True(second.IsDestroyed);
            Assert.Same(handler, LowMemoryDeviceHandler.Instance);
        }
        finally { Engine.Screen.SetSize(540, 960); }
    }
}
