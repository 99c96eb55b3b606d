using System.Numerics;
using Engine;
using Halvorn;
using Halvorn.LevelSystem;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The shipped store for tests that play it: the level built from its data or the whole game booted in
/// the headless host, and buying a station outright.
/// </summary>
public abstract class ShippedGameFixture : SaveStoreFixture
{
    /// <summary>The shipped level, a few frames after it was built.</summary>
    internal static Level PlayShipped()
    {
        var level = GameSceneBuilder.Build(LevelFile.Load());
        StepSeconds(0.2f);
        return level;
    }

    /// <summary>The shipped level once its floor is baked, so visitors and workers can walk.</summary>
    internal static Level PlayShippedBaked()
    {
        var level = PlayShipped();
        WaitForMesh();
        return level;
    }

    static void WaitForMesh()
    {
        // the floor is baked on a worker thread: wait for it in real time instead of stepping game time
        // past it, so a test's story does not depend on how fast the frames are
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!NavMeshController.IsNavMeshCalculated && clock.Elapsed.TotalSeconds < 20)
        {
            NavMeshController.NavMeshSurface?.CurrentBuild?.WaitForWorker(100);
            Runtime.Step(1f / 60f);
        }
        Assert.True(NavMeshController.IsNavMeshCalculated, "the floor is baked within 20 s");
    }

    /// <summary>Pays a station's whole price at once and lets it pop in (on an open station: its next upgrade).</summary>
    internal static void Buy(IPurchaseObject target)
    {
        target.PlaceCurrency(target.PriceAmount - target.PlacedCurrencyAmount);
        target.OnPurchaseCompleted();
        StepSeconds(0.6f);
    }

    /// <summary>Buys a station unless it is open already (one that opened with another purchase stays as it is).</summary>
    internal static void BuyClosed(IPurchaseObject target)
    {
        if (!target.IsOpened) Buy(target);
    }

    /// <summary>The shoe shop with its first stall open and no spawner sending anyone on its own.</summary>
    internal static Zone ShoeShopWithStall(bool waitForMesh = true)
    {
        var level = PlayShipped();
        if (waitForMesh) WaitForMesh();
        var shop = level.Zones[0];
        var stall = shop.storeStallBehaviours[0];
        if (!stall.IsOpened) Buy(stall);
        foreach (var spawner in shop.visitorSpawners) spawner.DisableAutoSpawn();
        return shop;
    }

    /// <summary>The whole game started in the headless host, past loading and with the floor baked.</summary>
    internal static HeadlessHost BootGame()
    {
        // as a --headless run: bakes land in the frame after they start and paths are planned by count, so a
        // story of play takes the same frames however busy the machine is (the fixture clears it afterwards)
        Application.IsRepeatable = true;
        GameEntry.Boot();
        var host = new HeadlessHost();
        Assert.True(host.RunUntil(() => GameLoadingController.IsReadyToHide, maxSeconds: 10));
        // the floor is baked on a worker thread: give it real time, as a window would
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!NavMeshController.IsNavMeshCalculated && clock.Elapsed.TotalSeconds < 20)
        {
            host.StepFrame();
            Thread.Sleep(1);
        }
        Assert.True(NavMeshController.IsNavMeshCalculated, "the floor is baked");
        host.RunSeconds(0.5);
        return host;
    }

    internal static Vector2 StickBase => new(Screen.Width * 0.5f, Screen.Height * 0.18f);

    /// <summary>Holds the stick towards a world point each frame until the player is there (or time runs out).</summary>
    internal static bool WalkTo(HeadlessHost host, Vector3 target, float within = 0.6f, float maxSeconds = 25f)
    {
        var player = PlayerBehavior.playerBehavior!;
        Input.SimulatePointerDown(StickBase);
        host.StepFrame();
        int frames = (int)(maxSeconds * 60f);
        bool arrived = false;
        for (int i = 0; i < frames; i++)
        {
            // while the camera visits something the stick is off and forgets the finger: wait, then press it again, as a player would
            var stick = UIController.GamePage?.joystick;
            if (stick != null && !stick.IsJoysticActive)
            {
                Input.SimulatePointerUp();
                while (!stick.GameObject.ActiveInHierarchy && i++ < frames) host.StepFrame();
                Input.SimulatePointerDown(StickBase);
                host.StepFrame();
                continue;
            }
            var camera = CameraController.MainCamera ?? Camera.Main!;
            var from = camera.WorldToScreenPoint(player.Transform.Position);
            var to = camera.WorldToScreenPoint(target);
            var flat = new Vector2(to.X - from.X, to.Y - from.Y);
            var offset = player.Transform.Position - target;
            offset.Y = 0f;
            if (offset.Length() < within) { arrived = true; break; }
            // a short push for the last steps, so the walk does not overshoot
            float reach = offset.Length() < 1.5f ? 60f : 140f;
            Input.SimulatePointerMove(StickBase + Vector2.Normalize(flat) * reach);
            host.StepFrame();
        }
        Input.SimulatePointerUp();
        host.StepFrame();
        return arrived;
    }

    /// <summary>A tap on a HUD button where it is drawn: down and up over its middle.</summary>
    internal static void Tap(HeadlessHost host, Button button)
    {
        var centre = button.GetComponent<RectTransform>()!.GetScreenRect().Center;
        Input.SimulatePointerDown(centre);
        host.StepFrame();
        Input.SimulatePointerUp(centre);
        host.StepFrame();
    }
}
