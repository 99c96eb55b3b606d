/// <summary>
/// A zone's automatic (lobby) machine bought like a table. The table base leaves automatic machines
/// unbound, so the machine binds its zone itself: its purchase counts a task for that zone and shows
/// that zone's workers on the HUD.
/// </summary>
public class VendingMachineBehaviour : TableBehaviour
{
    public override void Initialise(Zone zone, bool openingAnimation)
    {
        this.zone = zone;
        base.Initialise(zone, openingAnimation);
    }
}
