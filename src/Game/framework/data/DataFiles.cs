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
        var path = PathOf(fileName);
        if (!File.Exists(path)) throw new DataException("data/" + fileName, "", "file is missing (looked in " + Root + ")");
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { throw new DataException("data/" + fileName, "", "cannot be read: " + e.Message); }
        try
        {
            return Json.FromJson<T>(text);
        }
        catch (JsonException e)
        {
            var field = string.IsNullOrEmpty(e.Path) ? "" : e.Path!;
            var where = e.LineNumber.HasValue ? " (line " + (e.LineNumber + 1) + ")" : "";
            throw new DataException("data/" + fileName, field, "malformed JSON" + where + ": " + FirstSentence(e.Message));
        }
    }

    static string FirstSentence(string message)
    {
        int i = message.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? message[..(i + 1)] : message;
    }

    /// <summary>Throws a <see cref="DataException"/> unless <paramref name="ok"/>.</summary>
    public static void Check(bool ok, string fileName, string field, string message)
    {
        if (!ok) throw new DataException("data/" + fileName, field, message);
    }
}
