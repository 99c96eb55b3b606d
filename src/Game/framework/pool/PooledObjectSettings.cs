/*
 * Describes one request for a pooled object: whether to switch it on and which parts of its
 * placement to set. Each placement value is paired with a flag, so a zero position or a null
 * parent can be asked for and told apart from one not given. Setters return the changed struct for
 * chaining.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>How a taken object is placed; each setter raises its own apply flag.</summary>
public struct PooledObjectSettings
{
    public bool activate;
    public bool useActiveOnHierarchy;
    /// <summary>
    /// Flags are independent: setting a local position does not lower applyPosition, so both can be
    /// raised at once.
    /// </summary>
    public Vector3 position; public bool applyPosition;
    public Vector3 localPosition; public bool applyLocalPosition;
    public Vector3 eulerRotation; public bool applyEulerRotation;
    public Vector3 localEulerRotation; public bool applyLocalEulerRotation;
    public Quaternion rotation; public bool applyRotation;
    public Quaternion localRotation; public bool applyLocalRotation;
    public Vector3 localScale; public bool applyLocalScale;
    public Transform? parrent; public bool applyParrent;

    /// <summary>
    /// Pass at least one argument: for a struct, new with empty brackets gives the zeroed value
    /// instead of running this constructor, leaving activate false.
    /// </summary>
    public PooledObjectSettings(bool activate = true, bool useActiveOnHierarchy = false)
    {
        // Zeroes every field and flag first, so it has to come before the assignments below.
        this = default;
        this.activate = activate;
        this.useActiveOnHierarchy = useActiveOnHierarchy;
        // Neutral values in place of zeros; their apply flags stay false until a setter is called.
        rotation = Quaternion.Identity;
        localRotation = Quaternion.Identity;
        localScale = Vector3.One;
    }

    public PooledObjectSettings SetActivate(bool value) { activate = value; return this; }
    public PooledObjectSettings SetPosition(Vector3 value) { position = value; applyPosition = true; return this; }
    public PooledObjectSettings SetLocalPosition(Vector3 value) { localPosition = value; applyLocalPosition = true; return this; }
    public PooledObjectSettings SetEulerRotation(Vector3 value) { eulerRotation = value; applyEulerRotation = true; return this; }
    public PooledObjectSettings SetLocalEulerRotation(Vector3 value) { localEulerRotation = value; applyLocalEulerRotation = true; return this; }
    public PooledObjectSettings SetRotation(Quaternion value) { rotation = value; applyRotation = true; return this; }
    public PooledObjectSettings SetLocalRotation(Quaternion value) { localRotation = value; applyLocalRotation = true; return this; }
    public PooledObjectSettings SetLocalScale(Vector3 value) { localScale = value; applyLocalScale = true; return this; }
    /// <summary>
    /// Uniform scale: 2 gives (2, 2, 2).
    /// </summary>
    public PooledObjectSettings SetLocalScale(float value) { localScale = Vector3.One * value; applyLocalScale = true; return this; }
    public PooledObjectSettings SetParrent(Transform? value) { parrent = value; applyParrent = true; return this; }
}
