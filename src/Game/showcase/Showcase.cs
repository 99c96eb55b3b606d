using System.Collections;
using System.Numerics;
using Engine;
using Halvorn.LevelSystem;

namespace Halvorn;

/// <summary>
/// A developer's look at pieces a player reaches only late or never: HALVORN_SHOWCASE=&lt;name&gt; boots
/// the store as usual, then walks the player through one scripted story in the window. Its saves go
/// to a throw-away folder, so the player's own progress is never touched.
/// </summary>
public sealed class Showcase : Component
{
    public const string Variable = "HALVORN_SHOWCASE";

    /// <summary>Every story, by the name the variable takes.</summary>
    public static readonly string[] Names = { "doors", "zone", "drum", "shelf" };

    public string story = "";
    string caption = "";

    public string Caption => caption;

    public static string? Requested
    {
        get
        {
            var name = Environment.GetEnvironmentVariable(Variable);
            return string.IsNullOrWhiteSpace(name) ? null : name.Trim();
        }
    }

    /// <summary>Called by the game scene: adds the showcase when one is asked for (an unknown name is reported once).</summary>
    public static void AddIfRequested()
    {
        var name = Requested;
        if (name == null) return;
        if (Array.IndexOf(Names, name) < 0)
        {
            Log.Error(Variable + "=" + name + " names no showcase (one of: " + string.Join(", ", Names) + ")");
            return;
        }
        new GameObject("Showcase").AddComponent<Showcase>().story = name;
    }

    /// <summary>Keeps a showcase's saves out of the player's data folder.</summary>
    public static void RedirectSaves()
    {
        if (Requested == null) return;
        var dir = Path.Combine(Path.GetTempPath(), "halvorn-showcase-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Application.PersistentDataPath = dir;
    }

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        while (LevelController.CurrentLevel == null || PlayerBehavior.playerBehavior == null || !NavMeshController.IsNavMeshCalculated) yield return null;
        yield return new WaitForSeconds(0.5f);
        var level = LevelController.CurrentLevel;
        switch (story)
        {
            case "doors": yield return Doors(level); break;
            case "zone": yield return ZoneOpening(level); break;
            case "drum": yield return Drum(level); break;
            case "shelf": yield return Shelf(level); break;
        }
        Say("Done: " + story);
    }

    void Say(string text)
    {
        caption = text;
        Log.Info("[Showcase] " + text);
    }

    // ---- helpers ----

    static PlayerBehavior Player => PlayerBehavior.playerBehavior!;

    static IEnumerator WalkTo(Vector3 target, float speed = 4.5f, float giveUpAfter = 8f)
    {
        float limit = Time.TimeSinceStart + giveUpAfter;
        while (Time.TimeSinceStart < limit)
        {
            var player = Player;
            var to = target - player.Transform.Position;
            to.Y = 0f;
            if (to.Length() < 0.25f) yield break;
            var step = Vector3.Normalize(to) * MathF.Min(to.Length(), speed * Time.DeltaTime);
            player.Walk(step);
            player.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
            yield return null;
        }
    }

    static void Teleport(Vector3 at) => Player.Transform.Position = at;

    static void BuyOutright(IPurchaseObject target)
    {
        if (target.IsOpened && target is not StoreStallBehaviour) return;
        target.PlaceCurrency(target.PriceAmount - target.PlacedCurrencyAmount);
        target.OnPurchaseCompleted();
    }

    static Vector3 World(Zone zone, float x, float z) => zone.Transform.Position + new Vector3(x, 0f, z);

    // ---- stories ----

    IEnumerator Doors(Level level)
    {
        var shop = level.Zones[0];
        Say("The shop's glass doors open for the player and close behind");
        yield return WalkTo(World(shop, 0f, -6f));
        yield return WalkTo(World(shop, 0f, -11f));
        yield return new WaitForSeconds(1f);
        yield return WalkTo(World(shop, 0f, -4f));
        yield return new WaitForSeconds(1f);
        if (level.Zones.Length < 2) yield break;
        var next = level.Zones[1];
        Say("A closed zone's swinging door stays shut; bought, it gives way");
        yield return WalkTo(World(shop, 7.4f, 2.6f));
        // walks into the shut doorway and gets nowhere
        yield return WalkTo(World(shop, 9.5f, 2.6f), 4.5f, 1.5f);
        BuyOutright(next);
        yield return new WaitForSeconds(2.5f);
        yield return WalkTo(World(shop, 11.5f, 2.6f), 3f);
        yield return new WaitForSeconds(1f);
        yield return WalkTo(World(shop, 6.5f, 2.6f), 3f);
        yield return new WaitForSeconds(2f);
    }

    IEnumerator ZoneOpening(Level level)
    {
        if (level.Zones.Length < 2) yield break;
        var shop = level.Zones[0];
        var next = level.Zones[1];
        Say("Buying the next zone: crates shrink away, plants pop in, walls take its colour");
        yield return WalkTo(World(shop, 7.6f, 2.6f));
        yield return new WaitForSeconds(1f);
        BuyOutright(next);
        yield return new WaitForSeconds(1.5f);
        yield return WalkTo(World(next, -4f, 2.6f), 3f);
        yield return WalkTo(World(next, 2f, 0f), 3f);
        yield return new WaitForSeconds(2f);
    }

    IEnumerator Drum(Level level)
    {
        var shop = level.Zones[0];
        var stall = shop.storeStallBehaviours.Length > 0 ? shop.storeStallBehaviours[0] : null;
        if (stall == null) yield break;
        if (stall.dispenser != null) BuyOutright(stall.dispenser);
        BuyOutright(stall);
        yield return new WaitForSeconds(1f);
        Say("A stall upgrade: the camera turns to the drummer and the music holds for the beat");
        BuyOutright(stall);
        yield return new WaitForSeconds(7f);
        if (level.Zones.Length < 2) yield break;
        var next = level.Zones[1];
        BuyOutright(next);
        var pianoStall = next.storeStallBehaviours.Length > 0 ? next.storeStallBehaviours[0] : null;
        if (pianoStall == null) yield break;
        if (pianoStall.dispenser != null) BuyOutright(pianoStall.dispenser);
        BuyOutright(pianoStall);
        yield return new WaitForSeconds(1f);
        Say("In the other zones a pianist plays");
        BuyOutright(pianoStall);
        yield return new WaitForSeconds(6f);
    }

    IEnumerator Shelf(Level level)
    {
        var counter = level.Zones[0].GetComponentInChildren<ProductCounter>();
        if (counter == null || counter.interactableZoneBehaviour == null) yield break;
        Say("The self-service shelf takes carried units one per fill bar, five at most");
        for (int i = 0; i < 7; i++) Player.AddItem(counter.itemType, null);
        yield return new WaitForSeconds(0.8f);
        yield return WalkTo(counter.interactableZoneBehaviour.Transform.Position);
        yield return new WaitForSeconds(8f);
    }
}
