using Engine;

/// <summary>A zone's link to a neighbouring zone: where that zone's purchase area stands.</summary>
[Serializable]
public class ZonePurchaseCase
{
    public Transform? zonePurchaseTransform;
    public Zone? linkedZone;
    [NonSerialized] public bool canBeUnlock;
}
