/*
 * Damages one field at a time in a private copy of the data files and checks how the matching
 * loader reacts. The constructor points the static DataFiles.Root at that copy, Change rewrites a
 * single value in it, and Dispose puts the root back. Loaders of prices, products and upgrades
 * must throw a DataException, while loaders of looks and tuning must log one error and return
 * usable values. Both kinds of message go through AssertPlainWords, so that a designer can read
 * them without knowing .NET.
 */
using System.Text.Json.Nodes;
using Engine;
using Halvorn;
using Halvorn.Upgrades;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The one rule for bad designers' data: a file that decides what the player earns, pays or keeps stops
/// the start; a file that only shapes looks, sound, links or tuning is reported and replaced by built-in
/// values. Either way one message names file and field and says in words what the field must be.
/// </summary>
public sealed class DataFileRuleTests : SaveStoreFixture, IDisposable
{
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body changes
    /// DataFiles.Root, so it still holds the path that Dispose must restore.
    /// </summary>
    readonly string shipped = DataFiles.Root;
    readonly string copy;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each row of a theory starts from a
    /// fresh, undamaged copy and the files in the shipped folder are only read.
    /// </summary>
    public DataFileRuleTests()
    {
        copy = Path.Combine(dataDir, "data");
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(shipped, "*.json")) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        DataFiles.Root = copy;
    }

    /// <summary>
    /// Hides the base method instead of overriding it. Because the class lists IDisposable again, a
    /// call through the interface lands here; without that it would reach the base method alone and
    /// leave the changed root behind for other tests.
    /// </summary>
    public new void Dispose()
    {
        DataFiles.Root = shipped;
        // The start test sets this static hook, so it is cleared here or a later test would
        // inherit the rule that a DataException ends the run.
        Runtime.IsFatalError = null;
        base.Dispose();
    }

    /// <summary>Sets <paramref name="field"/> of the copied file to <paramref name="json"/>, or deletes it when null.</summary>
    void Change(string file, string field, string? json)
    {
        var path = Path.Combine(copy, file);
        // The parser rejects comments by default, so they are skipped here; the file is then
        // written back without them.
        var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // Splits a path into names and bracketed indexes: "zones[0].stations[1].price" becomes
        // zones, [0], stations, [1], price. The loop below walks all but the last part, which
        // leaves node at the parent of the value to change.
        var parts = System.Text.RegularExpressions.Regex.Matches(field, @"[^.\[\]]+|\[\d+\]").Select(m => m.Value).ToList();
        JsonNode node = root;
        for (int i = 0; i < parts.Count - 1; i++) node = Step(node, parts[i])!;
        var last = parts[^1];
        var value = json == null ? null : JsonNode.Parse(json);
        // An index replaces the list element, and a null json there writes a JSON null instead of
        // shortening the list. Only a named field is really removed. A named field that does not
        // exist yet is added, so a misspelt last name in a row would not fail here.
        if (last.StartsWith('[')) node.AsArray()[int.Parse(last[1..^1])] = value;
        else if (json == null) node.AsObject().Remove(last);
        else node[last] = value;
        File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>
    /// "[1]" loses its brackets and indexes a list, while any other part is looked up as a field. A
    /// missing field gives null, and the walk in Change then fails on its next step.
    /// </summary>
    static JsonNode? Step(JsonNode node, string part) => part.StartsWith('[') ? node[int.Parse(part[1..^1])] : node[part];

    /// <summary>
    /// Catches wording that leaks out of the JSON reader: .NET type names, the `1 of a generic
    /// type, the + of a nested class, and the reader's own path and line suffix. The comparison is
    /// case sensitive, so ordinary words such as "text" or "number" pass.
    /// </summary>
    static void AssertPlainWords(string message)
    {
        foreach (var word in new[] { "System.", "Int32", "Single", "Boolean", "Double", "String", "`1", "+Station", "Path:", "LineNumber", "$." })
            Assert.DoesNotContain(word, message);
        Assert.DoesNotContain("\n", message);
    }

    /// <summary>
    /// Each row gives the file, the field to change, its new JSON (null deletes the field), the
    /// field the message must name, and a piece of the wording. The rows cover different kinds of
    /// fault: a missing field, a wrong JSON type, a number out of range, a list of the wrong
    /// length, and a point off the floor.
    /// </summary>
    [Theory]
    // the store: prices, places, counts and fields that must be there
    [InlineData("level.json", "zones[0].stations[1].price", null, "zones[0].stations[1].price", "is missing: it needs a whole number")]
    [InlineData("level.json", "zones[0].stations[1].price", "\"ten\"", "zones[0].stations[1].price", "must be a whole number, found the text \"ten\"")]
    [InlineData("level.json", "zones[0].stations[1].price", "-5", "zones[0].stations[1].price", "must be a whole number from 0 to 1000000000 (found -5)")]
    [InlineData("level.json", "products[0].reward", "1.5", "products[0].reward", "must be a whole number, found the number 1.5")]
    [InlineData("level.json", "welcomeMoney", null, "welcomeMoney", "is missing: it needs a whole number")]
    [InlineData("level.json", "zones[1].purchaseCases[0].zone", null, "zones[1].purchaseCases[0].zone", "is missing")]
    [InlineData("level.json", "zones[0].name", null, "zones[0].name", "is missing: it needs a text in double quotes")]
    [InlineData("level.json", "zones[0].stations[0].at", "[40, 2]", "zones[0].stations[0].at", "[40, 2]: it must lie on the zone's floor (x from -9 to 9")]
    [InlineData("level.json", "zones[0].stations[0].area", "[0, -30]", "zones[0].stations[0].area", "the purchase area (at + area) must lie on the zone's floor")]
    [InlineData("level.json", "zones[0].visitorSpawner", "[0, -40]", "zones[0].visitorSpawner", "or on the street in front of it")]
    [InlineData("level.json", "spawnPoint", "[200, 0, 0]", "spawnPoint", "must lie on a zone's floor or on the street")]
    [InlineData("level.json", "zones[0].cashQueues[0]", "[]", "zones[0].cashQueues[0]", "must list from 1 to 30 points (found 0)")]
    [InlineData("level.json", "zones[0].workerPrices[0]", "0", "zones[0].workerPrices[0]", "must be a whole number from 1 to")]
    [InlineData("level.json", "zones[0].size", "[18]", "zones[0].size", "must be a point [x, z] of two numbers (found 1 numbers)")]
    [InlineData("level.json", "zones[0].entrance.at", "20", "zones[0].entrance.at", "must be a number from -7.5 to 7.5 (found 20)")]
    [InlineData("level.json", "zones[0].stations[0].facing", "\"north\"", "zones[0].stations[0].facing", "must be a number, found the text \"north\"")]
    [InlineData("level.json", "zones[0].stations", "{}", "zones[0].stations", "must be a list [ ] of objects { }, found an object")]
    [InlineData("level.json", "areaSize", "0.5", "areaSize", "must be a number from 6 to 120")]
    // products: what a sale pays
    [InlineData("items.json", "items[0].reward", null, "items[0].reward", "is missing: it needs a whole number")]
    [InlineData("items.json", "items[0].modelHeight", "\"tall\"", "items[0].modelHeight", "must be a number, found the text \"tall\"")]
    // upgrades: what the player pays and gets
    [InlineData("upgrades.json", "upgrades[0].stages[1].price", null, "upgrades[0].stages[1].price", "is missing: it needs a whole number")]
    [InlineData("upgrades.json", "upgrades[0].stages[1].playerMovementSpeed", "\"fast\"", "upgrades[0].stages[1].playerMovementSpeed", "must be a number, found the text \"fast\"")]
    [InlineData("upgrades.json", "upgrades[0].stages[1].playerMovementSpeed", null, "upgrades[0].stages[1].playerMovementSpeed", "is missing: it needs a number")]
    public void A_bad_value_in_a_file_that_decides_earnings_stops_the_start(string file, string field, string? json, string expectedField, string words)
    {
        Change(file, field, json);
        // Any name other than the first two loads the upgrades. A row for another file needs its
        // own arm here, otherwise the damaged file would not be the one being loaded.
        Action load = file switch
        {
            "level.json" => () => LevelFile.Load(),
            "items.json" => () => ItemsFile.Load(),
            _ => () => UpgradesDatabase.Load(),
        };
        var e = Assert.Throws<DataException>(load);
        Assert.Equal("data/" + file, e.File);
        Assert.Equal(expectedField, e.Field);
        Assert.Contains(words, e.Message);
        // For a missing welcomeMoney the message has to open with "data/level.json: welcomeMoney:
        // ", so file and field come before the explanation.
        Assert.StartsWith("data/" + file + ": " + expectedField + ": ", e.Message);
        AssertPlainWords(e.Message);
    }

    /// <summary>
    /// The same columns as above, but here the loader must return normally. The proof is twofold:
    /// the returned values are the built-in ones, and the fault appears in the error log.
    /// </summary>
    [Theory]
    [InlineData("characters.json", "characters[0].shirt", "\"blue\"", "characters[0].shirt", "is not a colour")]
    [InlineData("characters.json", "characters", "3", "characters", "must be a list [ ] of objects { }, found the number 3")]
    [InlineData("currencies.json", "currencies[0].currencyType", "\"Gold\"", "currencies[0].currencyType", "is not a currency")]
    [InlineData("sounds.json", "vibrations.shortVibration", "\"long\"", "vibrations.shortVibration", "must be a whole number, found the text \"long\"")]
    [InlineData("sounds.json", "sounds.buttonSound", "\"no-such-clip\"", "sounds.buttonSound", "no clip named")]
    [InlineData("hud.json", "privacyPolicyUrl", "\"http://example.com\"", "privacyPolicyUrl", "must be an absolute https address")]
    [InlineData("pools.json", "pools[0].size", "-1", "pools[0].size", "must be from 0 to 100000")]
    [InlineData("init.json", "initModules[0].tweensUpdateCount", "\"many\"", "initModules[0].tweensUpdateCount", "must be a whole number, found the text \"many\"")]
    public void A_bad_value_in_a_file_of_looks_or_tuning_is_reported_and_the_built_in_values_play(string file, string field, string json, string expectedField, string words)
    {
        Change(file, field, json);
        switch (file)
        {
            // The fallback is a list holding only Riley, even when just one character's shirt is
            // wrong: the list is replaced as a whole, not mended entry by entry.
            case "characters.json": Assert.Equal("Riley", Assert.Single(PlayerModels.LoadCharacters()).name); break;
            case "currencies.json": Assert.Equal(2, CurrenciesDatabase.LoadOrDefault().Currencies.Length); break;
            case "sounds.json": Assert.NotNull(AudioSettings.LoadOrDefault().Sounds); break;
            case "hud.json": Assert.Equal("", HudSettings.Load().privacyPolicyUrl); break;
            case "pools.json":
                // Apply may overwrite the settings it gets by reference. The size the caller set,
                // 7, has to survive when the file's own size is refused.
                var settings = new PoolSettings { name = "Money", size = 7 };
                PoolsData.Apply(ref settings);
                Assert.Equal(7, settings.size);
                break;
            default: Assert.NotEmpty(ProjectInitSettings.LoadOrDefault().initModules); break;
        }
        // Single demands exactly one logged error, so a loader that reports the same fault twice
        // fails as well.
        var error = Assert.Single(Errors());
        Assert.Contains("data/" + file + ": " + expectedField + ": ", error);
        Assert.Contains(words, error);
        AssertPlainWords(error);
    }

    [Fact]
    public void A_file_that_is_not_json_says_where_it_breaks_in_full()
    {
        // The trailing comma after 0 on the second line is accepted. Reading breaks only on the
        // fourth line, where "x" follows the closed list without a comma, and lines are counted
        // from 1.
        File.WriteAllText(Path.Combine(copy, "level.json"), "{\n  \"zones\": [ { \"id\": 0, }\n  ]\n  \"x\" }");
        var e = Assert.Throws<DataException>(() => LevelFile.Load());
        // The message is passed as the failure text, so a mismatch prints what was really said.
        Assert.True(e.Message.Contains("is not valid JSON at line 4, column"), e.Message);
        AssertPlainWords(e.Message);
        // The closing full stop shows that the sentence was not cut off along with the reader's
        // technical suffix.
        Assert.EndsWith(".", e.Message);
    }

    [Fact]
    public void A_tester_override_in_the_data_folder_is_described_in_words_too()
    {
        // The override lies directly in the data directory, not in the copied data folder, so the
        // error names its full path instead of a "data/" name.
        var path = Path.Combine(dataDir, "adnetworks.json");
        File.WriteAllText(path, "{ \"networks\": [ { \"fillRate\": \"most\" } ] }");
        var settings = AdNetworkSettings.Load();
        // The override lists one network only, so a length equal to that of the defaults shows
        // that the built-in list was used.
        Assert.Equal(AdNetworkSettings.Defaults().Length, settings.Length);
        var error = Assert.Single(Errors());
        Assert.Contains(path + ": networks[0].fillRate: must be a number, found the text \"most\"", error);
        AssertPlainWords(error);
    }

    [Theory]
    [InlineData("items.json", "items[0].reward", null)]
    [InlineData("upgrades.json", "upgrades[0].stages[1].price", null)]
    public void The_game_does_not_start_on_a_bad_file_that_decides_earnings(string file, string field, string? json)
    {
        Change(file, field, json);
        // as the program does: bad data ends the run instead of being logged and skipped
        Runtime.IsFatalError = e => e is DataException;
        // Boot and the first two seconds run inside one delegate, so the exception counts whether
        // it comes from booting or from a later frame. Without the hook set above, a fault inside
        // a frame could be logged and the run would carry on.
        var e = Assert.Throws<DataException>(() =>
        {
            GameEntry.Boot();
            new HeadlessHost().RunSeconds(2);
        });
        Assert.Equal("data/" + file, e.File);
        Assert.False(File.Exists(SavePath), "nothing was saved from a store built on bad data");
    }
}
