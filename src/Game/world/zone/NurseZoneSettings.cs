/*
 * Keeps a zone's hire slots and the count of hired workers, which doubles as the index of the next
 * slot to buy. The count has to be restored before Initialise, which spawns one worker in the zone
 * for each hire.
 */
using System.Text.Json.Serialization;
using Halvorn;

/// <summary>One hire slot of a zone's staff.</summary>
[Serializable]
public class NurseSettings
{
    public int price;

    [JsonIgnore] public int Price => price;

    public bool EnoughMoney() => CurrenciesController.HasAmount(Currency.Type.Money, price);
}

/// <summary>A zone's worker roster: the hire slots in hiring order and how many are hired.</summary>
[Serializable]
public class NurseZoneSettings
{
    [Serializable]
    public class SaveData
    {
        public int openedNurses;

        public SaveData() { }
        public SaveData(int openedNurses) { this.openedNurses = openedNurses; }
    }

    public NurseSettings[] nurseSettings = Array.Empty<NurseSettings>();
    public int openedNurses;
    [NonSerialized] public Zone? zone;

    public NurseSettings[] NurseSettings => nurseSettings;
    public int OpenedNurses => openedNurses;

    public void Initialise(Zone zone)
    {
        this.zone = zone;
        for (int i = 0; i < openedNurses; i++) zone.SpawnNurse();
    }

    /// <summary>
    /// With three slots and one hired this returns slot 1; with all three hired the index is past
    /// the end and the result is null.
    /// </summary>
    public NurseSettings? GetNextNurseSettings() =>
        openedNurses >= 0 && openedNurses < nurseSettings.Length ? nurseSettings[openedNurses] : null;

    public SaveData Save() => new(openedNurses);

    public void Load(SaveData? save)
    {
        if (save != null) openedNurses = save.openedNurses;
    }

    /// <summary>
    /// Raises the count only; Zone.UnlockNurse raises the same field itself and also spawns the
    /// worker.
    /// </summary>
    public void UnlockNurse() => openedNurses++;
}
