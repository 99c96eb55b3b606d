using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The placement configuration "AdsConfig": the packaged text, bad texts falling back with one named line, lookups and flags.</summary>
public class AdsConfigTests : SaveStoreFixture
{
    static string Packaged => File.ReadAllText(DataFiles.PathOf("AdsConfig.json"));

    List<string> Warnings()
    {
        lock (logs) return logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
    }

    static string Deep(int levels)
    {
        var s = "1";
        for (int i = 0; i < levels; i++) s = "{\"a\":" + s + "}";
        return "{\"GamePlay\":{\"Name\":\"GamePlay\",\"Inter\":{\"Enabled\":true},\"x\":" + s + "}}";
    }

    public static IEnumerable<object[]> BadTexts() => new[]
    {
        new object[] { "truncated", Packaged[..(Packaged.Length / 2)], "not JSON" },
        new object[] { "a section of the wrong type", "{\"GamePlay\":[1,2,3],\"Default\":{\"Name\":\"Default padding padding padding\"}}", "GamePlay: must be an object" },
        new object[] { "a switch of the wrong type", "{\"GamePlay\":{\"Name\":\"GamePlay\",\"RV\":{\"Enabled\":\"yes\",\"Network\":2}}}", "GamePlay.RV.Enabled: must be true or false" },
        new object[] { "a number of the wrong type", "{\"GamePlay\":{\"Name\":\"GamePlay\",\"Inter\":{\"Enabled\":true,\"Network\":1.5}}}", "GamePlay.Inter.Network: must be a whole number" },
        new object[] { "a huge number", "{\"Configs\":{\"Name\":\"Configs\",\"Config\":{\"SDK_adTimerInter\":1e40}},\"x\":\"padding\"}", "Configs.Config.SDK_adTimerInter: is too large" },
        new object[] { "deep nesting", Deep(40), "not JSON" },
        new object[] { "an unknown network", "{\"GamePlay\":{\"Name\":\"GamePlay\",\"Inter\":{\"Enabled\":true,\"Network\":7}}}", "GamePlay.Inter.Network: 7 is not a network" },
        new object[] { "a null section", "{\"GamePlay\":null,\"Default\":{\"Name\":\"Default padding padding padding padding\"}}", "GamePlay: must be an object, not null" },
        new object[] { "not an object", "[\"AdsConfig\",\"AdsConfig\",\"AdsConfig\",\"AdsConfig\",\"AdsConfig\"]", "must be one JSON object" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_bad_remote_text_falls_back_to_the_packaged_one_with_one_named_line(string what, string text, string named)
    {
        Assert.True(text.Length >= 50, what);
        var reader = PlaceholderReader.Instance;
        reader.getfromFile();
        int before = Warnings().Count;
        reader.setRemoteJson(text);
        var lines = Warnings().Skip(before).ToList();
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
        Assert.Contains("the packaged configuration is used", lines[0]);
        // the packaged configuration is in force again
        Assert.Equal(2, reader.getPlceHolderObj(Ostrada.Placeholders.GamePlay)!.RV!.Network);
        Assert.True(reader.areRewardedAdmob && reader.areRewardedMax);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Numbers_out_of_their_sane_range_are_clamped_and_named()
    {
        var reader = PlaceholderReader.Instance;
        reader.setRemoteJson("{\"Configs\":{\"Name\":\"Configs\",\"Config\":{\"SDK_adTimerInter\":999999,\"SDKAdBreakTimer\":-5}}}");
        var config = reader.getPlceHolderObj(PlaceholderReader.ConfigName)!.Config!;
        Assert.Equal(3600, config.SDK_adTimerInter);
        Assert.Equal(10, config.SDKAdBreakTimer);
        Assert.Contains(Warnings(), w => w.Contains("Configs.Config.SDK_adTimerInter: 999999 is out of range, 3600 is used"));
    }

    [Fact]
    public void A_short_remote_text_changes_nothing_and_a_missing_section_gives_default()
    {
        var reader = PlaceholderReader.Instance;
        reader.getfromFile();
        reader.setRemoteJson("{\"GamePlay\":{\"Name\":\"GamePlay\"}}");
        Assert.Contains("Ostrada: Failed to Read Placeholder Json from Remote", logs.Select(l => l.Text));
        Assert.Equal(2, reader.getPlceHolderObj(Ostrada.Placeholders.GamePlay)!.RV!.Network);

        reader.setRemoteJson("{\"Default\":{\"Name\":\"Default\",\"Inter\":{\"Enabled\":true,\"Network\":1}},\"OpenAds\":{\"Name\":\"OpenAds\",\"OpenAd\":{\"Network\":2}}}");
        Assert.Same(reader.Root!.Default, reader.getPlceHolderObj(Ostrada.Placeholders.Revive));
        Assert.Contains(logs, l => l.Text.Contains("There is an issue with yout Ads JSON"));
        // only the open-ad section uses network 2
        Assert.True(reader.isAdmobEnabled);
        Assert.False(reader.areInterAdmob || reader.areRewardedAdmob);
        Assert.True(reader.areInterMax);
    }

    [Fact]
    public void A_network_3_placement_stops_the_visit_and_enables_double_ads()
    {
        var reader = PlaceholderReader.Instance;
        reader.setRemoteJson("{\"GamePlay\":{\"Name\":\"GamePlay\",\"Inter\":{\"Network\":3}},\"GamePlay1\":{\"Name\":\"GamePlay1\",\"Inter\":{\"Network\":2},\"RV\":{\"Network\":2}}}");
        Assert.True(reader.DoubleAdsEnabled);
        Assert.False(reader.isAdmobEnabled || reader.areRewardedAdmob);
    }

    [Fact]
    public void A_bad_packaged_text_leaves_no_configuration_with_one_line_and_lookups_give_none()
    {
        var dir = Path.Combine(dataDir, "data");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "AdsConfig.json"), "{\"GamePlay\":{\"Inter\":{\"Enabled\":1}}}");
        var root = DataFiles.Root;
        try
        {
            DataFiles.Root = dir;
            var reader = PlaceholderReader.Instance;
            reader.getfromFile();
            Assert.Single(Errors(), e => e.Contains("data/AdsConfig.json") && e.Contains("GamePlay.Inter.Enabled"));
            Assert.Null(reader.getPlceHolderObj(Ostrada.Placeholders.GamePlay));
            Assert.Null(reader.getPlceHolderObj(PlaceholderReader.ConfigName));
        }
        finally { DataFiles.Root = root; }
    }

    [Fact]
    public void Test_mode_from_a_text_is_honoured_in_development_builds_only()
    {
        var facade = OstradaObject.Build();
        facade.runLaunch = false;
        var text = Packaged.Replace("\"SDKTestMode\": false", "\"SDKTestMode\": true");
        var dir = Path.Combine(dataDir, "data");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "AdsConfig.json"), text);
        var root = DataFiles.Root;
        try
        {
            DataFiles.Root = dir;
            PlaceholderReader.Instance.getfromFile();
        }
        finally { DataFiles.Root = root; }
#if DEBUG
        Assert.True(facade.isTestModeEnabled);
#else
        Assert.False(facade.isTestModeEnabled);
#endif
    }
}
