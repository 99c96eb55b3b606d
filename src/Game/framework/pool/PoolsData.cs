using Engine;

namespace Halvorn;

/// <summary>
/// Designers' tuning of pool sizes by pool name (data/pools.json). Code gives every pool its
/// settings; an entry here replaces its initial size and growth. A bad file is reported once and
/// the code's own values are used.
/// </summary>
public static class PoolsData
{
    public const string FILE_NAME = "pools.json";

    public sealed class FileData
    {
        public List<Entry>? pools;
    }

    public sealed class Entry
    {
        public string? name;
        public int? size;
        public bool? autoSizeIncrement;
    }

    static Dictionary<string, Entry>? entries;

    static PoolsData() => Runtime.Resetting += () => entries = null;

    /// <summary>Applies the entry named like the pool, when there is one.</summary>
    public static void Apply(ref PoolSettings settings)
    {
        var table = entries ??= LoadOrEmpty();
        if (settings.name == null || !table.TryGetValue(settings.name, out var entry)) return;
        if (entry.size.HasValue) settings.size = entry.size.Value;
        if (entry.autoSizeIncrement.HasValue) settings.autoSizeIncrement = entry.autoSizeIncrement.Value;
    }

    static Dictionary<string, Entry> LoadOrEmpty()
    {
        if (!DataFiles.Exists(FILE_NAME)) return new Dictionary<string, Entry>();
        try { return Load(FILE_NAME); }
        catch (DataException e)
        {
            Log.Error("[Pool Manager] " + e.Message + "; the pools keep the sizes their code gives");
            return new Dictionary<string, Entry>();
        }
    }

    public static Dictionary<string, Entry> Load(string fileName)
    {
        var data = DataFiles.Read<FileData>(fileName);
        var table = new Dictionary<string, Entry>();
        var list = data.pools ?? new List<Entry>();
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            string at = "pools[" + i + "]";
            DataFiles.Check(e != null && !string.IsNullOrWhiteSpace(e.name), fileName, at + ".name", "needs the pool's name");
            DataFiles.Check(!table.ContainsKey(e!.name!), fileName, at + ".name", "\"" + e.name + "\" is listed twice");
            DataFiles.Check(e.size is null or >= 0 and <= 100_000, fileName, at + ".size", "must be from 0 to 100000");
            table.Add(e.name!, e);
        }
        return table;
    }
}
