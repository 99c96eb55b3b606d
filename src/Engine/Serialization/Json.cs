using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// JSON for plain records: public fields and properties by name, members missing from the text
/// keep their defaults, unknown members are ignored. Compact output.
/// </summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static readonly JsonSerializerOptions Indented = new(Options) { WriteIndented = true };

    public static string ToJson<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? Indented : Options);

    public static string ToJson(object value, Type type) => JsonSerializer.Serialize(value, type, Options);

    /// <summary>Parses; throws <see cref="JsonException"/> on malformed text.</summary>
    public static T FromJson<T>(string text) where T : new() =>
        string.IsNullOrWhiteSpace(text) ? new T() : JsonSerializer.Deserialize<T>(text, Options) ?? new T();

    public static object? FromJson(string text, Type type) => JsonSerializer.Deserialize(text, type, Options);

    public static bool TryFromJson<T>(string text, out T value, out string error) where T : new()
    {
        try
        {
            value = FromJson<T>(text);
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            value = new T();
            error = e.Message;
            return false;
        }
    }
}
