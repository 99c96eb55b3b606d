using Engine;

namespace Halvorn;

/// <summary>One currency of the database: its look, its world model pool and its saved amount.</summary>
public sealed class Currency
{
    public enum Type { Money = 0, SkipIt = 1 }

    /// <summary>The saved amount, stored as "currency:" + the type's number.</summary>
    public sealed class Save : ISaveObject
    {
        public int amount;

        [System.Text.Json.Serialization.JsonIgnore]
        public int Amount
        {
            get => amount;
            set => amount = value;
        }

        public void Flush() { }
    }

    public Type currencyType;
    public string icon = "";
    public Prefab? model;
    public bool displayAlways;
    Pool? pool;
    Save save = new();

    public Type CurrencyType => currencyType;
    public string Icon => icon;
    public Prefab? Model => model;
    public bool DisplayAlways => displayAlways;
    public Pool? Pool => pool;

    public int Amount
    {
        get => save.Amount;
        set => save.Amount = value;
    }

    public string AmountFormatted => CurrenciesHelper.Format(save.Amount);

    public static string SaveName(Type type) => "currency:" + (int)type;

    /// <summary>Builds the pool of world models, named after the type.</summary>
    public void Initialise()
    {
        if (model != null) pool = new Pool(new PoolSettings(currencyType.ToString(), model, 1, true, null));
    }

    internal void SetSave(Save record) => save = record;
}
