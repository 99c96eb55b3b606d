using Engine;
using Engine.Testing;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>A stall's line over minutes of play: with workers stocking the shelf and a manned till it never stalls.</summary>
public class StallLineTests : ShippedGameFixture
{
    const float Frame = 1f / 60f;

    // seed 7 once froze the line for good: a reused visitor kept the lobby walk's long stopping
    // distance, "arrived" in the aisle far short of its slot and blocked the head walking up behind it;
    // in seed 27 the crowd pushed the head against the door post, where it walked on the spot for good
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(27)]
    public void With_workers_stocking_and_a_manned_till_the_stall_line_keeps_moving_for_five_minutes(int seed)
    {
        Rand.Seed(seed);
        var level = GameSceneBuilder.Build(LevelFile.Load());
        StepSeconds(0.2f);
        var zone = level.Zones[0];
        StoreStallBehaviour? stall = null;
        foreach (var s in zone.storeStallBehaviours) if (s.currentRequiredOrder == Item.Type.Shoes) stall = s;
        Assert.NotNull(stall);
        BuyClosed(stall!);
        foreach (var d in zone.dispensers) if (d.ItemType == Item.Type.Shoes) BuyClosed(d);
        for (int i = 0; i < zone.takeawayCounter.Length; i++) BuyClosed(zone.takeawayCounter[i]);
        Assert.Equal(zone.takeawayCounter.Length, LongRun.HireCashiers(zone));
        zone.UnlockNurse();
        zone.UnlockNurse();
        var line = zone.stallQueuePoints[0];
        zone.visitorSpawners[0].StartAutoSpawn(0f, false);

        int taken = 0, last = stall!.itemCount, stalledMinutes = 0, takenAtMinuteStart = 0;
        var joined = new Dictionary<VisitorBehaviour, float>();
        var gone = new List<VisitorBehaviour>();
        float longestWait = 0f;
        for (int frame = 0; frame < 60 * 300; frame++)
        {
            Runtime.Step(Frame);
            int now = stall.itemCount;
            if (now < last) taken += last - now;
            last = now;
            var inLine = line.CustomersInQueue;
            for (int i = 0; i < inLine.Count; i++)
            {
                if (!joined.TryGetValue(inLine[i], out var since)) joined[inLine[i]] = Time.TimeSinceStart;
                else longestWait = MathF.Max(longestWait, Time.TimeSinceStart - since);
            }
            gone.Clear();
            foreach (var v in joined.Keys) if (!inLine.Contains(v)) gone.Add(v);
            foreach (var v in gone) joined.Remove(v);
            if (frame % 3600 == 3599)
            {
                if (frame > 3600 && taken == takenAtMinuteStart) stalledMinutes++;
                takenAtMinuteStart = taken;
            }
        }

        Assert.True(taken >= 40, "visitors took only " + taken + " products in five minutes");
        Assert.Equal(0, stalledMinutes);
        Assert.True(longestWait < 60f, "a visitor stood " + longestWait + " s in the stall line");
        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error);
    }
}
