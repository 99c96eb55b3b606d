/*
 * Two small value holders for what gets recorded. A parameter is a tagged value: its kind says
 * which of the three value fields counts, and the overloads of Of fill that field and leave the
 * others at null or zero. An event takes over the parameter array it is given without copying it,
 * so AnalyticsEventFile.Append redacts the entries before it builds the event.
 */
namespace Halvorn;

/// <summary>One parameter of an analytics event: a text, a whole number or a number with a fraction.</summary>
public readonly struct AnalyticsParameter
{
    public enum Kind : byte { Text, Integer, Number }

    public readonly string Key;
    public readonly Kind ValueKind;
    public readonly string? Text;
    public readonly long Integer;
    public readonly double Number;

    AnalyticsParameter(string key, Kind kind, string? text, long integer, double number)
    {
        Key = key;
        ValueKind = kind;
        Text = text;
        Integer = integer;
        Number = number;
    }

    /// <summary>
    /// A null text is stored as "". An int argument picks the long overload, so Of("LevelNo", 5) is
    /// an Integer and not a Number.
    /// </summary>
    public static AnalyticsParameter Of(string key, string? value) => new(key, Kind.Text, value ?? "", 0, 0);
    public static AnalyticsParameter Of(string key, long value) => new(key, Kind.Integer, null, value, 0);
    public static AnalyticsParameter Of(string key, double value) => new(key, Kind.Number, null, 0, value);

    public override string ToString() => ValueKind switch
    {
        Kind.Integer => Integer.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Kind.Number => Number.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => Text ?? "",
    };
}

/// <summary>One call to an analytics, second-analytics or attribution service, as written to the event file.</summary>
public sealed class AnalyticsEvent
{
    public const string Analytics = "analytics";
    public const string SecondAnalytics = "second-analytics";
    public const string Attribution = "attribution";

    public readonly string Service;
    public readonly string Name;
    public readonly AnalyticsParameter[] Parameters;
    /// <summary>Game seconds since start-up.</summary>
    public readonly double GameTime;
    public readonly long UtcTicks;

    public AnalyticsEvent(string service, string name, AnalyticsParameter[] parameters, double gameTime, long utcTicks)
    {
        Service = service;
        Name = name;
        Parameters = parameters;
        GameTime = gameTime;
        UtcTicks = utcTicks;
    }

    /// <summary>
    /// Scans in order and returns the first match, with upper and lower case told apart. A missing
    /// key gives null, an empty text gives "".
    /// </summary>
    public string? this[string key]
    {
        get
        {
            foreach (var p in Parameters) if (p.Key == key) return p.ToString();
            return null;
        }
    }
}
