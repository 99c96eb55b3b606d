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
        [System.Text.Json.Serialization.JsonRequired] public string type = "";
        [System.Text.Json.Serialization.JsonRequired] public int reward;
        public string color = "#FFFFFF";
    }

    public sealed class Opening
    {
        [System.Text.Json.Serialization.JsonRequired] public string side = "south";
        [System.Text.Json.Serialization.JsonRequired] public float at;
        public float width = 3f;
        /// <summary>A door between zones: the zone it opens into (its swinging door belongs to that zone).</summary>
        public int? leadsTo;
        /// <summary>An entrance's double door: where each leaf turns to, degrees about the vertical.</summary>
        public float? leftOpenAngle, rightOpenAngle, leftCloseAngle, rightCloseAngle;
        public float openTime = 0.35f;
        public float closeTime = 0.45f;
        /// <summary>How far a swinging door's leaves give way, degrees.</summary>
        public float swingAngle = 80f;

        /// <summary>Any leaf angle given makes the opening a double door, which then needs them all.</summary>
        public bool HasDoubleDoor => leftOpenAngle != null || rightOpenAngle != null || leftCloseAngle != null || rightCloseAngle != null;
    }

    /// <summary>The two looks of a zone's surroundings: closed (greyed, boxed up) and open (its colours and plants).</summary>
    public sealed class Environment
    {
        /// <summary>"first": floor and walls change colour and the plants pop in; "second": the floor alone.</summary>
        public string variant = "second";
        public string material = "#D8CBB0";
        public string disabledMaterial = "#6E6E74";
        public List<float[]>? closedProps;
        public List<float[]>? openProps;
        /// <summary>Second look only: the opening turns the camera to the entrance and holds the controls for 2 s.</summary>
        public bool focusEntrance;
    }

    /// <summary>A self-service counter the player unloads carried units onto.</summary>
    public sealed class ProductCounterData
    {
        public string product = "Shoes";
        public float[]? at;
        public float facing;
    }

    public sealed class Station
    {
        public string kind = "";
        [System.Text.Json.Serialization.JsonRequired] public string name = "";
        [System.Text.Json.Serialization.JsonRequired] public int price;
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
        [System.Text.Json.Serialization.JsonRequired] public int zone;
        public float[]? at;
    }

    public sealed class ZoneData
    {
        [System.Text.Json.Serialization.JsonRequired] public int id = -1;
        [System.Text.Json.Serialization.JsonRequired] public string name = "";
        [System.Text.Json.Serialization.JsonRequired] public int price;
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
        /// <summary>Where the zone's VIP waits for its claim (zone-local x, z).</summary>
        public float[]? vipSpot;
        public List<PurchaseCase>? purchaseCases;
        public Environment? environment;
        /// <summary>Where the zone's musician of the drum show stands.</summary>
        public float[]? musician;
        public ProductCounterData? productCounter;
    }

    public float[]? spawnPoint;
    public float[]? charSelectionPoint;
    /// <summary>The free ticket lies this far (x, y, z) from the first zone's second power-up point.</summary>
    public float[]? freeTicketOffset;
    [System.Text.Json.Serialization.JsonRequired] public int welcomeMoney;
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
        var text = DataFiles.ReadText(fileName);
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize(text, LevelFileJson.Default.LevelFile) ?? new LevelFile();
        }
        catch (System.Text.Json.JsonException e)
        {
            throw DataFiles.Describe(fileName, "", typeof(LevelFile), text, e);
        }
    }

    // sane bounds: a value outside them is a typing slip, not a design
    const int MaxPrice = 1_000_000_000;
    const int MaxReward = 1_000_000;
    const int MaxPoints = 30;
    /// <summary>How far off its floor a position may lie and still count as beside it (metres).</summary>
    public const float FloorMargin = 1f;
    /// <summary>The street in front of the shops, metres deep; visitors walk along it.</summary>
    public const float StreetDepth = 8f;
    /// <summary>How far the street reaches past the first and last zone (metres).</summary>
    public const float StreetOverhang = 3f;

    public void Check()
    {
        const string F = FILE_NAME;
        CheckVector(spawnPoint, 3, "spawnPoint");
        CheckVector(charSelectionPoint, 3, "charSelectionPoint");
        if (freeTicketOffset != null) CheckVector(freeTicketOffset, 3, "freeTicketOffset");
        DataFiles.CheckWhole(welcomeMoney, 0, MaxReward, F, "welcomeMoney");
        DataFiles.CheckNumber(areaSize, 6f, 120f, F, "areaSize");

        DataFiles.Check(products != null, F, "products", "is missing: it needs a list [ ] of products");
        DataFiles.CheckCount(products!.Count, 1, 50, F, "products", "products");
        for (int i = 0; i < products!.Count; i++)
        {
            var p = products[i];
            string path = "products[" + i + "]";
            DataFiles.Check(p != null, F, path, "is empty");
            DataFiles.Check(Enum.TryParse<Item.Type>(p!.type, out var t) && (int)t >= 5 && (int)t <= 18, F, path + ".type", "\"" + p.type + "\" is not a store product (Shoes .. HairGel)");
            DataFiles.CheckWhole(p.reward, 1, MaxReward, F, path + ".reward");
            DataFiles.Check(Color.TryParseHtml(p.color, out _), F, path + ".color", "\"" + p.color + "\" is not a colour like #RRGGBB");
        }

        DataFiles.Check(zones != null, F, "zones", "is missing: it needs a list [ ] of zones");
        DataFiles.CheckCount(zones!.Count, 1, 32, F, "zones", "zones");
        CheckTutorial();
        for (int z = 0; z < zones!.Count; z++)
        {
            var zone = zones[z];
            string path = "zones[" + z + "]";
            DataFiles.Check(zone != null, F, path, "is empty");
            DataFiles.Check(zone!.id == z, F, path + ".id", "must equal the zone's index " + z + " (found " + zone.id + ")");
            DataFiles.CheckWhole(zone.price, 0, MaxPrice, F, path + ".price");
            CheckVector(zone.center, 2, path + ".center");
            CheckVector(zone.size, 2, path + ".size");
            DataFiles.CheckNumber(zone.size![0], 4f, 200f, F, path + ".size[0]");
            DataFiles.CheckNumber(zone.size[1], 4f, 200f, F, path + ".size[1]");
        }
        for (int z = 0; z < zones.Count; z++) CheckZone(z);
        CheckOnFloor(spawnPoint!, -1, "spawnPoint");
        CheckOnFloor(charSelectionPoint!, -1, "charSelectionPoint");
    }

    void CheckZone(int z)
    {
        const string F = FILE_NAME;
        var zone = zones![z];
        string path = "zones[" + z + "]";
        DataFiles.Check(Color.TryParseHtml(zone.closedColor, out _), F, path + ".closedColor", "is not a colour like #RRGGBB");
        DataFiles.Check(Color.TryParseHtml(zone.openedColor, out _), F, path + ".openedColor", "is not a colour like #RRGGBB");
        DataFiles.Check(zone.entrance != null, F, path + ".entrance", "is missing: it needs an opening { side, at, width }");
        CheckOpening(zone, zone.entrance!, path + ".entrance");
        if (zone.entrance!.HasDoubleDoor) CheckDoubleDoor(zone.entrance, path + ".entrance");
        if (zone.doors != null)
            for (int d = 0; d < zone.doors.Count; d++)
            {
                string dp = path + ".doors[" + d + "]";
                CheckOpening(zone, zone.doors[d], dp);
                var leads = zone.doors[d].leadsTo;
                if (leads != null) DataFiles.Check(leads.Value > z && leads.Value < zones.Count, F, dp + ".leadsTo", "must name a later zone (found " + leads.Value + ")");
                DataFiles.Check(zone.doors[d].swingAngle > 0f && zone.doors[d].swingAngle <= 90f, F, dp + ".swingAngle", "must be more than 0 and at most 90 degrees");
            }
        if (zone.environment != null) CheckEnvironment(z, zone.environment, path + ".environment");
        if (zone.musician != null) CheckPlace(zone.musician, z, path + ".musician");
        if (zone.productCounter != null)
        {
            var pc = zone.productCounter;
            DataFiles.Check(Enum.TryParse<Item.Type>(pc.product, out var pt) && (int)pt >= 5 && (int)pt <= 18, F, path + ".productCounter.product", "\"" + pc.product + "\" is not a store product");
            CheckPlace(pc.at, z, path + ".productCounter.at");
            DataFiles.CheckNumber(pc.facing, -360f, 360f, F, path + ".productCounter.facing");
        }

        DataFiles.Check(zone.stations != null, F, path + ".stations", "is missing: it needs a list [ ] of stations");
        DataFiles.CheckCount(zone.stations!.Count, 1, 64, F, path + ".stations", "stations");
        DataFiles.CheckWhole(zone.unlockableTables, 0, zone.stations.Count - 1, F, path + ".unlockableTables");
        int counters = 0;
        for (int s = 0; s < zone.stations.Count; s++)
        {
            var st = zone.stations[s];
            CheckStation(z, st, path + ".stations[" + s + "]", true);
            if (st.kind == "counter") counters++;
        }
        if (zone.lobbyMachine != null) CheckStation(z, zone.lobbyMachine, path + ".lobbyMachine", false);

        CheckPlace(zone.moneyStack, z, path + ".moneyStack");
        DataFiles.Check(zone.cashQueues != null, F, path + ".cashQueues", "is missing: it needs one or two queues of [x, z] points");
        DataFiles.CheckCount(zone.cashQueues!.Count, 1, 2, F, path + ".cashQueues", "queues");
        for (int q = 0; q < zone.cashQueues.Count; q++)
        {
            var queue = zone.cashQueues[q];
            DataFiles.Check(queue != null, F, path + ".cashQueues[" + q + "]", "is empty: it needs a list [ ] of [x, z] points");
            DataFiles.CheckCount(queue!.Count, 1, MaxPoints, F, path + ".cashQueues[" + q + "]", "points");
            for (int k = 0; k < queue.Count; k++) CheckPlace(queue[k], z, path + ".cashQueues[" + q + "][" + k + "]");
        }
        DataFiles.Check(zone.cashQueues.Count < 2 || counters >= 2, F, path + ".cashQueues", "the second queue needs a second counter");
        CheckVector(zone.visitorSpawner, 2, path + ".visitorSpawner");
        CheckOnFloor(zone.visitorSpawner!, z, path + ".visitorSpawner", streetToo: true);
        DataFiles.Check(zone.workerIdle != null, F, path + ".workerIdle", "is missing: it needs { at, halfExtents }");
        CheckPlace(zone.workerIdle!.at, z, path + ".workerIdle.at");
        CheckVector(zone.workerIdle.halfExtents, 2, path + ".workerIdle.halfExtents");
        for (int i = 0; i < 2; i++) DataFiles.CheckNumber(zone.workerIdle.halfExtents![i], 0.1f, 10f, F, path + ".workerIdle.halfExtents[" + i + "]");
        DataFiles.Check(zone.workerPrices != null, F, path + ".workerPrices", "is missing: it needs a list [ ] of whole numbers");
        DataFiles.CheckCount(zone.workerPrices!.Length, 0, 16, F, path + ".workerPrices", "prices");
        for (int w = 0; w < zone.workerPrices.Length; w++)
            DataFiles.CheckWhole(zone.workerPrices[w], 1, MaxPrice, F, path + ".workerPrices[" + w + "]");
        CheckPlace(zone.trashCan, z, path + ".trashCan");
        if (zone.powerUps != null)
        {
            DataFiles.CheckCount(zone.powerUps.Count, 0, 16, F, path + ".powerUps", "places");
            for (int p = 0; p < zone.powerUps.Count; p++) CheckPlace(zone.powerUps[p], z, path + ".powerUps[" + p + "]");
            // the free ticket is placed from the first zone's second point; a level without any points has no power-ups at all
            if (z == 0) DataFiles.Check(zone.powerUps.Count >= 2, F, path + ".powerUps", "the first zone needs at least two power-up points");
        }
        if (zone.vipSpot != null) CheckPlace(zone.vipSpot, z, path + ".vipSpot");

        var cases = zone.purchaseCases ?? new List<PurchaseCase>();
        DataFiles.CheckCount(cases.Count, 0, 8, F, path + ".purchaseCases", "cases");
        for (int c = 0; c < cases.Count; c++)
        {
            string cp = path + ".purchaseCases[" + c + "]";
            DataFiles.Check(cases[c] != null, F, cp, "is empty");
            DataFiles.CheckWhole(cases[c].zone, 0, zones.Count - 1, F, cp + ".zone");
            CheckPlace(cases[c].at, z, cp + ".at");
        }
        // the first zone is bought through its own first case; every later case leads onward
        if (z == 0 && cases.Count > 0)
        {
            DataFiles.Check(cases[0].zone == 0, F, path + ".purchaseCases[0].zone", "the first zone's first case must link to the first zone itself");
            DataFiles.Check(zones.Count == 1 || cases.Count >= 2, F, path + ".purchaseCases", "the first zone needs a second case leading to the next zone");
        }
        DataFiles.Check(z == zones.Count - 1 || cases.Count > 0, F, path + ".purchaseCases", "needs a case leading to the next zone");
    }

    void CheckStation(int z, Station st, string path, bool inList)
    {
        const string F = FILE_NAME;
        DataFiles.Check(st != null, F, path, "is empty");
        if (inList) DataFiles.Check(Array.IndexOf(StationKinds, st!.kind) >= 0, F, path + ".kind", "\"" + st.kind + "\" is not one of " + string.Join(", ", StationKinds));
        DataFiles.Check(!string.IsNullOrWhiteSpace(st!.name), F, path + ".name", "is missing: it needs a text in double quotes");
        DataFiles.CheckWhole(st.price, 0, MaxPrice, F, path + ".price");
        DataFiles.CheckNumber(st.facing, -360f, 360f, F, path + ".facing");
        CheckPlace(st.at, z, path + ".at");
        if (st.area != null)
        {
            CheckVector(st.area, 2, path + ".area");
            // the purchase area turns with the station
            var turned = Vector3.Transform(new Vector3(st.area[0], 0f, st.area[1]), Quaternion.CreateFromYawPitchRoll(st.facing * MathF.PI / 180f, 0f, 0f));
            CheckOnFloor(new[] { st.at![0] + turned.X, st.at[1] + turned.Z }, z, path + ".area", what: "the purchase area (at + area)");
        }
        if (st.kind == "dispenser" || st.kind == "stall" || !inList)
        {
            DataFiles.Check(st.product != null && Enum.TryParse<Item.Type>(st.product, out var t) && (int)t >= 5 && (int)t <= 18, F, path + ".product", "\"" + st.product + "\" is not a store product");
            DataFiles.Check(products!.Exists(p => p.type == st.product), F, path + ".product", "\"" + st.product + "\" is not listed in products");
        }
        if (st.kind == "stall")
        {
            DataFiles.Check(st.queue != null, F, path + ".queue", "is missing: a stall needs a list [ ] of [x, z] queue points");
            DataFiles.CheckCount(st.queue!.Count, 1, MaxPoints, F, path + ".queue", "points");
            for (int q = 0; q < st.queue.Count; q++) CheckPlace(st.queue[q], z, path + ".queue[" + q + "]");
        }
        if (st.kind == "desk") DataFiles.Check(st.deskKind == "Hire" || st.deskKind == "Upgrade", F, path + ".deskKind", "must be Hire or Upgrade");
        DataFiles.Check(Enum.TryParse<TableBehaviour.TableType>(st.tableType, out _), F, path + ".tableType", "\"" + st.tableType + "\" is not a table type (None, TwoChairs, FourChairs, WallTable or SofaTable)");
    }

    void CheckOpening(ZoneData zone, Opening o, string path)
    {
        const string F = FILE_NAME;
        DataFiles.Check(o != null, F, path, "is empty");
        DataFiles.Check(o!.side == "north" || o.side == "south" || o.side == "east" || o.side == "west", F, path + ".side", "must be north, south, east or west");
        float wall = o.side == "north" || o.side == "south" ? zone.size![0] : zone.size![1];
        DataFiles.CheckNumber(o.width, 0.6f, wall, F, path + ".width");
        float reach = (wall - o.width) * 0.5f;
        DataFiles.CheckNumber(o.at, -reach, reach, F, path + ".at");
    }

    /// <summary>
    /// A double door turns its leaves to the angles the data gives; without them a leaf would swing to
    /// whatever the code's defaults say, so once one is given each is required, and none may turn past a right angle.
    /// </summary>
    static void CheckDoubleDoor(Opening o, string path)
    {
        CheckAngle(o.leftOpenAngle, path + ".leftOpenAngle", true);
        CheckAngle(o.rightOpenAngle, path + ".rightOpenAngle", true);
        CheckAngle(o.leftCloseAngle, path + ".leftCloseAngle", false);
        CheckAngle(o.rightCloseAngle, path + ".rightCloseAngle", false);
        DataFiles.Check(o.openTime > 0f, FILE_NAME, path + ".openTime", "must be greater than 0");
        DataFiles.Check(o.closeTime > 0f, FILE_NAME, path + ".closeTime", "must be greater than 0");
    }

    static void CheckAngle(float? angle, string path, bool open)
    {
        DataFiles.Check(angle != null, FILE_NAME, path, "is missing: a double door needs the angle each leaf turns to");
        DataFiles.Check(float.IsFinite(angle!.Value) && MathF.Abs(angle.Value) <= 90f, FILE_NAME, path, "must be from -90 to 90 degrees (found " + angle.Value + ")");
        if (open) DataFiles.Check(MathF.Abs(angle.Value) >= 10f, FILE_NAME, path, "must open the leaf by at least 10 degrees (found " + angle.Value + ")");
    }

    void CheckEnvironment(int z, Environment e, string path)
    {
        DataFiles.Check(e.variant == "first" || e.variant == "second", FILE_NAME, path + ".variant", "must be first or second");
        DataFiles.Check(Color.TryParseHtml(e.material, out _), FILE_NAME, path + ".material", "is not a colour like #RRGGBB");
        DataFiles.Check(Color.TryParseHtml(e.disabledMaterial, out _), FILE_NAME, path + ".disabledMaterial", "is not a colour like #RRGGBB");
        if (e.closedProps != null) for (int i = 0; i < e.closedProps.Count; i++) CheckPlace(e.closedProps[i], z, path + ".closedProps[" + i + "]");
        if (e.openProps != null) for (int i = 0; i < e.openProps.Count; i++) CheckPlace(e.openProps[i], z, path + ".openProps[" + i + "]");
    }

    /// <summary>A zone's place: a point [x, z] from the zone's centre that lies on (or beside) its floor.</summary>
    void CheckPlace(float[]? v, int zone, string path)
    {
        CheckVector(v, 2, path);
        CheckOnFloor(v!, zone, path);
    }

    /// <summary>
    /// The point must lie on the zone's floor, or within <see cref="FloorMargin"/> of it; with
    /// <paramref name="streetToo"/> the street in front of the shops counts as well. With zone -1 the
    /// point is a world position [x, y, z] and any zone's floor or the street will do.
    /// </summary>
    void CheckOnFloor(float[] v, int zone, string path, bool streetToo = false, string what = "it")
    {
        float x = v[0], zz = v.Length == 3 ? v[2] : v[1];
        if (zone >= 0)
        {
            x += zones![zone].center![0];
            zz += zones[zone].center![1];
        }
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue;
        bool onZone = false;
        for (int i = 0; i < zones!.Count; i++)
        {
            var c = zones[i].center!;
            var size = zones[i].size!;
            minX = MathF.Min(minX, c[0] - size[0] * 0.5f);
            maxX = MathF.Max(maxX, c[0] + size[0] * 0.5f);
            minZ = MathF.Min(minZ, c[1] - size[1] * 0.5f);
            if ((zone < 0 || zone == i) && Inside(x, zz, c[0], c[1], size[0] * 0.5f, size[1] * 0.5f)) onZone = true;
        }
        if (onZone) return;
        bool street = (streetToo || zone < 0) &&
                      x >= minX - StreetOverhang - FloorMargin && x <= maxX + StreetOverhang + FloorMargin &&
                      zz >= minZ - StreetDepth - FloorMargin && zz <= minZ + FloorMargin;
        if (street) return;
        string where;
        if (zone >= 0)
        {
            float hx = zones[zone].size![0] * 0.5f, hz = zones[zone].size![1] * 0.5f;
            where = "on the zone's floor (x from " + DataFiles.Num(-hx) + " to " + DataFiles.Num(hx) + ", z from " + DataFiles.Num(-hz) + " to " + DataFiles.Num(hz) +
                    " from its centre, give or take " + DataFiles.Num(FloorMargin) + " m)" + (streetToo ? " or on the street in front of it" : "");
        }
        else where = "on a zone's floor or on the street in front of the shops";
        throw new DataException("data/" + FILE_NAME, path, "[" + DataFiles.Num(v[0]) + ", " + DataFiles.Num(v[v.Length - 1]) + "]: " + what + " must lie " + where);
    }

    static bool Inside(float x, float z, float cx, float cz, float hx, float hz) =>
        MathF.Abs(x - cx) <= hx + FloorMargin && MathF.Abs(z - cz) <= hz + FloorMargin;

    static void CheckVector(float[]? v, int length, string path)
    {
        string kind = length == 2 ? "a point [x, z] of two numbers" : "a position [x, y, z] of three numbers";
        DataFiles.Check(v != null, FILE_NAME, path, "is missing: it needs " + kind);
        DataFiles.Check(v!.Length == length, FILE_NAME, path, "must be " + kind + " (found " + v.Length + " numbers)");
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
