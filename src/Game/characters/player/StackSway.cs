using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// Lets the carried stack lean against the carrier's starts, stops and turns and swing back, the way
/// a tall pile of boxes does in a player's arms. It tilts the carry point about its base, so the pieces
/// on it keep their own places and flights.
/// </summary>
public sealed class StackSway : Component
{
    /// <summary>Degrees of lean per metre per second squared of acceleration.</summary>
    public float lean = 2.2f;
    public float maxAngle = 12f;
    public float stiffness = 60f;
    public float damping = 7f;

    Vector3 lastPosition;
    Vector3 lastVelocity;
    Vector2 angle, angularVelocity;
    bool primed;

    protected override void OnEnable() => primed = false;

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        var parent = Transform.Parent;
        if (dt <= 0f || parent == null) return;

        var position = parent.Position;
        if (!primed)
        {
            lastPosition = position;
            lastVelocity = Vector3.Zero;
            primed = true;
            return;
        }
        var velocity = (position - lastPosition) / dt;
        var acceleration = (velocity - lastVelocity) / dt;
        lastPosition = position;
        lastVelocity = velocity;

        // in the carrier's frame: speeding up forward tips the top backwards, turning tips it outwards
        var local = parent.InverseTransformDirection(acceleration);
        var target = new Vector2(
            Mathf.Clamp(-local.Z * lean, -maxAngle, maxAngle),
            Mathf.Clamp(local.X * lean, -maxAngle, maxAngle));

        // a damped spring towards the target lean, so the stack overshoots a little and settles
        var force = (target - angle) * stiffness - angularVelocity * damping;
        angularVelocity += force * dt;
        angle += angularVelocity * dt;
        angle = Vector2.Clamp(angle, new Vector2(-maxAngle), new Vector2(maxAngle));
        Transform.LocalRotation = MathUtil.FromEuler(angle.X, 0f, angle.Y);
    }
}
