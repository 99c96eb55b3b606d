/*
 * Keeps interface particles for reuse, with the object's own active flag as the only record of
 * what is free. The constructor fills the list with inactive copies, Get switches on the first
 * free one or creates another, and a caller gives a copy back by deactivating it.
 */
using Engine;

namespace Halvorn.UI.Particle;

/// <summary>Copies of an interface particle template under one rectangle; the first switched-off copy is handed out.</summary>
public sealed class UIParticlePool
{
    readonly List<UIParticle> items;
    readonly Prefab prefab;
    readonly Transform parent;

    public int Count => items.Count;

    public UIParticlePool(Prefab prefab, int size, Transform parent)
    {
        this.prefab = prefab;
        this.parent = parent;
        items = new List<UIParticle>(size);
        for (int i = 0; i < size; i++) Create()?.GameObject.SetActive(false);
    }

    public UIParticle? Get()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var p = items[i];
            // Destroyed copies stay in the list and in Count, so they must be skipped here.
            if (p.IsDestroyed || p.GameObject.ActiveSelf) continue;
            p.GameObject.SetActive(true);
            return p;
        }
        // The list has no upper limit; the result is null only when the prefab lacks a UIParticle.
        return Create();
    }

    UIParticle? Create()
    {
        var go = prefab.Instantiate(parent);
        var particle = go.GetComponent<UIParticle>();
        if (particle == null)
        {
            Log.Error("There's no attached component of type: UIParticle on prefab " + prefab.Name);
            return null;
        }
        items.Add(particle);
        return particle;
    }
}
