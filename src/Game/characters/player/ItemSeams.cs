using System.Reflection;
using Engine;

// Stand-ins for the item registry and item components, which arrive with the products work.
// Delete an entry here when its real type lands; nothing else in this folder needs to change.

namespace Halvorn
{
    /// <summary>
    /// Reads item definitions and item components by member name until the products code lands,
    /// so the carrier already talks to the real types then. Only used on picks and drops.
    /// </summary>
    internal static class ItemLookup
    {
        public const float DefaultHeight = 0.45f;
        const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

        /// <summary>The item's stacking step; a missing definition stacks by a bag's height.</summary>
        public static float HeightOf(Item? item)
        {
            if (item == null) return DefaultHeight;
            var p = item.GetType().GetProperty("ModelHeight", Any);
            return p?.GetValue(item) is float h && h > 0f ? h : DefaultHeight;
        }

        /// <summary>The registered definition of a type, when the registry exists.</summary>
        public static Item? Get(Item.Type type)
        {
            var controller = typeof(ItemLookup).Assembly.GetType("ItemController") ?? typeof(ItemLookup).Assembly.GetType("Halvorn.ItemController");
            var get = controller?.GetMethod("GetItem", Any, new[] { typeof(Item.Type) });
            return get?.Invoke(null, new object[] { type }) as Item;
        }

        /// <summary>The type an item object says it is (its ItemDetails), or Unknown.</summary>
        public static Item.Type TypeOf(GameObject? go)
        {
            if (!go.IsAlive()) return Item.Type.Unknown;
            var components = new List<Component>();
            go!.GetComponents(components);
            foreach (var c in components)
            {
                if (c.GetType().Name != "ItemDetails") continue;
                var f = c.GetType().GetField("itemType", Any);
                if (f?.GetValue(c) is Item.Type t) return t;
            }
            return Item.Type.Unknown;
        }

        /// <summary>The dispenser's "player still in my zone" flag.</summary>
        public static bool PlayerInZone(DispenserBuilding? dispenser)
        {
            if (dispenser == null) return false;
            var f = dispenser.GetType().GetField("isPlayerEnteredZone", Any);
            return f?.GetValue(dispenser) is true;
        }

        /// <summary>Asks a dispenser for its next product.</summary>
        public static void EnableDispenser(DispenserBuilding? dispenser)
        {
            if (!dispenser.IsAlive()) return;
            dispenser!.GetType().GetMethod("EnableDispenser", Any, Type.EmptyTypes)?.Invoke(dispenser, null);
        }
    }
}
