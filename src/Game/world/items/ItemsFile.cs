/*
 * Loads the product list, validates it and turns it into the runtime item database. Load reads the
 * JSON through DataFiles and runs Check, after which ToDatabase can parse the same strings without
 * guarding against bad ones. Each entry becomes an Item whose icon comes from Sprites and whose
 * model comes from ItemModels. The template class at the end builds the world-space order bubble
 * and wires its parts into ItemIndicatorBehaviour.
 */
using System.Numerics;
using Engine;
using Halvorn;

/// <summary>The product definitions as the designers write them (data/items.json).</summary>
public sealed class ItemsFile
{
    public const string FILE_NAME = "items.json";

    public sealed class Entry
    {
        /// <summary>
        /// JsonRequired makes the deserializer reject an entry that omits the field, before Check
        /// runs; color and glyph may be left out and keep their defaults.
        /// </summary>
        [System.Text.Json.Serialization.JsonRequired] public string type = "";
        [System.Text.Json.Serialization.JsonRequired] public string model = "";
        public string color = "#FFFFFF";
        [System.Text.Json.Serialization.JsonRequired] public float modelHeight;
        [System.Text.Json.Serialization.JsonRequired] public int reward;
        public string glyph = "";
    }

    public float indicatorScale = 0.02f;
    public List<Entry>? items;

    /// <summary>Reads and checks the file; bad data throws a <see cref="DataException"/> naming the field.</summary>
    public static ItemsFile Load()
    {
        var file = DataFiles.Read<ItemsFile>(FILE_NAME);
        file.Check();
        return file;
    }

    public void Check()
    {
        const string F = FILE_NAME;
        DataFiles.Check(items != null && items.Count > 0, F, "items", "needs at least one product");
        // The comparison already refuses NaN; IsFinite is there for infinity.
        DataFiles.Check(indicatorScale > 0f && float.IsFinite(indicatorScale), F, "indicatorScale", "must be a number above 0");
        for (int i = 0; i < items!.Count; i++)
        {
            var e = items[i];
            // Gives messages a path such as items[2].reward, counted from zero.
            string path = "items[" + i + "]";
            DataFiles.Check(e != null, F, path, "is empty");
            // Enum.TryParse also accepts numeric text, so "999" would parse; IsDefined rejects
            // numbers that match no member.
            DataFiles.Check(Enum.TryParse<Item.Type>(e!.type, out var t) && Enum.IsDefined(t) && t != Item.Type.Unknown, F, path + ".type", "\"" + e.type + "\" is not a product type");
            DataFiles.Check(Array.IndexOf(ItemModels.Kinds, e.model) >= 0, F, path + ".model", "\"" + e.model + "\" is not one of " + string.Join(", ", ItemModels.Kinds));
            DataFiles.Check(Color.TryParseHtml(e.color, out _), F, path + ".color", "\"" + e.color + "\" is not a colour");
            DataFiles.Check(e.modelHeight > 0f && e.modelHeight < 5f, F, path + ".modelHeight", "must be a number above 0 and below 5 (metres)");
            DataFiles.CheckWhole(e.reward, 0, 1_000_000, F, path + ".reward");
        }
    }

    /// <summary>The database of these definitions; models are built from their shapes.</summary>
    public ItemsDatabase ToDatabase()
    {
        // Call this after Check: a null list or an unknown type name throws here. The output keeps
        // the order of the entries.
        var list = new Item[items!.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var e = items[i];
            var type = Enum.Parse<Item.Type>(e.type);
            // The return value can be ignored because Check has already proved that the text
            // parses.
            Color.TryParseHtml(e.color, out var color);
            // the picture shows the product in its own colours; the two-letter glyph is no longer shown
            var icon = new ItemIcon(Sprites.Item(e.model), Color.White, "", Color.White);
            // The same modelHeight shapes the model and goes into the Item, which keeps stacked
            // units touching.
            var model = ItemModels.Build(e.type + " Unit", e.model, type, color, e.modelHeight);
            list[i] = new Item(type, icon, model, e.modelHeight, e.reward);
        }
        return new ItemsDatabase(list);
    }

}

/// <summary>The order bubble template: icon with glyph, a quantity badge and the no-seat mark.</summary>
public static class ItemIndicatorTemplate
{
    public static Prefab Create(float scale) => new("Item Indicator", () =>
    {
        var go = new GameObject("Item Indicator");
        go.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(64f, 64f);
        var group = go.AddComponent<CanvasGroup>();
        var bubble = go.AddComponent<ItemIndicatorBehaviour>();
        bubble.restScale = scale;
        bubble.canvasGroup = group;
        var centre = new Vector2(0.5f, 0.5f);
        UiBuilder.Image("Back", go.Transform, Sprites.Circle, new Color(1f, 1f, 1f, 0.95f), centre, Vector2.Zero, new Vector2(64f, 64f));
        var icon = UiBuilder.Image("Icon", go.Transform, Sprites.Rounded, Color.White, centre, Vector2.Zero, new Vector2(44f, 44f));
        bubble.iconImage = icon;
        bubble.iconGlyph = UiBuilder.Text("Glyph", icon.Transform, "", 20f, Color.White, centre, Vector2.Zero, new Vector2(44f, 44f));
        // The badge spans 12 to 36 from the centre on both axes, so it overhangs the 64-unit
        // bubble's corner by 4.
        var badge = UiBuilder.Image("Badge", go.Transform, Sprites.Circle, new Color(0.9f, 0.2f, 0.2f), centre, new Vector2(24f, 24f), new Vector2(24f, 24f));
        bubble.orderQuantity = UiBuilder.Text("Quantity", badge.Transform, "", 16f, Color.White, centre, Vector2.Zero, new Vector2(24f, 24f));
        var noSeat = UiBuilder.Image("No Seat", go.Transform, Sprites.Cross, new Color(0.85f, 0.2f, 0.2f), centre, Vector2.Zero, new Vector2(40f, 40f));
        noSeat.GameObject.SetActive(false);
        bubble.noSeat = noSeat.GameObject;
        // The bubble starts active but fully transparent; it shows once the group's alpha is
        // raised.
        group.Alpha = 0f;
        return go;
    });
}
