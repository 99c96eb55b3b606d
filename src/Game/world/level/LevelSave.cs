using System.Text.Json.Serialization;
using Engine;
using Halvorn;

/// <summary>The "level" record: every zone's record, the tutorial stage and the chosen character.</summary>
public class LevelSave : ISaveObject, IWriterCopy
{
    public int CurrentLevelID;
    public ZoneSave[]? ZoneSaves;
    public TutorialStage SavedTutorialStage = TutorialStage.None;
    public int selectedChar;

    [JsonIgnore] public Zone[]? activeZones;

    // the zone records were made by the last flush (not read from the file): the game holds none of them
    bool zonesFromFlush;

    public void LinkZones(Zone[] zones) => activeZones = zones;

    public void Flush()
    {
        zonesFromFlush = false;
        if (activeZones != null)
        {
            var saves = new ZoneSave[activeZones.Length];
            for (int i = 0; i < activeZones.Length; i++) saves[i] = activeZones[i].Save();
            ZoneSaves = saves;
            zonesFromFlush = true;
        }
        SavedTutorialStage = TutorialController.CurrentTutorialStage;
        var player = PlayerBehavior.playerBehavior;
        if (player.IsAlive()) selectedChar = player!.currentCharIndex;
    }

    // every zone record is built afresh by each flush, so the writer may share them; the next flush
    // replaces the array instead of changing it
    object? IWriterCopy.CopyForWriter()
    {
        if (!zonesFromFlush) return null;
        var copy = (LevelSave)MemberwiseClone();
        copy.activeZones = null;
        return copy;
    }
}

/// <summary>One level's id and name.</summary>
[Serializable]
public class LevelData
{
    public int id;
    public string levelName = "";

    [JsonIgnore] public int ID => id;
    [JsonIgnore] public string LevelName => levelName;
}

/// <summary>The list of levels; the game has one and reads neither.</summary>
public class LevelsDatabase
{
    public LevelData[] levels = Array.Empty<LevelData>();

    public LevelData[] Levels => levels;

    public LevelData? GetLevelByIndex(int index)
    {
        if (index >= 0 && index < levels.Length) return levels[index];
        return levels.Length == 0 ? null : levels[Engine.Rand.Range(0, levels.Length)];
    }
}
