/*
 * Builds the clinic's animals and sickness looks from plain shapes, in code. Cat, Dirt and Ice
 * return prefabs whose builder makes the whole object when it runs, and Animals and Sicknesses put
 * those prefabs into new records on every call. The sickness records carry no pool until their
 * Initialise has run, and GetSicknessBehaviour draws the looks from that pool.
 */
using System.Numerics;
using Engine;
using Halvorn;
using static WorldTemplates;

/// <summary>The clinic's shape-built cats and sickness looks, and the records the level loads them into.</summary>
public static class ClinicTemplates
{
    static Prefab Cat(string name, Color fur) => new(name, () =>
    {
        var go = new GameObject(name) { Tag = "Animal" };
        // Stays off until the last step, so the animal is not active before its renderer and fur
        // colour are set.
        go.SetActive(false);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = AnimalBehaviour.MOVEMENT_SPEED_DEFAULT;
        agent.Radius = 0.3f;
        agent.StoppingDistance = 0.2f;
        agent.Enabled = false;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1.1f;
        trigger.Center = new Vector3(0f, 0.4f, 0f);
        var animal = go.AddComponent<AnimalBehaviour>();
        animal.animalAnimator = go.AddComponent<Animator>();
        var body = Shape(go.Transform, "Body", Engine.Shape.Capsule, new Vector3(0f, 0.3f, 0f), new Vector3(0.36f, 0.36f, 0.7f), fur);
        // A quarter turn about X lays the shape's Y axis along Z, the line from the head at 0.38
        // to the tail at -0.4.
        body.Transform.LocalRotation = MathUtil.AngleAxis(90f, Vector3.UnitX);
        Shape(go.Transform, "Head", Engine.Shape.Sphere, new Vector3(0f, 0.5f, 0.38f), new Vector3(0.32f), fur);
        Shape(go.Transform, "Ear L", Engine.Shape.Box, new Vector3(-0.09f, 0.68f, 0.38f), new Vector3(0.07f, 0.1f, 0.04f), fur);
        Shape(go.Transform, "Ear R", Engine.Shape.Box, new Vector3(0.09f, 0.68f, 0.38f), new Vector3(0.07f, 0.1f, 0.04f), fur);
        Shape(go.Transform, "Tail", Engine.Shape.Cylinder, new Vector3(0f, 0.45f, -0.4f), new Vector3(0.06f, 0.4f, 0.06f), fur);
        animal.skinnedMeshRenderer = body;
        animal.defaultMaterial = fur;
        go.SetActive(true);
        return go;
    });

    static Prefab Dirt(string name) => new(name, () =>
    {
        var go = new GameObject(name);
        var dirt = go.AddComponent<DirtSicknessBehaviour>();
        dirt.sicknessMaterial = new Color(0.42f, 0.33f, 0.22f);
        // The smudge hangs on the sickness object itself, so it vanishes when DisableSickness
        // switches that object off.
        Shape(go.Transform, "Smudge", Engine.Shape.Sphere, new Vector3(0.1f, 0.45f, 0.1f), new Vector3(0.18f), new Color(0.3f, 0.22f, 0.14f));
        return go;
    });

    static Prefab Ice(string name) => new(name, () =>
    {
        var go = new GameObject(name);
        var ice = go.AddComponent<IceSicknessBehaviour>();
        ice.sicknessMaterial = new Color(0.7f, 0.85f, 1f);
        ice.extraCarryingHeight = 0.2f;
        var block = new GameObject("Ice Block", go.Transform);
        Shape(block.Transform, "Ice", Engine.Shape.Box, new Vector3(0f, 0.4f, 0f), new Vector3(0.7f, 0.8f, 1f), new Color(0.75f, 0.9f, 1f, 0.5f));
        // The block starts off because IceSicknessBehaviour.Activate moves it onto the animal and
        // switches it on; the cure switches it off and brings it back here. It is a child of its
        // own, since only the block moves.
        block.SetActive(false);
        ice.iceObject = block;
        return go;
    });

    public static Animal[] Animals() => new[]
    {
        new Animal { animalType = Animal.Type.Cat_01, prefab = Cat("Cat 01", new Color(0.95f, 0.6f, 0.25f)), carryingHeight = 0.7f, rewardAmount = 25 },
        new Animal { animalType = Animal.Type.Cat_02, prefab = Cat("Cat 02", new Color(0.3f, 0.3f, 0.32f)), carryingHeight = 0.7f, rewardAmount = 30 },
    };

    /// <summary>
    /// GetSicknessBehaviour looks for a case of the animal's own type, and logs an error and gives
    /// null without one, so a cat added to Animals needs a case in each sickness here.
    /// </summary>
    public static Sickness[] Sicknesses() => new[]
    {
        new Sickness
        {
            sicknessType = SicknessType.Dirt, requiredItem = Item.Type.Shoes,
            sicknessBehavioursOverride = new[]
            {
                new Sickness.AnimalBehaviourCase { animalType = Animal.Type.Cat_01, sicknessBehaviours = new[] { Dirt("Dirt Cat 01") } },
                new Sickness.AnimalBehaviourCase { animalType = Animal.Type.Cat_02, sicknessBehaviours = new[] { Dirt("Dirt Cat 02") } },
            },
        },
        new Sickness
        {
            sicknessType = SicknessType.Temperature, requiredItem = Item.Type.Socks,
            sicknessBehavioursOverride = new[]
            {
                new Sickness.AnimalBehaviourCase { animalType = Animal.Type.Cat_01, sicknessBehaviours = new[] { Ice("Ice Cat 01") } },
                new Sickness.AnimalBehaviourCase { animalType = Animal.Type.Cat_02, sicknessBehaviours = new[] { Ice("Ice Cat 02") } },
            },
        },
    };
}
