/*
 * Turns the upgrades data file into ready BaseUpgrade objects, stopping at the first entry that
 * breaks a rule. Load reads the raw entries, passes them one by one to Build, then makes sure the
 * required types are present. Build looks the entry's kind up in a table, which gives the
 * upgrade's constructor, its stage class and the type it drives, and uses ReadStage and CheckStage
 * to fill and range-check the stages. The code after a DataFiles.Check relies on a failed check
 * not returning. A path such as upgrades[2].stages[0].price is built up along the way so that an
 * error names the exact spot.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Halvorn;

namespace Halvorn.Upgrades
{
    /// <summary>The upgrades the designers set up, read from data/upgrades.json.</summary>
    public sealed class UpgradesDatabase
    {
        public const string FILE_NAME = "upgrades.json";

        public BaseUpgrade[] upgrades = Array.Empty<BaseUpgrade>();

        public BaseUpgrade[] Upgrades => upgrades;

        /// <summary>
        /// Mirrors the file's top level; the list is nullable so that Load can report a missing one
        /// by name.
        /// </summary>
        public sealed class FileData
        {
            public List<Entry>? upgrades;
        }

        /// <summary>
        /// One upgrade as written in the file, before any checking. Its members are nullable
        /// because the reader may leave them unset, and Build decides which may be absent.
        /// </summary>
        public sealed class Entry
        {
            public string? kind;
            /// <summary>
            /// May be left out, in which case the kind's own UsedAs applies.
            /// </summary>
            public string? upgradeType;
            public string? title;
            public string? icon;
            /// <summary>
            /// Kept as raw JSON because the class to read them into depends on kind, which is known
            /// only once the entry is read.
            /// </summary>
            public List<JsonElement>? stages;
            /// <summary>
            /// The outer list has one row per zone and the inner array one price per stage.
            /// </summary>
            public List<int[]>? zoneUpgradePrices;
        }

        /// <summary>
        /// Ties a kind to its constructor, its stage class and the upgrade type it must drive.
        /// UsedAs of None means the kind is not bound to one type.
        /// </summary>
        sealed record Kind(Func<BaseUpgrade> Create, Type StageClass, UpgradeType UsedAs);

        /// <summary>
        /// Keys are matched case-sensitively against an entry's kind. A new upgrade class can be
        /// loaded only once it has a row here, and StageClass must be the stage type that its
        /// Upgrade base is closed over.
        /// </summary>
        static readonly Dictionary<string, Kind> kinds = new()
        {
            ["MovementSpeedUpgrade"] = new(() => new MovementSpeedUpgrade(), typeof(MovementSpeedUpgrade.MovementSpeedStage), UpgradeType.PlayerMovementSpeed),
            ["CharacterStrengthUpgrade"] = new(() => new CharacterStrengthUpgrade(), typeof(CharacterStrengthUpgrade.CharacterStrengthUpgradeStage), UpgradeType.PlayerStrength),
            ["ProfitUpUpgrade"] = new(() => new ProfitUpUpgrade(), typeof(ProfitUpUpgrade.ProfitUpStage), UpgradeType.ProfitUp),
            ["NurseMovementSpeedUpgrade"] = new(() => new NurseMovementSpeedUpgrade(), typeof(NurseMovementSpeedUpgrade.NurseMovementSpeedStage), UpgradeType.NurseSpeed),
            ["NurseStrengthUpgrade"] = new(() => new NurseStrengthUpgrade(), typeof(NurseStrengthUpgrade.NurseStrengthStage), UpgradeType.NurseStrength),
            ["StrengthUpgrade"] = new(() => new StrengthUpgrade(), typeof(StrengthUpgrade.StrengthStage), UpgradeType.None),
        };

        /// <summary>
        /// Used just for stage fields that are neither primitive, enum nor string; enums nested in
        /// them must be written as names, since integers are refused.
        /// </summary>
        static readonly JsonSerializerOptions stageOptions = new(Engine.Json.Options)
        {
            Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        };

        /// <summary>
        /// Load fails unless at least one upgrade drives each of these types.
        /// </summary>
        static readonly UpgradeType[] required =
            { UpgradeType.PlayerMovementSpeed, UpgradeType.PlayerStrength, UpgradeType.ProfitUp, UpgradeType.NurseSpeed, UpgradeType.NurseStrength };

        /// <summary>
        /// Returns a database whose upgrades keep the file's order. That order matters when two
        /// share a type, because UpgradesController registers the first it meets.
        /// </summary>
        public static UpgradesDatabase Load(string fileName = FILE_NAME)
        {
            var data = DataFiles.Read<FileData>(fileName);
            DataFiles.Check(data.upgrades != null && data.upgrades.Count > 0, fileName, "upgrades", "must list the upgrades");
            var list = new BaseUpgrade[data.upgrades!.Count];
            for (int i = 0; i < list.Length; i++) list[i] = Build(data.upgrades[i], fileName, "upgrades[" + i + "]");

            // Tests presence only, so several upgrades of one type pass.
            foreach (var type in required)
                DataFiles.Check(Array.Exists(list, u => u.upgradeType == type), fileName, "upgrades", "has no " + type + " upgrade");
            return new UpgradesDatabase { upgrades = list };
        }

        /// <summary>
        /// Checks run from the general to the particular, since later steps dereference what
        /// earlier ones have established. The upgrade itself is created at the end, after its data
        /// has passed.
        /// </summary>
        static BaseUpgrade Build(Entry? e, string file, string at)
        {
            DataFiles.Check(e != null, file, at, "is empty");
            // Must come before the indexer below, which would throw a bare KeyNotFoundException
            // for an unknown kind.
            DataFiles.Check(e!.kind != null && kinds.ContainsKey(e.kind), file, at + ".kind",
                "\"" + e.kind + "\" is not an upgrade kind (" + string.Join(", ", kinds.Keys) + ")");
            var kind = kinds[e.kind!];

            var type = UpgradeType.None;
            // With no upgradeType the test short-circuits and type stays None. Otherwise the text
            // must match a member's case, and IsDefined turns away numeric text such as "9" that
            // TryParse alone would accept.
            DataFiles.Check(e.upgradeType == null || Enum.TryParse(e.upgradeType, false, out type) && Enum.IsDefined(type),
                file, at + ".upgradeType", "\"" + e.upgradeType + "\" is not an upgrade type");
            if (e.upgradeType == null) type = kind.UsedAs;
            // For example, ProfitUpUpgrade marked NurseSpeed is refused, while StrengthUpgrade,
            // whose UsedAs is None, may carry any defined type.
            DataFiles.Check(kind.UsedAs == UpgradeType.None || type == kind.UsedAs, file, at + ".upgradeType",
                e.kind + " drives " + kind.UsedAs + ", not " + type);

            DataFiles.Check(e.stages != null && e.stages.Count > 0, file, at + ".stages", "needs at least one stage");
            // DeclaredOnly keeps this to the stage class's own fields, which must all be given.
            // The inherited currencyType and previewSprite may be omitted, and price has its own
            // check below.
            var stageFields = kind.StageClass.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            // Created from the runtime type, so the array's element type is the kind's stage class
            // and not BaseUpgradeStage.
            var stages = Array.CreateInstance(kind.StageClass, e.stages!.Count);
            for (int s = 0; s < e.stages.Count; s++)
            {
                string sat = at + ".stages[" + s + "]";
                var element = e.stages[s];
                // TryGetProperty throws on anything but an object, so this has to precede the
                // look-ups below.
                DataFiles.Check(element.ValueKind == JsonValueKind.Object, file, sat, "must be an object");
                // a stage without its price would be free
                DataFiles.Check(element.TryGetProperty("price", out _), file, sat + ".price", "is missing: it needs a whole number");
                // A field with an initial value is no exception: a profit stage without
                // profitMultiplier is refused instead of falling back to 1.
                foreach (var field in stageFields)
                    DataFiles.Check(element.TryGetProperty(field.Name, out _), file, sat + "." + field.Name, "is missing: it needs " + DataFiles.KindOf(field.FieldType));
                var stage = ReadStage(element, kind.StageClass, file, sat);
                // Zero is allowed, so a stage can be free if the file says so outright.
                DataFiles.Check(stage.price >= 0, file, sat + ".price", "must not be negative");
                CheckStage(stage, file, sat);
                stages.SetValue(stage, s);
            }

            // No zone prices is valid and yields an empty array.
            var prices = e.zoneUpgradePrices ?? new List<int[]>();
            var zonePrices = new BaseUpgrade.ZoneUpgradePrices[prices.Count];
            for (int z = 0; z < prices.Count; z++)
            {
                string zat = at + ".zoneUpgradePrices[" + z + "]";
                // A JSON null inside the list arrives as a null array, which the length test would
                // trip over.
                DataFiles.Check(prices[z] != null, file, zat, "needs a price list");
                // Longer rows pass: with 3 stages, a row of 4 prices is accepted and a row of 2 is
                // not.
                DataFiles.Check(prices[z].Length >= stages.Length, file, zat, "needs one price per stage (" + stages.Length + ")");
                for (int p = 0; p < prices[z].Length; p++)
                    DataFiles.Check(prices[z][p] >= 0, file, zat + "[" + p + "]", "must not be negative");
                // Hands over the array read from the file without copying it.
                zonePrices[z] = new BaseUpgrade.ZoneUpgradePrices { price = prices[z] };
            }

            var upgrade = kind.Create();
            upgrade.upgradeType = type;
            // A missing title shows the kind's name instead; a missing icon becomes an empty
            // string.
            upgrade.title = e.title ?? e.kind!;
            upgrade.icon = e.icon ?? "";
            upgrade.zoneUpgradePrices = zonePrices;
            upgrade.SetStages(stages);
            return upgrade;
        }

        /// <summary>
        /// Fills a stage from its object field by field. Stages hold only numbers, flags, texts and enum
        /// names, and the general reader would build a reader per stage class on first use: most of the
        /// game's start-up time spent on this file. Unknown fields are ignored, as everywhere.
        /// </summary>
        static BaseUpgradeStage ReadStage(JsonElement element, Type stageClass, string file, string at)
        {
            var stage = (BaseUpgradeStage)Activator.CreateInstance(stageClass)!;
            // Without DeclaredOnly the inherited fields are included, which is how price,
            // currencyType and previewSprite get filled. The read-only properties over them are
            // not fields and are passed over.
            foreach (var field in stageClass.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // An absent field keeps the value its initialiser gave it, such as the empty
                // previewSprite.
                if (!element.TryGetProperty(field.Name, out var value)) continue;
                var type = field.FieldType;
                // Stays null until a branch accepts the value; the check after the chain depends
                // on that.
                object? read = null;
                // TryGetInt32 refuses fractions and values beyond the int range, so 2.5 leaves
                // read null. In the float branch, IsFinite catches numbers such as 1e39 that
                // overflow to infinity.
                if (type == typeof(int) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)) read = i;
                else if (type == typeof(float) && value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f)) read = f;
                else if (type == typeof(double) && value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d)) read = d;
                else if (type == typeof(bool) && value.ValueKind is JsonValueKind.True or JsonValueKind.False) read = value.GetBoolean();
                else if (type == typeof(string) && value.ValueKind is JsonValueKind.String or JsonValueKind.Null) read = value.GetString() ?? "";
                else if (type.IsEnum && value.ValueKind == JsonValueKind.String && Enum.TryParse(type, value.GetString(), false, out var named) && Enum.IsDefined(type, named!)) read = named;
                else if (!type.IsPrimitive && !type.IsEnum && type != typeof(string))
                {
                    // Anything with a structure of its own goes to the general reader, and its
                    // exception is rewrapped to carry the file and the field's path.
                    try { read = JsonSerializer.Deserialize(value.GetRawText(), type, stageOptions); }
                    catch (JsonException ex) { throw DataFiles.Describe(file, at + "." + field.Name, type, value.GetRawText(), ex); }
                }
                // A value-type field cannot hold null, so null here means no branch took the
                // value, for example text given for an int.
                if (read == null && !(type == typeof(string) || !type.IsValueType)) throw DataFiles.WrongKind(file, at + "." + field.Name, type, value);
                field.SetValue(stage, read);
            }
            return stage;
        }

        /// <summary>
        /// Applies the ranges that depend on the stage's runtime class. A class without a case,
        /// such as StrengthStage, passes here with no further limits.
        /// </summary>
        static void CheckStage(BaseUpgradeStage stage, string file, string at)
        {
            switch (stage)
            {
                case MovementSpeedUpgrade.MovementSpeedStage s:
                    DataFiles.Check(s.playerMovementSpeed > 0, file, at + ".playerMovementSpeed", "must be above 0");
                    DataFiles.Check(s.playerAcceleration > 0, file, at + ".playerAcceleration", "must be above 0");
                    break;
                case CharacterStrengthUpgrade.CharacterStrengthUpgradeStage s:
                    DataFiles.Check(s.itemsCapacity >= 1, file, at + ".itemsCapacity", "must be at least 1");
                    DataFiles.Check(s.animalsCapacity >= 0, file, at + ".animalsCapacity", "must not be negative");
                    break;
                case ProfitUpUpgrade.ProfitUpStage s:
                    DataFiles.Check(s.profitMultiplier > 0, file, at + ".profitMultiplier", "must be above 0");
                    break;
                case NurseMovementSpeedUpgrade.NurseMovementSpeedStage s:
                    DataFiles.Check(s.nurseMovementSpeed > 0, file, at + ".nurseMovementSpeed", "must be above 0");
                    DataFiles.Check(s.nurseAngularSpeed > 0, file, at + ".nurseAngularSpeed", "must be above 0");
                    DataFiles.Check(s.nurseAcceleration > 0, file, at + ".nurseAcceleration", "must be above 0");
                    DataFiles.Check(s.nurseBlendTreeMultiplier > 0, file, at + ".nurseBlendTreeMultiplier", "must be above 0");
                    break;
                case NurseStrengthUpgrade.NurseStrengthStage s:
                    DataFiles.Check(s.nurseStrength >= 1, file, at + ".nurseStrength", "must be at least 1");
                    break;
            }
        }
    }
}
