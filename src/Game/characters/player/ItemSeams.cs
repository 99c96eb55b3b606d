using Engine;

// Stand-in for the chain of anchors on a model, which the item work owns; delete it when it lands.

namespace Halvorn
{
    /// <summary>What the carrier needs to know of item definitions and item objects.</summary>
    internal static class ItemLookup
    {
        /// <summary>A missing definition stacks by a bag's height.</summary>
        public const float DefaultHeight = 0.45f;

        public static float HeightOf(Item? item) => item != null && item.ModelHeight > 0f ? item.ModelHeight : DefaultHeight;

        public static Item? Get(Item.Type type) => ItemController.GetItem(type);

        /// <summary>The type an item object says it is, or Unknown.</summary>
        public static Item.Type TypeOf(GameObject? go) =>
            go.IsAlive() && go!.GetComponent<ItemDetails>() is { } details ? details.itemType : Item.Type.Unknown;

        public static bool PlayerInZone(DispenserBuilding? dispenser) => dispenser.IsAlive() && dispenser!.IsPlayerEnteredZone;

        public static void EnableDispenser(DispenserBuilding? dispenser)
        {
            if (dispenser.IsAlive()) dispenser!.EnableDispenser();
        }
    }
}
