/*
 * Builds a worker from code when its prefab is instantiated: the root with its components first,
 * then one hidden model per cap colour, then the sleeping puffs. Variant makes a model with its
 * animator and carry point and returns the holder, which is added to the worker's helpers. The
 * waiting state later finds the puffs through sleepingPS and switches their emission on and off.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The hired worker's object: agent, trigger body, two model variants (taken in turn) with their
/// carry points, and the drifting "sleeping" puffs shown while idle.
/// </summary>
public static class StaffTemplates
{
    static readonly Color[] uniforms =
    {
        new(0.95f, 0.55f, 0.15f), new(0.9f, 0.4f, 0.5f), new(0.55f, 0.35f, 0.9f), new(0.2f, 0.7f, 0.45f),
    };
    static readonly Color skin = new(0.93f, 0.76f, 0.62f);
    /// <summary>
    /// The length of this array also sets how many model variants a worker gets.
    /// </summary>
    static readonly Color[] caps = { new(0.15f, 0.2f, 0.35f), new(0.95f, 0.95f, 0.95f) };

    public static Prefab Worker(int zone) => new("Worker " + zone, () =>
    {
        // tagged so doors and waiting visitors know a worker from a passer-by
        var go = new GameObject("Worker " + zone) { Tag = "Worker" };
        var worker = go.AddComponent<NurseBehaviour>();

        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = 3.5f;
        agent.Acceleration = 20f;
        agent.AngularSpeed = 720f;
        agent.StoppingDistance = 0.2f;
        agent.Radius = 0.45f;

        // a trigger so the worker meets the player without shoving anyone
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        // Half the height, so the capsule reaches from the feet at 0 up to 1.8.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.5f;
        capsule.Height = 1.8f;

        // Colours repeat after four zones: zone 5 gives 5 % 4 = 1, the second uniform. The zone
        // must not be negative, or the index would be too.
        var uniform = uniforms[zone % uniforms.Length];
        for (int v = 0; v < caps.Length; v++) worker.helpers.Add(Variant(go.Transform, v, uniform, caps[v]));

        var sleeping = new GameObject("Sleeping", go.Transform);
        sleeping.Transform.LocalPosition = new Vector3(0.25f, 2.1f, 0f);
        var ps = sleeping.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.PlayOnAwake = true;
        ps.Duration = 2f;
        // At 1.2 puffs per second living 1.4 to 1.8 s, about two are visible at a time.
        ps.RateOverTime = 1.2f;
        ps.StartLifetime = new MinMax(1.4f, 1.8f);
        ps.StartSpeed = new MinMax(0.35f, 0.55f);
        ps.StartSize = new MinMax(0.16f, 0.24f);
        ps.StartColor = new Color(0.85f, 0.92f, 1f, 0.9f);
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 12f;
        ps.EndSizeFactor = 1.6f;
        // Silent until the waiting state turns emission on.
        ps.Emitting = false;
        worker.sleepingPS = sleeping;
        return go;
    });

    static VisitorDataHolder Variant(Transform root, int index, Color uniform, Color cap)
    {
        var go = new GameObject("Variant " + index, root);
        // Built hidden, so a variant has to be activated before it shows.
        go.SetActive(false);
        var holder = go.AddComponent<VisitorDataHolder>();
        var animator = go.AddComponent<Animator>();
        animator.AddLayer("Hands");
        holder.visitorAnimator = animator;

        var model = new GameObject("Model", go.Transform).Transform;
        WorldTemplates.Shape(model, "Body", Engine.Shape.Capsule, new Vector3(0f, 0.8f, 0f), new Vector3(0.75f, 1.5f, 0.6f), uniform);
        WorldTemplates.Shape(model, "Apron", Engine.Shape.Box, new Vector3(0f, 0.75f, 0.27f), new Vector3(0.5f, 0.7f, 0.06f), Color.White);
        WorldTemplates.Shape(model, "Head", Engine.Shape.Sphere, new Vector3(0f, 1.75f, 0f), new Vector3(0.5f), skin);
        if (index == 0) WorldTemplates.Shape(model, "Cap", Engine.Shape.Cylinder, new Vector3(0f, 2f, 0f), new Vector3(0.52f, 0.14f, 0.52f), cap);
        else WorldTemplates.Shape(model, "Bandana", Engine.Shape.Box, new Vector3(0f, 1.93f, 0f), new Vector3(0.54f, 0.1f, 0.54f), cap);
        Arm(model, "ArmL", -0.45f, uniform);
        Arm(model, "ArmR", 0.45f, uniform);

        // A child of the model, in front of the chest, so a carried load moves with the body.
        var carry = new GameObject("Carry Point", model);
        carry.Transform.LocalPosition = new Vector3(0f, 1.05f, 0.6f);
        holder.carryingContainer = carry.Transform;
        return holder;
    }

    /// <summary>
    /// The empty shoulder is the pivot and the sleeve hangs 0.35 below it, centred at height 1.0.
    /// Rotating the shoulder therefore swings the arm from its top rather than its middle.
    /// </summary>
    static void Arm(Transform model, string name, float x, Color color)
    {
        var shoulder = new GameObject(name, model);
        shoulder.Transform.LocalPosition = new Vector3(x, 1.35f, 0f);
        WorldTemplates.Shape(shoulder.Transform, "Sleeve", Engine.Shape.Capsule, new Vector3(0f, -0.35f, 0f), new Vector3(0.2f, 0.7f, 0.2f), color);
    }
}
