using System.Numerics;
using Engine;
using Halvorn;

public enum SicknessType { Dirt = 0, Infection = 1, Temperature = 2 }

/// <summary>A sickness of the clinic: the product that cures it and, per animal kind, the looks that show it.</summary>
[Serializable]
public class Sickness
{
    [Serializable]
    public class AnimalBehaviourCase
    {
        public Animal.Type animalType;
        public Prefab[] sicknessBehaviours = Array.Empty<Prefab>();
        public Pool? pool;

        public void Initialise()
        {
            if (sicknessBehaviours.Length == 0) return;
            var list = new List<Pool.MultiPoolPrefab>(sicknessBehaviours.Length);
            for (int i = 0; i < sicknessBehaviours.Length; i++) list.Add(new Pool.MultiPoolPrefab(sicknessBehaviours[i], 10, false));
            pool = new Pool(new PoolSettings(animalType.ToString(), list, 0, true));
        }
    }

    public SicknessType sicknessType;
    public Item.Type requiredItem = Item.Type.Creame;
    public AnimalBehaviourCase[] sicknessBehavioursOverride = Array.Empty<AnimalBehaviourCase>();
    public Prefab? sicknessParticleObject;
    public int particleHash;

    /// <summary>The particle's registered name: the sickness and its cure, e.g. "DirtCreame".</summary>
    public string ParticleName => sicknessType.ToString() + requiredItem;

    public void Initialise()
    {
        for (int i = 0; i < sicknessBehavioursOverride.Length; i++) sicknessBehavioursOverride[i]?.Initialise();
        particleHash = ParticlesController.GetHash(ParticleName);
        // two sicknesses of one type and cure share the name; the effect is registered once
        if (sicknessParticleObject != null && !ParticlesController.IsRegistered(ParticleName))
            ParticlesController.RegisterParticle(ParticleName, sicknessParticleObject);
    }

    public SicknessBehaviour? GetSicknessBehaviour(Animal.Type animalType)
    {
        for (int i = 0; i < sicknessBehavioursOverride.Length; i++)
        {
            var c = sicknessBehavioursOverride[i];
            if (c == null || c.animalType != animalType || c.pool == null) continue;
            var behaviour = c.pool.GetPooledObject(true)?.GetComponent<SicknessBehaviour>();
            if (behaviour != null) behaviour.particleName = ParticleName;
            return behaviour;
        }
        Log.Error("Sickness with type " + sicknessType + " for " + animalType + " is missing!");
        return null;
    }
}

[Serializable]
public class AnimalSicknessSettings
{
    public SicknessType sicknessType;
    public Color sicknessMaterial = Color.White;
}

public class SicknessDatabase
{
    public Sickness[] sicknesses = Array.Empty<Sickness>();

    public Sickness[] Sicknesses => sicknesses;

    public void Initialise()
    {
        for (int i = 0; i < sicknesses.Length; i++) sicknesses[i]?.Initialise();
    }
}

/// <summary>The clinic's effects: each plays when its effect is registered, and is skipped quietly when not.</summary>
public static class ClinicEffects
{
    public static void Play(string name, Vector3 at)
    {
        if (ParticlesController.IsRegistered(name)) ParticlesController.PlayParticle(name)?.SetPosition(at);
    }
}

/// <summary>What a sickness looks like on an animal; cured, it goes away again.</summary>
public class SicknessBehaviour : Component
{
    public float extraCarryingHeight;
    protected AnimalBehaviour? animalBehaviour;
    /// <summary>The effect its sickness plays when cured.</summary>
    public string particleName = "";

    public float ExtraCarryingHeight => extraCarryingHeight;
    public AnimalBehaviour? Animal => animalBehaviour;

    public virtual void Activate(AnimalBehaviour animalBehaviour) => this.animalBehaviour = animalBehaviour;
    public virtual void DisableSickness() { }
}

/// <summary>Dirt: the animal takes the sick colour and gives off particles until cured.</summary>
public class DirtSicknessBehaviour : SicknessBehaviour
{
    public ParticleSystem? sicknessParticleSystem;
    public Color sicknessMaterial = new(0.45f, 0.35f, 0.25f);

    public override void Activate(AnimalBehaviour animal)
    {
        base.Activate(animal);
        animal.SetMaterial(sicknessMaterial);
        sicknessParticleSystem?.Play();
    }

    public override void DisableSickness()
    {
        ClinicEffects.Play(particleName, Transform.Position);
        animalBehaviour?.RestoreMaterial();
        sicknessParticleSystem?.Stop();
        Transform.SetParent(null, true);
        GameObject.SetActive(false);
    }
}

public class InfectionSicknessBehaviour : DirtSicknessBehaviour { }

/// <summary>Dirt with a hat: as dirt, and the hat moves onto the animal until it is cured.</summary>
public class DirtWithHatSicknessBehaviour : DirtSicknessBehaviour
{
    public GameObject? hatObject;
    protected Vector3 hatPosition, hatScale = Vector3.One;
    protected Quaternion hatRotation = Quaternion.Identity;

    protected GameObject? Extra => hatObject;

    public override void Activate(AnimalBehaviour animal)
    {
        base.Activate(animal);
        var hat = Extra;
        if (hat == null) return;
        hatPosition = hat.Transform.LocalPosition;
        hatRotation = hat.Transform.LocalRotation;
        hatScale = hat.Transform.LocalScale;
        hat.Transform.SetParent(animal.Transform, false);
        hat.Transform.LocalPosition = hatPosition;
        hat.Transform.LocalRotation = hatRotation;
        hat.Transform.LocalScale = hatScale;
        hat.SetActive(true);
    }

    public override void DisableSickness()
    {
        var hat = Extra;
        if (hat != null)
        {
            hat.SetActive(false);
            hat.Transform.SetParent(Transform, false);
            hat.Transform.LocalPosition = hatPosition;
            hat.Transform.LocalRotation = hatRotation;
            hat.Transform.LocalScale = hatScale;
        }
        base.DisableSickness();
    }
}

public class InfectionWithHatSicknessBehaviour : DirtWithHatSicknessBehaviour { }

/// <summary>A fever shown as a block of ice: the animal cannot walk and its animation stops until cured.</summary>
public class IceSicknessBehaviour : DirtWithHatSicknessBehaviour
{
    public GameObject? iceObject;

    public override void Activate(AnimalBehaviour animal)
    {
        hatObject = iceObject;
        base.Activate(animal);
        animal.SetMovementAllowed(false);
        if (animal.animalAnimator != null) animal.animalAnimator.Enabled = false;
    }

    public override void DisableSickness()
    {
        var animal = animalBehaviour;
        base.DisableSickness();
        if (animal == null) return;
        animal.SetMovementAllowed(true);
        if (animal.animalAnimator != null) animal.animalAnimator.Enabled = true;
    }
}
