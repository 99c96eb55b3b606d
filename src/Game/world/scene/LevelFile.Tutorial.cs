using Engine;
using Halvorn;

// The first zone's tutorial in data/level.json: the stage a new store starts in, the stations the
// tutorial's stages name (by their names in zone 0), and the guidance shown after it.
public sealed partial class LevelFile
{
    public sealed class TutorialData
    {
        public string startStage = "PickStartingMoney";
        public string? counter, firstTable, firstMachine, secondMachine, secondTable, hrOffice, upgradeOffice;
        /// <summary>After the tutorial: the banner for each count of stations bought, zone 0 and zone 1.</summary>
        public List<string>? unlockStrings, unlockStringsZone2;
    }

    void CheckTutorial()
    {
        if (tutorial == null) return;
        const string F = FILE_NAME;
        DataFiles.Check(Enum.TryParse<TutorialStage>(tutorial.startStage, false, out var stage) && Enum.IsDefined(stage), F,
            "tutorial.startStage", "\"" + tutorial.startStage + "\" is not a tutorial stage");
        CheckNamed(tutorial.counter, "counter", "tutorial.counter");
        CheckNamed(tutorial.firstTable, "stall", "tutorial.firstTable");
        CheckNamed(tutorial.firstMachine, "dispenser", "tutorial.firstMachine");
        CheckNamed(tutorial.secondMachine, "dispenser", "tutorial.secondMachine");
        CheckNamed(tutorial.secondTable, "stall", "tutorial.secondTable");
        CheckNamed(tutorial.hrOffice, "desk", "tutorial.hrOffice");
        CheckNamed(tutorial.upgradeOffice, "desk", "tutorial.upgradeOffice");
        CheckTexts(tutorial.unlockStrings, "tutorial.unlockStrings");
        CheckTexts(tutorial.unlockStringsZone2, "tutorial.unlockStringsZone2");
    }

    void CheckNamed(string? name, string kind, string field)
    {
        DataFiles.Check(!string.IsNullOrEmpty(name), FILE_NAME, field, "names no station");
        DataFiles.Check(FirstZoneStation(name!)?.kind == kind, FILE_NAME, field, "\"" + name + "\" is not a " + kind + " of zone 0");
    }

    static void CheckTexts(List<string>? texts, string field)
    {
        if (texts == null) return;
        for (int i = 0; i < texts.Count; i++) DataFiles.Check(texts[i] != null, FILE_NAME, field + "[" + i + "]", "is not a text");
    }

    /// <summary>Zone 0's station of that name; null when there is none.</summary>
    public Station? FirstZoneStation(string name)
    {
        var stations = zones != null && zones.Count > 0 ? zones[0]?.stations : null;
        if (stations == null) return null;
        for (int i = 0; i < stations.Count; i++) if (stations[i]?.name == name) return stations[i];
        return null;
    }
}
