/*
 * Builds a self-running scene piece under one root and lets small private components drive it. Add
 * creates floor, wall, pad and walker first, then puts the surface and DemoBake on the root, whose
 * Start begins the bake. DemoWalker returns early each frame until its agent stands on the
 * navigation mesh, then sends it to B and A in turn. DemoPad works on trigger events alone.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A small showcase of triggers and navigation for the demo scene: a floor, a wall to walk around,
/// an agent that walks back and forth, and a pad that lights up while the agent stands in it.
/// </summary>
public static class PhysicsDemo
{
    public static readonly Color PadIdle = new(0.25f, 0.35f, 0.8f, 1f);
    public static readonly Color PadOccupied = new(1f, 0.75f, 0.1f, 1f);

    /// <summary>Builds the showcase around <paramref name="origin"/> and starts its bake; returns its root.</summary>
    public static GameObject Add(Vector3 origin, Transform? parent = null)
    {
        var root = new GameObject("Physics Demo", parent);
        root.Transform.Position = origin;

        var floor = ShapeRenderer.Create("Demo Floor", root.Transform, Shape.Quad, new Vector3(0f, 0.01f, 0f),
            new Vector3(7f, 1f, 4.4f), new Color(0.62f, 0.66f, 0.7f, 1f)).GameObject;
        floor.AddComponent<NavMeshSource>().Kind = NavMeshSourceKind.Walkable;

        var wallShape = ShapeRenderer.Create("Demo Wall", root.Transform, Shape.Box, new Vector3(0f, 0.6f, 1f),
            new Vector3(0.4f, 1.2f, 2.4f), new Color(0.6f, 0.3f, 0.25f, 1f));
        // Copies the shape's size so that what is seen and what blocks agree. Relative to origin
        // the wall spans z -0.2 to 2.2 and the floor ends at 2.2, so the way round is on the low z
        // side.
        wallShape.GameObject.AddComponent<BoxCollider>().Size = wallShape.Size;

        var pad = ShapeRenderer.Create("Demo Pad", root.Transform, Shape.Quad, new Vector3(2.3f, 0.02f, 0f),
            new Vector3(1.6f, 1f, 1.6f), PadIdle).GameObject;
        var padBox = pad.AddComponent<BoxCollider>();
        padBox.IsTrigger = true;
        padBox.Size = new Vector3(1.6f, 1f, 1.6f);
        // Lifts the box by half its height, so it stands on the pad and overlaps the walker's
        // capsule, which reaches from 0 to 1.6.
        padBox.Center = new Vector3(0f, 0.5f, 0f);
        pad.AddComponent<DemoPad>();

        var walker = new GameObject("Demo Walker", root.Transform);
        walker.Transform.LocalPosition = new Vector3(-2.7f, 0f, 0f);
        ShapeRenderer.Create("Body", walker.Transform, Shape.Capsule, new Vector3(0f, 0.8f, 0f),
            new Vector3(0.6f, 1.6f, 0.6f), new Color(0.2f, 0.7f, 0.35f, 1f));
        var capsule = walker.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0f, 0.8f, 0f);
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.Speed = 2.5f;
        agent.StoppingDistance = 0.1f;
        var walk = walker.AddComponent<DemoWalker>();
        walk.A = origin + new Vector3(-2.8f, 0f, 0.8f);
        // B lies over the pad (x 1.5 to 3.1, z -0.8 to 0.8 from origin), so the rest at this end
        // keeps it lit.
        walk.B = origin + new Vector3(2.3f, 0f, 0.2f);

        var surface = root.AddComponent<NavMeshSurface>();
        surface.CollectChildrenOnly = true;
        surface.AgentRadius = 0.3f;
        surface.CellSize = 0.1f;
        root.AddComponent<DemoBake>(); // bakes once everything built here is live
        return root;
    }

    sealed class DemoBake : Component
    {
        protected internal override void Start() => GetComponent<NavMeshSurface>()?.BuildAsync();
    }

    sealed class DemoPad : Component
    {
        /// <summary>
        /// Counts agent colliders in the trigger: with two inside, the first exit leaves 1 and the
        /// pad stays lit until the second.
        /// </summary>
        int inside;
        protected internal override void OnTriggerEnter(Collider other)
        {
            if (other.GetComponent<NavMeshAgent>() == null) return;
            if (inside++ == 0) SetColor(PadOccupied);
        }

        protected internal override void OnTriggerExit(Collider other)
        {
            if (other.GetComponent<NavMeshAgent>() == null) return;
            if (--inside <= 0) { inside = 0; SetColor(PadIdle); }
        }

        void SetColor(Color c)
        {
            var shape = GetComponent<ShapeRenderer>();
            if (shape != null) shape.Color = c;
        }
    }

    sealed class DemoWalker : Component
    {
        public Vector3 A, B;
        bool toB = true;
        /// <summary>
        /// Negative while no rest is running; the first frame at an end sets the time to leave.
        /// </summary>
        float restUntil = -1f;
        NavMeshAgent? agent;

        protected internal override void Start() => agent = GetComponent<NavMeshAgent>();

        protected internal override void Update()
        {
            if (agent == null || !agent.IsOnNavMesh || agent.PathPending) return;
            if (agent.HasPath && agent.RemainingDistance > agent.StoppingDistance + 0.05f) return;
            var target = toB ? B : A;
            // The 0.4 allowed here is wider than the 0.15 of path left above, so an agent that
            // stops short of the point still counts as arrived.
            if (Vector3.Distance(Transform.Position, target) <= agent.StoppingDistance + 0.3f)
            {
                // rest a moment at each end, then head back
                if (restUntil < 0f) restUntil = Time.TimeSinceStart + 1f;
                if (Time.TimeSinceStart < restUntil) return;
                restUntil = -1f;
                toB = !toB;
                target = toB ? B : A;
            }
            // Also reached when the path ended away from the target, which asks for the same
            // target again.
            agent.SetDestination(target);
        }
    }
}
