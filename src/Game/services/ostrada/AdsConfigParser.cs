/*
 * Turns the text of an ads configuration into a Root of sections and ad records by matching JSON
 * member names, case included, to public fields found through reflection. TryParse checks the
 * length, lets JsonDocument parse, then descends through ReadRoot, ReadSection and ReadAdType,
 * which pass down the dotted path used in messages. A reader stops the whole read by throwing
 * ConfigError, which TryParse turns into false and an error text. The field tables are built once,
 * so a new setting starts as a new field in the records.
 */
using System.Reflection;
using System.Text.Json;

namespace Halvorn;

/// <summary>
/// Reads an "AdsConfig" text strictly: one JSON object of plain records, at most
/// <see cref="MaxLength"/> characters and <see cref="MaxDepth"/> levels deep; every known member must
/// have its record's type (true/false, a whole number, a text); networks must be 0 to 3; numbers out
/// of their sane range are clamped and named. Unknown members are ignored, missing ones keep their
/// defaults. The first problem ends the read with a message naming the field.
/// </summary>
public static class AdsConfigParser
{
    public const int MaxLength = 256 * 1024;
    /// <summary>
    /// A valid configuration uses three levels (root, section, ad record); the rest is room for
    /// nested values in unknown members, and deeper text makes JsonDocument.Parse throw.
    /// </summary>
    public const int MaxDepth = 8;

    static readonly Dictionary<string, FieldInfo> sectionFields = Fields(typeof(Root), typeof(Placeholder));
    /// <summary>
    /// Name is a string, so the type filter leaves it out and ReadSection handles it by hand.
    /// </summary>
    static readonly Dictionary<string, FieldInfo> placeholderFields = Fields(typeof(Placeholder), typeof(AdType));
    /// <summary>
    /// No filter here: ReadAdType treats a field as bool or otherwise as int, so a field of another
    /// type, such as a string, would make SetValue throw an exception that TryParse doesn't catch.
    /// </summary>
    static readonly Dictionary<string, FieldInfo> adTypeFields = Fields(typeof(AdType), null);

    // sane ranges of the whole-number settings; a value outside is clamped
    static readonly Dictionary<string, (int Min, int Max)> ranges = new()
    {
        ["StartFromSession"] = (0, 1_000_000),
        ["LaunchOpenAdSessionNumber"] = (0, 1_000_000),
        ["ResumeOpenAdSessionNumber"] = (0, 1_000_000),
        ["SDK_adTimerInter"] = (0, 3600),
        ["SDKmaxWaitToShowOpenAd"] = (0, 60),
        ["UserReviewLevelNo"] = (0, 100_000),
        ["ReviewDialogType"] = (0, 10),
        ["SDKAdBreakTimer"] = (10, 3600),
        ["SDKAdsCounterForTracking"] = (0, 1000),
    };

    static Dictionary<string, FieldInfo> Fields(Type type, Type? only)
    {
        var d = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (only == null || f.FieldType == only) d[f.Name] = f;
        return d;
    }

    /// <summary>Parses the text; on failure <paramref name="error"/> names the field and the problem.</summary>
    public static bool TryParse(string? text, out Root root, out string error, List<string>? clamped = null)
    {
        // The caller gets this object on failure too; it may then hold the sections read before
        // the problem, so it counts only when true is returned.
        root = new Root();
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "(text): is empty"; return false; }
        if (text.Length > MaxLength) { error = "(text): is longer than " + MaxLength + " characters"; return false; }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            error = (string.IsNullOrEmpty(e.Path) ? "(text)" : e.Path) + ": not JSON" + (e.LineNumber.HasValue ? " (line " + (e.LineNumber + 1) + ")" : "");
            return false;
        }
        // Elements are views into the document, so the whole read has to finish before it is
        // disposed; root receives plain values and strings of its own.
        using (doc)
        {
            try
            {
                ReadRoot(doc.RootElement, root, clamped);
                return true;
            }
            catch (ConfigError e)
            {
                error = e.Message;
                return false;
            }
        }
    }

    sealed class ConfigError : Exception
    {
        public ConfigError(string field, string problem) : base(field + ": " + problem) { }
    }

    static void ReadRoot(JsonElement e, Root root, List<string>? clamped)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ConfigError("(text)", "must be one JSON object");
        foreach (var member in e.EnumerateObject())
        {
            if (!sectionFields.TryGetValue(member.Name, out var field)) continue;
            // A section name given twice isn't merged: the later object starts from a fresh record
            // and replaces the earlier one.
            var section = new Placeholder();
            ReadSection(member.Value, section, member.Name, clamped);
            field.SetValue(root, section);
        }
    }

    static void ReadSection(JsonElement e, Placeholder section, string at, List<string>? clamped)
    {
        if (e.ValueKind == JsonValueKind.Null) throw new ConfigError(at, "must be an object, not null");
        if (e.ValueKind != JsonValueKind.Object) throw new ConfigError(at, "must be an object");
        foreach (var member in e.EnumerateObject())
        {
            string field = at + "." + member.Name;
            if (member.Name == "Name")
            {
                if (member.Value.ValueKind != JsonValueKind.String) throw new ConfigError(field, "must be a text");
                section.Name = member.Value.GetString() ?? "";
                continue;
            }
            if (!placeholderFields.TryGetValue(member.Name, out var info)) continue;
            if (member.Value.ValueKind != JsonValueKind.Object) throw new ConfigError(field, "must be an object");
            var record = new AdType();
            ReadAdType(member.Value, record, field, clamped);
            info.SetValue(section, record);
        }
    }

    static void ReadAdType(JsonElement e, AdType record, string at, List<string>? clamped)
    {
        foreach (var member in e.EnumerateObject())
        {
            if (!adTypeFields.TryGetValue(member.Name, out var info)) continue;
            string field = at + "." + member.Name;
            var v = member.Value;
            if (info.FieldType == typeof(bool))
            {
                if (v.ValueKind != JsonValueKind.True && v.ValueKind != JsonValueKind.False) throw new ConfigError(field, "must be true or false");
                info.SetValue(record, v.GetBoolean());
                continue;
            }
            if (v.ValueKind != JsonValueKind.Number) throw new ConfigError(field, "must be a whole number");
            // Read as 64 bits so that a number beyond int can still be clamped: 5000000000 for
            // StartFromSession becomes 1000000. When even that fails, 2.5 is reported as not whole
            // and 1e20 as too large.
            if (!v.TryGetInt64(out long n))
                throw new ConfigError(field, v.TryGetDouble(out var d) && Math.Abs(d) < 1e15 && Math.Floor(d) != d ? "must be a whole number" : "is too large");
            if (member.Name == "Network")
            {
                if (n < 0 || n > 3) throw new ConfigError(field, n + " is not a network (0, 1, 2 or 3)");
                info.SetValue(record, (int)n);
                continue;
            }
            // A setting without an entry in ranges gets the full int range. SDKAdBreakTimer 5, for
            // instance, is raised to 10 and noted in the list if the caller passed one; both
            // bounds are ints, so the cast below can't overflow.
            var (min, max) = ranges.TryGetValue(member.Name, out var r) ? r : (int.MinValue, int.MaxValue);
            long value = Math.Clamp(n, min, max);
            if (value != n) clamped?.Add(field + ": " + n + " is out of range, " + value + " is used");
            info.SetValue(record, (int)value);
        }
    }
}
