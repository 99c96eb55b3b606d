using Engine;

namespace Halvorn;

/// <summary>One named world effect of the scene's list: its template and, once registered, its pool.</summary>
[Serializable]
public class Particle
{
    public string particleName = "";
    public Prefab? particlePrefab;
    public Pool? particlePool;
    public bool isInitialised;

    public string ParticleName => particleName;
    public Prefab? ParticlePrefab => particlePrefab;
    public Pool? ParticlePool => particlePool;

    public Particle() { }

    public Particle(string particleName, Prefab? particlePrefab)
    {
        this.particleName = particleName;
        this.particlePrefab = particlePrefab;
    }

    /// <summary>Builds the pool: one template, named after it, empty until the first play, growing as needed.</summary>
    public void Initialise()
    {
        isInitialised = true;
        string poolName = particlePrefab != null ? particlePrefab.Name : particleName;
        particlePool = new Pool(new PoolSettings(poolName, particlePrefab, 0, true));
        particlePool.Initialize();
    }

    /// <summary>Plays this effect; nothing when it was never registered.</summary>
    public ParticleCase? Activate() => isInitialised ? ParticlesController.ActivateParticle(this) : null;
}
