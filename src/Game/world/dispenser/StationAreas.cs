using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The floor areas in front of dispensers and stalls: the one that buys the station and the one that
/// upgrades it. Both kinds of station lay them out the same way; only the area's flags differ.
/// </summary>
internal static class StationAreas
{
    /// <summary>Gives back the shown purchase area and lays a fresh one at the given place.</summary>
    public static void ReplacePurchaseArea(IPurchaseObject station, ref PurchaseAreaBehaviour? current, Vector3 position, Quaternion rotation, Vector2 size, bool blocked, bool animation)
    {
        Release(ref current);
        var area = LevelController.CreateTablePurchaseZone();
        if (area == null) return;
        area.TransformInitialise(position, rotation, size, 0.06f, 4.5f);
        area.Initialise(station, blocked, true, false, false, false);
        if (animation) area.EnableWithAnimation();
        else area.Enable();
        current = area;
    }

    /// <summary>Gives back the shown upgrade area and lays a fresh one on the station's upgrade spot.</summary>
    public static void ReplaceUpgradeArea(IPurchaseObject station, ref PurchaseAreaBehaviour? current, Transform at, Vector2 size,
        bool isOpenedOnRewarded, bool isUpgrade, int upgradeLevel, int upgradeCount, bool animation)
    {
        Release(ref current);
        var area = LevelController.CreateStallUpgradeZone();
        if (area == null) return;
        area.TransformInitialise(at.Position, at.Rotation, size, 0.06f, 4.5f);
        area.Initialise(station, false, false, false, isOpenedOnRewarded, isUpgrade);
        // an upgrade area says what it is and what the station becomes; the price is shown under it
        if (isUpgrade && area.nameTxt != null)
        {
            area.nameTxt.Transform.Parent?.GameObject.SetActive(true);
            area.nameTxt.Value = UpgradeCaption(upgradeLevel);
        }
        if (animation) area.EnableWithAnimation();
        else
        {
            area.Enable();
            Log.Info($"Upgrade Level : {upgradeLevel} , Upgrade Count : {upgradeCount}");
        }
        // until the tutorial is over the area is there but can be neither seen nor paid into
        if (!TutorialController.IsDone && area.Transform.ChildCount > 0)
        {
            area.Transform.GetChild(0).GameObject.SetActive(false);
            var collider = area.GameObject.GetComponent<Collider>();
            if (collider != null) collider.Enabled = false;
        }
        current = area;
    }

    /// <summary>"Upgrade" and the level the station reaches (levels count from 1; the station is at <paramref name="upgradeLevel"/> + 1).</summary>
    public static string UpgradeCaption(int upgradeLevel) => "Upgrade\nLevel " + (upgradeLevel + 2);

    static void Release(ref PurchaseAreaBehaviour? current)
    {
        if (current == null) return;
        current.Disable();
        current = null;
    }
}
