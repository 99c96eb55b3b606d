using System.Numerics;
using Engine;
using Halvorn;

/// <summary>The tutorial's shapes (bounce arrow, ground arrow, the floor arrows to the first money) and its binding to the level.</summary>
public static class TutorialTemplates
{
    static readonly Color ArrowYellow = new(1f, 0.82f, 0.15f);

    /// <summary>A fat yellow arrow pointing down, bobbing over its target.</summary>
    public static readonly Prefab BounceArrow = new("Tutorial Arrow", () =>
    {
        var root = new GameObject("Tutorial Arrow");
        var arrow = root.AddComponent<TutorialArrowBehaviour>();
        // the arrow stands 8 units over its target; the model hangs from there to just above it
        var hang = new GameObject("Hang", root.Transform).Transform;
        hang.LocalPosition = new Vector3(0f, -6.2f, 0f);
        var model = new GameObject("Model", hang).Transform;
        WorldTemplates.Shape(model, "Shaft", Shape.Box, new Vector3(0f, 1.3f, 0f), new Vector3(0.45f, 1.4f, 0.45f), ArrowYellow);
        var head = WorldTemplates.Shape(model, "Head", Shape.Box, new Vector3(0f, 0.35f, 0f), new Vector3(0.8f, 0.8f, 0.8f), ArrowYellow);
        head.Transform.LocalEulerAngles = new Vector3(45f, 0f, 45f);
        arrow.model = model;
        return root;
    });

    /// <summary>A flat arrow lying on the floor; its first child carries the coloured mesh, pointing along +z.</summary>
    public static readonly Prefab GroundArrow = new("Navigation Arrow", () =>
    {
        var root = new GameObject("Navigation Arrow");
        var mesh = WorldTemplates.Shape(root.Transform, "Mesh", Shape.Box, new Vector3(0f, 0.06f, 0.2f), new Vector3(0.35f, 0.06f, 1.1f), Color.White);
        WorldTemplates.Shape(mesh.Transform, "Head", Shape.Box, new Vector3(0f, 0f, 0.55f), new Vector3(0.85f, 1f, 0.85f / 1.1f), Color.White)
            .Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        return root;
    });

    /// <summary>A row of floor arrows from one point to another, shown while the first steps are taken.</summary>
    static GameObject DirectionArrows(Transform parent, Vector3 from, Vector3 to)
    {
        var root = new GameObject("Direction Arrows", parent);
        var d = to - from;
        d.Y = 0f;
        float length = d.Length();
        if (length < 0.01f) return root;
        var dir = d / length;
        var rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        for (float s = 1.2f; s < length - 0.8f; s += 1.4f)
        {
            var chevron = WorldTemplates.Shape(root.Transform, "Arrow", Shape.Box, from + dir * s + new Vector3(0f, 0.03f, 0f), new Vector3(0.5f, 0.03f, 0.5f), ArrowYellow.WithAlpha(0.85f));
            chevron.Transform.Rotation = rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        }
        root.SetActive(false);
        return root;
    }

    /// <summary>Adds the controllers the tutorial needs to the game object, before the game controller reads the stage.</summary>
    public static void AddControllers(GameObject game, LevelFile data)
    {
        var tutorial = game.AddComponent<TutorialController>();
        tutorial.arrowPrefab = BounceArrow;
        if (data.tutorial != null) tutorial.defaultTutorialStage = Enum.Parse<TutorialStage>(data.tutorial.startStage);
        game.AddComponent<NavigationController>().arrowPrefab = GroundArrow;
    }

    /// <summary>Binds the first zone's tutorial to the stations the level data names.</summary>
    public static void BindLevelTutorial(Level level, LevelFile data, Vector3 spawn)
    {
        if (level.zones.Length == 0) return;
        var zone = level.zones[0];
        var t = data.tutorial ?? new LevelFile.TutorialData();
        var script = level.GameObject.AddComponent<LevelTutorialBehaviour>();
        script.firstZone = zone;
        script.visitorSpawner = zone.visitorSpawners.Length > 0 ? zone.visitorSpawners[0] : null;
        script.queueManager = zone.cashCounterQueuePoint;
        script.takeawayCounterBehaviour = Named(zone, t.counter) as TakeawayCounterBehaviour ?? (zone.takeawayCounter.Length > 0 ? zone.takeawayCounter[0] : null);
        script.hireZoneTransform = script.takeawayCounterBehaviour?.CashierWorker?.purchaseZoneTransform;
        script.FirstMachine = Named(zone, t.firstMachine) as DispenserBuilding;
        script.SecondMachine = Named(zone, t.secondMachine) as DispenserBuilding;
        script.firstMoneyStackBehaviour = zone.moneyStackBehaviour;
        script.secondMoneyStackBehaviour = script.takeawayCounterBehaviour?.GetMoneyStack() ?? zone.moneyStackBehaviour;
        script.HrOffice = Named(zone, t.hrOffice);
        script.UpgradeOffice = Named(zone, t.upgradeOffice);
        script.trashBin = zone.trashCan;
        script.firstTableBehaviour = Named(zone, t.firstTable);
        script.secondTableBehaviour = Named(zone, t.secondTable);
        script.allTables = new[] { script.firstTableBehaviour, (TableBehaviour?)script.FirstMachine, script.secondTableBehaviour };
        script.firstZonePurchaseTransform = zone.zonePurchaseCases.Length > 0 ? zone.zonePurchaseCases[0].zonePurchaseTransform : null;
        script.secondZonePurchaseTransform = zone.zonePurchaseCases.Length > 1 ? zone.zonePurchaseCases[1].zonePurchaseTransform : null;
        script.UnlockStrings = t.unlockStrings?.ToArray() ?? Array.Empty<string>();
        script.UnlockStringsZone2 = t.unlockStringsZone2?.ToArray() ?? Array.Empty<string>();
        script.arrowColor = new Color(1f, 0.9f, 0.3f);
        if (zone.moneyStackBehaviour != null)
            script.directionArrows = DirectionArrows(level.Transform, spawn, zone.moneyStackBehaviour.Transform.Position);
        level.levelTutorialBehaviour = script;
    }

    static TableBehaviour? Named(Zone zone, string? name)
    {
        if (name == null) return null;
        for (int i = 0; i < zone.tableBehave.Length; i++) if (zone.tableBehave[i].objectName == name) return zone.tableBehave[i];
        return null;
    }
}
