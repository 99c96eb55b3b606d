/// <summary>The staff office desk. Hiring and its window arrive with the staff office work.</summary>
public class SecretaryBehaviour : TableBehaviour
{
    public enum StaffProperties { Hire = 0, Upgrade = 1 }

    public StaffProperties Upgradetype = StaffProperties.Hire;
    public bool unlockableIncreased;
}
