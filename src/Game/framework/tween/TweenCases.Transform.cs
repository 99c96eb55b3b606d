/*
 * Moves, turns and scales a Transform over time. A constructor captures the starting pose and the
 * owning object, Invoke works out the pose for the current progress, and DefaultComplete writes
 * the final pose where there is one. Cases with a plain start and result build on
 * TweenCaseTransform; the others derive from TweenCase and keep their own fields, because they
 * follow a live target, count their own time or pass through several points. Single-axis cases
 * re-read the other axes at each write, so cases on different axes can share a Transform.
 * BezierKeys shapes both kinds of arc flight.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>A case on a placement: valid while the placement's object exists.</summary>
public abstract class TweenCaseTransform<TValue> : TweenCaseFunction<Transform, TValue>
{
    /// <summary>
    /// Keeping parentObject here lets derived cases test the owning object in Validate, as
    /// TweenCaseTransfomLocalRotateAngle does.
    /// </summary>
    protected TweenCaseTransform(Transform tweenObject, TValue resultValue) : base(tweenObject, resultValue)
    {
        parentObject = tweenObject.GameObject;
    }
}

public sealed class TweenCaseTransfomPosition : TweenCaseTransform<Vector3>
{
    public TweenCaseTransfomPosition(Transform tweenObject, Vector3 resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.Position;
    }

    /// <summary>
    /// All three axes are written from the fixed start, so anything else that moves the object
    /// during the tween is overwritten at the next call.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        tweenObject.Position = startValue + (resultValue - startValue) * easeFunction.Interpolate(state);

    public override void DefaultComplete() => tweenObject.Position = resultValue;
}

public sealed class TweenCaseTransfomPositionX : TweenCaseTransform<float>
{
    public TweenCaseTransfomPositionX(Transform tweenObject, float resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.Position.X;
    }

    public override void Invoke(float deltaTime) => Set(startValue + (resultValue - startValue) * easeFunction.Interpolate(state));
    public override void DefaultComplete() => Set(resultValue);

    /// <summary>
    /// Y and z are read at the moment of writing, not at construction. That lets an X case and a Y
    /// case run together without undoing each other. The whole vector is assigned because Position
    /// returns a struct, whose single field cannot be set through the property.
    /// </summary>
    void Set(float x)
    {
        var p = tweenObject.Position;
        tweenObject.Position = new Vector3(x, p.Y, p.Z);
    }
}

public sealed class TweenCaseTransfomPositionY : TweenCaseTransform<float>
{
    public TweenCaseTransfomPositionY(Transform tweenObject, float resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.Position.Y;
    }

    public override void Invoke(float deltaTime) => Set(startValue + (resultValue - startValue) * easeFunction.Interpolate(state));
    public override void DefaultComplete() => Set(resultValue);

    void Set(float y)
    {
        var p = tweenObject.Position;
        tweenObject.Position = new Vector3(p.X, y, p.Z);
    }
}

public sealed class TweenCaseTransfomPositionZ : TweenCaseTransform<float>
{
    public TweenCaseTransfomPositionZ(Transform tweenObject, float resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.Position.Z;
    }

    public override void Invoke(float deltaTime) => Set(startValue + (resultValue - startValue) * easeFunction.Interpolate(state));
    public override void DefaultComplete() => Set(resultValue);

    /// <summary>
    /// Shared by Invoke and DefaultComplete, so the final write keeps the live x and y too.
    /// </summary>
    void Set(float z)
    {
        var p = tweenObject.Position;
        tweenObject.Position = new Vector3(p.X, p.Y, z);
    }
}

/// <summary>Moves x and z; y is read live, so a fall or a hop from other code is kept.</summary>
public sealed class TweenCaseTransfomPositionXZ : TweenCaseTransform<Vector2>
{
    /// <summary>
    /// The pair is packed in a Vector2, so from here on its Y component means world z, in
    /// startValue as in resultValue.
    /// </summary>
    public TweenCaseTransfomPositionXZ(Transform tweenObject, float resultValueX, float resultValueZ) : base(tweenObject, new Vector2(resultValueX, resultValueZ))
    {
        var p = tweenObject.Position;
        startValue = new Vector2(p.X, p.Z);
    }

    public override void Invoke(float deltaTime) => Set(startValue + (resultValue - startValue) * easeFunction.Interpolate(state));
    public override void DefaultComplete() => Set(resultValue);

    /// <summary>
    /// Height comes from the current position and z from xz.Y. Swapping the two would send the
    /// object up instead of forward.
    /// </summary>
    void Set(Vector2 xz) => tweenObject.Position = new Vector3(xz.X, tweenObject.Position.Y, xz.Y);
}

/// <summary>
/// Start and result are relative to the parent, so the parent can move during the tween and the
/// object still ends at the right place within it.
/// </summary>
public sealed class TweenCaseTransfomLocalMove : TweenCaseTransform<Vector3>
{
    public TweenCaseTransfomLocalMove(Transform tweenObject, Vector3 resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.LocalPosition;
    }

    public override void Invoke(float deltaTime) =>
        tweenObject.LocalPosition = startValue + (resultValue - startValue) * easeFunction.Interpolate(state);

    public override void DefaultComplete() => tweenObject.LocalPosition = resultValue;
}

public sealed class TweenCaseTransfomLocalPositionX : TweenCaseTransform<float>
{
    public TweenCaseTransfomLocalPositionX(Transform tweenObject, float resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.LocalPosition.X;
    }

    public override void Invoke(float deltaTime) => Set(startValue + (resultValue - startValue) * easeFunction.Interpolate(state));
    public override void DefaultComplete() => Set(resultValue);

    /// <summary>
    /// Same live read as for the world axes, but in the parent's space. Do not mix a world and a
    /// local case on one Transform, as each write can change what the other one sees.
    /// </summary>
    void Set(float x)
    {
        var p = tweenObject.LocalPosition;
        tweenObject.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}

public sealed class TweenCaseTransfomLocalPositionY : TweenCaseTransform<float>
{
    public TweenCaseTransfomLocalPositionY(Transform tweenObject, float resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.LocalPosition.Y;
    }

    public override void Invoke(float deltaTime) => Set(startValue + (resultValue - startValue) * easeFunction.Interpolate(state));
    public override void DefaultComplete() => Set(resultValue);

    void Set(float y)
    {
        var p = tweenObject.LocalPosition;
        tweenObject.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}

public sealed class TweenCaseTransfomLocalPositionZ : TweenCaseTransform<float>
{
    public TweenCaseTransfomLocalPositionZ(Transform tweenObject, float resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.LocalPosition.Z;
    }

    public override void Invoke(float deltaTime) => Set(startValue + (resultValue - startValue) * easeFunction.Interpolate(state));
    public override void DefaultComplete() => Set(resultValue);

    void Set(float z)
    {
        var p = tweenObject.LocalPosition;
        tweenObject.LocalPosition = new Vector3(p.X, p.Y, z);
    }
}

public sealed class TweenCaseTransfomScale : TweenCaseTransform<Vector3>
{
    public TweenCaseTransfomScale(Transform tweenObject, Vector3 resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.LocalScale;
    }

    /// <summary>
    /// Each axis is blended on its own, so a non-uniform start such as (1, 2, 1) reaches a uniform
    /// result without a jump.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        tweenObject.LocalScale = startValue + (resultValue - startValue) * easeFunction.Interpolate(state);

    public override void DefaultComplete() => tweenObject.LocalScale = resultValue;
}

public sealed class TweenCaseTransfomScaleX : TweenCaseTransform<float>
{
    public TweenCaseTransfomScaleX(Transform tweenObject, float resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.LocalScale.X;
    }

    public override void Invoke(float deltaTime) => Set(startValue + (resultValue - startValue) * easeFunction.Interpolate(state));
    public override void DefaultComplete() => Set(resultValue);

    /// <summary>
    /// The other two scale axes are taken live, so a stretch on x can run beside a squash on y.
    /// </summary>
    void Set(float x)
    {
        var s = tweenObject.LocalScale;
        tweenObject.LocalScale = new Vector3(x, s.Y, s.Z);
    }
}

public sealed class TweenCaseTransfomScaleY : TweenCaseTransform<float>
{
    public TweenCaseTransfomScaleY(Transform tweenObject, float resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.LocalScale.Y;
    }

    public override void Invoke(float deltaTime) => Set(startValue + (resultValue - startValue) * easeFunction.Interpolate(state));
    public override void DefaultComplete() => Set(resultValue);

    void Set(float y)
    {
        var s = tweenObject.LocalScale;
        tweenObject.LocalScale = new Vector3(s.X, y, s.Z);
    }
}

public sealed class TweenCaseTransfomScaleZ : TweenCaseTransform<float>
{
    public TweenCaseTransfomScaleZ(Transform tweenObject, float resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.LocalScale.Z;
    }

    public override void Invoke(float deltaTime) => Set(startValue + (resultValue - startValue) * easeFunction.Interpolate(state));
    public override void DefaultComplete() => Set(resultValue);

    void Set(float z)
    {
        var s = tweenObject.LocalScale;
        tweenObject.LocalScale = new Vector3(s.X, s.Y, z);
    }
}

/// <summary>World Euler angles as plain numbers: 350 to 10 turns the long way round, as asked.</summary>
public sealed class TweenCaseTransfomRotateAngle : TweenCaseTransform<Vector3>
{
    public TweenCaseTransfomRotateAngle(Transform tweenObject, Vector3 resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.EulerAngles;
    }

    /// <summary>
    /// From 350 to 10, an eased progress of 0.5 gives 180. To turn the short way, the caller has to
    /// pass 370 or use the quaternion case.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        tweenObject.EulerAngles = startValue + (resultValue - startValue) * easeFunction.Interpolate(state);

    public override void DefaultComplete() => tweenObject.EulerAngles = resultValue;
}

public sealed class TweenCaseTransfomRotateQuaternion : TweenCaseTransform<Quaternion>
{
    public TweenCaseTransfomRotateQuaternion(Transform tweenObject, Quaternion resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.Rotation;
    }

    /// <summary>
    /// Lerp blends the components, normalises the result and takes the shorter arc. The turning
    /// speed is therefore not quite even across a wide angle, though the ends are exact.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        tweenObject.Rotation = Quaternion.Lerp(startValue, resultValue, easeFunction.Interpolate(state));

    public override void DefaultComplete() => tweenObject.Rotation = resultValue;
}

public sealed class TweenCaseTransfomLocalRotate : TweenCaseTransform<Quaternion>
{
    public TweenCaseTransfomLocalRotate(Transform tweenObject, Quaternion resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.LocalRotation;
    }

    /// <summary>
    /// The same blend as for the world rotation, but relative to the parent, so a turning parent
    /// carries the object along while it runs.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        tweenObject.LocalRotation = Quaternion.Lerp(startValue, resultValue, easeFunction.Interpolate(state));

    public override void DefaultComplete() => tweenObject.LocalRotation = resultValue;
}

/// <summary>Local Euler angles as plain numbers; stops as soon as its object is switched off.</summary>
public sealed class TweenCaseTransfomLocalRotateAngle : TweenCaseTransform<Vector3>
{
    public TweenCaseTransfomLocalRotateAngle(Transform tweenObject, Vector3 resultValue) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.LocalEulerAngles;
    }

    /// <summary>
    /// The added ActiveSelf test is what separates this from the other cases here: a switched-off
    /// object makes the case invalid, not merely paused.
    /// </summary>
    public override bool Validate() => parentObject != null && !parentObject.IsDestroyed && parentObject.ActiveSelf;

    public override void Invoke(float deltaTime) =>
        tweenObject.LocalEulerAngles = startValue + (resultValue - startValue) * easeFunction.Interpolate(state);

    public override void DefaultComplete() => tweenObject.LocalEulerAngles = resultValue;
}

/// <summary>Turns an object at a steady rate forever (degrees a second, in its own axes).</summary>
public sealed class TweenCaseTransfomRotateConstant : TweenCase
{
    public Transform objectTransform;
    public Vector3 rotationVector;

    public TweenCaseTransfomRotateConstant(Transform tweenObject, Vector3 rotationVector)
    {
        objectTransform = tweenObject;
        this.rotationVector = rotationVector;
        parentObject = tweenObject.GameObject;
        // There is no end value to reach, so the duration is made as long as a float allows. In
        // practice the case ends when its object is destroyed or when other code stops it.
        duration = float.MaxValue;
    }

    public override bool Validate() => parentObject != null && !parentObject.IsDestroyed;
    /// <summary>
    /// The rate is scaled by the frame time: 90 about y over a 0.02 second frame turns 1.8 degrees.
    /// Each call adds to the present rotation, so turns made by other code are kept.
    /// </summary>
    public override void Invoke(float deltaTime) => objectTransform.Rotate(rotationVector * Engine.Time.DeltaTime);
    public override void DefaultComplete() { }
}

/// <summary>
/// The flight of items, coins and products: a cubic arc from where the object is to the target,
/// bowed up and sideways, with a random lean along the flight so no two arcs look alike.
/// </summary>
public sealed class TweenCaseBezierTransfomPosition : TweenCaseTransform<Vector3>
{
    /// <summary>
    /// Inner control points of the arc. They pull the curve towards them, but the object does not
    /// normally pass through them.
    /// </summary>
    public Vector3 keyPoint1;
    public Vector3 keyPoint2;

    public TweenCaseBezierTransfomPosition(Transform tweenObject, Vector3 resultValue, float upOffset, float rightOffset) : base(tweenObject, resultValue)
    {
        startValue = tweenObject.Position;
        // Needs startValue, so it must come after the line above. The random lean is drawn once
        // here, which keeps the path steady for the whole flight.
        BezierKeys.Build(startValue, resultValue, upOffset, rightOffset, out keyPoint1, out keyPoint2);
    }

    /// <summary>
    /// Both inner points are raised by upOffset and together weigh 3/4 at the middle of the curve,
    /// so an upOffset of 4 lifts the object about 3 units above the straight line there.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        tweenObject.Position = Bezier.EvaluateCubic(startValue, keyPoint1, keyPoint2, resultValue, easeFunction.Interpolate(state));

    public override void DefaultComplete() => tweenObject.Position = resultValue;
}

/// <summary>A Bezier flight that ends on a target that may still be moving.</summary>
public sealed class TweenCaseBezierTransfomFollow : TweenCase
{
    public Vector3 startPosition;
    public Transform fromTransform;
    public Transform toTransform;
    public Vector3 keyPoint1;
    public Vector3 keyPoint2;
    public float upOffset;
    public float rightOffset;

    /// <summary>
    /// The offsets and both transforms have to be stored before RecalculatePositions, which reads
    /// them all.
    /// </summary>
    public TweenCaseBezierTransfomFollow(Transform fromTransform, Transform toTransform, float upOffset, float rightOffset)
    {
        this.fromTransform = fromTransform;
        this.toTransform = toTransform;
        this.upOffset = upOffset;
        this.rightOffset = rightOffset;
        parentObject = fromTransform.GameObject;
        RecalculatePositions();
    }

    /// <summary>
    /// Takes the object's present place as the new start and draws a new random lean. It leaves
    /// state alone, so calling it in mid-flight makes the object jump to the matching point of the
    /// new curve.
    /// </summary>
    public void RecalculatePositions()
    {
        startPosition = fromTransform.Position;
        BezierKeys.Build(startPosition, toTransform.Position, upOffset, rightOffset, out keyPoint1, out keyPoint2);
    }

    public override bool Validate() => parentObject != null && !parentObject.IsDestroyed;

    /// <summary>
    /// Only the end point is read live; the inner points stay where RecalculatePositions put them.
    /// The end weighs the cube of the progress, so at 0.5 a target that has moved 8 units shifts
    /// the object by 1, and at 1 by the full 8. That is why the flight bends late but still lands
    /// on the target.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        fromTransform.Position = Bezier.EvaluateCubic(startPosition, keyPoint1, keyPoint2, toTransform.Position, easeFunction.Interpolate(state));

    public override void DefaultComplete() => fromTransform.Position = toTransform.Position;
}

/// <summary>
/// Places the two inner control points of a flight, one near each end, with the same lift and
/// sideways shift and separate random leans along the way.
/// </summary>
static class BezierKeys
{
    /// <summary>
    /// For a flight from the origin to (0, 0, 10) with upOffset 3 and rightOffset 1, side is (1, 0,
    /// 0) and the keys are (1, 3, r1) and (1, 3, 10 + r2). For a flight along +x, side turns to -z,
    /// so the bow stays on the same side as seen along the flight.
    /// </summary>
    public static void Build(Vector3 start, Vector3 end, float upOffset, float rightOffset, out Vector3 key1, out Vector3 key2)
    {
        var d = end - start;
        float length = d.Length();
        // When start and end nearly coincide, dividing by the length would blow up. A zero dir
        // drops the lean along the flight, and side falls back to world x below, so the lift and
        // sideways shift still apply.
        Vector3 dir = length <= 0.00001f ? Vector3.Zero : d / length;
        // world right turned the way world forward is turned onto the flight
        Vector3 side = length <= 0.00001f ? Vector3.UnitX : Vector3.Transform(Vector3.UnitX, FromToRotation(Vector3.UnitZ, dir));
        Vector3 up = Vector3.UnitY;
        // The lean is in world units, not a share of the length, so short flights vary more
        // visibly than long ones.
        float r1 = Rand.Range(-2f, 2f);
        float r2 = Rand.Range(-2f, 2f);
        key1 = start + up * upOffset + side * rightOffset + dir * r1;
        key2 = end + up * upOffset + side * rightOffset + dir * r2;
    }

    /// <summary>
    /// Gives the rotation that carries one direction onto another by the shortest turn. Both
    /// vectors must have unit length, because the dot product is used directly as the cosine of the
    /// angle.
    /// </summary>
    static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        // For nearly parallel vectors the cross product is close to zero and normalising it could
        // give NaN, so this case and the opposite one return before the axis is worked out.
        if (dot >= 1f - 1e-6f) return Quaternion.Identity;
        if (dot <= -1f + 1e-6f)
        {
            // half a turn about any axis square to 'from'; up keeps a backwards flight upright
            return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }
        // The axis is square to both vectors. From z to x it is +y, with dot 0 and an angle of 90
        // degrees.
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }
}

/// <summary>Chases a moving target at a fixed speed until close enough; never ends by time.</summary>
public sealed class TweenCaseTransfomFollow : TweenCase
{
    public Transform tweenObject;
    public Transform target;
    /// <summary>
    /// Kept squared so that Invoke can compare it with LengthSquared without a root: a minimum
    /// distance of 0.5 is stored as 0.25.
    /// </summary>
    public float minimumDistanceSqr;
    public float speed;

    public TweenCaseTransfomFollow(Transform tweenObject, Transform target, float speed, float minimumDistance)
    {
        this.tweenObject = tweenObject;
        this.target = target;
        this.speed = speed;
        minimumDistanceSqr = minimumDistance * minimumDistance;
        parentObject = tweenObject.GameObject;
    }

    /// <summary>
    /// The target is checked as well because Invoke reads its position on every call.
    /// </summary>
    public override bool Validate() =>
        parentObject != null && !parentObject.IsDestroyed && !target.GameObject.IsDestroyed;

    public override void Invoke(float deltaTime)
    {
        var position = tweenObject.Position;
        var goal = target.Position;
        var d = goal - position;
        float distance = d.Length();
        float maxStep = speed * deltaTime;
        // At speed 5 with a deltaTime of 0.1 the step is 0.5, so a target 10 away leaves 9.5 to
        // go. When the rest fits within one step the object lands exactly on the goal, which
        // prevents overshooting and swinging back. A distance of 0 takes the same branch and
        // avoids dividing by zero.
        position = distance <= maxStep || distance == 0f ? goal : position + d / distance * maxStep;
        tweenObject.Position = position;
        // Tested after the move, so the case can complete in the same call that brings the object
        // within range. Progress and easing play no part.
        if ((goal - position).LengthSquared() <= minimumDistanceSqr) Complete();
    }

    /// <summary>
    /// Closes whatever gap minimumDistance still allowed by placing the object on the target.
    /// </summary>
    public override void DefaultComplete() => tweenObject.Position = target.Position;
}

/// <summary>Walks a polyline, pacing each segment by its share of the total length.</summary>
public sealed class TweenCaseTransfomDoPath : TweenCase
{
    public Transform tweenObject;
    public Vector3[] path;
    /// <summary>
    /// The progress at which each segment ends, rising to 1. With segments of length 3 and 1 it
    /// holds 0.75 and 1, so the longer segment gets three quarters of the time.
    /// </summary>
    public float[] maxStateValues;
    public Vector3 startValue;
    public int index;

    public TweenCaseTransfomDoPath(Transform tweenObject, Vector3[] path)
    {
        this.tweenObject = tweenObject;
        // A null path becomes an empty one; Invoke and DefaultComplete then leave the object where
        // it is.
        this.path = path ?? Array.Empty<Vector3>();
        parentObject = tweenObject.GameObject;
        startValue = tweenObject.Position;

        int n = this.path.Length;
        maxStateValues = new float[n];
        // Must return before the last entry is set below, since an empty array has no index n - 1.
        if (n == 0) return;
        var lengths = new float[n];
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            // The first segment runs from the object's own position to path[0], so the path need
            // not contain the starting point.
            lengths[i] = i == 0 ? (startValue - this.path[0]).Length() : (this.path[i - 1] - this.path[i]).Length();
            total += lengths[i];
        }
        float covered = 0f;
        for (int i = 0; i < n; i++)
        {
            covered += lengths[i];
            // When all points coincide the total is 0 and the shares would be 0 / 0, so the time
            // is split evenly: 0.5 and 1 for two points.
            maxStateValues[i] = total > 0f ? covered / total : (i + 1f) / n;
        }
        // Rounding in the running sum could leave the last share slightly off 1, so it is set
        // exactly and progress below 1 always falls within a segment.
        maxStateValues[n - 1] = 1f;
    }

    public override bool Validate() => parentObject != null && !parentObject.IsDestroyed;

    public override void Invoke(float deltaTime)
    {
        int n = path.Length;
        if (n == 0) return;
        // The last segment is the default, for a state of 1 or more where the loop finds no match.
        index = n - 1;
        for (int i = 0; i < n; i++)
        {
            if (state < maxStateValues[i]) { index = i; break; }
        }
        float from = index == 0 ? 0f : maxStateValues[index - 1];
        float to = maxStateValues[index];
        // Progress within the segment. With limits 0.75 and 1, a state of 0.875 gives 0.5. A
        // zero-length segment gives 0 instead of dividing by zero.
        float local = to - from <= 0f ? 0f : Math.Clamp((state - from) / (to - from), 0f, 1f);
        var a = index == 0 ? startValue : path[index - 1];
        var b = path[index];
        // The ease is applied to each segment separately, not to the whole path, so an ease that
        // slows at its ends slows the object at each corner.
        tweenObject.Position = a + (b - a) * easeFunction.Interpolate(local);
    }

    public override void DefaultComplete()
    {
        if (path.Length > 0) tweenObject.Position = path[^1];
    }
}

/// <summary>A two-stage pop: to the first scale, then to the second, each with its own easing.</summary>
public sealed class TweenCaseTransfomPushScale : TweenCase
{
    public Transform tweenObject;
    public Vector3 startValue;
    public Vector3 firstScaleValue;
    public Vector3 secondScaleValue;
    public float firstTime;
    public float secondTime;
    public Ease.Type firstScaleEasing;
    public Ease.Type secondScaleEasing;
    public float relativeState;

    public TweenCaseTransfomPushScale(Transform tweenObject, Vector3 firstScale, Vector3 secondScale, float firstScaleTime, float secondScaleTime, Ease.Type firstScaleEasing, Ease.Type secondScaleEasing)
    {
        this.tweenObject = tweenObject;
        firstScaleValue = firstScale;
        secondScaleValue = secondScale;
        firstTime = firstScaleTime;
        secondTime = secondScaleTime;
        this.firstScaleEasing = firstScaleEasing;
        this.secondScaleEasing = secondScaleEasing;
        parentObject = tweenObject.GameObject;
        startValue = tweenObject.LocalScale;
        // The base progress has to span both stages, because Invoke turns it back into seconds by
        // multiplying with this sum.
        duration = firstScaleTime + secondScaleTime;
    }

    public override bool Validate() => parentObject != null && !parentObject.IsDestroyed;

    public override void Invoke(float deltaTime)
    {
        // With times 0.1 and 0.3 the duration is 0.4. A state of 0.5 gives 0.2 seconds, which is
        // past firstTime, so the second stage is (0.2 - 0.1) / 0.3, a third of the way.
        relativeState = duration * state;
        if (relativeState <= firstTime)
        {
            float p = firstTime == 0f ? 0f : Math.Clamp(relativeState / firstTime, 0f, 1f);
            tweenObject.LocalScale = startValue + (firstScaleValue - startValue) * Ease.Interpolate(p, firstScaleEasing);
        }
        else
        {
            // The second stage takes whatever duration leaves after firstTime, not secondTime, so
            // changing duration afterwards stretches or shrinks only this stage.
            float span = duration - firstTime;
            float p = span == 0f ? 0f : Math.Clamp((relativeState - firstTime) / span, 0f, 1f);
            tweenObject.LocalScale = firstScaleValue + (secondScaleValue - firstScaleValue) * Ease.Interpolate(p, secondScaleEasing);
        }
    }

    public override void DefaultComplete() => tweenObject.LocalScale = secondScaleValue;
}

/// <summary>Up to the max scale and back down to the min within its time.</summary>
public sealed class TweenCaseTransfomPingPongScale : TweenCase
{
    public Transform tweenObject;
    public float minValue;
    public float maxValue;
    /// <summary>
    /// Time gathered by Invoke itself. The scale follows this and halfTime, not state.
    /// </summary>
    public float totalTime;
    public float halfTime;
    public float tempScaleValue;
    public bool direction = true;
    public Ease.IEasingFunction negativeEaseFunction;

    public TweenCaseTransfomPingPongScale(Transform tweenObject, float minValue, float maxValue, float time, Ease.Type positiveScaleEasing, Ease.Type negativeScaleEasing)
    {
        this.tweenObject = tweenObject;
        this.minValue = minValue;
        this.maxValue = maxValue;
        halfTime = time * 0.5f;
        parentObject = tweenObject.GameObject;
        // The inherited easeFunction serves the rise only; the fall has its own. Replacing
        // easeFunction later changes just the first half.
        easeFunction = Ease.GetFunction(positiveScaleEasing);
        negativeEaseFunction = Ease.GetFunction(negativeScaleEasing);
    }

    public override bool Validate() => parentObject != null && !parentObject.IsDestroyed;

    /// <summary>
    /// From 1 to 1.2 in 0.4 seconds with linear easing, a totalTime of 0.1 gives 1.1 on the rise
    /// and 0.3 gives 1.1 again on the fall. The object's own scale is never read, so the first call
    /// sets it near minValue whatever it was. With a halfTime of 0 the division is skipped and the
    /// progress counts as 1.
    /// </summary>
    public override void Invoke(float deltaTime)
    {
        totalTime += deltaTime;
        if (totalTime <= halfTime)
        {
            direction = true;
            tempScaleValue = minValue + (maxValue - minValue) * easeFunction.Interpolate(halfTime <= 0f ? 1f : totalTime / halfTime);
        }
        else
        {
            direction = false;
            tempScaleValue = maxValue + (minValue - maxValue) * negativeEaseFunction.Interpolate(halfTime <= 0f ? 1f : (totalTime - halfTime) / halfTime);
        }
        tweenObject.LocalScale = new Vector3(tempScaleValue);
    }

    public override void DefaultComplete() => tweenObject.LocalScale = new Vector3(minValue);
}

/// <summary>Shakes around where the object was, harder as the eased progress grows.</summary>
public sealed class TweenCaseTransfomShake : TweenCase
{
    public Transform tweenObject;
    public Vector3 startPosition;
    public float magnitude;

    public TweenCaseTransfomShake(Transform tweenObject, float magnitude)
    {
        this.tweenObject = tweenObject;
        this.magnitude = magnitude;
        parentObject = tweenObject.GameObject;
        startPosition = tweenObject.Position;
    }

    public override bool Validate() => parentObject != null && !parentObject.IsDestroyed;

    /// <summary>
    /// A new random offset is taken from the fixed start on each call, so the object never wanders
    /// off. With magnitude 2 and eased progress 0.25 it stays within 0.5 units.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        tweenObject.Position = startPosition + Rand.InsideUnitSphere() * magnitude * easeFunction.Interpolate(state);

    public override void DefaultComplete() => tweenObject.Position = startPosition;
}

/// <summary>Turns an object to face a point.</summary>
public sealed class TweenCaseTransfomLookAt : TweenCaseTransform<Vector3>
{
    public Quaternion startRotation;
    /// <summary>
    /// Worked out once from the position at construction; Invoke does not aim again if the object
    /// moves.
    /// </summary>
    readonly Quaternion resultRotation;

    public TweenCaseTransfomLookAt(Transform tweenObject, Vector3 point) : base(tweenObject, point)
    {
        startValue = tweenObject.Position;
        startRotation = tweenObject.Rotation;
        var d = point - startValue;
        // A squared length of 1e-10 is a distance of about 0.00001. Closer than that there is no
        // usable direction and normalising could give NaN, so the object keeps its rotation.
        resultRotation = d.LengthSquared() <= 1e-10f ? startRotation : MathUtil.LookRotation(Vector3.Normalize(d));
    }

    /// <summary>
    /// The clamp cuts off eases that overshoot, so the object never turns past the target rotation
    /// or back beyond its start.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        tweenObject.Rotation = Quaternion.Slerp(startRotation, resultRotation, Math.Clamp(easeFunction.Interpolate(state), 0f, 1f));

    /// <summary>
    /// Aims from the object's present position, which may differ from the one resultRotation was
    /// built from, so the end is right even if the object moved meanwhile. Standing on the point it
    /// has no direction to face and is left alone.
    /// </summary>
    public override void DefaultComplete()
    {
        if ((resultValue - tweenObject.Position).LengthSquared() > 1e-10f) tweenObject.LookAt(resultValue);
    }
}

/// <summary>Turns a flat (screen-plane) object about z to point one of its axes at a point.</summary>
public sealed class TweenCaseTransfomLookAt2D : TweenCaseTransform<Vector3>
{
    public enum LookAtType
    {
        Up = 0,
        Right = 1,
        Forward = 2,
    }

    public LookAtType type;
    public float rotationZ;

    public TweenCaseTransfomLookAt2D(Transform tweenObject, Vector3 point, LookAtType type) : base(tweenObject, point)
    {
        this.type = type;
        // The start holds angles here while resultValue holds a point, so the two must not be
        // blended. The end angle is rotationZ.
        startValue = tweenObject.EulerAngles;
        var d = point - tweenObject.Position;
        float length = d.Length();
        var dir = length <= 0.00001f ? Vector3.Zero : d / length;
        // For a point straight above, Atan2(1, 0) gives 90 degrees: Right turns to 90, while Up
        // loses 90 below and stays at 0, as its axis already points there. With no direction
        // Atan2(0, 0) gives 0.
        rotationZ = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
        if (type == LookAtType.Up) rotationZ -= 90f;
    }

    /// <summary>
    /// X and y are forced to 0 from the first call, which drops any tilt the object had. Z is
    /// blended as a plain number, so 350 to 10 passes through 180.
    /// </summary>
    public override void Invoke(float deltaTime) =>
        tweenObject.EulerAngles = new Vector3(0f, 0f, startValue.Z + (rotationZ - startValue.Z) * easeFunction.Interpolate(state));

    public override void DefaultComplete() => tweenObject.EulerAngles = new Vector3(0f, 0f, rotationZ);
}
