namespace Engine;

/// <summary>
/// An engine service stepped by the runtime itself (physics, navigation agents, animators,
/// particles, camera blending). Lower <see cref="Order"/> runs first within a phase.
/// </summary>
public interface IRuntimeSystem
{
    int Order { get; }
    /// <summary>After all FixedUpdate calls of a physics step.</summary>
    void FixedStep();
    /// <summary>After all Update calls and routines of the frame, before LateUpdate.</summary>
    void Update();
    /// <summary>After all LateUpdate calls.</summary>
    void LateUpdate();
    /// <summary>Everything is being torn down (tests, quitting).</summary>
    void Reset();
}
