using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>A zone's closed and open looks: put in place at once when the store loads, played when the zone is bought.</summary>
public class ZoneOpeningTests : ShippedGameFixture
{
    static EnvironmentOpenAnimation LookOf(Zone zone) => (EnvironmentOpenAnimation)zone.GetComponent<ZoneOpenAnimation>()!;

    static Color ColorOf(string html) => Color.FromHtml(html);

    [Fact]
    public void A_new_store_shows_the_open_shop_and_every_later_zone_closed()
    {
        var data = LevelFile.Load();
        var level = PlayShipped();
        var shop = LookOf(level.Zones[0]);
        Assert.True(shop.activeEnvironmentObject!.ActiveSelf);
        Assert.False(shop.disabledEnvironmentObject!.ActiveSelf);
        Assert.Equal(ColorOf(data.zones![0].environment!.material), shop.floorMeshRenderers[0].Color);

        for (int z = 1; z < level.Zones.Length; z++)
        {
            var look = LookOf(level.Zones[z]);
            Assert.False(look.activeEnvironmentObject!.ActiveSelf);
            Assert.True(look.disabledEnvironmentObject!.ActiveSelf);
            Assert.False(look.IsOpening);
            // its stations show only their footprints on the floor until the zone is bought
            foreach (var t in level.Zones[z].tableBehave)
            {
                Assert.False(t.GameObject.ActiveSelf, t.objectName + " stands in a closed zone");
                Assert.True(level.Zones[z].Transform.Find(t.objectName + " Footprint")!.GameObject.ActiveSelf);
            }
            Assert.False(level.Zones[z].AutoMachine?.GameObject.ActiveSelf ?? false);
            var env = data.zones[z].environment!;
            if (env.variant == "first")
            {
                Assert.IsType<FirstZoneOpenAnimation>(look);
                Assert.All(look.wallsMeshRenderers, w => Assert.Equal(ColorOf(env.disabledMaterial), w.Color));
            }
            // every zone that can be bought carries the second look the zone's own shrink reads
            Assert.NotNull(level.Zones[z].GetComponent<SecondZoneOpenAnimation>()!.disabledEnvironmentObject);
        }
    }

    [Fact]
    public void Buying_a_zone_shrinks_the_closed_props_pops_the_plants_in_and_rebakes_the_floor()
    {
        var level = PlayShipped();
        var zone = level.Zones[1];
        var look = LookOf(zone);
        var crate = look.disabledObjects[0];
        var plant = look.activeObjects[0];
        var plantScale = plant.Transform.LocalScale;

        Buy(zone, settle: 0f);
        Assert.True(look.IsOpening);
        // the plants start from nothing: at most a frame of their pop has run
        Assert.InRange(plant.Transform.LocalScale.X, 0f, plantScale.X * PopAt(Frame, EnvironmentOpenAnimation.POP_MIN_DURATION));
        Assert.True(look.activeEnvironmentObject!.ActiveSelf);
        Assert.True(look.disabledEnvironmentObject!.ActiveSelf);
        Assert.All(look.wallsMeshRenderers, w => Assert.Equal(look.environmentMaterial, w.Color));

        StepSeconds(0.15f);
        Assert.InRange(crate.Transform.LocalScale.X, 0.01f, 0.99f);
        // each plant draws its own pop length, so it stands between the slowest and the quickest pop
        // (the quickest one overshoots its size by more than a fifth here); the purchase frame counts too
        Assert.InRange(plant.Transform.LocalScale.X,
            plantScale.X * PopAt(0.15f, EnvironmentOpenAnimation.POP_MAX_DURATION),
            plantScale.X * PopAt(0.15f + Frame, EnvironmentOpenAnimation.POP_MIN_DURATION));

        StepSeconds(0.25f);
        Assert.False(crate.ActiveSelf);
        Assert.False(look.disabledEnvironmentObject.ActiveSelf);

        // the plants take up to a second, then the floor is baked without the shutter; a repeatable run
        // takes each bake in the frame after it starts, so the opening ends within game seconds however busy the machine
        Application.IsRepeatable = true;
        try
        {
            for (int f = 0; f < 3 * 60 && look.IsOpening; f++) Runtime.Step(Frame);
        }
        finally
        {
            Application.IsRepeatable = false;
        }
        Assert.False(look.IsOpening);
        Assert.Equal(plantScale, plant.Transform.LocalScale);
        Assert.True(look.activeEnvironmentObject.ActiveSelf);
        // the routine's last act asked for the floor again, after the bake the purchase started
        Assert.True(Halvorn.LevelSystem.NavMeshController.IsRecalculating);
    }

    [Fact]
    public void A_zone_bought_before_a_restart_loads_straight_into_its_open_look()
    {
        var level = PlayShipped();
        Buy(level.Zones[1]);
        StepSeconds(1.5f);
        SaveController.ForceSave();
        EndRun();

        level = PlayShipped();
        var look = LookOf(level.Zones[1]);
        Assert.True(level.Zones[1].IsOpened);
        Assert.False(look.IsOpening);
        Assert.True(look.activeEnvironmentObject!.ActiveSelf);
        Assert.False(look.disabledEnvironmentObject!.ActiveSelf);
        // nothing popped: the plants stand at their full size from the first frame
        Assert.All(look.activeObjects, p => Assert.Equal(Vector3.One, p.Transform.LocalScale));
        Assert.All(look.wallsMeshRenderers, w => Assert.Equal(look.environmentMaterial, w.Color));
        Assert.True(level.Zones[1].physicsDoorBehaviour!.IsActive);
    }

    [Fact]
    public void With_no_closed_props_the_opening_still_hides_the_closed_look_on_its_second_step()
    {
        var data = LevelFile.Load();
        // the second look pops nothing in, so only the shrink decides when the closed look goes
        data.zones![2].environment!.closedProps = null;
        var level = GameSceneBuilder.Build(data);
        StepSeconds(0.2f);
        var zone = level.Zones[2];
        var look = LookOf(zone);
        zone.PlaceCurrency(zone.PriceAmount);
        zone.OnPurchaseCompleted();
        Assert.True(look.disabledEnvironmentObject!.ActiveSelf);
        Runtime.Step(1f / 60f);
        Assert.False(look.disabledEnvironmentObject.ActiveSelf);
    }

    [Fact]
    public void Opening_the_shop_itself_shows_its_open_look_at_once_with_confetti_over_its_purchase_spot()
    {
        TutorialController.NewSaveStage = TutorialStage.PickStartingMoney;
        var level = PlayShipped();
        var shop = level.Zones[0];
        var look = LookOf(shop);
        Assert.False(shop.IsOpened);
        Assert.False(look.activeEnvironmentObject!.ActiveSelf);

        shop.PlaceCurrency(shop.PriceAmount);
        shop.OnPurchaseCompleted();
        Assert.True(look.activeEnvironmentObject.ActiveSelf);
        Assert.False(look.IsOpening);
        var spot = shop.GetComponent<ShopOpenAnimation>()!.purchaseTransform!.Position;
        Assert.Contains(ParticlesController.Instance!.particles.First(p => p.ParticleName == TableBehaviour.CONFETTI_PARTICLE_NAME).ParticlePool!.PooledObjects,
            p => p.ActiveSelf && p.Transform.Position == spot + new Vector3(0f, 4f, 0f));
    }

    [Fact]
    public void A_zone_opening_on_its_entrance_turns_the_camera_there_and_holds_the_controls_for_two_seconds()
    {
        var level = PlayShipped();
        var zone = level.Zones[2];
        var look = (SecondZoneOpenAnimation)LookOf(zone);
        Assert.NotNull(look.entrance);
        var joystick = UIController.TryGetPage<UIGame>()!.Joystick!;

        Buy(zone, settle: 0.5f);
        Assert.Equal(CameraType.Tutorial, CameraController.ActiveVirtualCamera!.cameraType);
        Assert.False(joystick.GameObject.ActiveSelf);
        StepSeconds(2f);
        Assert.Equal(CameraType.Main, CameraController.ActiveVirtualCamera!.cameraType);
        Assert.True(joystick.GameObject.ActiveSelf);
    }

    const float Frame = 1f / 60f;

    /// <summary>How far a plant's pop has grown it after some seconds of a pop that long (past its end, whole).</summary>
    static float PopAt(float seconds, float duration) => seconds >= duration ? 1f : Ease.Interpolate(seconds / duration, Ease.Type.BackOut);

    static void Buy(Zone zone, float settle)
    {
        zone.PlaceCurrency(zone.PriceAmount - zone.PlacedCurrencyAmount);
        zone.OnPurchaseCompleted();
        StepSeconds(settle);
    }
}
