using System.Text.Json;
using Engine;
using Halvorn;
using Halvorn.Upgrades;

/// <summary>
/// The first reading of a kind of record builds its JSON metadata and compiles the reader's code for it,
/// a good part of the game scene's start. While the launch and loading scenes run, this reads the game
/// scene's data files once on a spare core and throws the records away, so the game scene's own reading
/// (on the main thread, with its checks and messages) finds that work done. It touches no game state and
/// reports nothing: a missing or bad file is left for the real reading to name.
/// </summary>
public static class StartupWarmUp
{
    static int started;

    /// <summary>Starts the reading once per process; later calls do nothing.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        // the folder is settled here, on the main thread, so the reading never races a change of it
        string root = DataFiles.Root;
        var thread = new Thread(() => Run(root)) { IsBackground = true, Name = "Start-up warm-up" };
        thread.Start();
    }

    /// <summary>The game scene's data files in the order it reads them, each with a reader that matches the scene's own.</summary>
    internal static readonly (string File, Func<string, object?> Read)[] Readers =
    {
        (LevelFile.FILE_NAME, text => JsonSerializer.Deserialize(text, LevelFileJson.Default.LevelFile)),
        (CharactersFile.FILE_NAME, text => Json.FromJson<CharactersFile>(text)),
        (HudSettings.FILE_NAME, text => Json.FromJson<HudSettings>(text)),
        (SettingsData.FILE_NAME, text => Json.FromJson<SettingsData>(text)),
        (ProgressSettings.FILE_NAME, text => Json.FromJson<ProgressSettings>(text)),
        (ItemsFile.FILE_NAME, text => Json.FromJson<ItemsFile>(text)),
        (PoolsData.FILE_NAME, text => Json.FromJson<PoolsData.FileData>(text)),
        (CurrenciesDatabase.FILE_NAME, text => Json.FromJson<CurrenciesDatabase.FileData>(text)),
        (UpgradesDatabase.FILE_NAME, text => Json.FromJson<UpgradesDatabase.FileData>(text)),
    };

    internal static void Run(string root)
    {
        foreach (var (file, read) in Readers) Read(root, file, read);
    }

    static void Read(string root, string fileName, Func<string, object?> read)
    {
        try { read(File.ReadAllText(Path.Combine(root, fileName))); }
        catch (Exception)
        {
            // whatever went wrong, the game scene reads the file again and says what it is;
            // a fault escaping this thread would end the process
        }
    }
}
