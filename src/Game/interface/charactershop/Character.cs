using System.Text.Json.Serialization;
using Engine;

namespace Halvorn;

/// <summary>
/// One character of the shop. The database holds the price, the videos it takes, the name and the
/// model; a saved copy only contributes whether it is unlocked and how many videos were watched.
/// </summary>
[Serializable]
public class Character
{
    public int index;
    public string name = "";
    public int currencyPrice;
    public int rewardedAdPrice;
    public int adsWatched;
    [JsonIgnore] public Prefab? model;
    public bool isUnlocked;

    [JsonIgnore] public int Index => index;
    [JsonIgnore] public string Name => name;
    [JsonIgnore] public int CurrencyPrice => currencyPrice;
    [JsonIgnore] public int RewardedAdPrice => rewardedAdPrice;
    [JsonIgnore] public int AdsWatched => adsWatched;
    [JsonIgnore] public Prefab? Model => model;
    [JsonIgnore] public bool IsUnlocked => isUnlocked;

    public Character Copy() => (Character)MemberwiseClone();
}

/// <summary>The characters the shop offers, in card order (built from data/characters.json).</summary>
public class CharacterDatabase
{
    public Character[] characters = Array.Empty<Character>();

    public Character[] Characters => characters;

    /// <summary>The shop's database from the character data: the first character is the free one everybody starts with.</summary>
    public static CharacterDatabase FromData()
    {
        var data = PlayerModels.LoadCharacters();
        var prefabs = PlayerModels.GraphicsPrefabs(data);
        var database = new CharacterDatabase { characters = new Character[data.Count] };
        for (int i = 0; i < data.Count; i++)
            database.characters[i] = new Character
            {
                index = i,
                name = data[i].name,
                currencyPrice = i == 0 ? 0 : data[i].price,
                rewardedAdPrice = i == 0 ? 0 : data[i].videos,
                model = prefabs[i],
                isUnlocked = i == 0,
            };
        return database;
    }
}

/// <summary>The "CharacterSelection" record: the cards' unlocked flags and watched videos.</summary>
public class CharacterSelectionSave : ISaveObject
{
    public Character[] savedCharacterItems = Array.Empty<Character>();

    public void Flush()
    {
        var inUse = CharacterSelectionController.Characters;
        if (inUse.Length == 0) return;
        // records of characters the data does not list right now (a shorter or broken characters.json)
        // stay in the save, so mending the file brings their progress back
        var kept = new List<Character>(inUse.Length + savedCharacterItems.Length);
        for (int i = 0; i < inUse.Length; i++) kept.Add(inUse[i].Copy());
        for (int i = 0; i < savedCharacterItems.Length; i++)
        {
            var old = savedCharacterItems[i];
            if (old != null && old.index >= inUse.Length && !Holds(kept, old.index)) kept.Add(old);
        }
        savedCharacterItems = kept.ToArray();
    }

    static bool Holds(List<Character> list, int index)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].index == index) return true;
        return false;
    }
}
