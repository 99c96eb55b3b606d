using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The shipped floor plan: every pad a player pays into is clearly one station's.</summary>
public class LevelLayoutTests : ShippedGameFixture
{
    readonly record struct FloorRect(string Owner, string What, float MinX, float MinZ, float MaxX, float MaxZ)
    {
        public static FloorRect Around(string owner, string what, Vector3 center, float width, float depth) =>
            new(owner, what, center.X - width / 2f, center.Z - depth / 2f, center.X + width / 2f, center.Z + depth / 2f);

        // pads may touch at an edge; only a real overlap hides one under the other
        public bool Overlaps(FloorRect o) =>
            MinX < o.MaxX - 0.01f && o.MinX < MaxX - 0.01f && MinZ < o.MaxZ - 0.01f && o.MinZ < MaxZ - 0.01f;

        public override string ToString() => $"{Owner} {What} [{MinX:0.##},{MinZ:0.##} .. {MaxX:0.##},{MaxZ:0.##}]";
    }

    static Transform? UpgradeSpot(TableBehaviour t) => t switch
    {
        StoreStallBehaviour s => s.upgradeZoneTransform,
        DispenserBuilding d => d.upgradeZoneTransform,
        _ => null,
    };

    [Fact]
    public void No_purchase_or_upgrade_area_lies_on_another_station()
    {
        var level = GameSceneBuilder.Build(LevelFile.Load());
        int checkedStations = 0;
        foreach (var zone in level.zones)
        {
            var stations = new List<TableBehaviour>(zone.tableBehave);
            if (zone.AutoMachine != null) stations.Add(zone.AutoMachine);

            var footprints = new List<FloorRect>();
            var pads = new List<FloorRect>();
            foreach (var t in stations)
            {
                var footprint = zone.Transform.Find(t.objectName + " Footprint");
                Assert.True(footprint != null, $"{zone.objectName}: {t.objectName} has no footprint");
                var shape = footprint!.GameObject.GetComponent<ShapeRenderer>()!;
                footprints.Add(FloorRect.Around(t.objectName, "footprint", footprint.Position, shape.Size.X, shape.Size.Z));

                var side = t.purchaseZoneSize * 0.06f;
                pads.Add(FloorRect.Around(t.objectName, "purchase area", t.Transform.Position + t.purchaseZonePosition, side.X, side.Y));
                var upgrade = UpgradeSpot(t);
                if (upgrade != null)
                {
                    var area = FloorRect.Around(t.objectName, "upgrade area", upgrade.Position, side.X, side.Y);
                    pads.Add(area);
                    Assert.False(area.Overlaps(footprints[^1]), $"{zone.objectName}: {area} lies on its own station");
                    // a player stocking the shelf must not pay into the upgrade by standing there
                    var boxes = new List<BoxCollider>();
                    t.GameObject.GetComponents(boxes);
                    foreach (var box in boxes)
                    {
                        if (!box.IsTrigger) continue;
                        var stocking = FloorRect.Around(t.objectName, "stocking trigger", t.Transform.Position + box.Center, box.Size.X, box.Size.Z);
                        Assert.False(area.Overlaps(stocking), $"{zone.objectName}: {area} overlaps {stocking}");
                    }
                }
                checkedStations++;
            }

            foreach (var pad in pads)
            {
                foreach (var other in footprints)
                    if (other.Owner != pad.Owner) Assert.False(pad.Overlaps(other), $"{zone.objectName}: {pad} overlaps {other}");
                foreach (var other in pads)
                    if (other.Owner != pad.Owner) Assert.False(pad.Overlaps(other), $"{zone.objectName}: {pad} overlaps {other}");
            }
        }
        Assert.True(checkedStations > 40, "the shipped level should have all its stations");
    }

    [Fact]
    public void Power_up_pads_and_the_vip_spot_stay_clear_of_every_station_pad_and_line()
    {
        var level = GameSceneBuilder.Build(LevelFile.Load());
        var pad = WorldTemplates.Unicycle.Instantiate().GetComponent<BoxCollider>()!.Size;
        Assert.True(level.zones[0].PowerUpSpawnPoints.Length >= 2, "the free ticket needs the first zone's second point");
        foreach (var zone in level.zones)
        {
            var taken = new List<FloorRect>();
            var stations = new List<TableBehaviour>(zone.tableBehave);
            if (zone.AutoMachine != null) stations.Add(zone.AutoMachine);
            foreach (var t in stations)
            {
                var footprint = zone.Transform.Find(t.objectName + " Footprint")!;
                var shape = footprint.GameObject.GetComponent<ShapeRenderer>()!;
                taken.Add(FloorRect.Around(t.objectName, "footprint", footprint.Position, shape.Size.X, shape.Size.Z));
                var side = t.purchaseZoneSize * 0.06f;
                taken.Add(FloorRect.Around(t.objectName, "purchase area", t.Transform.Position + t.purchaseZonePosition, side.X, side.Y));
            }
            var lines = new List<Component>(zone.stallQueuePoints);
            if (zone.cashCounterQueuePoint != null) lines.Add(zone.cashCounterQueuePoint);
            if (zone.cashCounterQueuePoint2 != null) lines.Add(zone.cashCounterQueuePoint2);
            foreach (var line in lines)
                for (int i = 0; i < line.Transform.ChildCount; i++)
                    taken.Add(FloorRect.Around(line.GameObject.Name, "place " + i, line.Transform.GetChild(i).Position, 0.8f, 0.8f));
            if (zone.moneyStackBehaviour != null) taken.Add(FloorRect.Around("Money Stack", "pile", zone.moneyStackBehaviour.Transform.Position, 1.2f, 1.2f));

            var offers = new List<FloorRect>();
            foreach (var point in zone.PowerUpSpawnPoints)
                for (int c = 0; c < point.ChildCount; c++)
                    offers.Add(FloorRect.Around(point.GameObject.Name, point.GetChild(c).GameObject.Name, point.GetChild(c).Position, pad.X, pad.Z));
            offers.Add(FloorRect.Around("VIP", "spot", zone.vipCustPos[0].Position, 1f, 1f));
            foreach (var offer in offers)
                foreach (var other in taken)
                    Assert.False(offer.Overlaps(other), $"{zone.objectName}: {offer} overlaps {other}");
        }
    }

    [Fact]
    public void A_zone_area_name_and_price_grow_with_the_area()
    {
        var station = WorldTemplates.PurchaseArea("Table Purchase Area", 36f).Instantiate().GetComponent<PurchaseAreaBehaviour>()!;
        var zone = WorldTemplates.PurchaseArea("Zone Purchase Area", 36f * 1.4f, 36f).Instantiate().GetComponent<PurchaseAreaBehaviour>()!;

        static float OnFloor(Text text) => text.FontSize * text.Transform.LossyScale.X;
        Assert.Equal(1.4f, OnFloor(zone.nameTxt!) / OnFloor(station.nameTxt!), 3);
        Assert.Equal(1.4f, OnFloor(zone.amountText!) / OnFloor(station.amountText!), 3);

        // the canvas still covers exactly the pad it is printed on
        var canvas = zone.canvasRectTransform!;
        Assert.Equal(zone.floorPad!.Size.X, canvas.SizeDelta.X * canvas.Transform.LossyScale.X, 3);
    }
}
