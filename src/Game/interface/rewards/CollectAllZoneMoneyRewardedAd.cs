using Engine;
using Halvorn;

/// <summary>A button that collects every money stack of the zone the player stands in, for one ticket or one video.</summary>
public class CollectAllZoneMoneyRewardedAd : Component
{
    public void CollectAllZoneMoneyRewarded() => TicketOrVideo.Claim(byTicket =>
    {
        var level = LevelController.CurrentLevel;
        int id = PlayerBehavior.currentZoneID;
        if (level == null || id < 0 || id >= level.Zones.Length) return;
        var stacks = level.Zones[id].GetAllMoneyStacks();
        if (byTicket) Log.Info(string.Format("money Active Size : {0}", stacks.Count));
        for (int i = 0; i < stacks.Count; i++) stacks[i].PickMoney(true);
    });
}
