/*
 * Checks item lookup, the indicator bubbles, the looks and variants of item models, and the
 * validation of product entries. Registry builds a PoolManager and an ItemController around the
 * given items and initialises it; the tests then go through the static ItemController calls.
 * Behaviour that takes time is advanced by StepSeconds or Runtime.Step. The file tests at the end
 * need no registry: they load or parse an ItemsFile and examine it directly.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

public class ItemTests : SaveStoreFixture
{
    /// <summary>
    /// The model is a ball of type Balls whichever item it serves; the name alone tells the prefabs
    /// apart.
    /// </summary>
    static Prefab Unit(string name) => ItemModels.Build(name, "ball", Item.Type.Balls, Color.White, 0.3f);

    static ItemController Registry(params Item[] items)
    {
        var go = new GameObject("Items");
        go.AddComponent<PoolManager>();
        var c = go.AddComponent<ItemController>();
        // The database and the indicator template are assigned before Initialise, so that both are
        // in place when it runs.
        c.itemsDatabase = new ItemsDatabase(items);
        c.indicatorObject = ItemIndicatorTemplate.Create(0.02f);
        c.Initialise();
        return c;
    }

    [Fact]
    public void A_duplicate_type_logs_once_and_the_first_definition_wins()
    {
        var first = new Item(Item.Type.Shoes, null, Unit("A"), 0.2f, 5);
        var second = new Item(Item.Type.Shoes, null, Unit("B"), 0.9f, 50);
        Registry(first, second);
        // A duplicate is not fatal: lookup keeps returning the first object, and a type without a
        // definition gives null.
        Assert.Same(first, ItemController.GetItem(Item.Type.Shoes));
        Assert.Single(logs, l => l.Text == "[Item System]: Item Shoes already exists in database!");
        Assert.Null(ItemController.GetItem(Item.Type.Socks));
    }

    /// <summary>
    /// The badge needs both a product type and a quantity above zero: Shoes with 1 shows "1", Shoes
    /// with 0 hides it, and Money hides it even with 4.
    /// </summary>
    [Theory]
    [InlineData(Item.Type.Shoes, 1, true, "1")]
    [InlineData(Item.Type.Shoes, 0, false, null)]
    [InlineData(Item.Type.Money, 4, false, null)]
    public void A_bubble_shows_the_badge_only_for_a_positive_product_quantity(Item.Type type, int quantity, bool badge, string? text)
    {
        Registry(new Item(Item.Type.Shoes, new ItemIcon(Sprites.Rounded, Color.White, "SH", Color.White), Unit("S"), 0.2f, 5),
                 new Item(Item.Type.Money, new ItemIcon(Sprites.Rounded, Color.White, "$", Color.White), Unit("M"), 0.1f, 0));
        var bubble = ItemController.SpawnIndicator(Vector3.Zero, type, quantity, false)!;
        // The quantity text sits inside the badge, so the object that is switched on or off is the
        // text's parent.
        var badgeObject = bubble.orderQuantity!.Transform.Parent!.GameObject;
        Assert.Equal(badge, badgeObject.ActiveSelf);
        if (text != null) Assert.Equal(text, bubble.orderQuantity.Value);
    }

    [Fact]
    public void A_money_bubble_moves_its_icon_right_and_disabling_puts_it_back_and_stops_the_fade()
    {
        Registry(new Item(Item.Type.Money, new ItemIcon(), Unit("M"), 0.1f, 0));
        var bubble = ItemController.SpawnIndicator(Vector3.Zero, Item.Type.Money, 3, false)!;
        var rest = bubble.IconImagePos;
        // IconImagePos keeps the unshifted position, so a money icon stands at X + 17 while its
        // bubble is shown.
        Assert.Equal(rest.X + 17f, bubble.iconImage!.Transform.LocalPosition.X, 3);
        // After 0.05 s the bubble is disabled in the middle of its fade. The further 0.3 s gives a
        // fade that was not stopped time to raise the alpha above 0 again.
        StepSeconds(0.05f);
        bubble.Disable();
        StepSeconds(0.3f);
        Assert.Equal(rest, bubble.iconImage.Transform.LocalPosition);
        Assert.Equal(0f, bubble.canvasGroup!.Alpha);
        Assert.False(bubble.GameObject.ActiveSelf);
    }

    [Fact]
    public void Successive_look_rotations_show_look_0_then_1_then_0()
    {
        // The next look carries over from one object to the next: three separate objects with two
        // models each show 0, 1 and, after wrapping, 0. Both models start inactive, so the active
        // one is the look chosen during the step.
        var shown = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("Decor " + i);
            var m = go.AddComponent<ItemModelBehaviour>();
            m.models = new[] { new GameObject("L0", go.Transform), new GameObject("L1", go.Transform) };
            m.models[0].SetActive(false);
            m.models[1].SetActive(false);
            Runtime.Step(1f / 60f);
            shown.Add(m.models[0].ActiveSelf ? 0 : 1);
        }
        Assert.Equal(new[] { 0, 1, 0 }, shown);
    }

    [Fact]
    public void The_shipped_items_file_gives_every_store_product_a_model_and_an_icon()
    {
        var db = ItemsFile.Load().ToDatabase();
        // The products are given as enum numbers, so renumbering Item.Type changes which ones are
        // checked.
        for (int t = 5; t <= 18; t++)
        {
            var item = Array.Find(db.Items, i => (int)i.ItemType == t);
            Assert.NotNull(item);
            Assert.NotNull(item!.Model);
            // a drawn picture of the product, never a two-letter code
            Assert.StartsWith("item_", item.Icon!.sprite);
            Assert.Equal("", item.Icon.glyph);
            Assert.True(item.ModelHeight > 0f);
        }
    }

    [Fact]
    public void A_variant_unit_shows_its_second_mesh_after_a_change_and_its_first_after_another()
    {
        var go = ItemModels.Build("Shoe", "shoes", Item.Type.Shoes, Color.White, 0.26f).Instantiate();
        var colour = go.GetComponent<ItemColorBehaviour>()!;
        // Selecting variant 1 shows the second entry of items and hides the first. ChangeItem then
        // swaps the two meshes: one call shows SecondItem, another brings FirstItem back.
        colour.UpdateMaterial(1);
        Assert.True(colour.items[1].ActiveSelf);
        Assert.False(colour.items[0].ActiveSelf);
        colour.ChangeItem();
        Assert.True(colour.SecondItem!.ActiveSelf);
        Assert.False(colour.FirstItem!.ActiveSelf);
        colour.ChangeItem();
        Assert.True(colour.FirstItem.ActiveSelf);
    }
    /// <summary>
    /// Each row has a single wrong field, so the reported path can mean only that one. A height of
    /// 0 is refused as well as a reward of -1.
    /// </summary>
    [Theory]
    [InlineData("{ \"type\": \"Shoos\", \"model\": \"shoes\", \"modelHeight\": 0.2, \"reward\": 5 }", "items[0].type")]
    [InlineData("{ \"type\": \"Shoes\", \"model\": \"boot\", \"modelHeight\": 0.2, \"reward\": 5 }", "items[0].model")]
    [InlineData("{ \"type\": \"Shoes\", \"model\": \"shoes\", \"modelHeight\": 0, \"reward\": 5 }", "items[0].modelHeight")]
    [InlineData("{ \"type\": \"Shoes\", \"model\": \"shoes\", \"modelHeight\": 0.2, \"color\": \"red\", \"reward\": 5 }", "items[0].color")]
    [InlineData("{ \"type\": \"Shoes\", \"model\": \"shoes\", \"modelHeight\": 0.2, \"reward\": -1 }", "items[0].reward")]
    public void A_bad_product_entry_names_its_file_and_field(string entry, string field)
    {
        // Parsing must accept the bad entry, since it happens outside Assert.Throws; the error has
        // to come from Check.
        var file = Json.FromJson<ItemsFile>("{ \"items\": [ " + entry + " ] }");
        var e = Assert.Throws<DataException>(() => file.Check());
        Assert.Equal("data/items.json", e.File);
        Assert.Equal(field, e.Field);
    }
}
