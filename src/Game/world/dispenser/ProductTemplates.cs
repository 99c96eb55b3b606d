using System.Numerics;
using Engine;
using static WorldTemplates;

/// <summary>The product parts of the dispenser and stall templates: interaction zone, shelf, upgrade looks.</summary>
public static class ProductTemplates
{
    /// <summary>The zone in front of the tray where the player is served, and the lock shown while locked.</summary>
    public static void CompleteDispenser(GameObject root, DispenserBuilding d, Color productColor)
    {
        d.graphicsGameObject = d.graphicsObject;
        var zone = Child(root.Transform, "Interaction Zone", new Vector3(0f, 0f, -1.6f));
        Trigger(zone.GameObject, new Vector3(1.8f, 2f, 1.4f), new Vector3(0f, 1f, 0f));
        d.interactableZoneBehaviour = zone.GameObject.AddComponent<InteractableZoneBehaviour>();
        Shape(zone, "Mat", Engine.Shape.Quad, new Vector3(0f, 0.015f, 0f), new Vector3(1.6f, 1f, 1.2f), new Color(productColor.R, productColor.G, productColor.B, 0.35f));
        var lockMark = Shape(root.Transform, "Lock", Engine.Shape.Box, new Vector3(0f, 2.6f, -0.7f), new Vector3(0.4f, 0.4f, 0.1f), new Color(0.9f, 0.75f, 0.2f));
        d.lockGameObject = lockMark.GameObject;
        lockMark.GameObject.SetActive(false);
        d.upgradeZoneTransform = Child(root.Transform, "Upgrade Zone", new Vector3(2.2f, 0.02f, -1.2f));
    }

    /// <summary>The shelf container, the stocking trigger, the upgrade area's place and one look per level.</summary>
    public static void CompleteStall(GameObject root, StoreStallBehaviour s, Color productColor, int price)
    {
        var shelf = s.storageContainer ?? Child(root.Transform, "Storage", new Vector3(0f, 1f, 0f));
        shelf.LocalPosition = new Vector3(0f, 0.96f, 0f);
        s.storageContainer = shelf;
        s.storageContainerTea = shelf;
        // wider than the body, so the player touches it while walking up to the shelf
        Trigger(root, new Vector3(3.4f, 2f, 2.4f), new Vector3(0f, 1f, 0f));
        s.upgradeZoneTransform = Child(root.Transform, "Upgrade Zone", new Vector3(-2.4f, 0.02f, -1.2f));
        s.upgradePrices = new List<int> { Math.Max(10, price * 2), Math.Max(20, price * 4) };

        var baseLook = s.graphicsObject;
        var looks = new List<GameObject>();
        if (baseLook != null) looks.Add(baseLook);
        for (int level = 1; level <= s.upgradePrices.Count; level++)
        {
            var look = new GameObject("Graphics Lvl " + level, root.Transform);
            Shape(look.Transform, "Shelf", Engine.Shape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(2.4f, 0.9f, 1.0f), level == 1 ? new Color(0.62f, 0.45f, 0.3f) : new Color(0.9f, 0.9f, 0.92f));
            Shape(look.Transform, "Top", Engine.Shape.Box, new Vector3(0f, 0.93f, 0f), new Vector3(2.5f, 0.06f, 1.1f), level == 1 ? new Color(0.45f, 0.32f, 0.22f) : new Color(0.85f, 0.7f, 0.3f));
            Shape(look.Transform, "Sign", Engine.Shape.Box, new Vector3(0f, 1.6f + level * 0.15f, 0.45f), new Vector3(2.0f + level * 0.2f, 0.5f + level * 0.1f, 0.06f), productColor);
            for (int star = 0; star < level; star++)
                Shape(look.Transform, "Star " + star, Engine.Shape.Sphere, new Vector3(-0.3f * (level - 1) + star * 0.6f, 2.25f + level * 0.2f, 0.45f), new Vector3(0.22f), new Color(0.98f, 0.85f, 0.2f));
            look.SetActive(false);
            looks.Add(look);
        }
        s.upModel = looks.ToArray();
    }
}
