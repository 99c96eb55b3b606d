using Engine;
using Halvorn;

/// <summary>
/// One product definition: what a unit looks like, how tall it stacks and what it earns. Units in
/// the scene are pooled copies of <see cref="Model"/>.
/// </summary>
[Serializable]
public class Item
{
    /// <summary>Product kinds; the numbers are stored in saves and orders and must never change.</summary>
    public enum Type
    {
        Unknown = -999,
        Balloon = -13, PenguineToy = -12, BigBearToy = -11, SmallBearToy = -10, LittleRoundCandy = -9,
        RoundCandy = -8, LongCandy = -7, LittleCandy = -6, PopCorn = -5,
        Tray = -4, Trash = -3, Money = -2, None = -1,
        DOMpizza = 0, DDonuts = 1, MDBurgers = 2, StarDucks = 3, HFCNuggets = 4,
        Shoes = 5, TeaSet = 6, CoffeeSet = 7, Shirts = 8, Boxers = 9, Balls = 10, Caps = 11, Socks = 12,
        LipStick = 13, MakeUp = 14, Creame = 15, Perfume = 16, FaceBrush = 17, HairGel = 18,
    }

    public Type itemType = Type.Unknown;
    public ItemIcon? icon;
    public Prefab? model;
    public float modelHeight = 0.3f;
    public int rewardAmount;

    Pool? pool;

    public Type ItemType => itemType;
    public ItemIcon? Icon => icon;
    public Prefab? Model => model;
    public float ModelHeight => modelHeight;
    public int RewardAmount => rewardAmount;
    public Pool? Pool => pool;

    public Item() { }

    public Item(Type itemType, ItemIcon? icon, Prefab? model, float modelHeight, int rewardAmount)
    {
        this.itemType = itemType;
        this.icon = icon;
        this.model = model;
        this.modelHeight = modelHeight;
        this.rewardAmount = rewardAmount;
    }

    public void Initialise()
    {
        if (model == null)
        {
            Log.Warning("[Item System]: Item " + itemType + " has no model");
            return;
        }
        pool = PoolManager.AddPool(new PoolSettings(model.Name, model, 0, true));
    }
}

/// <summary>
/// The picture of a product in bubbles and on the HUD: a drawn sprite of the product, tinted by
/// <see cref="color"/>, with an optional short caption on top.
/// </summary>
[Serializable]
public sealed class ItemIcon
{
    public string sprite = Sprites.Rounded;
    public Color color = Color.White;
    public string glyph = "";
    public Color glyphColor = Color.White;

    public ItemIcon() { }

    public ItemIcon(string sprite, Color color, string glyph, Color glyphColor)
    {
        this.sprite = sprite;
        this.color = color;
        this.glyph = glyph;
        this.glyphColor = glyphColor;
    }

    /// <summary>Shows the icon on an image, and its glyph on a text when there is one.</summary>
    public void ApplyTo(Image image, Text? glyphText)
    {
        image.Sprite = sprite;
        image.Color = color;
        if (glyphText == null) return;
        glyphText.Value = glyph;
        glyphText.Color = glyphColor;
    }
}

/// <summary>The product definitions of the store.</summary>
[Serializable]
public class ItemsDatabase
{
    public Item[] items = Array.Empty<Item>();

    public Item[] Items => items;

    public ItemsDatabase() { }

    public ItemsDatabase(Item[] items) => this.items = items;

    public void Inititalise()
    {
        for (int i = 0; i < items.Length; i++) items[i].Initialise();
    }
}
