/*
 * Plays the animal clinic by hand in the shipped level, building the table and the sick cat
 * itself. The main test walks one cat through its whole path: waiting, carried, placed on a table,
 * cured, leaving with an owner, and finally deactivated. Game logic reacts to where the player
 * stands, so tests move the player and then step time for pickups and cures to happen. The other
 * tests cover dropping an animal and starting a level with no animal records.
 */
using System.Numerics;
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The dormant animal clinic, started by hand: an animal picked up, carried to a table, cured and taken home.</summary>
public class AnimalClinicTests : ShippedGameFixture
{
    /// <summary>
    /// Steps frames until the condition holds or the time runs out; 15 seconds allow 900 frames.
    /// Running out does not fail by itself, so callers assert the condition again afterwards.
    /// </summary>
    static void Until(Func<bool> done, float seconds)
    {
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames && !done(); i++) Runtime.Step(1f / 60f);
    }

    /// <summary>
    /// Builds an opened table in code. The storage point, one unit above the table, is assigned
    /// before Initialise so that it is in place when the table is set up.
    /// </summary>
    static TableBehaviour VetTable(Zone zone, Vector3 at)
    {
        var go = new GameObject("Vet Table");
        go.Transform.Position = at;
        var table = go.AddComponent<TableBehaviour>();
        table.isPermanentOpened = true;
        table.storageContainer = WorldTemplates.Child(go.Transform, "Storage", new Vector3(0f, 1f, 0f));
        table.Initialise(zone, false);
        return table;
    }

    /// <summary>
    /// Takes a cat from its record's pool and makes it wait in the zone. The spawner is initialised
    /// before it is handed to the animal, and the sickness comes last, on an animal that is already
    /// set up.
    /// </summary>
    static AnimalBehaviour SickCat(Zone zone, Vector3 at, SicknessType sickness)
    {
        var record = LevelController.GetAnimal(Animal.Type.Cat_01)!;
        var animal = record.Pool!.GetPooledObject(true)!.GetComponent<AnimalBehaviour>()!;
        animal.Transform.Position = at;
        zone.animalSpawner!.Initialise(zone);
        animal.Initialise(record, zone, zone.animalSpawner);
        animal.SetSickness(LevelController.GetSickness(sickness)!);
        return animal;
    }

    [Fact]
    public void A_sick_animal_is_picked_up_carried_to_a_table_cured_with_its_product_and_taken_home()
    {
        var level = PlayShippedBaked();
        var shop = level.Zones[0];
        // Keeps visitors from spawning on their own while the steps below are timed and counted.
        foreach (var s in shop.visitorSpawners) s.DisableAutoSpawn();
        var player = PlayerBehavior.playerBehavior!;
        var animal = SickCat(shop, shop.Transform.Position + new Vector3(0f, 0f, -6f), SicknessType.Dirt);
        Assert.Equal(AnimalStateMachineController.State.Waiting, animal.State);
        Assert.Equal(1, shop.WaitingAnimalsAmount);
        // The sickness shows as a tint, so the colour must differ now and match the default again
        // after the cure.
        Assert.NotEqual(animal.defaultMaterial, animal.skinnedMeshRenderer!.Color);

        // pick: walk up to it
        player.Transform.Position = animal.Transform.Position;
        StepSeconds(0.7f);
        Assert.True(player.IsAnimalCarrying());
        Assert.Same(animal, player.GetAnimal(null));
        Assert.Equal(0, shop.WaitingAnimalsAmount);

        // onto the table
        var table = VetTable(shop, shop.Transform.Position + new Vector3(-7.2f, 0f, 3f));
        table.PlaceAnimal(player);
        StepSeconds(0.6f);
        Assert.False(player.IsAnimalCarrying());
        Assert.Equal(AnimalStateMachineController.State.PlacedOnTable, animal.State);
        Assert.Same(animal, table.AnimalBehaviour);
        Assert.Equal(1, shop.TableAnimalsAmount);
        // The zone's required item follows from the animal on the table: dirt is cured with shoes.
        Assert.Equal(Item.Type.Shoes, shop.GetRequiredItem());

        // without the cure nothing happens; with it the animal is cured and the zone paid
        player.Transform.Position = animal.Transform.Position;
        StepSeconds(0.3f);
        Assert.False(animal.IsCured);
        // Steps away before taking the cure, so the money can be read while the animal is still
        // sick; the cure then happens on the return.
        player.Transform.Position = shop.Transform.Position + new Vector3(0f, 0f, -3f);
        player.AddItem(Item.Type.Shoes, null);
        StepSeconds(0.5f);
        int before = shop.moneyStackBehaviour!.CollectedMoney;
        player.Transform.Position = animal.Transform.Position;
        StepSeconds(0.3f);
        Assert.True(animal.IsCured);
        Assert.False(player.HasItem(Item.Type.Shoes));
        Assert.Equal(before + LevelController.GetAnimal(Animal.Type.Cat_01)!.rewardAmount, shop.moneyStackBehaviour.CollectedMoney);
        Assert.Equal(animal.defaultMaterial, animal.skinnedMeshRenderer.Color);

        // jumps down, and a visitor takes it home
        player.Transform.Position = shop.Transform.Position + new Vector3(0f, 0f, -3f);
        // Leaving needs a visitor to arrive as owner, so this waits on the state instead of a
        // fixed time.
        Until(() => animal.State == AnimalStateMachineController.State.Leaving, 15f);
        Assert.Equal(AnimalStateMachineController.State.Leaving, animal.State);
        Assert.NotNull(animal.Owner);
        Assert.Null(table.AnimalBehaviour);
        Assert.Equal(0, shop.TableAnimalsAmount);
        Until(() => !animal.GameObject.ActiveSelf, 30f);
        Assert.False(animal.GameObject.ActiveSelf);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_dropped_animal_goes_back_to_waiting_and_cannot_be_picked_for_two_seconds()
    {
        var level = PlayShippedBaked();
        var shop = level.Zones[0];
        foreach (var s in shop.visitorSpawners) s.DisableAutoSpawn();
        var player = PlayerBehavior.playerBehavior!;
        var animal = SickCat(shop, shop.Transform.Position + new Vector3(0f, 0f, -6f), SicknessType.Temperature);
        // the fever holds it still, and it stacks higher with its ice
        Assert.False(animal.IsMovementAllowed);
        Assert.True(animal.GetCarryingHeight() > LevelController.GetAnimal(Animal.Type.Cat_01)!.carryingHeight);
        player.Transform.Position = animal.Transform.Position;
        StepSeconds(0.7f);
        Assert.True(player.IsAnimalCarrying());
        PlayerBehavior.DropItemsAndAnimals();
        // Half a second is inside the two-second block after a drop; the further two seconds below
        // bring it to 2.5 and past the block.
        StepSeconds(0.5f);
        Assert.False(player.IsAnimalCarrying());
        Assert.Equal(1, shop.WaitingAnimalsAmount);
        Assert.False(animal.CanBePicked);
        StepSeconds(2f);
        Assert.True(animal.CanBePicked);
    }

    [Fact]
    public void The_clinic_records_load_with_the_level_and_an_empty_animal_list_still_starts()
    {
        var level = GameSceneBuilder.Build(LevelFile.Load());
        // The list is emptied after the build but before the first frame, so the level starts up
        // without any animals. Lookups must then give null while sicknesses and visitors still
        // work.
        GameObject.FindObjectOfType<LevelController>()!.animalsDatabase!.animals = Array.Empty<Animal>();
        StepSeconds(0.2f);
        Assert.NotNull(LevelController.CurrentLevel);
        Assert.Null(LevelController.GetAnimal(Animal.Type.Cat_01));
        Assert.NotNull(LevelController.GetSickness(SicknessType.Dirt));
        Assert.NotNull(LevelController.SpawnVisitor());
        // two sicknesses of the same type and cure share one particle name
        var dirt = LevelController.GetSickness(SicknessType.Dirt)!;
        var twin = new Sickness { sicknessType = SicknessType.Dirt, requiredItem = Item.Type.Shoes };
        twin.Initialise();
        // The name joins the sickness type and the required item, Dirt and Shoes, so records that
        // agree on both get the same hash.
        Assert.Equal("DirtShoes", twin.ParticleName);
        Assert.Equal(dirt.particleHash, twin.particleHash);
        _ = level;
    }
}
