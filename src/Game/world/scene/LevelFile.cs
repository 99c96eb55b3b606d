using System.Numerics;
using Engine;
using Halvorn;

[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[System.Text.Json.Serialization.JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelFileJson : System.Text.Json.Serialization.JsonSerializerContext { }

/// <summary>
/// data/level.json: the store's zones with their stations in unlock order, queues, spawners and
/// purchase cases. Positions inside a zone are metres from the zone's centre on the floor (x, z).
/// </summary>
public sealed partial class LevelFile
{
    public const string FILE_NAME = "level.json";

    public sealed class Product
    {
        public string type = "";
        public int reward;
        public string color = "#FFFFFF";
    }

    public sealed class Opening
    {
        public string side = "south";
        public float at;
        public float width = 3f;
    }

    public sealed class Station
    {
        public string kind = "";
        public string name = "";
        public int price;
        public string? product;
        public float[]? at;
        public float facing;
        public float[]? area;
        public string? deskKind;
        public string tableType = "None";
        /// <summary>A stall's queue: where its visitors line up, first place first.</summary>
        public List<float[]>? queue;
    }

    public sealed class WorkerIdle
    {
        public float[]? at;
        public float[]? halfExtents;
    }

    public sealed class PurchaseCase
    {
        public int zone;
        public float[]? at;
    }

    public sealed class ZoneData
    {
        public int id = -1;
        public string name = "";
        public int price;
        public float[]? center;
        public float[]? size;
        public string closedColor = "#707070";
        public string openedColor = "#E0D8C8";
        public int unlockableTables;
        public bool permanentOpened;
        public Opening? entrance;
        public List<Opening>? doors;
        public List<Station>? stations;
        public Station? lobbyMachine;
        public float[]? moneyStack;
        public List<List<float[]>>? cashQueues;
        public float[]? visitorSpawner;
        public WorkerIdle? workerIdle;
        public int[]? workerPrices;
        public float[]? trashCan;
        public List<float[]>? powerUps;
        public List<PurchaseCase>? purchaseCases;
    }

    public float[]? spawnPoint;
    public float[]? charSelectionPoint;
    public int welcomeMoney;
    public float areaSize = 36f;
    public List<Product>? products;
    public List<ZoneData>? zones;
    public TutorialData? tutorial;

    public static readonly string[] StationKinds = { "dispenser", "stall", "counter", "changingRoom", "desk", "table" };

    /// <summary>Reads and checks the file; anything wrong throws one <see cref="DataException"/> naming the field.</summary>
    public static LevelFile Load()
    {
        var file = Parse(FILE_NAME);
        file.Check();
        return file;
    }

    /// <summary>
    /// Reads the file through a generated reader: the level is the biggest data file and is read while
    /// the game scene builds, where reflection-based reading costs a noticeable part of the first frame.
    /// Errors read exactly like <see cref="DataFiles.Read{T}"/>'s.
    /// </summary>
    static LevelFile Parse(string fileName)
    {
        var path = DataFiles.PathOf(fileName);
        if (!File.Exists(path)) return DataFiles.Read<LevelFile>(fileName);
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException) { return DataFiles.Read<LevelFile>(fileName); }
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize(text, LevelFileJson.Default.LevelFile) ?? new LevelFile();
        }
        catch (System.Text.Json.JsonException e)
        {
            var field = string.IsNullOrEmpty(e.Path) ? "" : e.Path!;
            var where = e.LineNumber.HasValue ? " (line " + (e.LineNumber + 1) + ")" : "";
            var message = e.Message;
            int stop = message.IndexOf(". ", StringComparison.Ordinal);
            if (stop > 0) message = message[..(stop + 1)];
            throw new DataException("data/" + fileName, field, "malformed JSON" + where + ": " + message);
        }
    }

    public void Check()
    {
        const string F = FILE_NAME;
        CheckVector(spawnPoint, 3, "spawnPoint");
        CheckVector(charSelectionPoint, 3, "charSelectionPoint");
        DataFiles.Check(welcomeMoney >= 0, F, "welcomeMoney", "must not be negative");
        DataFiles.Check(areaSize > 0f, F, "areaSize", "must be greater than 0");

        DataFiles.Check(products != null && products.Count > 0, F, "products", "needs at least one product");
        for (int i = 0; i < products!.Count; i++)
        {
            var p = products[i];
            string path = "products[" + i + "]";
            DataFiles.Check(p != null, F, path, "is empty");
            DataFiles.Check(Enum.TryParse<Item.Type>(p!.type, out var t) && (int)t >= 5 && (int)t <= 18, F, path + ".type", "\"" + p.type + "\" is not a store product (Shoes .. HairGel)");
            DataFiles.Check(p.reward > 0, F, path + ".reward", "must be greater than 0");
            DataFiles.Check(Color.TryParseHtml(p.color, out _), F, path + ".color", "\"" + p.color + "\" is not a colour like #RRGGBB");
        }

        DataFiles.Check(zones != null && zones.Count > 0, F, "zones", "needs at least one zone");
        CheckTutorial();
        for (int z = 0; z < zones!.Count; z++)
        {
            var zone = zones[z];
            string path = "zones[" + z + "]";
            DataFiles.Check(zone != null, F, path, "is empty");
            DataFiles.Check(zone!.id == z, F, path + ".id", "must equal the zone's index " + z + " (found " + zone.id + ")");
            DataFiles.Check(zone.price >= 0, F, path + ".price", "must not be negative");
            CheckVector(zone.center, 2, path + ".center");
            CheckVector(zone.size, 2, path + ".size");
            DataFiles.Check(zone.size![0] > 2f && zone.size[1] > 2f, F, path + ".size", "must be more than 2 m each way");
            DataFiles.Check(Color.TryParseHtml(zone.closedColor, out _), F, path + ".closedColor", "is not a colour like #RRGGBB");
            DataFiles.Check(Color.TryParseHtml(zone.openedColor, out _), F, path + ".openedColor", "is not a colour like #RRGGBB");
            DataFiles.Check(zone.entrance != null, F, path + ".entrance", "is missing");
            CheckOpening(zone.entrance!, path + ".entrance");
            if (zone.doors != null) for (int d = 0; d < zone.doors.Count; d++) CheckOpening(zone.doors[d], path + ".doors[" + d + "]");

            DataFiles.Check(zone.stations != null && zone.stations.Count > 0, F, path + ".stations", "needs at least one station");
            DataFiles.Check(zone.unlockableTables >= 0 && zone.unlockableTables < zone.stations!.Count, F, path + ".unlockableTables", "must be from 0 to the number of stations - 1");
            int counters = 0;
            for (int s = 0; s < zone.stations!.Count; s++)
            {
                var st = zone.stations[s];
                string sp = path + ".stations[" + s + "]";
                CheckStation(st, sp, true);
                if (st.kind == "counter") counters++;
            }
            if (zone.lobbyMachine != null) CheckStation(zone.lobbyMachine, path + ".lobbyMachine", false);

            CheckVector(zone.moneyStack, 2, path + ".moneyStack");
            DataFiles.Check(zone.cashQueues != null && zone.cashQueues.Count >= 1 && zone.cashQueues.Count <= 2, F, path + ".cashQueues", "needs one or two queues");
            for (int q = 0; q < zone.cashQueues!.Count; q++)
            {
                var queue = zone.cashQueues[q];
                DataFiles.Check(queue != null && queue.Count > 0, F, path + ".cashQueues[" + q + "]", "needs at least one point");
                for (int k = 0; k < queue!.Count; k++) CheckVector(queue[k], 2, path + ".cashQueues[" + q + "][" + k + "]");
            }
            DataFiles.Check(zone.cashQueues.Count < 2 || counters >= 2, F, path + ".cashQueues", "the second queue needs a second counter");
            CheckVector(zone.visitorSpawner, 2, path + ".visitorSpawner");
            DataFiles.Check(zone.workerIdle != null, F, path + ".workerIdle", "is missing");
            CheckVector(zone.workerIdle!.at, 2, path + ".workerIdle.at");
            CheckVector(zone.workerIdle.halfExtents, 2, path + ".workerIdle.halfExtents");
            DataFiles.Check(zone.workerPrices != null, F, path + ".workerPrices", "is missing");
            for (int w = 0; w < zone.workerPrices!.Length; w++)
                DataFiles.Check(zone.workerPrices[w] > 0, F, path + ".workerPrices[" + w + "]", "must be greater than 0");
            CheckVector(zone.trashCan, 2, path + ".trashCan");
            if (zone.powerUps != null) for (int p = 0; p < zone.powerUps.Count; p++) CheckVector(zone.powerUps[p], 2, path + ".powerUps[" + p + "]");

            var cases = zone.purchaseCases ?? new List<PurchaseCase>();
            for (int c = 0; c < cases.Count; c++)
            {
                string cp = path + ".purchaseCases[" + c + "]";
                DataFiles.Check(cases[c] != null, F, cp, "is empty");
                DataFiles.Check(cases[c].zone >= 0 && cases[c].zone < zones.Count, F, cp + ".zone", "names no zone");
                CheckVector(cases[c].at, 2, cp + ".at");
            }
            // the first zone is bought through its own first case; every later case leads onward
            if (z == 0 && cases.Count > 0)
            {
                DataFiles.Check(cases[0].zone == 0, F, path + ".purchaseCases[0].zone", "the first zone's first case must link to the first zone itself");
                DataFiles.Check(zones.Count == 1 || cases.Count >= 2, F, path + ".purchaseCases", "the first zone needs a second case leading to the next zone");
            }
            DataFiles.Check(z == zones.Count - 1 || cases.Count > 0, F, path + ".purchaseCases", "needs a case leading to the next zone");
        }
    }

    void CheckStation(Station st, string path, bool inList)
    {
        const string F = FILE_NAME;
        DataFiles.Check(st != null, F, path, "is empty");
        if (inList) DataFiles.Check(Array.IndexOf(StationKinds, st!.kind) >= 0, F, path + ".kind", "\"" + st.kind + "\" is not one of " + string.Join(", ", StationKinds));
        DataFiles.Check(!string.IsNullOrWhiteSpace(st!.name), F, path + ".name", "is missing");
        DataFiles.Check(st.price >= 0, F, path + ".price", "must not be negative");
        CheckVector(st.at, 2, path + ".at");
        if (st.area != null) CheckVector(st.area, 2, path + ".area");
        if (st.kind == "dispenser" || st.kind == "stall" || !inList)
        {
            DataFiles.Check(st.product != null && Enum.TryParse<Item.Type>(st.product, out var t) && (int)t >= 5 && (int)t <= 18, F, path + ".product", "\"" + st.product + "\" is not a store product");
            DataFiles.Check(products!.Exists(p => p.type == st.product), F, path + ".product", "\"" + st.product + "\" is not listed in products");
        }
        if (st.kind == "stall")
        {
            DataFiles.Check(st.queue != null && st.queue.Count > 0, F, path + ".queue", "a stall needs at least one queue point");
            for (int q = 0; q < st.queue!.Count; q++) CheckVector(st.queue[q], 2, path + ".queue[" + q + "]");
        }
        if (st.kind == "desk") DataFiles.Check(st.deskKind == "Hire" || st.deskKind == "Upgrade", F, path + ".deskKind", "must be Hire or Upgrade");
        DataFiles.Check(Enum.TryParse<TableBehaviour.TableType>(st.tableType, out _), F, path + ".tableType", "\"" + st.tableType + "\" is not a table type");
    }

    static void CheckOpening(Opening o, string path)
    {
        DataFiles.Check(o != null, FILE_NAME, path, "is empty");
        DataFiles.Check(o!.side == "north" || o.side == "south" || o.side == "east" || o.side == "west", FILE_NAME, path + ".side", "must be north, south, east or west");
        DataFiles.Check(o.width > 0.5f, FILE_NAME, path + ".width", "must be wider than 0.5 m");
    }

    static void CheckVector(float[]? v, int length, string path)
    {
        DataFiles.Check(v != null, FILE_NAME, path, "is missing");
        DataFiles.Check(v!.Length == length, FILE_NAME, path, "needs " + length + " numbers, found " + v.Length);
        for (int i = 0; i < v.Length; i++) DataFiles.Check(float.IsFinite(v[i]), FILE_NAME, path, "holds a number that is not finite");
    }

    public Product? GetProduct(string type)
    {
        if (products == null) return null;
        for (int i = 0; i < products.Count; i++) if (products[i].type == type) return products[i];
        return null;
    }

    public static Vector3 Floor(float[] xz, float y = 0f) => new(xz[0], y, xz[1]);
}
