using System.Text.Json;
using Engine;

namespace Halvorn;

/// <summary>A designers' data file is missing or wrong. The message names the file and the field.</summary>
public sealed class DataException : Exception
{
    public string File { get; }
    public string Field { get; }

    public DataException(string file, string field, string message)
        : base(file + (string.IsNullOrEmpty(field) ? "" : ": " + field) + ": " + message)
    {
        File = file;
        Field = field;
    }
}

/// <summary>
/// Reads the JSON files of the <c>data/</c> folder. The folder is found beside the program
/// (copied there by the build) or, when running from the source tree, in the nearest parent.
/// </summary>
public static class DataFiles
{
    static string? root;

    public static string Root
    {
        get => root ??= FindRoot();
        set => root = Path.GetFullPath(value);
    }

    static string FindRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "data");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "data");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Halvorn.slnx"))) return candidate;
        }
        return beside;
    }

    public static string PathOf(string fileName) => Path.Combine(Root, fileName);

    public static bool Exists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>Parses a data file; a missing or malformed file throws a <see cref="DataException"/>.</summary>
    public static T Read<T>(string fileName) where T : new()
    {
        var text = ReadText(fileName);
        try
        {
            return Json.FromJson<T>(text);
        }
        catch (JsonException e)
        {
            throw Describe(fileName, "", typeof(T), text, e);
        }
    }

    /// <summary>The text of a data file; a missing or unreadable file throws a <see cref="DataException"/>.</summary>
    public static string ReadText(string fileName)
    {
        var path = PathOf(fileName);
        if (!File.Exists(path)) throw new DataException("data/" + fileName, "", "file is missing (looked in " + Root + ")");
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new DataException("data/" + fileName, "", "cannot be read: " + e.Message); }
    }

    /// <summary>
    /// Turns a reader's complaint into the designers' words: the field, what it must be and what was
    /// found (never the program's own type names). <paramref name="prefix"/> is the field the text
    /// was cut from, when it is a part of the file; <paramref name="type"/> is what the text is read as.
    /// </summary>
    public static DataException Describe(string fileName, string prefix, Type type, string text, JsonException e) =>
        DescribeAt("data/" + fileName, prefix, type, text, e);

    /// <summary>As <see cref="Describe"/>, for a file named by <paramref name="shownFile"/> as it stands (one outside data/).</summary>
    public static DataException DescribeAt(string shownFile, string prefix, Type type, string text, JsonException e)
    {
        var segments = PathSegments(e.Path);
        string field = JoinField(prefix, segments);
        JsonDocument document;
        try { document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException syntax)
        {
            // the text itself is broken: say where, from the plain reading (the typed one may have stopped earlier)
            var where = syntax.LineNumber.HasValue ? " at line " + (syntax.LineNumber + 1) + ", column " + ((syntax.BytePositionInLine ?? 0) + 1) : "";
            return new DataException(shownFile, JoinField(prefix, PathSegments(syntax.Path)), "is not valid JSON" + where + ": " + ReaderSentence(syntax.Message));
        }
        using (document)
        {
            JsonElement? found = document.RootElement;
            Type? expected = type;
            foreach (var seg in segments)
            {
                expected = expected == null ? null : MemberType(expected, seg);
                found = found == null ? null : Child(found.Value, seg);
            }
            if (expected != null && found is { ValueKind: JsonValueKind.Object } obj)
            {
                // a required field that is not there: name it and what it needs
                var t = Nullable.GetUnderlyingType(expected) ?? expected;
                foreach (var member in Members(t))
                {
                    if (member.GetCustomAttributes(typeof(System.Text.Json.Serialization.JsonRequiredAttribute), true).Length == 0) continue;
                    if (obj.TryGetProperty(member.Name, out _)) continue;
                    return new DataException(shownFile, JoinField(field, new List<string> { "." + member.Name }),
                        "is missing: it needs " + KindOf(TypeOf(member)));
                }
            }
            if (expected == null) return new DataException(shownFile, field, "has a value of the wrong kind (" + ReaderSentence(e.Message) + ")");
            return new DataException(shownFile, field, "must be " + KindOf(expected) + ", found " + Found(found));
        }
    }

    /// <summary>The message for a value of the wrong kind that was found in the text.</summary>
    public static DataException WrongKind(string fileName, string field, Type expected, JsonElement found) =>
        new("data/" + fileName, field, "must be " + KindOf(expected) + ", found " + Found(found));

    /// <summary>A kind of value in words, as a designer would say it ("a whole number", "a list of numbers").</summary>
    public static string KindOf(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint) || type == typeof(ulong))
            return "a whole number";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return "a number";
        if (type == typeof(string)) return "a text in double quotes";
        if (type == typeof(bool)) return "true or false";
        if (type.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(type)) + " (in double quotes)";
        if (type == typeof(JsonElement)) return "a value";
        var element = ElementType(type);
        if (element != null) return "a list [ ] of " + Plural(KindOf(element));
        return "an object { } of named fields";
    }

    static string Plural(string kind) => kind switch
    {
        "a whole number" => "whole numbers",
        "a number" => "numbers",
        "a text in double quotes" => "texts in double quotes",
        "true or false" => "true or false values",
        "a value" => "values",
        "an object { } of named fields" => "objects { }",
        _ when kind.StartsWith("a list [ ] of ", StringComparison.Ordinal) => "lists [ ] of " + kind["a list [ ] of ".Length..],
        _ => kind,
    };

    static string Found(JsonElement? value)
    {
        if (value == null) return "something else";
        var v = value.Value;
        return v.ValueKind switch
        {
            JsonValueKind.String => "the text \"" + v.GetString() + "\"",
            JsonValueKind.Number => "the number " + v.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            _ => "something else",
        };
    }

    // the reader's own sentence without its trailing "Path: ... | LineNumber: ..." part
    static string ReaderSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).Trim();
    }

    // "$.zones[0]['a b'].price" → ".zones", "[0]", ".a b", ".price"
    static List<string> PathSegments(string? path)
    {
        var list = new List<string>();
        if (string.IsNullOrEmpty(path)) return list;
        int i = path.StartsWith('$') ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                int j = i + 1;
                while (j < path.Length && path[j] != '.' && path[j] != '[') j++;
                list.Add("." + path[(i + 1)..j]);
                i = j;
            }
            else if (path[i] == '[')
            {
                int j = path.IndexOf(']', i);
                if (j < 0) break;
                var inner = path[(i + 1)..j];
                list.Add(inner.StartsWith('\'') ? "." + inner.Trim('\'') : "[" + inner + "]");
                i = j + 1;
            }
            else i++;
        }
        return list;
    }

    static string JoinField(string prefix, List<string> segments)
    {
        var b = new System.Text.StringBuilder(prefix);
        foreach (var seg in segments) b.Append(b.Length == 0 && seg.StartsWith('.') ? seg[1..] : seg);
        return b.ToString();
    }

    static Type? MemberType(Type owner, string segment)
    {
        owner = Nullable.GetUnderlyingType(owner) ?? owner;
        if (segment.StartsWith('[')) return ElementType(owner);
        var name = segment[1..];
        if (owner.IsGenericType && owner.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return owner.GetGenericArguments()[1];
        foreach (var m in Members(owner)) if (m.Name == name) return TypeOf(m);
        return null;
    }

    static JsonElement? Child(JsonElement e, string segment)
    {
        if (segment.StartsWith('['))
        {
            if (e.ValueKind != JsonValueKind.Array || !int.TryParse(segment[1..^1], out int i) || i < 0 || i >= e.GetArrayLength()) return null;
            return e[i];
        }
        return e.ValueKind == JsonValueKind.Object && e.TryGetProperty(segment[1..], out var v) ? v : null;
    }

    static IEnumerable<System.Reflection.MemberInfo> Members(Type t)
    {
        const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance;
        foreach (var f in t.GetFields(Flags)) yield return f;
        foreach (var p in t.GetProperties(Flags)) if (p.GetIndexParameters().Length == 0) yield return p;
    }

    static Type TypeOf(System.Reflection.MemberInfo m) => m is System.Reflection.FieldInfo f ? f.FieldType : ((System.Reflection.PropertyInfo)m).PropertyType;

    static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t == typeof(string) || !t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(IEnumerable<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>Throws unless <paramref name="value"/> is a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static void CheckWhole(long value, long min, long max, string fileName, string field)
    {
        if (value < min || value > max)
            throw new DataException("data/" + fileName, field, "must be a whole number from " + min + " to " + max + " (found " + value + ")");
    }

    /// <summary>Throws unless <paramref name="value"/> is a number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static void CheckNumber(float value, float min, float max, string fileName, string field)
    {
        if (!(value >= min && value <= max))
            throw new DataException("data/" + fileName, field, "must be a number from " + Num(min) + " to " + Num(max) + " (found " + Num(value) + ")");
    }

    /// <summary>Throws unless a list holds from <paramref name="min"/> to <paramref name="max"/> entries.</summary>
    public static void CheckCount(int count, int min, int max, string fileName, string field, string what)
    {
        if (count < min || count > max)
            throw new DataException("data/" + fileName, field, "must list from " + min + " to " + max + " " + what + " (found " + count + ")");
    }

    public static string Num(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Throws a <see cref="DataException"/> unless <paramref name="ok"/>.</summary>
    public static void Check(bool ok, string fileName, string field, string message)
    {
        if (!ok) throw new DataException("data/" + fileName, field, message);
    }
}
