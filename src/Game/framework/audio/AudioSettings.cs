using System.Reflection;
using Engine;

namespace Halvorn;

/// <summary>The background music clips; every clip field here is one candidate of the random music pick.</summary>
[Serializable]
public sealed class Music
{
    public AudioClip? gameMusic;
}

/// <summary>The named sound effects game code plays.</summary>
[Serializable]
public sealed class Sounds
{
    public AudioClip? buttonSound;
    public AudioClip? animalPickUpSound;
    public AudioClip? itemPickUpSound;
    public AudioClip? animalPlaceSound;
    public AudioClip? animalCureSound;
    public AudioClip? tableOpenSound;
    public AudioClip? locationOpenSound;
    public AudioClip? moneyPickUpSound;
    public AudioClip? moneyPlaceSound;
    public AudioClip? moneySpendSound;
    public AudioClip? itemPlaceSound;
    public AudioClip? trashPlaceSound;
    public AudioClip? glassFillSound;
}

[Serializable]
public sealed class Vibrations
{
    public int shortVibration;
    public int longVibration;
}

/// <summary>The sound data: music, effects and vibration lengths, read from data/sounds.json.</summary>
public sealed class AudioSettings
{
    public const string FILE_NAME = "sounds.json";

    public Music music = new();
    public Sounds sounds = new();
    public Vibrations vibrations = new();

    public Music Music => music;
    public Sounds Sounds => sounds;
    public Vibrations Vibrations => vibrations;

    /// <summary>Finds a clip by the name the data file gives: the engine's sound bank, or a plain "tone:hz:ms".</summary>
    public static Func<string, AudioClip?> ClipLibrary { get; set; } = DefaultClip;

    static AudioClip? DefaultClip(string name) =>
        name.StartsWith("tone:", StringComparison.Ordinal) ? GeneratedClips.Get(name) : SoundBank.Get(name);

    public sealed class FileData
    {
        public Dictionary<string, string> music = new();
        public Dictionary<string, string> sounds = new();
        public Vibrations vibrations = new();
    }

    /// <summary>The designers' sound list, or (with the problem logged) a plain tone in every slot.</summary>
    public static AudioSettings LoadOrDefault(string fileName = FILE_NAME)
    {
        try { return Load(fileName); }
        catch (DataException e)
        {
            Log.Error("[AudioController]: " + e.Message + "; plain tones are used");
            var settings = new AudioSettings();
            foreach (var record in new object[] { settings.music, settings.sounds })
                foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                    field.SetValue(record, GeneratedClips.Get(field.Name));
            return settings;
        }
    }

    /// <summary>Reads the sound list; an unknown field, a missing entry or a clip that does not exist throws a <see cref="DataException"/>.</summary>
    public static AudioSettings Load(string fileName = FILE_NAME)
    {
        var data = DataFiles.Read<FileData>(fileName);
        var settings = new AudioSettings();
        Fill(settings.music, data.music ?? new(), fileName, "music");
        Fill(settings.sounds, data.sounds ?? new(), fileName, "sounds");
        settings.vibrations = data.vibrations ?? new Vibrations();
        DataFiles.Check(settings.vibrations.shortVibration >= 0, fileName, "vibrations.shortVibration", "must not be negative");
        DataFiles.Check(settings.vibrations.longVibration >= 0, fileName, "vibrations.longVibration", "must not be negative");
        return settings;
    }

    static void Fill(object record, Dictionary<string, string> names, string fileName, string section)
    {
        var fields = record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);
        foreach (var pair in names)
            DataFiles.Check(Array.Exists(fields, f => f.Name == pair.Key), fileName, section + "." + pair.Key, "is not a known clip slot");
        foreach (var field in fields)
        {
            string path = section + "." + field.Name;
            DataFiles.Check(names.TryGetValue(field.Name, out var clipName) && !string.IsNullOrWhiteSpace(clipName), fileName, path, "needs a clip name");
            var clip = ClipLibrary(clipName!);
            DataFiles.Check(clip != null, fileName, path, "no clip named \"" + clipName + "\"");
            field.SetValue(record, clip);
        }
    }
}
