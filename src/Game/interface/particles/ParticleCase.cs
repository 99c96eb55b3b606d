using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The handle of one playing effect. Every setter returns the case, so a play reads as one chain:
/// <c>ParticlesController.PlayParticle(hash)?.SetPosition(p).SetDuration(2f)</c>. The controller's
/// sweep stops it when forced or past its stop time and hands its object back to the pool once the
/// effect is dead; the case object itself is then reused for a later play.
/// </summary>
public sealed class ParticleCase
{
    ParticleSystem? particleSystem;
    public float disableTime = -1f;
    public bool forceDisable;

    public ParticleSystem? ParticleSystem => particleSystem;

    internal void Start(ParticleSystem system)
    {
        particleSystem = system;
        disableTime = -1f;
        forceDisable = false;
    }

    public ParticleCase SetPosition(Vector3 position)
    {
        if (particleSystem != null) particleSystem.Transform.Position = position;
        return this;
    }

    public ParticleCase SetScale(Vector3 scale)
    {
        if (particleSystem != null) particleSystem.Transform.LocalScale = scale;
        return this;
    }

    public ParticleCase SetRotation(Quaternion rotation)
    {
        if (particleSystem != null) particleSystem.Transform.LocalRotation = rotation;
        return this;
    }

    /// <summary>Parents the effect to <paramref name="followTarget"/> at a local position, so it moves along.</summary>
    public ParticleCase SetTarget(Transform followTarget, Vector3 localPosition)
    {
        if (particleSystem != null)
        {
            particleSystem.Transform.SetParent(followTarget, false);
            particleSystem.Transform.LocalPosition = localPosition;
        }
        return this;
    }

    /// <summary>Stops the effect after <paramref name="duration"/> seconds of game time.</summary>
    public ParticleCase SetDuration(float duration)
    {
        disableTime = Time.TimeSinceStart + duration;
        return this;
    }

    /// <summary>Asks the next sweep to stop the effect, even a looping one.</summary>
    public void ForceDisable() => forceDisable = true;

    public bool IsForceDisabledRequired() => forceDisable || (disableTime != -1f && Time.TimeSinceStart > disableTime);

    /// <summary>Back to the pool: detached from any parent, stopped and switched off.</summary>
    public void OnDisable()
    {
        var system = particleSystem;
        particleSystem = null;
        if (system == null || system.IsDestroyed) return;
        if (system.Transform.Parent != null) system.Transform.SetParent(null, true);
        system.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        system.GameObject.SetActive(false);
    }
}
