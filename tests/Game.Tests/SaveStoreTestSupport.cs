using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>A fresh engine and a fresh, empty data folder per test; collects log lines.</summary>
public abstract class SaveStoreFixture : IDisposable
{
    protected readonly string dataDir;
    protected readonly List<(LogLevel Level, string Text)> logs = new();
    readonly Log.Sink sink;

    /// <summary>
    /// The tutorial stage a new store starts in. Most stories play the store past its tutorial;
    /// tutorial stories start it where a new player does (null: the level's own start stage).
    /// </summary>
    protected virtual TutorialStage? NewStoreStage => TutorialStage.Done;

    static TutorialStage? newStoreStage;

    static void ApplyNewStoreStage()
    {
        TutorialController.NewSaveStage = newStoreStage;
        // stations built by hand, without the game start that reads the stage, see it too
        if (newStoreStage.HasValue) TutorialController.SetStageQuietly(newStoreStage.Value);
    }

    protected SaveStoreFixture()
    {
        Runtime.ResetAll();
        // the game's random draws (clips, rides, visitors' wishes) start alike in every story, whatever ran before it
        Rand.Seed(1);
        newStoreStage = NewStoreStage;
        ApplyNewStoreStage();
        dataDir = Path.Combine(Path.GetTempPath(), "halvorn-save-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        Application.PersistentDataPath = dataDir;
        sink = (level, text) => { lock (logs) logs.Add((level, text)); };
        Log.Written += sink;
    }

    public void Dispose()
    {
        Runtime.ResetAll();
        // a story that ran repeatably leaves the next one on the real clock
        Application.IsRepeatable = false;
        Log.Written -= sink;
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    protected string SavePath => Path.Combine(dataDir, SaveController.SAVE_FILE_NAME);

    protected static void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) Runtime.Step(1f / 60f);
    }

    protected int CountLogs(string text)
    {
        lock (logs) return logs.Count(l => l.Text == text);
    }

    protected List<string> Errors()
    {
        lock (logs) return logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
    }

    /// <summary>Ends this "run" of the program: the last write lands, then everything is forgotten.</summary>
    protected static void EndRun()
    {
        Assert.True(SaveController.WaitForWrites());
        Runtime.ResetAll();
        TutorialController.NewSaveStage = newStoreStage;
    }

    /// <summary>Reads the file on disk the way the next start would, without touching the store.</summary>
    protected GlobalSave ReadFileBack() =>
        Serializer.BinaryDeserializeFromPath<GlobalSave>(SavePath, logIfFileNotExists: true);
}

/// <summary>A record with a few kinds of field, as the game's records have.</summary>
public class TestShopSave : ISaveObject
{
    public int coins;
    public string title = "shop";
    public List<int> shelves = new();
    public int flushes;
    public bool flushed;

    public void Flush()
    {
        flushes++;
        flushed = true;
    }
}
