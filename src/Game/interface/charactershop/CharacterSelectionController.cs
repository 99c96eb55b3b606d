using Engine;

namespace Halvorn;

/// <summary>
/// The character shop's cards and the records they show. The records in use come from the database,
/// with each saved record's unlocked flag and watched videos merged in by its index, so a saved list
/// of another length or order can neither index past the database nor change a price or a model.
/// </summary>
public class CharacterSelectionController : Component
{
    public const string SAVE_NAME = "CharacterSelection";

    public CharacterDatabase? characterDatabase;
    public CharacterSelectionSave? characterSaveData;
    public List<CharacterPanel> charPanels = new();

    static Character[] characters = Array.Empty<Character>();

    static CharacterSelectionController() => Runtime.Resetting += () => characters = Array.Empty<Character>();

    /// <summary>The records in use, in database order.</summary>
    public static Character[] Characters => characters;

    public void Initialise()
    {
        characterDatabase ??= CharacterDatabase.FromData();
        characterSaveData = SaveController.GetSaveObject<CharacterSelectionSave>(SAVE_NAME) ?? new CharacterSelectionSave();
        var database = characterDatabase.characters;
        characters = Merge(database, characterSaveData.savedCharacterItems);
        for (int i = 0; i < charPanels.Count && i < database.Length; i++)
            charPanels[i].Initialise(characters[i], database[i], this);
    }

    /// <summary>
    /// The database's records with the saved progress laid over them: a saved record counts for the
    /// database record of its own index; unknown indexes and repeats are passed over. The first
    /// character is always unlocked, and watched videos never exceed what the character asks.
    /// </summary>
    public static Character[] Merge(Character[] database, Character[]? saved)
    {
        var merged = new Character[database.Length];
        for (int i = 0; i < database.Length; i++)
        {
            merged[i] = database[i].Copy();
            merged[i].index = i;
            merged[i].adsWatched = 0;
            merged[i].isUnlocked = i == 0 || database[i].isUnlocked;
        }
        if (saved == null) return merged;
        var seen = new bool[database.Length];
        for (int s = 0; s < saved.Length; s++)
        {
            var record = saved[s];
            if (record == null || record.index < 0 || record.index >= database.Length || seen[record.index]) continue;
            seen[record.index] = true;
            var into = merged[record.index];
            into.isUnlocked |= record.isUnlocked;
            into.adsWatched = Math.Clamp(record.adsWatched, 0, Math.Max(0, into.rewardedAdPrice));
        }
        return merged;
    }

    /// <summary>Puts a changed record back among the records in use, at its own index.</summary>
    public static void Store(Character character)
    {
        if (character.index >= 0 && character.index < characters.Length) characters[character.index] = character;
    }

    public void SetCharacterUI()
    {
        for (int i = 0; i < charPanels.Count; i++) charPanels[i].SetPrice();
    }

    public void UncheckAll()
    {
        for (int i = 0; i < charPanels.Count; i++) charPanels[i].Uncheck();
    }

    public void CloseCharSelection()
    {
        var corner = LevelController.charSelectionBehaviour;
        if (corner.IsAlive()) corner!.CloseCharSelection();
        else GameObject.SetActive(false);
    }
}
