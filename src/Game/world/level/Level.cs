using System.Numerics;
using Engine;
using Halvorn;

/// <summary>The root of the playable level: its zones in order, spawn points, selection corner, drum show and tutorial.</summary>
public class Level : Component
{
    public List<Transform> spawnPoints = new();
    public DrumHandler? drummer;
    public LevelTutorialBehaviour? levelTutorialBehaviour;
    public Zone[] zones = Array.Empty<Zone>();
    public Transform? charSelectionPoint;
    /// <summary>Money waiting on the first zone's stack in a new save, enough for its first three stations.</summary>
    public int welcomeMoney;
    /// <summary>Where the free ticket lies from the first zone's second power-up point.</summary>
    public Vector3 freeTicketOffset = UIGame.SKIPIT_AREA_OFFSET;

    public Zone[] Zones => zones;

    protected override void Start() => LevelController.OnLevelCreated(this);

    public void OnLevelLoaded(LevelSave levelSave)
    {
        var saves = levelSave.ZoneSaves;
        if (saves != null && saves.Length > 0)
        {
            for (int s = 0; s < saves.Length; s++)
            {
                var record = saves[s];
                if (record == null) continue;
                for (int z = 0; z < zones.Length; z++)
                {
                    if (zones[z].ID != record.id) continue;
                    zones[z].Load(record);
                    break;
                }
            }
        }
        levelSave.activeZones = zones;
    }

    public void InitialisePlayer(PlayerBehavior? playerBehavior)
    {
        for (int i = 0; i < zones.Length; i++)
        {
            zones[i].Initialise(playerBehavior);
            if (zones[i].ID == 0 || i == 0) continue;
            ScaleWorkerPrices(zones[i - 1].nurseZoneSettings.nurseSettings, zones[i].nurseZoneSettings.nurseSettings);
        }
        levelTutorialBehaviour?.Initialise(this);
    }

    /// <summary>
    /// Each zone's hire prices are the previous zone's times 1.5, truncated; slots beyond the previous
    /// zone's keep their own price.
    /// </summary>
    internal static void ScaleWorkerPrices(NurseSettings[] previous, NurseSettings[] current)
    {
        int count = Math.Min(previous.Length, current.Length);
        for (int j = 0; j < count; j++)
        {
            float price = previous[j].price;
            current[j].price = (int)(price * 0.5f + price);
        }
    }

    public void RecalculateNurses()
    {
        for (int i = 0; i < zones.Length; i++) zones[i].RecalculateNurses();
    }

    public Vector3 GetSpawnPoint() => spawnPoints.Count > 0 ? spawnPoints[0].Position : Transform.Position;

    public Vector3 GetCharacterSelectionPoint() => charSelectionPoint != null ? charSelectionPoint.Position : Transform.Position;

    public void PickZones()
    {
        zones = GameObject.GetComponentsInChildren<Zone>(true);
        for (int i = 0; i < zones.Length; i++) zones[i].id = i;
    }

    public void OnGameLoaded() => levelTutorialBehaviour?.OnGameLoaded();
}
