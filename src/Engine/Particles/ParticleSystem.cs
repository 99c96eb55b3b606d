namespace Engine;

/// <summary>Small billboard or cube particles; member names are fixed, the simulation is filled in by the effects work.</summary>
public sealed class ParticleSystem : Component
{
    public bool IsPlaying { get; private set; }
    public bool Emitting { get; set; } = true;
    public bool PlayOnAwake { get; set; }
    public bool Loop { get; set; }
    public float Duration { get; set; } = 1f;

    public void Play(bool withChildren = true) { IsPlaying = true; }
    public void Stop(bool withChildren = true) { IsPlaying = false; }
    public void Clear(bool withChildren = true) { }
    public void Emit(int count) { }
    public bool IsAlive(bool withChildren = true) => IsPlaying;
}
