using System.Text.Json.Serialization;
using Engine;

namespace Halvorn;

/// <summary>
/// The player levels, read from data/progress.json: for level n (entry n - 1) the cumulative task
/// count that ends it, the money paid on reaching it and the text of its badge. The rewards decide
/// what the player earns, so a bad file stops the start, as the store's own files do.
/// </summary>
public sealed class ProgressSettings
{
    public const string FILE_NAME = "progress.json";
    public const int MAX_LEVELS = 1000;
    public const int MAX_TASKS = 100_000;
    public const int MAX_REWARD = 1_000_000_000;

    [JsonRequired] public float[] perLevelTasks = Array.Empty<float>();
    [JsonRequired] public int[] cashRewardAmount = Array.Empty<int>();
    [JsonRequired] public string[] levelNumber = Array.Empty<string>();

    public int Levels => perLevelTasks.Length;

    /// <summary>Reads and checks the file; throws a <see cref="DataException"/> naming file and field.</summary>
    public static ProgressSettings Load(string fileName = FILE_NAME)
    {
        var settings = DataFiles.Read<ProgressSettings>(fileName);
        settings.Validate(fileName);
        return settings;
    }

    public void Validate(string fileName = FILE_NAME)
    {
        DataFiles.Check(perLevelTasks != null, fileName, "perLevelTasks", "is missing: it needs a list of whole numbers");
        DataFiles.CheckCount(perLevelTasks!.Length, 1, MAX_LEVELS, fileName, "perLevelTasks", "levels");
        DataFiles.Check(cashRewardAmount != null && cashRewardAmount.Length == perLevelTasks.Length, fileName, "cashRewardAmount",
            "must have one entry per level: " + perLevelTasks.Length + ", as many as perLevelTasks (found " + (cashRewardAmount?.Length ?? 0) + ")");
        DataFiles.Check(levelNumber != null && levelNumber.Length == perLevelTasks.Length, fileName, "levelNumber",
            "must have one entry per level: " + perLevelTasks.Length + ", as many as perLevelTasks (found " + (levelNumber?.Length ?? 0) + ")");
        for (int i = 0; i < perLevelTasks.Length; i++)
        {
            float tasks = perLevelTasks[i];
            string at = "perLevelTasks[" + i + "]";
            DataFiles.Check(tasks == MathF.Floor(tasks), fileName, at, "must be a whole number (found " + DataFiles.Num(tasks) + ")");
            DataFiles.CheckWhole((long)tasks, i == 0 ? 1 : (long)perLevelTasks[i - 1] + 1, MAX_TASKS, fileName, at);
            DataFiles.CheckWhole(cashRewardAmount![i], 0, MAX_REWARD, fileName, "cashRewardAmount[" + i + "]");
            DataFiles.Check(levelNumber![i] != null, fileName, "levelNumber[" + i + "]", "is missing: it needs a text in double quotes");
        }
    }

    /// <summary>The entry of level <paramref name="level"/> (1-based); past the last level the last entry holds.</summary>
    public static int IndexOf(int level, int count) => count == 0 ? -1 : Math.Clamp(level - 1, 0, count - 1);
}
