using Engine;

namespace Halvorn;

/// <summary>
/// The player levels, read from data/progress.json: for level n (entry n - 1) the cumulative task
/// count that ends it, the money paid on reaching it and the text of its badge.
/// </summary>
public sealed class ProgressSettings
{
    public const string FILE_NAME = "progress.json";

    public float[] perLevelTasks = Array.Empty<float>();
    public int[] cashRewardAmount = Array.Empty<int>();
    public string[] levelNumber = Array.Empty<string>();

    public int Levels => perLevelTasks.Length;

    /// <summary>The levels the game falls back on when the file is bad.</summary>
    public static ProgressSettings Defaults() => new()
    {
        perLevelTasks = new float[] { 2, 4, 6, 9, 12, 15, 18, 21, 25, 29, 33, 38 },
        cashRewardAmount = new[] { 0, 30, 60, 100, 160, 250, 400, 600, 900, 1300, 1800, 2500 },
        levelNumber = new[] { "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12" },
    };

    /// <summary>Reads and checks the file; a missing or bad one is logged and the built-in levels are used.</summary>
    public static ProgressSettings Load(string fileName = FILE_NAME)
    {
        try { return LoadStrict(fileName); }
        catch (DataException e)
        {
            Log.Error(e.Message);
            return Defaults();
        }
    }

    /// <summary>Reads and checks the file; throws a <see cref="DataException"/> naming file and field.</summary>
    public static ProgressSettings LoadStrict(string fileName = FILE_NAME)
    {
        var settings = DataFiles.Read<ProgressSettings>(fileName);
        settings.Validate(fileName);
        return settings;
    }

    public void Validate(string fileName = FILE_NAME)
    {
        DataFiles.Check(perLevelTasks != null && perLevelTasks.Length > 0, fileName, "perLevelTasks", "must list at least one level");
        DataFiles.Check(cashRewardAmount != null && cashRewardAmount.Length == perLevelTasks!.Length, fileName, "cashRewardAmount",
            "must have one entry per level (" + perLevelTasks!.Length + ", as perLevelTasks)");
        DataFiles.Check(levelNumber != null && levelNumber.Length == perLevelTasks.Length, fileName, "levelNumber",
            "must have one entry per level (" + perLevelTasks.Length + ", as perLevelTasks)");
        for (int i = 0; i < perLevelTasks.Length; i++)
        {
            float tasks = perLevelTasks[i];
            DataFiles.Check(float.IsFinite(tasks) && tasks >= 1f && tasks == MathF.Floor(tasks), fileName, "perLevelTasks[" + i + "]", "must be a whole number of at least 1");
            DataFiles.Check(i == 0 || tasks > perLevelTasks[i - 1], fileName, "perLevelTasks[" + i + "]",
                "must be more than the level before (" + (i > 0 ? perLevelTasks[i - 1] : 0) + ")");
            DataFiles.Check(cashRewardAmount![i] >= 0, fileName, "cashRewardAmount[" + i + "]", "must not be negative");
            DataFiles.Check(levelNumber![i] != null, fileName, "levelNumber[" + i + "]", "is missing");
        }
    }

    /// <summary>The entry of level <paramref name="level"/> (1-based); past the last level the last entry holds.</summary>
    public static int IndexOf(int level, int count) => count == 0 ? -1 : Math.Clamp(level - 1, 0, count - 1);
}
