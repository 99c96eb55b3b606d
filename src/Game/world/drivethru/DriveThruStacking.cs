using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>How a unit goes onto a drive-thru container: turned, lifted on an arc and stacked by height.</summary>
public static class DriveThruStacking
{
    public const float FLIGHT_TIME = 0.5f;
    public const float ARC_HEIGHT = 4f;

    static float HeightOf(Item.Type itemType)
    {
        var item = ItemController.GetItem(itemType);
        return item != null && item.ModelHeight > 0f ? item.ModelHeight : 0.3f;
    }

    /// <summary>Flies <paramref name="order"/> onto the top of <paramref name="container"/>'s children.</summary>
    public static void PlaceOrder(GameObject? order, Item.Type itemType, Transform container)
    {
        if (order == null || !order.IsAlive()) return;
        order.Transform.SetParent(null, true);
        order.Transform.DORotate(container.Rotation, FLIGHT_TIME);
        AudioController.PlaySound(AudioController.Sounds.animalPlaceSound);
        var offset = Vector3.UnitY * (container.ChildCount * HeightOf(itemType));
        order.Transform.SetParent(container, true);
        order.Transform.DOBezierMove(container.Position + offset, ARC_HEIGHT, 0f, FLIGHT_TIME).SetEasing(Ease.Type.SineIn).OnComplete(() =>
        {
            if (!order.IsAlive()) return;
            order.Transform.LocalPosition = offset;
            order.Transform.LocalRotation = Quaternion.Identity;
        });
    }

    /// <summary>Restacks a container's children at k times the unit height of <paramref name="itemType"/>.</summary>
    public static void Regroup(Transform container, Item.Type itemType)
    {
        float h = HeightOf(itemType);
        for (int k = 0; k < container.ChildCount; k++) container.GetChild(k).LocalPosition = new Vector3(0f, k * h, 0f);
    }

    /// <summary>The last child of that type, searching from the top of the stack down.</summary>
    public static GameObject? FindFromTop(Transform container, Item.Type itemType)
    {
        for (int i = container.ChildCount - 1; i >= 0; i--)
        {
            var child = container.GetChild(i).GameObject;
            var details = child.GetComponent<ItemDetails>();
            if (details != null && details.itemType == itemType) return child;
        }
        return null;
    }
}
