/*
 * Load reads the JSON into plain entry objects, checks them one by one and turns them into
 * Currency objects, throwing a DataException at the first problem. LoadOrDefault wraps it and
 * answers that exception with a built-in list. Model names are looked up in ModelTemplates during
 * loading, so a template has to be registered before then to be used.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>The currencies the designers set up, read from data/currencies.json.</summary>
public sealed class CurrenciesDatabase
{
    public const string FILE_NAME = "currencies.json";

    public Currency[] currencies = Array.Empty<Currency>();

    public Currency[] Currencies => currencies;

    /// <summary>World models by the names the data file uses; a name not listed gets a plain coloured slab.</summary>
    public static readonly Dictionary<string, Prefab> ModelTemplates = new();

    public sealed class FileData
    {
        /// <summary>
        /// Nullable so that a file without the list reaches Load as null and is reported by name.
        /// </summary>
        public List<Entry>? currencies;
    }

    public sealed class Entry
    {
        /// <summary>
        /// Kept as text rather than as the enum, so that Load can reject a bad name with its own
        /// message.
        /// </summary>
        public string? currencyType;
        public string? icon;
        public string? model;
        public string? modelColor;
        public bool displayAlways;
    }

    /// <summary>The designers' file, or (with the problem logged) money and tickets with their plain looks.</summary>
    public static CurrenciesDatabase LoadOrDefault(string fileName = FILE_NAME)
    {
        // Only a DataException leads to the fallback; other exceptions pass through. The fallback
        // is all or nothing: one bad entry discards the whole file, including its good entries.
        try { return Load(fileName); }
        catch (DataException e)
        {
            Log.Error("[Currency Syste]: " + e.Message + "; the built-in currencies are used");
            return new CurrenciesDatabase
            {
                currencies = new[]
                {
                    new Currency { currencyType = Currency.Type.Money, icon = "money", displayAlways = true, model = ModelFor("bill", new Color(0.3f, 0.7f, 0.35f)) },
                    new Currency { currencyType = Currency.Type.SkipIt, icon = "skipit", model = ModelFor("ticket", new Color(0.95f, 0.76f, 0.19f)) },
                },
            };
        }
    }

    public static CurrenciesDatabase Load(string fileName = FILE_NAME)
    {
        var data = DataFiles.Read<FileData>(fileName);
        // Check throws when the condition is false, which is why the list can be used below
        // without another null test.
        DataFiles.Check(data.currencies != null && data.currencies.Count > 0, fileName, "currencies", "must list at least one currency");
        var list = new Currency[data.currencies!.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var e = data.currencies[i];
            // The place shown in error messages, counted from 0: the third entry is
            // "currencies[2]".
            string at = "currencies[" + i + "]";
            DataFiles.Check(e != null, fileName, at, "is empty");
            // Names are case-sensitive, so "money" fails. TryParse also accepts numbers in text,
            // and IsDefined then turns away those without a member: "7" is rejected, while "1"
            // passes as SkipIt.
            DataFiles.Check(Enum.TryParse<Currency.Type>(e!.currencyType, false, out var type) && Enum.IsDefined(type),
                fileName, at + ".currencyType", "\"" + e.currencyType + "\" is not a currency (Money or SkipIt)");
            // Stays in force when the entry has no modelColor, because the check below then skips
            // the parsing that would overwrite it.
            var color = new Color(0.3f, 0.75f, 0.35f);
            DataFiles.Check(e.modelColor == null || Color.TryParseHtml(e.modelColor, out color), fileName, at + ".modelColor", "is not a #RRGGBB colour");
            // A missing icon becomes an empty text. A missing or empty model stays null, and
            // Currency.Initialise then builds no pool.
            list[i] = new Currency
            {
                currencyType = type,
                icon = e.icon ?? "",
                displayAlways = e.displayAlways,
                model = string.IsNullOrEmpty(e.model) ? null : ModelFor(e.model!, color),
            };
        }
        return new CurrenciesDatabase { currencies = list };
    }

    /// <summary>
    /// A registered template is returned as it is and the colour is ignored; the colour matters
    /// only for the slab.
    /// </summary>
    static Prefab ModelFor(string name, Color color)
    {
        if (ModelTemplates.TryGetValue(name, out var prefab)) return prefab;
        return new Prefab(name, () =>
        {
            var obj = new GameObject(name);
            var shape = obj.AddComponent<ShapeRenderer>();
            shape.Shape = Shape.Box;
            shape.Color = color;
            shape.Size = new Vector3(0.5f, 0.08f, 0.3f);
            return obj;
        });
    }
}
