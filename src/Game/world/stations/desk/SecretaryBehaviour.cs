/// <summary>The staff office desk. Hiring and its window arrive with the staff office work.</summary>
public class SecretaryBehaviour : TableBehaviour
{
    public enum StaffProperties { Hire = 0, Upgrade = 1 }

    public StaffProperties Upgradetype = StaffProperties.Hire;
    public bool unlockableIncreased;
    bool initialised;

    /// <summary>A desk in the unlock list is brought up by the list; the zone's second pass over its desks must not count or unlock it again.</summary>
    public override void Initialise(Zone zone, bool openingAnimation)
    {
        if (initialised && Zone == zone) return;
        initialised = true;
        base.Initialise(zone, openingAnimation);
        if (IsOpened) unlockableIncreased = true;
    }
}
