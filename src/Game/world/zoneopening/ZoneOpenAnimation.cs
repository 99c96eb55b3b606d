using Engine;
using Halvorn;

/// <summary>
/// What a zone calls to put its surroundings in the right look: at once when the level loads, and
/// played as an animation when the zone is bought.
/// </summary>
public abstract class ZoneOpenAnimation : Component
{
    protected Zone? zone;

    public Zone? Zone => zone;

    public abstract void OnZoneInitialised(Zone zone);
    public abstract void OnZoneOpened();
}
