/*
 * Holds one zone's saved state as plain public fields, filled either by the full constructor or
 * one at a time after the empty one. System.Text.Json skips fields unless its options include
 * them, so the serializer used here needs that setting. The read-only properties return the same
 * fields and are left out of the JSON, so each value is written once.
 */
using System.Text.Json.Serialization;

/// <summary>Everything one zone remembers between sessions; the JSON keys are the field names.</summary>
[Serializable]
public class ZoneSave
{
    public int id;
    public int placedCurrencyAmount;
    public bool isOpened;
    public TableSaveData?[]? tableBehave;
    public TableSaveData? autoMachine;
    public LobbyMachineSaveData? lobbMachine;
    public TableSaveData?[]? secretaryBehvaior;
    public NurseZoneSettings.SaveData? nurseSettings;
    public DispenserBuilding.SaveData?[]? dispenserSettings;
    public Zone.WorkerUpgradeLevelSave _workerLevelSave;

    /// <summary>
    /// System.Text.Json picks this public empty constructor and then sets the fields the JSON
    /// holds, so a missing key leaves its field at the default, such as null, 0 or false.
    /// </summary>
    public ZoneSave() { }

    /// <summary>
    /// Arrays are stored by reference, not copied: changing an element of a passed array afterwards
    /// also changes this save.
    /// </summary>
    public ZoneSave(int id, int placedCurrencyAmount, bool isOpened, TableSaveData?[] tableBehave, NurseZoneSettings.SaveData nurseSettings,
        DispenserBuilding.SaveData?[] dispenserSettings, Zone.WorkerUpgradeLevelSave workerLevelSave, TableSaveData?[] secretaryBehvaior,
        TableSaveData? autoMachine, LobbyMachineSaveData? lobbMachine)
    {
        this.id = id;
        this.placedCurrencyAmount = placedCurrencyAmount;
        this.isOpened = isOpened;
        this.tableBehave = tableBehave;
        this.nurseSettings = nurseSettings;
        this.dispenserSettings = dispenserSettings;
        _workerLevelSave = workerLevelSave;
        this.secretaryBehvaior = secretaryBehvaior;
        this.autoMachine = autoMachine;
        this.lobbMachine = lobbMachine;
    }

    [JsonIgnore] public int ID => id;
    [JsonIgnore] public int PlacedCurrencyAmount => placedCurrencyAmount;
    [JsonIgnore] public bool IsOpened => isOpened;
    [JsonIgnore] public TableSaveData?[]? TableBehave => tableBehave;
    [JsonIgnore] public TableSaveData? AutoMachine => autoMachine;
    [JsonIgnore] public LobbyMachineSaveData? LobbMachine => lobbMachine;
    [JsonIgnore] public TableSaveData?[]? SecretaryBehvaior => secretaryBehvaior;
    [JsonIgnore] public NurseZoneSettings.SaveData? NurseSettings => nurseSettings;
    [JsonIgnore] public DispenserBuilding.SaveData?[]? DispenserSettings => dispenserSettings;
}
